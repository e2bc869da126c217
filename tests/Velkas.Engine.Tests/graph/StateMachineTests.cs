/*
 * Checks state machines put together with a builder: named states that hold a task, a tree or
 * another machine, and transitions fired by events, variable writes, conditions or a state's
 * result. Building validates the names, and an owner then runs the machine against a blackboard.
 * Events and variable writes from outside switch a running machine inside the call that makes
 * them; conditions are polled once per frame. Leaving a state interrupts its unfinished task
 * before the next state starts, and the shared journal records that order.
 */
using Velkas.Engine.Graph;

namespace Velkas.Engine.Tests.Graph;

public class StateMachineTests
{
    /// <summary>
    /// The members count from 0, so the plain 1 written to MatchState below means
    /// RollDiceAnimation.
    /// </summary>
    private enum MatchStates { MoveCameraToDropPosition, RollDiceAnimation, SortDicePositions }

    private readonly List<string> journal = [];

    [Fact]
    public void An_event_moves_the_machine_to_the_next_state_and_stops_the_old_state_task()
    {
        var waiting = new Probe("waiting", journal);
        var drain = new Probe("drain", journal) { EndsInExecute = true };
        var machine = new StateMachineBuilder("match")
            .State("Waiting", waiting)
            .State("Drain", drain)
            .OnEvent("Waiting", "PlayerDecision", "Drain")
            .OnSuccess("Drain", "Waiting")
            .Build();
        var owner = Run.Owner(machine);
        Run.Frames(owner, 2);

        // Event names are compared with case by default, so this spelling does not match and the
        // machine stays in Waiting.
        owner.SendEvent("playerdecision");
        Assert.Equal("Waiting", machine.CurrentStateName);
        owner.SendEvent("PlayerDecision");

        // SkipWhile drops the entries of the waiting state, and Take(2) ignores whatever follows
        // once Drain has ended.
        Assert.Equal(["drain.start", "drain.stop"], journal.SkipWhile(e => e != "drain.start").Take(2));
        Assert.Contains("waiting.interrupted", journal);
        Assert.True(journal.IndexOf("waiting.interrupted") < journal.IndexOf("drain.start"));
        owner.Update(0.1f);
        Assert.Equal("Waiting", machine.CurrentStateName);
        // The first start was on entry. The second comes from Drain, which ends with success and
        // sends the machine back to Waiting.
        Assert.Equal(2, waiting.Starts);
    }

    [Fact]
    public void An_outside_variable_change_stops_the_state_and_enters_the_new_one_in_the_same_frame()
    {
        var board = new Blackboard();
        board.Add("MatchState", (int)MatchStates.MoveCameraToDropPosition);
        var camera = new Probe("camera", journal);
        var roll = new Probe("roll", journal);
        var machine = new StateMachineBuilder("match")
            .State("MoveCamera", camera)
            .State("RollDice", roll)
            .WhenVariable(StateMachineBuilder.AnyState, "MatchState", MatchStates.RollDiceAnimation, "RollDice")
            .WhenVariable(StateMachineBuilder.AnyState, "MatchState", MatchStates.MoveCameraToDropPosition, "MoveCamera")
            .Build();
        var owner = Run.Owner(machine, board);
        owner.Update(0.1f);
        // Drops the entries of the start and the first frame, so the journal holds just what the
        // write causes.
        journal.Clear();

        board.Set("MatchState", 1);

        // All three steps happen inside Set: the old task is stopped, then the new one starts and
        // gets its first update without waiting for a frame.
        Assert.Equal(["camera.interrupted", "roll.start", "roll.update"], journal);
        Assert.True(camera.StoppedFromOutside);
        Assert.Equal("RollDice", machine.CurrentStateName);
    }

    [Fact]
    public void A_variable_written_by_a_task_during_the_frame_switches_before_the_frame_ends()
    {
        var board = new Blackboard();
        board.Add("MatchState", 0);
        var machine = new StateMachineBuilder("match")
            .State("Bidding", Nodes.Do("own reroll", bb => bb.Set("MatchState", 1)))
            .State("RollDice", new Probe("roll", journal))
            .WhenVariable("Bidding", "MatchState", 1, "RollDice")
            .Build();

        Run.Owner(machine, board);

        Assert.Equal("RollDice", machine.CurrentStateName);
        Assert.Equal(["roll.start", "roll.update"], journal);
    }

