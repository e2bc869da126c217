/*
 * Checks the bidding part of a round: which bids are accepted, how the palifico face and its
 * notice follow the bids, and how decisions and packages wait to be handled. Each test builds its
 * own model, deals dice, sets a rule if it needs one, and then adds bids, because the palifico
 * outcome depends on the dice the bidding seat holds. The last tests count the players who have
 * not challenged, in both game modes, and try the new-bid task on a fresh game.
 */
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Rules;

public class RoundTests
{
    /// <summary>
    /// Five seats with five dice each and no rule switched on, so palifico plays no part in tests
    /// that start here.
    /// </summary>
    private static VelkasGameModel FullTable()
    {
        var m = NewModel();
        StartWithDice(m, 5, 5, 5, 5, 5);
        return m;
    }

    [Fact]
    public void An_equal_bid_is_refused_and_the_round_keeps_one_bid()
    {
        var m = FullTable();
        // The capture has to exist before the refused bid, since it holds only entries written
        // during its lifetime.
        using var log = new LogCapture();
        Assert.True(m.addBid(3, DieFace.FOUR, BTPlayers.LocalPlayer));
        Assert.False(m.addBid(3, DieFace.FOUR, BTPlayers.Bot1));
        Assert.Single(m.bids);
        Assert.Equal(BTPlayers.LocalPlayer, m.getLastBid()!.owner);
        Assert.True(log.Has("Error adding new bid 3 Fours (Bot1), bid isn't higher than previous one"));
    }

    /// <summary>
    /// A larger amount wins, and at the same amount a higher face wins. Ones are ranked
    /// differently: against four sixes, two ones are too low but three ones are accepted although
    /// the amount drops.
    /// </summary>
    [Theory]
    [InlineData(3, DieFace.FOUR, 2, DieFace.SIX, false)]
    [InlineData(3, DieFace.FOUR, 3, DieFace.THREE, false)]
    [InlineData(3, DieFace.FOUR, 3, DieFace.FIVE, true)]
    [InlineData(3, DieFace.FOUR, 4, DieFace.TWO, true)]
    [InlineData(4, DieFace.SIX, 2, DieFace.ONE, false)]
    [InlineData(4, DieFace.SIX, 3, DieFace.ONE, true)]
    public void A_bid_joins_the_round_only_when_higher(byte a1, DieFace f1, byte a2, DieFace f2, bool accepted)
    {
        var m = FullTable();
        Assert.True(m.addBid(a1, f1, BTPlayers.Bot1));
        Assert.Equal(accepted, m.addBid(a2, f2, BTPlayers.Bot2));
        Assert.Equal(accepted ? 2 : 1, m.bids.Count);
    }

    [Fact]
    public void First_last_and_per_seat_bids()
    {
        var m = FullTable();
        Assert.Null(m.getFirstBid());
        Assert.Null(m.getLastBid());
        m.addBid(1, DieFace.TWO, BTPlayers.Bot1);
        m.addBid(2, DieFace.TWO, BTPlayers.Bot2);
        m.addBid(3, DieFace.TWO, BTPlayers.Bot1);
        // The expected bids name only amount and face; who made them is covered by the per-seat
        // counts below.
        Assert.Equal(new PlayerBid(1, DieFace.TWO), m.getFirstBid());
        Assert.Equal(new PlayerBid(3, DieFace.TWO), m.getLastBid());
        Assert.Equal(2, m.getTotalBidsMadeByPlayer(BTPlayers.Bot1));
        Assert.Equal(0, m.getTotalBidsMadeByPlayer(BTPlayers.LocalPlayer));
    }

    /// <summary>
    /// Seats 0 and 2 hold one die and seat 1 holds two. The opener sets the face to FIVE, the
    /// two-dice seat leaves it alone, and the second one-die seat moves it to THREE.
    /// </summary>
    [Fact]
    public void Palifico_opened_by_a_one_die_seat_is_kept_by_others_and_moved_by_another_one_die_seat()
    {
        var m = NewModel();
        StartWithDice(m, 1, 2, 1, 0, 0);
        m.setRule(VelkasGameModel.RULE_PALIFICO);

        m.addBid(1, DieFace.FIVE, BTPlayers.LocalPlayer);
        Assert.Equal(DieFace.FIVE, m.palifico);
        Assert.True(m.notifyPalifico);

        // Cleared by hand so that the next check shows whether the following bid raises the notice
        // again.
        m.notifyPalifico = false;
        m.addBid(2, DieFace.FIVE, BTPlayers.Bot1);
        Assert.Equal(DieFace.FIVE, m.palifico);
        Assert.False(m.notifyPalifico);

        m.addBid(3, DieFace.THREE, BTPlayers.Bot2);
        Assert.Equal(DieFace.THREE, m.palifico);
        Assert.True(m.notifyPalifico);
        Assert.Same(m.bids[2], m.getLastPalificoBid());
    }

    /// <summary>
    /// The opener decides for the whole round: Bot1 starts with two dice, so the later bids of the
    /// one-die seats cannot begin palifico.
    /// </summary>
    [Fact]
    public void A_round_opened_by_a_seat_with_two_dice_never_becomes_palifico()
    {
        var m = NewModel();
        StartWithDice(m, 1, 2, 1, 0, 0);
        m.setRule(VelkasGameModel.RULE_PALIFICO);
        m.addBid(1, DieFace.FIVE, BTPlayers.Bot1);
        m.addBid(2, DieFace.THREE, BTPlayers.LocalPlayer);
        m.addBid(2, DieFace.SIX, BTPlayers.Bot2);
        Assert.Equal(DieFace.INVALID, m.palifico);
        Assert.False(m.notifyPalifico);
    }

