/*
 * Drives a hosted table in auction mode, where seats do not take turns but each enters a bid or a
 * challenge into a shared exchange. Every entry is answered by a state package (102), and the
 * exchange closes once each seat that has to decide has done so. At that point the best bid
 * stands, is rejected for not topping the round's bid, or, when every other seat challenged, the
 * dice are revealed and the round is settled. Tests usually reach the second exchange through
 * AfterFirstExchange, since a challenge needs a standing bid. The dice seed is static, so the
 * class joins the DiceRNGCollection to avoid running in parallel with other dice tests.
 */
using Velkas.Core.Tests.Rules;
using Velkas.Net;
using Velkas.Rules;
using static Velkas.Net.Tests.VHost.HostHarness;
using static Velkas.Rules.DieFace;

namespace Velkas.Net.Tests.VHost;

[Collection(nameof(DiceRNGCollection))]
public class AuctionTests
{
    // three dice show FIVE or ONE
    private static DieFace[][] NineDice() => Hands(Hand(TWO, THREE, FIVE), Hand(FIVE, SIX, ONE), Hand(FOUR, FOUR, SIX));

    private static HostHarness Auction(DieFace[][] hands) => Create(hands, kind: AUCTION);

    /// <summary>
    /// One byte for each of the five seats: 0 while the seat has no entry, otherwise the position
    /// of its latest entry, counted from 1.
    /// </summary>
    private static byte[] State(Received package) => package.As<DrelAuctionModeDecisionsStateDTO>().slots;

    // the first exchange: seat 1's 3 FIVEs stand
    private static HostHarness AfterFirstExchange(DieFace[][] hands, byte amount = 3)
    {
        var harness = Auction(hands);
        harness.Bid(0, 2, FIVE);
        harness.Bid(1, amount, FIVE);
        var answer = harness.Bid(2, 2, SIX);
        Assert.Equal([102, 14], Types(answer));
        Assert.Equal(1, answer[1].As<DrelPlayerDecisionDTO>().turn);
        return harness;
    }

    [Fact]
    public void The_first_exchange_waits_for_every_seat_and_rejects_challenges()
    {
        var harness = Auction(NineDice());

        var first = harness.Bid(0, 2, FIVE);
        Assert.Equal([102], Types(first));
        Assert.Equal(new byte[] { 1, 0, 0, 0, 0 }, State(first[0]));
        // No bid stands yet, so there is nothing to challenge. The refusal leaves no entry: seat 2
        // still shows 0 in the next state.
        Assert.Equal(RequestFactory.DECISION_REJECTED_REASON_6_DOUBT_WITHOUT_DECISIONS, Rejection(harness.Challenge(2)).reason);
        Assert.Equal(new byte[] { 1, 2, 0, 0, 0 }, State(harness.Bid(1, 3, FIVE)[0]));

        var last = harness.Bid(2, 2, SIX);

        Assert.Equal([102, 14], Types(last));
        Assert.Equal(new byte[] { 1, 2, 3, 0, 0 }, State(last[0]));
        var stands = last[1].As<DrelPlayerDecisionDTO>();
        // The whole exchange counts as one decision, although three seats entered a bid.
        Assert.Equal((1, 1), (stands.turn, stands.decisions_made));
        Assert.Equal(new PlayerBid(3, FIVE), stands.bid);
        Assert.Equal(1, harness.table.turn);
        Assert.Single(harness.table.bids);
        Assert.Empty(harness.table.auction_decisions);
    }

    [Fact]
    public void The_owner_of_the_last_bid_does_not_decide()
    {
        var harness = AfterFirstExchange(NineDice());
        // Seat 1 owns the standing bid, so entries from seats 0 and 2 are enough to close this
        // exchange.
        Assert.False(harness.table.hasToDecide(1));

        Assert.Equal([102], Types(harness.Bid(0, 4, FIVE)));
        var answer = harness.Bid(2, 4, SIX);

        Assert.Equal([102, 14], Types(answer));
        Assert.Equal(new PlayerBid(4, SIX), answer[1].As<DrelPlayerDecisionDTO>().bid);
        Assert.Equal(BTPlayers.Bot2, harness.table.bids[^1].owner);
    }

    [Fact]
    public void Of_two_equal_bids_the_earlier_stands()
    {
        var harness = Auction(NineDice());
        harness.Bid(0, 1, SIX);
        harness.Bid(1, 2, FIVE);

        var answer = harness.Bid(2, 2, FIVE);

        // Seats 1 and 2 both entered 2 FIVE, so the order of entry settles it.
        Assert.Equal(1, answer[1].As<DrelPlayerDecisionDTO>().turn);
    }

