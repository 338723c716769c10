namespace Cupfall.GameServer.Store;

/// <summary>How accepted results become the board: a player's best holed round on each course scores
/// 11 − strokes (a hole in one 10), at least 1, and the board adds them up, so playing more courses well climbs
/// and a bad round never costs what a good one earned.</summary>
public static class BoardPoints
{
    public static int For(int strokes) => strokes >= 10 ? 1 : 11 - strokes;

    /// <summary>The same rule over best_rounds.strokes, for the board's query.</summary>
    internal const string Sql = "CASE WHEN b.strokes >= 10 THEN 1 ELSE 11 - b.strokes END";
}
