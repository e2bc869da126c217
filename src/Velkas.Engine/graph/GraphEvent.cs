namespace Velkas.Engine.Graph;

/// <summary>A named event sent to a graph owner, with an optional value (text, bool or any object).</summary>
public sealed class GraphEvent
{
    public GraphEvent(string name, object? value = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Value = value;
    }

    public string Name { get; }
    public object? Value { get; }

    /// <summary>Whether the event has this name; the receiver chooses how names compare.</summary>
    public bool Is(string name, StringComparison comparison = StringComparison.Ordinal) =>
        string.Equals(Name, name, comparison);

    /// <summary>The value as text, or null when it is not text.</summary>
    public string? StringValue => Value as string;

    /// <summary>The value as a bool, or false when it is not a bool.</summary>
    public bool BoolValue => Value is true;

    /// <summary>Whether the value is the text <paramref name="text"/>.</summary>
    public bool ValueIs(string text, StringComparison comparison = StringComparison.Ordinal) =>
        Value is string s && string.Equals(s, text, comparison);

    /// <summary>The value as <typeparamref name="T"/>, or default when it is of another type.</summary>
    public T? ValueAs<T>() => Value is T t ? t : default;

    public override string ToString() => Value is null ? Name : $"{Name}({Value})";
}
