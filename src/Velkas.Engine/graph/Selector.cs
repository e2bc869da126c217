namespace Velkas.Engine.Graph;

/// <summary>Tries its children in order: succeeds with the first that succeeds, fails when all have failed.</summary>
public sealed class Selector(string name, IEnumerable<Node> nodes) : Composite(name, nodes)
{
    private int current;

    private protected override Status OnTick(TickContext context)
    {
        while (current < children.Count)
        {
            var status = children[current].Tick(context);
            if (context.Cancelled || status == Status.Running) return Status.Running;
            if (status == Status.Success) return Status.Success;
            current++;
        }
        return Status.Failure;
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
