using Velkas.Engine.Diagnostics;

namespace Velkas.Engine.Graph;

/// <summary>
/// What action and condition tasks share: the blackboard and owner of the graph that runs them, a label for logs,
/// and the events sent to that graph while the task is running (actions) or active (conditions).
/// A task object belongs to one node and lives as long as its graph, so its fields keep their values between runs.
/// </summary>
public abstract class GraphTask
{
    private Blackboard? blackboard;

    /// <summary>The label shown in logs, plain or with rich-text tags; it carries no behaviour.</summary>
    public virtual string Label => GetType().Name;

    public string PlainLabel => TaskLabels.Plain(Label);

    /// <summary>The blackboard of the graph (or of the synchronous run) this task belongs to.</summary>
    public Blackboard Blackboard =>
        blackboard ?? throw new InvalidOperationException($"task {PlainLabel} has not joined a graph yet");

    /// <summary>Whether the task has joined a graph or a synchronous run, so that <see cref="Blackboard"/> is set.</summary>
    public bool Joined => blackboard is not null;

    /// <summary>The graph owner running this task; null in a synchronous run without one.</summary>
    public GraphOwner? Owner { get; private set; }

    /// <summary>Whether this task object has been placed in a node (a task belongs to one node only).</summary>
    internal bool Placed { get; set; }

    internal void Attach(Blackboard board, GraphOwner? owner)
    {
        blackboard = board;
        Owner = owner;
        BlackboardParam.ResolveFields(this, board);
    }

    /// <summary>An event sent to the graph; match its name as this task needs (<see cref="GraphEvent.Is"/>).</summary>
    protected virtual void OnGraphEvent(GraphEvent e) { }

    /// <summary>Sends an event to this task's graph owner, when there is one.</summary>
    protected void SendEvent(string name, object? value = null) => Owner?.SendEvent(name, value);

    internal void Receive(GraphEvent e)
    {
        try
        {
            OnGraphEvent(e);
        }
        catch (Exception ex)
        {
            Report(ex, "event " + e.Name);
        }
    }

    internal void Report(Exception e, string phase) =>
        Log.Write($"{Owner?.Name ?? "graph"}: task {Label} failed in {phase}: {e.GetType().Name}: {e.Message}",
            e.StackTrace ?? "", LogType.Exception);
}
