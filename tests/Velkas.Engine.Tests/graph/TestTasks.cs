using Velkas.Engine.Graph;

namespace Velkas.Engine.Tests.Graph;

/// <summary>An action that writes its lifecycle into a shared journal and ends as told.</summary>
internal sealed class Probe(string name, List<string> journal) : ActionTask
{
    /// <summary>Updates before the task ends itself (0: ends in the frame it starts); -1 never ends.</summary>
    public int UpdatesToRun { get; init; } = -1;
    public bool Succeeds { get; init; } = true;
    public bool EndsInExecute { get; init; }

    public int Starts;
    public int Updates;
    public bool StoppedFromOutside;
    public List<GraphEvent> Events { get; } = [];

    public override string Label => name;

    protected override void OnExecute()
    {
        Starts++;
        journal.Add(name + ".start");
        if (EndsInExecute) EndAction(Succeeds);
    }

    protected override void OnUpdate()
    {
        Updates++;
        journal.Add(name + ".update");
        if (UpdatesToRun >= 0 && Updates >= UpdatesToRun) EndAction(Succeeds);
    }

    protected override void OnStop()
    {
        StoppedFromOutside = Interrupted;
        journal.Add(name + (Interrupted ? ".interrupted" : ".stop"));
    }

    protected override void OnGraphEvent(GraphEvent e)
    {
        Events.Add(e);
        journal.Add(name + ".event " + e.Name);
    }
}

/// <summary>A condition whose answer the test sets, counting how often it was asked.</summary>
internal sealed class Switch(bool value = false) : ConditionTask
{
    public bool Value = value;
    public int Checks;

    protected override bool OnCheck()
    {
        Checks++;
        return Value;
    }
}

/// <summary>Like the menu's game-running check: its value follows an event, compared whatever the letter case.</summary>
internal sealed class RunningFlag(string eventName) : ConditionTask
{
    public bool Running;

    protected override bool OnCheck() => Running;

    protected override void OnGraphEvent(GraphEvent e)
    {
        if (!string.Equals(e.Name.ToUpperInvariant(), eventName.ToUpperInvariant(), StringComparison.Ordinal)) return;
        Running = !e.BoolValue;
        ReportOnce(true);
    }
}

internal static class Run
{
    /// <summary>A started owner for <paramref name="graph"/>, on a fresh blackboard unless one is given.</summary>
    public static GraphOwner Owner(Node graph, Blackboard? blackboard = null)
    {
        var owner = new GraphOwner("test", graph, blackboard);
        owner.Start();
        return owner;
    }

    public static void Frames(GraphOwner owner, int frames, float delta = 0.25f)
    {
        for (var i = 0; i < frames; i++) owner.Update(delta);
    }
}
