/*
 * Keeps the waiting room in step with the server. OnExecute attaches a package listener, OnUpdate
 * lets the client deliver packages to the handlers, and these change the shared room record and
 * redraw the seats, prizes and votes from it. The countdown shown here is display only: a package
 * starts the game, after which the started flag stops all further work and the table is loaded.
 * Leaving clears the room record and reports to the graph by event. The smaller tasks below cast
 * the early-start vote, test for a spectator and leave a room from elsewhere in the menus.
 */
using System.Globalization;
using Velkas.App;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;
using Velkas.Engine.Rendering;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>
/// The waiting room: the table's title, rules, code and prizes, the five seats as players come and go, the
/// start-early votes and the server's countdown; when the server starts the game it loads the table. The Back key
/// leaves (a seated player is asked first). It never ends by itself: the graph hears "leaveGroupResult".
/// </summary>
public partial class Matchmaking : ActionTask
{
    public const string LEAVE_GROUP_RESULT = "leaveGroupResult", SUCCESS = "success";
    public const uint FIRST_PUBLIC_ROOM_ID = 100000;
    public const string HIDDEN_CODE = "*****";
    public const string NO_PRIZE = "- - -";

    /// <summary>The view is rebuilt at the next start; set by every join and cleared by the rebuild.</summary>
    public static bool initialize = true;

    public static readonly Color ruleActive = Color.FromHex("#EEF970"), ruleInactive = Color.FromHex("#999999");

    /// <summary>
    /// May be null: the handlers still update the room record and the counts, and skip the drawing.
    /// </summary>
    public MatchmakingView? view;
    /// <summary>
    /// Both are derived from the seats of the room record: enabled seats and seats with a vote.
    /// Change the seats and call refreshPlayerInfo rather than setting these.
    /// </summary>
    public byte totalPlayersAvailable, totalPlayersReady;
    /// <summary>
    /// -1 means no countdown is running; 0 is still shown for its second.
    /// </summary>
    public int countdown_seconds = -1;
    /// <summary>
    /// The part of the current second that has passed, not the whole countdown.
    /// </summary>
    public float countdown_time;
    /// <summary>
    /// True from the server's countdown until a seated player comes or goes; meanwhile the votes
    /// are drawn as complete.
    /// </summary>
    public bool game_starting;
    public PopupPlayerSlot? mySlotUI;
    public readonly DrelVelkasListener listener = new("MatchMakingAction");

    /// <summary>The voice glow of each server seat.</summary>
    public readonly Velkas.Voice.MicGlowing[] playerMicGlowings = Velkas.Voice.MicGlowing.five();

    /// <summary>Voice chat while the player waits in the room.</summary>
    public Velkas.Voice.TableVoice? voice;

    public Func<DrelTCPClient?> client = () => OnlineClient.current;

    /// <summary>
    /// Kept for the whole run, so the listener is removed from the same client it was added to even
    /// if the current client changes.
    /// </summary>
    private DrelTCPClient? tcp;
    // the game started: the table's records are the table's, and nothing more is taken here
    private bool started;

