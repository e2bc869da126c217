/*
 * Checks the memory the bot keeps of each seat from round to round and how likely it is to bluff.
 * A learning test builds a finished table, hands it to OnRoundRevealed and reads back trust, nudge
 * or tilt. That memory lives in the engine object, so each test makes its own engine, and repeated
 * calls on it build on one another. Trust starts at a neutral 0.5 and moves with how well a bid
 * fitted the dice; tilt needs an earlier dice count to see who lost a die.
 */
using Velkas.Rules;
using static Velkas.Core.Tests.Rules.Ai.BotTestKit;
using static Velkas.Rules.VelkaDiceAI;

namespace Velkas.Core.Tests.Rules.Ai;

public class OpponentModelTests
{
    /// <summary>
    /// Seat 0 is the deciding bot and the hands lie open; the single bid is what the round is
    /// judged on.
    /// </summary>
    private static CurrentGameState Reveal(PlayerBid bid, params string[] hands) => State(0, hands).WithBids(bid);

    // seat 1 bids on fives; the table holds exactly the given number of fives and ones
    [Theory]
    [InlineData("55234", 3, 0.5 + 0.075 / 8)]            // exactly right
    [InlineData("55534", 3, 0.5 + 0.03 / 8)]             // true with one die to spare
    [InlineData("55234", 4, 0.5 + (-0.08 - 0.015) / 8)]  // one short
    public void First_bid_moves_trust_by_the_change_over_eight(string seat1, int amount, double expected)
    {
        var engine = NeutralEngine();
        // Seat 1's two fives and the one in 23456 make three; with 55534 there are four. Three bid
        // against three is exact, so trust becomes 0.5 + 0.009375.
        var final = Reveal(Bid(amount, DieFace.FIVE, 1), "22346", seat1, "23456", "22346");
        engine.OnRoundRevealed(final);
        Assert.Equal(expected, engine.GetTrust(final, 1), 12);
        Assert.Equal(1, engine.GetOpponentModel(1)!.Value.samples);
    }

    [Theory]
    // a long shot that failed, from a one-die bidder, heads-up: clamped then amplified
    [InlineData(2, 3, 0.01, 1, true, -0.175)]
    [InlineData(3, 3, 0.5, 5, false, 0.075)]
    [InlineData(4, 3, 0.5, 5, false, 0.03)]
    [InlineData(9, 3, 0.5, 5, false, -0.02)]            // far too safe: 0.04 − 0.06
    [InlineData(4, 3, 0.1, 5, false, 0.03 * 1.6)]       // long shot that came in
    [InlineData(4, 3, 0.5, 2, false, 0.03 * 1.35)]      // short stack counts more
    [InlineData(3, 3, 0.5, 2, false, 0.1)]              // 0.075 × 1.35 is limited to 0.1
    [InlineData(0, 6, 0.5, 5, false, -0.1)]             // limited per bid
    public void Trust_change_weighs_margin_long_shots_stacks_and_heads_up(int actual, int amount, double pSelf, int bidderDice, bool headsUp, double expected)
    {
        // The limit of 0.1 comes before the heads-up factor, so the first row can end at −0.1 ×
        // 1.75 = −0.175, while 0.075 × 1.35 ≈ 0.101 is cut to 0.1 at a larger table.
        Assert.Equal(expected, TrustDelta(actual, amount, pSelf, bidderDice, headsUp), 12);
    }

