/*
 * Wraps a condition as a leaf that ends in the same tick that reaches it and never answers
 * Running.
 */
namespace Velkas.Engine.Graph;

/// <summary>Checks one condition task: success when it holds, failure otherwise.</summary>
public sealed class ConditionNode : Node
{
    public ConditionNode(ConditionTask condition) : base("Condition")
    {
        Place(condition);
        Condition = condition;
    }

    public ConditionTask Condition { get; }
    public override string Label => Condition.Label;

    private protected override Status OnTick(TickContext context)
    {
        // Activation outlasts the result, so an event arriving after a failed check can answer the
        // next one.
        Condition.Activate();
        return Condition.Evaluate() ? Status.Success : Status.Failure;
    }

    private protected override void OnHalt() => Condition.Deactivate();
    /// <summary>
    /// Left empty so the condition stays active and keeps a pending report, which Deactivate would
    /// clear.
    /// </summary>
    private protected override void OnRewind() { }

    internal override void Deliver(GraphEvent e) => Condition.Deliver(e);

    internal override IEnumerable<Node> Children => [];
    internal override IEnumerable<GraphTask> Tasks => [Condition];
}
