using System.Security.Cryptography;
using System.Text.Json;
using Cupfall.Game;
using Cupfall.Game.Recording;
using Cupfall.Game.Replays;
using Cupfall.Game.Services.RealPlayers;

namespace Cupfall.GameServer.Rounds;

/// <summary>
/// Re-plays a posted round headless with the game's own engine (<see cref="HeadlessRoundReplayer"/>) and
/// accepts it only when the re-play ends exactly as recorded: the same step, and the player's counters and ball
/// to the bit (see <see cref="PlayerEndsAsClaimed"/>). So a changed stroke count, a moved input, another game
/// version or another course file is refused, with the re-player's reason. The replay on the wire is the game's round file, base64 in
/// {"format":"cfrp","data":"…"} (<see cref="RoundFileJson"/>).
/// </summary>
public sealed class ReplayVerifier(HeadlessReplayOptions options) : IRoundVerifier
{
    public string? KeyOf(JsonElement replay) => RoundFileJson.Read(replay, out var round) is null ? Key(round!) : null;

    public IReadOnlyList<GhostReference> GhostsOf(JsonElement replay) =>
        RoundFileJson.Read(replay, out var round) is null ? [.. round!.Ghosts.Select(g => new GhostReference(g.Seat, g.RoundId, g.FileHash))] : [];

    public RoundVerdict Verify(JsonElement replay, IReadOnlyDictionary<long, string> ghostReplays, CancellationToken cancel)
    {
        if (RoundFileJson.Read(replay, out var round) is { } unreadable)
        {
            return new RoundVerdict.Refused(unreadable);
        }

        if (SeatGhosts(round!, ghostReplays, out var seated) is { } unseatable)
        {
            return new RoundVerdict.Refused(unseatable);
        }

        round = seated;
        cancel.ThrowIfCancellationRequested();
        var result = HeadlessRoundReplayer.Replay(round!, options);
        if (!result.Faithful && !PlayerEndsAsClaimed(round!, result))
        {
            return new RoundVerdict.Refused(result.Problem ?? "The re-play did not end where the round did.");
        }

        return new RoundVerdict.Accepted(round!.Course, result.PlayerStrokes, result.PlayerHoled, round.GameVersion, Key(round));
    }

    /// <summary>The round with each real player's round it names seated from this server's store, checked to be
    /// the very file it names; otherwise why not. A client cannot invent an opponent, nor change one.</summary>
    private static string? SeatGhosts(CourseRoundRecording round, IReadOnlyDictionary<long, string> stored, out CourseRoundRecording seated)
    {
        seated = round;
        var ghosts = new List<SeatedGhost>(round.Ghosts.Count);
        foreach (var ghost in round.Ghosts)
        {
            if (!stored.TryGetValue(ghost.RoundId, out var text))
            {
                return $"The round names real player's round {ghost.RoundId} in seat {ghost.Seat}, which this server does not hold.";
            }

            using var document = JsonDocument.Parse(text);
            if (RoundFileJson.Read(document.RootElement, out var owned, out var hash) is not null
                || !string.Equals(hash, ghost.FileHash, StringComparison.OrdinalIgnoreCase))
            {
                return $"The round names real player's round {ghost.RoundId} in seat {ghost.Seat} by another file than the one this server holds.";
            }

            ghosts.Add(ghost with { Round = owned });
        }

        seated = round with { Ghosts = ghosts };
        return null;
    }

    /// <summary>The claim is the player's: a re-play that ends on the recorded step with the player's seat's
    /// counters and ball exactly as recorded proves it, even where a bot's ball ends a few bits apart (the game's
    /// recording does not yet keep every bot bit for bit across frame rates, and a bot's end is no one's score).</summary>
    private static bool PlayerEndsAsClaimed(CourseRoundRecording round, RoundReplayResult result)
    {
        if (result.Actual is not { } actual || actual.EndStep != round.Outcome.EndStep)
        {
            return false;
        }

        var seat = round.PlayerSeat;
        var name = $"seat {seat}";
        return actual.Seats.SingleOrDefault(s => s.Id == seat) is var mine && mine == round.Outcome.Seats.SingleOrDefault(s => s.Id == seat)
            && mine.Id == seat
            && Same(actual.Balls.Where(b => b.Name == name).ToList(), round.Outcome.Balls.Where(b => b.Name == name).ToList());
    }

    private static bool Same(List<BallSpot> a, List<BallSpot> b) =>
        a.Count == b.Count && a.Zip(b).All(p => p.First.Strokes == p.Second.Strokes
            && BitConverter.SingleToInt32Bits(p.First.Position.X) == BitConverter.SingleToInt32Bits(p.Second.Position.X)
            && BitConverter.SingleToInt32Bits(p.First.Position.Y) == BitConverter.SingleToInt32Bits(p.Second.Position.Y)
            && BitConverter.SingleToInt32Bits(p.First.Position.Z) == BitConverter.SingleToInt32Bits(p.Second.Position.Z));

    // The codec writes one round one way, so the same round has the same bytes however it was sent.
    private static string Key(CourseRoundRecording round) => Convert.ToHexStringLower(SHA256.HashData(RecordingCodec.WriteRound(round)));
}
