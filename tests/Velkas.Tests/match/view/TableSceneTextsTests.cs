using Velkas.App;
using Velkas.Engine.UI;
using Velkas.Match.View;
using Velkas.Tests.App;
using Velkas.Tests.UI;

namespace Velkas.Tests.Match.View;

/// <summary>The words the table scene draws come from the table of the interface language.</summary>
[Collection(AppDataCollection.Name)]
public sealed class TableSceneTextsTests : UiHost
{
    [Theory]
    [InlineData("de")]
    [InlineData("zh")]
    [InlineData("fr")]
    public void Every_word_of_the_table_scene_is_the_languages_own(string code)
    {
        var english = LocalizationManager.createForTests();
        english.load("en");
        LocalizationManager.instance.load(code);
        var own = LocalizationManager.instance.localizedText;
        var scene = TableSceneBuilder.Build(TableLook.Wood);
        host.Step();
        var shown = scene.hud.GetComponentsInChildren<Label>(true).Select(l => l.Text).ToHashSet();
        // the verdicts, notices, hints, counters and the winner's line show as the game goes, not as the table is built
        string[] duringPlay = ["table.verdict.", "table.auction.", "table.counters.", "table.hint.", "table.over."];
        var keys = english.localizedText.Keys.Where(k => k.StartsWith("table.", StringComparison.Ordinal)
                && !duringPlay.Any(p => k.StartsWith(p, StringComparison.Ordinal)))
            .Append("generic.buttons.cancel").ToList();
        Assert.Contains("table.doubt", keys);
        foreach (var key in keys)
        {
            Assert.True(shown.Contains(own[key]), code + " table shows no " + key + " (" + own[key] + ")");
            if (english.localizedText[key] != own[key])
                Assert.False(shown.Contains(english.localizedText[key]), code + " table still shows English " + english.localizedText[key]);
        }
    }

    protected override void Finish() => LocalizationManager.instance.load("en");
}
