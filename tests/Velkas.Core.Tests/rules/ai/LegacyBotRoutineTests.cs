/*
 * Checks VelkaBot.decide as played by the older routine, which reads its odds from the static
 * LegacyBotRoutine.BidChance. The constructor puts a computed chance in that place and Dispose
 * puts the saved one back; xUnit makes a new instance for each test, so this happens around each
 * one. Seat and Round build the bot and the bids, and the results are read from the bot's own
 * fields after decide. The routine's random choices are not under the tests' control, so several
 * tests repeat the decision and check what must hold every time.
 */
using Velkas.Rules;
using static Velkas.Core.Tests.Rules.Ai.BotTestKit;

namespace Velkas.Core.Tests.Rules.Ai;

// the routine reads a static chance source: these tests stay in one class
public sealed class LegacyBotRoutineTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the function that was in
    /// place before the swap.
    /// </summary>
    private readonly Func<byte, PlayerBid, float> saved = LegacyBotRoutine.BidChance;

    public LegacyBotRoutineTests()
    {
        LegacyBotRoutine.BidChance = Chance;
    }

    public void Dispose() => LegacyBotRoutine.BidChance = saved;

    // what the shipped table holds: at least `amount` successes among `dice`
    private static float Chance(byte dice, PlayerBid bid)
    {
        // Comes before the dice check, so an amount of 0 is certain even with no dice. For other
        // bids, one five from two dice gives 1 − (2/3)^2 ≈ 0.56.
        if (bid.amount == 0) return 1;
        if (dice < bid.amount) return 0;
        return (float)new VelkaDiceAI(0).BinomialAtLeast(dice, bid.die == DieFace.ONE ? 1.0 / 6 : 1.0 / 3, bid.amount);
    }

    private static VelkaBot Seat(string hand)
    {
        var bot = new VelkaBot(1);
        bot.setDice(Hand(hand));
        return bot;
    }

    private static HistoricBids Round(params PlayerBid[] bids)
    {
        var round = new HistoricBids();
        round.AddRange(bids);
        return round;
    }

    [Fact]
    public void Counters_name_the_highest_lowest_and_missing_faces()
    {
        var bot = Seat("22556");
        bot.decide(25, 5, Round(), false, true, DieFace.INVALID, false);
        Assert.Equal(DieFace.FIVE, bot.dieHighestCount);  // ties go to the higher face
        // ONE, THREE and FOUR are all missing from the hand, and the highest of them is reported
        // here too.
        Assert.Equal(DieFace.FOUR, bot.dieLowestCount);
        Assert.Equal(DieFace.FOUR, bot.dieCountZero);
        Assert.Equal(new byte[] { 0, 2, 0, 0, 2, 1 }, bot.diceFacesCount);
    }

    [Fact]
    public void First_bid_of_a_round_is_one_die_of_a_face()
    {
        for (int i = 0; i < 50; i++)
        {
            var bot = Seat("22556");
            bot.decide(25, 5, Round(), false, true, DieFace.INVALID, false);
            Assert.False(bot.doubt);
            Assert.Equal(1, bot.result.amount);
            Assert.InRange(bot.result.die, DieFace.ONE, DieFace.SIX);
        }
    }

    [Fact]
    public void A_bid_above_what_the_table_can_hold_is_challenged_for_being_too_high()
    {
        // Six dice less the two in hand leave four unseen, and the hand has no five or one, so six
        // fives are out of reach.
        var bot = Seat("23");
        bot.decide(6, 3, Round(Bid(6, DieFace.FIVE, 2)), false, true, DieFace.INVALID, false);
        Assert.True(bot.doubt);
        Assert.Equal(LegacyBotRoutine.DOUBT_REASON_PREVIOUS_BID_IS_TOO_HIGH, bot.doubt_reason);
        Assert.False(bot.calza);
    }

    [Fact]
    public void A_likely_bid_is_raised_above_the_last_bid()
    {
        for (int i = 0; i < 50; i++)
        {
            var bot = Seat("55511");
            var last = Bid(2, DieFace.FIVE, 2);
            bot.decide(25, 5, Round(last), false, true, DieFace.INVALID, false);
            // A challenge is also a valid answer, so just the raises are compared with the last
            // bid.
            if (bot.doubt) continue;
            Assert.True(bot.result > last, bot.result + " after " + last);
            Assert.InRange(bot.result.amount, 1, 25);
        }
    }

    [Fact]
    public void Locked_face_keeps_the_raise_on_it()
    {
        // FOUR is passed as the locked face. With the face fixed, beating two fours takes at least
        // three.
        for (int i = 0; i < 50; i++)
        {
            var bot = Seat("44231");
            bot.decide(25, 5, Round(Bid(2, DieFace.FOUR, 2)), false, true, DieFace.FOUR, false);
            if (bot.doubt) continue;
            Assert.Equal(DieFace.FOUR, bot.result.die);
            Assert.True(bot.result.amount >= 3);
        }
    }

    [Fact]
    public void Exact_call_only_with_the_rule_on()
    {
        // The exact call depends on chance, so the loop must see it at least once; otherwise the
        // checks with the rule on would prove nothing. Four sixes need four hits from six unseen
        // dice, a chance of about 0.10.
        bool sawCalza = false;
        for (int i = 0; i < 200; i++)
        {
            var off = Seat("23");
            off.decide(8, 3, Round(Bid(4, DieFace.SIX, 2)), false, true, DieFace.INVALID, false);
            Assert.False(off.calza);
            var on = Seat("23");
            on.decide(8, 3, Round(Bid(4, DieFace.SIX, 2)), false, true, DieFace.INVALID, true);
            if (on.calza) Assert.True(on.doubt);
            sawCalza |= on.calza;
        }
        Assert.True(sawCalza);
    }

    [Fact]
    public void Community_bid_is_the_one_that_lifted_its_face_to_the_top()
    {
        var bot = Seat("23456");
        // Threes start at 2, fives lead with 3, and the final 5 threes take the lead back. That
        // bid is therefore both the community bid and the last bid.
        bot.decide(25, 5, Round(Bid(2, DieFace.THREE, 2), Bid(3, DieFace.FIVE, 3), Bid(2, DieFace.ONE, 4), Bid(5, DieFace.THREE, 2)), false, true,
            DieFace.INVALID, false);
        Assert.Equal(DieFace.THREE, bot.communityBid.die);
        Assert.Equal(5, bot.communityBid.amount);
        Assert.Equal(5, bot.lastBid.amount);
    }
}
