/*
 * Builds three online screens in code: the login choice, the connection checklist and the table
 * map. Each builder returns the root of its screen and stores in the shared OnlineViews the
 * objects that tasks later switch, fill or lock, so those fields are of use only after their
 * builder has run. Most clicks leave through the send callback as values for the menu graph, while
 * the shop buttons and page arrows act directly. The map makes one card per entry of Pages, and
 * the index in that table serves as page number for position, links, dots and the values sent.
 */
using System.Globalization;
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>What the online sections' tasks drive: the login buttons, the checklist rows and the table map.</summary>
public sealed class OnlineViews
{
    /// <summary>
    /// Filled by loginOptions with whole button objects, since the login task switches objects on
    /// and off and looks up the Button component itself.
    /// </summary>
    public GameObject? basicButton, platformButton, facebookButton, signinAppleButton;
    public ConnectionChecklistItem[] checkList = [];
    public GameObject? retryButton;
    public QvScroller? scroller;
    public Transform? barsPanel;
    /// <summary>
    /// weekendCountdown belongs to the auction table. The balances stay blank until the map's task
    /// writes them.
    /// </summary>
    public Label? weekendCountdown, coins, diamonds;
    /// <summary>The weekend tables' countdown on their other pages, and their play buttons.</summary>
    public Label? weekendCountdown2, weekendCountdown3;
    /// <summary>
    /// Only the play buttons of the three weekend tables are kept, because the map's task locks
    /// them while those tables are closed; the other play buttons are left as built.
    /// </summary>
    public Button? auctionButton, x30Button, x286Button;
    public MatchmakingView? waitingRoom;
}

/// <summary>The online sections of the menu scene: the login choice, the connection checklist and the table map.</summary>
public static class OnlineScreens
{
    public static readonly Color Tick = Color.FromHex("#43A047"), Cross = Color.FromHex("#E53935"), Waiting = Color.FromHex("#5C6B7D");

    /// <summary>One lobby page per kind of table, in page order: heading, dice, turns (true) or auction, buy-in.</summary>
    public static readonly (string heading, int dice, bool turns, ushort buyin)[] Pages =
    [
        ("menu.playonline.menu_withcode.heading", 5, true, 0),
        ("menu.playonline.menu_tablegems.heading", 5, true, 13),
        ("menu.playonline.menu_tablebasic.heading", 5, true, 1),
        ("menu.playonline.menu_tournament.heading", 5, true, 8),
        ("menu.playonline.menu_3dice.heading", 3, true, 5),
        ("menu.playonline.menu_points.heading", 5, true, 3),
        ("menu.playonline.menu_5dice.heading", 5, true, 30),
        ("menu.playonline.menu_premium_table.heading", 5, true, 43),
        ("menu.playonline.menu_auction.heading", 5, false, 90),
        ("menu.playonline.menu_millionaires_table.heading", 5, true, 286),
    ];

    /// <summary>
    /// Place of the auction row in Pages, counted from 0. It picks that card's accent colour, so
    /// reordering the rows means changing this number as well.
    /// </summary>
    public const int WEEKEND_PAGE = 8;
    /// <summary>
    /// These must match the buy-ins in Pages: by them a card gets its countdown, and its labels and
    /// play button find their fields in OnlineViews.
    /// </summary>
    public const ushort WEEKEND_FIVE_DICE_BUYIN = 30, WEEKEND_AUCTION_BUYIN = 90, MILLIONAIRES_BUYIN = 286;

    /// <summary>The tables that open only at the weekend, with the auction table.</summary>
    public static bool isWeekendTable(ushort buyin) => buyin is WEEKEND_FIVE_DICE_BUYIN or WEEKEND_AUCTION_BUYIN or MILLIONAIRES_BUYIN;
    public const float PAGE_WIDTH = 380, PAGE_HEIGHT = 430;

