/*
 * Checks how a turn-based table judges bids: what it accepts, which reason it gives for a refusal
 * and where the turn goes next. Each test creates a HostHarness with chosen hands and plays bids
 * through it. An accepted bid answers with types 14 and 16, the decision and the new turn, while a
 * refused one answers with a single rejection. A refusal leaves the turn where it was, so a test
 * can let the same seat try again.
 */
using Velkas.Core.Tests.Rules;
using Velkas.Net;
using Velkas.Rules;
using static Velkas.Net.Tests.VHost.HostHarness;
using static Velkas.Rules.DieFace;

namespace Velkas.Net.Tests.VHost;

[Collection(nameof(DiceRNGCollection))]
public class DecisionTests
{
    // ten dice on the table, seats 0 to 2
    private static DieFace[][] TenDice() => Hands(Hand(TWO, THREE, FOUR, FIVE), Hand(FIVE, SIX, ONE), Hand(TWO, TWO, SIX));

    [Fact]
    public void An_accepted_bid_is_echoed_with_the_count_and_the_turn_moves_on()
    {
        // The counter continues from the restored 4, so the first accepted bid reports 5.
        var harness = Create(TenDice(), edit: r => r.total_decisions_made = 4);

        var answer = harness.Send(PackageFormatter.make(14, 2, Dice.dieFaceToNum(THREE), 0, 0));

        Assert.Equal([14, 16], Types(answer));
        var decision = answer[0].As<DrelPlayerDecisionDTO>();
        Assert.Equal(0, decision.turn);
        Assert.Equal(new PlayerBid(2, THREE), decision.bid);
        Assert.False(decision.doubt);
        Assert.Equal(5, decision.decisions_made);
        Assert.Equal(1, answer[1].As<DrelSetTurnDTO>().turn);
    }

    [Fact]
    public void The_turn_follows_the_direction_and_passes_over_seats_without_dice()
    {
        var hands = Hands(Hand(TWO), [], Hand(THREE), [], Hand(FOUR));
        var clockwise = Create(hands, turn: 0);
        var counter = Create(hands, turn: 0, clockwise: false);

        Assert.Equal(2, clockwise.Bid(0, 1, TWO)[1].As<DrelSetTurnDTO>().turn);
        // Going down from seat 0 wraps round to seat 4; the next step passes the empty seat 3 and
        // lands on 2.
        Assert.Equal(4, counter.Bid(0, 1, TWO)[1].As<DrelSetTurnDTO>().turn);
        Assert.Equal(2, counter.Bid(4, 2, TWO)[1].As<DrelSetTurnDTO>().turn);
    }

    [Fact]
    public void Each_reject_reason_names_the_turn_and_changes_nothing()
    {
        var harness = Create(TenDice(), turn: 1, edit: r => r.total_decisions_made = 9);

        // Compares with the live turn, which is 1 for the first checks and 2 once seat 1's bid has
        // been accepted.
        void Expect(byte reason, List<Received> answer)
        {
            var rejection = Rejection(answer);
            Assert.Equal(reason, rejection.reason);
            Assert.Equal(harness.table.turn, rejection.turn);
        }

        Expect(RequestFactory.DECISION_REJECTED_REASON_1_INVALID_TURN, harness.Bid(0, 1, TWO));
        // Ten dice are in play, so 11 is one too many; the bid of exactly 10 further down is
        // accepted.
        Expect(RequestFactory.DECISION_REJECTED_REASON_4_MORE_THAN_TOTAL_DICE, harness.Bid(1, 11, TWO));
        Expect(RequestFactory.DECISION_REJECTED_REASON_6_DOUBT_WITHOUT_DECISIONS, harness.Challenge(1));
        // Face numbers 0, 7 and 9 name no die face and are refused as a lower bid; 8 is left out
        // because it marks a challenge.
        Expect(RequestFactory.DECISION_REJECTED_REASON_7_LOWER_BID, harness.Send(PackageFormatter.make(14, 1, 0, 1, 0)));
        Expect(RequestFactory.DECISION_REJECTED_REASON_7_LOWER_BID, harness.Send(PackageFormatter.make(14, 1, 7, 1, 0)));
        Expect(RequestFactory.DECISION_REJECTED_REASON_7_LOWER_BID, harness.Send(PackageFormatter.make(14, 1, 9, 1, 0)));
        Assert.Equal([14, 16], Types(harness.Bid(1, 10, TWO)));
        Expect(RequestFactory.DECISION_REJECTED_REASON_7_LOWER_BID, harness.Bid(2, 10, TWO));
        // Five ones count as ten, which only draws level with ten twos and is not enough.
        Expect(RequestFactory.DECISION_REJECTED_REASON_7_LOWER_BID, harness.Bid(2, 5, ONE));

        // Only the one accepted bid raised the counter, from 9 to 10.
        Assert.Equal(10, harness.table.decisions_made);
        Assert.Single(harness.table.bids);
        Assert.Single(harness.table.decisions);
    }

