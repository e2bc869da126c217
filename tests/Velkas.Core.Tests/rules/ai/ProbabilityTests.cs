/*
 * Checks the chance arithmetic under the bot's decisions. Precompute counts visible and hidden
 * dice; ScoreBid takes the visible successes off a bid and treats the rest as a binomial tail,
 * with 1/3 per hidden die for a normal face and 1/6 for ones. The expected values come from
 * DirectTail, a plain sum that shares no code with the engine. Later tests cover seat order, the
 * correction for a next seat that may still reroll, and how recent bids on a face are counted.
 */
using Velkas.Rules;
using static Velkas.Core.Tests.Rules.Ai.BotTestKit;
using static Velkas.Rules.VelkaDiceAI;

namespace Velkas.Core.Tests.Rules.Ai;

public class ProbabilityTests
{
    // the tail summed term by term from exact binomial coefficients
    private static double DirectTail(int n, double p, int kMin)
    {
        double sum = 0;
        // A negative kMin starts at zero, and a kMin above n runs no turn and returns 0.
        for (int i = Math.Max(0, kMin); i <= n; i++)
        {
            double c = 1;
            // Multiplying before dividing keeps c a whole number at each step: for n = 4 and i = 2
            // it goes 1, 3, 3 × 4 / 2 = 6.
            for (int j = 1; j <= i; j++) c = c * (n - i + j) / j;
            sum += c * Math.Pow(p, i) * Math.Pow(1 - p, n - i);
        }
        return sum;
    }

    [Theory]
    [InlineData(25, 1.0 / 3, 8)]
    [InlineData(25, 1.0 / 3, 20)]   // upper side is shorter
    [InlineData(20, 1.0 / 6, 3)]
    [InlineData(10, 1.0 / 6, 9)]
    [InlineData(1, 1.0 / 3, 1)]
    [InlineData(64, 1.0 / 3, 30)]
    [InlineData(4, 1.0 / 3, 4)]
    public void At_least_chance_matches_the_direct_sum(int n, double p, int kMin)
    {
        var engine = Engine();
        // The small rows can be checked by hand: one die at 1/3 gives 1/3, and four out of four
        // give 1/81.
        Assert.Equal(DirectTail(n, p, kMin), engine.BinomialAtLeast(n, p, kMin), 12);
    }

    [Theory]
    [InlineData(10, 0, 1.0)]
    [InlineData(10, -3, 1.0)]
    [InlineData(3, 4, 0.0)]
    [InlineData(0, 1, 0.0)]
    public void Covered_bid_is_sure_and_impossible_bid_is_zero(int n, int kMin, double expected)
    {
        // Compared without a tolerance: a kMin of 0 or less must give exactly 1 and a kMin above n
        // exactly 0, not a sum that comes close.
        Assert.Equal(expected, Engine().BinomialAtLeast(n, 1.0 / 3, kMin));
    }

    [Fact]
    public void Exact_chance_is_the_binomial_mass()
    {
        var engine = Engine();
        Assert.Equal(Math.Pow(2.0 / 3, 4), engine.BinomialPMF(4, 1.0 / 3, 0), 12);
        Assert.Equal(4 * (1.0 / 3) * Math.Pow(2.0 / 3, 3), engine.BinomialPMF(4, 1.0 / 3, 1), 12);
        // Counts outside 0 to n have no mass. They need their own answer, since 5 out of 4 would
        // ask for the factorial of −1.
        Assert.Equal(0, engine.BinomialPMF(4, 1.0 / 3, 5));
        Assert.Equal(0, engine.BinomialPMF(4, 1.0 / 3, -1));
    }

    [Fact]
    public void Log_factorial_cache_grows_beyond_64_to_the_same_values()
    {
        var engine = Engine();
        // Entries for 0! to 64! exist from the start; asking for 100 grows the cache to just 101
        // entries.
        Assert.Equal(65, engine.LogFactCacheLength);
        double grown = engine.LogFact(100);
        Assert.Equal(101, engine.LogFactCacheLength);
        Assert.Equal(BuildLogFacts(100)[100], grown, 9);
        Assert.Equal(363.73937555556347, grown, 6); // ln 100!
    }

