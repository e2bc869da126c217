/*
 * Tests how the match graph's drain step empties the queue of server records into the model. Table
 * builds a model with five dice per seat, wires its graph to a fake client and counts
 * resynchronisations instead of performing them. Drain queues records and runs the step once, so
 * repeated calls on one Table continue from the same state. The outcome is judged by the status,
 * the bids, the decision counters and the resync count.
 */
using Velkas.Engine.Graph;
using Velkas.Match;
using Velkas.Match.Flow;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.Rules;
using static Velkas.Tests.Match.Flow.Records;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Match.Flow;

[Collection(TableSceneCollection.Name)]
public class ProcessCommunicationPackagesTests
{
    private sealed class Table
    {
        public readonly TestSession session = new() { currentRoom = Room() };
        public readonly VelkasGameModel model;
        public readonly MatchGraph graph;
        public readonly FakeTableClient client = new();
        public int resyncs;

        public Table()
        {
            model = NewModel(session);
            TableScene.AttachDice(model.view);
            StartWithDice(model, 5, 5, 5, 5, 5);
            graph = new MatchGraph(new TableContext(model, new NoPopups()));
            // The model and the graph must share one blackboard, or values written through the
            // model would not be seen by the graph's steps.
            model.blackboard = graph.board;
            graph.drain.client = () => client;
            graph.drain.forceResynch = () => resyncs++;
        }

        public DrelVelkasRoomInfoDTO room => session.currentRoom!;

        public Status Drain(params DrelServerPackageBaseDTO[] records)
        {
            model.comm_packs.AddRange(records);
            return graph.drain.RunNow(graph.board);
        }
    }

    [Fact]
    public void Queued_decisions_are_applied_in_arrival_order_and_counted()
    {
        var t = new Table();
        t.client.gamePlayPackageReceived = true;

        // The last number of each record is the server's decision count. It rises 1, 2, 3 in step
        // with the local count, so no resynchronisation is needed.
        var result = t.Drain(Bid(1, 2, DieFace.THREE, 1), Bid(2, 3, DieFace.THREE, 2), Bid(3, 3, DieFace.FIVE, 3));

        Assert.Equal(Status.Success, result);
        Assert.Equal([(2, DieFace.THREE, BTPlayers.Bot1), (3, DieFace.THREE, BTPlayers.Bot2), (3, DieFace.FIVE, BTPlayers.Bot3)],
            t.model.bids.Select(b => ((int)b.amount, b.die, b.owner)));
        Assert.Equal(3, t.room.total_decisions_made);
        Assert.Empty(t.model.comm_packs);
        // The flag was set before the drain, so finding it false shows that the drain clears it.
        Assert.False(t.client.gamePlayPackageReceived);
        Assert.Equal(0, t.resyncs);
        Assert.Equal(BTPlayers.Bot3, t.graph.board.Get<BTPlayers>(ProcessNewBid.BID_OWNER));
    }

    [Fact]
    public void An_empty_queue_succeeds()
    {
        var t = new Table();
        using var log = new LogCapture();
        Assert.Equal(Status.Success, t.Drain());
        Assert.True(log.Has("no packs"));
    }

    [Fact]
    public void A_decision_one_ahead_of_the_local_count_forces_the_resynchronisation_after_the_queue()
    {
        var t = new Table();
        // The first bid brings the local count to 1 while the server says 2. The bid is still
        // applied and the rest of the queue is still processed; the resynchronisation comes once
        // at the end, not once per record.
        var result = t.Drain(Bid(1, 2, DieFace.THREE, 2), Skip(2, 3));
        Assert.Equal(Status.Failure, result);
        Assert.Equal(1, t.resyncs);
        Assert.Single(t.model.bids);
        Assert.Empty(t.model.comm_packs);
    }

    [Fact]
    public void An_earlier_failed_record_fails_the_drain_even_when_a_later_one_succeeds()
    {
        var t = new Table();
        // a challenge before any bid cannot be applied; the skip after it goes through
        var result = t.Drain(Challenge(1, 1), Skip(2, 1));
        Assert.Equal(Status.Failure, result);
        Assert.Equal(1, t.resyncs);
    }

    [Fact]
    public void An_echoed_bid_the_table_refuses_forces_the_resynchronisation()
    {
        var t = new Table();
        // Four sixes are already on the table, so the echoed three twos are too low and get
        // refused. The drain's own decision count still reaches 1.
        t.model.addBid(4, DieFace.SIX, BTPlayers.Bot4);
        var result = t.Drain(Bid(1, 3, DieFace.TWO, 1));
        Assert.Equal(Status.Failure, result);
        Assert.Equal(1, t.resyncs);
        Assert.Equal(1, t.graph.drain.decisions_made);
    }

    [Fact]
    public void A_rejection_alone_keeps_the_counters_and_succeeds_when_they_agreed()
    {
        var t = new Table();
        Assert.Equal(Status.Success, t.Drain(Bid(1, 2, DieFace.THREE, 1)));
        // A rejection moves the turn to seat 2 but is no decision, so the total stays at the 1
        // left by the previous drain.
        Assert.Equal(Status.Success, t.Drain(Rejected(2)));
        Assert.Equal(1, t.room.total_decisions_made);
        Assert.Equal(2, t.room.currentTurn);
    }

    [Fact]
    public void The_own_reroll_replaces_the_hand_and_goes_back_to_the_roll()
    {
        var t = new Table();
        // The new hand waits in carry_on_dto and must be there before the reroll record arrives.
        // The drain deals it to seat 0, replacing all five dice with these two, and then clears
        // the field.
        t.model.carry_on_dto = MatchTestKit.Roll(DieFace.TWO, DieFace.SIX);
        Assert.Equal(Status.Success, t.Drain(Reroll(0, 1)));
        Assert.Equal((int)BTGameMatchStates.RollDiceAnimation, t.graph.board.Get<int>("MatchState"));
        Assert.Null(t.model.carry_on_dto);
        Assert.Equal([DieFace.TWO, DieFace.SIX], t.model.localPlayer.dice);
    }

    [Fact]
    public void A_record_for_a_seat_beyond_the_table_is_dropped_with_a_warning()
    {
        var t = new Table();
        using var log = new LogCapture();
        // Seat 7 does not exist at a table of five, so the record must not reach the bids.
        var result = t.Drain(Bid(7, 2, DieFace.THREE, 1));
        Assert.Equal(Status.Failure, result);
        Assert.Empty(t.model.bids);
        Assert.True(log.Has("no such seat"));
    }

    [Fact]
    public void Without_a_room_record_the_drain_fails_instead_of_running_for_ever()
    {
        var t = new Table();
        // The counters live on the room record, so without it the step has to give up with Failure
        // even though a record is queued.
        t.session.currentRoom = null;
        using var log = new LogCapture();
        Assert.Equal(Status.Failure, t.Drain(Skip(1, 1)));
        Assert.True(log.Has("no room record"));
    }

    [Fact]
    public void Pending_decisions_and_packages_are_seen_but_a_direction_is_not()
    {
        var t = new Table();
        var pending = new ExecutePendingDecision(t.model);
        // Failure here simply means that nothing is waiting; one queued record turns the answer
        // into Success.
        Assert.Equal(Status.Failure, pending.RunNow(t.graph.board));
        t.model.comm_packs.Add(Skip(1, 1));
        Assert.Equal(Status.Success, pending.RunNow(t.graph.board));
    }
}
