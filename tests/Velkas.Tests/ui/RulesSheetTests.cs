/*
 * Opens the two rules sheets through the popup interface and from the practice panel, and reads
 * back what is on screen. Each test shows a sheet, steps the host so the popup can be read and
 * clicked, then checks the open popup's name and its label texts. The buttons are clicked by name,
 * so the tests also cover the wiring between the sheets.
 */
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.UI;

/// <summary>The rules sheets: their contents, the way from one to the other, and the practice panel's way in.</summary>
[Collection(AppDataCollection.Name)]
public sealed class RulesSheetTests : UiHost
{
    /// <summary>
    /// Gives an empty name when no popup is open, so a prefix check fails as an assertion, not as a
    /// null reference.
    /// </summary>
    private string openName => popup?.Name ?? "";

    /// <summary>
    /// Needs an open popup, because the null check is suppressed here.
    /// </summary>
    private IEnumerable<string> texts() => popup!.GetComponentsInChildren<Label>().Select(l => l.Text);

    [Fact]
    public void The_turns_sheet_explains_the_game_and_every_table_rule()
    {
        popups.showRulesPopup();
        host.Step();
        Assert.StartsWith("PopUpRules", openName, StringComparison.Ordinal);
        var shown = texts().ToList();
        Assert.Contains(UiText.get("menu.rules.text"), shown);
        foreach (var (name, text) in PopUpRules.TableRules)
        {
            Assert.Contains(UiText.get(name), shown);
            Assert.Contains(UiText.get(text), shown);
        }
        // The loop above would pass on an empty table, so the count is pinned as well.
        Assert.Equal(5, PopUpRules.TableRules.Count);
    }

    [Fact]
    public void Each_sheet_leads_to_the_other_and_OK_closes_it()
    {
        popups.showRulesPopup();
        host.Step();
        click("AuctionRulesButton");
        host.Step();
        Assert.StartsWith("PopUpAuctionRules", openName, StringComparison.Ordinal);
        Assert.Contains(UiText.get("menu.rules.auction_text"), texts());
        // A single active child of the canvas shows that the first sheet did not stay visible
        // behind the second.
        Assert.Single(canvas.Transform.Children, c => c.GameObject.ActiveSelf);

        click("TurnsRulesButton");
        host.Step();
        Assert.StartsWith("PopUpRules", openName, StringComparison.Ordinal);
        click("CloseButton");
        Assert.False(popups.isPopupOpen());
    }

    [Fact]
    public void The_sheets_give_press_feedback_on_their_buttons()
    {
        popups.showAuctionRulesPopup();
        host.Step();
        sounds.Clear();
        click("CloseButton");
        Assert.Equal(["ui-genericButtonDown", "ui-genericButtonUp"], soundNames);
    }

    [Fact]
    public void The_practice_panel_opens_the_sheet_of_the_mode_chosen()
    {
        var panel = PractisePanelView.build(canvas.Transform, MainMenuGraph.newBoard());
        panel.GameObject.SetActive(true);
        host.Step();
        click("ModeRulesButton");
        host.Step();
        Assert.StartsWith("PopUpRules", openName, StringComparison.Ordinal);
        // The first sheet has to go before the panel's button is clicked for the other mode.
        popups.dismissPopup();

        panel.gameModeClick(PractiseSettings.AUCTION);
        click("ModeRulesButton");
        host.Step();
        Assert.StartsWith("PopUpAuctionRules", openName, StringComparison.Ordinal);
    }
}
