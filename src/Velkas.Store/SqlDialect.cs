namespace Velkas.Store;

/// <summary>
/// The few schema words in which SQLite and PostgreSQL differ; the statements themselves are shared. The settings
/// run once with the schema: write-ahead logging is kept in the SQLite file itself. With a schema lock the schema is
/// made in one transaction holding it, so that two servers starting at once on a new database do not collide.
/// </summary>
internal sealed record SqlDialect(string IdColumn, string BlobType, IReadOnlyList<string> OnSchema, string? SchemaLock = null)
{
    public static readonly SqlDialect Sqlite = new(
        "INTEGER PRIMARY KEY AUTOINCREMENT", "BLOB", ["PRAGMA journal_mode=WAL;"]);

    public static readonly SqlDialect PostgreSql = new("BIGSERIAL PRIMARY KEY", "BYTEA", [], "SELECT pg_advisory_xact_lock(7261001)");
}
