/*
 * Checks when the engine calls a bid exact, when it skips, and which of the two it prefers over a
 * raise. The tests call the single rules (ShouldCalza, CanUseSkip, ShouldSkip, PickSkipElseCalza,
 * ShouldPreferSkipOrCalzaOverRaise) directly, mostly without BotDecide. Chances supplies the two
 * probabilities that the exact-call rules take, and Calza wraps one such call for the seat whose
 * turn it is. Bidder trust is set through ResetTableMemory before the call that reads it.
 */
using Velkas.Rules;
using static Velkas.Core.Tests.Rules.Ai.BotTestKit;
using static Velkas.Rules.VelkaDiceAI;

namespace Velkas.Core.Tests.Rules.Ai;

public class CalzaSkipTests
{
    /// <summary>
    /// Works out the chance that the bid holds and the chance that it is met exactly, from k
    /// matching dice in view and u unseen ones. An unseen die counts with 1/6 for ones and 1/3 for
    /// another face. When the visible dice already exceed the bid, need is negative: the bid is
    /// certain to hold, and the exact chance is 0.
    /// </summary>
    private static (double pAt, double pExact) Chances(VelkaDiceAI engine, Pre pre, PlayerBid last)
    {
        CountKnownFast(pre, last.die, out int k, out int u);
        int need = last.amount - k;
        double p = last.die == DieFace.ONE ? 1.0 / 6 : 1.0 / 3;
        return (engine.BinomialAtLeast(u, p, Math.Max(0, need)), need < 0 ? 0 : engine.BinomialPMF(u, p, need));
    }

    private static bool Calza(VelkaDiceAI engine, CurrentGameState s)
    {
        var pre = Precompute(s);
        var last = s.bids![^1];
        var (pAt, pExact) = Chances(engine, pre, last);
        return engine.ShouldCalza(pre, s, last, s.currentBotIndex, pAt, pExact);
    }

    [Fact]
    public void Heads_up_bid_met_exactly_with_no_unseen_die_is_called_exact()
    {
        // Both hands are in view and show three fives, so need and the unseen count are both 0 and
        // the exact chance is 1.
        var s = State(0, "552", "53").WithBids(Bid(3, DieFace.FIVE, 1));
        s.processCalza = true;
        Assert.True(Calza(NeutralEngine(), s));
    }

    [Fact]
    public void Heads_up_bid_met_with_four_unseen_dice_is_refused_for_its_low_exact_chance()
    {
        // The two fives in hand meet the bid, so it is certain to hold, but it is exact only if
        // none of the four unseen dice counts: (2/3)^4 ≈ 0.198.
        var s = State(0, "552", "????").WithBids(Bid(2, DieFace.FIVE, 1));
        s.processCalza = true;
        var engine = NeutralEngine();
        var (_, pExact) = Chances(engine, Precompute(s), s.bids![^1]);
        Assert.Equal(Math.Pow(2.0 / 3, 4), pExact, 12);
        Assert.False(Calza(engine, s));
    }

    [Fact]
    public void Exact_call_rule_off_refuses_even_the_trust_gamble()
    {
        // The draws of 0.0 would win a gamble, and the table is a certain exact call, so the rule
        // left off is what refuses it.
        var engine = NeutralEngine(0.0, 0.0, 0.0);
        var s = State(0, "552", "53").WithBids(Bid(3, DieFace.FIVE, 1));
        Assert.False(Calza(engine, s));
        engine.ResetTableMemory(2, 0.9);
        Assert.False(Calza(engine, s));
    }

    [Fact]
    public void A_bid_already_exceeded_by_visible_dice_is_never_called_exact()
    {
        // The one counts as a five too, so four dice in view stand against a bid of three: need is
        // −1 and the exact chance 0.
        var s = State(0, "5512", "53").WithBids(Bid(3, DieFace.FIVE, 1));
        s.processCalza = true;
        Assert.False(Calza(NeutralEngine(0.0), s));
    }

    [Fact]
    public void Own_bid_is_never_called_exact()
    {
        // the seat's own bid, met exactly and with nothing unseen, in an auction round
        var s = State(0, "552", "53").WithBids(Bid(3, DieFace.FIVE, 0));
        s.processCalza = true;
        Assert.False(Calza(NeutralEngine(0.0), s));
        NeutralEngine().BotDecide(s, out var decision);
        Assert.NotEqual(AIActionType.CALZA, decision.action);
    }

    [Fact]
    public void Trust_gamble_calls_a_trusted_long_shot_exact_on_a_low_draw()
    {
        // two ones from five unseen dice: pAt ≈ 0.196, pExact ≈ 0.161
        var s = State(0, "234", "?????").WithBids(Bid(2, DieFace.ONE, 1));
        s.processCalza = true;
        var engine = NeutralEngine(0.0);
        engine.ResetTableMemory(2, 0.9);
        var (pAt, pExact) = Chances(engine, Precompute(s), s.bids![^1]);
        // Makes sure that the example is a bid unlikely to hold, so the call below comes from the
        // gamble and not from good odds.
        Assert.InRange(pAt, 0.08, 0.25);
        Assert.True(pExact >= 0.16);
        Assert.True(Calza(engine, s));
        Assert.False(Calza(NeutralEngine(0.99), s)); // same table without the lucky draw, at neutral trust
    }

