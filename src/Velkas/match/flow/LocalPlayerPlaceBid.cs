/*
 * Runs the local player's turn from the first tap to the sent decision. Starting the task binds
 * the buttons and tokens; the decision handlers check rules, tutorial step and pending packages,
 * and lead to localPlayerIncreaseBid, localPlayerDoubt or sendSeatPackage, which send a package
 * and hide the bidding controls. OnUpdate watches the model and ends the task once the turn has
 * moved on, so sending and finishing are separate steps. In a replay, replayStep takes the place
 * of the decision taps and calls the same sending methods.
 */
using System.Globalization;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>
/// The local player's turn: binds the 3D buttons and the bid tokens, checks every decision and sends it, then waits
/// for the decision to come back as a package. It never applies a decision itself. In a replay it plays the local
/// seat's recorded decisions.
/// </summary>
public class LocalPlayerPlaceBid : ActionTask
{
    public const float FINGER_SECONDS = 10f;
    public const float REPLAY_THINK_SECONDS = 0.75f;

    /// <summary>Seconds the player has been idle in the own turn at the current table; the tokens reset it.</summary>
    public static float fingerTimer
    {
        get => TableContext.current.fingerTimer;
        set => TableContext.current.fingerTimer = value;
    }

    public bool waitingForPlayerDecision = true;
    public bool biddingUIHidden;
    public BTPlayers onBehalfPlayer = BTPlayers.LocalPlayer;
    /// <summary>
    /// Limits replayStep to one decision a turn; a direction event does not set it.
    /// </summary>
    public bool replaySent;
    public float replayTimer;

    private TableContext table => TableContext.of(this);
    private VelkasGameModel model => table.model;
    private GameView view => model.view;

    public override string Label
    {
        get
        {
            var m = model;
            string state = m.localPlayer.doubt ? "<color=#CC2222>(doubt!)</color>"
                : m.getLastBid() is { owner: BTPlayers.LocalPlayer } b ? "<color=#2222CC>" + b + "</color>"
                : "<color=#AAAAAA>(setting bid...)</color>";
            return onBehalfPlayer + " " + state;
        }
    }

    protected override void OnExecute()
    {
        var m = model;
        m.timer_running = 0;
        // Tutorial step 9 starts the idle clock at 8, so the finger shows after a little over 2
        // seconds instead of 10.
        table.fingerTimer = m.tutorialMode && m.tutorialCounter == 9 ? 8 : 0;
        onBehalfPlayer = BTPlayers.LocalPlayer;
        waitingForPlayerDecision = true;
        biddingUIHidden = false;
        replaySent = false;
        replayTimer = 0;
        bind();
        var segments = view.localPlayerSegmentUI;
        // The first segment serves as the sign of a skip display; the segments are then restored
        // from the number of bids in the player's history.
        if (segments.Length > 0 && segments[0] is { state: SegmentView.States.Skip })
            SegmentStates.restoreAfterSkip(segments, m.localPlayer.totalHistoryBids());
    }

    private void bind()
    {
        var v = view;
        setTap(v.plusBidUIButton, onPlusTap);
        setTap(v.minusBidUIButton, onMinusTap);
        setTap(v.doubtUIButton, onDoubtTap);
        setTap(v.calzaUIButton, onCalzaTap);
        setTap(v.reversaUIButton, onReversaTap);
        setTap(v.rerollUIButton, onRerollTap);
        setTap(v.skipUIButton, onSkipTap);
        foreach (var t in v.biddingTokens)
            if (t is not null) t.onPlaceBid = playerDropTokenOnTable;
    }

    /// <summary>
    /// Assigning replaces the previous handler, so binding again on a later turn does not make one
    /// tap fire twice.
    /// </summary>
    private static void setTap(Button3DHandler? b, Button3DHandler.OnTapFunc f)
    {
        if (b is not null) b.onTapTrigger = f;
    }

