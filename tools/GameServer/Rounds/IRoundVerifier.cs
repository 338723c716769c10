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

/// <summary>A stored round a posted round names as seated in <paramref name="Seat"/>: its id here and the SHA-256
/// of its round file.</summary>
public sealed record GhostReference(int Seat, long RoundId, string FileHash);

/// <summary>Re-plays a posted round with the game's own engine and compares the result with its claim.</summary>
public interface IRoundVerifier
{
    /// <summary>The round's name whatever its spelling (see <see cref="RoundVerdict.Accepted.CanonicalKey"/>), found
    /// without re-playing it, so a round posted again is answered from the store; null when the replay cannot be
    /// read at all.</summary>
    string? KeyOf(JsonElement replay);

    /// <summary>The real players' rounds the posted round says sat in its bot seats (server round ids and file
    /// hashes); empty when bots filled them, or when the replay cannot be read.</summary>
    IReadOnlyList<GhostReference> GhostsOf(JsonElement replay);

    /// <summary>Re-plays the round; <paramref name="ghostReplays"/> holds, by round id, the stored replay of every
    /// round <see cref="GhostsOf"/> named, as this server accepted it.</summary>
    RoundVerdict Verify(JsonElement replay, IReadOnlyDictionary<long, string> ghostReplays, CancellationToken cancel);
}
