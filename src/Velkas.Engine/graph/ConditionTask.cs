namespace Velkas.Engine.Graph;

/// <summary>
/// A task that answers a test each time the graph asks (<see cref="OnCheck"/>). It is active while its state is
/// current (transition conditions) or, in a tree, from its first check until its branch is stopped; while active it
/// receives the graph's events and may answer the next check from one of them (<see cref="ReportOnce"/>).
/// An exception thrown by the test is logged and counts as false.
/// </summary>
public abstract class ConditionTask : GraphTask
{
    private bool? report;

    public bool IsActive { get; private set; }

    /// <summary>Whether the next check will be answered by <see cref="ReportOnce"/> instead of the test.</summary>
    public bool HasPendingReport => report.HasValue;

    protected abstract bool OnCheck();

    /// <summary>Makes the next check answer <paramref name="value"/> once, without running the test.</summary>
    protected void ReportOnce(bool value) => report = value;

    /// <summary>Checks the condition once outside any graph, on <paramref name="blackboard"/>. Exceptions reach the caller.</summary>
    public bool CheckNow(Blackboard blackboard, GraphOwner? owner = null)
    {
        ArgumentNullException.ThrowIfNull(blackboard);
        Attach(blackboard, owner);
        var wasActive = IsActive;
        IsActive = true;
        try
        {
            return Evaluate(catchErrors: false);
        }
        finally
        {
            if (!wasActive) Deactivate();
        }
    }

    internal void Activate() => IsActive = true;

    internal void Deactivate()
    {
        IsActive = false;
        report = null;
    }

    internal bool Evaluate(bool catchErrors = true)
    {
        if (report is { } once)
        {
            report = null;
            return once;
        }
        if (!catchErrors) return OnCheck();
        try
        {
            return OnCheck();
        }
        catch (Exception e)
        {
            Report(e, "check");
            return false;
        }
    }

    internal void Deliver(GraphEvent e)
    {
        if (IsActive) Receive(e);
    }
}
