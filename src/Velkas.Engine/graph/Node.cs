namespace Velkas.Engine.Graph;

/// <summary>
/// A node of a graph: a task, a composite, a wait, a sub-graph or a state machine. Nodes are made with
/// <see cref="Nodes"/> and <see cref="StateMachineBuilder"/>; each node has one place in one graph.
/// </summary>
public abstract class Node
{
    private bool started;
    private Status status = Status.Running;

    private protected Node(string name) => Name = name;

    public string Name { get; }

    /// <summary>The name shown in logs; task nodes show their task's label.</summary>
    public virtual string Label => Name;

    public Node? Parent { get; private set; }

    /// <summary>Running while the node runs or has not run; its result once it has ended.</summary>
    public Status Status => status;

    /// <summary>Whether the node has ended since it last started.</summary>
    public bool IsDone => started && status != Status.Running;

    /// <summary>Ticked since the branch last stopped: its conditions are active and it may hold running tasks.</summary>
    internal bool IsLive { get; private set; }

    internal bool IsOwned { get; set; }

    public static implicit operator Node(ActionTask task) => new ActionNode(task);
    public static implicit operator Node(ConditionTask task) => new ConditionNode(task);

    internal Status Tick(TickContext context)
    {
        if (IsDone) return status;
        started = true;
        IsLive = true;
        status = OnTick(context);
        return status;
    }

    /// <summary>Stops the branch: running tasks are stopped, conditions become inactive.</summary>
    internal void Halt()
    {
        if (!IsLive) return;
        IsLive = false;
        started = false;
        status = Status.Running;
        OnHalt();
    }

    /// <summary>Makes an ended branch ready to run again; its conditions stay active.</summary>
    internal void Rewind()
    {
        started = false;
        status = Status.Running;
        OnRewind();
    }

    /// <summary>Ends the node outside a tick (a state machine reaching a final state through a pending transition).</summary>
    private protected void EndOutsideTick(Status result)
    {
        started = true;
        status = result;
    }

    private protected abstract Status OnTick(TickContext context);
    private protected abstract void OnHalt();
    private protected abstract void OnRewind();

    internal abstract void Deliver(GraphEvent e);

    /// <summary>Tells the live state machines of a write; true when one of them now has a transition waiting.</summary>
    internal virtual bool VariableWritten(Variable variable, object? previous) => false;

    /// <summary>Takes the transitions waiting in the live state machines (events, variable writes).</summary>
    internal virtual void ApplyPending(TickContext context) { }

    internal abstract IEnumerable<Node> Children { get; }
    internal virtual IEnumerable<GraphTask> Tasks => [];

    private protected static T Adopt<T>(Node parent, T child) where T : Node
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.Parent is not null || child.IsOwned)
            throw new InvalidOperationException($"node {child.Label} already has a place in a graph");
        child.Parent = parent;
        return child;
    }

    private protected static void Place(GraphTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.Placed)
            throw new InvalidOperationException($"task {task.PlainLabel} already belongs to a node");
        task.Placed = true;
    }

    public override string ToString() => Label;
}