    /// <summary>
    /// The same kind of opening by a one-die seat, but without the rule bit, leaves the face
    /// INVALID.
    /// </summary>
    [Fact]
    public void Palifico_needs_its_rule()
    {
        var m = NewModel();
        StartWithDice(m, 1, 2, 0, 0, 0);
        m.addBid(1, DieFace.FIVE, BTPlayers.LocalPlayer);
        Assert.Equal(DieFace.INVALID, m.palifico);
    }

    /// <summary>
    /// The face is still set here; only the notice is withheld.
    /// </summary>
    [Fact]
    public void Palifico_notice_is_not_due_when_every_seat_holds_one_die()
    {
        var m = NewModel();
        StartWithDice(m, 1, 1, 0, 0, 0);
        m.setRule(VelkasGameModel.RULE_PALIFICO);
        m.addBid(1, DieFace.FIVE, BTPlayers.Bot1);
        Assert.Equal(DieFace.FIVE, m.palifico);
        Assert.False(m.notifyPalifico);
    }

    [Fact]
    public void Palifico_is_rebuilt_for_a_restored_round()
    {
        var m = NewModel();
        StartWithDice(m, 1, 2, 1, 0, 0);
        m.setRule(VelkasGameModel.RULE_PALIFICO);
        // Adding to the list directly bypasses addBid, as for a restored round, so the palifico
        // state has to be worked out from the bids afterwards.
        m.bids.Add(new PlayerBid(1, DieFace.FIVE, BTPlayers.LocalPlayer));
        m.bids.Add(new PlayerBid(2, DieFace.FIVE, BTPlayers.Bot1));
        m.bids.Add(new PlayerBid(3, DieFace.TWO, BTPlayers.Bot2));
        m.checkForPalificoAllBids();
        Assert.Equal(DieFace.TWO, m.palifico);

        // With a two-dice seat as opener the same bids no longer qualify, and the second pass must
        // also clear the TWO left by the first.
        m.bids[0].owner = BTPlayers.Bot1;
        m.checkForPalificoAllBids();
        Assert.Equal(DieFace.INVALID, m.palifico);
    }

    [Fact]
    public void Unseen_decisions_come_oldest_first()
    {
        var m = FullTable();
        m.addBid(2, DieFace.SIX, BTPlayers.Bot1);
        m.addPlayerDecision(BTPlayers.Bot1, false, false, m.getLastBid());
        m.addPlayerDecision(BTPlayers.Bot2, true, true, null);

        var first = m.getNextUnseenDecision()!;
        Assert.Same(m.getLastBid(), first.bid);
        // The decision stays first in line until its seen flag is set, so the test sets it before
        // asking for the next one.
        first.seen = true;
        var second = m.getNextUnseenDecision()!;
        Assert.True(second is { doubt: true, calza: true, bid: null, owner: BTPlayers.Bot2 });
        second.seen = true;
        Assert.Null(m.getNextUnseenDecision());
    }

    [Theory]
    [InlineData(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, true)]
    [InlineData(RequestFactory.PACKAGE_TYPE_PLAYER_DECISION_REJECTED, true)]
    [InlineData(RequestFactory.PACKAGE_TYPE_PLAYER_REROLLED_DICE, true)]
    [InlineData(RequestFactory.PACKAGE_TYPE_SKIP_TURN, true)]
    [InlineData(RequestFactory.PACKAGE_TYPE_SET_TURN, false)]
    [InlineData(RequestFactory.PACKAGE_TYPE_REVEAL_ALL_DICE, false)]
    public void Pending_game_play_packages_hold_the_players_back(byte type, bool pending)
    {
        var m = NewModel();
        Assert.False(m.isThereAnyPendingPackage());
        // A package that does not count stands first, which proves that the search goes on past
        // it.
        m.comm_packs.Add(Package(RequestFactory.PACKAGE_TYPE_GET_ROOM_STATE));
        m.comm_packs.Add(Package(type));
        Assert.Equal(pending, m.isThereAnyPendingPackage());
    }

    /// <summary>
    /// Five seats hold dice, yet turns mode gives 1: the result does not follow the number of
    /// seats.
    /// </summary>
    [Fact]
    public void In_turns_mode_one_player_has_not_challenged()
    {
        var m = FullTable();
        Assert.Equal(1f, m.howManyPlayersHaventDoubt());
    }

    [Fact]
    public void In_auction_mode_seats_whose_newest_segment_shows_a_challenge_are_taken_off()
    {
        var m = NewModel();
        m.startNewGame(BTGameType.AuctionMode, Random(5), Random(5), Random(5), [], []);
        Assert.Equal(3f, m.howManyPlayersHaventDoubt());

        // The local seat's Doubt segment comes before a default one and still counts as a
        // challenge. With Bot2 also in doubt, 3 - 2 leaves 1.
        m.view.localPlayerSegmentUI = [new SegmentView { state = SegmentView.States.Doubt }, new SegmentView()];
        m.view.botsSegmentUI[0] = [new SegmentView { state = SegmentView.States.CurrentBid }];
        m.view.botsSegmentUI[1] = [new SegmentView { state = SegmentView.States.Doubt }];
        Assert.Equal(1f, m.howManyPlayersHaventDoubt());

        // Now all three seats show a challenge, which would leave 0, but the result does not fall
        // below 1.
        m.view.botsSegmentUI[0][0].state = SegmentView.States.Doubt;
        Assert.Equal(1f, m.howManyPlayersHaventDoubt());
    }

    [Fact]
    public void The_new_bid_task_cannot_run_before_the_graph_variables_are_set()
    {
        var m = FullTable();
        Assert.False(m.executeProcessNewBidAction());
    }
}
