/*
 * Keeps a tree node's components in step with whether the node is active and its scene is running.
 * SetActive and MoveToScene go through RefreshHierarchy, which walks the subtree and calls
 * RefreshComponent on each component; AddComponent calls that directly. RefreshComponent compares
 * the wanted state with the component's live flag and raises Awake, OnEnable or OnDisable on a
 * difference. It also fills the host's behaviour list and start queue, from which GameHost later
 * runs Update and Start.
 */
using Velkas.Engine.Diagnostics;

namespace Velkas.Engine.Core;

/// <summary>A named object in a scene tree, carrying a <see cref="Core.Transform"/> and components.</summary>
public sealed class GameObject : EngineObject
{
    private bool activeSelf = true;
    internal bool dying;
    internal Scene scene;
    internal readonly List<Component> Components = [];

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Host = GameHost.Current;
        // The transform starts as awoken and goes straight into the list, because AddComponent
        // rejects transforms and RefreshComponent skips them. It is therefore the first component.
        Transform = new Transform { owner = this, awoken = true };
        Components.Add(Transform);
        scene = parent?.GameObject.scene ?? Host.Scenes.SceneForNewObjects;
        if (parent is null) scene.roots.Add(this);
        else Transform.AttachTo(parent);
    }

    internal GameHost Host { get; }
    public Transform Transform { get; }
    public Scene Scene => scene;
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => activeSelf;
    /// <summary>
    /// Asks each ancestor in turn, and a root has none to ask, so it counts as true there. An
    /// active child under an inactive or dying parent yields false.
    /// </summary>
    public bool ActiveInHierarchy => activeSelf && !dying && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    /// <summary>Active in hierarchy and in a scene that is running (not one still loading).</summary>
    internal bool IsLive => !IsDestroyed && ActiveInHierarchy && scene.IsLive;

    public IReadOnlyList<Component> AllComponents => Components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshHierarchy();
    }

    internal void SetActiveSilently(bool value) => activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component built by the caller (its properties set before its Awake runs).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.owner is not null) throw new InvalidOperationException("component already belongs to an object");
        if (component is Transform) throw new InvalidOperationException("an object has exactly one transform");
        // The owner must be set before the refresh, which ignores a component owned elsewhere. On
        // a live object, Awake runs before this call returns, and so does OnEnable if the
        // component is still enabled.
        component.owner = this;
        Components.Add(component);
        RefreshComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        // Iterates over a snapshot, so the caller may add or remove components meanwhile; the
        // destroyed check is made as each item is reached.
        foreach (var c in Components.ToArray())
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in Transform.Children.ToArray())
            foreach (var c in child.GameObject.GetComponentsInChildren<T>(includeInactive))
                yield return c;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>Finds an active object by name ("OkButton") or by path from a root ("Canvas/Popup/OkButton").</summary>
    public static GameObject? Find(string nameOrPath)
    {
        foreach (var scene in GameHost.Current.Scenes.LiveScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                if (!root.ActiveInHierarchy) continue;
                if (nameOrPath.Contains('/'))
                {
                    // "Canvas/Popup/OkButton" needs a root named "Canvas" and looks up
                    // "Popup/OkButton" below it. A miss moves on to the next root, so several
                    // roots may share a name.
                    var slash = nameOrPath.IndexOf('/');
                    if (root.Name != nameOrPath[..slash]) continue;
                    var t = root.Transform.Find(nameOrPath[(slash + 1)..]);
                    if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                }
                else if (FindActiveByName(root, nameOrPath) is { } hit) return hit;
            }
        }
        return null;
    }

    private static GameObject? FindActiveByName(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var child in go.Transform.Children)
            if (FindActiveByName(child.GameObject, name) is { } hit) return hit;
        return null;
    }

    internal void MoveToScene(Scene target)
    {
        // Only root objects are listed in a scene's roots, so a child has to leave its parent
        // before it can change lists.
        if (Transform.Parent is not null) Transform.SetParent(null);
        scene.roots.Remove(this);
        target.roots.Add(this);
        SetSceneRecursive(target);
        RefreshHierarchy();
    }

    internal void SetSceneRecursive(Scene target)
    {
        scene = target;
        foreach (var child in Transform.Children) child.GameObject.SetSceneRecursive(target);
    }

    /// <summary>Brings every component of this object and its children in line with their active state.</summary>
    internal void RefreshHierarchy()
    {
        foreach (var c in Components.ToArray()) RefreshComponent(c);
        // Routines stop when the object itself is no longer live. Disabling just one component
        // goes through RefreshComponent alone, which leaves its routines running.
        if (!IsLive)
            foreach (var c in Components) if (c.routines.Count > 0) c.StopAllRoutines();
        foreach (var child in Transform.Children.ToArray()) child.GameObject.RefreshHierarchy();
    }

    internal void RefreshComponent(Component c)
    {
        if (c.IsDestroyed || c.owner != this || c is Transform) return;
        if (IsLive && !c.awoken)
        {
            // Set before the hook, so a refresh triggered from inside Awake can't run it a second
            // time. Awake doesn't depend on Enabled.
            c.awoken = true;
            Component.Invoke(c.CallAwake);
        }
        // Worked out after Awake, which may have changed the answer: if Awake sets Enabled to
        // false, want is false here and OnEnable isn't raised.
        var want = IsLive && c.Enabled && c.awoken && !c.IsDestroyed && !c.dying;
        if (want && !c.live)
        {
            c.live = true;
            Host.Behaviours.Add(c);
            c.Register(Host);
            Component.Invoke(c.CallOnEnable);
            // Switching off and on before Start can queue the component twice; RunStarts checks
            // started, so Start still runs once.
            if (!c.started) Host.StartQueue.Add(c);
        }
        else if (!want && c.live)
        {
            // Cleared before OnDisable, so a nested refresh finds nothing left to do. Remove only
            // blanks the slot, which keeps indices valid if an update loop is running; Compact
            // closes the gap later.
            c.live = false;
            Host.Behaviours.Remove(c);
            Component.Invoke(c.CallOnDisable);
            c.Unregister(Host);
        }
    }

}
