using Velkas.Rules;

namespace Velkas.Net;

// The optional actions: skip (shows the dice), reroll (hides them again) and the choice of direction.
public sealed partial class VelkasTable
{
    /// <summary>SKIP_TURN from a seat: checked, then the seat's dice are shown and the turn passes.</summary>
    public void responseSkipTurn(Request1Byte req)
    {
        ArgumentNullException.ThrowIfNull(req);
        byte seat = req.byteValue;
        byte reason = checkSkip(seat);
        if (reason != 0)
        {
            reject(seat, seat, reason);
            return;
        }
        skippedTurn[seat] = true;
        decisions_made++;
        skipCounter[seat]++;
        diceRevealed[seat] = true;
        outbox.toAll(ServerPackages.SKIP_TURN(seat, (byte)(SKIP_LIMIT - skipCounter[seat]), decisions_made));
        log?.Invoke("SKIP(" + seat + "), dice:" + facesOf(seat, ","));
        outbox.toAll(ServerPackages.REVEAL_PLAYER_DICE(seat, packedHand(seat)));
        jumpToNextPlayer();
    }

    private byte checkSkip(byte seat)
    {
        if (seat != turn)
            return RequestFactory.DECISION_REJECTED_REASON_1_INVALID_TURN;
        if (!holdsDice(seat))
            return RequestFactory.DECISION_REJECTED_REASON_12_PLAYER_IS_SPECTATOR;
        if (decisions.Count == 0)
            return RequestFactory.DECISION_REJECTED_REASON_15_THERE_ARENT_DECISIONS_MADE;
        if ((byte)decisions[^1].owner == seat)
            return RequestFactory.DECISION_REJECTED_REASON_16_YOU_CANNOT_SKIP_YOUR_OWN_BID;
        if (skipCounter[seat] >= SKIP_LIMIT)
            return RequestFactory.DECISION_REJECTED_REASON_14_MAX_LIMIT_REACHED;
        if (enforceSkipAndRerollRules && !hasRule(TableRules.SKIP))
            return RequestFactory.DECISION_REJECTED_REASON_10_INVALID_TABLE_STAKE;
        // the bidder could neither raise nor challenge its own bid: the round would never end
        if (skipHandsBackUnbeatableBid(seat))
            return RequestFactory.DECISION_REJECTED_REASON_14_MAX_LIMIT_REACHED;
        return 0;
    }

    /// <summary>True when a skip by <paramref name="seat"/> gives the turn back to the owner of a bid that owner cannot raise.</summary>
    public bool skipHandsBackUnbeatableBid(byte seat)
    {
        if (bids.Count == 0) return false;
        int next = seat;
        for (int i = 0; i < MAX_PLAYERS_PER_ROOM; i++)
        {
            next = nextSeat(next);
            if (next != seat && dice_num[next] > 0 && !skippedTurn[next]) break;
        }
        var last = bids[^1];
        return next == (byte)last.owner && !canRaise((byte)next, last);
    }

    // the highest bid open to the seat: all the dice on ones, or on the locked face under palifico
    private bool canRaise(byte seat, Velkas.Rules.PlayerBid last)
    {
        bool locked = palifico != Velkas.Rules.DieFace.INVALID && dice_num[seat] > 1;
        var highest = new Velkas.Rules.PlayerBid((byte)Math.Min(getTableTotalDice(), byte.MaxValue), locked ? last.die : Velkas.Rules.DieFace.ONE);
        return highest > last;
    }

    /// <summary>REROLL_INGAME_DICE from a seat, at any time before it decides in the round; the turn stays.</summary>
    public void responseRerollDiceInGame(Request1Byte req)
    {
        ArgumentNullException.ThrowIfNull(req);
        byte seat = req.byteValue;
        byte reason = checkReroll(seat);
        if (reason != 0)
        {
            reject(seat, seat, reason);
            return;
        }
        decisions_made++;
        rollAgainCounter[seat]++;
        diceRevealed[seat] = false;
        if (isReplay)
            log?.Invoke("REROLL(" + seat + "), dice:" + facesOf(seat, ","));
        else
            setDiceAtRandom(players_dice[seat], dice_num[seat]);
        dice_animation = (byte)dice.drawInt(MAX_DICE_ANIMATIONS);
        var rerolled = ServerPackages.REROLLING_DICE(seat, dice_animation, packedHand(seat));
        if (rerolledHandToSeatOnly) outbox.toSeat(seat, rerolled);
        else outbox.toAll(rerolled);
        outbox.toAll(ServerPackages.PLAYER_REROLLED_DICE(seat, (byte)(REROLL_LIMIT - rollAgainCounter[seat]), decisions_made));
    }

    private byte checkReroll(byte seat)
    {
        if (!holdsDice(seat))
            return RequestFactory.DECISION_REJECTED_REASON_12_PLAYER_IS_SPECTATOR;
        if (decisions.Exists(d => (byte)d.owner == seat))
            return RequestFactory.DECISION_REJECTED_REASON_11_PLAYER_ALREADY_BIDED;
        if (rollAgainCounter[seat] >= REROLL_LIMIT)
            return RequestFactory.DECISION_REJECTED_REASON_14_MAX_LIMIT_REACHED;
        if (enforceSkipAndRerollRules && !hasRule(TableRules.REROLL))
            return RequestFactory.DECISION_REJECTED_REASON_10_INVALID_TABLE_STAKE;
        return 0;
    }

    /// <summary>SET_DIRECTION from the seat to open the round: a byte other than 0 turns the order round.</summary>
    public void responseSetDirection(Request2Byte req)
    {
        ArgumentNullException.ThrowIfNull(req);
        byte seat = req.byteValue;
        byte value = req.byteValue2;
        byte reason = checkDirection(seat);
        if (reason != 0)
        {
            reject(seat, turn, reason);
            return;
        }
        decisions_made++;
        direction = value != 0 ? (sbyte)-1 : (sbyte)1;
        log?.Invoke("Slot:" + seat + " Sets Direction to = " + value + ", decisions: " + decisions_made);
        outbox.toAll(ServerPackages.SET_DIRECTION(seat, value, decisions_made));
    }

    private byte checkDirection(byte seat)
    {
        if (seat != turn)
            return RequestFactory.DECISION_REJECTED_REASON_1_INVALID_TURN;
        if (hasChallenged(seat))
            return RequestFactory.DECISION_REJECTED_REASON_2_PLAYER_DOUBT;
        if (!holdsDice(seat))
            return RequestFactory.DECISION_REJECTED_REASON_3_HAS_NO_DICE;
        if (decisions.Count > 0)
            return RequestFactory.DECISION_REJECTED_REASON_8_THERE_ARE_ALREADY_DECISIONS;
        if (!hasRule(TableRules.REVERSE))
            return RequestFactory.DECISION_REJECTED_REASON_10_INVALID_TABLE_STAKE;
        return 0;
    }
}
