using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Velkas.Engine.Diagnostics;

namespace Velkas.Engine.Core;

/// <summary>
/// A behaviour on a <see cref="Core.GameObject"/>. Override the lifecycle hooks you need:
/// Awake (once, when the object first becomes active), OnEnable/OnDisable, Start (before the first Update),
/// Update, LateUpdate, OnDestroy (at the end of the frame it was destroyed in), and the application hooks.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    internal GameObject? owner;
    internal bool awoken, started, live, dying;
    internal int updateSlot = -1;
    internal List<Routine> routines = [];

    public GameObject GameObject => owner ?? throw new InvalidOperationException("component is not attached");

    /// <summary>The component sits on an object (<see cref="GameObject"/> may be read).</summary>
    public bool IsAttached => owner is not null;
    public Transform Transform => GameObject.Transform;

    public override string Name { get => owner?.Name ?? ""; set { if (owner is not null) owner.Name = value; } }

    /// <summary>Enabled components get Update calls; switching raises OnEnable/OnDisable.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => live;

    public T? GetComponent<T>() where T : class => owner?.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner?.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => owner?.GetComponentInParent<T>();

    /// <summary>Starts a routine that resumes every frame; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var r = new Routine(routine, this);
        if (owner is null || !owner.IsLive)
        {
            Log.Warning($"routine not started: {GetType().Name} on \"{Name}\" is inactive");
            r.Finish();
            return r;
        }
        routines.Add(r);
        GameHost.Current.Routines.Add(r);
        r.Step();
        return r;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        foreach (var r in routines.ToArray()) r.Stop();
        routines.Clear();
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Called on the copy after <see cref="EngineObject.Instantiate(GameObject, Transform?)"/>, before Awake;
    /// give it its own event lists and buffers here.</summary>
    protected virtual void OnCloned() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnCloned() => OnCloned();
    internal void CallFocus(bool v) => OnApplicationFocus(v);
    internal void CallPause(bool v) => OnApplicationPause(v);
    internal void CallQuit() => OnApplicationQuit();

    /// <summary>Engine-side registration (renderers, colliders, canvases), before OnEnable and after OnDisable.</summary>
    internal virtual void Register(GameHost host) { }
    internal virtual void Unregister(GameHost host) { }

    /// <summary>Runs a hook; an exception is logged as an exception entry and goes no further.</summary>
    internal static void Invoke(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static readonly ConcurrentDictionary<Type, (bool update, bool late)> Overrides = new();

    internal (bool update, bool late) UpdateKinds => Overrides.GetOrAdd(GetType(), t =>
        (Overrides_(t, nameof(Update)), Overrides_(t, nameof(LateUpdate))));

    private static bool Overrides_(Type t, string method) =>
        t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
