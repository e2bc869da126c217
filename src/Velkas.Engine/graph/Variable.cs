namespace Velkas.Engine.Graph;

/// <summary>A named variable of a <see cref="Blackboard"/>; its type is fixed when it is added.</summary>
public abstract class Variable
{
    private protected Variable(Blackboard blackboard, string name)
    {
        Blackboard = blackboard;
        Name = name;
    }

    public Blackboard Blackboard { get; }
    public string Name { get; }
    public abstract Type ValueType { get; }

    /// <summary>The value as an object; setting it converts like <see cref="Graph.Blackboard.Set{T}"/>.</summary>
    public abstract object? BoxedValue { get; }

    /// <summary>Writes a value of any type the variable accepts; false (and nothing written) otherwise.</summary>
    public abstract bool TrySetBoxed(object? value);

    public override string ToString() => $"{Name} = {BoxedValue ?? "null"}";
}

/// <summary>A blackboard variable of type <typeparamref name="T"/>. Writing it tells the blackboard's listeners.</summary>
public sealed class Variable<T> : Variable
{
    private T value;

    internal Variable(Blackboard blackboard, string name, T value) : base(blackboard, name) => this.value = value;

    public override Type ValueType => typeof(T);

    public T Value
    {
        get => value;
        set
        {
            var previous = this.value;
            this.value = value;
            Blackboard.RaiseWritten(this, previous);
        }
    }

    public override object? BoxedValue => value;

    public override bool TrySetBoxed(object? boxed)
    {
        if (!ValueConversion.TryConvert(boxed, typeof(T), out var converted))
            return false;
        Value = (T)converted!;
        return true;
    }
}
