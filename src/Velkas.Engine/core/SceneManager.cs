using System.Collections;
using Velkas.Engine.Diagnostics;

namespace Velkas.Engine.Core;

/// <summary>Scenes by name. A scene is registered with a builder that creates its objects.</summary>
public static class SceneManager
{
    private static SceneSystem S => GameHost.Current.Scenes;

    /// <summary>Registers a scene built in one go.</summary>
    public static void Register(string name, Action<Scene> build) => S.Register(name, scene => { build(scene); return null; });

    /// <summary>Registers a scene built over several frames; the builder may yield its progress (0..1) as floats.</summary>
    public static void Register(string name, Func<Scene, IEnumerator?> build) => S.Register(name, build);

    public static bool IsRegistered(string name) => S.IsRegistered(name);

    public static Scene ActiveScene => S.Active;

    /// <summary>Raised after a scene became the active scene.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    /// <summary>Raised once in the first frame of a newly active scene, after its objects ran <c>Start</c>.</summary>
    public static event Action<Scene>? SceneStarted
    {
        add => S.SceneStarted += value;
        remove => S.SceneStarted -= value;
    }

    /// <summary>Builds the scene now and makes it active; the old scene's objects (but persistent ones) are destroyed.</summary>
    public static bool LoadScene(string name)
    {
        var op = S.BeginLoad(name);
        if (op is null) return false;
        S.Complete(op);
        return true;
    }

    /// <summary>
    /// Builds the scene over the next frames. <see cref="SceneLoadOperation.Progress"/> climbs to 0.9 while it builds,
    /// waits there while <see cref="SceneLoadOperation.AllowSceneActivation"/> is false, and is 1 once it is active.
    /// Null (with a warning) when no scene has that name.
    /// </summary>
    public static SceneLoadOperation? LoadSceneAsync(string name) => S.BeginLoad(name);
}

public sealed class SceneLoadOperation : IWait
{
    internal SceneLoadOperation(Scene scene, IEnumerator? steps)
    {
        Scene = scene;
        Steps = steps;
    }

    public Scene Scene { get; }
    internal IEnumerator? Steps { get; set; }
    internal bool Built { get; set; }

    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<SceneLoadOperation>? Completed;

    bool IWait.KeepWaiting => !IsDone;

    internal void RaiseCompleted()
    {
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Exception(e); }
    }
}

internal sealed class SceneSystem
{
    private readonly Dictionary<string, Func<Scene, IEnumerator?>> definitions = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> loading = [];
    private Scene? unstarted;

    public SceneSystem()
    {
        Active = new Scene("Untitled") { IsLoaded = true };
        PersistentScene = new Scene("DontDestroyOnLoad") { IsLoaded = true };
        Limbo = new Scene("(detached)");
    }

    public Scene Active { get; private set; }
    public Scene PersistentScene { get; }
    public Scene Limbo { get; }
    public Scene? BuildTarget { get; set; }
    public Scene SceneForNewObjects => BuildTarget ?? Active;
    public IEnumerable<Scene> LiveScenes { get { yield return Active; yield return PersistentScene; } }
    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneStarted;

    public void Register(string name, Func<Scene, IEnumerator?> build) => definitions[name] = build;
    public bool IsRegistered(string name) => definitions.ContainsKey(name);

    public SceneLoadOperation? BeginLoad(string name)
    {
        if (!definitions.TryGetValue(name, out var build))
        {
            Log.Warning("missing scene: " + name);
            return null;
        }
        var scene = new Scene(name);
        IEnumerator? steps = null;
        InScene(scene, () => steps = build(scene));
        var op = new SceneLoadOperation(scene, steps);
        if (steps is null) MarkBuilt(op);
        loading.Add(op);
        return op;
    }

    /// <summary>Finishes building and activates at once (synchronous load).</summary>
    public void Complete(SceneLoadOperation op)
    {
        while (!op.Built) Advance(op);
        Activate(op);
    }

    public void Tick()
    {
        foreach (var op in loading.ToArray())
        {
            if (!op.Built) Advance(op);
            else if (op.AllowSceneActivation) Activate(op);
        }
    }

    private void Advance(SceneLoadOperation op)
    {
        var more = false;
        InScene(op.Scene, () =>
        {
            more = op.Steps!.MoveNext();
            if (more && op.Steps.Current is float f) op.Progress = Math.Clamp(f, 0f, 1f) * 0.9f;
        });
        if (!more) MarkBuilt(op);
    }

    private static void MarkBuilt(SceneLoadOperation op)
    {
        op.Built = true;
        op.Progress = 0.9f;
    }

    private void InScene(Scene scene, Action action)
    {
        var before = BuildTarget;
        BuildTarget = scene;
        try { action(); }
        catch (Exception e) { Log.Exception(e); }
        finally { BuildTarget = before; }
    }

    private void Activate(SceneLoadOperation op)
    {
        loading.Remove(op);
        var old = Active;
        foreach (var root in old.roots.ToArray()) Destroyer.DestroyNow(root);
        old.IsLoaded = false;
        Active = op.Scene;
        Active.IsLoaded = true;
        foreach (var root in Active.roots.ToArray()) root.RefreshHierarchy();
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
        unstarted = Active;
        try { SceneLoaded?.Invoke(Active); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Called by the frame after the new components' starts: the scene activated last has run its first frame.</summary>
    public void AfterStarts()
    {
        if (unstarted is null || unstarted != Active) return;
        var scene = unstarted;
        unstarted = null;
        try { SceneStarted?.Invoke(scene); }
        catch (Exception e) { Log.Exception(e); }
    }
}
