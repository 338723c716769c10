using System.Numerics;
using Cupfall.Game.Recording;

namespace Cupfall.Game.Replays;

/// <summary>
/// What playing a recorded course round again gave. <see cref="Faithful"/> only when the round ended exactly as
/// recorded (the same step, every seat's counters, every ball to the bit); otherwise <see cref="Problem"/> says
/// in one line why (another game version, a changed course, a course that is missing, a re-play that went
/// another way). <see cref="Actual"/> is how the re-play ended, when it did.
/// </summary>
public sealed record RoundReplayResult(bool Faithful, string? Problem, RoundOutcome? Actual, int PlayerSeat, int StartHits, int StartWins)
{
    public static RoundReplayResult Refused(string problem, CourseRoundRecording round) =>
        new(false, problem, null, round.PlayerSeat, 0, 0);

    /// <summary>Strokes the player's ball took on the course in the re-play (holed or not).</summary>
    public int PlayerStrokes => PlayerSpot?.Strokes ?? 0;

    /// <summary>True when the player's ball went down in the re-play.</summary>
    public bool PlayerHoled => PlayerCounters is { } c && c.Wins > StartWins;

    /// <summary>Where the player's ball was when the re-play ended; null once it was off the course.</summary>
    public Vector3? PlayerBall => PlayerSpot?.Position;

    private BallSpot? PlayerSpot =>
        Actual?.Balls.FirstOrDefault(b => b.Name == $"seat {PlayerSeat}") is { Name: not null } spot ? spot : null;

    private SeatCounters? PlayerCounters =>
        Actual?.Seats.FirstOrDefault(s => s.Id == PlayerSeat) is { Id: var id } seat && id == PlayerSeat ? seat : null;
}
