using System.Data.Common;

namespace Cupfall.GameServer.Store;

/// <summary>One step of the schema: applied once, in order, and recorded in schema_migrations.</summary>
public sealed record Migration(int Version, string Sql);

/// <summary>What differs between the two databases: how a connection is opened, the schema's text, how
/// migrations keep out of each other's way and how a broken unique key is told apart. The queries themselves are
/// shared (<see cref="SqlGameStore"/>).</summary>
public abstract class SqlDialect : IAsyncDisposable
{
    public abstract string Name { get; }

    public abstract IReadOnlyList<Migration> Migrations { get; }

    public abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>Holds other instances off the schema until <paramref name="transaction"/> ends.</summary>
    public abstract Task LockSchemaAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel);

    /// <summary>Per-database settings made once, before migrating (outside any transaction).</summary>
    public virtual Task PrepareAsync(DbConnection connection, CancellationToken cancel) => Task.CompletedTask;

    public virtual ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }
}
