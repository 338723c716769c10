namespace Cupfall.Game.Session;

/// <summary>A seat's counters in the current match.</summary>
[Serializable]
public sealed class PlayerScoringData
{
    /// <summary>Strokes taken on the courses of this match that the player has holed.</summary>
    public int HitCounter;

    /// <summary>Courses of this match that the player has holed.</summary>
    public int WinCounter;
}
