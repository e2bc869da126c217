using Velkas.Engine.Diagnostics;

namespace Velkas.Engine.Graph;

/// <summary>
/// Runs one graph (a tree or a state machine) on a blackboard; its host calls <see cref="Update"/> once a frame.
/// <para>
/// <see cref="Start"/> runs the first step at once (delta 0), so the first tasks are running and can receive
/// events before the next frame. Events and variable-driven transitions act at once between frames; inside a
/// step they act as soon as the code that raised them returns. While paused nothing runs, events are dropped,
/// and transitions waiting on variable writes are taken on <see cref="Resume"/>. <see cref="Stop"/> stops every
/// running task (stop hooks run); the blackboard and the task objects are kept, so <see cref="Restart"/> begins
/// again with them.
/// </para>
/// </summary>
public sealed class GraphOwner
{
    private const int MaxPendingRounds = 16;

    private bool busy;
    private bool pending;

    public GraphOwner(string name, Node graph, Blackboard? blackboard = null)
    {
        ArgumentNullException.ThrowIfNull(graph);
        if (graph.Parent is not null || graph.IsOwned)
            throw new InvalidOperationException($"node {graph.Label} already has a place in a graph");
        graph.IsOwned = true;
        Name = name;
        Graph = graph;
        Blackboard = blackboard ?? new Blackboard();
        Blackboard.Written += OnVariableWritten;
    }

    public string Name { get; }
    public Node Graph { get; }
    public Blackboard Blackboard { get; }

    /// <summary>What carries this owner (a scene object or component); tasks reach it through their owner.</summary>
    public object? Host { get; set; }

    /// <summary>A tree that has ended starts again on the next frame instead of stopping the owner.</summary>
    public bool Repeat { get; set; }

    /// <summary>Logs every state change of the graph's state machines.</summary>
    public bool TraceStates { get; set; }

    public bool IsRunning { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Graph seconds since the last start; paused frames do not count.</summary>
    public float ElapsedTime { get; private set; }

    /// <summary>Raised when the graph ends by itself (not when it is stopped), with its result.</summary>
    public event Action<GraphOwner, Status>? Finished;

    internal int RunId { get; private set; }

    public void Start()
    {
        if (IsRunning) return;
        foreach (var task in AllTasks(Graph)) task.Attach(Blackboard, this);
        IsRunning = true;
        IsPaused = false;
        RunId++;
        ElapsedTime = 0;
        if (!busy) Step(0);
    }

    /// <summary>Advances the graph by one frame.</summary>
    public void Update(float deltaTime)
    {
        if (!IsRunning || IsPaused || busy) return;
        ElapsedTime += deltaTime;
        Step(deltaTime);
    }

    public void Pause()
    {
        if (IsRunning) IsPaused = true;
    }

    public void Resume()
    {
        if (!IsRunning || !IsPaused) return;
        IsPaused = false;
        if (pending && !busy) Settle();
    }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        IsPaused = false;
        pending = false;
        RunId++;
        Graph.Halt();
    }

    public void Restart()
    {
        Stop();
        Start();
    }

    /// <summary>
    /// Sends an event to the running tasks and active conditions of the graph; each matches the name as it needs.
    /// </summary>
    public void SendEvent(string name, object? value = null) => SendEvent(new GraphEvent(name, value));

    public void SendEvent(GraphEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!IsRunning || IsPaused) return;
        if (Graph.IsLive) Graph.Deliver(e);
        RequestPending();
    }

    private void OnVariableWritten(Variable variable, object? previous)
    {
        if (!IsRunning || !Graph.IsLive) return;
        if (Graph.VariableWritten(variable, previous)) RequestPending();
    }

    private void RequestPending()
    {
        pending = true;
        if (!busy && !IsPaused) Settle();
    }

    private void Step(float deltaTime)
    {
        busy = true;
        try
        {
            var context = new TickContext(deltaTime, this);
            Graph.Tick(context);
            if (context.Cancelled) return;
            TakePending(context);
        }
        finally
        {
            busy = false;
        }
        CheckEnd();
    }

    private void Settle()
    {
        busy = true;
        try
        {
            TakePending(new TickContext(0, this));
        }
        finally
        {
            busy = false;
        }
        CheckEnd();
    }

    private void TakePending(TickContext context)
    {
        for (var round = 0; pending && round < MaxPendingRounds; round++)
        {
            pending = false;
            if (context.Cancelled || Graph.IsDone) return;
            Graph.ApplyPending(context);
        }
    }

    private void CheckEnd()
    {
        if (!IsRunning || !Graph.IsDone) return;
        var result = Graph.Status;
        if (TraceStates) Log.Info($"{Name}: graph ended with {result}");
        if (Repeat)
        {
            Graph.Rewind();
        }
        else
        {
            Stop();
        }
        Finished?.Invoke(this, result);
    }

    private static IEnumerable<GraphTask> AllTasks(Node node)
    {
        foreach (var task in node.Tasks) yield return task;
        foreach (var child in node.Children)
            foreach (var task in AllTasks(child))
                yield return task;
    }
}
