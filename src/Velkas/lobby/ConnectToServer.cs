/*
 * Runs a state machine that takes the player from login to the tables. OnExecute picks up the
 * client and calls restart; from then on OnUpdate hands processStateAndUpdateUI to the step
 * schedule, and each pass looks at state and either waits, moves on through go, or gives up
 * through fail. Server packages reach the handlers on listener, which mostly store flags, the room
 * and a record count that later steps poll. The usual path is login, token, connection, latency,
 * profile and pending game, then READY, or the two joining states when there is a room to enter.
 * OnStop detaches the listener and drops the report under way.
 */
using System.Globalization;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;
using Velkas.Net;
using Velkas.Rules;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>
/// The connection checklist: from the chosen login to an identified connection with the game server, the balances
/// and the pending game, one row of five per step. Every wait has its time limit; a step that cannot succeed shows
/// its error once and leaves the checklist in its failure state, from which the player tries again or goes back.
/// Ends with success (and "Application" / "continue") once the player may go on to the tables.
/// </summary>
public class ConnectToServer : ActionTask
{
    /// <summary>
    /// The numbers are not the running order: INITIALIZE (9) comes first, RENEWING_TOKEN (12) lies
    /// between CHECK_CONNECTION_TYPE (0) and CONNECT_TO_SERVER (1), and CONFIRM_JOIN (11) lies
    /// between CHECK_PENDING_GAME (4) and JOINING_PENDING_GAME (6). Compare states by name, not by
    /// size.
    /// </summary>
    public enum STATE
    {
        CHECK_CONNECTION_TYPE = 0,
        CONNECT_TO_SERVER = 1,
        CHECK_LATENCY = 2,
        GET_PLAYER_PROFILE = 3,
        CHECK_PENDING_GAME = 4,
        TOTAL = 5,
        JOINING_PENDING_GAME = 6,
        WAITING_FOR_SERVER = 7,
        LOADING_GAME_SCENE = 8,
        INITIALIZE = 9,
        READY = 10,
        CONFIRM_JOIN = 11,
        RENEWING_TOKEN = 12,
        FAILED = 13,
    }

    /// <summary>
    /// Each value is an index into checkList and, plus one, the number in the row's initial text
    /// key: ROW_LATENCY = 2 starts with "menu.checklist.text.3".
    /// </summary>
    public const int ROW_LOGIN = 0, ROW_CONNECTION = 1, ROW_LATENCY = 2, ROW_PROFILE = 3, ROW_PENDING_GAME = 4;
    /// <summary>
    /// The count is of failures in a row as the schedule reports them, so the fifth one ends the
    /// checklist.
    /// </summary>
    public const int MAX_FAILING_STEPS = 5;
    public const string CONTINUE = "continue", RESUME_MATCHMAKING = "resume_matchmaking", RETRY = "retry";
    public const float HIGH_LATENCY_SECONDS = 2f;

    /// <summary>How long each wait may last, in seconds (shortened by tests).</summary>
    public static float loginTimeout = 60, tokenTimeout = 20, connectTimeout = 30, profileTimeout = 10, pendingGameTimeout = 10,
        joinTimeout = 5;

    /// <summary>
    /// Indexed by the ROW_ constants. The code that writes a row checks the length first, so with
    /// an empty or short list the steps still run and just show less.
    /// </summary>
    public ConnectionChecklistItem[] checkList = [];

    /// <summary>Shown while the checklist has failed: the way to try again.</summary>
    public GameObject? retryButton;

    /// <summary>The game-server client to connect (the application's own unless a host sets another).</summary>
    public Func<DrelTCPClient?> client = () => OnlineClient.current;

    public STATE state = STATE.INITIALIZE;
    /// <summary>
    /// Seconds since restart, set back to zero once more in tryToConnect. It therefore spans
    /// several states, unlike stateTime, and feeds the login limit and the seconds shown in the
    /// rows.
    /// </summary>
    public float elapsed_time;
    public bool coins_retrieved, diamonds_retrieved;
    /// <summary>
    /// Counts the records of the player's own seat that have come since the room was granted; 3
    /// means the room can be entered. A spectator gets 3 at once.
    /// </summary>
    public int joining_room;
    public readonly DrelVelkasListener listener = new("ConnectToServerAction");
    /// <summary>
    /// Holds at most one tracking post: ConnectionTracking.send fills it only when it is null, and
    /// poll sets it back to null once the answer is logged.
    /// </summary>
    public WebExchange? www;
    /// <summary>
    /// Each flag allows one report of its kind for the lifetime of this object; restart leaves both
    /// as they are, so a retry does not report again.
    /// </summary>
    private bool _trackingOnlineConnectSent, _trackingCritialErrorSent;

