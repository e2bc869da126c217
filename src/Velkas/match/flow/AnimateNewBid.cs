/*
 * Plays the model's unseen decisions on the table and holds the task open until none is left.
 * Starting it clears the turn timers and, in auction mode, the local player's pending bid; each
 * update then either waits for the pause or the flying token, or takes one decision. Bids end in
 * showBid, directly or once the token has landed, while challenges and calza calls are shown at
 * once. The pause, the token flag and the waiting decision carry this progress between updates. A
 * second small task resets the seats' segments.
 */
using Velkas.App;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;
using Velkas.Match.View;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>
/// Shows every decision not yet seen, one after the other: an opponent's bid flies in as a token, then its segments,
/// the palifico notice, the bid sound and the spoken bid; challenges and calza calls mark the caller's segments.
/// Any failure forces a resynchronisation.
/// </summary>
public class AnimateNewBid : ActionTask
{
    public const float STEP_SECONDS = 0.3f;

    public float timeout;
    public bool showingTokenAnimation;
    /// <summary>
    /// The decision whose token is in the air; its bid is shown only after the landing.
    /// </summary>
    private PlayerDecision? flying;
    // the bid the local player made in the current exchange, kept over the exchange's challenges until its bid lands
    // (auction mode), with the round it was made in
    private PlayerBid? localBidInExchange;
    private int localBidRound;

    private TableContext table => TableContext.of(this);
    private VelkasGameModel model => table.model;

    public override string Label => "AnimateNewBid";

    protected override void OnExecute()
    {
        var m = model;
        var v = m.view;
        showingTokenAnimation = false;
        flying = null;
        timeout = 0;
        GameView.show(v.finger, false);
        m.timer_running = -1;
        m.server_seconds_left = VelkasGameModel.TURN_SECONDS;
        v.hideAllSlotsTimers();
        // With nothing to show, the pending bid and the waiting flag stay as they are, and the
        // first update ends the task.
        if (m.getNextUnseenDecision() is null) return;
        m.waiting_for_server_resposne = false;
        if (!m.isAuctionMode()) return;
        v.revertLocalPlayerSegmentPendingBid();
        // Replaced only when there is a dropped bid, so a run that brings nothing but challenges
        // keeps the one from an earlier run.
        if (m.last_decisions_bid_dropped is { } mine)
        {
            localBidInExchange = mine;
            localBidRound = m.wave;
        }
        m.cleanUpAllAcutionDecisions(false);
    }

