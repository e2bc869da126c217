namespace Velkas.Store;

/// <summary>
/// The few schema words in which SQLite and PostgreSQL differ; the statements themselves are shared. The settings
/// run once with the schema: write-ahead logging is kept in the SQLite file itself.
/// </summary>
internal sealed record SqlDialect(string IdColumn, string BlobType, IReadOnlyList<string> OnSchema)
{
    public static readonly SqlDialect Sqlite = new(
        "INTEGER PRIMARY KEY AUTOINCREMENT", "BLOB", ["PRAGMA journal_mode=WAL;"]);

    public static readonly SqlDialect PostgreSql = new("BIGSERIAL PRIMARY KEY", "BYTEA", []);
}
