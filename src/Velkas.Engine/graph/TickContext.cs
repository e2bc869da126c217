namespace Velkas.Engine.Graph;

/// <summary>What one step of a graph knows: the frame's delta and the run it belongs to.</summary>
internal sealed class TickContext
{
    private readonly int run;

    public TickContext(float deltaTime, GraphOwner? owner)
    {
        DeltaTime = deltaTime;
        Owner = owner;
        run = owner?.RunId ?? 0;
    }

    public float DeltaTime { get; }
    public GraphOwner? Owner { get; }

    /// <summary>The owner was stopped or restarted during this step: nothing more may be started.</summary>
    public bool Cancelled => Owner is not null && (!Owner.IsRunning || Owner.RunId != run);
}
