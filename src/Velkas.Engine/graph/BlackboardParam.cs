using System.Reflection;
using Velkas.Engine.Diagnostics;

namespace Velkas.Engine.Graph;

/// <summary>A task input that is either a fixed value or bound to a blackboard variable by name.</summary>
public interface IBlackboardParam
{
    /// <summary>The bound variable's name, or null for a fixed value.</summary>
    string? VariableName { get; }

    internal void Resolve(Blackboard blackboard);
}

/// <summary>
/// A task field that holds a fixed value (<c>player = BTPlayers.LocalPlayer</c>) or reads and writes a blackboard
/// variable (<c>lastPlayerActing = BlackboardParam.Bind&lt;BTPlayers&gt;("lastPlayerActing")</c>). A bound field
/// follows the blackboard of the graph that runs its task.
/// </summary>
public sealed class BlackboardParam<T> : IBlackboardParam
{
    private T fixedValue;
    private Blackboard? blackboard;

    public BlackboardParam(T value = default!) => fixedValue = value;

    private BlackboardParam(string variableName)
    {
        ArgumentException.ThrowIfNullOrEmpty(variableName);
        VariableName = variableName;
        fixedValue = default!;
    }

    public string? VariableName { get; }
    public bool IsBound => VariableName is not null;

    public T Value
    {
        get
        {
            if (VariableName is null) return fixedValue;
            if (blackboard is null)
            {
                Log.Warning($"BlackboardParam: \"{VariableName}\" read before its task joined a graph");
                return default!;
            }
            return blackboard.Get<T>(VariableName);
        }
        set
        {
            if (VariableName is null) fixedValue = value;
            else if (blackboard is null) Log.Warning($"BlackboardParam: \"{VariableName}\" written before its task joined a graph");
            else blackboard.Set(VariableName, value);
        }
    }

    public static BlackboardParam<T> Bind(string variableName) => new(variableName);

    public static implicit operator BlackboardParam<T>(T value) => new(value);

    void IBlackboardParam.Resolve(Blackboard board) => blackboard = board;

    /// <summary>The bound name (for labels), else the fixed value.</summary>
    public override string ToString() => VariableName ?? fixedValue?.ToString() ?? "null";
}

public static class BlackboardParam
{
    public static BlackboardParam<T> Bind<T>(string variableName) => BlackboardParam<T>.Bind(variableName);

    private static readonly Dictionary<Type, FieldInfo[]> ParamFields = [];

    /// <summary>Points every <see cref="BlackboardParam{T}"/> field of <paramref name="task"/> at the blackboard.</summary>
    internal static void ResolveFields(object task, Blackboard blackboard)
    {
        foreach (var field in FieldsOf(task.GetType()))
            if (field.GetValue(task) is IBlackboardParam param)
                param.Resolve(blackboard);
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (ParamFields)
        {
            if (ParamFields.TryGetValue(type, out var known)) return known;
            var found = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (typeof(IBlackboardParam).IsAssignableFrom(field.FieldType))
                        found.Add(field);
            return ParamFields[type] = [.. found];
        }
    }
}
