using System.Text.Json;

namespace Cupfall.GameServer.Rounds;

/// <summary>What the re-play of a posted round found.</summary>
public abstract record RoundVerdict
{
    private RoundVerdict()
    {
    }

    /// <summary>The round reached what it claimed. <see cref="CanonicalKey"/> names the round whatever its
    /// spelling (spacing, member order), so the same round posted twice is stored once.</summary>
    public sealed record Accepted(int Course, int Strokes, bool Holed, string GameVersion, string CanonicalKey) : RoundVerdict;

    /// <summary>The round was not taken; <see cref="Reason"/> says why, in a line a player could read.</summary>
    public sealed record Refused(string Reason) : RoundVerdict;
}

/// <summary>Re-plays a posted round with the game's own engine and compares the result with its claim.</summary>
public interface IRoundVerifier
{
    /// <summary>The round's name whatever its spelling (see <see cref="RoundVerdict.Accepted.CanonicalKey"/>), found
    /// without re-playing it, so a round posted again is answered from the store; null when the replay cannot be
    /// read at all.</summary>
    string? KeyOf(JsonElement replay);

    RoundVerdict Verify(JsonElement replay, CancellationToken cancel);
}