    [Fact]
    public void Trust_and_nudge_stay_within_their_bounds_and_the_nudge_decays()
    {
        var engine = NeutralEngine();
        // No six or one is in these hands, so nine sixes miss by nine in each round.
        var final = Reveal(Bid(9, DieFace.SIX, 1), "22345", "22345", "22345");
        for (int i = 0; i < 200; i++) engine.OnRoundRevealed(final);
        Assert.InRange(engine.GetTrust(final, 1), 0.1, 0.2);
        // The fixed point is −0.0255 / 0.15 = −0.17. After 200 rounds the distance to it has
        // shrunk by 0.85 to the power of 200, so nine digits agree.
        Assert.Equal(-0.17, engine.GetNudge(1), 9); // (x − 0.03) × 0.85 = x
        // The reset puts trust just above its lower bound, so that a single failed bid must run
        // into the clamp.
        engine.ResetTableMemory(3, 0.11);
        engine.OnRoundRevealed(final);
        Assert.Equal(TrustMin, engine.GetTrust(final, 1), 12);

        // Six twos lie on the table, so this bid of three is true with three to spare and pushes
        // seat 2 the other way.
        var honest = Reveal(Bid(3, DieFace.TWO, 2), "22345", "22345", "22345");
        for (int i = 0; i < 400; i++) engine.OnRoundRevealed(honest);
        Assert.InRange(engine.GetTrust(honest, 2), 0.1, 0.9);
        double before = engine.GetNudge(2);
        // Seat 9 learns nothing, yet the round still counts: seat 2's nudge decays by 0.85 without
        // a new step added.
        engine.OnRoundRevealed(Reveal(Bid(1, DieFace.TWO, 9), "22345", "22345", "22345")); // bidder not at the table
        Assert.Equal(before * 0.85, engine.GetNudge(2), 12);
    }

    [Fact]
    public void A_change_of_seat_count_forgets_all_trust()
    {
        var engine = NeutralEngine();
        // Just two fives are out, so three fives fail and trust has to leave 0.5 before the seat
        // count changes.
        var final = Reveal(Bid(3, DieFace.FIVE, 1), "22346", "55234", "23466");
        engine.OnRoundRevealed(final);
        Assert.NotEqual(0.5, engine.GetTrust(final, 1));
        // Reading trust with a four-seat table is enough to drop what three seats taught. Seats −1
        // and 4 lie outside that table and read as neutral too.
        var fourSeats = State(0, "2", "3", "4", "5");
        Assert.Equal(0.5, engine.GetTrust(fourSeats, 1));
        Assert.Equal(0.5, engine.GetTrust(fourSeats, -1));
        Assert.Equal(0.5, engine.GetTrust(fourSeats, 4));
    }

    [Fact]
    public void Learning_uses_the_hands_as_revealed_not_after_the_lost_die()
    {
        // seat 1 bid three fives and was right: the table showed exactly three; the challenger, seat 2, then lost its five
        var engine = NeutralEngine();
        var final = Reveal(Bid(3, DieFace.FIVE, 1), "22346", "55234", "23465", "23462");
        // The copy needs its own outer array, as the next line swaps seat 2's hand in dice and
        // would otherwise change the revealed hands too. Judged on the hands after the loss, the
        // bid would be one short and trust would fall to 0.488125.
        final.revealedDice = final.dice!.Select(h => (DieFace[])h.Clone()).ToArray();
        final.dice![2] = Hand("2346");
        engine.OnRoundRevealed(final);
        Assert.Equal(0.5 + 0.075 / 8, engine.GetTrust(final, 1), 12);
        // and the loser's tilt rises: 1.0 × 0.28 × 1.0
        Assert.Equal(0.28, engine.GetTiltSafe(2), 12);
        Assert.Equal(0, engine.GetTiltSafe(1));
    }

    [Fact]
    public void Without_the_revealed_hands_the_tilt_compares_with_the_dice_of_the_last_decision()
    {
        var engine = NeutralEngine();
        var decision = State(0, "22346", "?????", "?????", "?????").WithBids(Bid(4, DieFace.FIVE, 1));
        // This decision leaves the engine with five dice per seat on record. No revealedDice is
        // set below, so seat 2's four dice are measured against that record.
        engine.BotDecide(decision, out _);
        var final = Reveal(Bid(4, DieFace.FIVE, 1), "22346", "55234", "2346", "23462");
        engine.OnRoundRevealed(final);
        Assert.Equal(0.28, engine.GetTiltSafe(2), 12);
        Assert.Equal(0, engine.GetTiltSafe(3));
    }

