namespace Cupfall.Game.Recording;

/// <summary>
/// One course of a match as it was played: enough to play it again exactly. The course is named by its number
/// and the SHA-256 of its bundle file (a changed course would play another round), the bots draw from
/// <see cref="Seed"/>, and the player's ball follows <see cref="Inputs"/> by fixed step. <see cref="StartSeats"/>
/// are the counters as the course began, <see cref="Outcome"/> how it ended. A seat a real player's round sat in
/// is named in <see cref="Ghosts"/>: that ball followed the round's inputs, not a bot's draws.
/// </summary>
public sealed record CourseRoundRecording
{
    /// <summary>The game version that played it: another version may roll a ball differently.</summary>
    public required string GameVersion { get; init; }

    /// <summary>Stage of the match, 1 to 3.</summary>
    public required int Stage { get; init; }

    /// <summary>Course number (bundle "g" + number).</summary>
    public required int Course { get; init; }

    /// <summary>SHA-256 of the course's bundle file, lower-case hex.</summary>
    public required string BundleHash { get; init; }

    /// <summary>The round's seed: every bot's draws come from it.</summary>
    public required int Seed { get; init; }

    /// <summary>The seat the player's own ball belongs to.</summary>
    public required int PlayerSeat { get; init; }

    public required IReadOnlyList<SeatCounters> StartSeats { get; init; }

    public required IReadOnlyList<RoundInput> Inputs { get; init; }

    public required RoundOutcome Outcome { get; init; }

    /// <summary>The real players' rounds that sat in bot seats, by seat; empty when bots filled every seat.</summary>
    public IReadOnlyList<SeatedGhost> Ghosts { get; init; } = [];

    /// <summary>Strokes the player's ball took on this course, holed or not.</summary>
    public int PlayerStrokes => Outcome.Balls.FirstOrDefault(b => b.Name == $"seat {PlayerSeat}").Strokes;

    /// <summary>True when the player's ball went down on this course.</summary>
    public bool PlayerHoled => Counter(Outcome.Seats).Wins > Counter(StartSeats).Wins;

    /// <summary>The strikes the player asked for (moving-ball notes included), in order: the replay's scrubber marks.</summary>
    public IEnumerable<int> StrikeSteps => Inputs.Where(i => i.Kind == RoundInputKind.Strike).Select(i => i.Step);

    private SeatCounters Counter(IReadOnlyList<SeatCounters> seats) =>
        seats.FirstOrDefault(s => s.Id == PlayerSeat);
}
