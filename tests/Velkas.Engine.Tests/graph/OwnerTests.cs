/*
 * Checks the life cycle of a graph owner: start, pause, resume, stop, restart and repeat. Starting
 * already runs a first step, so the counts below include one run or update before any frame is
 * played. The owner drives its tree or state machine, while the blackboard lives outside it and
 * keeps its values across a stop. Probes count starts and updates to show which calls reached
 * them.
 */
using Velkas.Engine.Graph;

namespace Velkas.Engine.Tests.Graph;

public class OwnerTests
{
    private readonly List<string> journal = [];

    [Fact]
    public void A_paused_owner_runs_nothing_and_drops_events_until_resumed()
    {
        var task = new Probe("task", journal);
        var owner = Run.Owner(task);
        owner.Pause();

        Run.Frames(owner, 3);
        owner.SendEvent("PlayerDecision");
        // The one update comes from the start; the three paused frames add none.
        Assert.Equal(1, task.Updates);
        Assert.Empty(task.Events);
        Assert.True(task.IsRunning);
        owner.Resume();
        owner.Update(0.5f);

        Assert.Equal(2, task.Updates);
        // Exactly 0.5 is the length of the frame after the resume, so the time of the paused
        // frames is not caught up.
        Assert.Equal(0.5f, task.ElapsedTime);
        Assert.Equal(0.5f, owner.ElapsedTime);
    }

    [Fact]
    public void A_variable_transition_waits_for_the_resume_of_a_paused_owner()
    {
        var board = new Blackboard();
        board.Add("GameState", 0);
        var over = new Probe("over", journal);
        var machine = new StateMachineBuilder("match")
            .State("Playing", new Probe("playing", journal))
            .State("GameOver", over)
            .WhenVariable(StateMachineBuilder.AnyState, "GameState", 3, "GameOver")
            .Build();
        var owner = Run.Owner(machine, board);
        owner.Pause();

        board.Set("GameState", 3);
        Assert.Equal("Playing", machine.CurrentStateName);
        // The write made during the pause is not lost: Resume itself takes the transition, with no
        // Update needed.
        owner.Resume();

        Assert.Equal("GameOver", machine.CurrentStateName);
        Assert.Equal(1, over.Starts);
    }

    [Fact]
    public void Stop_runs_the_stop_hooks_and_restart_begins_again_with_the_same_blackboard()
    {
        var board = new Blackboard();
        board.Add("MainMenuSection", 0);
        var title = new Probe("title", journal) { EndsInExecute = true };
        var section = new Probe("section", journal);
        var owner = Run.Owner(Nodes.Sequence(title, Nodes.Do("remember", bb => bb.Set("MainMenuSection", 4)), section), board);
        Assert.True(section.IsRunning);

        owner.Stop();
        Assert.False(owner.IsRunning);
        Assert.True(section.StoppedFromOutside);
        Run.Frames(owner, 2);
        Assert.Equal(1, section.Updates);
        // The host changes the value to 2 while the graph is stopped. Reading 4 at the end proves
        // that Restart ran the sequence from its beginning, including the step that writes 4, on
        // the same board.
        board.Set("MainMenuSection", 2);
        owner.Restart();

        Assert.True(owner.IsRunning);
        Assert.Equal(2, title.Starts);
        Assert.Equal(2, section.Starts);
        Assert.Equal(4, board.Get<int>("MainMenuSection"));
    }

    [Fact]
    public void An_owner_stopped_by_its_own_task_starts_nothing_more_in_that_frame()
    {
        var after = new Probe("after", journal);
        GraphOwner? owner = null;
        var tree = Nodes.Sequence(Nodes.Do("leave table", _ => owner!.Stop()), after);
        // The lambda above captures the variable, not its value at that moment, so assigning owner
        // here is early enough as long as it happens before Start.
        owner = new GraphOwner("match", tree);

        owner.Start();

        Assert.False(owner.IsRunning);
        Assert.Equal(0, after.Starts);
    }

    [Fact]
    public void A_tree_that_ends_stops_its_owner_unless_it_repeats()
    {
        var once = new Probe("once", journal) { EndsInExecute = true };
        var owner = Run.Owner(once);
        Run.Frames(owner, 3);
        Assert.False(owner.IsRunning);
        Assert.Equal(1, once.Starts);

        owner.Repeat = true;
        owner.Start();
        Run.Frames(owner, 3);

        Assert.True(owner.IsRunning);
        // One run came from the first, non-repeating start. The second start adds one and its
        // three frames add three more: 1 + 1 + 3 = 5.
        Assert.Equal(5, once.Starts);
    }

    [Fact]
    public void Tasks_reach_their_owner_and_its_host()
    {
        var host = new object();
        var task = new FindsHost();
        // Host has to be set before Start, because the task reads it in OnExecute, which runs
        // during Start.
        var owner = new GraphOwner("menu", task) { Host = host };

        owner.Start();

        Assert.Same(owner, task.Owner);
        Assert.Same(host, task.FoundHost);
    }

    private sealed class FindsHost : ActionTask
    {
        public object? FoundHost;
        protected override void OnExecute() => FoundHost = Owner?.Host;
    }
}
