/*
 * Compares the shipped localization tables with the keys that the source and the campaign ask for,
 * and with each other. Source keys are found by running regular expressions over the .cs files
 * under src, so a key counts only when it stands there as a string literal; campaign keys come
 * from a loaded OfflineLevelsData. Tests fed by Tables run for each file found, while those fed by
 * Languages run for a fixed list, so a missing file makes them fail instead of dropping out of the
 * run.
 */
using System.Text.RegularExpressions;
using Velkas.App;
using Velkas.Engine.IO;

namespace Velkas.Tests.App;

/// <summary>The shipped tables hold every key that the code and the campaign ask for.</summary>
[Collection(AppDataCollection.Name)]
public partial class LocalizationTablesTests : AppDataFolder
{
    /// <summary>
    /// Matches a quoted key of four families with at least three parts: "menu.practice.bot"
    /// matches, a two-part key such as "table.leave" does not. Group 1 is the key without its
    /// quotes.
    /// </summary>
    [GeneratedRegex("\"((?:generic|menu|local|campaign)\\.[A-Za-z0-9_]+(?:\\.[A-Za-z0-9_]+)+)\"")]
    private static partial Regex KeyLiteral();

    /// <summary>
    /// Takes the parent of the resource root as the repository, so these tests need the resource
    /// root to be the repository's own assets folder and not a temporary one.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(AppFiles.ResourceRoot))!;
        Assert.True(Directory.Exists(Path.Combine(dir, "src")), "the repository's src folder is next to assets");
        return dir;
    }

    /// <summary>
    /// Build output under obj is skipped. The separators on both sides of the name keep a folder
    /// such as objects in the scan.
    /// </summary>
    private static IEnumerable<string> KeysUsedByCode() =>
        Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f => KeyLiteral().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Distinct();

    /// <summary>
    /// Bot names, goal descriptions and popup messages are themselves table keys. Levels without a
    /// popup are filtered out, since their message field, for example none, is not a key.
    /// </summary>
    private static IEnumerable<string> KeysUsedByCampaign()
    {
        var campaign = new OfflineLevelsData();
        campaign.load();
        return campaign.bots.Values.Select(b => b.name)
            .Concat(campaign.goals.Values.Select(g => g.description))
            .Concat(campaign.levels.Where(l => l.hasPopupMessage).Select(l => l.popup_message))
            .Distinct();
    }

    /// <summary>
    /// Takes each file in the folder as a table, whatever its extension, so a stray file there
    /// becomes a test case too.
    /// </summary>
    private static List<string> TableCodes() =>
        [.. Directory.EnumerateFiles(Path.Combine(AppFiles.ResourceRoot, "Localization")).Select(f => Path.GetFileNameWithoutExtension(f))];

    public static TheoryData<string> Tables() => new(TableCodes());

    [Fact]
    public void English_and_Spanish_tables_are_shipped()
    {
        var codes = TableCodes();
        Assert.Contains("en", codes);
        Assert.Contains("es", codes);
    }

    /// <summary>
    /// A load that finds no table falls back to English, so lang_code is checked before the keys.
    /// The search for menu.practice.bot guards against a scan that finds nothing and would
    /// therefore pass. Missing keys are collected first, so one run reports them together.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_key_the_code_and_campaign_use_is_in_every_table(string code)
    {
        var manager = LocalizationManager.createForTests();
        manager.load(code);
        Assert.Equal(code, manager.lang_code);
        var used = KeysUsedByCode().Concat(KeysUsedByCampaign()).ToList();
        Assert.Contains("menu.practice.bot", used);
        var missing = used.Where(k => !manager.localizedText.ContainsKey(k)).ToList();
        Assert.True(missing.Count == 0, code + " lacks: " + string.Join(", ", missing));
    }

    /// <summary>
    /// Sorting makes the order of rows irrelevant. The comparison fails on an extra key as well as
    /// on a missing one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_table_has_the_same_keys_as_English(string code)
    {
        var english = LocalizationManager.createForTests();
        english.load("en");
        var other = LocalizationManager.createForTests();
        other.load(code);
        Assert.Equal(english.localizedText.Keys.Order(), other.localizedText.Keys.Order());
    }

    /// <summary>
    /// A new language has to be added here as well as in the folder, because
    /// The_seven_languages_are_shipped compares the two. The cases of
    /// A_translated_table_is_no_copy_of_English are listed separately.
    /// </summary>
    private static readonly string[] SevenLanguages = ["en", "es", "pt", "zh", "nl", "de", "fr"];

    public static TheoryData<string> Languages() => new(SevenLanguages);

    /// <summary>The first part of every English key ("menu", "game", ...): the families a key of the code starts with.</summary>
    private static List<string> KeyFamilies()
    {
        // Keys without a dot are dropped first, because IndexOf would give -1 and the range would
        // throw. A key such as menu.shop.invite_desc gives menu.
        var english = LocalizationManager.createForTests();
        english.load("en");
        return [.. english.localizedText.Keys.Where(k => k.Contains('.')).Select(k => k[..k.IndexOf('.')]).Distinct()];
    }

    private static List<string> SourceFiles() =>
        [.. Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))];

    /// <summary>Every whole key the source names, of any family the tables know.</summary>
    private static List<string> WholeKeysOfCode()
    {
        // Unlike KeyLiteral, this accepts two-part keys such as "table.doubt" and takes its
        // families from the English table. A literal whose first part is no English family is
        // therefore not seen at all.
        var key = new Regex("\"((?:" + string.Join("|", KeyFamilies().Select(Regex.Escape)) + ")\\.[A-Za-z0-9_]+(?:\\.[A-Za-z0-9_]+)*)\"");
        return [.. SourceFiles().SelectMany(f => key.Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value)).Distinct()];
    }

    /// <summary>Key beginnings the source completes at run time ("menu.checklist.text." + number).</summary>
    private static List<string> KeyPrefixesOfCode()
    {
        // Finds a literal that ends in a dot or underscore and is followed by a plus sign, even on
        // the next line. A key built by string interpolation is not found.
        var prefix = new Regex("\"((?:" + string.Join("|", KeyFamilies().Select(Regex.Escape)) + ")\\.[A-Za-z0-9_.]*[._])\"\\s*\\+");
        return [.. SourceFiles().SelectMany(f => prefix.Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value)).Distinct()];
    }

    /// <summary>
    /// The lang_code check stops the English fallback from passing as the requested table.
    /// </summary>
    private static Dictionary<string, string> Table(string code)
    {
        var manager = LocalizationManager.createForTests();
        manager.load(code);
        Assert.Equal(code, manager.lang_code);
        return manager.localizedText;
    }

    [Fact]
    public void The_seven_languages_are_shipped()
    {
        Assert.Equal(SevenLanguages.Order(), TableCodes().Order());
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_key_the_code_names_is_in_each_of_the_seven_tables(string code)
    {
        var table = Table(code);
        var used = WholeKeysOfCode().Concat(KeysUsedByCampaign()).ToList();
        // the scan reaches the table scene and the popups
        Assert.Contains("table.doubt", used);
        Assert.Contains("table.leave", used);
        Assert.Contains("dialog.ads.discord_title", used);
        var missing = used.Where(k => !table.ContainsKey(k)).ToList();
        Assert.True(missing.Count == 0, code + " lacks: " + string.Join(", ", missing));
        // The scan cannot know which endings the code will append, so one key with the same
        // beginning is enough here. The checklist rows get their own test for that reason.
        var prefixes = KeyPrefixesOfCode();
        Assert.Contains("menu.checklist.text.", prefixes);
        var unmatched = prefixes.Where(p => !table.Keys.Any(k => k.StartsWith(p, StringComparison.Ordinal))).ToList();
        Assert.True(unmatched.Count == 0, code + " has no key beginning with: " + string.Join(", ", unmatched));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_checklist_rows_built_from_a_number_are_in_each_table(string code)
    {
        var table = Table(code);
        for (int row = 1; row <= 5; row++) Assert.True(table.ContainsKey("menu.checklist.text." + row), code + " row " + row);
    }

    [GeneratedRegex("\\{[0-9]+\\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Matches opening and closing b and color tags with their attributes. The colour value is part
    /// of the match, so a translation must keep it too.
    /// </summary>
    [GeneratedRegex("</?(?:b|color)[^>]*>")]
    private static partial Regex Markup();

    [Theory]
    [MemberData(nameof(Languages))]
    public void Each_text_has_the_placeholders_markup_and_line_breaks_of_its_English_text(string code)
    {
        var english = Table("en");
        var table = Table(code);
        var wrong = new List<string>();
        foreach (var (key, text) in english)
        {
            var other = table[key];
            // Placeholders are sorted because a translation may reorder them, while tags must keep
            // their sequence. "{1} of {0}" and "{0} / {1}" both give {0} and {1}, no tags and 1
            // line, so they agree.
            string Shape(string s) => string.Join(" ", Placeholder().Matches(s).Select(m => m.Value).Order())
                + " | " + string.Join(" ", Markup().Matches(s).Select(m => m.Value)) + " | " + s.Split('\n').Length;
            if (Shape(text) != Shape(other)) wrong.Add(key);
            // a table text must survive the formatting lookups
            _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, other, "a", "b", "c", "d", "e");
        }
        Assert.True(wrong.Count == 0, code + " differs from English in: " + string.Join(", ", wrong));
    }

    /// <summary>
    /// English is left out, since each of its sentences would count as a copy of itself.
    /// </summary>
    [Theory]
    [InlineData("es")]
    [InlineData("pt")]
    [InlineData("zh")]
    [InlineData("nl")]
    [InlineData("de")]
    [InlineData("fr")]
    public void A_translated_table_is_no_copy_of_English(string code)
    {
        var english = Table("en");
        var table = Table(code);
        // names, signs and brand words stay as they are; most texts do not
        var same = english.Count(e => e.Value == table[e.Key] && e.Value.Any(char.IsLower) && e.Value.Contains(' '));
        // The division drops the remainder: with 1049 English keys, up to 20 unchanged texts pass.
        // Only texts with both a space and a lowercase letter are counted, which leaves out single
        // words and signs.
        Assert.True(same <= english.Count / 50, code + " keeps " + same + " English sentences");
        Assert.All(table, e => Assert.False(string.IsNullOrWhiteSpace(e.Value), code + " " + e.Key + " is empty"));
    }
}