    public static GameObject loginOptions(Transform canvas, OnlineViews views, Action<string> send)
    {
        var root = MenuKit.section(canvas, "OnlineOptions");
        var t = root.Transform;
        MenuKit.backButton(t, send);
        MenuKit.text("Heading", t, "menu.online.title", 48, MenuKit.Top, new Vector2(0, 96), new Vector2(800, 60), UiKit.Gold, bold: true);
        MenuKit.text("Choose", t, "menu.online.choose_login", 26, MenuKit.Top, new Vector2(0, 162), new Vector2(800, 36), UiKit.Text);
        views.basicButton = MenuKit.button("GuestLogin", t, MenuKit.Top, new Vector2(0, 224), new Vector2(440, 84), UiKit.Ok,
            "menu.online.login_guest", () => send(MainMenuGraph.LOGIN_BASIC), 32).button.GameObject;
        views.facebookButton = MenuKit.button("FacebookLogin", t, MenuKit.Top, new Vector2(-115, 330), new Vector2(210, 62), Color.FromHex("#3B5998"),
            "menu.connectiontype.facebook_logintype", () => send(MainMenuGraph.LOGIN_FACEBOOK), 24).button.GameObject;
        var (platform, googleCaption) = MenuKit.button("PlatformLogin", t, MenuKit.Top, new Vector2(115, 330), new Vector2(210, 62), UiKit.Neutral,
            "menu.connectiontype.platform_logintype_google", () => send(MainMenuGraph.LOGIN_PLATFORM), 24);
        // the platform's own game services name the button; this build is the Android one
        var gameCenterCaption = MenuKit.text("GameCenterCaption", platform.Transform, "menu.connectiontype.platform_logintype_apple", 24, MenuKit.Middle,
            Vector2.Zero, new Vector2(198, 50), UiKit.Text, bold: true);
        // googleCaption is the button's own caption and gameCenterCaption a second one laid over
        // the same button; the component receives both, one for each platform.
        platform.GameObject.AddComponent(new SetupPlatformButtons { iosText = gameCenterCaption.GameObject, androidText = googleCaption.GameObject });
        views.platformButton = platform.GameObject;
        // the Apple row is the button's grandparent, as the login task expects
        var appleRow = UiKit.Node("AppleRow", t);
        UiKit.Rect(appleRow).Place(MenuKit.Top, new Vector2(0, 410), new Vector2(440, 62));
        var appleGroup = UiKit.Node("AppleGroup", appleRow.Transform);
        // The chain is button, AppleGroup, AppleRow. Switching the row off hides the whole Apple
        // login; without the group in between, the button's grandparent would be the section's
        // root, and the login task would hide the entire screen.
        UiKit.Rect(appleGroup).Stretch();
        views.signinAppleButton = MenuKit.button("AppleLogin", appleGroup.Transform, MenuKit.Middle, Vector2.Zero, new Vector2(440, 62), Color.Black,
            "", () => send(MainMenuGraph.LOGIN_APPLE), 24).button.GameObject;
        // Starts at 420, within the space of the Apple row, which is placed at 410 and 62 high.
        // The two do not collide as long as the login task keeps that row hidden.
        MenuKit.text("LoginNote", t, "menu.online.login_note", 21, MenuKit.Top, new Vector2(0, 420), new Vector2(760, 64), UiKit.Muted);
        return root;
    }

