using Velkas.Rules;

namespace Velkas.Net;

// Bids, challenges and exact calls in turns mode, and the checks both modes share.
public sealed partial class VelkasTable
{
    /// <summary>
    /// A decision (amount, face number, seat, exact-call flag; amount 0 is a challenge): checked in a fixed order,
    /// then applied (turns mode) or collected into the exchange (auction mode). A failed check answers
    /// PLAYER_DECISION_REJECTED naming the current turn and changes nothing.
    /// </summary>
    public void responseDecisionMade(Request4Byte req)
    {
        ArgumentNullException.ThrowIfNull(req);
        byte seat = req.byteValue3;
        byte reason = checkDecision(req, seat);
        if (reason != 0)
        {
            reject(seat, turn, reason);
            return;
        }
        if (isTurnsMode)
            processPlayerDecision(req, seat);
        else
            addPlayerDecisionToAuctionList(req, seat);
    }

    private byte checkDecision(Request4Byte req, byte seat)
    {
        byte amount = req.byteValue;
        if (isTurnsMode && seat != turn)
            return RequestFactory.DECISION_REJECTED_REASON_1_INVALID_TURN;
        if (hasChallenged(seat))
            return RequestFactory.DECISION_REJECTED_REASON_2_PLAYER_DOUBT;
        if (!holdsDice(seat))
            return RequestFactory.DECISION_REJECTED_REASON_3_HAS_NO_DICE;
        if (amount > getTableTotalDice())
            return RequestFactory.DECISION_REJECTED_REASON_4_MORE_THAN_TOTAL_DICE;
        if (decisions.Count == 0 && amount == 0)
            return RequestFactory.DECISION_REJECTED_REASON_6_DOUBT_WITHOUT_DECISIONS;
        // a bid must name a real face: no bid is higher than one on a face that does not exist
        if (amount != 0 && !isBidFace(req.byteValue2))
            return RequestFactory.DECISION_REJECTED_REASON_7_LOWER_BID;
        // when the turn comes back to the bidder after every other seat skipped, the bidder may raise, not challenge
        if (amount == 0 && doesLastBidBelongToSlot(seat))
            return RequestFactory.DECISION_REJECTED_REASON_5_DECISION_BY_SAME_PLAYER;
        if (decisions.Count > 0 && amount != 0 && palifico != DieFace.INVALID && dice_num[seat] > 1
            && bids.Count > 0 && Dice.numToDieFace(req.byteValue2) != bids[^1].die)
            return RequestFactory.DECISION_REJECTED_REASON_9_PALIFICO_DIE_FACE;
        return 0;
    }

    private static bool isBidFace(byte faceNumber) =>
        faceNumber >= Dice.dieFaceToNum(DieFace.ONE) && faceNumber <= Dice.dieFaceToNum(DieFace.SIX);

    /// <summary>Applies a decision that passed the checks.</summary>
    public void processPlayerDecision(Request4Byte req, byte seat)
    {
        var decision = new PlayerDecision { owner = (BTPlayers)seat };
        if (req.byteValue != 0)
        {
            var bid = new PlayerBid(req.byteValue, Dice.numToDieFace(req.byteValue2), (BTPlayers)seat);
            if (bids.Count > 0 && !(bid > bids[^1]))
            {
                reject(seat, turn, RequestFactory.DECISION_REJECTED_REASON_7_LOWER_BID);
                return;
            }
            bids.Add(bid);
            decision.bid = bid;
        }
        else
        {
            decision.bid = null;
            decision.doubt = true;
            decision.calza = req.byteValue4 == 1;
            doubt[seat] = true;
        }

        Array.Clear(skippedTurn);
        decisions.Add(decision);
        decisions_made++;
        outbox.toAll(ServerPackages.PLAYER_MADE_DECISION(
            req.byteValue, req.byteValue2, req.byteValue3, req.byteValue4, decisions_made));
        log?.Invoke("DECISION MADE: " + decision);

        if (!isTurnsMode)
        {
            applyAuctionDecision(decision, seat);
            return;
        }
        if (decision.bid is not null)
        {
            if (hasRule(TableRules.PALIFICO) && dice_num[seat] == 1 && (decisions.Count == 1 || palifico != DieFace.INVALID))
            {
                palifico = decision.bid.die;
                log?.Invoke("*********************** Player Slot [" + seat + "] is PALIFICO!! ***********************");
            }
            jumpToNextPlayer();
            return;
        }
        if (bids.Count == 0)
        {
            logError("ServerRoom::responseDecisionMade ERROR >> (turns) doubt without any bid");
            return;
        }
        sendRevealAllDice();
        judgeTurnsChallenge(seat, decision.calza);
    }

