namespace Velkas.Engine.Graph;

/// <summary>
/// A condition that is true once after a matching event reached it while it was active. The event that made it
/// true stays in <see cref="Received"/>.
/// </summary>
public sealed class CheckEvent : ConditionTask
{
    private readonly string eventName;
    private readonly StringComparison comparison;
    private readonly Func<GraphEvent, bool>? accept;

    public CheckEvent(string eventName, StringComparison comparison = StringComparison.Ordinal, Func<GraphEvent, bool>? accept = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        this.eventName = eventName;
        this.comparison = comparison;
        this.accept = accept;
    }

    public GraphEvent? Received { get; private set; }

    public override string Label => $"[{eventName}]";

    protected override bool OnCheck() => false;

    protected override void OnGraphEvent(GraphEvent e)
    {
        if (!e.Is(eventName, comparison) || (accept is not null && !accept(e))) return;
        Received = e;
        ReportOnce(true);
    }
}
