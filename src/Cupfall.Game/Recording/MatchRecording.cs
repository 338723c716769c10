namespace Cupfall.Game.Recording;

/// <summary>A whole match as it was played: its course rounds in order, when it was played, and the player's
/// place and prize as the result screen showed them.</summary>
public sealed record MatchRecording
{
    public required string GameVersion { get; init; }

    public required DateTimeOffset PlayedAt { get; init; }

    public required IReadOnlyList<CourseRoundRecording> Rounds { get; init; }

    /// <summary>The player's place, 1 to 6; 0 when not known.</summary>
    public int Place { get; init; }

    /// <summary>The player's total strokes over the match.</summary>
    public int PlayerStrokes => Rounds.Sum(r => r.PlayerStrokes);
}
