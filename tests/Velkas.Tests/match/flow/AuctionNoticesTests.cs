/*
 * Checks the text that AuctionNotices.of builds for a new bid: who beat the local player, which
 * challenges were withdrawn, both on two lines, or null when there is nothing to say. Each test
 * hands it a new table context with a fixed set of texts, the bids with the newest one last, the
 * bidder and the withdrawn challengers. One test also passes the bid that lost the exchange as a
 * fifth argument.
 */
using Velkas.Match;
using Velkas.Match.Flow;
using Velkas.Rules;

namespace Velkas.Tests.Match.Flow;

public class AuctionNoticesTests
{
    /// <summary>
    /// A key outside these three throws, so a notice that asks for another text fails its test.
    /// </summary>
    private static TableContext table() => new(new VelkasGameModel(), new NoPopups(), texts: key => key switch
    {
        "table.auction.beaten" => "beaten by {0}",
        "table.auction.withdrawn" => "withdrawn: {0}",
        "table.auction.you" => "you",
        _ => throw new KeyNotFoundException(key),
    });

    private static readonly PlayerBid[] LocalThenBot2 =
        [new PlayerBid(3, DieFace.FOUR, BTPlayers.LocalPlayer), new PlayerBid(4, DieFace.FOUR, BTPlayers.Bot2)];

    [Fact]
    public void A_bid_over_the_local_players_says_who_beat_it()
    {
        var notice = AuctionNotices.of(table(), LocalThenBot2, BTPlayers.Bot2, []);
        Assert.Equal("beaten by " + BTPlayers.Bot2, notice);
    }

    [Fact]
    public void A_bid_on_a_new_face_names_every_withdrawn_challenge_the_local_one_as_you()
    {
        PlayerBid[] bids = [new PlayerBid(3, DieFace.FOUR, BTPlayers.Bot1), new PlayerBid(3, DieFace.FIVE, BTPlayers.Bot3)];
        var notice = AuctionNotices.of(table(), bids, BTPlayers.Bot3, [BTPlayers.LocalPlayer, BTPlayers.Bot4]);
        Assert.Equal("withdrawn: you, " + BTPlayers.Bot4, notice);
    }

    [Fact]
    public void A_bid_that_won_the_exchange_over_the_local_players_says_who_beat_it()
    {
        // The bid before Bot3's belongs to Bot1, so the list alone gives null, as the last
        // assertion shows; only the local player's four fours in the fifth argument turn the five
        // fours into a beaten notice.
        PlayerBid[] bids = [new PlayerBid(3, DieFace.FOUR, BTPlayers.Bot1), new PlayerBid(5, DieFace.FOUR, BTPlayers.Bot3)];
        var notice = AuctionNotices.of(table(), bids, BTPlayers.Bot3, [], new PlayerBid(4, DieFace.FOUR, BTPlayers.LocalPlayer));
        Assert.Equal("beaten by " + BTPlayers.Bot3, notice);
        Assert.Null(AuctionNotices.of(table(), bids, BTPlayers.Bot3, []));
    }

    [Fact]
    public void Both_happen_on_one_bid_in_two_lines()
    {
        var notice = AuctionNotices.of(table(), LocalThenBot2, BTPlayers.Bot2, [BTPlayers.Bot1]);
        Assert.Equal("beaten by " + BTPlayers.Bot2 + "\nwithdrawn: " + BTPlayers.Bot1, notice);
    }

    [Theory]
    [InlineData(BTPlayers.LocalPlayer)]
    [InlineData(BTPlayers.Bot1)]
    public void The_local_players_own_bid_or_a_bid_over_a_bot_says_nothing(BTPlayers bidder)
    {
        // Both cases raise three fours to four with no challenge withdrawn; the result must be
        // null, not an empty text.
        PlayerBid[] bids = bidder == BTPlayers.LocalPlayer
            ? [new PlayerBid(3, DieFace.FOUR, BTPlayers.LocalPlayer), new PlayerBid(4, DieFace.FOUR, BTPlayers.LocalPlayer)]
            : [new PlayerBid(3, DieFace.FOUR, BTPlayers.Bot3), new PlayerBid(4, DieFace.FOUR, BTPlayers.Bot1)];
        Assert.Null(AuctionNotices.of(table(), bids, bidder, []));
    }
}
