namespace Velkas.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene. Offers the calls components use unqualified:
/// <see cref="Destroy(EngineObject?, float)"/>, <see cref="Instantiate(GameObject, Transform?)"/>, <see cref="DontDestroyOnLoad"/>.
/// </summary>
public abstract class EngineObject
{
    private string name = "";

    public virtual string Name { get => name; set => name = value ?? ""; }

    /// <summary>True once the object was destroyed at the end of a frame (or marked for it).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the object exists and was not destroyed (the usual "!= null" check).</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed && !o.IsPendingDestroy;

    internal bool IsPendingDestroy { get; set; }

    /// <summary>Destroys the object at the end of the current frame, or after <paramref name="delay"/> seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        GameHost.Current.Destroyer.Schedule(obj, delay);
    }

    /// <summary>Destroys the object now; prefer <see cref="Destroy"/> inside a frame.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        Destroyer.DestroyNow(obj);
    }

    public static GameObject Instantiate(GameObject original, Transform? parent = null) => Cloner.Clone(original, parent);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var index = original.GameObject.Components.IndexOf(original);
        var copy = Cloner.Clone(original.GameObject, parent);
        return (T)copy.Components[index];
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null) return;
        go.Transform.Root.GameObject.MoveToScene(GameHost.Current.Scenes.PersistentScene);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component =>
        FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    public static IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        foreach (var scene in GameHost.Current.Scenes.LiveScenes)
            foreach (var root in scene.RootObjects)
                foreach (var c in root.GetComponentsInChildren<T>(includeInactive))
                    yield return c;
    }

    public override string ToString() => $"{GetType().Name}({Name})";
}
