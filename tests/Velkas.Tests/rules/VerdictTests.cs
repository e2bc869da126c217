/*
 * Checks who wins a round and who wins the game. Round verdicts compare revealCounter with the
 * amount of the last bid, and notifyCalza selects between an ordinary challenge and an exact call.
 * The result of the whole game comes from the game-over record and the session instead.
 */
using Velkas.Rules;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Rules;

public class VerdictTests
{
    /// <summary>
    /// The earlier bid of three sixes makes sure that the verdict uses the last bid, four sixes,
    /// and its owner.
    /// </summary>
    private static VelkasGameModel RoundWithLastBid(BTPlayers owner = BTPlayers.Bot2)
    {
        var m = NewModel();
        StartWithDice(m, 5, 5, 5, 5, 5);
        m.addBid(3, DieFace.SIX, BTPlayers.Bot1);
        m.addBid(4, DieFace.SIX, owner);
        return m;
    }

    /// <summary>
    /// After a challenge the bid holds with at least four revealed; after an exact call it needs
    /// exactly four. Five therefore wins the first and loses the second, while the exact hit
    /// depends on the count alone.
    /// </summary>
    [Theory]
    // last bid four sixes: (count revealed, ended by an exact call, verdict, exact hit)
    [InlineData(3, false, false, false)]
    [InlineData(3, true, false, false)]
    [InlineData(4, false, true, true)]
    [InlineData(4, true, true, true)]
    [InlineData(5, false, true, false)]
    [InlineData(5, true, false, false)]
    public void Verdict_for_challenge_and_exact_call(byte revealed, bool exactCall, bool verdict, bool exact)
    {
        var m = RoundWithLastBid();
        m.revealCounter = revealed;
        m.notifyCalza = exactCall;
        Assert.Equal(verdict, m.didPlayerWonRound());
        Assert.Equal(exact, m.didPlayerWonRoundWithExactAmount());
    }

    [Fact]
    public void A_round_without_a_bid_has_no_winner()
    {
        var m = NewModel();
        // A non-zero count shows that the false results come from the missing bid.
        m.revealCounter = 4;
        Assert.False(m.didPlayerWonRound());
        Assert.False(m.didPlayerWonRoundWithExactAmount());
        Assert.False(m.didLocalPlayerWonRound());
    }

    /// <summary>
    /// Two conditions must hold: the last bid is the local player's, and enough dice are revealed.
    /// Bot3's successful bid is no local win.
    /// </summary>
    [Theory]
    [InlineData(BTPlayers.LocalPlayer, 4, true)]
    [InlineData(BTPlayers.LocalPlayer, 3, false)]
    [InlineData(BTPlayers.Bot3, 4, false)]
    public void Local_player_wins_the_round_when_the_standing_bid_is_his(BTPlayers owner, byte revealed, bool expected)
    {
        var m = RoundWithLastBid(owner);
        m.revealCounter = revealed;
        Assert.Equal(expected, m.didLocalPlayerWonRound());
    }

    [Fact]
    public void Winner_and_loser_reports_set_the_round_result()
    {
        var m = NewModel();
        m.reportWinner(BTPlayers.Bot3);
        Assert.Equal((BTPlayers.Bot3, true), (m.lastRoundActingPlayer, m.lastRoundBidderWon));
        // The second report overwrites both the player and the outcome of the first.
        m.reportLoser(BTPlayers.LocalPlayer);
        Assert.Equal((BTPlayers.LocalPlayer, false), (m.lastRoundActingPlayer, m.lastRoundBidderWon));
    }

    /// <summary>
    /// Equal slots mean a win for a player, but a spectator never wins, even when they match.
    /// </summary>
    [Theory]
    [InlineData(2, 2, false, true)]
    [InlineData(2, 3, false, false)]
    [InlineData(2, 2, true, false)]
    public void Whole_game_is_won_when_the_game_over_names_the_own_slot(byte slot, byte winner, bool spectator, bool expected)
    {
        var session = new TestSession { isConnectedAsSpectator = spectator };
        var m = NewModel(session);
        // No game-over record has been set yet, and that counts as not won.
        Assert.False(m.didLocalPlayerWinTheEntireGame());
        m.game_over_dto = GameOver(slot, winner);
        Assert.Equal(expected, m.didLocalPlayerWinTheEntireGame());
    }
}
