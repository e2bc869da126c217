/*
 * Starts its task on the first tick, updates it on later ones, and keeps returning the result once
 * the task has ended, until a halt or rewind lets it start again.
 */
namespace Velkas.Engine.Graph;

/// <summary>Runs one action task; its result is the task's.</summary>
public sealed class ActionNode : Node
{
    /// <summary>
    /// Stays true after the task ends, so a finished task is not restarted by the next tick.
    /// </summary>
    private bool begun;

    public ActionNode(ActionTask task) : base("Action")
    {
        Place(task);
        Task = task;
    }

    public ActionTask Task { get; }
    public override string Label => Task.Label;

    private protected override Status OnTick(TickContext context)
    {
        if (!begun)
        {
            begun = true;
            return Task.Start(context);
        }
        return Task.IsRunning ? Task.Update(context) : Task.Result;
    }

    private protected override void OnHalt()
    {
        begun = false;
        // Does nothing if the task has already ended, so its result is kept.
        Task.Interrupt();
    }

    private protected override void OnRewind()
    {
        begun = false;
        Task.Interrupt();
    }

    internal override void Deliver(GraphEvent e)
    {
        if (Task.IsRunning) Task.Receive(e);
    }

    internal override IEnumerable<Node> Children => [];
    internal override IEnumerable<GraphTask> Tasks => [Task];
}
