namespace Velkas.Store;

/// <summary>The few schema words in which SQLite and PostgreSQL differ; the statements themselves are shared.</summary>
internal sealed record SqlDialect(string IdColumn, string BlobType, IReadOnlyList<string> OnOpen)
{
    public static readonly SqlDialect Sqlite = new(
        "INTEGER PRIMARY KEY AUTOINCREMENT", "BLOB", ["PRAGMA journal_mode=WAL;", "PRAGMA foreign_keys=ON;"]);

    public static readonly SqlDialect PostgreSql = new("BIGSERIAL PRIMARY KEY", "BYTEA", []);
}
