/*
 * Keeps players, accepted rounds and each player's best strokes per course, and works out the
 * board from them, with SQL that both databases accept. MigrateAsync has to finish before the
 * other queries, since it creates their tables. Each database operation opens its own connection
 * from the dialect and disposes it, so the dialect is the only thing calls share. Accepted rounds
 * go into rounds, and holed ones also update best_rounds in the same transaction; the board
 * queries read best_rounds alone, while the round lookups read rounds. Disposing the store
 * disposes the dialect.
 */
using System.Data.Common;

namespace Cupfall.GameServer.Store;

/// <summary>The game server's store over either database. Every value is a parameter; only the schema text
/// differs by dialect.</summary>
public sealed class SqlGameStore(SqlDialect dialect) : IGameStore
{
    public string Name => dialect.Name;

    /// <summary>
    /// Steps whose version is already recorded are skipped, so running this at every start is
    /// harmless. All pending steps share one transaction: if one fails, none of them is committed
    /// and the next start begins again from the same version.
    /// </summary>
    public async Task MigrateAsync(CancellationToken cancel = default)
    {
        await using var connection = await dialect.OpenAsync(cancel);
        // Must come before the transaction: SQLite can't switch its journal mode to WAL inside
        // one.
        await dialect.PrepareAsync(connection, cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        // The lock comes before the versions are read. An instance that had to wait then sees the
        // steps the other has committed and skips them, instead of creating the tables a second
        // time.
        await dialect.LockSchemaAsync(connection, transaction, cancel);
        await Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY)", cancel);
        var applied = new HashSet<int>();
        // The inner scope closes the reader before the next command, because a PostgreSQL
        // connection can't run another command while a reader is open.
        await using (var read = Command(connection, transaction, "SELECT version FROM schema_migrations"))
        await using (var rows = await read.ExecuteReaderAsync(cancel))
        {
            while (await rows.ReadAsync(cancel))
            {
                applied.Add(rows.GetInt32(0));
            }
        }

        foreach (var migration in dialect.Migrations.OrderBy(m => m.Version))
        {
            if (applied.Contains(migration.Version))
            {
                continue;
            }

            await Execute(connection, transaction, migration.Sql, cancel);
            // Recorded in the transaction that ran the step, so a version is never listed without
            // its tables, nor the tables left without their version.
            await using var record = Command(connection, transaction, "INSERT INTO schema_migrations (version) VALUES (@v)", ("v", migration.Version));
            await record.ExecuteNonQueryAsync(cancel);
        }

        await transaction.CommitAsync(cancel);
    }

    /// <summary>
    /// One statement both tests and claims the device, so of two simultaneous registrations only
    /// one gets an id. A taken device leaves the existing player's name and token untouched. The
    /// conflict clause covers device_id alone: a token hash already in use raises a database error
    /// instead of DeviceTaken.
    /// </summary>
    public async Task<(RegisterOutcome Outcome, PlayerRecord? Player)> RegisterAsync(string deviceId, string name, string tokenHash, DateTimeOffset now, CancellationToken cancel = default)
    {
        await using var connection = await dialect.OpenAsync(cancel);
        await using var insert = Command(connection, null,
            "INSERT INTO players (device_id, token_hash, name, created_ms) VALUES (@device, @token, @name, @now) ON CONFLICT (device_id) DO NOTHING RETURNING id",
            ("device", deviceId), ("token", tokenHash), ("name", name), ("now", now.ToUnixTimeMilliseconds()));
        // RETURNING gives no row when the insert was skipped, so a null scalar means the device is
        // taken.
        return await insert.ExecuteScalarAsync(cancel) is { } id and not DBNull
            ? (RegisterOutcome.Registered, new PlayerRecord(Convert.ToInt64(id, System.Globalization.CultureInfo.InvariantCulture), deviceId, name))
            : (RegisterOutcome.DeviceTaken, null);
    }

    /// <summary>
    /// token_hash is unique, so at most one row matches; an unknown hash gives null.
    /// </summary>
    public async Task<PlayerRecord?> FindByTokenHashAsync(string tokenHash, CancellationToken cancel = default)
    {
        await using var connection = await dialect.OpenAsync(cancel);
        await using var select = Command(connection, null, "SELECT id, device_id, name FROM players WHERE token_hash = @token", ("token", tokenHash));
        await using var rows = await select.ExecuteReaderAsync(cancel);
        return await rows.ReadAsync(cancel) ? new PlayerRecord(rows.GetInt64(0), rows.GetString(1), rows.GetString(2)) : null;
    }

    /// <summary>
    /// An unchanged name matches no row and causes no write, so callers may pass the name with
    /// every request. An unknown player id also changes nothing and raises no error.
    /// </summary>
    public async Task RenameAsync(long playerId, string name, CancellationToken cancel = default)
    {
        await using var connection = await dialect.OpenAsync(cancel);
        await using var update = Command(connection, null, "UPDATE players SET name = @name WHERE id = @id AND name <> @name", ("name", name), ("id", playerId));
        await update.ExecuteNonQueryAsync(cancel);
    }

