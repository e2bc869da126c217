namespace Velkas.Engine.Graph;

/// <summary>
/// Runs a graph built on its own (a tree or a state machine) as one node, on the owner's blackboard;
/// its result is the inner graph's.
/// </summary>
public sealed class SubGraph : Node
{
    internal SubGraph(string name, Node root) : base(name) => Root = Adopt(this, root);

    public Node Root { get; }

    private protected override Status OnTick(TickContext context) => Root.Tick(context);
    private protected override void OnHalt() => Root.Halt();
    private protected override void OnRewind() => Root.Rewind();

    internal override void Deliver(GraphEvent e)
    {
        if (Root.IsLive) Root.Deliver(e);
    }

    internal override bool VariableWritten(Variable variable, object? previous) =>
        Root.IsLive && Root.VariableWritten(variable, previous);

    internal override void ApplyPending(TickContext context)
    {
        if (Root.IsLive && !Root.IsDone) Root.ApplyPending(context);
    }

    internal override IEnumerable<Node> Children => [Root];
}
