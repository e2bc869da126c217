/*
 * Fetches ranked player lists from the game server, or takes copies held by the application, and
 * shows them in a fixed set of ten rows. A button or a search leads to load or request, which
 * blanks the rows, registers a listener and sends the packages. The reply comes back through
 * responseLeaderboard to showLeaderboard, while a held copy goes to showLeaderboard directly. The
 * loading flag ties this together: Update counts the time-out only while it is set, and a reply is
 * dropped once it is cleared. Both a filled list and a time-out end in terminate.
 */
using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Net;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>One row of a leaderboard: the place, the player and the score; a tap asks for the player's card.</summary>
public class LeaderboardRowView : Component
{
    public static readonly Color white = Color.FromHex("#FFFFFF"), yellow = Color.FromHex("#EEF970");
    public const string NONE = "- - -";

    /// <summary>
    /// Set once by build to the row's place on the screen, from 0; the rank shown comes from the
    /// reply instead.
    /// </summary>
    public int index;
    public Label? position, nickname, xp;
    public Image? fillColour;
    public Button? button;
    /// <summary>
    /// The player shown in the row; empty while the row holds only dashes, which makes a tap do
    /// nothing.
    /// </summary>
    public string id = "";
    /// <summary>
    /// Set once the tap handler is attached. clear runs for each request and each filled row, so
    /// without this flag the handlers would pile up and one tap would send several requests.
    /// </summary>
    private bool bound;

    /// <summary>
    /// A replaceable delegate that looks up the current client at the moment of the tap; with no
    /// client the package is dropped.
    /// </summary>
    public Action<byte[]> send = package => OnlineClient.current?.addToWriteBuffer(package, true);

    public void clear()
    {
        UiKit.setText(position, NONE);
        UiKit.setText(nickname, " " + NONE);
        UiKit.setText(xp, NONE);
        id = "";
        setColorBasedOnIndex();
        if (bound) return;
        bound = true;
        // A button assigned beforehand, as build does, is kept; the search through the children
        // serves only rows that have none.
        button ??= GameObject.GetComponentInChildren<Button>(true);
        button?.OnClick.AddListener(onPlayerInfo);
    }

    public void setColorBasedOnIndex() => paint(white);

    public void setColorHighlight() => paint(yellow);

    private void paint(Color c)
    {
        if (position is not null) position.Color = c;
        if (nickname is not null) nickname.Color = c;
        if (xp is not null) xp.Color = c;
    }

    public void onPlayerInfo()
    {
        if (id.Length == 0) return;
        Popups.ui.showStatusPopup(UiText.get("menu.profile.loading_player_info"));
        send(ClientPackages.GET_PLAYER_INFO(id));
        Log.Info("Get player info: " + id);
    }
}

/// <summary>
/// The leaderboards: the best players, the player's own neighbourhood and the nickname search, by experience,
/// tournament wins or coins. It asks the game server for the list chosen (or shows the copy kept) and fills its rows.
/// </summary>
public class LeaderboardPanelView : Component
{
    /// <summary>
    /// The values are kind plus list: kinds start at 0, 3 and 6, and within each kind 0 is the best
    /// players, 1 the player's own position and 2 the friends. The buttons compute them
    /// (tournaments 3 + 1 = 4, the own position) and the same byte is sent to the server, so
    /// renumbering breaks both.
    /// </summary>
    public const byte GROUP_TYPE_TOP_PLAYERS = 0, GROUP_TYPE_MY_POSITION = 1, GROUP_TYPE_MY_FRIENDS = 2, GROUP_TYPE_TOP_PLAYERS_TOURNAMENT = 3,
        GROUP_TYPE_MY_POSITION_TOURNAMENT = 4, GROUP_TYPE_MY_FRIENDS_TOURNAMENT = 5, GROUP_TYPE_TOP_PLAYERS_MILLIONAIRES = 6,
        GROUP_TYPE_MY_POSITION_MILLIONAIRES = 7, GROUP_TYPE_MY_FRIENDS_MILLIONAIRES = 8;