    public static GameObject checklist(Transform canvas, OnlineViews views, Action<string> send)
    {
        var root = MenuKit.section(canvas, "OnlineCheckList");
        var t = root.Transform;
        MenuKit.backButton(t, send);
        MenuKit.text("Heading", t, "menu.online.checklist_title", 48, MenuKit.Top, new Vector2(0, 70), new Vector2(800, 60), UiKit.Gold, bold: true);
        var card = MenuKit.panel("Checklist", t, MenuKit.Top, new Vector2(0, 150), new Vector2(760, 420), MenuArt.Panel, 18);
        // The last row starts at 22 + 4 * 78 = 334 and ends at 402, inside the card's height of
        // 420. A sixth would end at 480, so more rows need a taller card.
        var items = new ConnectionChecklistItem[5];
        for (var i = 0; i < items.Length; i++) items[i] = row(card.Transform, i);
        views.checkList = items;
        var (retry, _) = MenuKit.button("RetryButton", t, MenuKit.Top, new Vector2(0, 598), new Vector2(300, 68), UiKit.Ok, "menu.online.retry",
            () => send(ConnectToServer.RETRY), 28);
        // Built hidden; the reference kept in views lets a task bring the button up when there is
        // something to retry.
        retry.GameObject.SetActive(false);
        views.retryButton = retry.GameObject;
        return root;
    }

    private static ConnectionChecklistItem row(Transform card, int index)
    {
        var go = UiKit.Node("Row" + index.ToString(CultureInfo.InvariantCulture), card);
        UiKit.Rect(go).Place(MenuKit.Top, new Vector2(0, 22 + index * 78), new Vector2(720, 68));
        go.AddComponent(new Image { Texture = MenuArt.rounded(720, 68, 14), Color = new Color(1, 1, 1, 0.05f), RaycastTarget = false });
        // A die without pips serves as a plain image here, its texture replaced by the mark's. The
        // three marks of a row lie on the same spot, so the row reads properly only with one of
        // them showing; ConnectionChecklistItem gets all three for that.
        GameObject mark(string name, Texture texture, Color color)
        {
            var m = MenuKit.die(name, go.Transform, 0, new Vector2(0, 0.5f), new Vector2(14, 0), 44, color);
            m.Texture = texture;
            m.RaycastTarget = false;
            return m.GameObject;
        }
        var pending = mark("Pending", MenuArt.ring, Waiting);
        var success = mark("Tick", MenuArt.tick, Tick);
        var fail = mark("Cross", MenuArt.cross, Cross);
        var caption = MenuKit.text("Caption", go.Transform, "", 25, new Vector2(0, 0.5f), new Vector2(74, 0), new Vector2(630, 60), UiKit.Text,
            align: TextAlign.Left);
        return go.AddComponent(new ConnectionChecklistItem { caption = caption, success = success, fail = fail, pending = pending });
    }

