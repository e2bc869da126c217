/*
 * Checks when the bot throws its dice again and when it turns the direction of play. A general
 * reroll hopes for a better hand; a sabotage reroll gives up dice that support the standing bid,
 * so that the bid gets less likely. The engine keeps a sabotage record per seat: BotDecide opens
 * it, settles it when the decision counter moves on, and clears it at a table without bids. Tests
 * of that sequence therefore reuse one engine and pass rising counters. Direction changes compare
 * the dice counts of the seats on both sides.
 */
using Velkas.Rules;
using static Velkas.Core.Tests.Rules.Ai.BotTestKit;
using static Velkas.Rules.VelkaDiceAI;

namespace Velkas.Core.Tests.Rules.Ai;

public class RerollTests
{
    [Fact]
    public void Reroll_needs_the_rule_one_left_and_no_bid_yet()
    {
        // Everything holds at this point. Each check below breaks one condition, and the helpers
        // change s in place, so it has to be put back in between.
        var s = State(0, "2", "???", "???").WithRerolls(1, 1, 1).WithBids(Bid(2, DieFace.FIVE, 1));
        Assert.True(CanUseReroll(s, 0));
        Assert.False(CanUseReroll(s.WithBids(Bid(1, DieFace.FIVE, 0), Bid(2, DieFace.FIVE, 1)), 0));
        s.WithBids(Bid(2, DieFace.FIVE, 1));
        Assert.False(CanUseReroll(s.WithRerolls(0, 1, 1), 0));
        s.WithRerolls(1, 1, 1).processReroll = false;
        Assert.False(CanUseReroll(s, 0));
        // A seat index of −1 gives false instead of reaching into the per-seat arrays.
        Assert.False(CanUseReroll(s.WithRerolls(1, 1, 1), -1));
    }

    /// <summary>
    /// Both ends belong to the band: 0.35 and 0.7 lead to a reroll, 0.34 does not.
    /// </summary>
    [Theory]
    [InlineData(0.35, true)]
    [InlineData(0.5, true)]
    [InlineData(0.7, true)]
    [InlineData(0.34, false)]
    public void One_die_bot_rerolls_a_bid_in_the_middle_band(double pAt, bool rerolls)
    {
        var engine = NeutralEngine();
        var s = State(0, "2", "???", "???", "???").WithRerolls(1, 1, 1, 1).WithBids(Bid(3, DieFace.FIVE, 1));
        // The chance pAt is passed in directly, so the band is tested apart from the chance this
        // table would give.
        Assert.Equal(rerolls, engine.ShouldGeneralReroll(Precompute(s), s, s.bids![^1], 0, pAt));
    }

    [Fact]
    public void Five_dice_without_ones_and_one_for_the_face_gain_too_little()
    {
        // 5 × 1/3 − 1 ≈ 0.67 is below 0.8
        var engine = NeutralEngine();
        var s = State(0, "52346", "?????", "?????", "?????").WithRerolls(3, 3, 3, 3).WithBids(Bid(4, DieFace.FIVE, 1));
        Assert.Equal(DieFace.FIVE, engine.PickDominantFace(Precompute(s), s, s.bids![^1], 0));
        // A bid chance of 0.5 is well inside the middle band, so the refusal comes from the small
        // gain.
        Assert.False(engine.ShouldGeneralReroll(Precompute(s), s, s.bids[^1], 0, 0.5));
    }

    [Fact]
    public void Dominant_face_without_momentum_prefers_high_faces_then_best_support()
    {
        var engine = NeutralEngine();
        // trust 0 for every bidder: momentum 0 everywhere
        engine.ResetTableMemory(3, 0.0);
        var s = State(0, "2236", "?????", "?????").WithBids(Bid(2, DieFace.THREE, 1));
        // The single six wins over a pair of twos, so holding a high face counts for more than
        // support here.
        Assert.Equal(DieFace.SIX, engine.PickDominantFace(Precompute(s), s, s.bids![^1], 0));
        // With neither a five nor a six in hand, support decides. The four does not count as high,
        // so the pair of twos wins.
        s.dice![0] = Hand("2234");
        Assert.Equal(DieFace.TWO, engine.PickDominantFace(Precompute(s), s, s.bids[^1], 0));
    }

