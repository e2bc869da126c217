/*
 * Runs the online table map as a task that stays active until the graph leaves it. The constructor
 * binds a handler to each package type; a start takes the connection and adds the listener, every
 * update lets the connection process its callbacks, and a stop removes the listener again.
 * Handlers and update share the connection, the countdown fields and the player's online data.
 * Entering a room is a chain of replies: a created room makes the map ask for a seat, and the
 * answer reports success to the graph, loads a running game or clears the room id.
 */
using System.Globalization;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Net;
using Velkas.Rules;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>
/// The table map while it is on screen: the lobby pages and their availability counts, the weekend table's
/// countdown, and every reply that arrives while the player browses the tables (rooms granted or refused, a
/// friend's pending table, profiles, follow lists, lottery wins, server messages). It never ends by itself.
/// </summary>
public class OnlineMapSection : ActionTask
{
    public const string JOIN_GAME = "joinGame", NAVIGATE_TO_SHOP = "navigateToShop", SHOW_SHOP = "showShop";
    /// <summary>
    /// An event name in its own right, not a value of EVENT_APPLICATION like those above; it is
    /// sent with "success" once a place is granted in a room whose game has not started.
    /// </summary>
    public const string JOIN_GROUP_RESULT = "joinGroupResult";
    public const uint SECONDS_LEFT_UNKNOWN = 453600;
    /// <summary>
    /// Gap between repeated requests while no answer has come; the timer behind it runs from the
    /// start of the task or from the last repeat.
    /// </summary>
    public const float WEEKEND_REQUEST_SECONDS = 3f;
    public const ushort DIAMOND_TABLE = 13;
    public const long DIAMOND_TABLE_PRICE = 15000;

    /// <summary>
    /// Static, so that a "later" answer also holds for the next starts of the map; it is not saved,
    /// so a new run of the program can ask again.
    /// </summary>
    public static bool showRatePopup = true;

    /// <summary>The object carrying the pages' <see cref="BarsOnlineView"/>, whose scroller the task takes at its start.</summary>
    public Transform? barsPanel;

    public QvScroller? scroller;
    public Label? secondsLeftText, secondsLeft2Text, secondsLeft3Text;
    public Button? auctionButton, x30Button, x286Button;

    /// <summary>The player's balances as the map shows them.</summary>
    public Label? coinsText, diamondsText;

    /// <summary>
    /// Called once at each start, not on every update, so a connection that changes in between is
    /// picked up at the next start.
    /// </summary>
    public Func<DrelTCPClient?> client = () => OnlineClient.current;

    /// <summary>
    /// Seconds that were left when the last reply came. The value is not counted down itself: timer
    /// holds the time passed since then, and before any reply it measures the wait for the next
    /// request instead.
    /// </summary>
    public uint seconds_left = SECONDS_LEFT_UNKNOWN;
    public float timer;
    public bool time_loaded;
    /// <summary>
    /// Set at each start and cleared once the connection is ready, so the first request leaves at
    /// that moment without waiting for the repeat interval.
    /// </summary>
    public bool forceRefreshWeekendTime;
    public Color tableCloseColor = Color.FromHex("#F00000");
    public Color tableOpenColor = Color.FromHex("#00E000");
    public readonly DrelVelkasListener listener = new("OnlineMapSectionAction");

    /// <summary>
    /// Kept from start to stop, so that OnStop removes the listener from the same connection that
    /// OnExecute added it to.
    /// </summary>
    private DrelTCPClient? tcp;

