using Cupfall.GameServer.Store;
using Npgsql;

namespace Cupfall.GameServer.Tests.Support;

/// <summary>
/// The stores every store and server test runs against: "sqlite" (a file in a scratch folder) and "postgres"
/// (a schema of its own in the database that CUPFALL_TEST_POSTGRES names, dropped afterwards). Without that
/// variable the PostgreSQL cases are skipped, unless CUPFALL_REQUIRE_POSTGRES=1 (CI) makes that a failure.
/// </summary>
public sealed class TestStores : IAsyncDisposable
{
    public const string PostgresVariable = "CUPFALL_TEST_POSTGRES";
    public const string RequireVariable = "CUPFALL_REQUIRE_POSTGRES";

    public static readonly TheoryData<string> Kinds = new() { "sqlite", "postgres" };

    private readonly TempFolder _folder = new();
    private readonly string _schema = "t_" + Guid.NewGuid().ToString("N");
    private string? _admin;
    private readonly Lazy<Task> _created;

    public string Kind { get; }

    /// <summary>The SQLite file's folder, used when <see cref="Kind"/> is "sqlite".</summary>
    public string DataFolder => _folder.Path;

    public TestStores(string kind)
    {
        Kind = kind;
        _created = new(CreateSchemaAsync);
        if (kind == "postgres")
        {
            _admin = Environment.GetEnvironmentVariable(PostgresVariable);
            if (string.IsNullOrWhiteSpace(_admin))
            {
                Assert.True(Environment.GetEnvironmentVariable(RequireVariable) != "1", $"{PostgresVariable} is not set, yet {RequireVariable}=1 asks for PostgreSQL.");
                Skip.If(true, $"{PostgresVariable} is not set: the PostgreSQL store is not tested here.");
            }
        }
    }

    /// <summary>A connection string that reaches only this test's schema (for server instances).</summary>
    public async Task<string> PostgresConnectionAsync()
    {
        // Made once, however many instances open together.
        await _created.Value;
        return new NpgsqlConnectionStringBuilder(_admin) { SearchPath = _schema }.ToString();
    }


    private async Task CreateSchemaAsync()
    {
        await using var connection = new NpgsqlConnection(_admin);
        await connection.OpenAsync();
        await using var create = new NpgsqlCommand($"CREATE SCHEMA \"{_schema}\"", connection);
        await create.ExecuteNonQueryAsync();
    }

    /// <summary>A new store over this test's database, migrated; several may share it (two server instances).</summary>
    public async Task<SqlGameStore> OpenAsync()
    {
        SqlDialect dialect = Kind == "postgres"
            ? new PostgresDialect(await PostgresConnectionAsync())
            : new SqliteDialect(Path.Combine(_folder.Path, SqliteDialect.FileName));
        var store = new SqlGameStore(dialect);
        await store.MigrateAsync();
        return store;
    }

    /// <summary>The options a server instance over this test's database starts with.</summary>
    public GameServerOptions ServerOptions() => new()
    {
        Port = 0,
        Store = Kind == "postgres" ? StoreKind.Postgres : StoreKind.Sqlite,
        DataDirectory = _folder.Path,
    };

    public async ValueTask DisposeAsync()
    {
        if (Kind == "postgres" && _admin is not null)
        {
            await using var connection = new NpgsqlConnection(_admin);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{_schema}\" CASCADE", connection);
            await drop.ExecuteNonQueryAsync();
            _admin = null;
        }

        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }
}
