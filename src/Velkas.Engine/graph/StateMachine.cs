/*
 * Steps a set of states, each able to run one node, and moves between them over transitions.
 * OnTick enters the start state when there is no current one, then leaves the work to Run, which
 * loops over finding a ready transition, ticking the current node and switching. Deliver and
 * VariableWritten only pass on events and set latches; the switch itself happens in Run, reached
 * from OnTick or ApplyPending. A null current means not started, halted or rewound.
 */
using Velkas.Engine.Diagnostics;

namespace Velkas.Engine.Graph;

/// <summary>
/// States that each run a node (a task or a tree), with transitions on conditions (checked every frame before the
/// state's node runs), on events, on the end of the state's node and on writes of a blackboard variable. Event and
/// variable transitions are taken as soon as they fire: at once when the graph is between frames, else as soon as
/// the running step returns, so the new state starts in the same frame. Leaving a state stops its node (running
/// tasks get their stop hook). Entering a final state ends the machine. Built with <see cref="StateMachineBuilder"/>.
/// </summary>
public sealed class StateMachine : Node
{
    /// <summary>At most this many transitions are taken in one step; more wait for the next frame.</summary>
    internal const int MaxTransitionsPerStep = 32;

    private readonly List<State> states;
    private readonly List<Transition> anyState;
    private readonly State start;
    private State? current;
    /// <summary>
    /// Stays set through OnHalt and OnRewind, so a machine logs the warning once in its life.
    /// </summary>
    private bool warnedLoop;

    internal StateMachine(string name, List<State> states, State start, List<Transition> anyState) : base(name)
    {
        this.states = states;
        this.start = start;
        this.anyState = anyState;
        foreach (var state in states)
            if (state.Node is not null) Adopt(this, state.Node);
    }

    public string? CurrentStateName => current?.Name;
    public IEnumerable<string> StateNames => states.Select(s => s.Name);
    public string StartStateName => start.Name;

    /// <summary>The node of a state, or null for an empty or final state.</summary>
    public Node? NodeOf(string stateName) => states.FirstOrDefault(s => s.Name == stateName)?.Node;

    private protected override Status OnTick(TickContext context)
    {
        if (current is null)
        {
            // Any-state conditions are activated once per run and stay active across switches
            // until OnHalt; those of a state last from Enter to Exit.
            foreach (var t in anyState) t.Condition?.Activate();
            if (Enter(start, context) is { } final) return final;
        }
        return Run(context, tickNode: true);
    }

    internal override void ApplyPending(TickContext context)
    {
        if (current is null) return;
        var status = Run(context, tickNode: false);
        if (status != Status.Running)
        {
            EndOutsideTick(status);
            return;
        }
        if (!context.Cancelled && current?.Node is { IsLive: true, IsDone: false } node)
            node.ApplyPending(context);
    }

    /// <summary>
    /// Returns Running unless a final state is entered. With tickNode false the first pass
    /// considers only latched variable transitions and conditions with a pending report; after a
    /// switch both flags are true, so the new state gets a full pass. For example, when A's node
    /// succeeds and OnSuccess leads to B, the same call exits A, enters B, checks B's conditions
    /// and ticks B's node.
    /// </summary>
    private Status Run(TickContext context, bool tickNode)
    {
        var taken = 0;
        var checkConditions = tickNode;
        while (true)
        {
            if (context.Cancelled || current is null) return Status.Running;
            var next = FirstReady(checkConditions);
            if (next is null && tickNode)
            {
                if (current.Node is { IsDone: false } node)
                {
                    node.Tick(context);
                    if (context.Cancelled) return Status.Running;
                }
                // a state without a node has nothing to wait for
                if (current.Node is null || current.Node.IsDone)
                    next = FirstFinish(current.Node?.Status ?? Status.Success);
                // Picks up what the node's own tick caused, such as a variable it wrote; a
                // matching finish transition goes first.
                next ??= FirstReady(checkConditions: false);
            }
            if (next is null) return Status.Running;
            // Stops states that lead to each other without end: 32 switches go through, and
            // finding a 33rd transition ready ends the step.
            if (++taken > MaxTransitionsPerStep)
            {
                if (!warnedLoop)
                    Log.Warning($"{context.Owner?.Name ?? "graph"}: state machine {Name} keeps changing state in one frame ({current.Name} -> {next.Target.Name}); the rest waits for the next frame");
                warnedLoop = true;
                return Status.Running;
            }
            if (Switch(next, context) is { } final) return final;
            checkConditions = true;
            tickNode = true;
        }
    }

