using Npgsql;

namespace Velkas.Tests.Shared;

/// <summary>
/// With "VELKAS_TEST_SERVER_STORE" set to "postgres", the servers' test fixtures keep their data in a PostgreSQL
/// database of their own, made on the server "VELKAS_TEST_POSTGRES" names and dropped afterwards, instead of
/// SQLite; CI runs those tests once each way.
/// </summary>
public static class ScratchPostgres
{
    public const string StoreVariable = "VELKAS_TEST_SERVER_STORE";
    public const string ServerVariable = "VELKAS_TEST_POSTGRES";

    /// <summary>The connection string of a new empty database, or null when the tests use SQLite.</summary>
    public static string? Create()
    {
        if (!string.Equals(Environment.GetEnvironmentVariable(StoreVariable), "postgres", StringComparison.OrdinalIgnoreCase)) return null;
        var server = Environment.GetEnvironmentVariable(ServerVariable)
            ?? throw new InvalidOperationException(StoreVariable + " asks for PostgreSQL but " + ServerVariable + " names no server");
        string name = "velkas_test_" + Guid.NewGuid().ToString("N");
        using (var admin = new NpgsqlConnection(server))
        {
            admin.Open();
            using var create = admin.CreateCommand();
            // the name is made here of a fixed prefix and hex digits, never outside input
            create.CommandText = "CREATE DATABASE " + name;
            create.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(server) { Database = name }.ConnectionString;
    }

    public static void Drop(string? connectionString)
    {
        if (connectionString is null) return;
        var target = new NpgsqlConnectionStringBuilder(connectionString);
        using (var pooled = new NpgsqlConnection(connectionString)) NpgsqlConnection.ClearPool(pooled);
        using var admin = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connectionString) { Database = "postgres" }.ConnectionString);
        admin.Open();
        using var drop = admin.CreateCommand();
        drop.CommandText = "DROP DATABASE IF EXISTS " + target.Database + " WITH (FORCE)";
        drop.ExecuteNonQuery();
    }
}