    [Fact]
    public void Rejections_for_a_seat_that_challenged_or_holds_no_dice_come_before_the_others()
    {
        // a restored round in which seat 0 challenged already
        var challenged = Create(TenDice(), turn: 0, edit: r =>
        {
            r.decisions.Add(new RequestHistoricDecision(1, (byte)(1 << 3 | 2)));
            r.decisions.Add(new RequestHistoricDecision(0, 0));
        });
        var noDice = Create(TenDice(), turn: 3);

        // The amount of 30 also breaks the total dice limit in all three bids, so the reason
        // returned shows which check runs first.
        Assert.Equal(RequestFactory.DECISION_REJECTED_REASON_2_PLAYER_DOUBT, Rejection(challenged.Bid(0, 30, TWO)).reason);
        Assert.Equal(RequestFactory.DECISION_REJECTED_REASON_3_HAS_NO_DICE, Rejection(noDice.Bid(3, 30, TWO)).reason);
        Assert.Equal(RequestFactory.DECISION_REJECTED_REASON_1_INVALID_TURN, Rejection(noDice.Bid(0, 30, TWO)).reason);
    }

    /// <summary>
    /// Double the amount for ones, compare the amounts, and on a tie let the face decide, with ones
    /// lowest. So 2 ones count as 4: they lose to 4 twos, yet cannot beat 4 fives, which takes 3
    /// ones.
    /// </summary>
    [Theory]
    [InlineData(2, TWO, 2, THREE, true)]
    [InlineData(2, THREE, 2, TWO, false)]
    [InlineData(2, THREE, 3, TWO, true)]
    [InlineData(4, FIVE, 2, ONE, false)]
    [InlineData(4, FIVE, 3, ONE, true)]
    [InlineData(2, ONE, 4, TWO, true)]
    [InlineData(2, ONE, 3, SIX, false)]
    [InlineData(2, ONE, 3, ONE, true)]
    [InlineData(3, SIX, 3, SIX, false)]
    public void Bids_follow_the_bid_order_with_ones_worth_double(byte firstAmount, DieFace first, byte amount, DieFace face, bool accepted)
    {
        var harness = Create(TenDice());
        harness.Bid(0, firstAmount, first);

        var answer = harness.Bid(1, amount, face);

        if (accepted)
            Assert.Equal([14, 16], Types(answer));
        else
            Assert.Equal(RequestFactory.DECISION_REJECTED_REASON_7_LOWER_BID, Rejection(answer).reason);
    }

    [Fact]
    public void A_one_die_opener_locks_the_face_and_a_one_die_bidder_moves_it()
    {
        // Seats 0 and 2 hold one die each and may change the locked face, while seat 1 with four
        // dice has to follow it. The lock goes from THREE to SIX to TWO.
        var harness = Create(Hands(Hand(THREE), Hand(FOUR, FIVE, ONE, TWO), Hand(SIX)), rules: TableRules.PALIFICO);

        harness.Bid(0, 1, THREE);
        Assert.Equal(THREE, harness.table.palifico);
        // The amount is high enough, so the face alone causes the refusal; seat 1 keeps the turn
        // and bids again on the next line.
        Assert.Equal(RequestFactory.DECISION_REJECTED_REASON_9_PALIFICO_DIE_FACE, Rejection(harness.Bid(1, 2, FOUR)).reason);
        Assert.Equal([14, 16], Types(harness.Bid(1, 2, THREE)));
        Assert.Equal(THREE, harness.table.palifico);
        Assert.Equal([14, 16], Types(harness.Bid(2, 3, SIX)));
        Assert.Equal(SIX, harness.table.palifico);
        Assert.Equal([14, 16], Types(harness.Bid(0, 4, TWO)));
        Assert.Equal(TWO, harness.table.palifico);
        Assert.Equal(RequestFactory.DECISION_REJECTED_REASON_9_PALIFICO_DIE_FACE, Rejection(harness.Bid(1, 5, SIX)).reason);
        Assert.Equal([14, 16], Types(harness.Bid(1, 5, TWO)));
    }

    [Fact]
    public void Without_the_palifico_rule_or_with_a_larger_opener_no_face_is_locked()
    {
        var noRule = Create(Hands(Hand(THREE), Hand(FOUR, FIVE)));
        var bigOpener = Create(Hands(Hand(THREE, TWO), Hand(FOUR)), rules: TableRules.PALIFICO);

        noRule.Bid(0, 1, THREE);
        bigOpener.Bid(0, 1, THREE);

        Assert.Equal([14, 16], Types(noRule.Bid(1, 2, FOUR)));
        Assert.Equal([14, 16], Types(bigOpener.Bid(1, 2, FOUR)));
        // Seat 1 has just bid with its only die, yet nothing is locked: a lock has to start with
        // the opening bid.
        Assert.Equal(INVALID, bigOpener.table.palifico);
    }
}
