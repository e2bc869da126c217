/*
 * Checks which raises the bot may make over a standing bid and which one it picks.
 * GenerateLegalRaises lists candidates, IsLegalRaise judges a single bid, and the choosing methods
 * return a raise, or null when they find none. The expected values rest on one bid order: more
 * dice on the same face, the same amount on a higher face, more than half the amount when going to
 * ones, and at least twice the amount when leaving them. Under palifico the face is locked and
 * just the amount can grow.
 */
using Velkas.Rules;
using static Velkas.Core.Tests.Rules.Ai.BotTestKit;
using static Velkas.Rules.VelkaDiceAI;

namespace Velkas.Core.Tests.Rules.Ai;

public class RaiseTests
{
    /// <summary>
    /// DieFace counts from ONE = 0, so adding 1 prints the pips.
    /// </summary>
    private static string Texts(IEnumerable<PlayerBid> bids) => string.Join(" ", bids.Select(b => b.amount + "x" + (int)(b.die + 1)));

    /// <summary>
    /// Up to three steps on the same face come first, then the same amount on higher faces, then
    /// ones from half the amount plus one. Over four fives on ten dice, ones start at 4 / 2 + 1 =
    /// 3; over three ones, the other faces start at 2 × 3 = 6.
    /// </summary>
    [Theory]
    [InlineData(3, DieFace.ONE, "111111", "4x1 5x1 6x1 6x2 6x3 6x4 6x5 6x6")]
    [InlineData(4, DieFace.FIVE, "1111111111", "5x5 6x5 7x5 4x6 3x1 4x1 5x1")]
    [InlineData(2, DieFace.THREE, "1111", "3x3 4x3 2x4 2x5 2x6 2x1 3x1 4x1")]
    [InlineData(4, DieFace.SIX, "1111", "3x1 4x1")]                      // nothing above four sixes on four dice but ones
    [InlineData(3, DieFace.ONE, "11111", "4x1 5x1 5x2 5x3 5x4 5x5 5x6")] // fewer than twice three dice: amounts cut to the table
    public void Candidate_raises_come_in_their_fixed_order(int amount, DieFace face, string table, string expected)
    {
        var engine = Engine();
        // Each character becomes a seat with one die, so the length of the string is the table
        // total that caps the amounts.
        var s = State(0, table.Select(c => c.ToString()).ToArray()).WithBids(Bid(amount, face, 1));
        var pre = Precompute(s);
        Assert.Equal(expected, Texts(engine.GenerateLegalRaises(pre, s, s.bids![^1])));
        Assert.All(engine.GenerateLegalRaises(pre, s, s.bids[^1]), b => Assert.Equal(BTPlayers.LocalPlayer, b.owner));
    }

    [Fact]
    public void Palifico_allows_only_the_locked_face()
    {
        var engine = Engine();
        var s = State(0, "2", "????", "????").WithBids(Bid(2, DieFace.FOUR, 1));
        s.processPalifico = true;
        s.palificoFace = DieFace.FOUR;
        var pre = Precompute(s);
        // With nine dice out and fours locked, the amount grows by up to three, and neither higher
        // faces nor ones are offered.
        Assert.Equal("3x4 4x4 5x4", Texts(engine.GenerateLegalRaises(pre, s, s.bids![^1])));

        // A last bid off the locked face cannot be topped by any bid on it or off it, so the list
        // is empty and ChooseRaise returns null.
        s.WithBids(Bid(2, DieFace.FIVE, 1));
        Assert.Empty(engine.GenerateLegalRaises(pre, s, s.bids![^1]));
        s.dice![0] = Hand("22");
        Assert.Null(engine.ChooseRaise(pre, s, s.bids[^1]));
    }