    [Fact]
    public void Z_score_is_minus_infinity_without_unseen_dice()
    {
        // The spread is zero here and plain division, 2.5 / 0, would give plus infinity, so this
        // case has its own result.
        Assert.Equal(double.NegativeInfinity, TailZScore(0, 1.0 / 3, 3));
        // (4 − 0.5 − 3) / sqrt(2)
        Assert.Equal(0.5 / Math.Sqrt(2), TailZScore(9, 1.0 / 3, 4), 12);
    }

    [Fact]
    public void Precompute_counts_visible_and_hidden_dice_and_skips_invalid_entries()
    {
        var s = State(0, "1135", "???", "", "26?");
        // These two entries are no dice: seat 2 counts 0 and the total stays 4 + 3 + 3 = 10.
        s.dice![2] = [DieFace.INVALID, DieFace.TOTAL];
        var pre = Precompute(s);

        Assert.Equal(new byte[] { 4, 3, 0, 3 }, pre.playerDice);
        Assert.Equal(10, pre.totalDice);
        Assert.Equal(4, pre.unknownDice);
        Assert.Equal(2, pre.knownOnes);
        Assert.Equal(1, pre.knownFace[(int)DieFace.THREE]);
        Assert.Equal(1, pre.knownFace[(int)DieFace.SIX]);
        // Ones are kept apart from knownFace and added here as wild: one five and two ones make 3.
        // For ones themselves nothing is added, so the next call gives 2.
        CountKnownFast(pre, DieFace.FIVE, out int k, out int u);
        Assert.Equal((3, 4), (k, u));
        CountKnownFast(pre, DieFace.ONE, out k, out _);
        Assert.Equal(2, k);
    }

    [Fact]
    public void Bid_chance_counts_visible_successes_first()
    {
        var engine = Engine();
        var pre = Precompute(State(0, "11555", "?????"));
        Assert.Equal(1.0, engine.ScoreBid(pre, Bid(5, DieFace.FIVE, 1), out _));
        // Five successes are on show, so seven needs 2 of 5 hidden dice, 131/243 ≈ 0.54. Eleven
        // would need 6 of 5 and is impossible.
        Assert.Equal(DirectTail(5, 1.0 / 3, 2), engine.ScoreBid(pre, Bid(7, DieFace.FIVE, 1), out _), 12);
        Assert.Equal(0.0, engine.ScoreBid(pre, Bid(11, DieFace.FIVE, 1), out _));
        Assert.Equal(DirectTail(5, 1.0 / 6, 1), engine.ScoreBid(pre, Bid(3, DieFace.ONE, 1), out _), 12);
    }

    [Theory]
    [InlineData(true, 0, 1)]
    [InlineData(false, 0, 3)]
    [InlineData(true, 3, 0)]
    [InlineData(false, 1, 0)]
    public void Next_alive_seat_follows_the_direction_and_skips_empty_hands(bool clockwise, int from, int expected)
    {
        var s = State(from, "12", "3", "", "44");
        // Clockwise counts the seat index up and wraps from 3 to 0; the other direction counts
        // down and wraps from 0 to 3.
        s.turnDirectionClockwise = clockwise;
        Assert.Equal(expected, NextAlivePlayer(s, from));
    }

    [Fact]
    public void Next_alive_seat_is_the_deciding_seat_when_alone()
    {
        // The walk passes three empty hands and comes back to its start, so a lone seat gets
        // itself.
        Assert.Equal(2, NextAlivePlayer(State(2, "", "", "123", ""), 2));
    }

    [Fact]
    public void Effective_chance_treats_an_open_hand_of_a_next_seat_that_can_reroll_as_unseen()
    {
        var engine = Engine();
        // seat 1 shows two fives and may still skip and reroll
        var s = State(0, "23456", "55123", "?????").WithSkips(1, 1, 1).WithRerolls(1, 1, 1).WithBids(Bid(4, DieFace.FIVE, 2));
        var pre = Precompute(s);
        var cand = Bid(5, DieFace.FIVE, 0);
        double pAt = engine.ScoreBid(pre, cand, out _);
        // visible fives and ones: 1 (mine) + 3 (seat 1) = 4; seat 1's three drop out and its five dice join the unseen
        Assert.Equal(DirectTail(5, 1.0 / 3, 1), pAt, 12);
        // The plain chance needs 1 of 5, about 0.87. With seat 1 taken as unseen it needs 4 of 10,
        // about 0.44, so the raise looks far weaker.
        Assert.Equal(DirectTail(10, 1.0 / 3, 4), engine.EffectiveRaiseProb(pre, s, cand), 12);
    }

