using System.Security.Cryptography;
using System.Text.Json;
using Cupfall.Game;
using Cupfall.Game.Recording;
using Cupfall.Game.Replays;
using Cupfall.Game.Services.RealPlayers;

namespace Cupfall.GameServer.Rounds;

/// <summary>
/// Re-plays a posted round headless with the game's own engine (<see cref="HeadlessRoundReplayer"/>) and
/// accepts it only when the re-play ends exactly as recorded: the same step, every seat's counters and every
/// ball to the bit. So a changed stroke count, a moved input, another game version or another course file is
/// refused, with the re-player's reason. The replay on the wire is the game's round file, base64 in
/// {"format":"cfrp","data":"…"} (<see cref="RoundFileJson"/>).
/// </summary>
public sealed class ReplayVerifier(HeadlessReplayOptions options) : IRoundVerifier
{
    public string? KeyOf(JsonElement replay) => RoundFileJson.Read(replay, out var round) is null ? Key(round!) : null;

    public RoundVerdict Verify(JsonElement replay, CancellationToken cancel)
    {
        if (RoundFileJson.Read(replay, out var round) is { } unreadable)
        {
            return new RoundVerdict.Refused(unreadable);
        }

        cancel.ThrowIfCancellationRequested();
        var result = HeadlessRoundReplayer.Replay(round!, options);
        if (!result.Faithful)
        {
            return new RoundVerdict.Refused(result.Problem ?? "The re-play did not end where the round did.");
        }

        return new RoundVerdict.Accepted(round!.Course, result.PlayerStrokes, result.PlayerHoled, round.GameVersion, Key(round));
    }

    // The codec writes one round one way, so the same round has the same bytes however it was sent.
    private static string Key(CourseRoundRecording round) => Convert.ToHexStringLower(SHA256.HashData(RecordingCodec.WriteRound(round)));
}
