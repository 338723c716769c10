/*
 * Picks the dialect from the options, wraps it in a store and migrates it before handing it over,
 * so callers can query at once and must dispose it when done. Any kind other than Postgres gets
 * SQLite.
 */
using Cupfall.GameServer.Store;

namespace Cupfall.GameServer;

/// <summary>Opens the store the options name, with its schema brought up to date.</summary>
public static class StoreFactory
{
    public static async Task<SqlGameStore> OpenAsync(GameServerOptions options, Func<string, string?> environment, CancellationToken cancel = default)
    {
        SqlDialect dialect;
        if (options.Store == StoreKind.Postgres)
        {
            var connection = environment(GameServerOptions.PostgresVariable);
            if (string.IsNullOrWhiteSpace(connection))
            {
                throw new ArgumentException($"--store postgres reads its connection string from {GameServerOptions.PostgresVariable}, which is not set.");
            }

            dialect = new PostgresDialect(connection);
        }
        else
        {
            // SQLite creates a missing database file but not its folder.
            Directory.CreateDirectory(options.DataDirectory);
            dialect = new SqliteDialect(Path.Combine(options.DataDirectory, SqliteDialect.FileName));
        }

        var store = new SqlGameStore(dialect);
        try
        {
            await store.MigrateAsync(cancel);
        }
        catch
        {
            // The caller never receives a store whose migration failed or was cancelled, so its
            // connections are released here.
            await store.DisposeAsync();
            throw;
        }

        return store;
    }
}
