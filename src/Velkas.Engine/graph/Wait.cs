/*
 * Adds up the delta time of its own ticks; halting or rewinding clears only the waiting flag, and
 * the next tick then restarts the count.
 */
namespace Velkas.Engine.Graph;

/// <summary>Succeeds once the given seconds of graph time have passed since it started.</summary>
public sealed class Wait : Node
{
    private double elapsed;
    private bool waiting;

    internal Wait(float seconds) : base(FormattableString.Invariant($"Wait {seconds}s")) => Seconds = seconds;

    public float Seconds { get; }

    private protected override Status OnTick(TickContext context)
    {
        // The starting tick adds no time: with 1 second and deltas of 0.5 the third tick succeeds,
        // while 0 seconds succeeds on the first.
        if (!waiting)
        {
            waiting = true;
            elapsed = 0;
        }
        else
        {
            elapsed += context.DeltaTime;
        }
        return elapsed >= Seconds ? Status.Success : Status.Running;
    }

    private protected override void OnHalt() => waiting = false;
    private protected override void OnRewind() => waiting = false;
    internal override void Deliver(GraphEvent e) { }
    internal override IEnumerable<Node> Children => [];
}
