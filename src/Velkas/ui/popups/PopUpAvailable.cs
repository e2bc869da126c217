/*
 * Shows a table's cost, heading and seated players before the player decides to join. The template
 * builds the card and stores its widgets on the component; setup then fills them from a room
 * record and connects the two buttons, so it needs the card built first. A click closes the popup
 * through PopupButtons with the callback held in onOk or onCancel at that moment, which lets the
 * caller set those after setup.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Net;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>The summary of a friend's table before joining it: name, cost and who sits there.</summary>
public class PopUpAvailable : Component, IPopUpAvailable
{
    public Label? TableNameText;
    public Label? TableCostText;
    public PopupPlayerSlot?[] slots = [];
    public Image? currencyIcon;
    public Action? onOk { get; set; }
    public Action? onCancel { get; set; }
    public Sprite? coinIcon;
    public Sprite? gemIcon;
    public Button? okButton;
    public Button? cancelButton;

    [PopupTemplate(PopupIndex.AVAILABLE)]
    public static GameObject template(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpAvailable", parent, new Vector2(700, 400));
        var popup = root.AddComponent<PopUpAvailable>();
        title(card, 700, UiText.get("menu.joingame.available"));
        popup.TableNameText = UiKit.TextLabel("TableName", card.Transform, "", 28, Top, new Vector2(0, 74), new Vector2(600, 40), bold: true);
        popup.coinIcon = Sprite.Whole(UiArt.disc);
        popup.gemIcon = Sprite.Whole(UiArt.star);
        popup.currencyIcon = UiKit.Box("Currency", card.Transform, UiKit.Gold, Top, new Vector2(-64, 124), new Vector2(36, 36));
        popup.TableCostText = UiKit.TextLabel("TableCost", card.Transform, "", 28, Top, new Vector2(64, 118), new Vector2(200, 48), TextAlign.Left, UiKit.Gold, true);
        // Five seats centred on the card: i - 2 runs from -2 to 2, which puts them at x = -220,
        // -110, 0, 110 and 220.
        popup.slots = [.. Enumerable.Range(0, 5).Select(i => PopupPlayerSlot.build(card.Transform, "Slot" + i, Top, new Vector2((i - 2) * 110, 186), 84))];
        var (ok, okCaption) = UiKit.CaptionButton("OkButton", card.Transform, UiKit.Ok, Bottom, new Vector2(150, -26), new Vector2(250, 64));
        okCaption.Text = UiText.get("generic.buttons.ok");
        var (cancel, cancelCaption) = UiKit.CaptionButton("CancelButton", card.Transform, UiKit.Cancel, Bottom, new Vector2(-150, -26), new Vector2(250, 64));
        cancelCaption.Text = UiText.get("generic.buttons.cancel");
        (popup.okButton, popup.cancelButton) = (ok, cancel);
        return root;
    }

    /// <summary>
    /// Call it once for a built popup, because each call adds the button handlers.
    /// </summary>
    public void setup(DrelVelkasBasicRoomInfoDTO room)
    {
        ArgumentNullException.ThrowIfNull(room);
        if (currencyIcon is not null) currencyIcon.Sprite = coinIcon;
        var buyin = room.buyin;
        // The cost follows from the buy-in: 5 gives 5 * 230 = 1150, while 3 gives 3 * 350 = 1050.
        long cost = buyin == 5 ? buyin * 230L : buyin * 350L;
        // Buy-in 13 has a fixed price shown with the gem icon; it replaces the 13 * 350 = 4550
        // worked out above.
        if (buyin == 13)
        {
            if (currencyIcon is not null) currencyIcon.Sprite = gemIcon;
            cost = 15000;
        }
        UiKit.setText(TableCostText, UiText.n0(cost));
        UiKit.setText(TableNameText, UiText.get(headingKey(buyin)));
        // Stops at the shorter of the two arrays, so ids beyond the last slot are ignored.
        for (var i = 0; i < room.players_ids.Length && i < slots.Length; i++)
        {
            var id = room.players_ids[i];
            // An empty id or "0" is a free seat. The slot is skipped, not closed up, so the other
            // players keep their seat positions.
            if (string.IsNullOrEmpty(id) || id == "0" || slots[i] is not { } slot) continue;
            slot.clear();
            slot.id = id;
            slot.loadAvatar(false);
        }
        okButton?.OnClick.AddListener(OnButtonOKClick);
        cancelButton?.OnClick.AddListener(OnButtonCancelClick);
    }

    /// <summary>
    /// Values without an entry, such as 2, get the heading for a table with a code.
    /// </summary>
    public static string headingKey(ushort buyin) => buyin switch
    {
        1 => "menu.playonline.menu_tablebasic.heading",
        3 => "menu.playonline.menu_points.heading",
        5 => "menu.playonline.menu_3dice.heading",
        7 or 8 => "menu.playonline.menu_tournament.heading",
        13 => "menu.playonline.menu_tablegems.heading",
        30 => "menu.playonline.menu_5dice.heading",
        43 => "menu.playonline.menu_premium_table.heading",
        90 => "menu.playonline.menu_auction.heading",
        286 => "menu.playonline.menu_millionaires_table.heading",
        _ => "menu.playonline.menu_withcode.heading",
    };

    public void OnButtonOKClick() => PopupButtons.close(onOk);

    public void OnButtonCancelClick() => PopupButtons.close(onCancel);
}
