/*
 * Builds two rules sheets, one for turn mode and one for auction mode, as separate popups that
 * share this component. Both templates start with frame, which makes the card and its title, add
 * their own text, and end with buttons, which adds the switch and OK buttons. The switch asks
 * Popups.ui for the other sheet, and OK runs the inherited dismiss.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>
/// The rules sheets of the tables: turns mode with the table rules a table may add, and auction mode. Each sheet
/// leads to the other; the close button is the rules panel's dismiss.
/// </summary>
public class PopUpRules : RulesPanelView
{
    /// <summary>
    /// The sheets share a width, and text widths and offsets are derived from it; each height is
    /// fitted to its sheet's content, so longer text or more rules need a new height.
    /// </summary>
    public const float WIDTH = 940, TURNS_HEIGHT = 690, AUCTION_HEIGHT = 400;

    /// <summary>The table rules the turns sheet explains: their name and text keys.</summary>
    public static readonly IReadOnlyList<(string name, string text)> TableRules =
    [
        ("menu.rules.palifico_name", "menu.rules.palifico"),
        ("menu.rules.reversa_name", "menu.rules.reversa"),
        ("menu.rules.calza_name", "menu.rules.calza"),
        ("menu.rules.reroll_name", "menu.rules.reroll"),
        ("menu.rules.skip_name", "menu.rules.skip"),
    ];

    [PopupTemplate(PopupIndex.RULES)]
    public static GameObject template(Transform? parent)
    {
        var (root, card, popup) = frame(parent, "PopUpRules", TURNS_HEIGHT, "menu.rules.title");
        body(card, new Vector2(0, 74), new Vector2(WIDTH - 60, 196), 21, UiText.get("menu.rules.text")).Alignment = TextAlign.Left;
        UiKit.TextLabel("TableRulesTitle", card.Transform, UiText.get("menu.rules.table_rules"), 23, Top, new Vector2(0, 258), new Vector2(WIDTH - 60, 34),
            TextAlign.Left, UiKit.Gold, bold: true);
        // One row for each entry of TableRules, in its order. Rows start at 298, step by 56 and
        // are 50 high, so the fifth ends at 572 of the card's 690. A sixth would end at 628 and
        // run into the buttons at the bottom.
        for (var i = 0; i < TableRules.Count; i++)
        {
            var (name, text) = TableRules[i];
            var y = 298 + i * 56;
            UiKit.Box("Rule" + i, card.Transform, UiKit.Inset, Top, new Vector2(0, y), new Vector2(WIDTH - 60, 50));
            // With a width of 940 the name is centred at -348 and spans -423 to -273; the text,
            // 700 wide around 85, starts at -265, which leaves 8 between the two.
            UiKit.TextLabel("RuleName" + i, card.Transform, UiText.get(name), 20, Top, new Vector2(-WIDTH / 2 + 122, y), new Vector2(150, 50),
                TextAlign.Left, UiKit.Gold, bold: true);
            UiKit.TextLabel("RuleText" + i, card.Transform, UiText.get(text), 18, Top, new Vector2(85, y), new Vector2(WIDTH - 240, 50), TextAlign.Left);
        }
        buttons(card, popup, "AuctionRulesButton", "menu.rules.show_auction", popup.showAuctionRules);
        return root;
    }

    /// <summary>
    /// Has its own popup index and name because the class serves two popups and can't stand for one
    /// of them by itself.
    /// </summary>
    [PopupTemplate(PopupIndex.AUCTION_RULES, name = "PopUpAuctionRules")]
    public static GameObject auctionTemplate(Transform? parent)
    {
        var (root, card, popup) = frame(parent, "PopUpAuctionRules", AUCTION_HEIGHT, "menu.rules.auction_title");
        body(card, new Vector2(0, 84), new Vector2(WIDTH - 60, 190), 22, UiText.get("menu.rules.auction_text")).Alignment = TextAlign.Left;
        buttons(card, popup, "TurnsRulesButton", "menu.rules.show_turns", popup.showTurnsRules);
        return root;
    }

    /// <summary>
    /// Returns the component along with the objects because the callers need it for the button
    /// handlers.
    /// </summary>
    private static (GameObject root, GameObject card, PopUpRules popup) frame(Transform? parent, string name, float height, string titleKey)
    {
        var (root, card) = UiKit.PopupFrame(name, parent, new Vector2(WIDTH, height));
        var popup = root.AddComponent<PopUpRules>();
        title(card, WIDTH, UiText.get(titleKey));
        return (root, card, popup);
    }

    /// <summary>The way to the other sheet on the left, OK on the right; both give press feedback.</summary>
    private static void buttons(GameObject card, PopUpRules popup, string otherName, string otherKey, Action other)
    {
        var (switchButton, switchCaption) = UiKit.CaptionButton(otherName, card.Transform, UiKit.Neutral, Bottom, new Vector2(-150, -24), new Vector2(260, 62), 22);
        switchCaption.Text = UiText.get(otherKey);
        // The handler comes from the caller, since each sheet leads to the other one; closing is
        // the same for both and is wired here.
        switchButton.OnClick.AddListener(other);
        var (close, caption) = UiKit.CaptionButton("CloseButton", card.Transform, UiKit.Ok, Bottom, new Vector2(150, -24), new Vector2(240, 62));
        caption.Text = UiText.get("generic.buttons.ok");
        close.OnClick.AddListener(popup.dismiss);
        switchButton.GameObject.AddComponent<UIButtonHandler>();
        close.GameObject.AddComponent<UIButtonHandler>();
    }

    /// <summary>
    /// Neither switch method dismisses the sheet it is called from; they only ask for the other one
    /// and leave the handling of open popups to Popups.ui.
    /// </summary>
    public void showAuctionRules() => Popups.ui.showAuctionRulesPopup();

    public void showTurnsRules() => Popups.ui.showRulesPopup();
}