    /// <summary>
    /// The task does not end here: the next OnUpdate sees the lowered flag, hides the controls and
    /// finishes.
    /// </summary>
    protected override void OnGraphEvent(GraphEvent e)
    {
        if (e.Is("PlayerDecision")) waitingForPlayerDecision = false;
    }

    protected override void OnUpdate()
    {
        var t = table;
        var m = t.model;
        // One of these is enough to end the turn: the decision event, a pending package, a reroll
        // in progress, a skip or a single-player reveal. The return keeps the finger from being
        // shown again, and a replay event from being played, in the same update.
        if (!waitingForPlayerDecision || m.isThereAnyPendingPackage() || m.processingRerollAgain
            || m.skippedTurn[0] || m.revealSinglePlayerDice != BTPlayers.InvalidPlayer)
        {
            hideBiddingUI();
            removeFinger();
            EndAction(true);
            return;
        }
        t.fingerTimer += DeltaTime;
        // Finger visibility is worked out afresh on each update, so an open popup hides it while
        // the idle time goes on counting. Steps 8 and 14, where dropped bids are refused, hide it
        // too.
        bool tutorialHides = m.tutorialMode && m.tutorialCounter is 8 or 14;
        GameView.show(view.finger, t.fingerTimer > FINGER_SECONDS && !t.popups.isPopupOpen()
                                   && view.tokensHolder is { } h && h.isVisible() && !tutorialHides);
        if (t.isReplay) replayStep();
    }

    private void hideBiddingUI()
    {
        if (biddingUIHidden) return;
        biddingUIHidden = true;
        view.toggleBiddingUI(false);
    }

    // ---- replay ----

    private void replayStep()
    {
        replayTimer += DeltaTime;
        var history = table.client?.vhost?.replayHistory ?? DataLoader.game.history;
        if (replaySent || replayTimer <= REPLAY_THINK_SECONDS || history is null || history.EndOfEventsReached()) return;
        var ev = history.GetEvent(true, true);
        if (ev is null) return;
        Log.Info("<color=#FFFF22>REPLAY</color> (localPlayer) EVENT: " + ev.tag);
        var m = model;
        // A direction is not the turn's decision. Returning without setting replaySent or
        // resetting the timer lets the next update play the following event with no second wait.
        if (ev.tag == GameData.GameHistory.TAG_DIRECTION)
        {
            table.send(ClientPackages.SET_DIRECTION(table.ownSlot,
                (byte)(ev.amount != 0 ? 1 : 0)));
            return;
        }
        replaySent = true;
        // The sending methods are called directly, because refusedNow turns down dropped tokens
        // and decision taps in a replay.
        switch (ev.tag)
        {
            case GameData.GameHistory.TAG_BID:
                localPlayerIncreaseBid(new PlayerBid((byte)ev.amount, Dice.numToDieFace((byte)ev.face)));
                break;
            case GameData.GameHistory.TAG_REROLL:
                m.timer_running = 0;
                sendSeatPackage(ClientPackages.REROLL_INGAME_DICE(table.ownSlot));
                break;
            case GameData.GameHistory.TAG_CHALLENGE:
            case GameData.GameHistory.TAG_CALZA:
                localPlayerDoubt(ev.tag == GameData.GameHistory.TAG_CALZA);
                break;
            case GameData.GameHistory.TAG_SKIP:
                m.timer_running = -1;
                sendSeatPackage(ClientPackages.SKIP_TURN(table.ownSlot));
                break;
        }
    }

    // ---- decisions ----

    private bool refusedNow()
    {
        var t = table;
        return t.isReplay || t.isSpectator || t.model.isThereAnyPendingPackage();
    }