    // my two fives make five fives believable among eight dice; rerolling them makes it a long shot
    private static CurrentGameState SabotageTable(string myHand, int rerollsLeft, ushort counter)
    {
        // Eight dice are out, two of them the bot's own. With 55 the bid needs 3 of 6 hidden dice,
        // about 0.32; with those two thrown again it needs 5 of 8, about 0.09.
        var s = State(0, myHand, "???", "???").WithRerolls(rerollsLeft, 3, 3).WithBids(Bid(5, DieFace.FIVE, 1));
        // The counter tells a new decision from the same one asked again, and a pending sabotage
        // is settled just on a new one.
        s.decisionsCounter = counter;
        return s;
    }

    [Fact]
    public void Sabotage_reroll_throws_away_the_dice_that_prop_up_the_bid()
    {
        var engine = NeutralEngine();
        var s = SabotageTable("55", 3, 1);
        var pre = Precompute(s);
        double pAt = engine.ScoreBid(pre, s.bids![^1], out _);
        Assert.True(engine.ShouldSabotageReroll(pre, s, s.bids[^1], 0, pAt));
        // The drop from about 0.32 to 0.09 is 0.23 and clears this minimum.
        Assert.Equal(0.14, engine.ComputeSabotageMinDrop(pre, s, s.bids[^1], 0));

        // With 23 the bid needs 5 of 6 hidden dice, about 0.02. A new throw would lift that to
        // 0.09 and help the bidder, so there is nothing to sabotage.
        var without = SabotageTable("23", 3, 1);
        pre = Precompute(without);
        Assert.False(engine.ShouldSabotageReroll(pre, without, without.bids![^1], 0, engine.ScoreBid(pre, without.bids[^1], out _)));
    }

    [Fact]
    public void Sabotage_is_settled_at_the_next_decision_and_a_second_one_is_the_last()
    {
        var engine = NeutralEngine();
        engine.BotDecide(SabotageTable("55", 3, 7), out var first);
        Assert.Equal(AIActionType.REROLL, first.action);
        // The record stays active until a decision with a counter above 7 arrives.
        Assert.True(engine.GetSabotageRecord(0).active);

        // the same decision asked again: no second sabotage while the first is pending
        engine.BotDecide(SabotageTable("55", 3, 7), out var again);
        Assert.NotEqual(AIActionType.REROLL, again.action);

        // the new hand props the bid up as much as before: no pay-off, one more try
        engine.BotDecide(SabotageTable("55", 2, 8), out var second);
        // Counter 8 settles the first try. It is counted, but 55 is in hand again, so it did not
        // pay off and a second try stays open.
        Assert.Equal(1, engine.SabotageCountThisRound(0));
        Assert.False(engine.SabotageUsedThisRound(0));
        Assert.Equal(AIActionType.REROLL, second.action);

        // One reroll is still left, so it is the limit of two tries that stops a third.
        engine.BotDecide(SabotageTable("55", 1, 9), out var third);
        Assert.Equal(2, engine.SabotageCountThisRound(0));
        Assert.True(engine.SabotageUsedThisRound(0));
        Assert.NotEqual(AIActionType.REROLL, third.action);

        // a new round clears it all
        engine.BotDecide(State(0, "55", "???", "???").WithRerolls(1, 3, 3), out _);
        Assert.False(engine.SabotageUsedThisRound(0));
        Assert.Equal(0, engine.SabotageCountThisRound(0));
    }

