using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Net;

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

    public void setup(DrelVelkasBasicRoomInfoDTO room)
    {
        ArgumentNullException.ThrowIfNull(room);
        if (currencyIcon is not null) currencyIcon.Sprite = coinIcon;
        var buyin = room.buyin;
        long cost = buyin == 5 ? buyin * 230L : buyin * 350L;
        if (buyin == 13)
        {
            if (currencyIcon is not null) currencyIcon.Sprite = gemIcon;
            cost = 15000;
        }
        UiKit.setText(TableCostText, UiText.n0(cost));
        UiKit.setText(TableNameText, UiText.get(headingKey(buyin)));
        for (var i = 0; i < room.players_ids.Length && i < slots.Length; i++)
        {
            var id = room.players_ids[i];
            if (string.IsNullOrEmpty(id) || id == "0" || slots[i] is not { } slot) continue;
            slot.clear();
            slot.id = id;
            slot.loadAvatar(false);
        }
        okButton?.OnClick.AddListener(OnButtonOKClick);
        cancelButton?.OnClick.AddListener(OnButtonCancelClick);
    }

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
