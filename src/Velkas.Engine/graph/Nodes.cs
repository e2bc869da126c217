namespace Velkas.Engine.Graph;

/// <summary>
/// Makes tree nodes. Tasks convert to nodes by themselves, so
/// <c>Nodes.Sequence(new CanPlayerBid(), new LocalPlayerPlaceBid(), Nodes.Wait(0.5f))</c> reads as the tree it is.
/// </summary>
public static class Nodes
{
    public static ActionNode Action(ActionTask task) => new(task);
    public static ConditionNode Condition(ConditionTask task) => new(task);

    /// <summary>An action written inline: runs <paramref name="work"/> when reached and succeeds.</summary>
    public static ActionNode Do(string label, Action<Blackboard> work) => new(new DelegateAction(label, work));

    /// <summary>A condition written inline.</summary>
    public static ConditionNode Check(string label, Func<Blackboard, bool> test) => new(new DelegateCondition(label, test));

    /// <summary>A condition true once after a matching event (see <see cref="CheckEvent"/>).</summary>
    public static ConditionNode Event(string eventName, StringComparison comparison = StringComparison.Ordinal,
        Func<GraphEvent, bool>? accept = null) => new(new CheckEvent(eventName, comparison, accept));

    public static Sequence Sequence(params Node[] children) => new("Sequence", children);
    public static Sequence Sequence(string name, params Node[] children) => new(name, children);
    public static Selector Selector(params Node[] children) => new("Selector", children);
    public static Selector Selector(string name, params Node[] children) => new(name, children);

    public static Parallel Parallel(ParallelPolicy policy, params Node[] children) => new("Parallel", policy, children);
    public static Parallel Parallel(string name, ParallelPolicy policy, params Node[] children) => new(name, policy, children);

    /// <summary>Runs <paramref name="child"/> <paramref name="times"/> times (at least once).</summary>
    public static Repeat Repeat(int times, Node child)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(times, 1);
        return new("Repeat", child, times, null);
    }

    public static Repeat RepeatForever(Node child) => new("Repeat forever", child, 0, null);

    /// <summary>Runs <paramref name="child"/> until one run ends with <paramref name="result"/>.</summary>
    public static Repeat RepeatUntil(Status result, Node child)
    {
        if (result == Status.Running) throw new ArgumentException("repeat until success or failure", nameof(result));
        return new("Repeat until " + result, child, 0, result);
    }

    public static Wait Wait(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        return new(seconds);
    }

    /// <summary>Runs a graph built on its own (a tree or a <see cref="StateMachine"/>) as one node.</summary>
    public static SubGraph SubGraph(string name, Node root) => new(name, root);
}