    [Fact]
    public void Writing_the_same_value_again_switches_only_when_the_transition_asks_for_every_write()
    {
        var board = new Blackboard();
        board.Add("GameState", 1);
        var cycle = new Probe("cycle", journal);
        var restartingCycle = new Probe("restarting", journal);
        var plain = new StateMachineBuilder("plain").State("MatchCicle", cycle)
            .WhenVariable(StateMachineBuilder.AnyState, "GameState", 1, "MatchCicle").Build();
        var everyWrite = new StateMachineBuilder("every").State("MatchCicle", restartingCycle)
            .WhenVariable(StateMachineBuilder.AnyState, "GameState", 1, "MatchCicle", evenIfUnchanged: true).Build();
        // Both machines run side by side on one board, so a single write tests both kinds of
        // transition.
        Run.Owner(Nodes.Parallel(ParallelPolicy.FirstFailure, plain, everyWrite), board);

        // GameState is already 1. The plain transition ignores the unchanged value, while the
        // other leaves and enters its own state again, which interrupts the first run and gives a
        // second start.
        board.Set("GameState", 1);

        Assert.Equal(1, cycle.Starts);
        Assert.Equal(2, restartingCycle.Starts);
        Assert.True(restartingCycle.StoppedFromOutside);
    }

    [Fact]
    public void Conditions_are_checked_every_frame_while_their_state_is_current()
    {
        var ready = new Switch();
        var machine = new StateMachineBuilder("menu")
            .State("Title", new Probe("title", journal))
            .State("Online", new Probe("online", journal))
            .When("Title", ready, "Online")
            .Build();
        var owner = Run.Owner(machine);
        Run.Frames(owner, 3);
        // One check during the start plus one for each of the three frames.
        Assert.Equal(4, ready.Checks);
        Assert.True(ready.IsActive);

        ready.Value = true;
        owner.Update(0.1f);

        Assert.Equal("Online", machine.CurrentStateName);
        Assert.False(ready.IsActive);
        owner.Update(0.1f);
        // The fifth check was the one that returned true. Title is no longer current after it, so
        // this last frame does not ask the condition again.
        Assert.Equal(5, ready.Checks);
    }

    [Fact]
    public void A_finished_state_follows_the_transition_of_its_result_in_the_same_frame()
    {
        var machine = new StateMachineBuilder("join")
            .State("Join", new Probe("join", journal) { EndsInExecute = true, Succeeds = false })
            .State("Joined", new Probe("joined", journal))
            .State("Refused", new Probe("refused", journal))
            .OnSuccess("Join", "Joined")
            .OnFailure("Join", "Refused")
            .Build();

        Run.Owner(machine);

        Assert.Equal("Refused", machine.CurrentStateName);
        // The task ended by itself, so the journal shows join.stop and not join.interrupted.
        Assert.Equal(["join.start", "join.stop", "refused.start", "refused.update"], journal);
    }

    [Fact]
    public void A_machine_in_a_sub_graph_ends_with_its_final_state()
    {
        var machine = new StateMachineBuilder("round")
            .State("Reveal", new Probe("reveal", journal) { UpdatesToRun = 2 })
            .Final("Done", Status.Success)
            .OnFinish("Reveal", "Done")
            .Build();
        var after = new Probe("after", journal) { EndsInExecute = true };
        var owner = Run.Owner(Nodes.Sequence(Nodes.SubGraph("round", machine), after));
        Assert.Equal(0, after.Starts);

        owner.Update(0.1f);

        Assert.Equal(1, after.Starts);
        // A single Update does the whole chain: Reveal finishes, the final state ends the sub
        // graph with success, the sequence runs its last probe, and the owner stops as the tree is
        // done.
        Assert.False(owner.IsRunning);
    }

