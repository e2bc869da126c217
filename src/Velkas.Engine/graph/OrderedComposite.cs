namespace Velkas.Engine.Graph;

/// <summary>Runs its children one after another until one ends with <paramref name="stopsOn"/>, which it then
/// answers; when every child has ended otherwise it answers the opposite. Sequence and selector are its two forms.</summary>
public abstract class OrderedComposite(string name, IEnumerable<Node> nodes, Status stopsOn) : Composite(name, nodes)
{
    private int current;

    private protected override Status OnTick(TickContext context)
    {
        while (current < children.Count)
        {
            var status = children[current].Tick(context);
            if (context.Cancelled || status == Status.Running) return Status.Running;
            if (status == stopsOn) return stopsOn;
            current++;
        }
        return stopsOn == Status.Success ? Status.Failure : Status.Success;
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
