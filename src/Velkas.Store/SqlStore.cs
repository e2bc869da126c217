/*
 * Holds the plumbing the store's SQL methods share: opening connections, building commands, and
 * converting values between .NET and the database. A method opens its own connection, optionally
 * begins a transaction, and passes both to Execute, Scalar or Query, which build their command
 * through Command. EnsureSchema applies the dialect's settings and then the schema statements, and
 * has to run before methods that use the tables.
 */
using System.Data;
using System.Data.Common;

namespace Velkas.Store;

/// <summary>
/// The store over an ADO.NET provider (SQLite or PostgreSQL). Every statement is parameterised; times are
/// stored as Unix milliseconds (UTC), flags as 0/1.
/// </summary>
internal sealed partial class SqlStore : IVelkasStore
{
    private readonly Func<DbConnection> connect;
    private readonly SqlDialect dialect;
    private readonly StartingBalance starting;
    private int nonceWrites;

    public SqlStore(Func<DbConnection> connect, SqlDialect dialect, StartingBalance starting)
    {
        this.connect = connect;
        this.dialect = dialect;
        this.starting = starting;
    }

    public void EnsureSchema()
    {
        using var connection = Open();
        foreach (var setting in dialect.OnSchema)
            Execute(connection, null, setting);
        // A dialect with a schema lock gets one transaction: the lock is taken first, and the
        // statements run under it until the commit. Without a lock the transaction is null and the
        // statements commit one by one.
        using var transaction = dialect.SchemaLock is null ? null : connection.BeginTransaction();
        if (dialect.SchemaLock is { } schemaLock) Scalar(connection, transaction, schemaLock);
        foreach (var statement in Schema.Statements(dialect))
            Execute(connection, transaction, statement);
        transaction?.Commit();
    }

    /// <summary>
    /// The caller owns the open connection and must dispose it.
    /// </summary>
    private DbConnection Open()
    {
        var connection = connect();
        connection.Open();
        return connection;
    }

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, object?[] args)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        // arguments are named @p0, @p1, ... in the order given
        for (var i = 0; i < args.Length; i++)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = "@p" + i;
            // ADO.NET needs DBNull for an SQL NULL; a plain null counts as a parameter without a
            // value.
            parameter.Value = args[i] ?? DBNull.Value;
            if (args[i] is byte[]) parameter.DbType = DbType.Binary;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    private static int Execute(DbConnection connection, DbTransaction? transaction, string sql, params object?[] args)
    {
        using var command = Command(connection, transaction, sql, args);
        return command.ExecuteNonQuery();
    }

    private static object? Scalar(DbConnection connection, DbTransaction? transaction, string sql, params object?[] args)
    {
        using var command = Command(connection, transaction, sql, args);
        var value = command.ExecuteScalar();
        // A missing row and a NULL column both come back as null, so callers can't tell them apart
        // here.
        return value is DBNull ? null : value;
    }

    /// <summary>
    /// Reads all rows into a list before returning, because the reader closes with this method; the
    /// callback must take its values out at once.
    /// </summary>
    private static List<T> Query<T>(DbConnection connection, DbTransaction? transaction, string sql, Func<DbDataReader, T> read, params object?[] args)
    {
        using var command = Command(connection, transaction, sql, args);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read()) rows.Add(read(reader));
        return rows;
    }

    /// <summary>
    /// SpecifyKind relabels the time without shifting it, so an Unspecified value is not taken as
    /// local time. One second past midnight on 1 January 1970 gives 1000.
    /// </summary>
    private static long Ms(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    private static DateTime FromMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime;

    /// <summary>
    /// Accepts whichever numeric type the provider returns, and reads null as 0.
    /// </summary>
    private static long Long(object? value) => value is null ? 0 : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
}
