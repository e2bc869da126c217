/*
 * Works out the six bids offered to the local player over the last bid, and draws each seat's
 * recent bids on its segments. refreshBidOptions feeds the model's last bid, biddingOffSet and the
 * dice on the table through bidOptions and hands the results to the tokens. The segment methods
 * look up a seat's entries, segments and player, then pass them to helpers shared by local player
 * and bots, which skip absent views. Between submission and the updated history,
 * showLocalPlayerSegmentPendingBid draws the local decision ahead of that history, and
 * revertLocalPlayerSegmentPendingBid takes the drawing back.
 */
using Velkas.Rules;

namespace Velkas.Match.View;

public partial class GameView
{
    /// <summary>
    /// The six bids the tokens offer over the round's last bid with <paramref name="offset"/> added, never above
    /// <paramref name="tableDice"/>: entry 0 on ONE, entry k on the face of value k.
    /// </summary>
    public static PlayerBid[] bidOptions(PlayerBid? last, byte offset, byte tableDice)
    {
        var options = new PlayerBid[TOKENS];
        // Moving to ONE takes half the last amount, rounded down, plus one: 4 or 5 on another face
        // gives 3. From ONE it takes one more than before.
        int ones = last is null ? 1 : last.die == DieFace.ONE ? last.amount + 1 : last.amount / 2 + 1;
        options[0] = new PlayerBid(clamp(ones + offset, tableDice), DieFace.ONE);

        // A last bid on ONE becomes one less than its double on SIX. No face ranks above SIX, so
        // increaseBid adds the one back: 3 on ONE gives a base of 5 and then 6 on each other face.
        // The base is a new object because the offset is added to it next, which must not alter
        // the model's last bid.
        var baseBid = last is null ? new PlayerBid(0, DieFace.INVALID)
            : last.die == DieFace.ONE ? new PlayerBid((byte)Math.Min(255, 2 * last.amount - 1), DieFace.SIX)
            : new PlayerBid(last.amount, last.die);
        baseBid.amount = (byte)Math.Min(255, baseBid.amount + offset);
        for (int k = 1; k < TOKENS; k++)
        {
            var b = new PlayerBid();
            increaseBid(b, baseBid, (DieFace)k, offset);
            b.amount = clamp(b.amount, tableDice);
            options[k] = b;
        }
        return options;
    }

    /// <summary>
    /// Takes an int so that a sum above 255 is cut to the table's dice before the cast instead of
    /// wrapping round.
    /// </summary>
    private static byte clamp(int amount, byte tableDice) => (byte)Math.Min(amount, tableDice);

    /// <summary>Writes into <paramref name="b"/> the amount that <paramref name="face"/> offers over <paramref name="baseBid"/>.</summary>
    public void increaseBid(PlayerBid b, PlayerBid baseBid, DieFace face) => increaseBid(b, baseBid, face, biddingOffSet);

    /// <summary>
    /// The offset is read only when there is no base bid; otherwise baseBid.amount is used as
    /// given, so bidOptions adds the offset beforehand. Over 4 on the face of value 3, values 4 and
    /// 5 keep 4 while values 1 to 3 need 5.
    /// </summary>
    private static void increaseBid(PlayerBid b, PlayerBid baseBid, DieFace face, byte offset)
    {
        int amount;
        if (baseBid.die == DieFace.INVALID) amount = offset + 1;
        else if (baseBid.die == DieFace.ONE) amount = baseBid.amount * 2;
        else if (face > baseBid.die) amount = baseBid.amount;
        else amount = baseBid.amount + 1;
        b.amount = (byte)Math.Min(255, amount);
        b.die = face;
    }