    /// <summary>
    /// The handlers are bound once, and the listener is then attached and detached with each run.
    /// Player and spectator variants of a package share a handler, which tells them apart by slot
    /// or connection state. The types with an empty handler are accepted and have no effect here.
    /// </summary>
    public Matchmaking()
    {
        listener.setFunc(RequestFactory.PACKAGE_TYPE_PLAYER_ENTER_ROOM, responsePlayerEnter);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_SPECTATOR_ENTER_ROOM, responsePlayerEnter);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_PLAYER_LEAVE_ROOM, responsePlayerLeave);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_SPECTATOR_LEAVE_ROOM, responsePlayerLeave);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_PLAYER_DISCONNECTED, _ => { });
        listener.setFunc(RequestFactory.PACKAGE_TYPE_FORCE_TO_START, responseForceStart);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_GET_WILD_DICE, onWildDice);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_WILD_DICE_HOLD_COUNTERS, onWildDiceHoldCounters);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_TICKETS_WON_IN_GAME, onTicketsWon);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM_SUCCESS, _ => responseLeaveRoomSuccess());
        listener.setFunc(RequestFactory.PACKAGE_TYPE_STARTING_NEWGAME_COUNTDOWN, responseGameStarting);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED, responseNewGameStarted);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED, responseJoinRoomGranted);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR_GRANTED, responseJoinRoomGranted);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_REJECTED, responseJoinRoomRejected);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_EMOTION_ICON, p =>
        {
            // The icon number is passed on raised by one, so icon 0 arrives in the view as 1.
            if (p is DrelEmoticonDTO e) view?.showEmote(e.slot, (byte)(e.icon + 1));
        });
        listener.setFunc(RequestFactory.PACKAGE_TYPE_SERVER_INFO_MESSAGE, responseServerInfoMessage);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_GET_PLAYER_INFO, responseGetPlayerInfo);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_BREAK_TIME_STATUS, p => BreakTimeUI.dto = p as DrelBreakTimeStatusDTO);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_NICKNAME, _ => { });
        listener.setFunc(RequestFactory.PACKAGE_TYPE_WON_RUVORUDI_ACCUMULATED, responseWonRuvorudi);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_SPECTATOR_ROOM_LIST, _ => view?.refreshSpectatorAmount());
        listener.setFunc(RequestFactory.PACKAGE_TYPE_AUTO_PLAY, _ => { });
        listener.setFunc(RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM, responseGetExistingRoom);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM_AS_SPECTATOR, responseGetExistingRoom);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE, _ => { });
        listener.setFunc(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_UINT, _ => { });
        listener.setFunc(RequestFactory.PACKAGE_TYPE_PING, _ => { });
        // Voice packages are dropped while no voice is open.
        listener.setFunc(RequestFactory.PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS, p => voice?.control?.responsePlayerMicrophone(p));
        listener.setFunc(RequestFactory.PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS_UDP, p => voice?.control?.responsePlayerMicrophone(p));
    }

    public override string Label => "Matchmaking";

    /// <summary>
    /// Read afresh on each use, so a record replaced by a handler takes effect at once; code that
    /// needs a steady record copies it to a local first.
    /// </summary>
    private static DrelVelkasRoomInfoDTO? room => DataLoader.player.online.group;

    /// <summary>
    /// Without a client this is false, so the player counts as seated.
    /// </summary>
    private bool isSpectator => tcp is { isConnectedAsSpectator: true };

    /// <summary>
    /// Prepares one stay in the room. The listener is attached before the ping and before the room
    /// test, so packages are handled even when there is no room yet. The dice game is reset before
    /// the rebuild, which may restore its stored state.
    /// </summary>
    protected override void OnExecute()
    {
        Log.Info("..... (Matchmaking) waiting room");
        started = false;
        tcp = client();
        tcp?.addListener(listener);
        tcp?.sendPing();
        var app = VelkasApplication.instance;
        app.showInterstitial = !isSpectator;
        app.won_last_game = false;
        if (room is null) return;
        enterMiniGame();
        view?.showSpectatorMode(isSpectator);
        // The flag is static and outlives this task: coming back without a new join keeps the view
        // as it was.
        if (initialize) rebuild();
        view?.refreshSpectatorAmount();
        openVoice();
    }

    /// <summary>
    /// Also runs after loadTable has already removed the listener; the voice is closed here in that
    /// case too.
    /// </summary>
    protected override void OnStop()
    {
        tcp?.removeListener(listener);
        closeVoice();
    }

    private void openVoice()
    {
        foreach (var g in playerMicGlowings) g.reset();
        // Voice needs a view that is attached to a scene object; without one the room works
        // silently.
        if (view is not { IsAttached: true }) return;
        voice = Velkas.Voice.TableVoice.ensure(view.GameObject);
        if (view.micButton is { } button)
            Velkas.Voice.PushToTalkButton.attach(button, "menu.matching.talk", "menu.matching.no_microphone", "menu.matching.microphone_off");
        view.micButton?.SetActive(!isSpectator);
    }

    /// <summary>The voice stops with the waiting room: the table opens its own.</summary>
    private void closeVoice()
    {
        // Nothing to do when the voice was not opened or is already closed, so the call can be
        // repeated.
        if (voice is null) return;
        voice.close();
        Velkas.Engine.Core.EngineObject.Destroy(voice);
        voice = null;
        for (int k = 0; k < playerMicGlowings.Length; k++)
        {
            playerMicGlowings[k].reset();
            view?.showVoice(k, false, 0f);
        }
    }

    /// <summary>Each seat's speaker mark while it plays, and its glow round the avatar.</summary>
    private void voiceStep()
    {
        // The player ids are set again in each frame because seats change while waiting. Voice
        // works with server seats and the view with local ones, hence the conversion in both
        // callbacks.
        if (voice?.control is not { } mic || room is not { } r || view is null) return;
        for (int k = 0; k < Velkas.Voice.MicrophoneControl.SEATS && k < r.slots.Length; k++) mic.setPLayerID(k, r.slots[k].id);
        Velkas.Voice.VoiceIndicators.frame(mic, playerMicGlowings, DeltaTime, k => view.speakerOf(r.slotRemoteToLocal((byte)k)),
            (k, brightness) => view.showGlow(r.slotRemoteToLocal((byte)k), brightness));
    }

    protected override void OnGraphEvent(GraphEvent e)
    {
        if (started) return;
        if (e.ValueIs(MainMenuGraph.BACK)) onBackButton();
    }

    /// <summary>
    /// Order matters: the countdown and voice run first, then the packages. A countdown that runs
    /// out does not start the game; it goes quiet until the server's package arrives.
    /// </summary>
    protected override void OnUpdate()
    {
        if (started) return;
        if (countdown_seconds >= 0)
        {
            countdown_time += DeltaTime;
            if (countdown_time >= 1f)
            {
                countdown_seconds--;
                countdown_time = 0;
                // From 3 the handler has shown 3, and this shows 2, 1 and 0 a second apart. The
                // step to -1 shows nothing and ends the countdown.
                if (countdown_seconds >= 0) showCountdown();
            }
        }
        voiceStep();
        tcp?.processCallback();
        // Tested again because a package handled in the line above may have started the game and
        // loaded the table.
        if (!started) updateMiniGame(DeltaTime);
    }

    private void showCountdown()
    {
        setStatus(L("menu.matching.game_starting", countdown_seconds));
        UiSound.play("turn-timer", countdown_seconds);
    }

    private void setStatus(string text)
    {
        if (view?.luckyScore is { } label) label.Text = text;
    }

    // ---- the view ----

    /// <summary>Title, rules, code and seats of the current room, from scratch.</summary>
    public void rebuild()
    {
        // Leaves the initialize flag set when the room or the view is missing, so the next start
        // tries again.
        if (room is not { } r || view is null) return;
        initialize = false;
        mySlotUI = null;
        totalPlayersReady = 0;
        // The room's basics are applied first; the dice game and the seats are then filled in on
        // top of them.
        view.applyRoom(r, DataLoader.player.online.current_group_id);
        (VelkasApplication.instance.menu_controller as MainMenuController)?.table.swapTableBackground(MatchmakingView.backgroundOf(r), true);
        setStatus(L("menu.matching.waiting_for_players"));
        countdown_seconds = -1;
        game_starting = false;
        rebuildMiniGame();
        refreshPlayerInfo();
        announceNewTable(r);
    }

    // a table the player just opened for friends is announced once to the social network's friends
    private static void announceNewTable(DrelVelkasRoomInfoDTO room)
    {
        var app = VelkasApplication.instance;
        if (!app.notify_friends_new_table) return;
        // Cleared before the access test, so a public table uses up the flag without announcing
        // anything.
        app.notify_friends_new_table = false;
        if (!room.public_access) app.facebook?.notifyFriendsMyTable(0);
    }

    /// <summary>The seats, the seated count, the prizes and the votes, from the room record.</summary>
    public void refreshPlayerInfo()
    {
        // The common redraw after any change of a seat. Callers update the room record first,
        // since the seats, counts and votes are all taken from it.
        if (room is not { } r) return;
        totalPlayersAvailable = 0;
        var me = DataLoader.player.platformID;
        if (view is not null)
        {
            // Old dice results are removed because the seats may now hold other players.
            view.clearMicroDice();
            for (byte i = 0; i < view.playersSlots.Length; i++)
            {
                // The view counts seats from its own position, so each local seat is looked up in
                // the server's order. The seat reported as the player's own is remembered in
                // mySlotUI.
                var seat = r.slots[r.slotLocalToRemote(i)];
                var shownMine = view.showSeat(i, seat, me);
                if (shownMine) mySlotUI = view.playersSlots[i];
            }
        }
        // Counted outside the view block, so the number is right without a view, and before the
        // votes are drawn, which need it.
        foreach (var seat in r.slots)
            if (seat.enabled) totalPlayersAvailable++;
        // A failure while working out the prizes is logged and does not keep the votes and the
        // start button from being refreshed.
        try
        {
            view?.showPrizes(r);
        }
        catch (Exception e) when (e is ArithmeticException or FormatException or ArgumentException)
        {
            Log.Info("..... COUNTER ERROR " + e.Message + "\n" + e.StackTrace);
        }
        refreshStartEarlyUI();
    }

    /// <summary>Votes and seated players; the start-early button needs two seated players.</summary>
    public void refreshStartEarlyUI()
    {
        totalPlayersReady = 0;
        if (room is { } r)
            foreach (var seat in r.slots)
                if (seat.vote) totalPlayersReady++;
        // Once the game is starting, everyone seated is shown as ready: with 4 seated and 1 vote
        // the view gets 4 of 4 instead of 1 of 4.
        view?.showVotes(game_starting ? totalPlayersAvailable : totalPlayersReady, totalPlayersAvailable, totalPlayersReady > 0,
            totalPlayersAvailable >= 2, votedMyself);
    }

    /// <summary>
    /// False for a spectator, without a room, or when the own slot lies outside the seats, which
    /// the length test catches before the lookup.
    /// </summary>
    private bool votedMyself => room is { } r && !isSpectator && r.playerSlot < r.slots.Length && r.slots[r.playerSlot].vote;

    // ---- leaving ----

    /// <summary>The Back key: a spectator leaves at once; a seated player is asked, and the Back key on the question stays.</summary>
    public void onBackButton()
    {
        // Without a room there is nothing to ask about, so this case takes the same direct way as
        // a spectator.
        if (isSpectator || room is null)
        {
            onLeaveConfirmed();
            return;
        }
        Popups.ui.showConfirmPopup(L("generic.popup.leave_game_title"), L("generic.popup.leave_game_desc"), onLeaveConfirmed, null,
            "generic.buttons.leave", "generic.buttons.stay");
    }

    /// <summary>Sends the leave; only a leave that was queued counts as done.</summary>
    public void onLeaveConfirmed()
    {
        // With neither a record nor a room id there is nothing to tell the server, so the result
        // is reported without sending. A room id alone is enough to send the leave.
        if (room is null && DataLoader.player.online.current_group_id == 0)
        {
            responseLeaveRoomSuccess();
            return;
        }
        setStatus(L("menu.matching.leaving"));
        // Comparing with true also treats a missing client as a failed send.
        if (tcp?.addToWriteBuffer(ClientPackages.LEAVE_ROOM(), true) != true)
        {
            // the seat is still held: the player stays and may try again once the connection is back
            setStatus(L("menu.matching.waiting_for_players"));
            Popups.ui.showInfoPopup(L("generic.popup.unable_to_leave_title"), L("generic.popup.unable_to_leave_desc"), null, "generic.buttons.ok");
            return;
        }
        // Does not wait for the server's answer; a queued leave ends the stay at once.
        responseLeaveRoomSuccess();
    }

    /// <summary>
    /// Reached from a queued leave, from the server's confirmation and when there was no room. The
    /// record and the id are cleared before the event goes out, so whoever reacts to it finds no
    /// current room.
    /// </summary>
    public void responseLeaveRoomSuccess()
    {
        Log.Info("... (Matchmaking) leaving room successfully completed!");
        var online = DataLoader.player.online;
        online.group = null;
        online.current_group_id = 0;
        view?.clearSeats();
        if (tcp is not null) tcp.AsSpectator = false;
        SendEvent(LEAVE_GROUP_RESULT, SUCCESS);
    }

    /// <summary>
    /// Runs when the rejection popup is answered. An InvalidOperationException raised while leaving
    /// is logged here and does not reach the popup.
    /// </summary>
    private void backToBars()
    {
        try
        {
            onLeaveConfirmed();
        }
        catch (InvalidOperationException e)
        {
            Log.Info("..... (Matchmaking) leaving after a rejection: " + e.Message);
        }
    }

    // ---- handlers ----

    private void responsePlayerEnter(IDrelServerPackage pack)
    {
        if (pack is not DrelPlayerEnterDTO enter) return;
        // Slots below the seat count are seats at the table; anything else is treated as a
        // spectator, for whom only the spectator amount is refreshed.
        if (room is { } r && enter.slot < TableLimits.SEATS)
        {
            UiSound.play("online-playerJoin");
            // Called before the refresh, because the votes are drawn differently while
            // game_starting is set.
            backToWaiting();
            r.slots[enter.slot] = enter.data;
            // The buy-in total is worked out from the new seats before the prizes and an open
            // prize table are redrawn from the record.
            r.refreshTotalPlayersBuyinMatchmaking();
            refreshPlayerInfo();
            refreshPrizeTable(r);
            return;
        }
        UiSound.play("ui-scroll");
        view?.refreshSpectatorAmount();
    }

    private void responsePlayerLeave(IDrelServerPackage pack)
    {
        if (pack is not DrelPlayerLeaveDTO leave) return;
        if (room is { } r && leave.slot < TableLimits.SEATS)
        {
            backToWaiting();
            UiSound.play("online-playerLeave");
            // The seat's record stays in the array. Clearing enabled takes it out of the seated
            // count, and clearing the vote keeps a departed player from counting as ready.
            r.slots[leave.slot].enabled = false;
            r.slots[leave.slot].removed = true;
            r.slots[leave.slot].vote = false;
            r.refreshTotalPlayersBuyinMatchmaking();
            refreshPlayerInfo();
            refreshPrizeTable(r);
            return;
        }
        view?.refreshSpectatorAmount();
    }

    // a player coming or going cancels the countdown
    private void backToWaiting()
    {
        // Resets the status line, the vote display and the countdown together; the caller must
        // redraw the seats afterwards for the votes to change.
        setStatus(L("menu.matching.waiting_for_players"));
        game_starting = false;
        countdown_seconds = -1;
    }

    private static void refreshPrizeTable(DrelVelkasRoomInfoDTO r) =>
        Popups.ui.refreshPrizeTablePopupIfOpen(r.mode, r.isAuctionMode(), r.buyin, r.total_player_buyin);

    private void responseForceStart(IDrelServerPackage pack)
    {
        if (pack is not DrelForceStartDTO vote) return;
        var before = totalPlayersReady;
        // Holds only until the refresh below, which counts the votes again from the seats.
        totalPlayersReady = vote.total;
        if (room is { } r && vote.slot < r.slots.Length) r.slots[vote.slot].vote = true;
        // the seats show who is ready; the count is taken from them again
        refreshPlayerInfo();
        // Plays only when the server's total differs from the count before this package, so a
        // repeated vote is silent. The value is the number still missing: 4 seated with 2 votes
        // gives 2.
        if (vote.total != before) UiSound.play("ui-startEarly", (float)(totalPlayersAvailable - totalPlayersReady));
    }

    private void responseGameStarting(IDrelServerPackage pack)
    {
        if (pack is not DrelStartingGameCountDownDTO countdown) return;
        // A later package simply restarts the countdown from its own number.
        countdown_seconds = countdown.seconds;
        game_starting = true;
        setStatus(L("menu.matching.game_starting", countdown_seconds));
        UiSound.play("turn-timer", countdown_seconds);
        // With every seat taken, the start-early sound plays as it does when no vote is missing.
        if (totalPlayersAvailable == TableLimits.SEATS) UiSound.play("ui-startEarly", 0f);
        // The first second is counted in full from this package, whatever was left from an earlier
        // countdown.
        countdown_time = 0;
        refreshStartEarlyUI();
    }

    /// <summary>
    /// The new record and its rules are put in place first, then the confirmation is queued, and
    /// the table is loaded last because loadTable detaches this task from the client.
    /// </summary>
    private void responseNewGameStarted(IDrelServerPackage pack)
    {
        if (pack is not DrelVelkasRoomInfoDTO started_room) return;
        enterRoomRecord(started_room);
        // a game that starts now is dealt afresh, never resumed
        VelkasGameModel.instance.doResumeOnlineGame = false;
        tcp?.addToWriteBuffer(ClientPackages.PLAYER_CONFIRM_GAME_STARTED(), true);
        Log.Info("..... game started!");
        VelkasApplication.instance.facebook?.TrackEventOnlineGame(started_room.buyin);
        loadTable();
    }

    private static void enterRoomRecord(DrelVelkasRoomInfoDTO r)
    {
        var model = VelkasGameModel.instance;
        DataLoader.player.online.group = r;
        // Auction rooms go back to the default rules; for the others the buy-in selects them. The
        // model must be set before the table loads.
        if (r.isAuctionMode()) model.resetRules();
        else model.setRules(r.buyin);
        model.online_roll_animation_index = r.animation;
    }

    private void loadTable()
    {
        // Set first, so the rest of the running update and all later ones leave the room alone.
        // Removing the listener leaves further packages to the table, and an open question such as
        // the leave popup is dismissed.
        started = true;
        tcp?.removeListener(listener);
        Popups.ui.dismissPopup();
        VelkasApplication.instance.loadMultiplayerGame();
    }

    private void responseJoinRoomGranted(IDrelServerPackage pack)
    {
        if (pack is not DrelVelkasRoomInfoDTO granted) return;
        enterRoomRecord(granted);
        Log.Info("..... (Matchmaking) room granted again");
        // A running game is resumed at the table; otherwise the player stays in this room and only
        // the seats and the spectator mode are refreshed.
        VelkasGameModel.instance.doResumeOnlineGame = granted.isGameRunning();
        if (!granted.isGameRunning())
        {
            view?.showSpectatorMode(isSpectator);
            refreshPlayerInfo();
            return;
        }
        Log.Info("..... game started already!");
        loadTable();
    }

    private void responseJoinRoomRejected(IDrelServerPackage pack)
    {
        // The content is not used: any rejection gives the same message.
        _ = pack;
        Log.Info("..... joining game REJECTED!");
        // The room record is kept until the popup is answered; backToBars then leaves in the usual
        // way.
        Popups.ui.showInfoPopup(L("generic.popup.unable_to_join_title"), L("generic.popup.unable_to_join_desc"), backToBars, "generic.buttons.ok");
    }

    private static void responseServerInfoMessage(IDrelServerPackage pack)
    {
        if (pack is DrelServerInfoMessageDTO info)
            Popups.ui.showInfoPopup(L("generic.popup.system_info_title"), ServerMessages.text(info.message), null, "generic.buttons.ok");
    }

    private static void responseGetPlayerInfo(IDrelServerPackage pack)
    {
        if (pack is DrelPublicPlayerProfileDTO profile) VelkasApplication.instance.showPlayerInfoPopup(profile);
    }

    private static void responseWonRuvorudi(IDrelServerPackage pack)
    {
        if (pack is DrelWonRuvorudiDrawDTO won) VelkasApplication.instance.showRuvorudiWonPrizePopup(won.ticket, won.prize);
    }

    // after a reconnection the server names the room again, and the client goes back into it
    private static void responseGetExistingRoom(IDrelServerPackage pack) =>
        VelkasApplication.instance.CheckForExistingGame(null, pack is DrelVelkasBasicRoomInfoDTO r && r.isGameRunning());

    private static string L(string key) => LocalizationManager.instance.GetLocalizedValue(key);

    /// <summary>
    /// Fills the placeholders of the localized text, with numbers written the same way in every
    /// language setting.
    /// </summary>
    private static string L(string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, LocalizationManager.instance.GetLocalizedValue(key), args);
}

