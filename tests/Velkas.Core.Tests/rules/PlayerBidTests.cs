/*
 * Checks bids: their order, equality, text, subtraction and copying. A bid on ones is worth twice
 * its amount, and the strict operators rank by that value first and by face second, with ones
 * lowest. Equality looks at amount and face, whereas <= and >= look at the value alone, so the
 * three do not combine in the usual way. The tests build their bids through the Bid helper, which
 * leaves the owner invalid unless it matters.
 */
using Velkas.Rules;

namespace Velkas.Core.Tests.Rules;

public class PlayerBidTests
{
    private static PlayerBid Bid(byte amount, DieFace face, BTPlayers owner = BTPlayers.InvalidPlayer) => new(amount, face, owner);

    // higher bid first: a > b must hold, b > a must not, and < must mirror it
    [Theory]
    [InlineData(6, DieFace.FIVE, 3, DieFace.ONE)]   // equal value: ones rank lowest
    [InlineData(3, DieFace.ONE, 5, DieFace.SIX)]    // 2 × 3 > 5
    [InlineData(4, DieFace.THREE, 4, DieFace.TWO)]  // same amount, higher face
    [InlineData(5, DieFace.TWO, 4, DieFace.TWO)]    // same face, more dice
    [InlineData(4, DieFace.ONE, 6, DieFace.SIX)]    // lowest bid on ones above six of a face
    [InlineData(4, DieFace.ONE, 3, DieFace.ONE)]
    [InlineData(7, DieFace.TWO, 3, DieFace.ONE)]    // n > 2m
    [InlineData(1, DieFace.TWO, 0, DieFace.SIX)]
    [InlineData(2, DieFace.TWO, 1, DieFace.SIX)]
    public void Higher_bid_wins_by_value_then_face_with_ones_lowest(byte highAmount, DieFace highFace, byte lowAmount, DieFace lowFace)
    {
        var high = Bid(highAmount, highFace);
        var low = Bid(lowAmount, lowFace);

        // For 6 fives against 3 ones both values are 6, so the face decides and the ones lose. 7
        // twos beat 3 ones because 7 exceeds 6.
        Assert.True(high > low);
        Assert.False(low > high);
        Assert.True(low < high);
        Assert.False(high < low);
        // Bids of the same value, such as 6 fives and 3 ones, are still different bids.
        Assert.NotEqual(high, low);
    }

    [Fact]
    public void Equal_bids_with_different_owners_are_equal_and_neither_is_higher()
    {
        var a = Bid(2, DieFace.ONE, BTPlayers.Bot1);
        var b = Bid(2, DieFace.ONE, BTPlayers.LocalPlayer);

        Assert.True(a == b);
        Assert.False(a != b);
        Assert.True(a.Equals(b));
        // Equal bids must share a hash code or sets and dictionaries would miss them, so the owner
        // has to stay out of the hash too.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.False(a > b);
        Assert.False(b > a);
        Assert.False(a < b);
    }

    [Fact]
    public void Missing_bids_equal_each_other_but_not_a_bid()
    {
        PlayerBid? none = null, alsoNone = null;
        var bid = Bid(1, DieFace.TWO);

        // The operators accept null on either side, so callers can compare without checking first.
        Assert.True(none == alsoNone);
        Assert.True(bid != none);
        Assert.True(none != bid);
        Assert.False(bid.Equals(none));
        // The text matches what this bid prints, but a string is still not a bid.
        Assert.False(bid.Equals("1 Two"));
    }

    /// <summary>
    /// 4 twos are strictly below 4 sixes, yet &gt;= holds as well because both values are 4. So
    /// &gt;= cannot be replaced by a negated &lt;.
    /// </summary>
    [Theory]
    [InlineData(3, DieFace.ONE, 6, DieFace.FIVE, true, true)]   // values equal: both hold
    [InlineData(3, DieFace.ONE, 5, DieFace.SIX, false, true)]
    [InlineData(4, DieFace.TWO, 4, DieFace.SIX, true, true)]    // face ignored
    public void At_most_and_at_least_compare_values_only(byte aAmount, DieFace aFace, byte bAmount, DieFace bFace, bool atMost, bool atLeast)
    {
        var a = Bid(aAmount, aFace);
        var b = Bid(bAmount, bFace);
        Assert.Equal(atMost, a <= b);
        Assert.Equal(atLeast, a >= b);
    }