    /// <summary>A token landed on the table: true sends its bid, false sends the token back.</summary>
    public bool playerDropTokenOnTable(PlayerBid bid)
    {
        var m = model;
        if (refusedNow()) return false;
        // An equal bid fails as well as a lower one, since the new bid must be greater by
        // PlayerBid's own order; the raised offset is dropped with it. With no bid yet, this check
        // passes.
        if (m.getLastBid() is { } last && !(bid > last))
        {
            view.biddingOffSet = 0;
            view.refreshBidOptions(false, false, true);
            return false;
        }
        if (m.tutorialMode)
        {
            // Step 9 accepts one bid, 8 x FIVE: a drop of 7 x FIVE recalls the step and sends the
            // token back. Steps 8 and 14 accept none.
            bool refused = m.tutorialCounter is 8 or 14
                           || (m.tutorialCounter == 9 && !(bid.amount == 8 && bid.die == DieFace.FIVE));
            if (refused)
            {
                TutorialHooks.recallStep();
                return false;
            }
        }
        return localPlayerIncreaseBid(bid);
    }

    /// <summary>
    /// Marks the model as waiting and remembers the bid with the local player as owner, but does
    /// not add it to the bids. The result is true without looking at the outcome of the send, so
    /// the token is not sent back.
    /// </summary>
    public bool localPlayerIncreaseBid(PlayerBid bid)
    {
        var t = table;
        var m = t.model;
        byte face = Dice.dieFaceToNum(bid.die);
        Log.Info(string.Format(CultureInfo.InvariantCulture, ".... send bid to all players, {0} x {1}, slot: {2}",
            bid.amount, face, t.ownSlot));
        t.sound.vibrate();
        t.send(ClientPackages.PLAYER_MADE_DECISION(bid.amount, face,
            t.ownSlot, (byte)0));
        hideBiddingUI();
        m.waiting_for_server_resposne = true;
        m.last_decisions_bid_dropped = new PlayerBid(bid.amount, bid.die, BTPlayers.LocalPlayer);
        m.last_decision_submitted_from_client = true;
        m.timer_running = -1;
        return true;
    }

    /// <summary>
    /// A doubt travels in the same package as a bid, with amount 0 and the INVALID face in place of
    /// a real bid; the last byte is 1 for a calza and 0 for a plain doubt.
    /// </summary>
    public void localPlayerDoubt(bool asCalza)
    {
        var t = table;
        var m = t.model;
        t.sound.vibrate();
        t.sound.play("turn-bidReject");
        t.send(ClientPackages.PLAYER_MADE_DECISION((byte)0,
            Dice.dieFaceToNum(DieFace.INVALID), t.ownSlot, (byte)(asCalza ? 1 : 0)));
        hideBiddingUI();
        m.waiting_for_server_resposne = true;
        // Cleared so that a bid remembered from an earlier turn is not taken for this decision.
        m.last_decisions_bid_dropped = null;
        m.last_decision_submitted_from_client = true;
        m.timer_running = -1;
    }

    /// <summary>
    /// Shared by reroll and skip. It leaves timer_running alone, so callers set it first: 0 for a
    /// reroll, -1 for a skip.
    /// </summary>
    private void sendSeatPackage(byte[] package)
    {
        table.send(package);
        hideBiddingUI();
        model.waiting_for_server_resposne = true;
    }

    public void removeFinger()
    {
        table.fingerTimer = 0;
        GameView.show(view.finger, false);
    }

    // ---- taps ----

    private bool tutorialPlusMinusGate()
    {
        // True lets the tap through. In step 8 the offsets 0 and 1 pass and 2 does not; other
        // steps below 15 refuse and recall the instruction, and from 15 on the buttons are free.
        var m = model;
        if (!m.tutorialMode) return true;
        if ((m.tutorialCounter == 8 && view.biddingOffSet <= 1) || m.tutorialCounter >= 15) return true;
        TutorialHooks.recallStep();
        return false;
    }

