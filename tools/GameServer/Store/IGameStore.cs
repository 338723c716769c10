namespace Cupfall.GameServer.Store;

/// <summary>A registered player: the server's id, the device it first came from and the name shown to others.</summary>
public sealed record PlayerRecord(long Id, string DeviceId, string Name);

/// <summary>An accepted round as the store keeps it: the submitted replay text is kept whole so a client can play
/// it back exactly as it was verified.</summary>
public sealed record StoredRound(long Id, long PlayerId, string PlayerName, int Course, int Strokes, bool Holed, string Replay);

/// <summary>A round the verifier accepted, ready to be stored. <see cref="RoundHash"/> (SHA-256 of the replay
/// text) keeps one round from being stored twice.</summary>
public sealed record AcceptedRound(long PlayerId, int Course, int Strokes, bool Holed, string GameVersion, string RoundHash, string Replay);

/// <summary>One row of the board: rank 1 is the best; players on equal points share a rank.</summary>
public sealed record BoardRow(int Rank, long PlayerId, string Name, long Points, int CoursesHoled);

public enum RegisterOutcome
{
    Registered,
    DeviceTaken,
}

/// <summary>What happened to a round handed to the store: stored now, or stored before (the same replay, from
/// this player or any other: a round counts once).</summary>
public sealed record AddRoundResult(long RoundId, bool AlreadyStored, long OwnerId);

/// <summary>Everything the game server keeps. Both stores (SQLite, PostgreSQL) pass the same tests; every
/// value reaches the database as a parameter.</summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates the tables or brings them up to the newest schema; safe to call from several
    /// instances at once.</summary>
    Task MigrateAsync(CancellationToken cancel = default);

    Task<(RegisterOutcome Outcome, PlayerRecord? Player)> RegisterAsync(string deviceId, string name, string tokenHash, DateTimeOffset now, CancellationToken cancel = default);

    Task<PlayerRecord?> FindByTokenHashAsync(string tokenHash, CancellationToken cancel = default);

    Task RenameAsync(long playerId, string name, CancellationToken cancel = default);

    /// <summary>The round already stored under this replay hash, if any (checked before the costly re-play).</summary>
    Task<AddRoundResult?> FindRoundAsync(string roundHash, CancellationToken cancel = default);

    Task<AddRoundResult> AddRoundAsync(AcceptedRound round, DateTimeOffset now, CancellationToken cancel = default);

    /// <summary>Up to <paramref name="count"/> accepted rounds of <paramref name="course"/> by players other than
    /// <paramref name="excludePlayerId"/>, one a player, those whose strokes are nearest <paramref name="nearStrokes"/> first.</summary>
    Task<IReadOnlyList<StoredRound>> NearRoundsAsync(int course, int nearStrokes, long excludePlayerId, int count, CancellationToken cancel = default);

    /// <summary>The accepted round stored under <paramref name="roundId"/>, or null (a round played against it
    /// names it so).</summary>
    Task<StoredRound?> RoundAsync(long roundId, CancellationToken cancel = default);

    Task<IReadOnlyList<BoardRow>> LeaderboardAsync(int count, CancellationToken cancel = default);

    /// <summary>The player's row on the board, null while the player has no holed round.</summary>
    Task<BoardRow?> RankAsync(long playerId, CancellationToken cancel = default);
}
