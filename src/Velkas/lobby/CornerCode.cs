using System.Globalization;
using Velkas.App;
using Velkas.Engine.IO;

namespace Velkas.Lobby;

/// <summary>
/// The hidden corner-tap sequence of the menu: nine taps, each "L" or "R", compared with <see cref="code"/>. A match
/// gives the offline coins back and one more completion of every level record; what it gave is remembered (in the
/// key-value store, so a restart does not forget it) so that it is never uploaded as earned progress.
/// </summary>
public sealed class CornerCode
{
    public const int LENGTH = 9;
    public const string PREF_BOOSTED_LEVELS = "CornerCodeLevels";
    public const string PREF_BALANCE_GRANTED = "CornerCodeBalance";

    /// <summary>The stored code (a setting of this program).</summary>
    public static string code { get; set; } = "LLRRLRLRR";

    public string konami_code = "";

    /// <summary>Adds a tap; null until the ninth tap, then whether the sequence matched (it starts again empty).</summary>
    public bool? tap(char side)
    {
        konami_code += side;
        if (konami_code.Length < LENGTH) return null;
        var match = konami_code == code;
        konami_code = "";
        return match;
    }

    /// <summary>Applies the code to the player's records and remembers what it gave.</summary>
    public static void apply(PlayerData player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var before = counts(player);
        player.applyKonamiCode();
        var boost = boostedLevels();
        foreach (var (id, after) in counts(player))
            if (after > before.GetValueOrDefault(id)) boost[id] = boost.GetValueOrDefault(id) + after - before.GetValueOrDefault(id);
        Prefs.SetString(PREF_BOOSTED_LEVELS, string.Join(",", boost.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key}:{p.Value}"))));
        Prefs.SetInt(PREF_BALANCE_GRANTED, 1);
        Prefs.Save();
    }

    private static Dictionary<int, int> counts(PlayerData player)
    {
        var result = new Dictionary<int, int>();
        foreach (var text in player.getProgressionStrings())
        {
            var record = new LevelProgression(text);
            result[record.id] = record.completed_counter;
        }
        return result;
    }

    /// <summary>Whether the offline balance was set by the code (it is then not an earned balance).</summary>
    public static bool balanceGranted => Prefs.GetInt(PREF_BALANCE_GRANTED) != 0;

    /// <summary>Completions the code added, by level id.</summary>
    public static Dictionary<int, int> boostedLevels()
    {
        var result = new Dictionary<int, int>();
        foreach (var part in Prefs.GetString(PREF_BOOSTED_LEVELS).Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = part.Split(':');
            if (kv.Length == 2 && int.TryParse(kv[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) &&
                int.TryParse(kv[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                result[id] = n;
        }
        return result;
    }

    /// <summary>The record as earned by play: the completions the code added taken away.</summary>
    public static LevelProgression earned(LevelProgression record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var copy = new LevelProgression(record.id) { completed_counter = record.completed_counter };
        Array.Copy(record.stars, copy.stars, Math.Min(record.stars.Length, copy.stars.Length));
        copy.completed_counter = Math.Max(0, copy.completed_counter - boostedLevels().GetValueOrDefault(record.id));
        return copy;
    }
}