    [Fact]
    public void Tilt_cools_down_by_calm_steps()
    {
        var engine = NeutralEngine();
        var final = Reveal(Bid(4, DieFace.FIVE, 1), "22346", "55234", "23465");
        // The order matters: the five-dice hands are kept as revealed before dice gets a new array
        // in which seat 2 is down to four.
        final.revealedDice = final.dice!;
        final.dice = [Hand("22346"), Hand("55234"), Hand("2346")];
        engine.OnRoundRevealed(final);
        // Equal counts before and after mean nobody lost a die, so the second round is a calm one:
        // 0.28 − 0.072 = 0.208.
        final.dice = final.revealedDice;
        engine.OnRoundRevealed(final);
        Assert.Equal(0.28 - 1.2 * 0.06, engine.GetTiltSafe(2), 12);
    }

    [Fact]
    public void Round_without_bids_teaches_nothing()
    {
        var engine = NeutralEngine();
        var final = State(0, "22346", "55234");
        engine.OnRoundRevealed(final);
        // A null state is accepted and leaves the memory empty, just like a round without bids.
        engine.OnRoundRevealed(null);
        Assert.Null(engine.GetOpponentModel(0));
    }

    [Fact]
    public void Bluff_chance_of_a_neutral_five_dice_bot_is_seven_percent()
    {
        var engine = NeutralEngine();
        // Seat 1 decides with five dice among four seats, which avoids the short-stack and
        // heads-up additions and leaves the base chance.
        var s = State(1, "?????", "22346", "?????", "?????").WithBids(Bid(3, DieFace.FIVE, 0));
        Assert.Equal(0.07, engine.GetBluffChance(s, Precompute(s)), 12);
    }

    [Theory]
    [InlineData("22", 3, false, false, 0.16 + 0.03)]        // short stack
    [InlineData("22346", 2, false, false, 0.07 + 0.06)]     // heads-up
    [InlineData("22346", 3, true, false, 0.07 - 0.06)]      // next seat can skip and reroll
    [InlineData("22346", 3, false, true, 0.07 + 0.07)]      // default personality bias
    public void Bluff_chance_follows_stack_table_next_seat_and_personality(string hand, int seats, bool nextCanDodge, bool defaultPersonality, double expected)
    {
        var engine = defaultPersonality ? Engine() : NeutralEngine();
        // Cutting the list to the seat count makes the heads-up row, while the deciding hand stays
        // at seat 1.
        var hands = new[] { "?????", hand, "?????", "?????" }.Take(seats).ToArray();
        var s = State(1, hands).WithBids(Bid(3, DieFace.FIVE, 0));
        if (nextCanDodge) s.WithSkips(1, 1, 1).WithRerolls(1, 1, 1);
        Assert.Equal(expected, engine.GetBluffChance(s, Precompute(s)), 12);
    }

    [Fact]
    public void Table_memory_operations_reset_and_decay_trust()
    {
        var engine = NeutralEngine();
        var s = State(0, "1", "2", "3");
        engine.ResetTableMemory(3, 0.8);
        Assert.Equal(0.8, engine.GetTrust(s, 2));
        // A factor of 0.5 closes half the gap to neutral: 0.8 − 0.3 × 0.5 = 0.65.
        engine.DecayTrustTowardNeutral(0.5);
        Assert.Equal(0.65, engine.GetTrust(s, 2), 12);
        engine.ResetPlayerTrust(2);
        Assert.Equal(0.5, engine.GetTrust(s, 2));
        // Without arguments the reset leaves no model behind, whereas the call with a seat count
        // gave each seat a starting trust.
        engine.ResetTableMemory();
        Assert.Null(engine.GetOpponentModel(0));
        // The counter must be strictly higher to count as a new decision; an equal one is the same
        // decision asked again.
        Assert.True(DecisionCounterAdvanced(3, 4));
        Assert.False(DecisionCounterAdvanced(4, 4));
    }
}