    [Fact]
    public void Six_fives_stand_over_three_ones()
    {
        var harness = Auction(NineDice());
        // The 3 ONE goes in first on purpose: were the two bids equal in rank, the earlier would
        // stand, so the result shows that 6 FIVE ranks strictly higher.
        harness.Bid(0, 3, ONE);
        harness.Bid(1, 6, FIVE);

        var answer = harness.Bid(2, 1, TWO);

        Assert.Equal(new PlayerBid(6, FIVE), answer[1].As<DrelPlayerDecisionDTO>().bid);
    }

    [Fact]
    public void A_best_bid_not_above_the_round_bid_is_rejected_and_the_exchange_ends()
    {
        var harness = AfterFirstExchange(NineDice());
        harness.Bid(0, 2, SIX);

        // Neither 2 SIX nor 3 TWO tops the standing 3 FIVE: one has the lower amount, the other
        // the lower face. The entries are cleared, so seats 0 and 2 must decide again on the same
        // bid.
        var answer = harness.Bid(2, 3, TWO);

        Assert.Equal([102, 80], Types(answer));
        Assert.Equal(RequestFactory.DECISION_REJECTED_REASON_7_LOWER_BID, answer[1].As<DrelDecisionRejectedDTO>().reason);
        Assert.Empty(harness.table.auction_decisions);
        Assert.Single(harness.table.bids);
    }

    [Fact]
    public void A_seat_deciding_twice_shows_its_latest_entry()
    {
        var harness = Auction(NineDice());
        harness.Bid(0, 1, TWO);
        harness.Bid(1, 1, THREE);

        var answer = harness.Bid(1, 2, TWO);

        Assert.Equal([102], Types(answer));
        // Seat 1's second bid is the third entry, so its byte moves from 2 to 3. Three entries do
        // not close the exchange, because seat 2 has not entered one.
        Assert.Equal(new byte[] { 1, 3, 0, 0, 0 }, State(answer[0]));
        Assert.True(harness.table.hasSubmittedAuctionDecision(1));
        Assert.False(harness.table.hasSubmittedAuctionDecision(2));
    }

    [Fact]
    public void A_bid_on_the_same_face_keeps_the_challenges_and_another_face_withdraws_them()
    {
        var same = AfterFirstExchange(NineDice());
        same.Challenge(0);
        // One 14 is for the challenge and one for the bid. The face stays FIVE, so seat 0 remains
        // a challenger and may not bid again.
        Assert.Equal([102, 14, 14], Types(same.Bid(2, 4, FIVE)));
        Assert.True(same.table.doubt[0]);
        Assert.Equal(RequestFactory.DECISION_REJECTED_REASON_2_PLAYER_DOUBT, Rejection(same.Bid(0, 5, FIVE)).reason);

        var other = AfterFirstExchange(NineDice());
        other.Challenge(0);
        // The face changes from FIVE to SIX, so seat 0's challenge no longer applies and it has to
        // decide afresh.
        other.Bid(2, 4, SIX);
        Assert.False(other.table.doubt[0]);
        Assert.True(other.table.hasToDecide(0));
    }

    [Fact]
    public void When_every_other_seat_challenged_the_dice_are_revealed_and_the_others_lose_a_die()
    {
        DiceRNG.setSeed(5);
        var harness = AfterFirstExchange(NineDice());
        Assert.Equal([102], Types(harness.Challenge(0)));

        var answer = harness.Challenge(2);

        Assert.Equal([102, 14, 14, 79, 96, 96, 96, 81], Types(answer));
        // The reveal carries the hands as they were challenged, not the newly rolled ones.
        Assert.Equal(NineDice()[2], answer[3].As<DrelRevealDiceDTO>().player_dice[2]);
        // Exactly three dice count as FIVE, so the bid holds: both challengers drop from 3 dice to
        // 2, and bidder seat 1 opens the next round.
        Assert.Equal(new byte[] { 2, 3, 2, 0, 0 }, harness.table.dice_num);
        Assert.Equal(1, answer[^1].As<DrelRollDiceDTO>().turn);
        Assert.Equal(new ushort[5], harness.table.dice_collected);
        Assert.Equal(1, harness.table.wave);
    }

    [Fact]
    public void A_failed_bid_costs_its_owner_a_die()
    {
        // Four FIVE against three matching dice fails, so the bidder pays. It still has two dice
        // left and opens the next round all the same.
        var harness = AfterFirstExchange(NineDice(), amount: 4);
        harness.Challenge(2);

        var answer = harness.Challenge(0);

        Assert.Equal([102, 14, 14, 79, 96, 96, 96, 81], Types(answer));
        Assert.Equal(new byte[] { 3, 2, 3, 0, 0 }, harness.table.dice_num);
        Assert.Equal(1, answer[^1].As<DrelRollDiceDTO>().turn);
    }

