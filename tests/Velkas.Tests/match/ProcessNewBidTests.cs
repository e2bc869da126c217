using Velkas.Engine.Graph;
using Velkas.Match.Flow;
using Velkas.Rules;
using Velkas.Tests.Rules;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Match;

public class ProcessNewBidTests
{
    private static VelkasGameModel ModelWithBoard(PlayerBid? bid, BTPlayers owner, bool doubt = false, bool calza = false)
    {
        var m = NewModel();
        StartWithDice(m, 5, 5, 5, 5, 5);
        var board = new Blackboard();
        board.Add(ProcessNewBid.BID_DATA, bid);
        board.Add(ProcessNewBid.BID_OWNER, owner);
        board.Add(ProcessNewBid.BID_DOUBT, doubt);
        board.Add(ProcessNewBid.BID_CALZA, calza);
        m.blackboard = board;
        return m;
    }

    [Fact]
    public void A_bid_joins_the_round_and_its_decision_holds_the_round_bid()
    {
        var m = ModelWithBoard(new PlayerBid(3, DieFace.FIVE), BTPlayers.Bot2);
        m.localPlayer_is_about_to_doubt = true;

        Assert.True(m.executeProcessNewBidAction());

        var bid = Assert.Single(m.bids);
        Assert.Equal((3, DieFace.FIVE, BTPlayers.Bot2), (bid.amount, bid.die, bid.owner));
        var decision = Assert.Single(m.playersDecisions);
        Assert.Same(bid, decision.bid);
        Assert.False(decision.doubt);
        Assert.False(decision.seen);
        Assert.False(m.localPlayer_is_about_to_doubt);
        Assert.Equal(1, m.tutorialCounter);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_challenge_is_recorded_without_a_bid(bool calza)
    {
        var m = ModelWithBoard(null, BTPlayers.LocalPlayer, doubt: true, calza: calza);
        m.addBid(4, DieFace.SIX, BTPlayers.Bot4);

        Assert.True(m.executeProcessNewBidAction());

        Assert.Single(m.bids);
        var decision = Assert.Single(m.playersDecisions);
        Assert.True(decision is { doubt: true, bid: null, owner: BTPlayers.LocalPlayer });
        Assert.Equal(calza, decision.calza);
    }

    [Fact]
    public void A_refused_bid_fails_and_leaves_the_round_unchanged()
    {
        var m = ModelWithBoard(new PlayerBid(3, DieFace.FOUR), BTPlayers.Bot1);
        m.addBid(3, DieFace.FOUR, BTPlayers.LocalPlayer);

        Assert.False(m.executeProcessNewBidAction());

        Assert.Single(m.bids);
        Assert.Empty(m.playersDecisions);
        Assert.Equal(0, m.tutorialCounter);
    }

    [Fact]
    public void A_bid_without_its_variable_fails()
    {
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
        owner.Finished += (_, status) => result = status;
        owner.Start();
        Assert.Equal(Status.Success, result);
        Assert.Single(m.bids);
        Assert.False(m.processNewBidAction.IsRunning);
    }

    /// <summary>Runs the model's own task from a graph node, as the match graph's package processing does.</summary>
    private sealed class ApplyWith(VelkasGameModel model) : ActionTask
    {
        protected override void OnExecute() => EndAction(model.executeProcessNewBidAction());
    }
}
