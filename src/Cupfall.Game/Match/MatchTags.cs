namespace Cupfall.Game.Match;

/// <summary>The object tags the match looks for.</summary>
public static class MatchTags
{
    /// <summary>The player's ball.</summary>
    public const string Ball = "Ball";

    /// <summary>Every bot ball.</summary>
    public const string BotBall = "BotBall";

    /// <summary>A real player's ball replaying that player's recorded round.</summary>
    public const string RealBall = "RealBall";

    /// <summary>Ground off the course: a ball that lands on it is put back.</summary>
    public const string Terrain = "Terrain";
}
