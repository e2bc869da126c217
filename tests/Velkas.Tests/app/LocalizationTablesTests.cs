using System.Text.RegularExpressions;
using Velkas.App;
using Velkas.Engine.IO;

namespace Velkas.Tests.App;

/// <summary>The shipped tables hold every key that the code and the campaign ask for.</summary>
[Collection(AppDataCollection.Name)]
public partial class LocalizationTablesTests : AppDataFolder
{
    [GeneratedRegex("\"((?:generic|menu|local|campaign)\\.[A-Za-z0-9_]+(?:\\.[A-Za-z0-9_]+)+)\"")]
    private static partial Regex KeyLiteral();

    private static string RepositoryRoot()
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(AppFiles.ResourceRoot))!;
        Assert.True(Directory.Exists(Path.Combine(dir, "src")), "the repository's src folder is next to assets");
        return dir;
    }

    private static IEnumerable<string> KeysUsedByCode() =>
        Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f => KeyLiteral().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Distinct();

    private static IEnumerable<string> KeysUsedByCampaign()
    {
        var campaign = new OfflineLevelsData();
        campaign.load();
        return campaign.bots.Values.Select(b => b.name)
            .Concat(campaign.goals.Values.Select(g => g.description))
            .Concat(campaign.levels.Where(l => l.hasPopupMessage).Select(l => l.popup_message))
            .Distinct();
    }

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
}
