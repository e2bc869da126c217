/*
 * Checks how the bot opens a round when no bid stands yet. The tests build a table with seat 0 to
 * decide, run Precompute on it and pass both to the honest or the bluffing opening. Where a path
 * depends on chance, a scripted random source feeds the draws and counts them, so the number of
 * draws shows how many openings were built. Two loops over many seeds check bounds that must hold
 * whatever the draws are.
 */
using Velkas.Rules;
using static Velkas.Core.Tests.Rules.Ai.BotTestKit;
using static Velkas.Rules.VelkaDiceAI;

namespace Velkas.Core.Tests.Rules.Ai;

public class OpeningTests
{
    /// <summary>
    /// Ones are wild, so this hand gives sixes, fives and threes a support of 3 each. With 25 dice
    /// on the table a third is 8 and a sixth is 4, the start amounts used below.
    /// </summary>
    private static readonly string[] FiveSeats = ["11356", "?????", "?????", "?????", "?????"];

    [Fact]
    public void Faces_by_support_put_the_higher_face_first_on_ties()
    {
        var order = TopFacesBySupport(Hand("11356")).Select(f => (f.face, f.support));
        Assert.Equal(new[] { (DieFace.SIX, 3), (DieFace.FIVE, 3), (DieFace.THREE, 3), (DieFace.FOUR, 2), (DieFace.TWO, 2) }, order);
    }

    [Fact]
    public void Honest_opening_bids_sixes_and_also_weighs_ones_with_two_ones_in_hand()
    {
        // draws: mask 0.99 (no mask), sixes opening 0.99, ones opening 0.99
        var random = new ScriptedRandom([0.99, 0.99, 0.99]);
        var engine = new VelkaDiceAI(random);
        var s = State(0, FiveSeats);
        var pre = Precompute(s);
        var bid = engine.ChooseOpeningBid(pre, s);
        Assert.Equal(3, random.DoubleDraws); // the ones opening was built too

        var sixes = Engine().BuildSafestAggressiveOpen(pre, s, DieFace.SIX, 8, 0.52);
        var ones = Engine().BuildSafestAggressiveOpen(pre, s, DieFace.ONE, 4, 0.34);
        int da = Math.Abs(sixes.amount - 8), db = Math.Abs(ones.amount - 4);
        // The opening nearer to its start amount wins; on equal distance ones must have the
        // strictly better chance, so a full tie goes to sixes.
        var expected = da < db || (da == db && engine.ScoreBid(pre, ones, out _) <= engine.ScoreBid(pre, sixes, out _)) ? sixes : ones;
        Assert.Equal(expected, bid);
        Assert.Equal(DieFace.SIX, sixes.die);
    }

    [Fact]
    public void Opening_comes_down_from_a_third_of_the_table_until_likely_enough()
    {
        var engine = Engine();
        // With 20 unseen dice about 6.7 sixes or ones are expected, so the start amount of ten is
        // too high and has to come down.
        var s = State(0, "23", "?????", "?????", "?????", "?????");
        var pre = Precompute(s);
        var bid = engine.BuildSafestAggressiveOpen(pre, s, DieFace.SIX, 10, 0.52);
        Assert.True(bid.amount < 10);
        Assert.True(engine.ScoreBid(pre, bid, out _) >= 0.52);
        // One die more must fall below the limit; with the line before, this pins the bid to the
        // highest amount that still reaches 0.52.
        Assert.True(engine.ScoreBid(pre, MakeBid(bid.amount + 1, DieFace.SIX, 0), out _) < 0.52);
        Assert.Equal(BTPlayers.LocalPlayer, bid.owner);
    }

    [Fact]
    public void Opening_never_bids_below_own_support_plus_one_within_the_table()
    {
        var random = new Random(3);
        for (int i = 0; i < 300; i++)
        {
            int seats = random.Next(2, 6);
            var hands = Enumerable.Range(0, seats)
                .Select(_ => new string(Enumerable.Range(0, random.Next(1, 6)).Select(_ => (char)('1' + random.Next(6))).ToArray()))
                .ToArray();
            // The other hands are hidden but keep their drawn lengths, so the table total varies
            // while seat 0 sees just its own dice.
            for (int h = 1; h < seats; h++) hands[h] = new string('?', hands[h].Length);
            var s = State(0, hands);
            var pre = Precompute(s);
            var engine = new VelkaDiceAI(i);
            var bid = random.Next(2) == 0 ? engine.ChooseOpeningBid(pre, s) : engine.ChooseOpeningBidBluff(pre, s);
            // Heads-up the bot may not open above its own dice count. The cap limits the floor as
            // well: with 55 against one seat the cap is 2, while a support of 2 plus one would ask
            // for 3.
            int cap = seats == 2 ? Math.Min(pre.totalDice, hands[0].Length) : pre.totalDice;
            int floor = Math.Min(cap, LocalSupportForFace(s.dice![0], bid.die) + 1);
            Assert.InRange(bid.amount, Math.Max(1, floor), Math.Max(1, cap));
        }
    }

    [Fact]
    public void Bluff_opening_with_two_ones_is_the_masked_opening()
    {
        // masked opening: three openings on the three best faces, no draw before them
        var random = new ScriptedRandom([]);
        var engine = new VelkaDiceAI(random);
        var s = State(0, FiveSeats);
        var bid = engine.ChooseOpeningBidBluff(Precompute(s), s);
        // One draw per built opening makes three; a fourth would mean that chance had a say in
        // choosing this path.
        Assert.Equal(3, random.DoubleDraws);
        Assert.Contains(bid.die, new[] { DieFace.SIX, DieFace.FIVE, DieFace.THREE });
    }

    [Fact]
    public void Bluff_opening_without_ones_and_every_face_once_uses_the_three_lowest_faces()
    {
        var random = new ScriptedRandom([]);
        var engine = new VelkaDiceAI(random);
        // Each face from two to six has a support of 1 here, so support cannot rank them.
        var s = State(0, "23456", "?????", "?????", "?????", "?????");
        var bid = engine.ChooseOpeningBidBluff(Precompute(s), s);
        Assert.Equal(3, random.DoubleDraws);
        Assert.Contains(bid.die, new[] { DieFace.TWO, DieFace.THREE, DieFace.FOUR });
    }

    [Fact]
    public void Bluff_opening_picks_an_absent_face_on_a_low_draw()
    {
        // absent faces of "22211": none; of "22233": FOUR, FIVE, SIX; draw 0.1 < 0.2, then the middle one
        var engine = Engine(0.1, 0.5);
        var s = State(0, "22233", "?????", "?????", "?????", "?????");
        Assert.Equal(DieFace.FIVE, engine.ChooseOpeningBidBluff(Precompute(s), s).die);
    }

    [Fact]
    public void Heads_up_with_one_die_each_every_opening_is_one_die()
    {
        // The seed sets both the die, running through 1 to 6, and the bot's random source. Two
        // dice lie on the table, but a bid of two would exceed the one die in hand.
        for (int seed = 0; seed < 50; seed++)
        {
            var engine = new VelkaDiceAI(seed);
            var s = State(0, ((seed % 6) + 1).ToString(), "?");
            engine.BotDecide(s, out var decision);
            Assert.Equal(AIActionType.BID, decision.action);
            Assert.Equal(1, decision.bid!.amount);
        }
    }
}
