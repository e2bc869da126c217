namespace Velkas.Store;

public enum StoreProvider { Sqlite, PostgreSql }

/// <summary>Where the shared data lives. Bound from the "Store" section of both servers' settings.</summary>
public sealed class StoreOptions
{
    public const string Section = "Store";
    public const string DatabaseFileName = "velkas.db";

    public StoreProvider Provider { get; set; } = StoreProvider.Sqlite;

    /// <summary>The data folder of the SQLite file; empty means $VELKAS_DATA_DIR, else $XDG_DATA_HOME/velkas, else ~/.local/share/velkas.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>A full connection string; required for PostgreSQL, overrides the data folder for SQLite.</summary>
    public string ConnectionString { get; set; } = "";

    /// <summary>Coins of every new player, whichever server creates it.</summary>
    public long StartingCoins { get; set; } = 10_000;

    /// <summary>Diamonds of every new player, whichever server creates it.</summary>
    public long StartingDiamonds { get; set; }

    public string ResolveDataFolder()
    {
        if (!string.IsNullOrWhiteSpace(DataFolder)) return DataFolder;
        var over = Environment.GetEnvironmentVariable("VELKAS_DATA_DIR");
        if (!string.IsNullOrEmpty(over)) return over;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "velkas");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "velkas");
    }
}