    /// <summary>The experience a player needs for any list but the best players'.</summary>
    public const double EXPERIENCE_NEEDED = 950;
    public const int ROWS = 10;
    /// <summary>
    /// Rows are laid out 80 apart, and a request is given up after more than 10 seconds.
    /// </summary>
    public const float ROW_HEIGHT = 80, TIMEOUT_SECONDS = 10;

    public LeaderboardRowView[] rows = [];
    public ScrollView? scroller;
    public RectTransform? content;

    /// <summary>The last search, kept for the whole run.</summary>
    public static string SearchStr = "";

    /// <summary>
    /// The list chosen last. The reply is filed under this value and not under one read from the
    /// reply, so it has to be set before a request goes out.
    /// </summary>
    public byte groupType;
    public bool loading;
    public float elapsed;
    /// <summary>
    /// Where the filled list should stand, from 1 at the top downwards; showLeaderboard turns it
    /// round for the scroll view.
    /// </summary>
    public float scrollPosition = 1;

    /// <summary>
    /// Asked anew at each use, so the panel does not hold on to a client that has since been
    /// replaced.
    /// </summary>
    public Func<DrelTCPClient?> client = () => OnlineClient.current;
    public Func<string> ownId = () => DataLoader.player.platformID;
    /// <summary>
    /// Non-null exactly while the panel counts itself as registered for replies.
    /// </summary>
    private DrelVelkasListener? listener;

    /// <summary>The player's experience: coins earned and a sixtieth of the dice collected.</summary>
    public static double experience
    {
        get
        {
            var o = DataLoader.player.online;
            // The divisor is 60.0 so that fractions survive: 900 coins and 3000 dice give 900 + 50
            // = 950, which is just enough, as the checks refuse only values below
            // EXPERIENCE_NEEDED.
            return o.coins_earned + o.dice_collected / 60.0;
        }
    }

    /// <summary>
    /// Null where no application exists; the panel then works without kept copies and asks the
    /// server each time.
    /// </summary>
    private static VelkasApplication? app => VelkasApplication.exists ? VelkasApplication.instance : null;

    /// <summary>Loads list <paramref name="type"/>: the kept copy when there is one, else the server's answer.</summary>
    public void load(byte type)
    {
        groupType = type;
        // The best-player list of each kind is open to everyone. The other lists stop here with a
        // popup that names the missing experience, before anything is sent.
        if (type is not (GROUP_TYPE_TOP_PLAYERS or GROUP_TYPE_TOP_PLAYERS_TOURNAMENT or GROUP_TYPE_TOP_PLAYERS_MILLIONAIRES) && experience < EXPERIENCE_NEEDED)
        {
            Popups.ui.showInfoPopup(UiText.get("generic.popup.not_enough_xp_title"),
                UiText.get("generic.popup.not_enough_xp_desc", (EXPERIENCE_NEEDED - experience).ToString(CultureInfo.CurrentCulture)), null, "generic.buttons.ok");
            return;
        }
        // The two patterns are joined before the && applies, so both friends lists need the linked
        // account. GROUP_TYPE_MY_FRIENDS is absent because it carries the nickname search, which
        // does not depend on friends.
        if (type is GROUP_TYPE_MY_FRIENDS_TOURNAMENT or GROUP_TYPE_MY_FRIENDS_MILLIONAIRES && DataLoader.player.connectionType != PlayerConnectionType.FACEBOOK)
        {
            Popups.ui.showInfoPopup(UiText.get("generic.popup.not_available_title"), UiText.get("generic.popup.leaderboard_friends_only"), null, "generic.buttons.ok");
            return;
        }
        // showLeaderboard ends in terminate, so a kept copy also ends a request that is still
        // waiting.
        if (cached(type) is { } kept)
        {
            showLeaderboard(kept);
            return;
        }
        request(type);
    }