    /// <summary>
    /// Seconds in the current state, zeroed by go. The token, connection, profile, pending game and
    /// join limits are measured with it, so a state change that bypasses go would inherit the time
    /// of the previous state.
    /// </summary>
    private float stateTime;
    private readonly StepSchedule steps = new();
    /// <summary>
    /// Set by the first error popup and cleared only by restart, so one attempt shows one such
    /// popup even when a failing step later leads to fail.
    /// </summary>
    private bool errorShown;
    /// <summary>
    /// Taken from client once per execution and used until OnStop, so that the listener is removed
    /// from the same object it was added to.
    /// </summary>
    private DrelTCPClient? tcp;

    public ConnectToServer()
    {
        // Both room packages share a handler because the record itself says whether the player is
        // a spectator; the same holds for the two granted packages below.
        listener.setFunc(RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM, responseGetExistingRoom);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM_AS_SPECTATOR, responseGetExistingRoom);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE, responsePlayerProfileDouble);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_REJECTED, responseJoinRoomRejected);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED, responseJoinRoomGranted);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR_GRANTED, responseJoinRoomGranted);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_SKIP_TURN_STATE, responseSkipTurnState);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_GET_WILD_DICE, responseWildDice);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_WILD_DICE_HOLD_COUNTERS, responseWildDiceHoldCounters);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_TICKETS_WON_IN_GAME, responseTicketsWonInGame);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_FORCE_TO_START, responseForceToStart);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_SERVER_INFO_MESSAGE, responseServerInfoMessage);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_NICKNAME, _ => { });
        listener.setFunc(RequestFactory.PACKAGE_TYPE_WON_RUVORUDI_ACCUMULATED, responseWonRuvorudi);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_SPECTATOR_ROOM_LIST, p => Log.Info("(ConnectToServer) spectator list: " + p.getName()));
    }

    public override string Label => "Connect To Server";

    protected override void OnExecute()
    {
        // The listener is added before restart, so it is in place well before tryToConnect opens
        // the connection. A null client is tolerated here and turned into a failure in
        // tryToConnect.
        tcp = client();
        tcp?.addListener(listener);
        restart();
    }

    private void restart()
    {
        // Clears what the previous attempt left behind. Without it, old coins and diamonds flags
        // would let the profile step pass before the new connection had delivered anything.
        state = STATE.INITIALIZE;
        elapsed_time = stateTime = 0;
        steps.reset();
        errorShown = false;
        coins_retrieved = diamonds_retrieved = false;
        joining_room = 0;
        UiKit.show(retryButton, false);
        initialiseLabels();
        startLogin();
    }

    // the platform's own login ran at start-up; the social and the Apple logins start here
    private static void startLogin()
    {
        var app = VelkasApplication.instance;
        // A login starts only when its manager exists and holds no valid login yet. In the other
        // cases nothing happens here, and checkConnectionType then either accepts the valid login
        // or falls back to the guest.
        switch (DataLoader.player.connectionType)
        {
            case PlayerConnectionType.FACEBOOK when app.facebook is { } social && !social.isValidLogin():
                social.login();
                break;
            case PlayerConnectionType.SIGNIN_APPLE when app.appleLoginManager is { } apple && !apple.isValid():
                apple.login();
                break;
        }
    }

    protected override void OnStop()
    {
        tcp?.removeListener(listener);
        UiKit.show(retryButton, false);
        // A report still under way is dropped with its answer unread, since no later OnUpdate
        // would poll it.
        www?.Dispose();
        www = null;
    }

    protected override void OnGraphEvent(GraphEvent e)
    {
        // Retry counts only in FAILED; in other states the event is ignored, so it cannot reset an
        // attempt that is still running.
        if (state == STATE.FAILED && e.Name == MainMenuController.EVENT_APPLICATION && e.ValueIs(RETRY)) restart();
    }

    public void initialiseLabels()
    {
        for (var i = 0; i < checkList.Length; i++)
        {
            checkList[i].hideAll();
            checkList[i].text = L("menu.checklist.text." + (i + 1).ToString(CultureInfo.InvariantCulture));
        }
    }

    protected override void OnUpdate()
    {
        // The callbacks, the web requests and the tracking answer are served on each update, in
        // FAILED too, whether or not the schedule runs a step this time. They come before the
        // tick, so a step sees what they have just stored.
        tcp?.processCallback();
        VelkasApplication.instance.httpManager?.Update();
        pollTracking();
        elapsed_time += DeltaTime;
        stateTime += DeltaTime;
        steps.tick(DeltaTime, processStateAndUpdateUI, stepFailed);
    }

    // an error shows once; the step is tried again less and less often until the checklist gives up
    private void stepFailed(Exception e, int failuresInARow)
    {
        Log.Error("(ConnectToServer) " + e.Message + "\n" + e.Source + "\n" + e.StackTrace);
        // Called for each failure, but sendErrorTracking lets only the first non-empty text
        // through.
        sendErrorTracking(e.Message + "\n" + e.Source + "\n" + e.StackTrace);
        if (!errorShown)
        {
            errorShown = true;
            Popups.ui.showInfoPopup(L("generic.popup.system_error_title"), e.Message, null, "generic.buttons.ok");
        }
        // rowOf(state) is evaluated before fail changes the state, so the cross lands on the row
        // of the step that failed. As errorShown is already set here, fail adds no second popup.
        if (failuresInARow >= MAX_FAILING_STEPS) fail(rowOf(state), "menu.checklist.unexpected_error", e.Message);
    }

    /// <summary>
    /// States without a case of their own, such as INITIALIZE and RENEWING_TOKEN, fall to the login
    /// row.
    /// </summary>
    private static int rowOf(STATE s) => s switch
    {
        STATE.CONNECT_TO_SERVER => ROW_CONNECTION,
        STATE.CHECK_LATENCY => ROW_LATENCY,
        STATE.GET_PLAYER_PROFILE => ROW_PROFILE,
        STATE.CHECK_PENDING_GAME or STATE.JOINING_PENDING_GAME or STATE.WAITING_FOR_SERVER or STATE.CONFIRM_JOIN => ROW_PENDING_GAME,
        _ => ROW_LOGIN,
    };

    /// <summary>
    /// Use this for state changes rather than setting state directly, because the time limits rely
    /// on stateTime starting again at zero.
    /// </summary>
    private void go(STATE next)
    {
        state = next;
        stateTime = 0;
    }

    /// <summary>One step of the checklist.</summary>
    public void processStateAndUpdateUI()
    {
        // FAILED and LOADING_GAME_SCENE have no case, so a step in them does nothing: the first
        // waits for the retry event, the second for the scene or menu change that waitForRoom has
        // asked for.
        switch (state)
        {
            case STATE.INITIALIZE:
                go(STATE.CHECK_CONNECTION_TYPE);
                break;
            case STATE.CHECK_CONNECTION_TYPE:
                checkConnectionType();
                break;
            case STATE.RENEWING_TOKEN:
                checkToken();
                break;
            case STATE.CONNECT_TO_SERVER:
                checkConnection();
                break;
            case STATE.CHECK_LATENCY:
                checkLatency();
                break;
            case STATE.GET_PLAYER_PROFILE:
                // The flags may have been set during an earlier state, in which case this step
                // passes on its first run. Both are tested before the time limit, so balances that
                // arrive just as the limit is reached still count.
                if (coins_retrieved && diamonds_retrieved)
                {
                    row(ROW_PROFILE, "menu.checklist.profile_updated", true);
                    go(STATE.CHECK_PENDING_GAME);
                    UiSound.play("ui-scroll");
                }
                else if (stateTime >= profileTimeout) fail(ROW_PROFILE, "menu.checklist.profile_failed");
                else row(ROW_PROFILE, "menu.checklist.updating_profile");
                break;
            case STATE.CHECK_PENDING_GAME:
                checkPendingGame();
                break;
            case STATE.CONFIRM_JOIN:
                // the offer was closed without an answer (the back key): the player did not join
                if (!Popups.ui.isPopupOpen()) onConfirmJoinFriendCancelled();
                break;
            case STATE.JOINING_PENDING_GAME:
                joinPendingGame();
                break;
            case STATE.WAITING_FOR_SERVER:
                waitForRoom();
                break;
            case STATE.READY:
                SendEvent(MainMenuController.EVENT_APPLICATION, CONTINUE);
                EndAction(true);
                break;
        }
    }

    // ---- login ----

    private void checkConnectionType()
    {
        var app = VelkasApplication.instance;
        var type = DataLoader.player.connectionType;
        switch (type)
        {
            case PlayerConnectionType.DEVICE_PLATFORM:
                var platform = app.platformManager;
                checkAccountLogin(type, platform?.authenticating ?? false, platform?.isValid() ?? false,
                    "menu.checklist.authenticating", "menu.checklist.authentication_failed");
                break;
            case PlayerConnectionType.SIGNIN_APPLE:
                var apple = app.appleLoginManager;
                checkAccountLogin(type, apple?.authenticating ?? false, apple?.isValid() ?? false,
                    "menu.checklist.authenticating", "menu.checklist.authentication_failed");
                break;
            case PlayerConnectionType.FACEBOOK:
                var social = app.facebook;
                // a login without a user id is no login: it never identifies anyone
                checkAccountLogin(type, social?.logging ?? false, social?.isValidLogin() ?? false,
                    "menu.checklist.facebook_login", "menu.checklist.facebook_login_failed");
                break;
            default:
                // the guest, and a player who has not chosen a login
                var label = LoginIdentity.apply(PlayerConnectionType.BASIC);
                row(ROW_LOGIN, "menu.checklist.connected_as", true, label, DataLoader.player.online.nickname);
                renewToken();
                break;
        }
    }

    private void checkAccountLogin(PlayerConnectionType type, bool inProgress, bool valid, string waitingKey, string failedKey)
    {
        // Validity is tested first, so a login that succeeds at the very limit is still accepted.
        if (valid)
        {
            var label = LoginIdentity.apply(type);
            row(ROW_LOGIN, "menu.checklist.authenticated", true, label, DataLoader.player.online.nickname);
            renewToken();
            return;
        }
        // Waiting needs both a login in progress and time left. With the 60 s limit, 59.9 s shows
        // 59 and waits, while 60 s goes on as a guest. A login that is neither valid nor in
        // progress becomes a guest on the first pass.
        if (inProgress && elapsed_time < loginTimeout)
        {
            row(ROW_LOGIN, waitingKey, null, wholeSeconds(elapsed_time));
            return;
        }
        // the login is not to be had: the player goes on as a guest, and the row says so
        logout();
        LoginIdentity.useGuest();
        row(ROW_LOGIN, "menu.checklist.login_failed_as_guest", false, L(failedKey), DataLoader.player.online.nickname);
        renewToken();
    }

    /// <summary>Forgets a stored login that did not succeed.</summary>
    public static void logout()
    {
        var player = DataLoader.player;
        // With no stored login there is nothing to forget, so the player is not saved needlessly.
        if (player.connectionType == PlayerConnectionType.NONE) return;
        player.connectionType = PlayerConnectionType.NONE;
        player.save();
    }

    // the game server identifies the player by the token the web service issues: it is renewed before connecting
    private void renewToken()
    {
        VelkasApplication.instance.RenewToken();
        go(STATE.RENEWING_TOKEN);
    }

    private void checkToken()
    {
        // Tested before the state of the request, so a token that is still good leads straight to
        // the connection without waiting for the renewal to end.
        if (HttpTokenRequest.TOKEN.Length > 0 && !HttpTokenRequest.NeedsRenewal(DateTime.UtcNow))
        {
            tryToConnect();
            return;
        }
        var http = VelkasApplication.instance.httpManager;
        var renewal = http?.GetRequest<HttpTokenRequest>(HttpManager.TOKEN);
        // Three cases give up: there is no request to wait for, it has ended and failed, or
        // tokenTimeout has passed. While it is still loading, an earlier failure mark does not
        // count.
        if (renewal is null || (!renewal.IsLoading() && renewal.lastRequestFailed) || stateTime >= tokenTimeout)
        {
            fail(ROW_LOGIN, "menu.checklist.token_failed");
            return;
        }
        // a renewal that ended without a token is asked again
        if (!renewal.IsLoading()) VelkasApplication.instance.RenewToken();
    }

    public void tryToConnect()
    {
        // The connection row shows seconds since the connection attempt, so a login that took 12 s
        // must not make it start at 12.
        elapsed_time = 0;
        // This is the only way into CONNECT_TO_SERVER, so the later steps may use tcp without
        // testing it for null.
        if (tcp is null)
        {
            fail(ROW_CONNECTION, "menu.checklist.server_unreachable");
            return;
        }
        // the pending room is the one the server reports for this connection
        tcp.existing_room = null;
        tcp.connect("", 443, DataLoader.player.platformID, DataLoader.player.online.nickname);
        go(STATE.CONNECT_TO_SERVER);
        UiSound.play("ui-scroll");
    }

    // ---- connection ----

    private void checkConnection()
    {
        var client = tcp!;
        var status = client.getStatus();
        // Being connected wins over the limit: a connection found at 31 s still goes on. In any
        // other status the step fails from 30 s with the default limit, reporting the client's
        // last error or, when that is empty, "time-out" and the connection info.
        if (status != DrelTCPClient.Status.CONNECTED && stateTime >= connectTimeout)
        {
            sendConnectTracking(false, client.lastError.Length > 0 ? client.lastError : "time-out " + client.GetConnectionInfo());
            fail(ROW_CONNECTION, "menu.checklist.server_unreachable");
            return;
        }
        switch (status)
        {
            case DrelTCPClient.Status.IDLE:
                row(ROW_CONNECTION, "menu.checklist.connection_idle");
                break;
            case DrelTCPClient.Status.CONNECTING:
                row(ROW_CONNECTION, "menu.checklist.connecting_to_server", null, wholeSeconds(elapsed_time));
                break;
            case DrelTCPClient.Status.DISCONNECTED:
                // An empty lastError sends nothing and leaves the flag unset, so the time-out
                // above can still send its report. A disconnection does not leave the state: the
                // step keeps watching the client until it connects or the limit passes.
                sendConnectTracking(false, client.lastError);
                if (client.DestroyedReason == DrelTCPClient.DestroyClientReason.Disconnect)
                    row(ROW_CONNECTION, "menu.checklist.connecting_to_server", null, wholeSeconds(elapsed_time));
                else if (checkList.Length > ROW_CONNECTION)
                    checkList[ROW_CONNECTION].text = L("menu.checklist.trying_to_connect") + " " + client.DestroyedReason;
                break;
            case DrelTCPClient.Status.CONNECTED:
                // Runs once per attempt, because go leaves the state in the same pass; the profile
                // data and the ping are therefore not queued again by the next step.
                row(ROW_CONNECTION, "menu.checklist.connection_success", true);
                sendExtraProfileData(client);
                var app = VelkasApplication.instance;
                if (DataLoader.player.connectionType == PlayerConnectionType.FACEBOOK && app.facebook is { } social)
                {
                    social.uploadFriendsList();
                    social.uploadExtraProfileData();
                }
                // True only on the run where the start-up counter stands at 2, so later starts do
                // not send the event.
                if (DataLoader.device.startUpCounter == 2) app.facebook?.TrackEventConnectedOnline("google");
                client.sendPing();
                go(STATE.CHECK_LATENCY);
                UiSound.play("online-playerJoin");
                break;
        }
    }

    /// <summary>
    /// The push token is left out when it is null or empty; the other values are queued on each
    /// successful connection.
    /// </summary>
    private static void sendExtraProfileData(DrelTCPClient client)
    {
        var device = DataLoader.device;
        if (!string.IsNullOrEmpty(device.push_token))
            client.addToWriteBuffer(ClientPackages.PLAYER_EXTRA_PROFILE_DATA(RequestFactory.PLAYER_EXTRA_PUSH_TOKEN, device.push_token), true);
        client.addToWriteBuffer(ClientPackages.PLAYER_EXTRA_PROFILE_DATA(RequestFactory.PLAYER_EXTRA_DEVICE, device.model), true);
        client.addToWriteBuffer(ClientPackages.PLAYER_EXTRA_PROFILE_DATA(RequestFactory.PLAYER_EXTRA_OS, TrackingDevice.PlatformName()), true);
        client.addToWriteBuffer(ClientPackages.PLAYER_EXTRA_PROFILE_DATA(RequestFactory.PLAYER_EXTRA_VERSION, string.Format(CultureInfo.InvariantCulture,
            "v{0}.{1}", VelkasApplication.VERSION_HIGH, VelkasApplication.VERSION_LOW)), true);
        client.addToWriteBuffer(ClientPackages.PLAYER_EXTRA_PROFILE_DATA(RequestFactory.PLAYER_EXTRA_LANGUAGE, Device.SystemLanguage), true);
        client.addToWriteBuffer(ClientPackages.PLAYER_EXTRA_PROFILE_DATA(RequestFactory.PLAYER_EXTRA_LOCALE, device.lang), true);
    }

    private void checkLatency()
    {
        VelkasApplication.instance.RenewToken();
        var latency = tcp!.getLastPackageLatency();
        // Rounded to three decimals, half to even, and written with a point in any culture: 0.0625
        // becomes "0.062" and 2.5 becomes "2.500".
        var shown = Math.Round((double)latency, 3, MidpointRounding.ToEven).ToString("0.000", CultureInfo.InvariantCulture);
        // The latency only picks the mark: 1.999 s gets the tick, 2 s or more the cross, and the
        // checklist goes on either way.
        row(ROW_LATENCY, "menu.checklist.latency", latency < HIGH_LATENCY_SECONDS, shown);
        go(STATE.GET_PLAYER_PROFILE);
        UiSound.play("ui-scroll");
    }

    // ---- pending game ----

    private void checkPendingGame()
    {
        var app = VelkasApplication.instance;
        var online = DataLoader.player.online;
        row(ROW_PENDING_GAME, "menu.checklist.looking_for_pending_games");
        // A table from a notification goes before the room the server reports. It is zeroed as it
        // is taken, so a retry looks for a pending game instead of entering the same table again.
        if (app.table_from_notification != 0)
        {
            online.current_group_id = app.table_from_notification;
            app.table_from_notification = 0;
            go(STATE.JOINING_PENDING_GAME);
            UiSound.play("ui-scroll");
            return;
        }
        var existing = tcp!.existing_room;
        // Null means that no answer has come, since tryToConnect cleared it; the server's "no
        // room" is a record with empty set. Only the missing answer is waited for and can time
        // out.
        if (existing is null)
        {
            if (stateTime >= pendingGameTimeout) fail(ROW_PENDING_GAME, "menu.checklist.pending_games_failed");
            return;
        }
        // The "or" belongs to the pattern, so the status is compared with both constants. A room
        // is worth joining when it is not empty and is running, idle or waiting for players;
        // anything else counts as no game.
        if (existing.empty || !(GameUtils.isGameRunning(existing.status) || existing.status is GameUtils.STATUS_IDLE or GameUtils.STATUS_WAITING_FOR_PLAYERS))
        {
            online.current_group_id = 0;
            row(ROW_PENDING_GAME, "menu.checklist.no_games_found", true);
            go(STATE.READY);
            UiSound.play("ui-scroll");
            communityInvitation();
            return;
        }
        // A room the player is not returning to is only an offer, so the player is asked. The
        // state changes before the popup opens, and the CONFIRM_JOIN step then takes a closed
        // popup for a refusal.
        if (!existing.reconnecting)
        {
            row(ROW_PENDING_GAME, "menu.checklist.available_friends_online", true);
            go(STATE.CONFIRM_JOIN);
            Popups.ui.showAvailablePopup(existing, onConfirmJoinFriend, onConfirmJoinFriendCancelled);
            return;
        }
        online.current_group_id = existing.id;
        row(ROW_PENDING_GAME, "menu.checklist.existing_game_found", null, existing.id);
        go(STATE.JOINING_PENDING_GAME);
        UiSound.play("ui-scroll");
    }

    private static void communityInvitation()
    {
        var counter = DataLoader.device.startUpCounter;
        // Needs at least one game played, and a start-up counter above 3 that divides by 3: starts
        // 6, 9 and 12 show the popup, start 3 does not.
        if (DataLoader.player.online.games_played > 0 && counter > 3 && counter % 3 == 0) Popups.ui.showDiscordPopup();
    }

    public void onConfirmJoinFriend()
    {
        // The room is read again when the player answers; if it is gone by then, the id becomes 0.
        DataLoader.player.online.current_group_id = tcp?.existing_room?.id ?? 0;
        row(ROW_PENDING_GAME, "menu.checklist.joining_friends");
        go(STATE.JOINING_PENDING_GAME);
    }

    public void onConfirmJoinFriendCancelled()
    {
        DataLoader.player.online.current_group_id = 0;
        row(ROW_PENDING_GAME, "menu.checklist.join_friends_cancelled", true);
        go(STATE.READY);
    }

    private void joinPendingGame()
    {
        var client = tcp!;
        var id = DataLoader.player.online.current_group_id;
        // The role comes from the room the server reported. With no such room, as can happen for a
        // table from a notification, the player asks for a normal seat.
        var asSpectator = client.existing_room is { AsSpectator: true };
        Log.Info(string.Format(CultureInfo.InvariantCulture, "rejoin pending game: {0}, AsSpectator:{1}", id, asSpectator));
        client.addToWriteBuffer(asSpectator ? ClientPackages.ENTER_ROOM_AS_SPECTATOR(id, 0) : ClientPackages.ENTER_ROOM(id, 0), true);
        row(ROW_PENDING_GAME, "menu.checklist.rejoining_existing_game");
        // The request is sent once, since the state moves on at once; from here the granted,
        // rejected and seat record handlers decide how the wait ends.
        go(STATE.WAITING_FOR_SERVER);
        UiSound.play("ui-scroll");
    }

    private void waitForRoom()
    {
        // The limit is tested only while records are missing, so a complete set is accepted
        // however late it is seen. On a time-out the group id is cleared and READY lets the player
        // on to the tables.
        if (joining_room < 3)
        {
            // the room did not answer in time: the player goes on to the tables
            if (stateTime < joinTimeout) return;
            DataLoader.player.online.current_group_id = 0;
            row(ROW_PENDING_GAME, "menu.checklist.unable_to_join_previous_game", false);
            go(STATE.READY);
            return;
        }
        go(STATE.LOADING_GAME_SCENE);
        UiSound.play("ui-scroll");
        // A running game is loaded directly; a room that has not started goes back to matchmaking
        // through the event. EndAction is not called on either path.
        if (DataLoader.player.online.group is { } room && room.isGameRunning())
        {
            Log.Info("Go straight into the game!");
            VelkasApplication.instance.loadMultiplayerGame();
        }
        else
        {
            Log.Info("Go to the matchmaking!");
            SendEvent(MainMenuController.EVENT_APPLICATION, RESUME_MATCHMAKING);
        }
    }

    // ---- failure ----

    /// <summary>
    /// The step cannot succeed: its row shows the cross and the reason, the error shows once, the client stops
    /// retrying and the checklist waits for the player to try again or go back.
    /// </summary>
    private void fail(int rowIndex, string key, params object[] args)
    {
        // Write the row first, then change state: from FAILED on, steps do nothing, so the reason
        // stays visible until restart resets the labels.
        row(rowIndex, key, false, args);
        go(STATE.FAILED);
        tcp?.disconnect(false);
        UiSound.play("ui-popError");
        UiKit.show(retryButton, true);
        if (errorShown) return;
        errorShown = true;
        Popups.ui.showInfoPopup(L("generic.popup.connection_error_title"), L(key, args), null, "generic.buttons.ok");
    }

    // ---- rows ----

    private void row(int index, string key, bool? mark = null, params object[] args)
    {
        // An index outside the list is ignored. A null mark changes only the text and leaves the
        // tick or cross as it was.
        if (index < 0 || index >= checkList.Length) return;
        var item = checkList[index];
        item.text = L(key, args);
        if (mark is { } m) item.show(m);
    }

    private static int wholeSeconds(float seconds) => (int)MathF.Floor(seconds);

    /// <summary>
    /// Without arguments the text is returned unformatted, so braces in it do no harm; with
    /// arguments, {0} takes the first, so a text "Connecting {0}" with 7 gives "Connecting 7".
    /// </summary>
    private static string L(string key, params object[] args) => args.Length == 0
        ? LocalizationManager.instance.GetLocalizedValue(key)
        : string.Format(CultureInfo.InvariantCulture, LocalizationManager.instance.GetLocalizedValue(key), args);

    // ---- handlers ----

    private void responseGetExistingRoom(IDrelServerPackage pack)
    {
        // Stores only the role on the client. checkPendingGame reads existing_room, which this
        // handler does not set.
        if (pack is DrelVelkasBasicRoomInfoDTO room && tcp is { } c) c.AsSpectator = room.AsSpectator;
    }

    private void responsePlayerProfileDouble(IDrelServerPackage pack)
    {
        // The two balances come under one package type and are told apart by class. The exact type
        // test keeps a class derived from DrelCoinsDTO from passing for the coins balance.
        if (pack is DrelDiamondsDTO) diamonds_retrieved = true;
        else if (pack is DrelCoinsDTO && pack.GetType() == typeof(DrelCoinsDTO)) coins_retrieved = true;
    }

    private void responseJoinRoomRejected(IDrelServerPackage pack)
    {
        row(ROW_PENDING_GAME, "menu.checklist.unable_to_join_previous_game", false);
        var description = JoinRefusal.text(pack);
        Popups.ui.showInfoPopup(L("menu.checklist.unable_to_join_previous_game_popup_title"),
            L("menu.checklist.unable_to_join_previous_game_popup_desc", description), null, "generic.buttons.ok");
        DataLoader.player.online.current_group_id = 0;
        // A refusal does not fail the checklist: the connection is good, so the player goes on to
        // the tables without the room.
        go(STATE.READY);
    }

    private void responseJoinRoomGranted(IDrelServerPackage pack)
    {
        if (pack is not DrelVelkasRoomInfoDTO room) return;
        var model = VelkasGameModel.instance;
        // The group must be stored before the seat records are handled, because ownSeat compares
        // their slot with this room and refuses them while there is none.
        DataLoader.player.online.group = room;
        if (room.isAuctionMode()) model.resetRules();
        else model.setRules(room.buyin);
        // The count starts at the grant. Three records then take it from 0 to 3; the spectator's
        // shortcut at the end must stay after this reset or it would be lost.
        joining_room = 0;
        model.doResumeOnlineGame = room.isGameRunning();
        model.online_roll_animation_index = room.animation;
        if (checkList.Length > ROW_PENDING_GAME) checkList[ROW_PENDING_GAME].show(true);
        // a spectator seat needs none of the seat's waiting-room records
        if (room.AsSpectator) joining_room = 3;
    }

    private static void responseSkipTurnState(IDrelServerPackage pack)
    {
        // Needs the granted room, both to turn the server's slot into the local one and to know
        // whose turn it is.
        if (pack is not DrelRevealPlayerDiceDTO skip || DataLoader.player.online.group is not { } room) return;
        var model = VelkasGameModel.instance;
        model.setDiceFromCommunication(skip.slot, skip.dice);
        var local = room.slotRemoteToLocal(skip.slot);
        model.doResumeSkipDice[local] = true;
        // The player whose turn it is now is not marked as skipped, although the dice are still
        // restored for that player.
        if (room.currentTurn != skip.slot && local < model.skippedTurn.Length) model.skippedTurn[local] = true;
    }

    private bool ownSeat(byte slot) => DataLoader.player.online.group is { } room && room.playerSlot == slot;

    private void responseWildDice(IDrelServerPackage pack)
    {
        if (pack is not DrelWildDiceDTO dice || !ownSeat(dice.slot)) return;
        DataLoader.player.online.group_wild_dice = dice;
        joining_room++;
    }

    private void responseWildDiceHoldCounters(IDrelServerPackage pack)
    {
        if (pack is not DrelWildDiceHoldCountersDTO counters || !ownSeat(counters.slot)) return;
        DataLoader.player.online.group_wild_dice_coutners = counters;
        joining_room++;
    }

    private void responseTicketsWonInGame(IDrelServerPackage pack)
    {
        if (pack is not DrelTicketsWonInGameDTO tickets || !ownSeat(tickets.slot)) return;
        DataLoader.player.online.group_tickets_won = tickets;
        joining_room++;
    }

    private static void responseForceToStart(IDrelServerPackage pack)
    {
        // The slot is checked against the room's seats before it is used as an index; a vote
        // outside them, or one without a room, is ignored.
        if (pack is DrelForceStartDTO vote && DataLoader.player.online.group is { } room && vote.slot < room.slots.Length)
            room.slots[vote.slot].vote = true;
    }

    private static void responseServerInfoMessage(IDrelServerPackage pack)
    {
        if (pack is DrelServerInfoMessageDTO info)
            Popups.ui.showInfoPopup(L("generic.popup.system_info_title"), ServerMessages.text(info.message), null, "generic.buttons.ok");
    }

    private static void responseWonRuvorudi(IDrelServerPackage pack)
    {
        if (pack is DrelWonRuvorudiDrawDTO won) VelkasApplication.instance.showRuvorudiWonPrizePopup(won.ticket, won.prize);
    }

    // ---- tracking ----

    public void sendConnectTracking(bool success, string desc)
    {
        // An empty description returns before the flag is set, so it does not use up the single
        // report.
        if (_trackingOnlineConnectSent || string.IsNullOrEmpty(desc)) return;
        _trackingOnlineConnectSent = true;
        sendConnectionTracking("online_connect", success, desc);
    }

    public void sendErrorTracking(string desc)
    {
        if (_trackingCritialErrorSent || string.IsNullOrEmpty(desc)) return;
        _trackingCritialErrorSent = true;
        sendConnectionTracking("critical_error", false, desc);
    }

    private void sendConnectionTracking(string key, bool success, string desc)
    {
        // Passed by reference because send stores the new exchange in www and poll clears it;
        // OnStop then disposes whatever is still there.
        ConnectionTracking.send(ref www, key, success, desc);
    }

    private void pollTracking()
    {
        ConnectionTracking.poll(ref www);
    }
}
