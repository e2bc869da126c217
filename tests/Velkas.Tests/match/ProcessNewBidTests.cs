/*
 * Checks how the model applies one decision, a bid or a challenge, that it reads from its
 * blackboard. ModelWithBoard prepares a round and the four variables, a test runs
 * executeProcessNewBidAction, and the result is read from the bids, the decisions, the seats'
 * flags and the bots' pace. Decide overwrites the variables when a test needs another decision on
 * the same model. Some tests build scene objects, so the class belongs to the collection that
 * shares one headless engine.
 */
using Velkas.Engine.Graph;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Rules;
using Velkas.Tests.Rules;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Match;

[Collection(TableSceneCollection.Name)]
public class ProcessNewBidTests
{
    /// <summary>
    /// Builds a running round with five dice a seat, unless dice says otherwise, and a blackboard
    /// holding the decision. A null bid with doubt set stands for a challenge; a null bid without
    /// it is the failing case.
    /// </summary>
    private static VelkasGameModel ModelWithBoard(PlayerBid? bid, BTPlayers owner, bool doubt = false, bool calza = false, int[]? dice = null)
    {
        var m = NewModel();
        StartWithDice(m, dice ?? [5, 5, 5, 5, 5]);
        var board = new Blackboard();
        board.Add(ProcessNewBid.BID_DATA, bid);
        board.Add(ProcessNewBid.BID_OWNER, owner);
        board.Add(ProcessNewBid.BID_DOUBT, doubt);
        board.Add(ProcessNewBid.BID_CALZA, calza);
        m.blackboard = board;
        return m;
    }

    /// <summary>
    /// Needs a model from ModelWithBoard, because it changes variables that are already on the
    /// board. BID_CALZA is not touched and keeps the value given there.
    /// </summary>
    private static void Decide(VelkasGameModel m, BTPlayers owner, PlayerBid? bid, bool doubt = false)
    {
        m.blackboard!.Set(ProcessNewBid.BID_OWNER, owner);
        m.blackboard.Set(ProcessNewBid.BID_DATA, bid);
        m.blackboard.Set(ProcessNewBid.BID_DOUBT, doubt);
    }