/// <summary>The player's vote to start the game early; a spectator has no vote, and the task then waits.</summary>
public class StartEarlyOption : ActionTask
{
    public Func<DrelTCPClient?> client = () => OnlineClient.current;

    public override string Label => "StartEarlyOption";

    protected override void OnExecute()
    {
        // Returns without ending the task, both for a spectator and when there is no client.
        if (client() is not { } tcp || tcp.isConnectedAsSpectator) return;
        // Sends the vote without marking the seat; the waiting room does that when the server's
        // package reaches responseForceStart.
        tcp.addToWriteBuffer(ClientPackages.FORCE_TO_START(), true);
        UiSound.play("ui-startEarly");
        EndAction(true);
    }
}

/// <summary>Whether the client is in its room as a spectator.</summary>
public class IsSpectator : ConditionTask
{
    /// <summary>
    /// The exists test lets the label be read before there is an application; it then shows False.
    /// </summary>
    public override string Label => string.Format(CultureInfo.InvariantCulture, "IsSpectator {0}", VelkasApplication.exists && VelkasApplication.instance.IsConnectedAsSpectator);

    protected override bool OnCheck() => VelkasApplication.instance.IsConnectedAsSpectator;
}

/// <summary>
/// Leaves the current room from anywhere in the menus and reports "leaveGroupResult": "success" once the server
/// confirms, or when it has not answered within <see cref="timeoutSeconds"/> of a leave that was sent; "failed"
/// at once when the leave could not be sent.
/// </summary>
public class LeaveCurrentGameRoom : ActionTask
{
    public const string FAILED = "failed";

