/*
 * Checks the seat objects of the dice game: the bid history and reset of VelkaPlayer, the starting
 * state of VelkaBot and the text of PlayerDecision. Each test builds its own objects and shares
 * none with the others. The history tests add bids and then read bidsHistory back, because it is a
 * fixed set of entries whose values are overwritten, while totalHistoryBids tells how many are in
 * use.
 */
using Velkas.Rules;

namespace Velkas.Core.Tests.Rules;

public class VelkaPlayerTests
{
    [Fact]
    public void Fresh_seat_has_an_empty_history_of_three_entries()
    {
        var seat = new VelkaPlayer();
        Assert.Equal(VelkaPlayer.MAX_BID_HISTORY, seat.bidsHistory.Length);
        // An unused entry still has amount 1, so the amount cannot tell whether an entry is in
        // use.
        Assert.All(seat.bidsHistory, b => Assert.Equal((1, DieFace.INVALID, BTPlayers.InvalidPlayer), (b.amount, b.die, b.owner)));
        Assert.Equal(0, seat.totalHistoryBids());
    }

    [Fact]
    public void History_keeps_the_three_newest_bids_newest_first_in_the_same_entries()
    {
        var seat = new VelkaPlayer();
        var entries = seat.bidsHistory.ToArray();

        seat.addToBidHistory(new PlayerBid(1, DieFace.TWO, BTPlayers.Bot1));
        Assert.Equal(1, seat.totalHistoryBids());

        // Kept in a variable so that the last assertion can show that the history holds its own
        // entry, not the caller's object. After four bids the first, 1 Two, has dropped out and
        // this one sits in the last place, index 2.
        var added = new PlayerBid(2, DieFace.THREE, BTPlayers.Bot1);
        seat.addToBidHistory(added);
        seat.addToBidHistory(new PlayerBid(3, DieFace.FOUR, BTPlayers.Bot1));
        seat.addToBidHistory(new PlayerBid(4, DieFace.FIVE, BTPlayers.Bot1));

        Assert.Equal(3, seat.totalHistoryBids());
        Assert.Equal(["4 Fives (Bot1)", "3 Fours (Bot1)", "2 Threes (Bot1)"], seat.bidsHistory.Select(b => b.ToString()));
        Assert.Equal(entries, seat.bidsHistory); // same objects, reused
        Assert.NotSame(added, seat.bidsHistory[2]);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 12)]
    public void Reset_clears_hand_challenge_and_history_and_the_score_only_when_asked(bool includingScore, int expectedScore)
    {
        // Both flags start set because reset treats them differently: doubt is cleared and calza
        // stays true.
        var seat = new VelkaPlayer { doubt = true, calza = true, score = 12 };
        seat.setDice([DieFace.ONE, DieFace.SIX]);
        seat.addToBidHistory(new PlayerBid(2, DieFace.SIX, BTPlayers.Bot2));

        seat.reset(includingScore);

        Assert.False(seat.doubt);
        Assert.True(seat.calza);
        Assert.Empty(seat.dice);
        Assert.Equal(expectedScore, seat.score);
        Assert.Equal(0, seat.totalHistoryBids());
        // A cleared entry keeps its last owner, so it differs from a fresh one, whose owner is
        // InvalidPlayer.
        Assert.Equal((1, BTPlayers.Bot2), (seat.bidsHistory[0].amount, seat.bidsHistory[0].owner));
    }

    [Fact]
    public void SetDice_drops_invalid_places()
    {
        var seat = new VelkaPlayer();
        seat.setDice([DieFace.FIVE, DieFace.INVALID, DieFace.ONE, DieFace.INVALID]);
        Assert.Equal([DieFace.FIVE, DieFace.ONE], seat.dice);
    }

    [Fact]
    public void Bot_seat_starts_with_its_own_empty_hand_and_defaults()
    {
        var bot = new VelkaBot(2);
        Assert.Equal(2, bot.index);
        Assert.Empty(bot.dice);
        Assert.Equal(0.2f, bot.lieFactor);
        Assert.Equal(0.7f, bot.trustFactor);
        Assert.Equal(6, bot.diceFacesCount.Length);
        Assert.True(bot.lastBid == PlayerBid.Lowest);
        Assert.NotSame(bot.lastBid, bot.bidTemp);
        Assert.NotSame(new VelkaBot(0).dice, bot.dice);
    }

    [Fact]
    public void Bot_index_above_three_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new VelkaBot(4));
    }

    [Fact]
    public void Decision_text_is_the_challenge_or_the_bid()
    {
        var challenge = new PlayerDecision { doubt = true, owner = BTPlayers.Bot3, bid = null };
        var raise = new PlayerDecision { owner = BTPlayers.Bot1, bid = new PlayerBid(3, DieFace.FIVE, BTPlayers.Bot1) };

        Assert.Equal("DOUBT! (Bot3)", challenge.ToString());
        Assert.Equal("3 Fives (Bot1)", raise.ToString());
        // With nothing set, the text comes from a default bid of 1 Two and carries no owner in
        // brackets.
        Assert.Equal("1 Two", new PlayerDecision().ToString());
        Assert.False(new PlayerDecision().seen);
    }
}
