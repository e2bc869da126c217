/*
 * Checks how named events with an optional value travel from an owner, or from a task, to the
 * tasks and conditions of a graph. SendEvent delivers during the call, so a state machine can
 * switch state before it returns, while a task that reacts in its update waits for the next frame.
 * Conditions decide for themselves how they compare event names. Probes record what they receive
 * and write to a journal; xUnit creates a new test class instance for each test, so the journal
 * starts empty.
 */
using Velkas.Engine.Graph;

namespace Velkas.Engine.Tests.Graph;

public class EventTests
{
    private readonly List<string> journal = [];

    [Fact]
    public void An_event_reaches_a_running_task_with_its_value()
    {
        var waiting = new WaitsForDecision();
        var owner = Run.Owner(waiting);
        var record = new object();

        owner.SendEvent("PlayerDecision", record);
        // The handler has stored the value and cleared the flag by now, but the task ends itself
        // in OnUpdate, so it runs until the next frame.
        Assert.True(waiting.IsRunning);
        owner.Update(0.1f);

        Assert.Same(record, waiting.Received);
        Assert.Equal(Status.Success, waiting.Result);
    }

    [Fact]
    public void An_event_reaches_only_tasks_that_are_running()
    {
        var done = new Probe("done", journal) { EndsInExecute = true };
        var running = new Probe("running", journal);
        var notYet = new Probe("notYet", journal);
        // On start the first probe ends at once, the second holds the sequence and the third is
        // not reached. That gives one finished, one running and one unstarted task when the event
        // is sent.
        var owner = Run.Owner(Nodes.Sequence(done, running, notYet));

        owner.SendEvent("Application", "showShop");

        Assert.Empty(done.Events);
        Assert.Empty(notYet.Events);
        var e = Assert.Single(running.Events);
        Assert.True(e.ValueIs("showShop"));
    }

    [Theory]
    [InlineData("gamerunning", true)]
    [InlineData("GameRunning", true)]
    [InlineData("GameOver", false)]
    public void An_active_condition_receives_events_and_matches_names_its_own_way(string sent, bool reacts)
    {
        var flag = new RunningFlag("GAMERUNNING");
        var after = new Probe("after", journal) { EndsInExecute = true };
        var board = new Blackboard();
        var machine = new StateMachineBuilder("menu")
            .State("Idle", new Probe("idle", journal))
            .State("After", after)
            .When("Idle", flag, "After")
            .Build();
        var owner = Run.Owner(machine, board);
        Assert.Equal("Idle", machine.CurrentStateName);

        owner.SendEvent(sent, false);

        // No Update lies between sending and this check: a matching event makes the machine switch
        // inside SendEvent.
        Assert.Equal(reacts ? "After" : "Idle", machine.CurrentStateName);
        Assert.Equal(reacts ? 1 : 0, after.Starts);
        Assert.Equal(reacts, flag.Running);
    }

    [Fact]
    public void A_condition_hears_no_event_before_it_is_checked()
    {
        var check = new CheckEvent("joinGroupResult");
        var gate = new Probe("gate", journal) { UpdatesToRun = 1 };
        var owner = Run.Owner(Nodes.Sequence(gate, Nodes.Condition(check)));

        owner.SendEvent("joinGroupResult", "success");
        Assert.Null(check.Received);
        Assert.False(check.IsActive);
        owner.Update(0.1f);

        Assert.Null(check.Received);
        Assert.False(owner.IsRunning);
    }

    [Fact]
    public void An_event_condition_in_a_repeating_tree_catches_an_event_sent_between_frames()
    {
        var joined = new Probe("joined", journal) { EndsInExecute = true };
        var tree = Nodes.Sequence(Nodes.Event("joinGroupResult", StringComparison.OrdinalIgnoreCase, e => e.ValueIs("success")), joined);
        var owner = new GraphOwner("menu", tree) { Repeat = true };
        owner.Start();
        Run.Frames(owner, 3);

        // The name matches because case is ignored, but the value "failed" is turned down by the
        // predicate, so the sequence does not go on to joined.
        owner.SendEvent("JOINGROUPRESULT", "failed");
        owner.Update(0.1f);
        Assert.Equal(0, joined.Starts);
        // Sent while no frame is being run. The condition must remember the event until the next
        // Update checks it, or it would be lost between two passes of the tree.
        owner.SendEvent("joinGroupResult", "success");
        owner.Update(0.1f);

        Assert.Equal(1, joined.Starts);
    }

    [Fact]
    public void A_task_can_send_an_event_to_its_own_graph()
    {
        var listener = new Probe("listener", journal);
        // The listener comes first so that it is already running when the sender raises its event
        // in OnExecute. The sender does not end itself, which keeps the parallel node and its
        // owner running.
        var owner = Run.Owner(Nodes.Parallel(ParallelPolicy.FirstFailure, listener, new SendsOnStart("selectBars")));

        Assert.Contains(listener.Events, e => e.ValueIs("selectBars"));
        Assert.True(owner.IsRunning);
    }

    private sealed class WaitsForDecision : ActionTask
    {
        private bool waitingForPlayerDecision;
        public object? Received;

        protected override void OnExecute() => waitingForPlayerDecision = true;

        protected override void OnUpdate()
        {
            if (!waitingForPlayerDecision) EndAction(true);
        }

        protected override void OnGraphEvent(GraphEvent e)
        {
            // The name check must come first: any other event would otherwise overwrite Received
            // and release the wait.
            if (!e.Is("PlayerDecision")) return;
            Received = e.Value;
            waitingForPlayerDecision = false;
        }
    }

    private sealed class SendsOnStart(string value) : ActionTask
    {
        protected override void OnExecute() => SendEvent("Application", value);
    }
}