    public void onPlusTap()
    {
        table.closeOpenCard?.Invoke();
        var m = model;
        var v = view;
        if (!tutorialPlusMinusGate()) return;
        if (m.isAuctionMode() && v.biddingOffSet > 1) return;
        v.tokensHolder?.toggleAnimatorOnAndOff(true);
        removeFinger();
        DataLoader.game.increasePlusBtnCounter();
        var last = m.getLastBid();
        // Keeps the last amount plus the offset within the dice in play: with 10 dice and a last
        // bid of 4 the limit is 6, and with no bid it is 9. In an auction the check above also
        // stops the offset at 2.
        int limit = last is null ? m.totalDice - 1 : Math.Max(0, m.totalDice - last.amount);
        byte next = (byte)Math.Max(0, Math.Min(limit, v.biddingOffSet + 1));
        if (next == v.biddingOffSet) return;
        v.biddingOffSet = next;
        v.refreshBidOptions(true, true, true);
        table.sound.play("turn-bidIncrease");
        table.sound.vibrate();
        m.lastTouchIteration = (float)Time.ElapsedTime;
        // Offset 2 completes step 8. The counter moves to 9, where the plus and minus gate closes
        // and the drop check expects 8 x FIVE.
        if (m.tutorialMode && m.tutorialCounter == 8 && next == 2)
        {
            m.tutorialCounter++;
            TutorialHooks.showNextStep();
        }
    }

    public void onMinusTap()
    {
        table.closeOpenCard?.Invoke();
        var m = model;
        var v = view;
        if (!tutorialPlusMinusGate()) return;
        v.tokensHolder?.toggleAnimatorOnAndOff(true);
        removeFinger();
        // The floor is applied before the cast, so 0 - 1 becomes 0 rather than wrapping to 255,
        // and the tap then ends as unchanged.
        byte next = (byte)Math.Max(0, v.biddingOffSet - 1);
        if (next == v.biddingOffSet) return;
        v.biddingOffSet = next;
        v.refreshBidOptions(false, true, true);
        table.sound.vibrate();
        table.sound.play("turn-bidDecrease");
        m.lastTouchIteration = (float)Time.ElapsedTime;
    }

    public void onDoubtTap()
    {
        table.closeOpenCard?.Invoke();
        var m = model;
        if (refusedNow()) return;
        if (m.tutorialMode && m.tutorialCounter is 8 or 9)
        {
            TutorialHooks.recallStep();
            return;
        }
        // With no bid there is nothing to doubt, and the tap is dropped without a popup. Unlike a
        // calza, a doubt is sent with no confirmation.
        if (m.getLastBid() is null) return;
        removeFinger();
        localPlayerDoubt(false);
    }

    public void onCalzaTap()
    {
        table.closeOpenCard?.Invoke();
        var m = model;
        if (refusedNow() || m.getLastBid() is null) return;
        removeFinger();
        // The calza is sent from the confirm callback, so opening the popup neither hides the
        // controls nor marks the model as waiting.
        if (m.hasRule(VelkasGameModel.RULE_CALZA)) table.confirm(ConfirmPanelType.Calza, () => localPlayerDoubt(true));
        else table.refuse("generic.popup.not_available_title", "generic.popup.calza_not_available");
    }

    public void onReversaTap()
    {
        table.closeOpenCard?.Invoke();
        var m = model;
        if (refusedNow()) return;
        removeFinger();
        // The first failing check picks the popup, so the order matters: rule off, direction
        // already sent, bid already made, too few players. With three active players before the
        // first bid the panel opens; with two, the reversal counts as not needed. This method
        // sends nothing itself.
        if (!m.hasRule(VelkasGameModel.RULE_REVERSE))
            table.refuse("generic.popup.not_available_title", "generic.popup.reversa_not_available");
        else if (m.setDirectionSent)
            table.refuse("generic.popup.set_already_title", "generic.popup.reversa_already_set");
        else if (m.getLastBid() is not null)
            table.refuse("generic.popup.not_available_title", "generic.popup.reversa_only_at_start");
        else if (m.totalActivePlayers > 2)
        {
            table.sound.play("ui-popUpOpenLong");
            GameView.show(view.reverseUI, true);
        }
        else table.refuse("generic.popup.not_needed", "generic.popup.reversa_3_players_or_more");
    }