    [Fact]
    public void Sabotage_that_paid_off_is_the_only_one_of_the_round()
    {
        var engine = NeutralEngine();
        engine.BotDecide(SabotageTable("55", 3, 7), out var first);
        Assert.Equal(AIActionType.REROLL, first.action);
        // The new hand cuts the bid's chance from 0.32 to 0.02, which counts as paid off. One
        // success bars a second try even though two rerolls are left.
        engine.BotDecide(SabotageTable("23", 2, 8), out _);
        Assert.Equal(1, engine.SabotageCountThisRound(0));
        Assert.True(engine.SabotageUsedThisRound(0));
    }

    [Theory]
    [InlineData("33333", "333", "333", "333", true)]   // the next seat has two dice more than the one behind
    [InlineData("333", "333", "333", "33333", false)]  // the seat behind has two more
    [InlineData("333", "33333", "3", "333", true)]     // equal: after a change the seat beyond is the weaker one
    [InlineData("333", "3", "33333", "333", false)]
    [InlineData("3333", "333", "333", "333", true)]    // one die apart: the smaller plays next
    [InlineData("333", "333", "333", "3333", false)]
    public void Direction_change_keeps_the_weaker_neighbour_next(string next, string second, string third, string behind, bool reverses)
    {
        // The hands follow the seat order, so after a change seat 4, the one behind, would play
        // next. Every die is a three, which leaves hand sizes as the difference between the rows.
        var s = State(0, "33", next, second, third, behind);
        Assert.Equal(reverses, NeutralEngine().ShouldUseReversa(Precompute(s), s));
    }

    [Fact]
    public void Two_seats_never_reverse_and_a_reversal_is_not_undone_at_once()
    {
        var engine = NeutralEngine();
        // With two seats alive the other player is next in both directions, so a change would gain
        // nothing.
        var two = State(0, "33", "", "33333", "");
        Assert.False(engine.ShouldUseReversa(Precompute(two), two));

        var random = new Random(11);
        for (int i = 0; i < 200; i++)
        {
            var hands = Enumerable.Range(0, 5).Select(_ => new string('3', random.Next(0, 6))).ToArray();
            // The deciding seat must hold dice, while the others may be empty, so tables with few
            // seats left come up as well.
            hands[0] = "33";
            var s = State(0, hands);
            var pre = Precompute(s);
            if (!engine.ShouldUseReversa(pre, s)) continue;
            s.turnDirectionClockwise = false;
            // The same table seen the other way round must say no, or the bots could turn the
            // direction back and forth without a bid.
            Assert.False(engine.ShouldUseReversa(pre, s));
        }
    }

    [Fact]
    public void Direction_check_comes_before_the_opening_bid()
    {
        // The next seat has five dice and the one behind has three, a gap of two that calls for a
        // change.
        var s = State(0, "33", "33333", "333", "33333".Substring(0, 3));
        s.processReversa = true;
        NeutralEngine().BotDecide(s, out var decision);
        Assert.Equal(AIActionType.REVERSA, decision.action);
        Assert.Null(decision.bid);
        // With the rule switched off, the same table goes straight to the opening bid.
        s.processReversa = false;
        NeutralEngine().BotDecide(s, out decision);
        Assert.Equal(AIActionType.BID, decision.action);
    }

    [Fact]
    public void Hand_strength_reads_ratio_ones_and_the_palifico_miss()
    {
        var engine = NeutralEngine();
        var strong = State(0, "11234", "?????");
        // Two ones among five dice keep this hand from being weak, while 23456 has no one and
        // backs each face just once.
        Assert.False(engine.IsHandWeak(Precompute(strong), strong));
        var weak = State(0, "23456", "?????");
        Assert.True(engine.IsHandWeak(Precompute(weak), weak));
        Assert.True(engine.IsHandVeryWeak(Precompute(weak), weak));
        var pal = State(0, "22", "?????").WithBids(Bid(2, DieFace.SIX, 1));
        pal.processPalifico = true;
        pal.palificoFace = DieFace.SIX;
        // A pair of twos holds neither a six nor a one, so it adds nothing to the locked face.
        Assert.True(engine.IsHandVeryWeak(Precompute(pal), pal));
        Assert.Equal(1, DirStep(true));
        Assert.Equal(-1, DirStep(false));
    }
}
