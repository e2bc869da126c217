namespace Velkas.Engine.Graph;

/// <summary>
/// Runs its child again and again, one run per frame at most: a given number of times, forever, or until the
/// child ends with a chosen result. Its result is that of the child's last run.
/// </summary>
public sealed class Repeat : Node
{
    private readonly Node child;
    private int runs;

    internal Repeat(string name, Node child, int times, Status? until) : base(name)
    {
        this.child = Adopt(this, child);
        Times = times;
        Until = until;
    }

    /// <summary>Runs to make; 0 repeats forever (or until <see cref="Until"/>).</summary>
    public int Times { get; }
    public Status? Until { get; }

    /// <summary>Runs of the child completed since the repeat started.</summary>
    public int Runs => runs;

    private protected override Status OnTick(TickContext context)
    {
        if (child.IsDone) child.Rewind();
        var status = child.Tick(context);
        if (context.Cancelled || status == Status.Running) return Status.Running;
        runs++;
        if (Until == status || (Times > 0 && runs >= Times)) return status;
        return Status.Running;
    }

    private protected override void OnHalt()
    {
        runs = 0;
        child.Halt();
    }

    private protected override void OnRewind()
    {
        runs = 0;
        child.Rewind();
    }

    internal override void Deliver(GraphEvent e)
    {
        if (child.IsLive) child.Deliver(e);
    }

    internal override bool VariableWritten(Variable variable, object? previous) =>
        child.IsLive && child.VariableWritten(variable, previous);

    internal override void ApplyPending(TickContext context)
    {
        if (child.IsLive && !child.IsDone) child.ApplyPending(context);
    }

    internal override IEnumerable<Node> Children => [child];
}
