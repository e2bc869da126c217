using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>The rules sheets of the tables (turns and auction mode); the close button is the rules panel's dismiss.</summary>
public class PopUpRules : RulesPanelView
{
    [PopupTemplate(PopupIndex.RULES)]
    public static GameObject template(Transform? parent) => build(parent, "PopUpRules", "menu.rules.title", "menu.rules.text");

    [PopupTemplate(PopupIndex.AUCTION_RULES, name = "PopUpAuctionRules")]
    public static GameObject auctionTemplate(Transform? parent) =>
        build(parent, "PopUpAuctionRules", "menu.rules.auction_title", "menu.rules.auction_text");

    private static GameObject build(Transform? parent, string name, string titleKey, string textKey)
    {
        var (root, card) = UiKit.PopupFrame(name, parent, new Vector2(860, 560));
        var popup = root.AddComponent<PopUpRules>();
        title(card, 860, UiText.get(titleKey));
        body(card, new Vector2(0, 84), new Vector2(800, 380), 23, UiText.get(textKey)).Alignment = Velkas.Engine.UI.TextAlign.Left;
        var (close, caption) = UiKit.CaptionButton("CloseButton", card.Transform, UiKit.Ok, Bottom, new Vector2(0, -26), new Vector2(240, 66));
        caption.Text = UiText.get("generic.buttons.ok");
        close.OnClick.AddListener(popup.dismiss);
        return root;
    }
}
