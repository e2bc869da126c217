using Velkas.Diagnostics;

namespace Velkas.Rules;

/// <summary>
/// How likely a bid is to hold, from the precomputed table "dice/prob" loaded once per process.
/// The views and tasks of the match read it; the bots compute their own chances.
/// </summary>
public static partial class VelkaDiceProbabilities
{
    public const string PROBABILITIES_RESOURCE = "dice/prob";

    private static readonly object _sync = new();
    private static bool _initialized;
    private static volatile BidChanceTable _table = BidChanceTable.Empty;

    /// <summary>
    /// Gives the bytes of a shipped resource by its name ("dice/prob"), or null when there is none.
    /// Reads from the assets folder next to the program unless the host sets its own.
    /// </summary>
    public static Func<string, byte[]?> ResourceReader { get; set; } = ReadFromAssetsFolder;

    /// <summary>Loads the table on the first call and returns true; every later call returns false.</summary>
    public static bool initialize()
    {
        // a caller racing the first one waits until the table is there
        lock (_sync)
        {
            if (_initialized) return false;
            _initialized = true;
            _table = LoadTable(ResourceReader);
            return true;
        }
    }

    /// <summary>
    /// The chance (0..1) that <paramref name="bid"/> holds among <paramref name="unknownDice"/> dice. Subtract the
    /// dice you can see from the bid first: a bid they already cover gives 1, a bid above the unknown dice 0.
    /// </summary>
    public static float getBidChance(byte unknownDice, PlayerBid bid) => _table.getBidChance(unknownDice, bid);

    internal static BidChanceTable LoadTable(Func<string, byte[]?> reader)
    {
        byte[]? data;
        try
        {
            data = reader(PROBABILITIES_RESOURCE);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CoreLog.Warning("\"" + PROBABILITIES_RESOURCE + "\" could not be read (" + e.Message + "): every bid chance reads 0");
            return BidChanceTable.Empty;
        }
        if (data is null)
        {
            CoreLog.Warning("\"" + PROBABILITIES_RESOURCE + "\" not found: every bid chance reads 0");
            return BidChanceTable.Empty;
        }
        var table = BidChanceTable.Parse(data, out var problem);
        if (problem is not null) CoreLog.Warning("\"" + PROBABILITIES_RESOURCE + "\" is incomplete: " + problem);
        return table;
    }

    internal static byte[]? ReadFromAssetsFolder(string name)
    {
        var path = GameUtils.platformPath() + name;
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }
}