    public async Task<AddRoundResult?> FindRoundAsync(string roundHash, CancellationToken cancel = default)
    {
        await using var connection = await dialect.OpenAsync(cancel);
        return await FindRound(connection, null, roundHash, cancel);
    }

    /// <summary>
    /// The unique round_hash decides whether the round is new, even when two posts of it race. For
    /// a repeat, the result carries the first round's id and owner, who may not be the player
    /// posting now.
    /// </summary>
    public async Task<AddRoundResult> AddRoundAsync(AcceptedRound round, DateTimeOffset now, CancellationToken cancel = default)
    {
        await using var connection = await dialect.OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        await using var insert = Command(connection, transaction,
            """
            INSERT INTO rounds (player_id, round_hash, course, strokes, holed, game_version, replay, accepted_ms)
            VALUES (@player, @hash, @course, @strokes, @holed, @version, @replay, @now)
            ON CONFLICT (round_hash) DO NOTHING RETURNING id
            """,
            ("player", round.PlayerId), ("hash", round.RoundHash), ("course", round.Course), ("strokes", round.Strokes),
            ("holed", round.Holed ? 1 : 0), ("version", round.GameVersion), ("replay", round.Replay), ("now", now.ToUnixTimeMilliseconds()));
        // No id came back, so the hash is already stored. The transaction has nothing to keep and
        // is ended first, which lets the lookup run on the same connection without one.
        if (await insert.ExecuteScalarAsync(cancel) is not { } inserted || inserted is DBNull)
        {
            await transaction.RollbackAsync(cancel);
            return await FindRound(connection, null, round.RoundHash, cancel)
                ?? throw new InvalidOperationException("A round refused as stored twice is not in the store.");
        }

        // Rounds that were not holed stay in rounds but never reach the board. With a best of 4, a
        // 6 or another 4 changes nothing and a 3 replaces it. Sharing the insert's transaction
        // keeps the board from missing a stored round.
        if (round.Holed)
        {
            // The board keeps each player's best holed round a course; a worse one leaves it as it was.
            await using var best = Command(connection, transaction,
                """
                INSERT INTO best_rounds (player_id, course, strokes) VALUES (@player, @course, @strokes)
                ON CONFLICT (player_id, course) DO UPDATE SET strokes = excluded.strokes WHERE excluded.strokes < best_rounds.strokes
                """,
                ("player", round.PlayerId), ("course", round.Course), ("strokes", round.Strokes));
            await best.ExecuteNonQueryAsync(cancel);
        }

        await transaction.CommitAsync(cancel);
        return new AddRoundResult(Convert.ToInt64(inserted, System.Globalization.CultureInfo.InvariantCulture), AlreadyStored: false, round.PlayerId);
    }

    /// <summary>
    /// The inner query numbers each player's rounds by distance from the wanted strokes, newest id
    /// first on a tie, and only number 1 survives, so one busy player can't fill the list. With
    /// nearStrokes 4, a player holding 3 (id 10), 5 (id 12) and 7 (id 15) has distances 1, 1 and 3
    /// and is represented by id 12. Rounds that were not holed are included.
    /// </summary>
    public async Task<IReadOnlyList<StoredRound>> NearRoundsAsync(int course, int nearStrokes, long excludePlayerId, int count, CancellationToken cancel = default)
    {
        await using var connection = await dialect.OpenAsync(cancel);
        await using var select = Command(connection, null,
            """
            SELECT r.id, r.player_id, p.name, r.course, r.strokes, r.holed, r.replay FROM (
                SELECT id, player_id, course, strokes, holed, replay,
                       ROW_NUMBER() OVER (PARTITION BY player_id ORDER BY ABS(strokes - @near), id DESC) AS nth
                FROM rounds WHERE course = @course AND player_id <> @exclude) r
            JOIN players p ON p.id = r.player_id
            WHERE r.nth = 1
            ORDER BY ABS(r.strokes - @near), r.id DESC
            LIMIT @count
            """,
            ("course", course), ("near", nearStrokes), ("exclude", excludePlayerId), ("count", count));
        var found = new List<StoredRound>();
        await using var rows = await select.ExecuteReaderAsync(cancel);
        while (await rows.ReadAsync(cancel))
        {
            found.Add(new StoredRound(rows.GetInt64(0), rows.GetInt64(1), rows.GetString(2), rows.GetInt32(3), rows.GetInt32(4), rows.GetInt32(5) != 0, rows.GetString(6)));
        }

        return found;
    }

