/*
 * Checks single tasks and conditions run directly on a blackboard, without an owner, and shows
 * that task fields keep their values between runs. RunNow starts a task, gives it at most one
 * update here and returns its status; a task that has not ended by then is stopped. CheckNow does
 * the same for a condition and returns its answer. The last two tests use an owner, where the same
 * task object is run again and again.
 */
using Velkas.Engine.Graph;

namespace Velkas.Engine.Tests.Graph;

public class TaskRunTests
{
    private readonly List<string> journal = [];

    [Fact]
    public void A_task_runs_synchronously_on_a_given_blackboard()
    {
        var board = new Blackboard();
        board.Add("bidData", 0);
        board.Add("bidOwner", 2);
        var bid = new ApplyBid();

        var result = bid.RunNow(board);

        Assert.Equal(Status.Success, result);
        // bidOwner is 2 and the task multiplies it by 10.
        Assert.Equal(20, board.Get<int>("bidData"));
        Assert.False(bid.IsRunning);
    }

    [Fact]
    public void A_synchronous_run_reports_failure_and_lets_exceptions_reach_the_caller()
    {
        var board = new Blackboard();
        var failing = new Probe("refused", journal) { EndsInExecute = true, Succeeds = false };

        Assert.Equal(Status.Failure, failing.RunNow(board));
        var thrower = new Throws();
        // The exception is not turned into a Failure status; the caller has to handle it. The task
        // is still closed properly: OnStop runs and IsRunning is false afterwards.
        Assert.Throws<InvalidOperationException>(() => thrower.RunNow(board));
        Assert.False(thrower.IsRunning);
        Assert.True(thrower.Stopped);
    }

    [Fact]
    public void A_synchronous_run_of_a_task_that_does_not_end_stops_it_and_says_running()
    {
        var endless = new Probe("endless", journal);

        Assert.Equal(Status.Running, endless.RunNow(new Blackboard()));

        Assert.False(endless.IsRunning);
        // The journal ends with interrupted and not stop, since the task was cut off after one
        // update and did not end by itself.
        Assert.Equal(["endless.start", "endless.update", "endless.interrupted"], journal);
    }

    [Fact]
    public void A_condition_is_checked_synchronously()
    {
        var board = new Blackboard();
        board.Add("autoroll", true);
        var check = new AutorollOn();

        Assert.True(check.CheckNow(board));
        board.Set("autoroll", false);
        // The second call reads the variable afresh, so no answer is carried over from the first.
        Assert.False(check.CheckNow(board));
        Assert.False(check.IsActive);
    }

    [Fact]
    public void Task_fields_outlive_a_run_in_a_repeating_tree()
    {
        var counter = new CountsDecisions();
        var owner = new GraphOwner("match", counter) { Repeat = true };
        owner.Start();

        Run.Frames(owner, 4);

        // The start runs the task once and each of the four frames once more, all on the same
        // object.
        Assert.Equal(5, counter.decisions_made);
    }

    [Fact]
    public void Task_fields_outlive_leaving_and_entering_a_state_and_a_restart()
    {
        var counter = new CountsDecisions();
        var machine = new StateMachineBuilder("match")
            .State("Drain", counter)
            .State("Wait", new Probe("wait", journal))
            .OnSuccess("Drain", "Wait")
            .OnEvent("Wait", "PlayerDecision", "Drain")
            .Build();
        var owner = Run.Owner(machine);

        owner.SendEvent("PlayerDecision");
        owner.SendEvent("PlayerDecision");
        // Restart goes back to the first state, Drain, for the fourth run: one at the start, one
        // for each of the two events, and this one. The field is not reset in between.
        owner.Restart();

        Assert.Equal(4, counter.decisions_made);
    }

    private sealed class ApplyBid : ActionTask
    {
        protected override void OnExecute()
        {
            Blackboard.Set("bidData", Blackboard.Get<int>("bidOwner") * 10);
            EndAction(true);
        }
    }

    private sealed class Throws : ActionTask
    {
        public bool Stopped;
        protected override void OnExecute() => throw new InvalidOperationException("bid task broke");
        protected override void OnStop() => Stopped = true;
    }

    private sealed class AutorollOn : ConditionTask
    {
        protected override bool OnCheck() => Blackboard.Get<bool>("autoroll");
    }

    private sealed class CountsDecisions : ActionTask
    {
        /// <summary>
        /// Nothing in the task resets this field when a run begins. A task that needs a clean value
        /// per run has to set it in OnExecute.
        /// </summary>
        public ushort decisions_made;

        protected override void OnExecute()
        {
            decisions_made++;
            EndAction(true);
        }
    }
}
