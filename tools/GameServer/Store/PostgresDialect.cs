using System.Data.Common;
using Npgsql;

namespace Cupfall.GameServer.Store;

/// <summary>The shared store: one PostgreSQL database behind any number of server instances. Migrations take a
/// transaction-scoped advisory lock, so instances starting together apply each step once.</summary>
public sealed class PostgresDialect(string connectionString) : SqlDialect
{
    /// <summary>Any fixed number: the key of the advisory lock every instance takes while migrating.</summary>
    private const long MigrationLockKey = 0x43_75_70_66_61_6C_6C;

    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connectionString);

    // The connection string may hold a password: only the host and database are ever shown.
    public override string Name
    {
        get
        {
            var b = new NpgsqlConnectionStringBuilder(connectionString);
            return $"PostgreSQL {b.Host}:{b.Port}/{b.Database}";
        }
    }

    public override IReadOnlyList<Migration> Migrations { get; } =
    [
        new(1, """
            CREATE TABLE players (
                id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                device_id TEXT NOT NULL UNIQUE,
                token_hash TEXT NOT NULL UNIQUE,
                name TEXT NOT NULL,
                created_ms BIGINT NOT NULL);
            CREATE TABLE rounds (
                id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                player_id BIGINT NOT NULL REFERENCES players(id),
                round_hash TEXT NOT NULL UNIQUE,
                course INTEGER NOT NULL,
                strokes INTEGER NOT NULL,
                holed INTEGER NOT NULL,
                game_version TEXT NOT NULL,
                replay TEXT NOT NULL,
                accepted_ms BIGINT NOT NULL);
            CREATE INDEX rounds_course_strokes ON rounds (course, strokes);
            CREATE TABLE best_rounds (
                player_id BIGINT NOT NULL REFERENCES players(id),
                course INTEGER NOT NULL,
                strokes INTEGER NOT NULL,
                PRIMARY KEY (player_id, course));
            """),
    ];

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel) => await _source.OpenConnectionAsync(cancel);

    public override async Task LockSchemaAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT pg_advisory_xact_lock(@key)";
        var key = command.CreateParameter();
        key.ParameterName = "key";
        key.Value = MigrationLockKey;
        command.Parameters.Add(key);
        await command.ExecuteNonQueryAsync(cancel);
    }

    public override async ValueTask DisposeAsync()
    {
        await _source.DisposeAsync();
        await base.DisposeAsync();
    }
}
