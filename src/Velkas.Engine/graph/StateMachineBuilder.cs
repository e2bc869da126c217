namespace Velkas.Engine.Graph;

/// <summary>
/// Builds a <see cref="StateMachine"/>: declare the states, then the transitions between them by name.
/// <code>
/// var machine = new StateMachineBuilder("Match")
///     .State("StartNewGame", new SetUpNewGame())
///     .State("MatchCicle", matchCycle)
///     .OnSuccess("StartNewGame", "MatchCicle")
///     .WhenVariable(StateMachineBuilder.AnyState, "GameState", 1, "MatchCicle")
///     .Build();
/// </code>
/// The first state declared is the start state unless <see cref="Start"/> names another. Transitions of a state
/// are tried in the order they were added, after the transitions from <see cref="AnyState"/>.
/// </summary>
public sealed class StateMachineBuilder(string name)
{
    /// <summary>Use as the source of a transition that may leave any state (it never re-enters the current one,
    /// except a variable transition built with evenIfUnchanged).</summary>
    public const string AnyState = "*";

    private readonly List<StateMachine.State> states = [];
    private readonly List<Func<Dictionary<string, StateMachine.State>, (string From, Transition Transition)>> transitions = [];
    private string? startName;
    private bool built;

    /// <summary>A state that runs <paramref name="node"/> (a task or a tree); without one it ends at once.</summary>
    public StateMachineBuilder State(string stateName, Node? node = null) => AddState(stateName, node, false, Status.Success);

    /// <summary>A state whose entry ends the machine with <paramref name="result"/>.</summary>
    public StateMachineBuilder Final(string stateName, Status result = Status.Success)
    {
        if (result == Status.Running) throw new ArgumentException("a final state ends with success or failure", nameof(result));
        return AddState(stateName, null, true, result);
    }

    public StateMachineBuilder Start(string stateName)
    {
        startName = stateName;
        return this;
    }

    /// <summary>When the state's node has ended, whatever its result.</summary>
    public StateMachineBuilder OnFinish(string from, string to) => AddFinish(from, to, null);
    public StateMachineBuilder OnSuccess(string from, string to) => AddFinish(from, to, Status.Success);
    public StateMachineBuilder OnFailure(string from, string to) => AddFinish(from, to, Status.Failure);

    /// <summary>When the condition holds; it is checked every frame while <paramref name="from"/> is current.</summary>
    public StateMachineBuilder When(string from, ConditionTask condition, string to)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (condition.Placed) throw new InvalidOperationException($"task {condition.PlainLabel} already belongs to a node");
        condition.Placed = true;
        return Add(from, to, target => new Transition { Kind = TransitionKind.Condition, Target = target, Condition = condition, FromAnyState = from == AnyState });
    }

    public StateMachineBuilder When(string from, string label, Func<Blackboard, bool> test, string to) =>
        When(from, new DelegateCondition(label, test), to);

    /// <summary>When an event of this name (compared as <paramref name="comparison"/> says) reaches the state.</summary>
    public StateMachineBuilder OnEvent(string from, string eventName, string to,
        StringComparison comparison = StringComparison.Ordinal, Func<GraphEvent, bool>? accept = null) =>
        When(from, new CheckEvent(eventName, comparison, accept), to);

    /// <summary>
    /// When the variable is written with a new value that <paramref name="when"/> accepts (any new value without it);
    /// with <paramref name="evenIfUnchanged"/> a write of the same value counts too.
    /// </summary>
    public StateMachineBuilder OnVariableChange(string from, string variable, string to,
        Func<object?, bool>? when = null, bool evenIfUnchanged = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(variable);
        return Add(from, to, target => new Transition
        {
            Kind = TransitionKind.Variable, Target = target, VariableName = variable, Accepts = when,
            EvenIfUnchanged = evenIfUnchanged, FromAnyState = from == AnyState,
        });
    }

    /// <summary>When the variable is written with <paramref name="value"/> (enums and numbers compare by number).</summary>
    public StateMachineBuilder WhenVariable(string from, string variable, object? value, string to, bool evenIfUnchanged = false) =>
        OnVariableChange(from, variable, to, v => ValueConversion.SameValue(v, value), evenIfUnchanged);

    public StateMachine Build()
    {
        if (built) throw new InvalidOperationException($"state machine {name} was already built");
        if (states.Count == 0) throw new InvalidOperationException($"state machine {name} has no state");
        var byName = states.ToDictionary(s => s.Name, StringComparer.Ordinal);
        var start = startName is null ? states[0] : Find(byName, startName);
        var anyState = new List<Transition>();
        foreach (var make in transitions)
        {
            var (from, transition) = make(byName);
            if (from == AnyState) anyState.Add(transition);
            else
            {
                var source = Find(byName, from);
                if (source.IsFinal) throw new ArgumentException($"state machine {name}: final state {from} has no way out");
                source.Transitions.Add(transition);
            }
        }
        built = true;
        return new StateMachine(name, states, start, anyState);
    }

    private StateMachineBuilder AddState(string stateName, Node? node, bool isFinal, Status result)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        if (stateName == AnyState || states.Any(s => s.Name == stateName))
            throw new ArgumentException($"state machine {name}: state name \"{stateName}\" is taken", nameof(stateName));
        states.Add(new StateMachine.State(stateName, node, isFinal, result));
        return this;
    }

    private StateMachineBuilder AddFinish(string from, string to, Status? result)
    {
        if (from == AnyState) throw new ArgumentException("only a state's own node can finish", nameof(from));
        return Add(from, to, target => new Transition { Kind = TransitionKind.Finish, Target = target, FinishResult = result });
    }

    private StateMachineBuilder Add(string from, string to, Func<StateMachine.State, Transition> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(from);
        ArgumentException.ThrowIfNullOrEmpty(to);
        transitions.Add(byName => (from, make(Find(byName, to))));
        return this;
    }

    private StateMachine.State Find(Dictionary<string, StateMachine.State> byName, string stateName) =>
        byName.TryGetValue(stateName, out var state) ? state
            : throw new ArgumentException($"state machine {name} has no state \"{stateName}\"");
}