    private void request(byte type)
    {
        // Without a client nothing changes: the rows keep their content and no popup opens that
        // would have to be closed again.
        if (client() is not { } c) return;
        // Registered before anything is written, so that the reply finds its listener.
        listen(c);
        foreach (var row in rows) row.clear();
        Popups.ui.showStatusPopup(UiText.get("generic.popup.status_loading"));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Loading leaderboard type {0}...", type));
        // The list request carries only the type, so the search text travels in its own package,
        // ahead of the request that depends on it.
        if (type == GROUP_TYPE_MY_FRIENDS) c.addToWriteBuffer(ClientPackages.SEARCH_STR(SearchStr), true);
        c.addToWriteBuffer(ClientPackages.LEADERBOARD(type), true);
        // Opens the gate that responseLeaderboard and Update check. The clock restarts too, so a
        // second request gets the full ten seconds.
        loading = true;
        elapsed = 0;
    }

    /// <summary>The search popup, with the last search; a new text loads the search's list.</summary>
    public void search() => Popups.ui.showSearchPopup(SearchStr, onSearch, null);

    public void onSearch(string text)
    {
        text = PeerText.clean(text).Trim();
        // Compared after cleaning and trimming, so " Ann " after "Ann" sends nothing, and neither
        // does an empty text when no search was made before.
        if (text == SearchStr) return;
        SearchStr = text;
        groupType = GROUP_TYPE_MY_FRIENDS;
        if (experience < EXPERIENCE_NEEDED)
        {
            // With too little experience load stops at its own check, so this call only shows the
            // popup; the new text is kept in SearchStr all the same.
            load(GROUP_TYPE_MY_FRIENDS);
            return;
        }
        request(GROUP_TYPE_MY_FRIENDS);
    }

    private void listen(DrelTCPClient c)
    {
        // A second request made while the first is waiting reuses the listener; adding another
        // would handle one reply twice.
        if (listener is not null) return;
        listener = new DrelVelkasListener("GetLeaderboardAction");
        listener.setFunc(RequestFactory.PACKAGE_TYPE_LEADERBOARD, pack =>
        {
            if (pack is DrelLeaderboardDTO board) responseLeaderboard(board);
        });
        listener.setFunc(RequestFactory.PACKAGE_TYPE_NICKNAME, _ => { });
        c.addListener(listener);
    }

    private void unlisten()
    {
        if (listener is not null) client()?.removeListener(listener);
        // Cleared even when there is no client to remove it from, so that the next request
        // registers a fresh listener.
        listener = null;
    }

    protected override void OnDisable()
    {
        // Hiding the panel, as the back button does, abandons a waiting request; with loading
        // cleared, a late reply is ignored.
        unlisten();
        loading = false;
    }

    protected override void Update()
    {
        if (!loading) return;
        elapsed += Time.DeltaTime;
        // On a time-out the popup goes away without a message and the rows stay blanked by
        // request.
        if (elapsed > TIMEOUT_SECONDS) terminate();
    }

    private DrelLeaderboardDTO? cached(byte type)
    {
        // Null sends load on to the server. The search list is always null, since its content
        // depends on the text and not only on the type.
        if (app is not { } a) return null;
        return type switch
        {
            GROUP_TYPE_TOP_PLAYERS => a.topPlayersDTO,
            GROUP_TYPE_MY_POSITION => a.playerPositionDTO,
            GROUP_TYPE_MY_FRIENDS => null,
            GROUP_TYPE_TOP_PLAYERS_TOURNAMENT => a.topPlayersTournamentDTO,
            GROUP_TYPE_MY_POSITION_TOURNAMENT => a.playerPositionTournamentDTO,
            GROUP_TYPE_MY_FRIENDS_TOURNAMENT => a.friendsPositionTournamentDTO,
            GROUP_TYPE_TOP_PLAYERS_MILLIONAIRES => a.topPlayersMillionairesDTO,
            GROUP_TYPE_MY_POSITION_MILLIONAIRES => a.playerPositionMillionairesDTO,
            GROUP_TYPE_MY_FRIENDS_MILLIONAIRES => a.friendsPositionMillionairesDTO,
            _ => null,
        };
    }

