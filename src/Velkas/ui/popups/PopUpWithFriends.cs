using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>A private table for the player's friends: its rules and dice per player, and what it costs to open it.</summary>
public class PopUpWithFriends : PrivateTableSettings, IPopUpWithFriends
{
    public Action<bool>? onCreatePrivateRoom { get; set; }

    [PopupTemplate(PopupIndex.PLAY_WITH_FRIENDS)]
    public static GameObject template(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpWithFriends", parent, new Vector2(620, 500));
        var popup = root.AddComponent<PopUpWithFriends>();
        title(card, 620, UiText.get("menu.withfriends.title"));
        UiKit.TextLabel("Hint", card.Transform, UiText.get("menu.withfriends.hint"), 22, Top, new Vector2(0, 66), new Vector2(560, 30), color: UiKit.Muted);
        buildChoice(popup, card.Transform, new Vector2(0, 104), 520);
        var (back, backCaption) = UiKit.CaptionButton("BackButton", card.Transform, UiKit.Cancel, Bottom, new Vector2(-150, -26), new Vector2(250, 64));
        backCaption.Text = UiText.get("generic.buttons.back");
        back.OnClick.AddListener(popup.backButton);
        var (create, createCaption) = UiKit.CaptionButton("CreateButton", card.Transform, UiKit.Ok, Bottom, new Vector2(150, -26), new Vector2(250, 64));
        createCaption.Text = UiText.get("menu.withfriends.create");
        create.OnClick.AddListener(popup.joinButton);
        return root;
    }

    protected override void Start()
    {
        rules = 0;
        restoreSavedChoice();
    }

    /// <summary>Opens the table when the coins pay for it; otherwise gives up and says how many coins are missing.</summary>
    public void joinButton()
    {
        if (onCreatePrivateRoom is not { } callback) return;
        onCreatePrivateRoom = null;
        var coins = RoomPopupLink.onlineCoins();
        if (coins < cost)
        {
            // the table is not opened: the caller stops waiting before the missing coins are shown
            Popups.ui.dismissPopup();
            callback(false);
            Popups.ui.showNotEnoughMoneyPopup((ulong)(cost - coins));
            return;
        }
        Popups.ui.dismissPopup();
        saveChoice();
        RoomPopupLink.notifyFriendsOfNewTable();
        callback(true);
    }

    public void backButton()
    {
        var callback = onCreatePrivateRoom;
        onCreatePrivateRoom = null;
        Popups.ui.dismissPopup();
        callback?.Invoke(false);
    }
}
