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
    public GameObject? root;
    public PopupPlayerSlot? slot;
    public Label? nickname;
    public Label? coins, diamonds, experience, dice, gamesWon, gamesCompleted, knockouts, likes;
    public Button? historyButton, websiteButton, supportButton, communityButton, inviteButton, getCoinsButton;
    public AvatarEditClick? avatarEdit;
}

/// <summary>The player's own profile page of the online menu: the statistics and the account's links.</summary>
public static class ProfileScreen
{
    // actions carried by "Application" events
    public const string PROFILE = "profile", HISTORY = "history", WEBSITE = "website", SUPPORT = "support", COMMUNITY = "community",
        INVITE = "invite", GET_COINS = "get_coins", LOGOUT = "logout";

    public static readonly Color LinkColor = UiKit.Neutral, BusyColor = UiKit.Inset;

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
        views.nickname.RichText = false;
        views.slot.nameLabel = views.nickname;
        var row = 0;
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
        MenuKit.text("CrownWins", views.gamesWon.Transform, "", 22, new Vector2(1, 0.5f), new Vector2(50, 0), new Vector2(40, 30), UiKit.Gold, bold: true,
            align: TextAlign.Right);
        MenuKit.text("CrownWinsCaption", views.gamesWon.Transform, "menu.profile.crown_wins", 18, new Vector2(1, 0.5f), new Vector2(150, 0),
            new Vector2(95, 30), UiKit.Muted, align: TextAlign.Left);
        views.gamesCompleted = stat("GamesCompleted", "menu.profile.games_completed");
        views.knockouts = stat("Knockouts", "menu.profile.knockouts");
        views.likes = stat("Likes", "menu.profile.likes");
        views.getCoinsButton = MenuKit.button("GetCoinsButton", c, MenuKit.TopLeft, new Vector2(620, 146), new Vector2(120, 44), UiKit.Ok,
            "menu.profile.get_coins", () => send(GET_COINS), 18).button;
        card.GameObject.AddComponent(new ShowWhenOutOfCoins { target = views.getCoinsButton.GameObject });
        views.avatarEdit = AvatarEditClick.add(c, views.slot);

        // the account's links
        var links = MenuKit.panel("LinksCard", t, MenuKit.TopRight, new Vector2(-60, 100), new Vector2(380, 560), MenuArt.Panel, 22);
        var l = links.Transform;
        MenuKit.text("LinksHeading", l, "menu.profile.account", 28, MenuKit.Top, new Vector2(0, 24), new Vector2(340, 40), UiKit.Gold, bold: true);
        var index = 0;
        Button link(string name, string key, string action) =>
            MenuKit.button(name, l, MenuKit.Top, new Vector2(0, 80 + index++ * 78), new Vector2(320, 68), LinkColor, key, () => send(action), 24).button;
        views.historyButton = link("HistoryButton", "menu.profile.account_history", HISTORY);
        views.websiteButton = link("WebsiteButton", "menu.profile.website", WEBSITE);
        views.supportButton = link("SupportButton", "menu.profile.support", SUPPORT);
        views.communityButton = link("CommunityButton", "menu.profile.community", COMMUNITY);
        views.inviteButton = link("InviteButton", "generic.buttons.facebook_invite", INVITE);
        link("LogoutButton", "menu.profile.logout", LOGOUT);
        return root;
    }

    /// <summary>Asks the web service for the player's conversations; its reply opens their list.</summary>
    public static void ShowOfflineMessagesPanel()
    {
        if (!VelkasApplication.exists || VelkasApplication.instance.httpManager is not { } http) return;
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

    protected override void OnEnable() => Update();

    protected override void Update()
    {
        if (target is not null && EngineObject.IsAlive(target))
            target.SetActive(DataLoader.player.online.GetCoins() < OnlineMapSection.priceOf(1));
    }
}
