/*
 * Builds the store for the configured provider and readies its schema before handing it out. Each
 * provider's method settles the connection string and gives SqlStore a delegate that makes a new,
 * unopened connection per call, along with the matching dialect and starting balance. Any provider
 * value other than PostgreSql ends up with SQLite.
 */
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Velkas.Store;

public static class StoreFactory
{
    /// <summary>Opens the configured store and creates its schema.</summary>
    public static IVelkasStore Open(StoreOptions options)
    {
        SqlStore store = options.Provider switch
        {
            StoreProvider.PostgreSql => OpenPostgreSql(options),
            _ => OpenSqlite(options),
        };
        store.EnsureSchema();
        return store;
    }

    private static SqlStore OpenSqlite(StoreOptions options)
    {
        string connectionString;
        if (!string.IsNullOrWhiteSpace(options.ConnectionString))
        {
            connectionString = options.ConnectionString;
        }
        else
        {
            var folder = options.ResolveDataFolder();
            // ReadWriteCreate creates a missing database file but not its folder; an existing
            // folder is left as it is.
            Directory.CreateDirectory(folder);
            connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = Path.Combine(folder, StoreOptions.DatabaseFileName),
                Mode = SqliteOpenMode.ReadWriteCreate,
                Cache = SqliteCacheMode.Default,
                Pooling = true,
                ForeignKeys = true,
                DefaultTimeout = 30,
            }.ToString();
        }
        return new SqlStore(() => new SqliteConnection(connectionString), SqlDialect.Sqlite, StartingBalance.Of(options));
    }

    private static SqlStore OpenPostgreSql(StoreOptions options)
    {
        if (string.IsNullOrWhiteSpace(options.ConnectionString))
            throw new InvalidOperationException("Store:ConnectionString is required for PostgreSQL");
        // The data source owns the connection pool, so it is created once here and captured by the
        // delegate; creating it inside would give every connection a pool of its own.
        var source = NpgsqlDataSource.Create(options.ConnectionString);
        return new SqlStore(() => source.CreateConnection(), SqlDialect.PostgreSql, StartingBalance.Of(options));
    }
}
