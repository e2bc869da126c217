/*
 * Builds the profile page in code and keeps no state of its own. ProfileScreen.build creates the
 * page under the given canvas, stores its labels and buttons in the caller's ProfileViews and
 * returns the root. The statistics labels start empty, and whoever holds the views fills them.
 * Most clicks only pass an action string to the send callback, while the messages button starts a
 * web request and the follow lists call their own panel or the online client. ShowWhenOutOfCoins
 * runs beside this on the statistics card and compares the player's coins with a price on each
 * update.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>What the profile page's tasks drive: the own slot, the statistics and the buttons of its links.</summary>
public sealed class ProfileViews
{
    /// <summary>
    /// Null until ProfileScreen.build assigns it, as are the other fields here, so code that holds
    /// the views before the page is built has to allow for null.
    /// </summary>
    public GameObject? root;
    public PopupPlayerSlot? slot;
    public Label? nickname;
    public Label? coins, diamonds, experience, dice, gamesWon, gamesCompleted, knockouts, likes;
    public Button? historyButton, websiteButton, supportButton, communityButton, inviteButton, getCoinsButton;
    public AvatarEditClick? avatarEdit;
    public ProfilePanelView? panel;
}

/// <summary>The player's own profile page of the online menu: the statistics and the account's links.</summary>
public static class ProfileScreen
{
    // actions carried by "Application" events
    public const string PROFILE = "profile", HISTORY = "history", WEBSITE = "website", SUPPORT = "support", COMMUNITY = "community",
        INVITE = "invite", GET_COINS = "get_coins", LOGOUT = "logout";

    public static readonly Color LinkColor = UiKit.Neutral, BusyColor = UiKit.Inset;

    /// <summary>
    /// Fills views as a side effect and returns the same root that it stores there. The buttons
    /// hold on to send for as long as they exist, so the callback must stay usable for the life of
    /// the page.
    /// </summary>
    public static GameObject build(Transform canvas, ProfileViews views, Action<string> send)
    {
        var root = UiKit.Node("PlayerProfile", canvas);
        UiKit.Rect(root).Stretch();
        views.root = root;
        var t = root.Transform;
        MenuKit.button("BackButton", t, MenuKit.TopLeft, new Vector2(24, 20), new Vector2(150, 56), UiKit.Inset, "menu.title.back",
            () => send(MainMenuGraph.BACK), 24);
        MenuKit.button("MessagesButton", t, MenuKit.TopLeft, new Vector2(190, 20), new Vector2(170, 56), UiKit.Neutral, "menu.chat.offline_title",
            ShowOfflineMessagesPanel, 24);
        MenuKit.text("Heading", t, "menu.profile.title", 44, MenuKit.Top, new Vector2(0, 22), new Vector2(700, 56), UiKit.Gold, bold: true);

        // the player and the statistics
        var card = MenuKit.panel("StatsCard", t, MenuKit.TopLeft, new Vector2(60, 100), new Vector2(760, 560), MenuArt.Panel, 22);
        var c = card.Transform;
        views.slot = PopupPlayerSlot.build(c, "OwnSlot", MenuKit.TopLeft, new Vector2(28, 24), 96);
        views.nickname = MenuKit.text("Nickname", c, "", 34, MenuKit.TopLeft, new Vector2(144, 40), new Vector2(590, 48), UiKit.Text, bold: true,
            align: TextAlign.Left);
        // The text is a player's nickname, so markup typed into it has to show as plain characters
        // instead of being applied.
        views.nickname.RichText = false;
        // The slot and the views point at one label, so a name written through either of them
        // appears in the same place.
        views.slot.nameLabel = views.nickname;
        var row = 0;
        // Adds one caption and value pair and moves the shared row counter on, so the order of the
        // calls is the order on the page. The first row lies at y 150, the next at 200 and the
        // eighth at 150 + 7 * 50 = 500, ending at 540. A ninth would run from 550 to 590, past the
        // card's height of 560.
        Label stat(string name, string key)
        {
            var y = 150 + row++ * 50;
            MenuKit.text(name + "Caption", c, key, 24, MenuKit.TopLeft, new Vector2(36, y), new Vector2(380, 40), UiKit.Muted, align: TextAlign.Left);
            return MenuKit.text(name, c, "", 26, MenuKit.TopLeft, new Vector2(400, y), new Vector2(200, 40), UiKit.Gold, bold: true, align: TextAlign.Right);
        }
        views.coins = stat("Coins", "menu.online.coins");
        views.diamonds = stat("Diamonds", "menu.online.diamonds");
        views.experience = stat("Experience", "menu.profile.experience");
        views.dice = stat("DiceCollected", "menu.profile.dice_collected");
        views.gamesWon = stat("GamesWon", "menu.profile.games_won");
        // RefreshPlayerProfile.refreshAll finds this label by the name "CrownWins" among the
        // children of the games-won label. Renaming it or hanging it elsewhere would leave the
        // number empty without an error.
        MenuKit.text("CrownWins", views.gamesWon.Transform, "", 22, new Vector2(1, 0.5f), new Vector2(50, 0), new Vector2(40, 30), UiKit.Gold, bold: true,
            align: TextAlign.Right);
        MenuKit.text("CrownWinsCaption", views.gamesWon.Transform, "menu.profile.crown_wins", 18, new Vector2(1, 0.5f), new Vector2(150, 0),
            new Vector2(95, 30), UiKit.Muted, align: TextAlign.Left);
        views.gamesCompleted = stat("GamesCompleted", "menu.profile.games_completed");
        views.knockouts = stat("Knockouts", "menu.profile.knockouts");
        views.likes = stat("Likes", "menu.profile.likes");
        views.getCoinsButton = MenuKit.button("GetCoinsButton", c, MenuKit.TopLeft, new Vector2(620, 146), new Vector2(120, 44), UiKit.Ok,
            "menu.profile.get_coins", () => send(GET_COINS), 18).button;
        // The watcher sits on the card and not on the button, because it switches the button off
        // and must itself keep running to switch it on again. Its target is set before the
        // component is added, so it is already there when OnEnable runs.
        card.GameObject.AddComponent(new ShowWhenOutOfCoins { target = views.getCoinsButton.GameObject });
        views.avatarEdit = AvatarEditClick.add(c, views.slot);

        // the account's links
        var links = MenuKit.panel("LinksCard", t, MenuKit.TopRight, new Vector2(-60, 100), new Vector2(380, 560), MenuArt.Panel, 22);
        var l = links.Transform;
        MenuKit.text("LinksHeading", l, "menu.profile.account", 28, MenuKit.Top, new Vector2(0, 24), new Vector2(340, 40), UiKit.Gold, bold: true);
        var index = 0;
        // Each call takes the next place in the column: 80, 158, 236 and so on, with the sixth at
        // 80 + 5 * 78 = 470 and ending at 538 inside the 560 high card. The action is captured per
        // call, so each button sends its own string.
        Button link(string name, string key, string action) =>
            MenuKit.button(name, l, MenuKit.Top, new Vector2(0, 80 + index++ * 78), new Vector2(320, 68), LinkColor, key, () => send(action), 24).button;
        views.historyButton = link("HistoryButton", "menu.profile.account_history", HISTORY);
        views.websiteButton = link("WebsiteButton", "menu.profile.website", WEBSITE);
        views.supportButton = link("SupportButton", "menu.profile.support", SUPPORT);
        views.communityButton = link("CommunityButton", "menu.profile.community", COMMUNITY);
        views.inviteButton = link("InviteButton", "generic.buttons.facebook_invite", INVITE);
        // The returned button is dropped, so ProfileViews offers no handle on the logout button.
        link("LogoutButton", "menu.profile.logout", LOGOUT);
        views.panel = followPanel(root);
        return root;
    }

    /// <summary>The follow lists over the page, opened by its Follows button: followers, following and the two switches.</summary>
    private static ProfilePanelView followPanel(GameObject root)
    {
        var t = root.Transform;
        var overlay = UiKit.Node("FollowLists", t);
        // Added before the buttons are made, since their click handlers capture the panel.
        var panel = overlay.AddComponent<ProfilePanelView>();
        // Fully opaque, so the page underneath does not show through the open lists.
        overlay.AddComponent(new Image { Color = new Color(0.04f, 0.06f, 0.08f, 1f) });
        UiKit.Rect(overlay).Stretch();
        var o = overlay.Transform;
        // This button hangs on the page and not on the overlay, otherwise it would be hidden
        // together with the lists it has to open.
        var (open, _) = MenuKit.button("FollowsButton", t, MenuKit.TopLeft, new Vector2(370, 20), new Vector2(170, 56), UiKit.Neutral, "menu.profile.follows",
            () => panel.navigationButtonTap(1), 24);
        var (back, _) = MenuKit.button("FollowsBackButton", o, MenuKit.TopLeft, new Vector2(24, 20), new Vector2(150, 56), UiKit.Inset, "menu.title.back",
            () => panel.navigationButtonTap(0), 24);
        // Position 0 belongs to the way back and position 1 to the open lists, here and in taps,
        // matching the numbers the two click handlers pass to navigationButtonTap. Keep the three
        // in step when adding a tab.
        panel.navigationButtons = [back.GetComponent<Image>(), open.GetComponent<Image>()];
        panel.taps = [null, overlay];
        (panel.notificationsTxt, panel.notificationsBtn) = toggle(o, "Notifications", "menu.profile.follow_notices", new Vector2(-420, 20), panel.toggleNotifications);
        (panel.publicProfileTxt, panel.publicProfileBtn) = toggle(o, "PublicProfile", "menu.profile.public_profile", new Vector2(-24, 20), panel.togglePublicProfile);
        (panel.followersList, panel.stats_followers) = list(o, "Followers", "menu.playerinfo.followers", 40);
        (panel.followingList, panel.stats_following) = list(o, "Following", "menu.playerinfo.following", 660);
        // The lists start hidden. Code that looks for the panel therefore has to include inactive
        // objects in its search, as RefreshPlayerProfile does.
        overlay.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Returns the button's caption and image so that the panel can change both later; until then
    /// the switch reads "on" in the Ok colour. The caption's offset of -130 is the button's width
    /// of 110 plus a gap of 20, and 8 centres its height of 40 on the button's 56.
    /// </summary>
    private static (Label, Image) toggle(Transform parent, string name, string key, Vector2 at, Action onClick)
    {
        MenuKit.text(name + "Caption", parent, key, 20, MenuKit.TopRight, at + new Vector2(-130, 8), new Vector2(240, 40), UiKit.Muted, align: TextAlign.Right);
        var (button, caption) = MenuKit.button(name + "Button", parent, MenuKit.TopRight, at, new Vector2(110, 56), UiKit.Ok, "menu.profile.on", onClick, 20);
        return (caption, button.GetComponent<Image>()!);
    }

    /// <summary>
    /// Builds one column, 580 wide, from x: the followers cover 40 to 620 and the following 660 to
    /// 1240. The count starts at x + 420 and is 160 wide, so it ends flush with the list's right
    /// edge.
    /// </summary>
    private static (QvScrollerPlayersRows, Label) list(Transform parent, string name, string key, float x)
    {
        MenuKit.text(name + "Heading", parent, key, 28, MenuKit.TopLeft, new Vector2(x, 100), new Vector2(400, 44), UiKit.Gold, bold: true, align: TextAlign.Left);
        var count = MenuKit.text(name + "Count", parent, "", 28, MenuKit.TopLeft, new Vector2(x + 420, 100), new Vector2(160, 44), UiKit.Gold, bold: true,
            align: TextAlign.Right);
        var view = UiKit.Node(name + "List", parent);
        view.AddComponent(new Image { Color = UiKit.Inset });
        UiKit.Rect(view).Place(MenuKit.TopLeft, new Vector2(x, 150), new Vector2(580, 540), Vector2.Zero);
        var content = UiKit.Node("Content", view.Transform);
        // The scroll view and the rows component share this rect, which starts at the size of the
        // visible area.
        var rect = UiKit.Rect(content).Place(Vector2.Zero, Vector2.Zero, new Vector2(580, 540), Vector2.Zero);
        view.AddComponent(new ScrollView { Content = rect });
        var rows = view.AddComponent(new QvScrollerPlayersRows { content = rect });
        // The popup covers the wait for the server. The reply comes back as a player info package,
        // which RefreshPlayerProfile's listener hands to OnlineMapSection.
        rows.onMoreInfo = id =>
        {
            Popups.ui.showStatusPopup(UiText.get("menu.profile.loading_player_info"));
            Velkas.Lobby.OnlineClient.current?.addToWriteBuffer(Velkas.Net.ClientPackages.GET_PLAYER_INFO(id), true);
        };
        return (rows, count);
    }

    /// <summary>Asks the web service for the player's conversations; its reply opens their list.</summary>
    public static void ShowOfflineMessagesPanel()
    {
        // Without a running application or its web manager the method returns before the popup
        // appears, as no request could follow it.
        if (!VelkasApplication.exists || VelkasApplication.instance.httpManager is not { } http) return;
        // Shown before sending, so that the failure branch on the next line has a popup to take
        // down: a send that returns false dismisses it at once.
        Popups.ui.showStatusPopup(UiText.get("generic.popup.status_loading"));
        if (!http.GetRequest<Velkas.Net.HttpOfflineChatPeersRequest>(Velkas.Net.HttpManager.OFFLINE_CHAT_PEERS).send()) Popups.ui.dismissStatusPopup();
    }

    /// <summary>The way from the table map to the profile page.</summary>
    public static Button profileButton(Transform map, Action<string> send) =>
        MenuKit.button("ProfileButton", map, MenuKit.TopLeft, new Vector2(190, 20), new Vector2(170, 56), UiKit.Neutral, "menu.profile.title",
            () => send(PROFILE), 24).button;
}

/// <summary>Shows its target only while the player's coins cannot pay the cheapest seat: the way to more coins.</summary>
public class ShowWhenOutOfCoins : Component
{
    public GameObject? target;

    /// <summary>
    /// Sets the target at once on enabling, so it does not wait for the first update in a stale
    /// state.
    /// </summary>
    protected override void OnEnable() => Update();

    protected override void Update()
    {
        // The comparison is strict: coins equal to the price hide the target. Because this is
        // repeated on each update, a SetActive on the target from elsewhere does not last. The
        // liveness check is needed beside the null check, as a reference can outlast its destroyed
        // object.
        if (target is not null && EngineObject.IsAlive(target))
            target.SetActive(DataLoader.player.online.GetCoins() < OnlineMapSection.priceOf(1));
    }
}