    public void responseLeaderboard(DrelLeaderboardDTO record)
    {
        // Drops a reply that arrives after the time-out or after the panel was hidden.
        if (!loading) return;
        if (app is { } a)
        {
            switch (groupType)
            {
                case GROUP_TYPE_TOP_PLAYERS: a.topPlayersDTO = record; break;
                case GROUP_TYPE_MY_POSITION: a.playerPositionDTO = record; break;
                case GROUP_TYPE_TOP_PLAYERS_TOURNAMENT: a.topPlayersTournamentDTO = record; break;
                case GROUP_TYPE_MY_POSITION_TOURNAMENT: a.playerPositionTournamentDTO = record; break;
                case GROUP_TYPE_MY_FRIENDS_TOURNAMENT: a.friendsPositionTournamentDTO = record; break;
            }
        }
        // the blocked list comes in its own reply: a search answer never touches it
        showLeaderboard(record);
    }

    /// <summary>Fills the rows from a reply; the player's own row is highlighted and scrolled to.</summary>
    public void showLeaderboard(DrelLeaderboardDTO record)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Leaderboard DTO received. GroupType:{0}, total rows:{1}", groupType, record.rows.Length));
        scrollPosition = 1;
        for (int i = 0; i < rows.Length; i++)
        {
            var view = rows[i];
            if (i >= record.rows.Length)
            {
                // A short reply leaves the spare rows hidden; with 7 entries, rows 7 to 9 are
                // switched off.
                view.GameObject.SetActive(false);
                UiKit.setText(view.nickname, "");
                UiKit.setText(view.xp, "");
                continue;
            }
            var row = record.rows[i];
            // Resets what the previous list left in the row and makes sure that the tap handler is
            // attached before the new id is set.
            view.clear();
            view.GameObject.SetActive(true);
            view.id = row.id;
            // record.position is the zero-based rank of the first entry: with position 40, the row
            // at i = 2 shows "#43.".
            UiKit.setText(view.position, string.Format(CultureInfo.InvariantCulture, "#{0}.", i + record.position + 1));
            UiKit.setText(view.nickname, PeerText.cut(row.nickname, 25));
            UiKit.setText(view.xp, row.score.ToString("N0", CultureInfo.InvariantCulture));
            if (string.Equals(row.id, ownId(), StringComparison.Ordinal))
            {
                view.setColorHighlight();
                // The own row at i = 3 of 10 gives 1 - 0.3 = 0.7, which becomes 0.3 for the scroll
                // view. If the player is not listed, the value stays 1 and the list opens at its
                // top.
                scrollPosition = 1 - (float)i / rows.Length;
            }
            else
            {
                view.setColorBasedOnIndex();
            }
        }
        // Sized by the reply and not by the row views, so a short list does not scroll over empty
        // space: 7 entries give 7 * 80 + 48 = 608.
        if (content is not null) content.SizeDelta = new Vector2(content.SizeDelta.X, record.rows.Length * ROW_HEIGHT + 48);
        // 1 is the top of the list; the scroll view counts from the top as 0
        if (scroller is not null) scroller.VerticalPosition = 1 - scrollPosition;
        terminate();
    }

    private void terminate()
    {
        // Cleared together with the listener, so that neither the clock nor a late reply can act
        // on a finished request.
        loading = false;
        unlisten();
        Popups.ui.dismissStatusPopup();
    }

    // ---------------------------------------------------------------- the screen

    /// <summary>The leaderboards over the table map: the kinds, the three lists and the search.</summary>
    public static LeaderboardPanelView build(Transform canvas)
    {
        var root = UiKit.Node("Leaderboards", canvas);
        root.AddComponent(new Image { Color = new Color(0.04f, 0.06f, 0.08f, 0.96f) });
        UiKit.Rect(root).Stretch();
        // Only the screen is built here; the rows stay hidden until the caller or a button calls
        // load.
        var panel = root.AddComponent<LeaderboardPanelView>();
        var t = root.Transform;
        MenuKit.button("BackButton", t, MenuKit.TopLeft, new Vector2(24, 20), new Vector2(150, 56), UiKit.Inset, "menu.title.back",
            () => root.SetActive(false), 24);
        MenuKit.text("Heading", t, "menu.leaderboard.title", 44, MenuKit.Top, new Vector2(0, 22), new Vector2(700, 56), UiKit.Gold, bold: true);
        // Captured by the button handlers below, which share this one variable: the kind buttons
        // set it, and the two list buttons add 0 or 1 to it.
        var kind = 0;
        (string key, byte offset)[] kinds = [("menu.profile.experience", 0), ("menu.leaderboard.tournaments", 3), ("menu.online.coins", 6)];
        for (int k = 0; k < kinds.Length; k++)
        {
            // Declared inside the loop so that each handler keeps its own offset.
            var (key, offset) = kinds[k];
            MenuKit.button("Kind" + k, t, MenuKit.TopLeft, new Vector2(60, 120 + k * 70), new Vector2(230, 56), UiKit.Neutral, key, () =>
            {
                kind = offset;
                panel.load(offset);
            }, 22);
        }
        MenuKit.button("TopButton", t, MenuKit.TopLeft, new Vector2(60, 360), new Vector2(230, 56), UiKit.Ok, "menu.leaderboard.top",
            () => panel.load((byte)kind), 22);
        MenuKit.button("MineButton", t, MenuKit.TopLeft, new Vector2(60, 430), new Vector2(230, 56), UiKit.Ok, "menu.leaderboard.mine",
            () => panel.load((byte)(kind + 1)), 22);
        MenuKit.button("SearchButton", t, MenuKit.TopLeft, new Vector2(60, 500), new Vector2(230, 56), UiKit.Gold, "menu.search.title",
            panel.search, 22).caption.Color = MenuArt.FeltDark;

        var view = UiKit.Node("List", t);
        view.AddComponent(new Image { Color = UiKit.Inset });
        UiKit.Rect(view).Place(MenuKit.TopLeft, new Vector2(330, 110), new Vector2(880, 580), Vector2.Zero);
        var content = UiKit.Node("Content", view.Transform);
        panel.content = UiKit.Rect(content).Place(Vector2.Zero, Vector2.Zero, new Vector2(880, ROWS * ROW_HEIGHT + 48), Vector2.Zero);
        panel.scroller = view.AddComponent(new ScrollView { Content = panel.content });
        panel.rows = new LeaderboardRowView[ROWS];
        for (int i = 0; i < ROWS; i++)
        {
            var row = UiKit.Node("Row" + i, content.Transform);
            row.AddComponent(new Image { Color = i % 2 == 0 ? new Color(1, 1, 1, 0.05f) : new Color(1, 1, 1, 0.02f) });
            // Each row is 72 high in a step of 80, which leaves a gap of 8; row 2 starts at 24 +
            // 160 = 184.
            UiKit.Rect(row).Place(Vector2.Zero, new Vector2(8, 24 + i * ROW_HEIGHT), new Vector2(864, ROW_HEIGHT - 8), Vector2.Zero);
            var r = row.AddComponent<LeaderboardRowView>();
            r.index = i;
            panel.rows[i] = r;
            r.position = UiKit.TextLabel("Position", row.Transform, "", 26, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(120, 60), TextAlign.Left, bold: true);
            r.nickname = UiKit.TextLabel("Nickname", row.Transform, "", 26, new Vector2(0, 0.5f), new Vector2(380, 0), new Vector2(440, 60), TextAlign.Left);
            // Nicknames are typed by other players, so markup in them is shown as plain
            // characters.
            r.nickname.RichText = false;
            r.xp = UiKit.TextLabel("Score", row.Transform, "", 26, new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(200, 60), TextAlign.Right, bold: true);
            r.button = row.AddComponent<Button>();
            r.clear();
            row.SetActive(false);
        }
        return panel;
    }
}
