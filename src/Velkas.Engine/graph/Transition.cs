namespace Velkas.Engine.Graph;

internal enum TransitionKind { Condition, Finish, Variable }

/// <summary>A way out of a state (or out of any state) into <see cref="Target"/>.</summary>
internal sealed class Transition
{
    public required TransitionKind Kind { get; init; }
    public required StateMachine.State Target { get; init; }
    public bool FromAnyState { get; init; }
    public ConditionTask? Condition { get; init; }
    public Status? FinishResult { get; init; }
    public string? VariableName { get; init; }
    public Func<object?, bool>? Accepts { get; init; }
    public bool EvenIfUnchanged { get; init; }

    /// <summary>A matching variable write arrived while the transition was active.</summary>
    public bool Latched { get; set; }

    public bool Matches(Variable variable, object? previous)
    {
        if (Kind != TransitionKind.Variable || variable.Name != VariableName) return false;
        var value = variable.BoxedValue;
        if (!EvenIfUnchanged && Equals(value, previous)) return false;
        return Accepts is null || Accepts(value);
    }

    public string Describe() => Kind switch
    {
        TransitionKind.Condition => Condition!.Label,
        TransitionKind.Finish => FinishResult is { } r ? "on " + r : "on finish",
        _ => "variable " + VariableName,
    };
}