    public void refreshBidOptions(bool increase, bool animateFlip, bool forceUpdate)
    {
        var m = model;
        if (m is null) return;
        var options = bidOptions(m.getLastBid(), biddingOffSet, m.totalDice);
        bool anyChanged = false;
        bool trayAnimating = tokensHolder?.isAnimationActive ?? false;
        for (int i = 0; i < biddingTokens.Length && i < TOKENS; i++)
        {
            var token = biddingTokens[i];
            if (token is null) continue;
            token.setEnabled(true);
            // A moving token keeps its bid and place unless the update is forced; it is already
            // enabled, and the second loop still sets its visibility.
            if (!forceUpdate && token.isMoving) continue;
            token.backToStart();
            if (token.setBid(options[i], forceUpdate)) anyChanged = true;
            // The front amount is held back only when a flip is requested while the tray is
            // already animating.
            if (!trayAnimating || !animateFlip) token.setFrontAmount();
        }
        // under palifico only the fixed face is offered, unless the local player is down to one die
        var palifico = m.palifico;
        bool oneDie = m.localPlayer.dice.Count == 1;
        for (int i = 0; i < biddingTokens.Length && i < TOKENS; i++)
        {
            // Token index and face value coincide, as in bidOptions, so the fixed face can be
            // compared with i directly.
            bool shown = palifico == DieFace.INVALID || oneDie || (int)palifico == i;
            biddingTokens[i]?.GameObject.SetActive(shown);
        }
        if (animateFlip && anyChanged) tokensHolder?.flipTokens(increase ? 2 : 1);
    }

    // ---------------------------------------------------------------- bid segments

    public void showLocalPlayerSegmentAmountsOnly() => showAmounts(localPlayerBidUI, model?.localPlayer);

    public void showBotSegmentAmountsOnly(int botIndex) => showAmounts(botBids(botIndex), bot(botIndex));

    public void showLocalPlayerSegment() => showSegment(localPlayerBidUI, localPlayerSegmentUI, model?.localPlayer);

    public void showBotSegment(int botIndex) => showSegment(botBids(botIndex), botSegments(botIndex), bot(botIndex));

    public void showLocalPlayerSegmentAfterDiceReveal(byte[] diceFacesCount) =>
        showAfterReveal(localPlayerSegmentUI, model?.localPlayer, diceFacesCount);

    public void showBotSegmentAfterDiceReveal(int botIndex, byte[] diceFacesCount) =>
        showAfterReveal(botSegments(botIndex), bot(botIndex), diceFacesCount);

    /// <summary>
    /// Clearing the flag makes this draw once per submission; later calls return until the flag is
    /// set again.
    /// </summary>
    public void showLocalPlayerSegmentPendingBid()
    {
        var m = model;
        if (m is null || !m.last_decision_submitted_from_client) return;
        m.last_decision_submitted_from_client = false;
        var history = m.localPlayer.bidsHistory;
        if (m.last_decisions_bid_dropped is null)
        {
            showLocalPlayerSegmentAmountsOnly();
            setSegment(localPlayerSegmentUI, 0, SegmentView.States.Doubt);
            return;
        }
        // The dropped bid is not in the history yet, so the two newest history bids are drawn one
        // place further down. Only the views change, not bidsHistory.
        setEntry(localPlayerBidUI, 0, m.last_decisions_bid_dropped);
        setEntry(localPlayerBidUI, 1, history[0]);
        setEntry(localPlayerBidUI, 2, history[1]);
        setSegment(localPlayerSegmentUI, 0, SegmentView.States.OldBid);
        if (!isEmpty(history[0])) setSegment(localPlayerSegmentUI, 1, SegmentView.States.OldBid);
        if (!isEmpty(history[1])) setSegment(localPlayerSegmentUI, 2, SegmentView.States.OldBid);
    }

    /// <summary>
    /// Amounts are redrawn from the history, but states have no such record and are moved back up
    /// by one place.
    /// </summary>
    public void revertLocalPlayerSegmentPendingBid()
    {
        var m = model;
        if (m is null) return;
        showLocalPlayerSegmentAmountsOnly();
        var s = localPlayerSegmentUI;
        if (s.Length < 3) return;
        // The order matters: each segment reads its neighbour's state before that neighbour is
        // overwritten.
        s[0]?.setState(s[1]?.state ?? SegmentView.States.Idle);
        s[1]?.setState(s[2]?.state ?? SegmentView.States.Idle);
        // Nothing lies beyond the third segment to copy from, so its state is derived from the
        // third history bid.
        if (s[2] is { } last && last.state != SegmentView.States.Doubt)
            last.setState(isEmpty(m.localPlayer.bidsHistory[2]) ? SegmentView.States.Idle : SegmentView.States.OldBid);
    }

