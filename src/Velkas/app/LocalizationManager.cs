using System.Globalization;
using Velkas.Engine.Diagnostics;
using Velkas.Rules;

namespace Velkas.App;

/// <summary>The amounts that some shop texts show; the game server's values once it has sent them.</summary>
public interface IShopAmounts
{
    uint shop_coins_per_invite { get; }
    uint shop_coins_per_share { get; }
    uint shop_coins_per_ad_watched { get; }
    uint shop_coins_daily_collect_1 { get; }
    uint shop_coins_daily_collect_2 { get; }
}

/// <summary>The amounts before the game server has sent any.</summary>
public sealed class DefaultShopAmounts : IShopAmounts
{
    public uint shop_coins_per_invite => 50;
    public uint shop_coins_per_share => 350;
    public uint shop_coins_per_ad_watched => 150;
    public uint shop_coins_daily_collect_1 => 350;
    public uint shop_coins_daily_collect_2 => 2500;
}

/// <summary>
/// The texts of the interface language, looked up by dotted key. A missing key yields the key itself. Tables are the
/// resources "Localization/{code}", one "key,value" entry per line.
/// </summary>
public class LocalizationManager
{
    public const string FALLBACK_LANGUAGE = "en";
    private static CultureInfo EnUs => GameUtils.Culture;
    private static LocalizationManager? _instance;

    public static LocalizationManager instance => _instance ??= new LocalizationManager();

    public Dictionary<string, string> localizedText = new(StringComparer.Ordinal);
    public string lang_code = "";

    /// <summary>Where the shop texts take their amounts from.</summary>
    public static IShopAmounts shopAmounts { get; set; } = new DefaultShopAmounts();

    private LocalizationManager()
    {
        load(getDeviceLanguageCode());
    }

    /// <summary>Builds a fresh table (tests); <see cref="instance"/> stays the process-wide one.</summary>
    internal static LocalizationManager createForTests() => new();

    /// <summary>The table code of the device language: es, pt, fr, nl, de, zh, otherwise en.</summary>
    public static string getDeviceLanguageCode() => languageCodeOf(DeviceInfo.systemLanguage());

    public static string languageCodeOf(CultureInfo culture) => culture.TwoLetterISOLanguageName switch
    {
        "es" => "es",
        "pt" => "pt",
        "fr" => "fr",
        "nl" => "nl",
        "de" => "de",
        "zh" => "zh",
        _ => "en",
    };

    /// <summary>
    /// Loads the table of a language unless it is the loaded one. The language counts as loaded only once its table
    /// was read; a language without a table falls back to English.
    /// </summary>
    public void load(string languageCode)
    {
        if (languageCode == lang_code) return;
        var lines = GameUtils.LoadTextFile("Localization/" + languageCode, true);
        if (lines is null)
        {
            if (languageCode != FALLBACK_LANGUAGE)
            {
                Log.Warning("No localisation table for " + languageCode + ", using " + FALLBACK_LANGUAGE);
                load(FALLBACK_LANGUAGE);
            }
            return;
        }
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in lines) addEntry(table, line);
        localizedText = table;
        lang_code = languageCode;
        resolveReferences();
    }

    private static void addEntry(Dictionary<string, string> table, string line)
    {
        var comma = line.IndexOf(',', StringComparison.Ordinal);
        if (comma <= 0) return;
        var key = line[..comma];
        if (key.Trim().Length == 0) return;
        var value = line[(comma + 1)..]
            .Replace("\\n", Environment.NewLine, StringComparison.Ordinal)
            .Replace("\\c", ",", StringComparison.Ordinal);
        if (!table.TryAdd(key, value))
            Log.Error("Key [" + key + "] has been already added to the localization list.");
    }

    // a value "[other.key]" takes the text of other.key; one level only
    private void resolveReferences()
    {
        var replacements = new List<(string key, string text)>();
        foreach (var (key, value) in localizedText)
        {
            if (isReference(value)) replacements.Add((key, GetLocalizedValue(value[1..^1])));
        }
        foreach (var (key, text) in replacements) localizedText[key] = text;
    }

    private static bool isReference(string value) =>
        value.Length >= 3 && value[0] == '[' && value.IndexOf(']', StringComparison.Ordinal) == value.Length - 1;

    public string GetLocalizedValue(string key) =>
        localizedText.ContainsKey(key) ? processKey(key) : key;

    public string GetLocalizedValue(string key, string a0) => format(key, a0);
    public string GetLocalizedValue(string key, string a0, string a1) => format(key, a0, a1);
    public string GetLocalizedValue(string key, string a0, string a1, string a2) => format(key, a0, a1, a2);
    public string GetLocalizedValue(string key, string a0, string a1, string a2, string a3) => format(key, a0, a1, a2, a3);
    public string GetLocalizedValue(string key, string a0, string a1, string a2, string a3, string a4) => format(key, a0, a1, a2, a3, a4);

    private string format(string key, params object[] args) =>
        string.Format(CultureInfo.CurrentCulture, GetLocalizedValue(key), args);

    /// <summary>The text of a key with the shop amounts filled in where the text shows one.</summary>
    public string processKey(string key)
    {
        var text = localizedText[key];
        var amounts = shopAmounts;
        return key switch
        {
            "menu.shop.invite_desc" => string.Format(EnUs, text, thousands(amounts.shop_coins_per_invite)),
            "menu.shop.share_desc" => string.Format(EnUs, text, thousands(amounts.shop_coins_per_share)),
            "menu.shop.watchad_desc" => string.Format(EnUs, text, thousands(amounts.shop_coins_per_ad_watched)),
            "menu.shop.collect_desc" => string.Format(EnUs, text,
                thousands(amounts.shop_coins_daily_collect_1 * 4L), thousands(amounts.shop_coins_daily_collect_2 * 4L)),
            _ => text,
        };
    }

    private static string thousands(long amount) => amount.ToString("n0", EnUs);
}