    protected override void OnUpdate()
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            // The resynchronisation is asked for before the task ends, so the graph does not move
            // on without it.
            table.forceResynch();
            EndAction(true);
        }
    }

    private void step()
    {
        // The pause runs out before the token is looked at, so a landing within the first 0.3 s is
        // noticed only after it.
        if (timeout > 0)
        {
            timeout -= DeltaTime;
            return;
        }
        var m = model;
        if (showingTokenAnimation)
        {
            if (m.view.flyingOpponentToken is { } token && token.isMoving()) return;
            showingTokenAnimation = false;
            if (flying is not null) showBid(flying);
            flying = null;
            return;
        }
        var d = m.getNextUnseenDecision();
        if (d is null)
        {
            EndAction(true);
            return;
        }
        timeout = STEP_SECONDS;
        // Marked before it is presented, so a decision that throws is not taken up again.
        d.seen = true;
        present(m, d);
    }

    private void present(VelkasGameModel m, PlayerDecision d)
    {
        var v = m.view;
        bool local = d.owner == BTPlayers.LocalPlayer;
        int seat = (int)d.owner;
        if (!d.doubt)
        {
            if (local)
            {
                if (table.isOfflineSection && d.bid?.die == DieFace.ONE) DataLoader.game.increaseOnesCounter();
                showBid(d);
                return;
            }
            // Checked when an opponent's bid comes in, so the local player's second bid counts
            // towards the goal only once an opponent bids after it.
            if (table.isOfflineSection && m.getTotalBidsMadeByPlayer(BTPlayers.LocalPlayer) > 1)
                DataLoader.game.reportGoalAchieved(GameData.GOAL_21_BID_TWICE_IN_A_ROUND, true);
            if (v.flyingOpponentToken is { } token)
            {
                token.flyFromSlot(d);
                flying = d;
                showingTokenAnimation = true;
            }
            else showBid(d);
            return;
        }
        var segments = v.segmentsOf(seat);
        // Calza is read only on a decision that also has doubt set; without doubt it would have
        // been handled as a bid above.
        if (d.calza)
        {
            if (local) DataLoader.game.increaseCalzaCounter();
            table.sound.play("accusation-calza");
            table.sound.voice("voice_calza", 1f);
            // Adds to the pause set in step, so a calza call holds the next decision back for 0.6
            // s instead of 0.3 s.
            timeout += STEP_SECONDS;
            m.notifyCalza = true;
            if (m.getLastBid() is { } last && m.getPlayer(d.owner) is { } caller)
            {
                caller.addToBidHistory(last);
                // Opponents' segments are counted from zero, one behind their seats: seat 3 is
                // index 2.
                if (local) v.showLocalPlayerSegmentAmountsOnly();
                else v.showBotSegmentAmountsOnly(seat - 1);
            }
            v.showRuleNotification((byte)seat, GameView.RulesNotification.CALZA);
            SegmentStates.setAll(segments, SegmentView.States.Calza);
            return;
        }
        SegmentStates.setAll(segments, SegmentView.States.Doubt);
        table.sound.play("accusation-velka", m.howManyPlayersHaventDoubt());
        table.sound.voice("voice_velka", 0.5f);
    }

    private void showBid(PlayerDecision d)
    {
        var m = model;
        var v = m.view;
        bool palificoNotice = false;
        if (m.notifyPalifico)
        {
            // Cleared even when no palifico bid is found, so the notice is tried once for each
            // time the flag is raised.
            m.notifyPalifico = false;
            if (m.getLastPalificoBid() is { } pb)
            {
                palificoNotice = true;
                timeout += STEP_SECONDS;
                table.sound.play("accusation-palifico");
                v.showRuleNotification((byte)pb.owner, GameView.RulesNotification.PALIFICO);
                if (pb.owner == BTPlayers.LocalPlayer) DataLoader.game.increasePalificoCounter();
            }
        }
        if (m.isAuctionMode())
        {
            var withdrawn = new List<BTPlayers>();
            for (int s = 0; s < TableLimits.SEATS; s++)
            {
                var p = m.getPlayer((BTPlayers)s);
                // Only seats marked for a refresh that have not challenged are restored; they are
                // also passed to the notice as withdrawn. Clearing the mark keeps the next bid
                // from reporting them again.
                if (p is null || !p.refreshSegments || p.doubt) continue;
                p.refreshSegments = false;
                SegmentStates.restoreAfterSkip(v.segmentsOf(s), p.totalHistoryBids());
                withdrawn.Add((BTPlayers)s);
            }
            // A bid kept from another round is ignored, and the field is emptied either way, so it
            // serves one landing at most.
            var mine = localBidRound == m.wave ? localBidInExchange : null;
            localBidInExchange = null;
            if (AuctionNotices.of(table, m.bids, d.owner, withdrawn, mine) is { } notice) v.showNotice(notice, AuctionNotices.SECONDS);
        }
        v.lastBidScrollingTexture?.setState(SegmentView.States.OldBid);
        if (d.owner == BTPlayers.LocalPlayer) v.showLocalPlayerSegment();
        else v.showBotSegment((int)d.owner - 1);
        if (m.isAuctionMode()) v.showAvatarGlow(d.owner);

        var bids = m.bids;
        float chance = 1;
        int difference = 0, dieFace = 0;
        bool changedFace = false;
        PlayerBid? lastBid = bids.Count > 0 ? bids[^1] : null;
        // The sound compares the last bid with the one before: 5 fours after 3 fours gives a
        // difference of 2 and no change of face. An opening bid of 4 counts as a changed face with
        // a difference of 4, and without bids the neutral values above are used.
        if (lastBid is not null)
        {
            chance = VelkaDiceProbabilities.getBidChance(m.totalDice, lastBid);
            dieFace = Dice.dieFaceToNum(lastBid.die);
            if (bids.Count == 1)
            {
                changedFace = true;
                difference = lastBid.amount;
            }
            else
            {
                var previous = bids[^2];
                changedFace = previous.die != lastBid.die;
                difference = lastBid.amount - previous.amount;
            }
        }
        var t = table;
        t.sound.playBid(bids.Count, changedFace, difference, dieFace, chance);
        if (lastBid is not null) speak(t.sound, lastBid, chance, palificoNotice);
        t.view.pinchZoom?.AnimateLight(0.5f);
    }

    private static void speak(MatchSound sound, PlayerBid bid, float chance, bool palificoNotice)
    {
        // Both ends are excluded: 0.15 is risky, while 0.2 and a chance of exactly 0 are spoken as
        // ordinary bids.
        bool risky = chance is > 0 and < 0.2f;
        if (!palificoNotice)
        {
            // The bid follows the exclamation only if that call returned true; otherwise a risky
            // bid is not spoken at all.
            if (risky && sound.voice("voice_ohoh", 1f, 1f)) sound.voice(bid, 2f, 0f);
            else if (!risky) sound.voice(bid, 1f, 1f);
            return;
        }
        // The palifico phrase leads, and when its call returns false neither the exclamation nor
        // the bid follows.
        if (!sound.voice("voice_palifico1", 1f, 1f)) return;
        if (risky)
        {
            sound.voice("voice_ohoh", 2f, 0f);
            sound.voice(bid, 3f, 0f);
        }
        else sound.voice(bid, 2f, 0f);
    }
}

/// <summary>Clears every seat's bid entries and resets its segments.</summary>
public class ResetTableSegments : ActionTask
{
    public override string Label => "ResetTableSegments";

    /// <summary>
    /// The whole reset happens in this call, so the task ends here and needs no update.
    /// </summary>
    protected override void OnExecute()
    {
        TableContext.of(this).model.view.resetAllTableSegments();
        EndAction(true);
    }
}