    public OnlineMapSection()
    {
        listener.setFunc(RequestFactory.PACKAGE_TYPE_ROOM_AVAILABILITY, responseGetOnlinePlayers);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM, responseGetExistingRoom);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM_AS_SPECTATOR, responseGetExistingRoom);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_UINT, responseSecondsLeftToWeekendTable);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_SERVER_INFO_MESSAGE, responseServerInfoMessage);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_GET_PLAYER_INFO, responseGetPlayerInfo);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_FOLLOW_PLAYER, responseFollowPlayer);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_FOLLOW_LISTS, responseFollowList);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_POKE_PLAYER, _ => { });
        listener.setFunc(RequestFactory.PACKAGE_TYPE_NICKNAME, _ => { });
        listener.setFunc(RequestFactory.PACKAGE_TYPE_WON_RUVORUDI_ACCUMULATED, responseWonRuvorudiDraw);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_FIND_ANY_ROOM, responseFindAnyRoom);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_CREATE_ROOM, responseRoomCreated);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED, responseJoinRoomGranted);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_REJECTED, responseJoinRoomRejected);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_CREATE_ROOM_AS_SPECTATOR, responseRoomCreatedAsSpectator);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR_GRANTED, responseJoinRoomAsSpectatorGranted);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM_SUCCESS, responseLeaveRoomSuccess);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_GET_WILD_DICE, responseWildDice);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_WILD_DICE_HOLD_COUNTERS, responseWildDiceHoldCounters);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_TICKETS_WON_IN_GAME, responseTicketsWonInGame);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_SPECTATOR_ROOM_LIST, responseSpectatorRoomList);
    }

    public override string Label => "OnlineMapSection";

    protected override void OnExecute()
    {
        if (barsPanel is not null && barsPanel.GameObject.GetComponent<BarsOnlineView>() is { scroller: { } pages }) scroller = pages;
        tcp = client();
        // The lambda reads the tcp field at the time of the call, so the scroller's requests go to
        // the connection of the latest start; with none, the request is dropped.
        if (scroller is not null) scroller.sendAvailability = (mode, buyin) => tcp?.addToWriteBuffer(ClientPackages.ROOM_AVAILABILITY(mode, buyin), true);
        tcp?.addListener(listener);
        var app = VelkasApplication.instance;
        // The flag is used up by the first start that sees it, whether or not the question
        // follows. Asking for a rating needs all of these: not rated yet, not put off in this run,
        // more than three start-ups and a won last game.
        if (app.showInterstitial)
        {
            app.showInterstitial = false;
            if (showRatePopup && !DataLoader.player.rated && DataLoader.device.startUpCounter > 3 && app.won_last_game)
                Popups.ui.showConfirmPopup(L("generic.popup.rate_app_title"), L("generic.popup.rate_app"), onRateConfirmed, onRateLater,
                    "generic.buttons.ok", "generic.buttons.later");
        }
        // The time from an earlier visit is out of date by now, so the countdown goes back to
        // loading until a new reply arrives.
        time_loaded = false;
        forceRefreshWeekendTime = true;
        timer = 0;
        (app.menu_controller as MainMenuController)?.table.swapTableBackground(0, true);
        // A room id that is still set makes the map ask the graph to join at once. This is why the
        // handlers for a refused, failed or left room put the id back to 0.
        if (DataLoader.player.online.current_group_id != 0) SendEvent(MainMenuController.EVENT_APPLICATION, JOIN_GAME);
    }

    protected override void OnStop() => tcp?.removeListener(listener);

    protected override void OnGraphEvent(GraphEvent e)
    {
        if (e.Name == MainMenuController.EVENT_APPLICATION && e.ValueIs(SHOW_SHOP)) VelkasApplication.instance.showShopPopup(true);
    }

    private void onRateConfirmed()
    {
        DataLoader.player.rated = true;
        DataLoader.player.save();
        VelkasApplication.instance.navigateToAppStore();
    }

    private static void onRateLater() => showRatePopup = false;

    /// <summary>
    /// Callbacks are processed before the labels are written, so a time that arrives now is shown
    /// in the same update. The balances come before the early return and stay current while the
    /// pages move.
    /// </summary>
    protected override void OnUpdate()
    {
        if (forceRefreshWeekendTime && tcp is { } c && c.isReady())
        {
            forceRefreshWeekendTime = false;
            requestWeekendTime();
        }
        tcp?.processCallback();
        timer += DeltaTime;
        showBalances();
        // While the pages move, the countdown and the repeated request rest, but timer runs on:
        // the first update after the move shows the right time or sends a request that has become
        // due.
        if (scroller is not null && scroller.isMoving()) return;
        if (time_loaded)
        {
            // With a reply of 90 seconds, timer 30 shows 60 left; at exactly 90 the tables are
            // still closed, and they open just past it. Once a time is loaded, the update sends no
            // more requests until the task restarts.
            var open = timer > seconds_left;
            setCountdown(open ? L("menu.playonline.menu_tableauction.open") : GameUtils.secondsToTime(seconds_left - timer),
                open ? tableOpenColor : tableCloseColor, open);
        }
        else
        {
            setCountdown(L("generic.popup.status_loading"), tableCloseColor, false);
            if (timer >= WEEKEND_REQUEST_SECONDS)
            {
                requestWeekendTime();
                timer = 0;
            }
        }
    }

    private void requestWeekendTime()
    {
        tcp?.addToWriteBuffer(ClientPackages.SECONDS_LEFT_TO_WEEKEND_TABLE(), true);
        // Puts the loading text back and keeps the weekend play buttons locked until the reply
        // sets it again.
        time_loaded = false;
    }

    /// <summary>
    /// The labels and buttons stand on different pages but open together, so one call sets them
    /// all; a missing one is passed over.
    /// </summary>
    private void setCountdown(string text, Color color, bool open)
    {
        foreach (var label in new[] { secondsLeftText, secondsLeft2Text, secondsLeft3Text })
        {
            if (label is null) continue;
            label.Text = text;
            label.Color = color;
        }
        foreach (var button in new[] { auctionButton, x30Button, x286Button })
            if (button is not null) button.Interactable = open;
    }

    /// <summary>
    /// Written anew in every update, so a changed balance appears without anyone announcing it. The
    /// fixed culture gives 1,234,567 whatever the device's language.
    /// </summary>
    private void showBalances()
    {
        var online = DataLoader.player.online;
        if (coinsText is not null) coinsText.Text = online.GetCoins().ToString("N0", CultureInfo.GetCultureInfo("en-US"));
        if (diamondsText is not null) diamondsText.Text = online.GetDiamonds().ToString("N0", CultureInfo.GetCultureInfo("en-US"));
    }

    private static string L(string key) => LocalizationManager.instance.GetLocalizedValue(key);

    /// <summary>
    /// Chosen only when arguments are given: the text is then a format with {0} and so on, and a
    /// stray brace in a translation would throw. The overload above returns the text unformatted.
    /// </summary>
    private static string L(string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, LocalizationManager.instance.GetLocalizedValue(key), args);

    // ---- handlers ----

    private void responseGetOnlinePlayers(IDrelServerPackage pack)
    {
        if (pack is not DrelGamesAvailabilityDTO a || scroller is null) return;
        // a reply for a page the player has already left is not shown on the new one
        if (QvScroller.tablesOfPage(scroller.currentIndex) is not { } asked || asked.mode != a.mode || asked.buyin != a.buyin) return;
        scroller.middlePage?.setPlayersAmountText(a.available, a.total);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "TableIndex:{0}, available players: {1} of {2}", scroller.currentIndex, a.available, a.total));
    }

    /// <summary>
    /// The package only tells whether the game is running, false for any other type of record;
    /// onConfirmJoinFriend later takes the room itself from tcp.existing_room.
    /// </summary>
    private void responseGetExistingRoom(IDrelServerPackage pack) =>
        VelkasApplication.instance.CheckForExistingGame(onConfirmJoinFriend, pack is DrelVelkasBasicRoomInfoDTO room && room.isGameRunning());

    private void responseSecondsLeftToWeekendTable(IDrelServerPackage pack)
    {
        // Compares the exact type: a record of a class derived from this one is ignored and not
        // read as seconds.
        if (pack.GetType() != typeof(DrelSecondsLeftTillWeekendTableDTO)) return;
        seconds_left = ((DrelSecondsLeftTillWeekendTableDTO)pack).amount;
        timer = 0;
        time_loaded = true;
    }

    private static void responseServerInfoMessage(IDrelServerPackage pack)
    {
        if (pack is DrelServerInfoMessageDTO info)
            Popups.ui.showInfoPopup(L("generic.popup.system_info_title"), ServerMessages.text(info.message), null, "generic.buttons.ok");
    }

    internal static void responseGetPlayerInfo(IDrelServerPackage pack)
    {
        if (pack is DrelPublicPlayerProfileDTO profile) VelkasApplication.instance.showPlayerInfoPopup(profile);
    }

    internal static void responseFollowPlayer(IDrelServerPackage pack)
    {
        if (pack is DrelFollowPlayerDTO follow && follow.player_id.Length > 0) DataLoader.following.Add(follow.player_id, true);
    }

    private static void responseFollowList(IDrelServerPackage pack)
    {
        if (pack is not DrelFollowListsDTO lists) return;
        // The server's list replaces the local one: clear, fill, then one save after the loop. An
        // empty list from the server therefore empties the local one too.
        DataLoader.following.Clear();
        foreach (var entry in lists.following) DataLoader.following.Add(entry.id, false);
        DataLoader.following.save();
    }

    internal static void responseWonRuvorudiDraw(IDrelServerPackage pack)
    {
        if (pack is not DrelWonRuvorudiDrawDTO won) return;
        Log.Info(string.Format(CultureInfo.GetCultureInfo("en-US"), "WON RUVORUDI! ticket:{0}, prize:{1:N0}", won.ticket, won.prize));
        VelkasApplication.instance.showRuvorudiWonPrizePopup(won.ticket, won.prize);
    }

    internal static void responseFindAnyRoom(IDrelServerPackage pack)
    {
        if (pack is not DrelFindAnyRoomDTO room) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            ">>>>>> ROOM AVAILABLE, id:{0}, mode:{1}, status:{2}, players:{3}, spectators:{4}, players_started:{5}, table_dice:{6}",
            room.id, room.mode, room.status, room.totalPlayers, room.totalSpectators, room.totalPlayersStarted, room.totalTableDice));
        VelkasApplication.instance.populateRoomPopup(room);
    }

    private void responseRoomCreated(IDrelServerPackage pack)
    {
        if (pack is not DrelRoomCreatedDTO created) return;
        // Stored before the test, so a failed creation, amount 0, also clears an id left from
        // before.
        DataLoader.player.online.current_group_id = created.amount;
        if (created.amount == 0)
        {
            Log.Info("..... creating new game, failed!");
            return;
        }
        // The creator asks for a random slot, while a spectator asks for slot 0. Sending the
        // request is not yet entering: the granted reply completes it, and a rejection clears the
        // id again.
        var slot = (byte)DiceRNG.randomInt(5);
        Log.Info("..... Joining game, id:" + created.amount.ToString(CultureInfo.InvariantCulture) + ", slot: " + slot.ToString(CultureInfo.InvariantCulture));
        tcp?.addToWriteBuffer(ClientPackages.ENTER_ROOM(created.amount, slot), true);
    }

    private void responseJoinRoomGranted(IDrelServerPackage pack)
    {
        if (pack is not DrelVelkasRoomInfoDTO room) return;
        var model = enterRoom(room);
        model.doResumeOnlineGame = room.isGameRunning();
        Log.Info("..... joining successfully complete!");
        // A room whose game has not begun reports success to the graph and goes no further here; a
        // running one skips that event and loads the game, with the resume flag already set.
        if (!room.isGameRunning())
        {
            SendEvent(JOIN_GROUP_RESULT, "success");
            return;
        }
        Log.Info("..... game started already!");
        VelkasApplication.instance.loadMultiplayerGame();
    }

    /// <summary>
    /// Shared by players and spectators. It must run before a game is loaded, as it stores the room
    /// record and sets the model's rules: reset ones for an auction table, those of the buy-in for
    /// any other.
    /// </summary>
    private static VelkasGameModel enterRoom(DrelVelkasRoomInfoDTO room)
    {
        var model = VelkasGameModel.instance;
        DataLoader.player.online.group = room;
        if (room.isAuctionMode()) model.resetRules();
        else model.setRules(room.buyin);
        model.online_roll_animation_index = room.animation;
        return model;
    }

    private static void responseJoinRoomRejected(IDrelServerPackage pack)
    {
        // Cleared first; otherwise the next start of the map would send JOIN_GAME for the refused
        // room.
        DataLoader.player.online.current_group_id = 0;
        Log.Info("..... joining failed, rejected!");
        var description = JoinRefusal.text(pack);
        Popups.ui.showInfoPopup(L("generic.popup.error_joining_game_title"), L("generic.popup.error_joining_game_desc", description), null,
            "generic.buttons.ok");
    }

    private void responseRoomCreatedAsSpectator(IDrelServerPackage pack)
    {
        if (pack is not DrelRoomCreatedDTO created) return;
        DataLoader.player.online.current_group_id = created.amount;
        if (created.amount == 0)
        {
            Log.Info("..... joining new game as spectator, failed!");
            return;
        }
        Log.Info("..... Joining game as spectator, id:" + created.amount.ToString(CultureInfo.InvariantCulture) + ", slot: 0");
        tcp?.addToWriteBuffer(ClientPackages.ENTER_ROOM_AS_SPECTATOR(created.amount, 0), true);
    }

    private void responseJoinRoomAsSpectatorGranted(IDrelServerPackage pack)
    {
        if (pack is not DrelVelkasRoomInfoDTO room) return;
        var model = enterRoom(room);
        Popups.ui.dismissStatusPopup();
        if (tcp is not null) tcp.AsSpectator = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "..... joining as spectator successfully complete! total_players:{0}, buyin:{1}, playerSlot:{2}",
            room.total_player_buyin, room.buyin, room.playerSlot));
        if (!room.isGameRunning())
        {
            SendEvent(JOIN_GROUP_RESULT, "success");
            return;
        }
        model.doResumeOnlineGame = true;
        Log.Info("..... game started already!");
        VelkasApplication.instance.loadMultiplayerGame();
    }

    /// <summary>
    /// The reply's content is not read: its arrival is enough to forget the room record, its id and
    /// the connection's spectator mark together.
    /// </summary>
    private void responseLeaveRoomSuccess(IDrelServerPackage pack)
    {
        Log.Info("... (OnlineMapSection) leaving room successfully completed!");
        var online = DataLoader.player.online;
        online.group = null;
        online.current_group_id = 0;
        if (tcp is not null) tcp.AsSpectator = false;
    }

    private static void responseWildDice(IDrelServerPackage pack) => OwnSeatRecords.keepWildDice(pack);

    private static void responseWildDiceHoldCounters(IDrelServerPackage pack) => OwnSeatRecords.keepWildDiceHoldCounters(pack);

    private static void responseTicketsWonInGame(IDrelServerPackage pack) => OwnSeatRecords.keepTicketsWon(pack);

    private static void responseSpectatorRoomList(IDrelServerPackage pack)
    {
        if (pack is DrelSpectatorListDTO list)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Spectator List active:{0}, slot:{1}, total:{2}", list.total, list.slot, list.rows.Length));
    }

    /// <summary>
    /// A friend's table from the pending-room record: the diamond table asks for 15000 diamonds, the others for their
    /// buy-in's price in coins; with enough, its id becomes the room to join and the graph is told so.
    /// </summary>
    public void onConfirmJoinFriend()
    {
        if (tcp?.existing_room is not { } table) return;
        var online = DataLoader.player.online;
        if (table.buyin == DIAMOND_TABLE)
        {
            // The popup names the shortfall: 12000 diamonds held give 15000 - 12000 = 3000.
            // Confirming it sends NAVIGATE_TO_SHOP to the graph; cancelling does nothing.
            if (online.GetDiamonds() < DIAMOND_TABLE_PRICE)
                Popups.ui.showConfirmPopup(L("generic.popup.not_enough_diamonds_title"),
                    L("generic.popup.not_enough_diamonds_desc", DIAMOND_TABLE_PRICE - online.GetDiamonds()),
                    () => SendEvent(MainMenuController.EVENT_APPLICATION, NAVIGATE_TO_SHOP), null, "generic.buttons.ok", "generic.buttons.cancel");
            return;
        }
        // Buy-in 5 costs 5 * 230 = 1150 coins, buy-in 30 costs 30 * 350 = 10500.
        var price = priceOf(table.buyin);
        if (online.GetCoins() < price)
        {
            // The test above makes the difference positive, so the cast cannot wrap: a price of
            // 1150 with 1000 coins held gives 150.
            Popups.ui.showNotEnoughMoneyPopup((ulong)(price - online.GetCoins()));
            return;
        }
        // Set before the event, because JOIN_GAME itself names no room. Nothing is paid here: the
        // balance is only compared with the price.
        online.current_group_id = table.id;
        SendEvent(MainMenuController.EVENT_APPLICATION, JOIN_GAME);
    }

    /// <summary>The coins a seat at a table of this buy-in costs.</summary>
    public static long priceOf(ushort buyin) => buyin * (buyin == 5 ? 230L : 350L);
}
