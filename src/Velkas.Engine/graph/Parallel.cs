/*
 * Ticks the children in order within one frame and keeps the first decision the policy allows, so
 * children after the deciding one still get their tick before the unfinished ones are halted. A
 * cancelled context ends the step at once with Running.
 */
namespace Velkas.Engine.Graph;

/// <summary>
/// Runs all its children every frame until the policy decides; children still running then are stopped.
/// </summary>
public sealed class Parallel(string name, ParallelPolicy policy, IEnumerable<Node> nodes) : Composite(name, nodes)
{
    public ParallelPolicy Policy { get; } = policy;

    private protected override Status OnTick(TickContext context)
    {
        int successes = 0, failures = 0;
        Status? decided = null;
        foreach (var child in children)
        {
            var status = child.Tick(context);
            if (context.Cancelled) return Status.Running;
            if (status == Status.Success) successes++;
            if (status == Status.Failure) failures++;
            decided ??= Decide(status);
        }
        // Reached undecided with all children ended, FirstSuccess has seen only failures and
        // FirstFailure only successes. Without children 0 < 0 is false, so the node ends on its
        // first tick.
        decided ??= successes + failures < children.Count ? null
            : Policy == ParallelPolicy.FirstSuccess ? Status.Failure : Status.Success;
        if (decided is not { } result) return Status.Running;
        foreach (var child in children)
            if (!child.IsDone) child.Halt();
        return result;
    }

    private Status? Decide(Status status) => (Policy, status) switch
    {
        (ParallelPolicy.FirstFailure, Status.Failure) => Status.Failure,
        (ParallelPolicy.FirstSuccess, Status.Success) => Status.Success,
        (ParallelPolicy.FirstResult, not Status.Running) => status,
        _ => null,
    };
}
