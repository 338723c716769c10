namespace Cupfall.Game.Services.Leaderboard;

/// <summary>The signed-in player of the games service.</summary>
public sealed record GamesPlayer(string Id, string DisplayName);

/// <summary>One row of a leaderboard: the place counts from 1. <paramref name="IsHouse"/>: a player the service
/// itself put on the board to fill it, not a person.</summary>
/// <paramref name="IsRealPlayer"/>: a player of the game server's board, whose score is points from verified rounds.
public sealed record LeaderboardEntry(int Rank, string PlayerId, string DisplayName, long Score, bool IsHouse = false, bool IsRealPlayer = false);

/// <summary>
/// The games service the game signs in to and posts scores to. Its answers arrive later, on any thread;
/// the caller brings them back to the loop.
/// </summary>
public interface IGamesService
{
    /// <summary>The signed-in player, or null before sign-in or after a failed one.</summary>
    GamesPlayer? LocalPlayer { get; }

    bool IsAuthenticated => LocalPlayer is not null;

    /// <summary>Signs the local player in; true on success, false when refused. <paramref name="displayName"/>
    /// names a new player. A failure that is not a refusal fails the task with the reason.</summary>
    Task<bool> AuthenticateAsync(string displayName);

    /// <summary>Posts a score for the signed-in player; a lower score than the kept best leaves the best. True when
    /// posted, false when refused; a failure fails the task with the reason.</summary>
    Task<bool> ReportScoreAsync(string leaderboardId, long score);

    /// <summary>The board's rows, best first.</summary>
    Task<IReadOnlyList<LeaderboardEntry>> LoadScoresAsync(string leaderboardId);
}