    private Transition? FirstReady(bool checkConditions)
    {
        // Ready is asked before the target is compared, so a latch on a transition into the
        // current state is used up even when the transition is not taken.
        foreach (var t in anyState)
            if (Ready(t, checkConditions) && (t.Target != current || t is { Kind: TransitionKind.Variable, EvenIfUnchanged: true }))
                return t;
        foreach (var t in current!.Transitions)
            if (Ready(t, checkConditions))
                return t;
        return null;
    }

    private static bool Ready(Transition t, bool checkConditions)
    {
        switch (t.Kind)
        {
            case TransitionKind.Variable:
                // Reading a latch clears it, so several writes before one check cause at most one
                // transition.
                if (!t.Latched) return false;
                t.Latched = false;
                return true;
            case TransitionKind.Condition:
                return (checkConditions || t.Condition!.HasPendingReport) && t.Condition!.Evaluate();
            default:
                return false;
        }
    }

    /// <summary>
    /// A null FinishResult accepts either result. Without a match the machine stays in the state
    /// and keeps running until another transition fires.
    /// </summary>
    private Transition? FirstFinish(Status result)
    {
        foreach (var t in current!.Transitions)
            if (t.Kind == TransitionKind.Finish && (t.FinishResult is null || t.FinishResult == result))
                return t;
        return null;
    }

    private Status? Switch(Transition transition, TickContext context)
    {
        var from = current!;
        Exit(from);
        if (context.Owner is { TraceStates: true } owner)
            Log.Info($"{owner.Name}: {Name}: {from.Name} -> {transition.Target.Name} ({transition.Describe()})");
        return Enter(transition.Target, context);
    }

    /// <summary>
    /// Clears old latches so that a write from before the entry cannot fire a transition. A
    /// non-null return is the final state's result and ends the machine.
    /// </summary>
    private Status? Enter(State state, TickContext context)
    {
        current = state;
        foreach (var t in state.Transitions)
        {
            t.Latched = false;
            t.Condition?.Activate();
        }
        return state.IsFinal ? state.FinalResult : null;
    }

    private static void Exit(State state)
    {
        state.Node?.Halt();
        foreach (var t in state.Transitions)
        {
            t.Latched = false;
            t.Condition?.Deactivate();
        }
    }

    /// <summary>
    /// With current null the next tick enters the start state again, which is why OnRewind can
    /// share this.
    /// </summary>
    private protected override void OnHalt()
    {
        if (current is not null) Exit(current);
        current = null;
        foreach (var t in anyState)
        {
            t.Latched = false;
            t.Condition?.Deactivate();
        }
    }

    private protected override void OnRewind() => OnHalt();

    internal override void Deliver(GraphEvent e)
    {
        if (current is null) return;
        foreach (var t in anyState) t.Condition?.Deliver(e);
        var state = current;
        foreach (var t in state.Transitions) t.Condition?.Deliver(e);
        // If delivery to a condition changed the state, the node of the state just left must not
        // get the event.
        if (current == state && state.Node is { IsLive: true } node) node.Deliver(e);
    }

    internal override bool VariableWritten(Variable variable, object? previous)
    {
        if (current is null) return false;
        var waiting = false;
        foreach (var t in anyState)
            if (t.Matches(variable, previous)) waiting = t.Latched = true;
        foreach (var t in current.Transitions)
            if (t.Matches(variable, previous)) waiting = t.Latched = true;
        // The |= does not short-circuit, so the inner node hears of the write even when a
        // transition here has latched.
        if (current.Node is { IsLive: true } node)
            waiting |= node.VariableWritten(variable, previous);
        return waiting;
    }

    internal override IEnumerable<Node> Children => states.Where(s => s.Node is not null).Select(s => s.Node!);

    internal override IEnumerable<GraphTask> Tasks =>
        anyState.Concat(states.SelectMany(s => s.Transitions))
            .Where(t => t.Condition is not null).Select(t => (GraphTask)t.Condition!);

    /// <summary>
    /// Transitions starts empty and is filled after construction; its order decides which of
    /// several ready transitions wins.
    /// </summary>
    internal sealed class State(string name, Node? node, bool isFinal, Status finalResult)
    {
        public string Name { get; } = name;
        public Node? Node { get; } = node;
        public bool IsFinal { get; } = isFinal;
        public Status FinalResult { get; } = finalResult;
        public List<Transition> Transitions { get; } = [];
    }
}