    public async Task<StoredRound?> RoundAsync(long roundId, CancellationToken cancel = default)
    {
        await using var connection = await dialect.OpenAsync(cancel);
        await using var select = Command(connection, null,
            "SELECT r.id, r.player_id, p.name, r.course, r.strokes, r.holed, r.replay FROM rounds r JOIN players p ON p.id = r.player_id WHERE r.id = @id",
            ("id", roundId));
        await using var rows = await select.ExecuteReaderAsync(cancel);
        return await rows.ReadAsync(cancel)
            ? new StoredRound(rows.GetInt64(0), rows.GetInt64(1), rows.GetString(2), rows.GetInt32(3), rows.GetInt32(4), rows.GetInt32(5) != 0, rows.GetString(6))
            : null;
    }

    /// <summary>
    /// One row per player with a holed round; the inner join leaves everyone else out. The key
    /// (player_id, course) allows one best per course, so COUNT(*) is the number of courses holed.
    /// Bests of 1, 4 and 12 strokes give 10 + 7 + 1 = 18 points over 3 courses. The alias b is
    /// required by BoardPoints.Sql.
    /// </summary>
    private const string BoardSql = $"""
        SELECT p.id, p.name, SUM({BoardPoints.Sql}) AS points, COUNT(*) AS holed
        FROM best_rounds b JOIN players p ON p.id = b.player_id
        GROUP BY p.id, p.name
        """;

    /// <summary>
    /// Ranks are computed over the whole board before LIMIT cuts it. Points of 18, 18 and 10 give
    /// ranks 1, 1 and 3; the id only fixes the order within a tie.
    /// </summary>
    public async Task<IReadOnlyList<BoardRow>> LeaderboardAsync(int count, CancellationToken cancel = default)
    {
        await using var connection = await dialect.OpenAsync(cancel);
        await using var select = Command(connection, null,
            $"""
            SELECT t.id, t.name, t.points, t.holed, RANK() OVER (ORDER BY t.points DESC) AS place
            FROM ({BoardSql}) t ORDER BY t.points DESC, t.id LIMIT @count
            """,
            ("count", count));
        var board = new List<BoardRow>();
        await using var rows = await select.ExecuteReaderAsync(cancel);
        while (await rows.ReadAsync(cancel))
        {
            // Rank and count arrive as 64-bit integers, so they are converted to int, which throws
            // on overflow rather than wrapping.
            board.Add(new BoardRow(Convert.ToInt32(rows.GetValue(4), System.Globalization.CultureInfo.InvariantCulture), rows.GetInt64(0), rows.GetString(1), rows.GetInt64(2), Convert.ToInt32(rows.GetValue(3), System.Globalization.CultureInfo.InvariantCulture)));
        }

        return board;
    }

    /// <summary>
    /// Counts the players with strictly more points and adds one, which must keep agreeing with
    /// RANK() in LeaderboardAsync: at 18, 18 and 10 points, the last has two above and gets 3.
    /// </summary>
    public async Task<BoardRow?> RankAsync(long playerId, CancellationToken cancel = default)
    {
        await using var connection = await dialect.OpenAsync(cancel);
        await using var select = Command(connection, null,
            $"""
            WITH t AS ({BoardSql})
            SELECT me.id, me.name, me.points, me.holed, (SELECT COUNT(*) FROM t WHERE t.points > me.points) + 1
            FROM t me WHERE me.id = @player
            """,
            ("player", playerId));
        await using var rows = await select.ExecuteReaderAsync(cancel);
        return await rows.ReadAsync(cancel)
            ? new BoardRow(Convert.ToInt32(rows.GetValue(4), System.Globalization.CultureInfo.InvariantCulture), rows.GetInt64(0), rows.GetString(1), rows.GetInt64(2), Convert.ToInt32(rows.GetValue(3), System.Globalization.CultureInfo.InvariantCulture))
            : null;
    }

    public ValueTask DisposeAsync() => dialect.DisposeAsync();

    /// <summary>
    /// Any row found was stored earlier, hence AlreadyStored is always true here.
    /// </summary>
    private static async Task<AddRoundResult?> FindRound(DbConnection connection, DbTransaction? transaction, string roundHash, CancellationToken cancel)
    {
        await using var select = Command(connection, transaction, "SELECT id, player_id FROM rounds WHERE round_hash = @hash", ("hash", roundHash));
        await using var rows = await select.ExecuteReaderAsync(cancel);
        return await rows.ReadAsync(cancel) ? new AddRoundResult(rows.GetInt64(0), AlreadyStored: true, rows.GetInt64(1)) : null;
    }

    /// <summary>
    /// Takes SQL without parameters, which may hold several statements, as the migration steps do.
    /// </summary>
    private static async Task Execute(DbConnection connection, DbTransaction transaction, string sql, CancellationToken cancel)
    {
        await using var command = Command(connection, transaction, sql);
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// The caller owns the command and must dispose it. Names are passed without the @ used in the
    /// SQL.
    /// </summary>
    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        // While a transaction is open on the connection, the SQLite provider refuses commands that
        // don't carry it.
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            command.Parameters.Add(p);
        }

        return command;
    }
}