    public static GameObject tableMap(Transform canvas, OnlineViews views, Action<string> send)
    {
        var root = MenuKit.section(canvas, "OnlineMenu");
        var t = root.Transform;
        MenuKit.backButton(t, send);
        MenuKit.text("Heading", t, "menu.online.tables_title", 44, MenuKit.Top, new Vector2(0, 22), new Vector2(700, 56), UiKit.Gold, bold: true);
        MenuKit.text("MapHint", t, "menu.online.map_hint", 19, MenuKit.Top, new Vector2(0, 80), new Vector2(760, 26), UiKit.Muted);
        views.coins = balanceChip(t, "Coins", new Vector2(-24, 20), 5);
        views.diamonds = balanceChip(t, "Diamonds", new Vector2(-24, 84), 6);
        // the shop and the dice-costume shop, at the bottom left
        MenuKit.button("ShopButton", t, MenuKit.BottomLeft, new Vector2(24, -72), new Vector2(150, 56), UiKit.Ok, "menu.shop.title",
            () => Velkas.App.VelkasApplication.instance.showShopPopup(true), 22);
        // Declared ahead of the button because the click handler captures the variable, not its
        // value; the shop is built near the end of the method. A click shows a hidden shop and
        // hides a shown one.
        QvScrollerDiceShop? diceShop = null;
        MenuKit.button("DiceShopButton", t, MenuKit.BottomLeft, new Vector2(186, -72), new Vector2(150, 56), UiKit.Neutral, "online.diceshop.open",
            () => diceShop?.GameObject.SetActive(!diceShop.GameObject.ActiveSelf), 22);

        // a see-through area catches the drags of the pages
        var area = UiKit.Node("TablePages", t);
        area.AddComponent(new Image { Color = new Color(0, 0, 0, 0.01f) });
        UiKit.Rect(area).Place(MenuKit.Middle, new Vector2(0, 10), new Vector2(1280, PAGE_HEIGHT + 20));
        QvScrollableItem? next = null;
        var pages = new QvScrollableItem[Pages.Length];
        // Runs backwards so that each card can be linked to the one after it, which already
        // exists: page 9 gets no next item, page 8 gets page 9, and so on down to page 0, where
        // the chain starts.
        for (var i = Pages.Length - 1; i >= 0; i--)
        {
            pages[i] = page(area.Transform, i, views, send);
            pages[i].nextItem = next;
            next = pages[i];
        }
        var dots = new GameObject?[Pages.Length];
        var dotRow = UiKit.Node("PageDots", t);
        UiKit.Rect(dotRow).Place(MenuKit.Bottom, new Vector2(0, -84), new Vector2(Pages.Length * 28, 20));
        for (var i = 0; i < Pages.Length; i++)
        {
            // Each page has a muted disc that stays visible and a gold one on top that starts
            // hidden. Only the gold one goes into dots, so switching it marks the page without
            // moving anything.
            var dot = MenuKit.die("Dot" + i, dotRow.Transform, 0, new Vector2(0, 0.5f), new Vector2(i * 28 + 4, 0), 16, UiKit.Muted);
            dot.Texture = UiArt.disc;
            var lit = MenuKit.die("Lit", dot.Transform, 0, MenuKit.Middle, Vector2.Zero, 16, UiKit.Gold);
            lit.Texture = UiArt.disc;
            lit.GameObject.SetActive(false);
            dots[i] = lit.GameObject;
        }
        // Needs just the first card, as the others hang on it through nextItem. The dots must be
        // in the same order as the pages, since both go by the index in Pages.
        var scroller = area.AddComponent(new QvScroller { first = pages[0], selects = dots });
        views.scroller = scroller;
        // the arrows sit in the gaps beside the middle page
        MenuKit.button("PreviousPage", t, MenuKit.Middle, new Vector2(-QvScroller.PAGE_DIST / 2, 10), new Vector2(48, 96), UiKit.Gold,
            "menu.online.previous_page", () => scroller.goToPage((int)scroller.currentIndex - 1), 36).caption.Color = MenuArt.FeltDark;
        // Neither arrow checks the ends: on page 0 the previous one asks for page -1, and on page
        // 9 this one asks for page 10, so goToPage has to cope with numbers outside the table.
        MenuKit.button("NextPage", t, MenuKit.Middle, new Vector2(QvScroller.PAGE_DIST / 2, 10), new Vector2(48, 96), UiKit.Gold,
            "menu.online.next_page", () => scroller.goToPage((int)scroller.currentIndex + 1), 36).caption.Color = MenuArt.FeltDark;
        // The close callback also goes through the captured variable, which is set once build
        // returns. The shop starts hidden and waits for its button.
        diceShop = QvScrollerDiceShop.build(t, () => diceShop?.GameObject.SetActive(false));
        diceShop.GameObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// The name does more than label the node: "Diamonds" selects the blue icon and the diamonds
    /// caption, and any other name gets the look of the coins. The returned label is the amount,
    /// left blank for the map's task.
    /// </summary>
    private static Label balanceChip(Transform parent, string name, Vector2 position, int pips)
    {
        var chip = MenuKit.panel(name, parent, MenuKit.TopRight, position, new Vector2(230, 54), MenuArt.Panel, 16);
        MenuKit.die("Icon", chip.Transform, pips, new Vector2(0, 0.5f), new Vector2(10, 0), 34,
            name == "Diamonds" ? Color.FromHex("#7FDBFF") : Color.White);
        MenuKit.text("Label", chip.Transform, name == "Diamonds" ? "menu.online.diamonds" : "menu.online.coins", 15, new Vector2(0, 0),
            new Vector2(52, 2), new Vector2(170, 20), UiKit.Muted, align: TextAlign.Left);
        return MenuKit.text("Amount", chip.Transform, "", 23, new Vector2(0, 1), new Vector2(52, -4), new Vector2(170, 30), UiKit.Gold, bold: true,
            align: TextAlign.Left);
    }

    /// <summary>
    /// The click handlers below capture index, a parameter of its own for each call, so every card
    /// keeps sending its own page number after the building loop has moved on.
    /// </summary>
    private static QvScrollableItem page(Transform area, int index, OnlineViews views, Action<string> send)
    {
        var (heading, dice, turns, buyin) = Pages[index];
        var card = MenuKit.panel("Page" + index.ToString(CultureInfo.InvariantCulture), area, MenuKit.Middle,
            new Vector2(index * QvScroller.PAGE_DIST, 0), new Vector2(PAGE_WIDTH, PAGE_HEIGHT), MenuArt.Panel, 22);
        // The card and its decorations let the pointer through, so a drag that begins on them
        // reaches the area behind, which moves the pages.
        card.RaycastTarget = false;
        var t = card.Transform;
        // The first matching case wins: the private page, the diamond table, the auction page,
        // then all others. The weekend tables of buy-in 30 and 286 fall in the last group and look
        // like ordinary ones.
        var accent = index == 0 ? Color.FromHex("#6A4C93") : buyin == 13 ? Color.FromHex("#1E88E5") : index == WEEKEND_PAGE ? UiKit.Cancel : UiKit.Ok;
        MenuKit.panel("Band", t, MenuKit.Top, Vector2.Zero, new Vector2(PAGE_WIDTH, 14), accent, 7).RaycastTarget = false;
        MenuKit.text("Heading", t, heading, 32, MenuKit.Top, new Vector2(0, 30), new Vector2(PAGE_WIDTH - 30, 44), UiKit.Gold, bold: true);
        // Even positions show 1 and odd ones 6 - d, so five dice read 1, 5, 1, 3, 1 and three read
        // 1, 5, 1. Subtracting half of dice - 1 centres the row: five dice stand at -104, -52, 0,
        // 52 and 104, three at -52, 0 and 52.
        for (var d = 0; d < dice; d++)
            MenuKit.die("Die" + d, t, d % 2 == 0 ? 1 : 6 - d, MenuKit.Top, new Vector2((d - (dice - 1) / 2f) * 52, 92), 44).RaycastTarget = false;
        var mode = MenuKit.text("Mode", t, "", 21, MenuKit.Top, new Vector2(0, 150), new Vector2(PAGE_WIDTH - 30, 30), UiKit.Text);
        mode.Text = string.Format(CultureInfo.InvariantCulture, MenuKit.T(turns ? "menu.playonline.dice_turns" : "menu.playonline.dice_auction"), dice);
        var entry = MenuKit.text("Entry", t, "", 23, MenuKit.Top, new Vector2(0, 186), new Vector2(PAGE_WIDTH - 30, 32), UiKit.Text, bold: true);
        // The diamond table has a fixed price, shown as 15,000. Coin prices come from
        // CreateGameRoom.priceOf, which also takes the number of dice, whereas joining a friend's
        // table uses OnlineMapSection.priceOf; a change of prices concerns both.
        entry.Text = index == 0
            ? MenuKit.T("menu.playonline.private_desc")
            : buyin == OnlineMapSection.DIAMOND_TABLE
                ? string.Format(CultureInfo.GetCultureInfo("en-US"), MenuKit.T("menu.playonline.entry_diamonds"), OnlineMapSection.DIAMOND_TABLE_PRICE.ToString("N0", CultureInfo.GetCultureInfo("en-US")))
                : string.Format(CultureInfo.GetCultureInfo("en-US"), MenuKit.T("menu.playonline.entry_coins"), CreateGameRoom.priceOf(dice, buyin).ToString("N0", CultureInfo.GetCultureInfo("en-US")));
        if (index == 0)
        {
            // a private table: open one for friends, or join a friend's by its code
            MenuKit.button("WithFriendsButton", t, MenuKit.Top, new Vector2(0, 262), new Vector2(300, 60), UiKit.Ok, "menu.playonline.with_friends",
                () => send(MainMenuGraph.PLAY_WITH_FRIENDS), 24);
            MenuKit.button("JoinByCodeButton", t, MenuKit.Top, new Vector2(0, 336), new Vector2(300, 60), UiKit.Neutral, "menu.playonline.join_by_code",
                () => send(MainMenuGraph.JOIN_BY_CODE), 24);
            // The private page ends here: it has no player count, hence the null, and none of the
            // countdown, play and tables controls that follow.
            return card.GameObject.AddComponent(new QvScrollableItem { players = null, _dist = QvScroller.PAGE_DIST });
        }
        MenuKit.text("PlayersCaption", t, "menu.playonline.players_at_tables", 19, MenuKit.Top, new Vector2(0, 226), new Vector2(PAGE_WIDTH - 30, 26), UiKit.Muted);
        var players = MenuKit.text("Players", t, "", 36, MenuKit.Top, new Vector2(0, 250), new Vector2(PAGE_WIDTH - 30, 46), UiKit.Text, bold: true);
        // Placeholder until an availability reply for this page's mode and buy-in brings real
        // numbers.
        players.Text = QvScroller.NO_PLAYERS_TEXT;
        if (isWeekendTable(buyin))
        {
            MenuKit.text("WeekendCaption", t, "menu.playonline.weekend_table", 17, MenuKit.Top, new Vector2(-60, 302), new Vector2(200, 24), UiKit.Muted,
                align: TextAlign.Right);
            var countdown = MenuKit.text("Countdown", t, "", 22, MenuKit.Top, new Vector2(100, 300), new Vector2(150, 28), UiKit.Text, bold: true,
                align: TextAlign.Left);
            // The last branch stands for buy-in 286, the only one left of those isWeekendTable
            // accepts. A fourth weekend table would land there too and take over
            // weekendCountdown3, so it needs a branch and a field of its own.
            if (buyin == WEEKEND_AUCTION_BUYIN) views.weekendCountdown = countdown;
            else if (buyin == WEEKEND_FIVE_DICE_BUYIN) views.weekendCountdown2 = countdown;
            else views.weekendCountdown3 = countdown;
        }
        var (play, _) = MenuKit.button("PlayButton", t, MenuKit.Top, new Vector2(-70, 340), new Vector2(200, 60), UiKit.Ok, "menu.playonline.play",
            () => send(MainMenuGraph.playTable(index)), 26);
        // No reference to this button is kept, so the weekend countdown does not lock it: the
        // table list can be opened while the play button is off.
        MenuKit.button("TablesButton", t, MenuKit.Top, new Vector2(110, 340), new Vector2(140, 60), UiKit.Neutral, "menu.playonline.tables",
            () => send(MainMenuGraph.browseTables(index)), 22);
        // Unlike the countdown above, this is reached by ordinary tables as well, so 286 is tested
        // by name; a plain else would overwrite x30Button's neighbour with the button of any other
        // table.
        if (buyin == WEEKEND_AUCTION_BUYIN) views.auctionButton = play;
        else if (buyin == WEEKEND_FIVE_DICE_BUYIN) views.x30Button = play;
        else if (buyin == MILLIONAIRES_BUYIN) views.x286Button = play;
        return card.GameObject.AddComponent(new QvScrollableItem { players = players, _dist = QvScroller.PAGE_DIST });
    }
}