    [Fact]
    public void Skip_needs_the_rule_an_allowance_and_a_bid_of_another_seat()
    {
        var s = State(0, "23", "???").WithSkips(1, 1).WithBids(Bid(2, DieFace.FIVE, 1));
        Assert.True(CanUseSkip(s, 0));
        // The With methods change s, so each check starts from what the one before left behind.
        // Here the allowance is gone; the next line restores it and makes the bid the seat's own,
        // and the one after that empties the bids.
        Assert.False(CanUseSkip(s.WithSkips(0, 1), 0));
        Assert.False(CanUseSkip(s.WithSkips(1, 1).WithBids(Bid(2, DieFace.FIVE, 0)), 0));
        Assert.False(CanUseSkip(s.WithBids(), 0));
        s.WithSkips(1, 1).WithBids(Bid(2, DieFace.FIVE, 1));
        s.processSkip = false;
        Assert.False(CanUseSkip(s, 0));
    }

    [Fact]
    public void A_bid_met_by_visible_dice_is_never_skipped()
    {
        var s = State(0, "55", "?????", "?????").WithSkips(3, 3, 3).WithBids(Bid(2, DieFace.FIVE, 1));
        Assert.False(NeutralEngine().ShouldSkip(Precompute(s), s, s.bids![^1], 0, 1.0));
    }

    [Fact]
    public void Skip_or_exact_alternative_falls_to_the_exact_call_without_skips()
    {
        var engine = NeutralEngine();
        var s = State(0, "552", "53").WithBids(Bid(3, DieFace.FIVE, 1)).WithSkips(0, 0);
        s.processCalza = true;
        var pre = Precompute(s);
        var (pAt, pExact) = Chances(engine, pre, s.bids![^1]);
        Assert.True(engine.PickSkipElseCalza(pre, s, s.bids[^1], 0, pAt, pExact, out var alt));
        Assert.Equal(AIActionType.CALZA, alt);
        // The exact call is still certain, with three fives in view and nothing unseen, yet the
        // skip comes first once there is an allowance.
        s.WithSkips(3, 3);
        Assert.True(engine.PickSkipElseCalza(pre, s, s.bids[^1], 0, pAt, pExact, out alt));
        Assert.Equal(AIActionType.SKIP, alt);
    }

    [Theory]
    [InlineData(1, 3, true)]   // a third of the allowance still prefers the skip
    [InlineData(1, 5, false)]  // a fifth does not
    public void Caution_skip_needs_a_quarter_of_the_starting_skips(int left, int start, bool skips)
    {
        var engine = NeutralEngine();
        // the baseline comes from the first decision that sees the table
        engine.BotDecide(State(0, "23", "???", "??").WithSkips(start, start, start), out _);
        var s = State(0, "23", "???", "??").WithSkips(left, start, start).WithBids(Bid(2, DieFace.FIVE, 1));
        var pre = Precompute(s);
        // The chances 0.5 and 0.1 are handed in rather than worked out from the table, which
        // leaves the share of skips to decide: 1/3 is above a quarter and 1/5 is below it. When no
        // alternative is taken, alt is INVALID.
        Assert.True(engine.PickSkipElseCalza(pre, s, s.bids![^1], 0, 0.5, 0.1, out var alt) == skips);
        Assert.Equal(skips ? AIActionType.SKIP : AIActionType.INVALID, alt);
    }

    [Fact]
    public void Leaving_ones_cheaply_with_a_weak_raise_takes_the_skip()
    {
        var engine = NeutralEngine();
        var s = State(0, "23", "?????", "?????").WithSkips(3, 3, 3).WithBids(Bid(3, DieFace.ONE, 1));
        var pre = Precompute(s);
        // The hand has no six and no one, so this raise needs six hits from ten unseen dice, a
        // chance of about 0.08.
        var cand = Bid(6, DieFace.SIX, 0);
        Assert.True(engine.ShouldPreferSkipOrCalzaOverRaise(pre, s, s.bids![^1], cand, 0, 0.5, 0.2, out var alt, out var altBid));
        Assert.Equal(AIActionType.SKIP, alt);
        Assert.Null(altBid);
        // Without a candidate there is no raise to weigh the skip against, so the answer is false
        // even though skips are left.
        Assert.False(engine.ShouldPreferSkipOrCalzaOverRaise(pre, s, s.bids[^1], null, 0, 0.5, 0.2, out alt, out _));
        Assert.Equal(AIActionType.INVALID, alt);
    }
}
