/*
 * Keeps a node's children in order and passes halts, rewinds, events and variable writes down to
 * them, while subclasses decide in OnTick which child runs.
 */
namespace Velkas.Engine.Graph;

/// <summary>A node with ordered children; events and variable writes reach its live children.</summary>
public abstract class Composite : Node
{
    private protected readonly List<Node> children = [];

    private protected Composite(string name, IEnumerable<Node> nodes) : base(name)
    {
        foreach (var node in nodes)
            children.Add(Adopt(this, node));
    }

    public IReadOnlyList<Node> ChildNodes => children;

    private protected override void OnHalt()
    {
        foreach (var child in children) child.Halt();
    }

    private protected override void OnRewind()
    {
        foreach (var child in children) child.Rewind();
    }

    internal override void Deliver(GraphEvent e)
    {
        // A child that has ended but is still live gets events too, so its condition can store a
        // report for the check after a rewind.
        foreach (var child in children)
            if (child.IsLive) child.Deliver(e);
    }

    internal override bool VariableWritten(Variable variable, object? previous)
    {
        var waiting = false;
        // The |= operator does not short-circuit, so later live children hear the write even after
        // one has answered true.
        foreach (var child in children)
            if (child.IsLive) waiting |= child.VariableWritten(variable, previous);
        return waiting;
    }

    internal override void ApplyPending(TickContext context)
    {
        foreach (var child in children)
        {
            // Checked before each child, since an earlier child's transition may have cancelled
            // the step.
            if (context.Cancelled) return;
            if (child.IsLive && !child.IsDone) child.ApplyPending(context);
        }
    }

    internal override IEnumerable<Node> Children => children;
}
