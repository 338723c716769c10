using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Cupfall.GameServer.Store;

/// <summary>The embedded store: one SQLite file in the server's data folder, written ahead to a log (WAL) so
/// readers never wait for the one writer, which waits up to 30 s for another.</summary>
public sealed class SqliteDialect(string path) : SqlDialect
{
    public const string FileName = "gameserver.db";

    private readonly string _connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    public override string Name => "SQLite " + path;

    public override IReadOnlyList<Migration> Migrations { get; } =
    [
        new(1, """
            CREATE TABLE players (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                device_id TEXT NOT NULL UNIQUE,
                token_hash TEXT NOT NULL UNIQUE,
                name TEXT NOT NULL,
                created_ms INTEGER NOT NULL);
            CREATE TABLE rounds (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                player_id INTEGER NOT NULL REFERENCES players(id),
                round_hash TEXT NOT NULL UNIQUE,
                course INTEGER NOT NULL,
                strokes INTEGER NOT NULL,
                holed INTEGER NOT NULL,
                game_version TEXT NOT NULL,
                replay TEXT NOT NULL,
                accepted_ms INTEGER NOT NULL);
            CREATE INDEX rounds_course_strokes ON rounds (course, strokes);
            CREATE TABLE best_rounds (
                player_id INTEGER NOT NULL REFERENCES players(id),
                course INTEGER NOT NULL,
                strokes INTEGER NOT NULL,
                PRIMARY KEY (player_id, course));
            """),
    ];

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancel);
        return connection;
    }

    public override async Task PrepareAsync(DbConnection connection, CancellationToken cancel)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode=WAL;";
        await command.ExecuteNonQueryAsync(cancel);
    }

    // SQLite's write transaction (BEGIN IMMEDIATE) already holds every other writer off.
    public override Task LockSchemaAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel) => Task.CompletedTask;

    public override ValueTask DisposeAsync()
    {
        // Pooled connections keep the file open; let it go so the data folder can be moved or removed.
        SqliteConnection.ClearAllPools();
        return base.DisposeAsync();
    }
}
