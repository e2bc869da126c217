using Velkas.Engine.Diagnostics;

namespace Velkas.Engine.UI;

/// <summary>A list of listeners a UI element calls (a click, a change). A throwing listener is logged; the rest still run.</summary>
public sealed class Signal
{
    private readonly List<Action> listeners = [];

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>A list of listeners taking a value.</summary>
public sealed class Signal<T>
{
    private readonly List<Action<T>> listeners = [];

    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