    [Theory]
    [InlineData(false, true, true, "55123")] // no skip rule
    [InlineData(true, false, true, "55123")] // no reroll rule
    [InlineData(true, true, false, "55123")] // has bid
    [InlineData(true, true, true, "5?123")]  // hand not open
    [InlineData(true, true, true, "51234")]  // a five and a wild one make two successes
    public void Effective_chance_is_plain_chance_unless_every_condition_holds(bool skip, bool reroll, bool notBid, string nextHand)
    {
        var engine = Engine();
        var s = State(0, "23456", nextHand, "?????");
        if (skip) s.WithSkips(1, 1, 1);
        if (reroll) s.WithRerolls(1, 1, 1);
        // The last bid is the same in both cases; the earlier one is either seat 1's or not, which
        // decides whether seat 1 may still reroll.
        s.WithBids(notBid ? Bid(4, DieFace.FIVE, 2) : Bid(3, DieFace.FIVE, 1), Bid(4, DieFace.FIVE, 2));
        var pre = Precompute(s);
        var cand = Bid(5, DieFace.FIVE, 0);
        double effective = engine.EffectiveRaiseProb(pre, s, cand);
        // Despite the test's name, the fifth row is the one where everything holds: an open hand
        // with two successes is enough. It is checked for a difference, as the exact number is
        // pinned in the test above.
        bool allHold = skip && reroll && notBid && nextHand != "5?123";
        if (allHold) Assert.NotEqual(engine.ScoreBid(pre, cand, out _), effective);
        else Assert.Equal(engine.ScoreBid(pre, cand, out _), effective);
    }

    [Fact]
    public void Effective_chance_ignores_a_next_seat_with_one_success()
    {
        var engine = Engine();
        // Seat 1 meets the other conditions but shows one five and no one, which is below the two
        // successes needed.
        var s = State(0, "23456", "52346", "?????").WithSkips(1, 1, 1).WithRerolls(1, 1, 1).WithBids(Bid(4, DieFace.FIVE, 2));
        var pre = Precompute(s);
        var cand = Bid(5, DieFace.FIVE, 0);
        Assert.Equal(engine.ScoreBid(pre, cand, out _), engine.EffectiveRaiseProb(pre, s, cand));
    }

    [Fact]
    public void Momentum_and_streaks_read_the_end_of_the_round()
    {
        var engine = Engine();
        var s = State(0, "12345", "?????", "?????").WithBids(
            Bid(2, DieFace.FOUR, 1), Bid(3, DieFace.FOUR, 2), Bid(3, DieFace.FIVE, 0), Bid(4, DieFace.FIVE, 1), Bid(5, DieFace.FIVE, 2));
        var pre = Precompute(s);
        // The window counts back from the latest bid: the last five bids hold three on fives, the
        // last four hold just one on fours.
        Assert.Equal(3, FaceMomentum(s, DieFace.FIVE, 5));
        Assert.Equal(1, FaceMomentum(s, DieFace.FOUR, 4));
        // A streak has to reach the last bid, so fours get 0 as soon as a bid on fives follows.
        Assert.Equal(3, SameFaceStreak(s, DieFace.FIVE));
        Assert.Equal(0, SameFaceStreak(s, DieFace.FOUR));
        // Three bids on fives, each weighed with the neutral trust of 0.5, make 1.5.
        Assert.Equal(1.5, engine.TrustedFaceMomentum(s, DieFace.FIVE, 5), 12);
        Assert.Equal(3 * 0.5, engine.WeightedFaceStreak(s, pre, DieFace.FIVE), 12);
        Assert.Equal(0, FaceMomentum(State(0, "1"), DieFace.FIVE, 5));
    }
}