    [Fact]
    public void A_bidder_knocked_out_on_the_only_bid_gets_place_m_and_nobody_the_knockout()
    {
        // Just one die counts towards the 3 SIX, so the bid fails and seat 1 loses its last die.
        // With no earlier bid there is nobody to credit, and seat 1 takes place 3 of three.
        var harness = Auction(Hands(Hand(TWO, THREE), Hand(SIX), Hand(FOUR, FOUR)));
        harness.Bid(0, 1, TWO);
        harness.Bid(1, 3, SIX);
        harness.Bid(2, 1, THREE);
        harness.Challenge(0);

        var answer = harness.Challenge(2);

        // Two 96 packages instead of three, as two seats are left, and an extra 16 hands the turn
        // to seat 2 because the bidder is out.
        Assert.Equal([102, 14, 14, 79, 96, 96, 16, 81], Types(answer));
        Assert.Equal(3, harness.table.position[1]);
        Assert.Equal(new byte[5], harness.table.knockout);
        Assert.Equal(2, answer[6].As<DrelSetTurnDTO>().turn);
        Assert.Equal(2, answer[7].As<DrelRollDiceDTO>().turn);
    }

    [Fact]
    public void A_bidder_knocked_out_after_a_raise_credits_the_previous_bidder()
    {
        var harness = Auction(Hands(Hand(TWO, THREE), Hand(SIX), Hand(FOUR, FOUR)));
        harness.Bid(0, 1, SIX);
        harness.Bid(1, 1, TWO);
        harness.Bid(2, 1, THREE); // 1 SIX by seat 0 stands
        harness.Bid(1, 3, SIX);
        harness.Bid(2, 1, FOUR); // 3 SIX by seat 1 stands
        harness.Challenge(0);

        var answer = harness.Challenge(2);

        Assert.Equal(79, answer[3].type);
        Assert.Equal(3, harness.table.position[1]);
        // Seat 0 made the bid that seat 1 raised, so it gets the knockout and also opens the next
        // round, unlike the case with a single bid, where seat 2 opens.
        Assert.Equal(1, harness.table.knockout[0]);
        Assert.Equal(0, answer[^1].As<DrelRollDiceDTO>().turn);
    }

    [Fact]
    public void A_won_bid_knocking_out_every_other_seat_ends_the_game()
    {
        // Two SIX and the ONE make three, so the 3 SIX holds and each challenger loses its last
        // die.
        var harness = Auction(Hands(Hand(SIX), Hand(SIX, ONE), Hand(FOUR)));
        harness.Bid(0, 1, TWO);
        harness.Bid(1, 3, SIX);
        harness.Bid(2, 1, THREE);
        harness.Challenge(0);

        var answer = harness.Challenge(2);

        Assert.Equal([102, 14, 14, 79, 31], Types(answer));
        var over = answer[4].As<DrelVelkasGameOverDTO>().pack;
        Assert.Equal(1, over.winnerSlot);
        // Both losers go out in the same round and share place 3, so place 2 stays empty.
        Assert.Equal(new byte[] { 3, 1, 3, 0, 0 }, over.position);
        Assert.Equal(2, over.knockout[1]);
        Assert.Equal(51, over.mode);
    }

    [Fact]
    public void A_bid_in_the_exchange_that_ends_the_round_is_not_applied()
    {
        var harness = AfterFirstExchange(NineDice());
        // Seat 1 owns the standing bid and need not decide, yet its entry is accepted. The two 14
        // packages below are the challenges; the raise gets none, since the round ends on the
        // standing 3 FIVE.
        Assert.Equal([102], Types(harness.Bid(1, 5, FIVE)));
        harness.Challenge(0);

        var answer = harness.Challenge(2);

        Assert.Equal([102, 14, 14, 79, 96, 96, 96, 81], Types(answer));
        Assert.Empty(harness.table.bids);
        Assert.Empty(harness.table.decisions);
        Assert.Empty(harness.table.auction_decisions);
    }

    [Fact]
    public void A_seat_cannot_challenge_its_own_bid_in_auction_mode()
    {
        var harness = AfterFirstExchange(NineDice());

        Assert.Equal(RequestFactory.DECISION_REJECTED_REASON_5_DECISION_BY_SAME_PLAYER, Rejection(harness.Challenge(1)).reason);
        // The refused challenge leaves no entry behind, so the exchange is still waiting for seats
        // 0 and 2.
        Assert.Empty(harness.table.auction_decisions);
    }
}
