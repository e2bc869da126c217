using Velkas.Engine.Diagnostics;

namespace Velkas.Engine.Graph;

/// <summary>
/// Typed named variables shared by a graph's tasks and conditions and by the code that hosts the graph.
/// Values convert between enums and numbers on the way in and out ("GameState" may be an int written as an enum);
/// a missing variable or a value of another type is a warning, never an exception.
/// </summary>
public sealed class Blackboard
{
    private readonly Dictionary<string, Variable> byName = new(StringComparer.Ordinal);
    private readonly List<Variable> variables = [];

    /// <summary>Raised after every write of a variable: the variable and its previous value.</summary>
    public event Action<Variable, object?>? Written;

    public IReadOnlyList<Variable> Variables => variables;

    /// <summary>Adds a variable; a name can be added only once.</summary>
    public Variable<T> Add<T>(string name, T value = default!)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (byName.ContainsKey(name))
            throw new ArgumentException($"the blackboard already has a variable \"{name}\"", nameof(name));
        var variable = new Variable<T>(this, name, value);
        byName.Add(name, variable);
        variables.Add(variable);
        return variable;
    }

    public bool Has(string name) => byName.ContainsKey(name);

    public Variable? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>The variable when it exists with exactly the type <typeparamref name="T"/>.</summary>
    public Variable<T>? Find<T>(string name) => byName.GetValueOrDefault(name) as Variable<T>;

    /// <summary>The value of a variable; default (and a warning) when it is missing or not convertible.</summary>
    public T Get<T>(string name)
    {
        if (TryGet(name, out T value, out var problem))
            return value;
        Log.Warning("Blackboard: " + problem);
        return value;
    }

    public bool TryGet<T>(string name, out T value) => TryGet(name, out value, out _);

    /// <summary>Writes a variable; false (and a warning) when it is missing or the value does not fit its type.</summary>
    public bool Set<T>(string name, T value)
    {
        if (!byName.TryGetValue(name, out var variable))
        {
            Log.Warning($"Blackboard: no variable \"{name}\" to write");
            return false;
        }
        if (variable is Variable<T> exact)
        {
            exact.Value = value;
            return true;
        }
        if (variable.TrySetBoxed(value))
            return true;
        Log.Warning($"Blackboard: \"{name}\" is {variable.ValueType.Name}, cannot take {(value is null ? "null" : value.GetType().Name)}");
        return false;
    }

    internal void RaiseWritten(Variable variable, object? previous) => Written?.Invoke(variable, previous);

    private bool TryGet<T>(string name, out T value, out string problem)
    {
        value = default!;
        problem = "";
        if (!byName.TryGetValue(name, out var variable))
        {
            problem = $"no variable \"{name}\"";
            return false;
        }
        if (variable is Variable<T> exact)
        {
            value = exact.Value;
            return true;
        }
        if (ValueConversion.TryConvert(variable.BoxedValue, typeof(T), out var converted))
        {
            value = (T)converted!;
            return true;
        }
        problem = $"\"{name}\" is {variable.ValueType.Name}, not {typeof(T).Name}";
        return false;
    }
}