    [Theory]
    [InlineData(3, DieFace.FOUR, 4, DieFace.FOUR, true)]
    [InlineData(3, DieFace.FOUR, 3, DieFace.FOUR, false)]
    [InlineData(3, DieFace.FOUR, 3, DieFace.FIVE, true)]
    [InlineData(3, DieFace.FOUR, 3, DieFace.THREE, false)]
    [InlineData(3, DieFace.FOUR, 2, DieFace.ONE, true)]   // more than ⌊3/2⌋
    [InlineData(4, DieFace.FOUR, 2, DieFace.ONE, false)]
    [InlineData(2, DieFace.ONE, 4, DieFace.SIX, true)]
    [InlineData(2, DieFace.ONE, 3, DieFace.SIX, false)]
    [InlineData(2, DieFace.ONE, 3, DieFace.ONE, true)]
    [InlineData(5, DieFace.FOUR, 11, DieFace.FOUR, false)] // more than the table
    [InlineData(5, DieFace.FOUR, 0, DieFace.FOUR, false)]
    public void Legal_raise_follows_the_bid_order_within_the_table(int lastAmount, DieFace lastFace, int amount, DieFace face, bool legal)
    {
        var s = State(0, "12345", "?????").WithBids(Bid(lastAmount, lastFace, 1));
        // Built with the constructor because MakeBid lifts an amount of 0 to 1 and would hide the
        // zero row.
        var cand = new PlayerBid((byte)amount, face, BTPlayers.LocalPlayer);
        Assert.Equal(legal, IsLegalRaise(Precompute(s), s, s.bids![^1], cand));
    }

    /// <summary>
    /// Without the lock, four fives and five ones would both beat two fours; here they are refused.
    /// </summary>
    [Theory]
    [InlineData(DieFace.FOUR, 3, true)]
    [InlineData(DieFace.FOUR, 2, false)]
    [InlineData(DieFace.FIVE, 4, false)]
    [InlineData(DieFace.ONE, 5, false)]
    public void Legal_raise_under_palifico_keeps_the_locked_face_and_adds_dice(DieFace face, int amount, bool legal)
    {
        var s = State(0, "12345", "?????").WithBids(Bid(2, DieFace.FOUR, 1));
        s.processPalifico = true;
        s.palificoFace = DieFace.FOUR;
        Assert.Equal(legal, IsLegalRaise(Precompute(s), s, s.bids![^1], new PlayerBid((byte)amount, face)));
    }

    [Fact]
    public void Face_rank_puts_ones_above_every_face()
    {
        // Ones rank 7, one above six, although their enum value is the lowest. HIDDEN is no face
        // to bid on and gets 99.
        Assert.Equal(new[] { 7, 2, 3, 4, 5, 6, 99 }, new[] { DieFace.ONE, DieFace.TWO, DieFace.THREE, DieFace.FOUR, DieFace.FIVE, DieFace.SIX, DieFace.HIDDEN }.Select(FaceRank));
    }

    [Fact]
    public void Strong_own_support_waives_the_stretch_limit()
    {
        // seven fives on 25 dice with four own: the z limit would refuse it for a hand with two
        var strong = State(0, "55511", "?????", "?????", "?????", "?????").WithBids(Bid(6, DieFace.FIVE, 1));
        var weak = State(0, "55234", "?????", "?????", "?????", "?????").WithBids(Bid(6, DieFace.FIVE, 1));
        var engine = Engine();
        // Ones count too, so all five dice of the strong hand back fives, and seven fives need
        // just 2 of 20 hidden dice. The weak hand backs them with two dice and needs 5 of 20.
        var raise = engine.ChooseRaise(Precompute(strong), strong, strong.bids![^1]);
        Assert.NotNull(raise);
        Assert.Equal(DieFace.FIVE, raise.die);
        var weakRaise = engine.ChooseRaise(Precompute(weak), weak, weak.bids![^1]);
        // The weak hand may pass, change the face or stop at seven; what is ruled out is a jump
        // past seven fives.
        Assert.True(weakRaise is null || weakRaise.die != DieFace.FIVE || weakRaise.amount <= 7);
    }

