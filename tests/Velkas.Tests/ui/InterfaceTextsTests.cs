/*
 * Scans the interface's C# sources for string literals shaped like text keys and checks that each
 * language table contains them.
 */
using Velkas.Tests.App;
using System.Text.RegularExpressions;
using Velkas.App;
using Velkas.Engine.IO;

namespace Velkas.Tests.UI;

/// <summary>Every text key the interface code names is in every shipped table.</summary>
[Collection(AppDataCollection.Name)]
public sealed partial class InterfaceTextsTests : UiHost
{
    /// <summary>
    /// A key needs a listed first part and at least two more parts: "generic.confirm.reroll"
    /// matches, "menu.title" does not. Keys put together at run time are not found.
    /// </summary>
    [GeneratedRegex("\"((?:generic|menu|local|campaign|dialog|challenge|online)\\.[A-Za-z0-9_]+(?:\\.[A-Za-z0-9_]+)+)\"")]
    private static partial Regex KeyLiteral();

    /// <summary>
    /// Expects the src folder next to the resource folder, so the source tree must be present when
    /// the tests run.
    /// </summary>
    private static string Src(params string[] parts) =>
        Path.Combine([Path.GetDirectoryName(Path.GetFullPath(AppFiles.ResourceRoot))!, "src", .. parts]);

    private static List<string> keysOfInterface() =>
        [.. new[] { Src("Velkas", "ui"), Src("Velkas", "match", "view", "hud") }
            .SelectMany(d => Directory.EnumerateFiles(d, "*.cs", SearchOption.AllDirectories))
            .SelectMany(f => KeyLiteral().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Distinct()];

    [Theory]
    [InlineData("en")]
    [InlineData("es")]
    [InlineData("pt")]
    [InlineData("zh")]
    [InlineData("nl")]
    [InlineData("de")]
    [InlineData("fr")]
    public void Every_key_of_the_popups_map_and_widgets_is_in_the_table(string code)
    {
        var keys = keysOfInterface();
        // These two known keys guard the scan itself: if it matched nothing, nothing could be
        // missing and the test would pass for no reason.
        Assert.Contains("dialog.ads.discord_title", keys);
        Assert.Contains("generic.confirm.reroll", keys);
        var table = LocalizationManager.createForTests();
        table.load(code);
        var missing = keys.Where(k => !table.localizedText.ContainsKey(k)).ToList();
        Assert.True(missing.Count == 0, code + " lacks: " + string.Join(", ", missing));
    }
}