    /// <summary>
    /// Static and changeable, so a new value applies to every instance of the task, including one
    /// that is already waiting.
    /// </summary>
    public static float timeoutSeconds = CreateGameRoom.TIMEOUT_SECONDS;

    public readonly DrelVelkasListener listener = new("LeaveCurrentGameRoomAction");
    public Func<DrelTCPClient?> client = () => OnlineClient.current;

    private DrelTCPClient? tcp;
    /// <summary>
    /// Set as soon as a result was reported, so an answer and the timeout cannot both report one.
    /// </summary>
    private bool done;

    public LeaveCurrentGameRoom()
    {
        listener.setFunc(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM_SUCCESS, _ => succeed("..... leaving room successfully completed!"));
    }

    public override string Label => "LeaveCurrentGameRoom";

    protected override void OnExecute()
    {
        // The task can run more than once, so the result of the previous run is cleared first. The
        // listener is attached before the leave is sent, so a quick answer is not missed.
        done = false;
        tcp = client();
        tcp?.addListener(listener);
        if (tcp?.addToWriteBuffer(ClientPackages.LEAVE_ROOM(), true) == true) return;
        Log.Info("..... leaving room: the leave could not be sent");
        // Keeps OnUpdate from turning this failure into a success once the time runs out. The room
        // record stays, since the player still holds the place.
        done = true;
        SendEvent(Matchmaking.LEAVE_GROUP_RESULT, FAILED);
    }

    protected override void OnStop() => tcp?.removeListener(listener);

    protected override void OnUpdate()
    {
        // Packages are handled before the time is tested, so an answer that arrives in the last
        // frame is taken as the answer and not as a timeout.
        tcp?.processCallback();
        if (!done && ElapsedTime > timeoutSeconds) succeed("..... leaving room: no answer, the leave was sent");
    }

    private void succeed(string message)
    {
        // A second call, such as a confirmation after the timeout, changes nothing and sends no
        // second event.
        if (done) return;
        done = true;
        Log.Info(message);
        var online = DataLoader.player.online;
        // The room is cleared before the event, so whatever follows in the graph already finds the
        // player without one.
        online.group = null;
        online.current_group_id = 0;
        if (tcp is not null) tcp.AsSpectator = false;
        SendEvent(Matchmaking.LEAVE_GROUP_RESULT, Matchmaking.SUCCESS);
    }
}