    public void resetLocalPlayerSegments() => resetSegments(localPlayerBidUI, localPlayerSegmentUI, model?.localPlayer);

    public void resetBotSegments(int i) => resetSegments(botBids(i), botSegments(i), bot(i));

    public void resetAllTableSegments()
    {
        resetLocalPlayerSegments();
        for (int i = 0; i < VelkasGameModel.OPPONENT_SEATS; i++) resetBotSegments(i);
    }

    /// <summary>
    /// Bot indexes start at 0, so bot 0 is seat 1 in segmentsOf and bidEntriesOf.
    /// </summary>
    private VelkaPlayer? bot(int i) => model is { } m && i >= 0 && i < m.bots.Length ? m.bots[i] : null;

    private BidEntryUI[] botBids(int i) => i >= 0 && i < botsBidUI.Length ? botsBidUI[i] ?? [] : [];

    private SegmentView[] botSegments(int i) => i >= 0 && i < botsSegmentUI.Length ? botsSegmentUI[i] ?? [] : [];

    private static bool isEmpty(PlayerBid? b) => b is null || b.die == DieFace.INVALID;

    private static void setEntry(BidEntryUI[] entries, int k, PlayerBid? bid)
    {
        if (k < entries.Length) entries[k]?.setBid(bid);
    }

    private static void setSegment(SegmentView[] segments, int k, SegmentView.States state)
    {
        if (k < segments.Length) segments[k]?.setState(state);
    }

    private static void showAmounts(BidEntryUI[] entries, VelkaPlayer? p)
    {
        if (p is null) return;
        for (int k = 0; k < VelkaPlayer.MAX_BID_HISTORY; k++) setEntry(entries, k, p.bidsHistory[k]);
    }

    /// <summary>
    /// Segments of empty older bids keep their present state. The newest segment is remembered in
    /// lastBidScrollingTexture until forgetLastScrollingBid or the next call.
    /// </summary>
    private void showSegment(BidEntryUI[] entries, SegmentView[] segments, VelkaPlayer? p)
    {
        if (p is null) return;
        showAmounts(entries, p);
        setSegment(segments, 0, SegmentView.States.CurrentBid);
        for (int k = 1; k < VelkaPlayer.MAX_BID_HISTORY; k++)
            if (!isEmpty(p.bidsHistory[k])) setSegment(segments, k, SegmentView.States.OldBid);
        lastBidScrollingTexture = segments.Length > 0 ? segments[0] : null;
    }

    /// <summary>
    /// counts is indexed by face value. A bid is marked correct when at least its amount was
    /// revealed: 4 passes with a count of 5, while a count of 3 leaves the segment's state alone.
    /// </summary>
    private void showAfterReveal(SegmentView[] segments, VelkaPlayer? p, byte[] counts)
    {
        if (p is null || model is { tutorialMode: true }) return;
        for (int k = 0; k < VelkaPlayer.MAX_BID_HISTORY; k++)
        {
            var b = p.bidsHistory[k];
            if (isEmpty(b) || (int)b.die >= counts.Length) continue;
            if (counts[(int)b.die] >= b.amount) setSegment(segments, k, SegmentView.States.CorrectBid);
        }
    }

    /// <summary>
    /// A seat without a player or without dice ends up Disabled rather than Idle.
    /// </summary>
    private static void resetSegments(BidEntryUI[] entries, SegmentView[] segments, VelkaPlayer? p)
    {
        foreach (var e in entries) e?.clear();
        var state = p is { dice.Count: > 0 } ? SegmentView.States.Idle : SegmentView.States.Disabled;
        foreach (var s in segments) s?.setState(state);
    }
}
