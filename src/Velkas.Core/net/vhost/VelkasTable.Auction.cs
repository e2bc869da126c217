/*
 * Runs auction mode by gathering a decision from each seat that still owes one, then applying the
 * exchange as a whole. Checked decisions collect in auction_decisions, and once hasToDecide is
 * false for all seats, resolveAuctionExchange hands the challenges and then the highest bid to
 * processPlayerDecision, which calls back into applyAuctionDecision. There a bid leaves the round
 * open, while a challenge gets the dice judged once all but one of the seats holding dice have
 * challenged.
 */
using Velkas.Rules;

namespace Velkas.Net;

// Auction mode: every seat decides at once; an exchange is resolved once all who have to decide did.
public sealed partial class VelkasTable
{
    /// <summary>Collects a checked decision into the exchange and resolves the exchange once it is complete.</summary>
    public void addPlayerDecisionToAuctionList(Request4Byte req, byte seat)
    {
        auction_decisions.Add(new AuctionPlayerDecision(seat, req));
        sendAuctionState();
        for (byte s = 0; s < MAX_PLAYERS_PER_ROOM; s++)
            if (hasToDecide(s)) return;
        resolveAuctionExchange();
    }

    /// <summary>A seat has to decide while it holds dice, has not challenged, has no entry and does not own the last bid.</summary>
    public bool hasToDecide(byte seat) =>
        holdsDice(seat) && !doubt[seat] && !hasSubmittedAuctionDecision(seat) && !doesLastBidBelongToSlot(seat);

    private void sendAuctionState()
    {
        // A seat's byte is its 1-based place in the order of entry, 0 without an entry: seat 3
        // first and seat 0 second give 2, 0, 0, 1, 0.
        var state = new byte[MAX_PLAYERS_PER_ROOM];
        for (int i = 0; i < auction_decisions.Count; i++)
        {
            byte seat = auction_decisions[i].slot;
            if (isSeat(seat)) state[seat] = (byte)(i + 1);
        }
        outbox.toAll(ServerPackages.AUCTION_DECISIONS_STATE(
            state[0], state[1], state[2], state[3], state[4]));
    }

    private void resolveAuctionExchange()
    {
        var entries = auction_decisions;
        auction_decisions = [];

        // Of equal bids the earliest entry wins, and lower ones are dropped. The winner can still
        // be rejected by processPlayerDecision when it does not beat the bid already on the table.
        AuctionPlayerDecision? best = null;
        PlayerBid? bestBid = null;
        foreach (var entry in entries)
        {
            if (entry.isChallenge) continue;
            var bid = new PlayerBid(entry.req.byteValue, Dice.numToDieFace(entry.req.byteValue2));
            if (bestBid is null || bestBid < bid)
            {
                best = entry;
                bestBid = bid;
            }
        }

        // Challenges go first because they are judged against the last bid in the list, which must
        // still be the one they answered and not this exchange's new bid.
        int roundAtStart = roundsEnded;
        foreach (var entry in entries)
        {
            if (entry.isChallenge)
                processPlayerDecision(entry.req, entry.slot);
        }
        // a reveal has ended the round: the exchange's bid belonged to the round that is over
        if (best is not null && roundsEnded == roundAtStart)
            processPlayerDecision(best.req, best.slot);
    }

    private void applyAuctionDecision(PlayerDecision decision, byte seat)
    {
        turn = seat;
        if (decision.bid is not null)
        {
            // a bid on a new face withdraws the challenges made so far
            if (bids.Count >= 2 && bids[^2].die != decision.bid.die)
                Array.Clear(doubt);
            return;
        }

        // The caller has already set this seat's doubt flag, so it counts here: with four seats
        // holding dice, the third challenge triggers the reveal.
        int challenges = 0;
        foreach (bool d in doubt) if (d) challenges++;
        int seatsWithDice = getTotalPlayersWithAtLeastOneDie();
        if (seatsWithDice != challenges + 1)
            return;
        if (bids.Count == 0)
        {
            logError("ServerRoom::responseDecisionMade ERROR >> (aution) doubt without any bid");
            return;
        }

        sendRevealAllDice();
        var last = bids[^1];
        byte owner = (byte)last.owner;
        int n = countDiceOfFace(last.die);
        // Taken before any die is removed, so it is the place of a seat knocked out now; several
        // knocked out together share it.
        byte m = (byte)seatsWithDice;
        byte next = owner;
        // A count equal to the bid is enough for the owner: with 4 found, a bid of 5 costs the
        // owner a die, a bid of 4 costs the other seats one each.
        if (n < last.amount)
        {
            log?.Invoke("LOSE! " + n + " of " + last);
            if (!removeDieFromSlot(owner))
            {
                logError("ServerRoom::responseDecisionMade ERROR >> (aution) unable to remove die from loser player");
                return;
            }
            if (dice_num[owner] == 0)
            {
                position[owner] = m;
                if (bids.Count >= 2)
                {
                    byte previous = (byte)bids[^2].owner;
                    if (isSeat(previous))
                    {
                        knockout[previous]++;
                        next = previous;
                    }
                }
            }
        }
        else
        {
            log?.Invoke(owner + " WON! " + n + " of " + last);
            bool taken = false;
            for (byte s = 0; s < MAX_PLAYERS_PER_ROOM; s++)
            {
                if (s == owner || dice_num[s] == 0) continue;
                if (!removeDieFromSlot(s)) continue;
                taken = true;
                if (dice_num[s] == 0)
                {
                    position[s] = m;
                    knockout[owner]++;
                }
            }
            if (!taken)
            {
                logError("ServerRoom::responseDecisionMade ERROR >> (aution) unable to remove die from loser player");
                return;
            }
        }
        turn = next;
        endRound();
    }
}