    [Fact]
    public void Probe_on_an_unheld_face_can_refuse_the_raise()
    {
        // after a bid on ones a probe of one more die on another face is not legal: no raise at all
        var s = State(0, "23451", "?????", "?????").WithBids(Bid(2, DieFace.ONE, 1));
        var pre = Precompute(s);
        Assert.NotNull(Engine().ChooseRaise(pre, s, s.bids![^1]));
        s.dice![0] = Hand("22222");
        // The counts were taken from the old hand, so they have to be taken again after the swap.
        pre = Precompute(s);
        // The low draws lead into the probe. One die more than two ones is three, but another face
        // would need 2 × 2 = 4, so the result is null.
        Assert.Null(Engine(0.05, 0.0).ChooseRaise(pre, s, s.bids[^1]));
    }

    [Fact]
    public void Bluff_raise_never_names_a_held_face_and_never_ones_when_holding_one()
    {
        var random = new Random(7);
        for (int round = 0; round < 300; round++)
        {
            var mine = new string(Enumerable.Range(0, random.Next(1, 6)).Select(_ => (char)('1' + random.Next(6))).ToArray());
            var s = State(0, mine, "?????", "????", "???");
            // Ones are among the drawn faces, so bluffs away from a bid on ones are covered too.
            var face = (DieFace)random.Next(6);
            s.WithBids(Bid(random.Next(1, 6), face, 1));
            var pre = Precompute(s);
            var bluff = Engine().ChooseBluffRaise(pre, s, s.bids![^1]);
            // Finding no bluff is a valid answer; the checks below apply to the bids that are
            // made.
            if (bluff is null) continue;
            // Zero support covers both halves of the rule: for ones it means there is no one in
            // the hand.
            Assert.Equal(0, LocalSupportForFace(s.dice![0], bluff.die));
            Assert.True(IsLegalRaise(pre, s, s.bids[^1], bluff));
        }
    }

    [Fact]
    public void Solid_raise_needs_an_effective_chance_of_52_percent()
    {
        var engine = Engine();
        var s = State(0, "55511", "?????", "?????").WithBids(Bid(3, DieFace.FIVE, 1));
        var pre = Precompute(s);
        // Five own dice back fives, so a raise to four fives is certain before any hidden die is
        // counted, and a solid raise must exist.
        Assert.True(engine.CanMakeSolidRaise(pre, s, s.bids![^1], 0, out var raise, out double e));
        Assert.NotNull(raise);
        Assert.True(e >= 0.52);
        Assert.True(IsLegalRaise(pre, s, s.bids[^1], raise));
    }

    [Fact]
    public void Small_helpers_keep_their_rules()
    {
        var s = State(0, "12345", "?????").WithBids(Bid(2, DieFace.FOUR, 1));
        s.processPalifico = true;
        s.palificoFace = DieFace.FOUR;
        var pre = Precompute(s);
        Assert.Null(EnforcePalificoOrNull(pre, s, Bid(3, DieFace.FIVE, 0)));
        Assert.NotNull(EnforcePalificoOrNull(pre, s, Bid(3, DieFace.FOUR, 0)));
        // Two fours are no raise over two fours, so the bid is dropped rather than lifted to a
        // legal one.
        Assert.Null(EnforceRaiseLegalityOrNull(pre, s, s.bids![^1], Bid(2, DieFace.FOUR, 0)));
        Assert.True(SmallOnesRaise(2, 5));
        // On 25 dice five ones still count as small and six do not.
        Assert.True(SmallOnesRaise(5, 25));
        Assert.False(SmallOnesRaise(6, 25));
        // A bid has at least one die, so 0 becomes 1. The seat index is turned into the owner: 3
        // gives Bot3, as 0 gives LocalPlayer.
        Assert.Equal(1, MakeBid(0, DieFace.TWO, 3).amount);
        Assert.Equal(BTPlayers.Bot3, MakeBid(0, DieFace.TWO, 3).owner);
    }
}
