namespace Velkas.Engine.Graph;

/// <summary>Runs its children in order: fails with the first that fails, succeeds when all have succeeded.</summary>
public sealed class Sequence(string name, IEnumerable<Node> nodes) : Composite(name, nodes)
{
    private int current;

    private protected override Status OnTick(TickContext context)
    {
        while (current < children.Count)
        {
            var status = children[current].Tick(context);
            if (context.Cancelled || status == Status.Running) return Status.Running;
            if (status == Status.Failure) return Status.Failure;
            current++;
        }
        return Status.Success;
    }

    private protected override void OnHalt()
    {
        current = 0;
        base.OnHalt();
    }

    private protected override void OnRewind()
    {
        current = 0;
        base.OnRewind();
    }
}