    [Fact]
    public void A_tree_in_a_state_is_stopped_as_a_whole_when_the_state_is_left()
    {
        var first = new Probe("first", journal) { EndsInExecute = true };
        var second = new Probe("second", journal);
        var machine = new StateMachineBuilder("menu")
            .State("Section", Nodes.Sequence(first, Nodes.Wait(0.5f), second))
            .State("Other")
            .OnEvent(StateMachineBuilder.AnyState, "Application", "Other", accept: e => e.ValueIs("backButton"))
            .Build();
        var owner = Run.Owner(machine);
        // Three frames of 0.25 give 0.75 seconds, enough to get past the wait of 0.5 and start the
        // second probe.
        Run.Frames(owner, 3, 0.25f);
        Assert.True(second.IsRunning);

        owner.SendEvent("Application", "backButton");

        Assert.Equal("Other", machine.CurrentStateName);
        // The interruption passes from the state through the sequence down to the child that is
        // running at that moment.
        Assert.True(second.StoppedFromOutside);
    }

    [Fact]
    public void Nested_machines_follow_their_own_variables()
    {
        var board = new Blackboard();
        board.Add("GameState", 0);
        board.Add("MatchState", 0);
        var inner = new StateMachineBuilder("MatchCicle")
            .State("MoveCamera", new Probe("camera", journal))
            .State("RollDice", new Probe("roll", journal))
            .WhenVariable(StateMachineBuilder.AnyState, "MatchState", 1, "RollDice")
            .Build();
        var outer = new StateMachineBuilder("Game")
            .State("StartNewGame", new Probe("setup", journal))
            .State("MatchCicle", inner)
            .WhenVariable(StateMachineBuilder.AnyState, "GameState", 1, "MatchCicle")
            .Build();
        Run.Owner(outer, board);

        // The inner machine is not running yet, so this write moves nothing.
        board.Set("MatchState", 1);
        Assert.Equal("StartNewGame", outer.CurrentStateName);
        board.Set("GameState", 1);
        // MatchState is already 1 when the inner machine starts, yet it begins in its first state:
        // the value found on entry does not fire the transition.
        Assert.Equal("MoveCamera", inner.CurrentStateName);
        // Writing 1 over 1 would count as unchanged, so the value goes to 0 first to make the next
        // write a real change.
        board.Set("MatchState", 0);
        board.Set("MatchState", 1);

        Assert.Equal("RollDice", inner.CurrentStateName);
        Assert.Equal(["setup.start", "setup.update", "setup.interrupted", "camera.start", "camera.update", "camera.interrupted", "roll.start", "roll.update"], journal);
    }

    [Fact]
    public void A_machine_that_never_settles_hands_the_rest_to_the_next_frame()
    {
        var hops = 0;
        var machine = new StateMachineBuilder("loop")
            .State("A", Nodes.Do("a", _ => hops++))
            .State("B", Nodes.Do("b", _ => hops++))
            .OnFinish("A", "B")
            .OnFinish("B", "A")
            .Build();
        var owner = Run.Owner(machine);
        var firstFrame = hops;

        owner.Update(0.1f);

        // The first state runs once, and each transition taken in the step runs one more, hence
        // the limit plus one. Without such a limit these two states would switch forever inside
        // Start.
        Assert.InRange(firstFrame, 2, StateMachine.MaxTransitionsPerStep + 1);
        Assert.True(hops > firstFrame);
        Assert.True(owner.IsRunning);
    }

    [Fact]
    public void Unknown_or_duplicate_state_names_are_refused_when_building()
    {
        Assert.Throws<ArgumentException>(() => new StateMachineBuilder("m").State("A").OnFinish("A", "B").Build());
        // A duplicate name is refused by State itself, so no Build is needed here. The unknown
        // target above is refused by the time Build returns.
        Assert.Throws<ArgumentException>(() => new StateMachineBuilder("m").State("A").State("A"));
        Assert.Throws<InvalidOperationException>(() => new StateMachineBuilder("m").Build());
        // A final state ends the machine, so a transition that leaves it is refused.
        Assert.Throws<ArgumentException>(() => new StateMachineBuilder("m").State("A").Final("End").OnFinish("End", "A").Build());
    }
}