    private void judgeTurnsChallenge(byte challenger, bool calzaFlag)
    {
        var last = bids[^1];
        byte owner = (byte)last.owner;
        int n = countDiceOfFace(last.die);
        byte next;
        if (calzaFlag && hasRule(TableRules.CALZA))
        {
            bool exact = n == last.amount;
            log?.Invoke("CALZA!? " + n + " == " + last.amount + " ? " + exact + " ");
            if (exact)
            {
                if (!addDieToSlot(challenger))
                {
                    // five dice already: nobody lost anything, the same seat opens the next round
                    increaseWaveAndRollNewDice();
                    return;
                }
                outbox.toAll(ServerPackages.ADD_DIE_TO_PLAYER(challenger));
                next = challenger;
            }
            else
            {
                if (!takeDie(challenger)) return;
                dice_collected[owner] += costToPerDie;
                next = challenger;
                if (dice_num[challenger] == 0)
                {
                    knockOut(challenger, owner);
                    next = owner;
                }
            }
        }
        else if (n < last.amount)
        {
            log?.Invoke("LOSE! " + n + " of " + last);
            if (!takeDie(owner)) return;
            dice_collected[challenger] += costToPerDie;
            next = owner;
            if (dice_num[owner] == 0)
            {
                knockOut(owner, challenger);
                next = challenger;
            }
        }
        else
        {
            log?.Invoke("WON! " + n + " of " + last);
            if (!takeDie(challenger)) return;
            dice_collected[owner] += costToPerDie;
            next = challenger;
            if (dice_num[challenger] == 0)
            {
                knockOut(challenger, owner);
                next = owner;
            }
        }
        turn = next;
        endRound();
    }

    private bool takeDie(byte seat)
    {
        if (removeDieFromSlot(seat)) return true;
        logError("ServerRoom::responseDecisionMade ERROR >> (turns) unable to remove die from loser player");
        return false;
    }

    // the place of a knocked-out seat is one behind the seats still holding dice
    private void knockOut(byte loser, byte by)
    {
        position[loser] = (byte)(getTotalPlayersWithAtLeastOneDie() + 1);
        knockout[by]++;
    }

    private void sendRevealAllDice()
    {
        allDiceRevealed?.Invoke();
        outbox.toAll(ServerPackages.REVEAL_ALL_DICE(
            packedHand(0), packedHand(1), packedHand(2), packedHand(3), packedHand(4)));
    }

    /// <summary>The turn moves to the next seat holding dice that has not skipped since the last decision.</summary>
    public void jumpToNextPlayer()
    {
        for (int i = 0; i < MAX_PLAYERS_PER_ROOM; i++)
        {
            turn = (byte)nextSeat(turn);
            if (dice_num[turn] > 0 && !skippedTurn[turn]) break;
        }
        outbox.toAll(ServerPackages.SET_TURN(turn));
        log?.Invoke("jumpToNextPlayer... " + turn);
    }

    /// <summary>PLAYER_DECISION_REJECTED with the seat byte and reason, to the seat that acted.</summary>
    private void reject(byte actingSeat, byte namedSeat, byte reason)
    {
        outbox.reply(actingSeat, ServerPackages.PLAYER_DECISION_REJECTED(namedSeat, reason));
        decisionRejected?.Invoke(actingSeat, reason);
    }
}