    /// <summary>
    /// No amount or no real face prints as DOUBT. The plural starts at 2, six takes es, and an
    /// invalid owner is left out.
    /// </summary>
    [Theory]
    [InlineData(3, DieFace.FIVE, BTPlayers.Bot2, "3 Fives (Bot2)")]
    [InlineData(0, DieFace.FIVE, BTPlayers.InvalidPlayer, "0 DOUBT")]
    [InlineData(2, DieFace.INVALID, BTPlayers.InvalidPlayer, "2 DOUBT")]
    [InlineData(1, DieFace.SIX, BTPlayers.InvalidPlayer, "1 Six")]
    [InlineData(2, DieFace.SIX, BTPlayers.InvalidPlayer, "2 Sixes")]
    [InlineData(1, DieFace.ONE, BTPlayers.LocalPlayer, "1 One (LocalPlayer)")]
    [InlineData(4, DieFace.TWO, BTPlayers.InvalidPlayer, "4 Twos")]
    public void Bid_text_names_amount_face_and_owner(byte amount, DieFace face, BTPlayers owner, string expected)
    {
        Assert.Equal(expected, Bid(amount, face, owner).ToString());
    }

    [Fact]
    public void Substract_counts_the_face_and_wild_ones_and_stops_at_zero()
    {
        var bid = Bid(4, DieFace.THREE);
        bid.substract(new Dice([DieFace.ONE, DieFace.THREE, DieFace.SIX]));
        // One three and one wild one are taken off: 4 - 2 = 2.
        Assert.Equal(2, bid.amount);

        var small = Bid(1, DieFace.SIX);
        small.substract(new Dice([DieFace.SIX, DieFace.ONE, DieFace.SIX]));
        // Three dice match a bid of 1. The result stops at 0, where plain byte arithmetic would
        // wrap to 254.
        Assert.Equal(0, small.amount);
    }

    [Fact]
    public void Substract_on_ones_counts_each_one_once()
    {
        var bid = Bid(3, DieFace.ONE);
        bid.substract(new Dice([DieFace.ONE, DieFace.ONE, DieFace.FOUR]));
        // Ones are the bid face and wild at once but count a single time: 3 - 2 = 1.
        Assert.Equal(1, bid.amount);
    }

    [Theory]
    [InlineData(5, 2, 3)]
    [InlineData(2, 5, 0)]
    [InlineData(2, 2, 0)]
    public void SubstractAmount_never_goes_below_zero(byte amount, byte n, byte expected)
    {
        var bid = Bid(amount, DieFace.FOUR);
        bid.substractAmount(n);
        Assert.Equal(expected, bid.amount);
    }

    [Fact]
    public void CopyTo_keeps_the_target_owner_and_copyFrom_takes_it()
    {
        var source = Bid(5, DieFace.FOUR, BTPlayers.Bot3);
        var target = Bid(1, DieFace.TWO, BTPlayers.Bot1);

        source.copyTo(ref target);
        // copyTo moves amount and face only, so Bot1 still owns the target; copyFrom below brings
        // the owner along.
        Assert.Equal((5, DieFace.FOUR, BTPlayers.Bot1), (target.amount, target.die, target.owner));

        target.copyFrom(source);
        Assert.Equal(BTPlayers.Bot3, target.owner);
    }

    [Fact]
    public void Reset_and_new_bid_are_no_bid()
    {
        var bid = Bid(5, DieFace.FOUR, BTPlayers.Bot3);
        bid.reset();
        var fresh = new PlayerBid();
        // No bid is amount 0, an invalid face and no owner; a reset bid and a new one must agree
        // on all three.
        foreach (var b in new[] { bid, fresh })
            Assert.Equal((0, DieFace.INVALID, BTPlayers.InvalidPlayer), (b.amount, b.die, b.owner));
    }

    [Fact]
    public void Lowest_bid_constants_cannot_be_changed_by_a_caller()
    {
        // Reading Lowest or minimum_bid must hand out a bid that can be changed without altering
        // what the next read returns.
        var lowest = PlayerBid.Lowest;
        lowest.amount = 9;
        lowest.die = DieFace.SIX;
        var minimum = VelkaPlayer.minimum_bid;
        // Overwrites the second constant's copy with 9 sixes, to put it to the same test.
        minimum.copyFrom(lowest);

        Assert.Equal((1, DieFace.TWO), (PlayerBid.Lowest.amount, PlayerBid.Lowest.die));
        Assert.Equal((1, DieFace.TWO), (VelkaPlayer.minimum_bid.amount, VelkaPlayer.minimum_bid.die));
        Assert.Equal(BTPlayers.InvalidPlayer, PlayerBid.Lowest.owner);
    }

    [Fact]
    public void Every_bid_is_at_least_the_lowest_bid()
    {
        var lowest = PlayerBid.Lowest;
        for (byte amount = 1; amount <= 10; amount++)
            foreach (var face in new[] { DieFace.ONE, DieFace.TWO, DieFace.THREE, DieFace.FOUR, DieFace.FIVE, DieFace.SIX })
            {
                var bid = Bid(amount, face);
                // Only 1 two equals the lowest bid. A single one is worth 2 and therefore ranks
                // above it, although ones lose ties. The bid's text is the failure message, so a
                // failing pair can be identified.
                Assert.True(bid == lowest || bid > lowest, bid.ToString());
            }
    }
}