    [Fact]
    public void An_opponent_bid_joins_the_round_and_enters_its_history()
    {
        var m = ModelWithBoard(new PlayerBid(3, DieFace.FIVE), BTPlayers.Bot2);

        Assert.True(m.executeProcessNewBidAction());

        // The decision must hold the very bid object that joined the round, not an equal copy.
        // Bot2 sits at index 1 of the bots, one below its number.
        var bid = Assert.Single(m.bids);
        Assert.Equal((3, DieFace.FIVE, BTPlayers.Bot2), (bid.amount, bid.die, bid.owner));
        var decision = Assert.Single(m.playersDecisions);
        Assert.Same(bid, decision.bid);
        Assert.False(decision.doubt);
        Assert.Equal((3, DieFace.FIVE), (m.bots[1].bidsHistory[0].amount, m.bots[1].bidsHistory[0].die));
        Assert.Equal(BTBotTimings.SLOW, m.botActingTime);
        Assert.Equal(1, m.tutorialCounter);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_local_challenge_is_recorded_without_a_bid_and_makes_the_bots_fast(bool calza)
    {
        var m = ModelWithBoard(null, BTPlayers.LocalPlayer, doubt: true, calza: calza);
        // Gives the challenge a standing bid to answer. Added straight to the model, it leaves no
        // entry in playersDecisions, so the single decision found below is the challenge itself.
        m.addBid(4, DieFace.SIX, BTPlayers.Bot4);

        Assert.True(m.executeProcessNewBidAction());

        var decision = Assert.Single(m.playersDecisions);
        Assert.True(decision is { doubt: true, bid: null, owner: BTPlayers.LocalPlayer });
        Assert.Equal(calza, decision.calza);
        Assert.True(m.localPlayer.doubt);
        Assert.Equal(BTBotTimings.FAST, m.botActingTime);
    }

    [Fact]
    public void A_local_bid_goes_to_the_history_and_disarms_the_input()
    {
        var m = ModelWithBoard(new PlayerBid(2, DieFace.THREE), BTPlayers.LocalPlayer);
        // The button needs a scene object, hence the headless engine. Its handler is set to a
        // non-null action so that the null found afterwards proves the bid cleared it.
        var plus = new Engine.Core.GameObject("plus").AddComponent<Button3DHandler>();
        plus.onTap = () => { };
        m.view.plusBidUIButton = plus;

        Assert.True(m.executeProcessNewBidAction());

        Assert.Null(plus.onTap);
        Assert.Equal(DieFace.THREE, m.localPlayer.bidsHistory[0].die);
        Assert.Equal(BTBotTimings.SLOW, m.botActingTime);
    }

    [Fact]
    public void A_refused_bid_fails_resets_the_offer_and_keeps_the_bot_timing()
    {
        var m = ModelWithBoard(new PlayerBid(3, DieFace.FOUR), BTPlayers.LocalPlayer);
        // The same amount and face already stand, so the offer from the board is no raise and is
        // refused. The one bid counted below is this one, and the offset of 2 must drop back to 0.
        m.addBid(3, DieFace.FOUR, BTPlayers.Bot1);
        m.view.biddingOffSet = 2;

        Assert.False(m.executeProcessNewBidAction());

        Assert.Single(m.bids);
        Assert.Empty(m.playersDecisions);
        Assert.Equal(0, m.view.biddingOffSet);
        Assert.Equal(BTBotTimings.DONT_CHANGE, m.botActingTime);
    }

    [Theory]
    [InlineData(new[] { 5, 5, 5, 5, 0 }, BTBotTimings.FAST)]  // three opponents: 3 − 0 − 1 = 2
    [InlineData(new[] { 5, 5, 5, 0, 0 }, BTBotTimings.NOW)]   // two opponents
    public void An_opponent_challenge_sets_the_pace_by_the_opponents_still_in(int[] dice, BTBotTimings expected)
    {
        // The dice decide how many opponents are still in: a seat with 0 dice is out. With one
        // such seat the sum in the first row gives 2 and the pace is FAST; with two it gives 1 and
        // the pace is NOW.
        var m = ModelWithBoard(null, BTPlayers.Bot1, doubt: true, dice: dice);
        m.addBid(2, DieFace.TWO, BTPlayers.LocalPlayer);
        Assert.True(m.executeProcessNewBidAction());
        Assert.True(m.bots[0].doubt);
        Assert.Equal(expected, m.botActingTime);
    }

    [Theory]
    [InlineData(BTGameType.AuctionMode, DieFace.FIVE, false)]
    [InlineData(BTGameType.AuctionMode, DieFace.FOUR, true)]
    [InlineData(BTGameType.TurnsMode, DieFace.FIVE, true)]
    public void A_bid_on_a_new_face_withdraws_challenges_only_in_auction_mode(BTGameType type, DieFace face, bool challengeStands)
    {
        // The bid given here is only a filler, which Decide replaces before the action runs. Three
        // of the tested face raise the standing two fours, so every row is an accepted bid and
        // only the challenge of Bot2 differs.
        var m = ModelWithBoard(new PlayerBid(2, DieFace.FOUR), BTPlayers.Bot1);
        m.gameType = type;
        m.addBid(2, DieFace.FOUR, BTPlayers.Bot3);
        m.bots[1].doubt = true;
        Decide(m, BTPlayers.Bot1, new PlayerBid(3, face));

        Assert.True(m.executeProcessNewBidAction());

        Assert.Equal(challengeStands, m.bots[1].doubt);
        // a withdrawn challenge redraws the seat's segments
        if (!challengeStands) Assert.True(m.bots[1].refreshSegments);
    }

    [Fact]
    public void A_bid_from_a_seat_that_challenged_earlier_is_applied_as_a_bid()
    {
        var m = ModelWithBoard(new PlayerBid(4, DieFace.SIX), BTPlayers.Bot2);
        m.addBid(3, DieFace.SIX, BTPlayers.Bot1);
        // The flag is left over from an earlier challenge by the same seat. The new bid must win
        // over it: it is recorded with doubt false and the seat's flag is cleared.
        m.bots[1].doubt = true;

        Assert.True(m.executeProcessNewBidAction());

        Assert.Equal(2, m.bids.Count);
        Assert.False(m.playersDecisions.Single().doubt);
        Assert.False(m.bots[1].doubt);
    }

    [Fact]
    public void An_opponent_bid_keeps_the_offer_of_a_player_touching_the_tokens()
    {
        float now = 10f;
        // The clock is static and shared, so it is kept here and put back in the finally block
        // even when an assertion fails.
        var clock = GameView.now;
        GameView.now = () => now;
        try
        {
            var m = ModelWithBoard(new PlayerBid(2, DieFace.TWO), BTPlayers.Bot1);
            m.view.biddingOffSet = 2;
            // At time 10 the last touch is 0.2 seconds old, so the offer of 2 survives the
            // opponent's bid. With the touch at 9.0 it is a full second old and the next bid
            // resets the offer to 0.
            m.lastTouchIteration = 9.8f;
            Assert.True(m.executeProcessNewBidAction());
            Assert.Equal(2, m.view.biddingOffSet);

            m.lastTouchIteration = 9.0f;
            // The second bid has to raise the first, three twos over two, or it would be refused
            // and the reset would come from the refusal instead.
            Decide(m, BTPlayers.Bot2, new PlayerBid(3, DieFace.TWO));
            Assert.True(m.executeProcessNewBidAction());
            Assert.Equal(0, m.view.biddingOffSet);
        }
        finally
        {
            GameView.now = clock;
        }
    }

    [Fact]
    public void A_bid_without_its_variable_fails()
    {
        // With no bid and neither doubt nor calza set, there is nothing to apply; the action
        // returns false and leaves the round without a bid.
        var m = ModelWithBoard(null, BTPlayers.Bot1);
        Assert.False(m.executeProcessNewBidAction());
        Assert.Empty(m.bids);
    }

    [Fact]
    public void The_task_ends_in_the_frame_it_starts_inside_a_graph()
    {
        var m = ModelWithBoard(new PlayerBid(2, DieFace.THREE), BTPlayers.Bot3);
        var owner = new GraphOwner("Match", Nodes.Sequence("Bid", new ApplyWith(m)), m.blackboard!);
        Status? result = null;
        // Subscribed before Start, because the sequence finishes inside that call; a later handler
        // would miss the event and result would stay null.
        owner.Finished += (_, status) => result = status;
        owner.Start();
        Assert.Equal(Status.Success, result);
        Assert.Single(m.bids);
        Assert.False(m.processNewBidAction.IsRunning);
    }

    /// <summary>Runs the model's own task from a graph node, as the match graph's package processing does.</summary>
    private sealed class ApplyWith(VelkasGameModel model) : ActionTask
    {
        /// <summary>
        /// Ends at once with the outcome of the model's action, so a refused bid would make this
        /// node fail and an accepted one succeed.
        /// </summary>
        protected override void OnExecute() => EndAction(model.executeProcessNewBidAction());
    }
}