    public void onRerollTap()
    {
        removeFinger();
        // the same gates as a bid: nothing in a replay, as a spectator or while packages wait
        if (refusedNow()) return;
        var m = model;
        // May be null; the reroll counter is then not checked, while the rule and the ban on
        // rerolling after an own bid still apply.
        var room = m.session.currentRoom;
        if (!m.hasRule(VelkasGameModel.RULE_REROLL))
            table.refuse("generic.popup.not_available_title", "generic.popup.reroll_not_available");
        else if (m.getTotalBidsMadeByPlayer(BTPlayers.LocalPlayer) > 0)
            table.refuse("generic.popup.not_available_title", "generic.popup.reroll_no_bids");
        else if (room is not null && room.slots[room.playerSlot].rollAgainCounter == 0)
            table.refuse("generic.popup.not_available_title", "generic.popup.reroll_zero");
        else
            table.confirm(ConfirmPanelType.Reroll, () =>
            {
                model.timer_running = 0;
                table.sound.vibrate();
                sendSeatPackage(ClientPackages.REROLL_INGAME_DICE(table.ownSlot));
            });
    }

    public void onSkipTap()
    {
        removeFinger();
        // the same gates as a bid: nothing in a replay, as a spectator or while packages wait
        if (refusedNow()) return;
        var m = model;
        var room = m.session.currentRoom;
        // The missing bid is tested before the rule, so before the first bid the popup speaks of
        // bids even when skipping is off. After that a skip counter of 0 refuses, and so does a
        // last bid of the player's own.
        var last = m.getLastBid();
        if (last is null)
            table.refuse("generic.popup.not_available_title", "generic.popup.skip_no_bids");
        else if (!m.hasRule(VelkasGameModel.RULE_SKIP))
            table.refuse("generic.popup.not_available_title", "generic.popup.skip_not_available");
        else if (room is not null && room.slots[room.playerSlot].skipCounter == 0)
            table.refuse("generic.popup.not_available_title", "generic.popup.skip_zero");
        else if (last.owner == BTPlayers.LocalPlayer)
            table.refuse("generic.popup.not_available_title", "generic.popup.skip_your_own_bid");
        else
            table.confirm(ConfirmPanelType.Skip, () =>
            {
                model.timer_running = -1;
                table.sound.vibrate();
                sendSeatPackage(ClientPackages.SKIP_TURN(table.ownSlot));
            });
    }
}

/// <summary>The scripted tutorial's steps as the turn tasks call them, through the tutorial task that started last.</summary>
public static class TutorialHooks
{
    /// <summary>
    /// The tutorial task is looked up at the time of the call; without one nothing happens, so turn
    /// tasks need no check of their own.
    /// </summary>
    public static Action recallStep = () => ShowNextTutorialStep.ofCurrentTable?.forceRecallLastStep();
    public static Action showNextStep = () => ShowNextTutorialStep.ofCurrentTable?.forceShowNextStep();
}

/// <summary>Segment states written the same way by several tasks.</summary>
public static class SegmentStates
{
    /// <summary>After a skip display: segment k OldBid when the seat's history holds more than k bids, else Idle.</summary>
    public static void restoreAfterSkip(SegmentView?[] segments, int historyBids)
    {
        // At most three segments are written. With 2 bids in the history, segments 0 and 1 become
        // OldBid and 2 becomes Idle; a longer array keeps the rest as it was.
        for (int k = 0; k < segments.Length && k < 3; k++)
            segments[k]?.setState(historyBids > k ? SegmentView.States.OldBid : SegmentView.States.Idle);
    }

    public static void setAll(SegmentView?[] segments, SegmentView.States state)
    {
        // Has no limit of three, unlike restoreAfterSkip; null entries are skipped in both.
        foreach (var s in segments) s?.setState(state);
    }
}
