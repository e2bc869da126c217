/*
 * Turns the server packages of an online match into changes to the match model, the room and the
 * view. setupCommunicationListeners gives the listener a handler for each package code it deals
 * with and then registers it with the client; disableCommunicationListeners takes the registration
 * back. Decisions, direction changes, rerolls, skips and refusals are appended to model.comm_packs
 * in order of arrival, while rolls, game over and the turn clock overwrite single model fields.
 * Packages name server seats, but the view and the model's skip flags go by local seat, so
 * handlers convert with localSeat. A granted room or the end of a match also moves the behaviour
 * graph by writing its state to the blackboard.
 */
using System.Globalization;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;
using static Velkas.Net.RequestFactory;

namespace Velkas.Match.Flow;

public partial class MainGame
{
    /// <summary>
    /// The event names go to bt.SendEvent together with the record, so whatever waits for them in
    /// the graph must use the same text.
    /// </summary>
    public const string EVENT_PLAYER_DECISION = "PlayerDecision";
    public const string EVENT_PLAYER_DIRECTION = "PlayerDirection";

    /// <summary>Fills every in-match slot of the listener, installs the connection callbacks and registers it.</summary>
    public void setupCommunicationListeners()
    {
        if (client is null) return;
        client.onDisconnected = onDisconnected;
        client.onRejoiningGame = onRejoiningGame;
        // l and the on helper fill the same listener: setFunc is called directly where the handler
        // ignores the record, and on adds the type check where it reads one.
        var l = listener;
        // Players and spectators share one grant handler, so both kinds of entry reset the same
        // state.
        on<DrelVelkasRoomInfoDTO>(PACKAGE_TYPE_ENTER_ROOM_GRANTED, responseJoinRoomGranted);
        on<DrelVelkasRoomInfoDTO>(PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR_GRANTED, responseJoinRoomGranted);
        on<DrelJoinGameRejectedDTO>(PACKAGE_TYPE_ENTER_ROOM_REJECTED, _ => responseJoinRoomRejected());
        l.setFunc(PACKAGE_TYPE_LEAVE_ROOM_SUCCESS, _ => responseLeaveRoomSuccess());
        on<DrelPlayerLeaveDTO>(PACKAGE_TYPE_PLAYER_LEAVE_ROOM, responsePlayerLeave);
        on<DrelPlayerLeaveDTO>(PACKAGE_TYPE_SPECTATOR_LEAVE_ROOM, responsePlayerLeave);
        on<DrelPlayerDecisionDTO>(PACKAGE_TYPE_PLAYER_MADE_DECISION, responsePlayerDecision);
        // The room info in this package is not read; its arrival alone is answered with the
        // confirmation.
        on<DrelVelkasRoomInfoDTO>(PACKAGE_TYPE_NEWGAME_STARTED, _ => send(ClientPackages.PLAYER_CONFIRM_GAME_STARTED()));
        on<DrelSetTurnDTO>(PACKAGE_TYPE_SET_TURN, responseSetTurn);
        l.setFunc(PACKAGE_TYPE_ROOM_KICKED_OUT, _ => responseRoomKickout());
        // the result popup shows how many asked for a rematch, so the count is kept
        on<DrelConfirmPlayAgainDTO>(PACKAGE_TYPE_PLAYER_CONFIRM_PLAY_AGAIN, r => model.confirmedPlayAgain = r.total);
        // Outside a rematch vote these two records have no effect here, because keepForWaitingRoom
        // ignores them.
        on<DrelWildDiceDTO>(PACKAGE_TYPE_GET_WILD_DICE, r => keepForWaitingRoom(r, r.slot));
        on<DrelWildDiceHoldCountersDTO>(PACKAGE_TYPE_WILD_DICE_HOLD_COUNTERS, r => keepForWaitingRoom(r, r.slot));
        on<DrelTicketsWonInGameDTO>(PACKAGE_TYPE_TICKETS_WON_IN_GAME, responseTicketsWonInGame);
        on<DrelBreakTimeStatusDTO>(PACKAGE_TYPE_BREAK_TIME_STATUS, responseBreakTimeStatus);
        on<DrelVelkasGameOverDTO>(PACKAGE_TYPE_GAMEOVER, responseGameOver);
        on<DrelVelkasBasicRoomInfoDTO>(PACKAGE_TYPE_GET_EXISTING_ROOM, responseGetExistingRoom);
        on<DrelVelkasBasicRoomInfoDTO>(PACKAGE_TYPE_GET_EXISTING_ROOM_AS_SPECTATOR, responseGetExistingRoom);
        on<DrelRevealDiceDTO>(PACKAGE_TYPE_REVEAL_ALL_DICE, responseRevealDice);
        on<DrelDecisionRejectedDTO>(PACKAGE_TYPE_PLAYER_DECISION_REJECTED, responseDecisionRejected);
        on<DrelRollDiceDTO>(PACKAGE_TYPE_ROLLING_DICE, r => responseRollDice(r, newRound: true));
        // A reroll must not clear the stored game-over record, hence newRound is false. Without a
        // room the seat cannot be compared and the roll goes through.
        on<DrelRollDiceDTO>(PACKAGE_TYPE_REROLLING_DICE, r =>
        {
            // the package names the rerolling seat; another seat's new hand is not ours to hold
            if (room is { } g && r.turn != g.playerSlot) return;
            responseRollDice(r, newRound: false);
        });
        on<DrelPlayerSetDirectionDTO>(PACKAGE_TYPE_SET_DIRECTION, responsePlayerSetDirection);
        on<DrelSecondsLeftDTO>(PACKAGE_TYPE_TURN_SECONDS_LEFT, responseTurnSecondsLeft);
        on<DrelUpdatePlayerStatsDTO>(PACKAGE_TYPE_UPDATE_PLAYER_STATS, responseUpdatePlayerStats);
        on<DrelPlayerRerollDiceDTO>(PACKAGE_TYPE_PLAYER_REROLLED_DICE, responsePlayerRerollDice);
        on<DrelAuctionModeDecisionsStateDTO>(PACKAGE_TYPE_AUCTION_DECISIONS_STATE, responseAuctionModeState);
        on<DrelPopupDieDTO>(PACKAGE_TYPE_POPUP_DIE, responsePopupDie);
        on<DrelAutoPlayDTO>(PACKAGE_TYPE_AUTO_PLAY, responseAutoPlay);
        on<DrelPlayerRerollDiceDTO>(PACKAGE_TYPE_SKIP_TURN, responseSkipTurn);
        on<DrelRevealPlayerDiceDTO>(PACKAGE_TYPE_REVEAL_PLAYER_DICE, responseRevealPlayerDice);
        on<DrelRevealPlayerDiceDTO>(PACKAGE_TYPE_SKIP_TURN_STATE, responseRevealPlayerDiceFromResynch);
        on<DrelPlayerEnterDTO>(PACKAGE_TYPE_SPECTATOR_ENTER_ROOM, r =>
        {
            services.play("ui-scroll");
            // The table has five seats, 0 to 4, so a slot of 5 or more is a spectator; a lower
            // slot gets only the sound.
            if (room is not null && r.slot >= 5) view.RefreshSpectators(client?.totalSpectators ?? 0);
        });
        on<DrelSpectatorListDTO>(PACKAGE_TYPE_SPECTATOR_ROOM_LIST, r =>
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Spectator List active:{0}, slot:{1}, total:{2}", r.total, r.slot, r.rows.Length));
            view.RefreshSpectators(client?.totalSpectators ?? 0);
        });
        // These codes get a handler that does nothing, so their packages change nothing in the
        // match.
        foreach (byte code in new[] { PACKAGE_TYPE_NICKNAME, PACKAGE_TYPE_POKE_PLAYER, PACKAGE_TYPE_ADD_DIE_TO_PLAYER,
                     PACKAGE_TYPE_DICE_ANIMATION_ENDED, PACKAGE_TYPE_PLAYER_CONFIRM_GAME_STARTED })
            l.setFunc(code, _ => { });
        setupSocialListeners();
        setupVoiceListeners();
        setupClipListeners();
        // Registration comes last, when the social, voice and clip handlers are in place too, so
        // no package reaches a half-filled listener.
        client.addListener(l);
    }

    /// <summary>
    /// Takes back the two callbacks and the registration. The handlers themselves stay in the
    /// listener, which setupCommunicationListeners fills again before registering it.
    /// </summary>
    public void disableCommunicationListeners()
    {
        if (client is null) return;
        client.onDisconnected = null;
        client.onRejoiningGame = null;
        client.removeListener(listener);
    }

    /// <summary>
    /// Wraps a typed handler in a check of the record's runtime type. A record of another type, or
    /// null, is dropped without a log line, so a handler can rely on a non-null record of its own
    /// type.
    /// </summary>
    private void on<T>(byte code, Action<T> handler) where T : DrelServerPackageBaseDTO =>
        listener.setFunc(code, record =>
        {
            if (record is T typed) handler(typed);
        });

    /// <summary>
    /// Without a client the package is dropped silently.
    /// </summary>
    private void send(byte[] package) => client?.addToWriteBuffer(package, true);

    /// <summary>Whether a server seat from a package names one of the room's five seats; logs the drop otherwise.</summary>
    private bool seatInRange(byte slot, string package)
    {
        // A byte cannot be negative, so the upper bound is enough: seat 4 passes, seat 5 is logged
        // and refused.
        if (slot < TableLimits.SEATS) return true;
        Log.Warning(package + " for seat " + slot + " dropped: the table has no such seat");
        return false;
    }

    /// <summary>
    /// Without a room the server seat comes back unchanged. There is no range check here, so
    /// handlers call seatInRange first wherever the result indexes one of the model's arrays.
    /// </summary>
    private byte localSeat(byte serverSlot) => room?.slotRemoteToLocal(serverSlot) ?? serverSlot;

    private void onDisconnected()
    {
        Log.Info("..... connection lost");
        table.popups.showStatusPopup(table.text("generic.popup.status_reconnecting"));
    }

    private void onRejoiningGame()
    {
        Log.Info("..... rejoining game");
        table.popups.showStatusPopup(table.text("generic.popup.status_synchronizing"));
    }

    // ---------------------------------------------------------------- game-play records: queued for the graph

    public void responsePlayerDecision(DrelPlayerDecisionDTO r)
    {
        // Only the server's echo of the player's own decision ends the wait; decisions from other
        // seats leave both flags alone.
        if (room is { } g && r.turn == g.playerSlot)
        {
            model.waiting_for_server_resposne = false;
            model.localPlayer_is_about_to_doubt = r.doubt;
        }
        // The record is queued before the event is sent, so whatever the event wakes already finds
        // it in comm_packs. Without a graph it is still queued.
        model.comm_packs.Add(r);
        bt?.SendEvent(EVENT_PLAYER_DECISION, r);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "PLAYER [{0}] DECISION, doubt: {1}, bid: {2}", r.turn, r.doubt, r.bid));
    }

    public void responsePlayerSetDirection(DrelPlayerSetDirectionDTO r)
    {
        // The room gets the new direction before the event goes out and before the arrows are
        // refreshed, so neither works from the old one.
        if (room is { } g) g.clockwise = r.clockwise;
        model.comm_packs.Add(r);
        bt?.SendEvent(EVENT_PLAYER_DIRECTION, r);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "PLAYER {0} SET DIRECTION, clockwise: {1}, decisions: {2}", r.turn, r.clockwise, r.decisions_made));
        view.showRuleNotification(localSeat(r.turn), GameView.RulesNotification.REVERSA);
        if (r.turn == 0) services.increaseReversaCounter();
        services.play("turn-reversa");
        if (services.voiceOn) services.playVoice("voice_rotation_changed", 1.15f, 1f);
        view.refreshArrowTurns();
    }

    public void responsePlayerRerollDice(DrelPlayerRerollDiceDTO r)
    {
        // Queued ahead of the seat check, so the queue holds each reroll received; the check only
        // guards the slot and view updates below.
        model.comm_packs.Add(r);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "PLAYER {0} REROLL DICE, counter: {1}, decisions: {2}, commPacks:{3}",
            r.turn, r.counter, r.decisions_made, model.comm_packs.Count));
        if (!seatInRange(r.turn, "reroll")) return;
        var g = room;
        if (g is not null) g.slots[r.turn].rollAgainCounter = r.counter;
        byte seat = localSeat(r.turn);
        // An own reroll just raises the flag, and the new hand follows in its own REROLLING_DICE
        // package. For another seat, or with no room, the dice shown at that seat are hidden.
        if (g is not null && r.turn == g.playerSlot) model.processingRerollAgain = true;
        else foreach (var d in view.diceViewsOf(seat)) d?.hide();
        view.SetRerollCounter(seat, r.counter);
        view.showRuleNotification(seat, GameView.RulesNotification.REROLL);
        services.play("teleport_end");
        if (services.voiceOn) services.playVoice("voice_reroll", 1f, 1f);
    }

    public void responseSkipTurn(DrelPlayerRerollDiceDTO r)
    {
        model.comm_packs.Add(r);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "PLAYER {0} SKIP TURN, counter: {1}, decisions: {2}, commPacks:{3}",
            r.turn, r.counter, r.decisions_made, model.comm_packs.Count));
        if (!seatInRange(r.turn, "skip")) return;
        byte seat = localSeat(r.turn);
        if (room is { } g) g.slots[r.turn].skipCounter = r.counter;
        // The room's slots go by server seat, the skip flags by local seat: if server seat 3 is
        // shown at local seat 1, slots[3] and skippedTurn[1] are written. responseSetTurn clears
        // the flag when the turn reaches that seat.
        model.skippedTurn[seat] = true;
        view.SetSkipCounter(seat, r.counter);
        view.showRuleNotification(seat, GameView.RulesNotification.SKIP);
        services.play("skip_turn_sound");
        if (services.voiceOn) services.playVoice("voice_skip", 1f, 1f);
        foreach (var s in view.segmentsOf(seat)) s?.setState(SegmentView.States.Skip);
    }

    /// <summary>
    /// A decision the server refused: it is queued like the others, the table resynchronises at once (a later popup
    /// could replace this one before its OK) and the popup only informs.
    /// </summary>
    public void responseDecisionRejected(DrelDecisionRejectedDTO r)
    {
        // The refused decision is no longer pending, so both flags are cleared before the resync
        // starts.
        model.waiting_for_server_resposne = false;
        model.localPlayer_is_about_to_doubt = false;
        model.comm_packs.Add(r);
        Log.Info("..... BID REJECTED! reason: " + r.reason);
        forceResynch();
        table.popups.showInfoPopup(table.text("generic.popup.decision_rejected_title"), table.text("generic.popup.decision_rejected_desc"),
            null, "generic.buttons.ok");
    }

    // ---------------------------------------------------------------- table state

    public void responseSetTurn(DrelSetTurnDTO r)
    {
        // A value of -1 marks the timer as stopped; responseTurnSecondsLeft restarts it only from
        // 0 or above.
        model.timer_running = -1;
        if (room is { } g)
        {
            g.currentTurn = r.turn;
            if (seatInRange(r.turn, "turn")) model.skippedTurn[localSeat(r.turn)] = false;
        }
        Log.Info("SET TURN! turn:" + r.turn);
    }

    public void responseTurnSecondsLeft(DrelSecondsLeftDTO r)
    {
        latency = client?.getLastPackageLatency() ?? 0f;
        float seconds = r.seconds;
        // The package's travel time is taken off the remaining time, but only if something is
        // left: 10 seconds with a latency of 0.3 give 9.7, while 0.2 seconds with the same latency
        // stay 0.2 instead of going negative.
        model.server_seconds_left = seconds > latency ? seconds - latency : seconds;
        // A running timer starts again from 0 against the new remaining time; a stopped one, at
        // -1, stays stopped.
        if (model.timer_running >= 0) model.timer_running = 0;
        Log.Info("_______________________________ server seconds: " + model.server_seconds_left.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A roll: the next round's (81) or the own reroll's (97). Only a new round forgets the game-over record.</summary>
    public void responseRollDice(DrelRollDiceDTO r, bool newRound)
    {
        model.waiting_for_server_resposne = false;
        model.localPlayer_is_about_to_doubt = false;
        if (newRound) model.game_over_dto = null;
        if (room is { } g) g.currentTurn = r.turn;
        // The roll is only stored here; this handler puts no dice into the model's hands or the
        // view.
        model.carry_on_dto = r;
        model.online_roll_animation_index = r.animation;
        Log.Info("CARRY ON GAME! turn:" + r.turn + ", dice:" + string.Join(",", r.dice));
    }

    public void responseRevealDice(DrelRevealDiceDTO r)
    {
        model.waiting_for_server_resposne = false;
        model.localPlayer_is_about_to_doubt = false;
        var text = new System.Text.StringBuilder("REVEAL DICE: \n");
        for (int s = 0; s < r.player_dice.Length; s++)
        {
            // The log line reads d[0] to d[4], so each hand must hold at least five dice.
            var d = r.player_dice[s];
            text.AppendFormat(CultureInfo.InvariantCulture, "   slot[{0}] = {1} | {2} | {3} | {4} | {5}\n", s, d[0], d[1], d[2], d[3], d[4]);
        }
        Log.Info(text.ToString());
        model.setDiceFromCommunication(r.player_dice);
    }

    public void responseGameOver(DrelVelkasGameOverDTO r)
    {
        model.waiting_for_server_resposne = false;
        model.localPlayer_is_about_to_doubt = false;
        // The stamp is the local engine time at arrival.
        r.pack.time_stamp = (float)Time.ElapsedTime;
        model.game_over_dto = r;
        Log.Info("GAME OVER!");
        var g = room;
        // responsePlayerLeave disables the seats of players who left, so this counts those still
        // playing; without a room it is 0.
        int enabled = g?.slots.Count(s => s.enabled) ?? 0;
        // With at most one player left the graph is sent straight to the ceremony. With two or
        // more the record is only stored in game_over_dto and the graph keeps its state.
        if (enabled <= 1 && bt is not null)
        {
            bt.Blackboard.Set("GameState", GameStateValues.FINISHED);
            bt.Blackboard.Set("MatchState", (int)BTGameMatchStates.GameOverCeremony);
        }
    }

    public void responseJoinRoomGranted(DrelVelkasRoomInfoDTO r)
    {
        model.waiting_for_server_resposne = false;
        model.localPlayer_is_about_to_doubt = false;
        services.room = r;
        // a break still running is announced again right after the grant; one that ended meanwhile must not linger
        table.breakTime = null;
        // Skip marks from an earlier resync are dropped; responseRevealPlayerDiceFromResynch sets
        // them again from the records it receives.
        model.doResumeSkipDice.Clear();
        // An auction room resets the rules, while any other room takes them from its buy-in.
        if (r.isAuctionMode()) model.resetRules();
        else model.setRules(r.buyin);
        model.online_roll_animation_index = r.animation;
        // During a rematch vote the room and rules are renewed, but the running graph is not sent
        // back into the match.
        if (model.rematch) return;
        Log.Info("..... joining successfully complete!");
        // Set before the blackboard changes, so the match states entered below already see that a
        // game is being resumed.
        model.doResumeOnlineGame = true;
        if (bt is null) return;
        bt.Blackboard.Set("GameState", (int)BTGameStates.MatchCicle);
        bt.Blackboard.Set("MatchState", (int)BTGameMatchStates.MoveCameraToDropPosition);
    }

    private void responseJoinRoomRejected()
    {
        Log.Info("..... joining game REJECTED!");
        // backToBars is handed to the popup as its callback, so the player leaves the table from
        // the popup and not at once.
        table.popups.showInfoPopup(table.text("generic.popup.unable_to_join_title"), table.text("generic.popup.unable_to_join_desc"),
            backToBars, "generic.buttons.ok");
    }

    private void responseLeaveRoomSuccess()
    {
        Log.Info("..... leaving room successfully completed!");
        services.logEvent("OnlineGame", "AbortGame", "LocalPlayer", 0);
        // The room and group id are cleared before backToBars, so the way out starts with no room
        // held in services.
        services.room = null;
        services.current_group_id = 0;
        backToBars();
    }

    private void responseRoomKickout()
    {
        services.room = null;
        services.current_group_id = 0;
        // A kickout can arrive while a popup is open, so it is closed before the table is left.
        table.popups.dismissPopup();
        Log.Info("..... room kickout!");
        services.logEvent("OnlineGame", "Kickout", "LocalPlayer", 0);
        backToBars();
    }

    public void responseBreakTimeStatus(DrelBreakTimeStatusDTO r)
    {
        table.breakTime = r;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "------> <color=#FFFFFF>BREAK TIME</color> <b>[{0}]</b> seconds: {1}", r.status, r.seconds));
    }

    /// <summary>After a rematch vote the server sends the own seat's waiting-room records again; they are kept for it.</summary>
    private void keepForWaitingRoom(DrelServerPackageBaseDTO record, byte slot)
    {
        if (model.rematch && room is { } g && slot == g.playerSlot) services.keepWaitingRoomRecord(record);
    }

    /// <summary>The last of the own seat's waiting-room records: after a rematch vote the player goes back to the waiting room.</summary>
    public void responseTicketsWonInGame(DrelTicketsWonInGameDTO r)
    {
        // Counts only after a rematch vote and for the player's own seat; in normal play the
        // package is ignored.
        if (!model.rematch || room is not { } g || r.slot != g.playerSlot) return;
        // Stored before returnToWaitingRoom, so the waiting room finds the complete set of
        // records.
        services.keepWaitingRoomRecord(r);
        Log.Info("..... rematch invoked!");
        table.popups.dismissPopup();
        services.hideGamePlayBanner();
        leaving = true;
        services.returnToWaitingRoom();
    }

    public void responseGetExistingRoom(DrelVelkasBasicRoomInfoDTO r)
    {
        Log.Info("..... existing room found!");
        // An empty record means there is no room to go back to, so the popup leads out of the
        // table.
        if (r.empty)
        {
            table.popups.showInfoPopup(table.text("generic.popup.unable_to_join_title"), table.text("generic.popup.unable_to_join_desc"),
                backToBars, "generic.buttons.ok");
            return;
        }
        if (room is not { } g) return;
        table.popups.showStatusPopup(table.text("generic.popup.status_rejoining"));
        // The room id comes from the package, the seat from the room already held. A grant for
        // either request ends in responseJoinRoomGranted.
        send(client?.AsSpectator == true ? ClientPackages.ENTER_ROOM_AS_SPECTATOR(r.id, g.playerSlot) : ClientPackages.REENTER_ROOM(r.id, g.playerSlot));
    }

    public void responsePlayerLeave(DrelPlayerLeaveDTO r)
    {
        var g = room;
        // Handles players and spectators alike: a slot inside the room's slots is a player, while
        // a higher one, or having no room, only refreshes the spectators.
        if (g is not null && r.slot < g.slots.Length)
        {
            services.play("online-playerLeave");
            g.slots[r.slot].enabled = false;
            g.slots[r.slot].id = "";
            // The leaver's dice are removed only while no bid has been made; after the first bid
            // they stay in the model.
            if (model.getLastBid() is null) model.removeAllPlayerDice(r.slot);
            view.refreshPlayersAvatars();
            return;
        }
        view.RefreshSpectators(client?.totalSpectators ?? 0);
        services.play("ui-scroll");
    }

    public void responseUpdatePlayerStats(DrelUpdatePlayerStatsDTO r)
    {
        if (room is not { } g || !seatInRange(r.slot, "player stats")) return;
        // The whole slot is replaced, so values other handlers wrote to it, such as skipCounter or
        // enabled, give way to the server's data.
        g.slots[r.slot] = r.data;
    }

    public void responseAutoPlay(DrelAutoPlayDTO r)
    {
        if (room is null || !seatInRange(r.slot, "auto play")) return;
        byte k = localSeat(r.slot);
        if (k >= view.playerAvatarSlots.Length || view.playerAvatarSlots[k] is not { } slot || string.IsNullOrEmpty(slot.id)) return;
        view.autoPlayEnabled[r.slot] = r.active != 0;
        // Only a value of exactly 1 shows the sign, while the flag above and the player's own
        // control accept any non-zero value: 2 sets the flag but passes false here.
        slot.showAutoPlay(r.active == 1);
        if (r.slot == room!.playerSlot) view.SetAuto(r.active != 0, false);
    }

    public void responseRevealPlayerDice(DrelRevealPlayerDiceDTO r)
    {
        if (room is null || !seatInRange(r.slot, "reveal of one hand")) return;
        model.setDiceFromCommunication(r.slot, r.dice);
        // The dice are stored under the server seat first, then the local seat is published, so a
        // reader of this field finds the hand in place.
        model.revealSinglePlayerDice = (BTPlayers)localSeat(r.slot);
    }

    public void responseRevealPlayerDiceFromResynch(DrelRevealPlayerDiceDTO r)
    {
        if (room is not { } g || !seatInRange(r.slot, "skipped hand")) return;
        model.setDiceFromCommunication(r.slot, r.dice);
        byte k = localSeat(r.slot);
        model.doResumeSkipDice[k] = true;
        // The seat whose turn it is gets no skip flag, in line with responseSetTurn, which clears
        // the flag for the seat on turn.
        if (r.slot != g.currentTurn) model.skippedTurn[k] = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "responseRevealPlayerDiceFromResynch, currentTurn:{0}, skipDice remote_slot:{1}(local:{2}), dice: {3}", g.currentTurn, r.slot, k, string.Join(", ", r.dice)));
    }

    public void responseAuctionModeState(DrelAuctionModeDecisionsStateDTO r)
    {
        model.auction_pending_decisions = r.slots;
        int lastShown = -1;
        for (byte i = 0; i < r.slots.Length && i < 5; i++)
        {
            byte k = localSeat(i);
            var circle = k < view.auctionPlayerCircles.Length ? view.auctionPlayerCircles[k] : null;
            if (r.slots[i] == 0)
            {
                circle?.SetActive(false);
                continue;
            }
            // A ring already lit is left alone, so a repeated state neither renumbers it nor plays
            // the sound again.
            if (circle is null || circle.ActiveSelf) continue;
            circle.SetActive(true);
            // the seat's byte is the order of its decision in the exchange: the ring shows it
            circle.GetComponent<AuctionPlayerCircle>()?.setNumber(r.slots[i]);
            lastShown = i;
            if (room is { } g && i == g.playerSlot) view.showLocalPlayerSegmentPendingBid();
        }
        // Plays once per package, for the highest server seat newly lit. With bytes 0,1,0,2,0 and
        // seat 1 already lit, seat 3 gets number 2, lastShown is 3 and play receives 4; with
        // nothing new it stays -1 and no sound plays.
        if (lastShown >= 0) services.play("bidding-auctionRing", lastShown + 1);
    }

    public void responsePopupDie(DrelPopupDieDTO r)
    {
        byte seat = localSeat(r.slot);
        // Only local seats 1 to 4 animate; seat 0 and slots outside the table are ignored without
        // a log line.
        if (seat is < 1 or > 4) return;
        var dice = view.diceViewsOf(seat);
        // The die number comes from the package, so it is checked against the views the seat has,
        // and an empty view is skipped.
        if (r.die < dice.Length) dice[r.die]?.animateScale();
    }
}
