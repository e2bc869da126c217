/*
 * Builds small node trees from Probe tasks, drives them with a GraphOwner, and checks both the
 * result and the order of lifecycle calls. Each probe writes its calls into the journal the test
 * hands it, so a test can compare exact sequences across tasks. Starting an owner already runs the
 * first frame, so update counts include one made inside Start, and a tree of tasks that end at
 * once is finished when Start returns. Tests that need the final status therefore subscribe to
 * Finished before they call Start.
 */
using Velkas.Engine.Graph;

namespace Velkas.Engine.Tests.Graph;

public class TreeTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so the journal starts empty
    /// even for each row of a theory.
    /// </summary>
    private readonly List<string> journal = [];

    /// <summary>
    /// The probe calls EndAction from its own start hook, so its result is known in the frame it
    /// starts.
    /// </summary>
    private Probe Ends(string name, bool success) => new(name, journal) { EndsInExecute = true, Succeeds = success };

    /// <summary>
    /// The last column shows where evaluation stopped: a sequence of true, false, true starts two
    /// children, because the false one settles the result and the third is not reached.
    /// </summary>
    public static TheoryData<string, bool[], Status, int> Composites => new()
    {
        // kind, child results, expected result, children started
        { "sequence", [true, true, true], Status.Success, 3 },
        { "sequence", [true, false, true], Status.Failure, 2 },
        { "sequence", [false, true], Status.Failure, 1 },
        { "selector", [false, false, true], Status.Success, 3 },
        { "selector", [false, true, false], Status.Success, 2 },
        { "selector", [false, false], Status.Failure, 2 },
    };

    [Theory]
    [MemberData(nameof(Composites))]
    public void Sequence_stops_at_the_first_failure_and_selector_at_the_first_success(string kind, bool[] results, Status expected, int started)
    {
        // The cast makes this an array of Node; without it the query would give an array of Probe.
        var children = results.Select((ok, i) => (Node)Ends("c" + i, ok)).ToArray();
        Node tree = kind == "sequence" ? Nodes.Sequence(children) : Nodes.Selector(children);
        Status? result = null;
        var owner = new GraphOwner("test", tree);
        // The children end inside Start, so a handler added after that call would miss the result.
        owner.Finished += (_, status) => result = status;

        owner.Start();

        Assert.Equal(expected, result);
        Assert.Equal(started, journal.Count(e => e.EndsWith(".start")));
        Assert.False(owner.IsRunning);
    }

    [Fact]
    public void Sequence_waits_for_a_running_child_and_goes_on_in_the_frame_it_ends()
    {
        // Two updates spread over two frames: the first happens in Start, the second in the Update
        // call below.
        var slow = new Probe("slow", journal) { UpdatesToRun = 2 };
        var next = new Probe("next", journal) { EndsInExecute = true };
        var owner = Run.Owner(Nodes.Sequence(slow, next));

        Assert.Equal(["slow.start", "slow.update"], journal);
        owner.Update(0.1f);

        // The slow task's stop comes before the next task's start, and both fall within one
        // Update, so no frame is lost between children.
        Assert.Equal(["slow.start", "slow.update", "slow.update", "slow.stop", "next.start", "next.stop"], journal);
        Assert.False(owner.IsRunning);
    }

    [Fact]
    public void A_task_ending_in_its_start_gets_no_update_and_its_stop_hook_runs()
    {
        var task = Ends("quick", true);
        Run.Owner(task);

        Assert.Equal(["quick.start", "quick.stop"], journal);
        Assert.Equal(Status.Success, task.Result);
    }

    [Fact]
    public void A_task_that_never_ends_runs_until_the_graph_stops_it()
    {
        // UpdatesToRun stays at -1, so the probe does not call EndAction.
        var task = new Probe("forever", journal);
        var owner = Run.Owner(task);
        Run.Frames(owner, 50);

        Assert.True(task.IsRunning);
        // One update in Start plus 50 from the frames gives 51.
        Assert.Equal(51, task.Updates);
        owner.Stop();

        Assert.False(task.IsRunning);
        Assert.True(task.StoppedFromOutside);
        Assert.Equal("forever.interrupted", journal[^1]);
    }

    [Theory]
    [InlineData(ParallelPolicy.FirstFailure, true, Status.Success)]
    [InlineData(ParallelPolicy.FirstFailure, false, Status.Failure)]
    [InlineData(ParallelPolicy.FirstSuccess, true, Status.Success)]
    [InlineData(ParallelPolicy.FirstResult, false, Status.Failure)]
    public void Parallel_decides_by_its_policy_and_stops_the_children_still_running(ParallelPolicy policy, bool quickSucceeds, Status expected)
    {
        var quick = new Probe("quick", journal) { UpdatesToRun = 1, Succeeds = quickSucceeds };
        // Under FirstFailure a quick success decides nothing, so the other child must end by
        // itself, after three updates, for the whole to succeed. In the remaining rows it is
        // endless, so it can only stop because the parallel node stops it.
        var other = new Probe("other", journal) { UpdatesToRun = policy == ParallelPolicy.FirstFailure && quickSucceeds ? 3 : -1 };
        Status? result = null;
        var owner = new GraphOwner("test", Nodes.Parallel(policy, quick, other));
        owner.Finished += (_, status) => result = status;

        owner.Start();
        // Five frames are more than the three updates the longest finite child needs.
        Run.Frames(owner, 5);

        Assert.Equal(expected, result);
        Assert.False(other.IsRunning);
        if (other.UpdatesToRun < 0) Assert.True(other.StoppedFromOutside);
    }

    [Fact]
    public void Parallel_with_first_success_fails_only_when_every_child_failed()
    {
        Status? result = null;
        // The first child fails inside Start and the second at its second update, one frame later,
        // so there is no result in between.
        var owner = new GraphOwner("test", Nodes.Parallel(ParallelPolicy.FirstSuccess, Ends("a", false), new Probe("b", journal) { UpdatesToRun = 2, Succeeds = false }));
        owner.Finished += (_, status) => result = status;
        owner.Start();
        Assert.Null(result);

        owner.Update(0.1f);

        Assert.Equal(Status.Failure, result);
    }

    [Fact]
    public void Repeat_runs_its_child_once_per_frame_the_given_number_of_times()
    {
        var task = Ends("again", true);
        Status? result = null;
        var owner = new GraphOwner("test", Nodes.Repeat(3, task));
        owner.Finished += (_, status) => result = status;
        owner.Start();
        Assert.True(owner.IsRunning);

        // Start makes the first run and these two frames the second and third, which completes the
        // count of 3.
        Run.Frames(owner, 2);

        Assert.Equal(3, task.Starts);
        Assert.False(owner.IsRunning);
        Assert.Equal(Status.Success, result);
    }

    [Fact]
    public void Repeat_until_success_retries_a_failing_child()
    {
        var tries = 0;
        Status? result = null;
        // The check answers false, false, true. Ten frames leave room for more tries, so a count
        // that stays at 3 shows the repeating stopped at the success.
        var owner = new GraphOwner("test", Nodes.RepeatUntil(Status.Success, Nodes.Check("third try", _ => ++tries == 3)));
        owner.Finished += (_, status) => result = status;
        owner.Start();
        Run.Frames(owner, 10);

        Assert.Equal(3, tries);
        Assert.Equal(Status.Success, result);
    }

    [Fact]
    public void Wait_succeeds_once_its_seconds_of_graph_time_have_passed()
    {
        var after = Ends("after", true);
        var owner = Run.Owner(Nodes.Sequence(Nodes.Wait(1f), after));

        // Three frames give 0.75 s, short of the 1 s wait; the fourth reaches exactly 1, as
        // quarters add up without rounding in a float.
        Run.Frames(owner, 3, 0.25f);
        Assert.Equal(0, after.Starts);
        owner.Update(0.25f);

        Assert.Equal(1, after.Starts);
    }

    [Fact]
    public void A_sub_graph_runs_on_the_owner_blackboard_and_gives_its_result()
    {
        var inner = Nodes.Sequence(Nodes.Do("mark", bb => bb.Set("marked", true)), Nodes.Check("marked?", bb => bb.Get<bool>("marked")));
        var board = new Blackboard();
        board.Add("marked", false);
        Status? result = null;
        var owner = new GraphOwner("test", Nodes.Selector(Nodes.SubGraph("inner", inner), Ends("fallback", true)), board);
        owner.Finished += (_, status) => result = status;

        owner.Start();

        Assert.Equal(Status.Success, result);
        Assert.True(board.Get<bool>("marked"));
        // The fallback would have written to the journal, so an empty one shows that the selector
        // took the sub-graph's success.
        Assert.Empty(journal);
    }

    [Fact]
    public void A_task_that_throws_is_logged_with_its_label_and_fails()
    {
        var entries = new List<(string Message, Velkas.Engine.Diagnostics.LogType Type)>();
        // The lock keeps the list consistent if messages arrive from several threads.
        void Listen(string message, string stack, Velkas.Engine.Diagnostics.LogType type) { lock (entries) entries.Add((message, type)); }
        Velkas.Engine.Diagnostics.Log.MessageReceived += Listen;
        try
        {
            // The exception counts as a failure of the first child, so the selector goes on to the
            // fallback.
            var tree = Nodes.Selector(Nodes.Do("<color=#AA33FF>Broken</color>", _ => throw new InvalidOperationException("boom")), Ends("fallback", true));
            Run.Owner(tree);
        }
        finally
        {
            // The event is static, so without this the handler would outlive the test and keep
            // receiving messages.
            Velkas.Engine.Diagnostics.Log.MessageReceived -= Listen;
        }

        lock (entries)
            Assert.Contains(entries, e => e.Type == Velkas.Engine.Diagnostics.LogType.Exception && e.Message.Contains("Broken") && e.Message.Contains("boom"));
        Assert.Equal(["fallback.start", "fallback.stop"], journal);
    }

    [Fact]
    public void A_node_or_task_cannot_take_two_places()
    {
        var task = Ends("once", true);
        var node = Nodes.Action(task);
        // This gives the node its one place; the sequence itself is not needed afterwards.
        Nodes.Sequence(node);

        Assert.Throws<InvalidOperationException>(() => Nodes.Selector(node));
        // The task is already held by the node made above, so wrapping it a second time must throw
        // too.
        Assert.Throws<InvalidOperationException>(() => Nodes.Action(task));
    }

    /// <summary>
    /// Tags are dropped wherever they stand while the text and spaces around them stay; a label
    /// without tags reads the same both ways.
    /// </summary>
    [Theory]
    [InlineData("<color=#119966>MoveTurnIndicator</color>", "MoveTurnIndicator")]
    [InlineData("Play <b>click</b> Sound", "Play click Sound")]
    [InlineData("Can LocalPlayer Bid?", "Can LocalPlayer Bid?")]
    public void Labels_may_carry_rich_text_and_read_plain(string label, string plain)
    {
        var task = new DelegateLabel(label);

        Assert.Equal(label, task.Label);
        Assert.Equal(plain, task.PlainLabel);
    }

    /// <summary>
    /// Overrides only the label, so the plain form under test comes from the base class.
    /// </summary>
    private sealed class DelegateLabel(string label) : ActionTask
    {
        public override string Label => label;
    }
}
