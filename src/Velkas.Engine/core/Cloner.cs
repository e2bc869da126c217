/*
 * Copies an object subtree in passes that share one map from each original object, transform and
 * component to its copy. CopyTree builds the new tree in the limbo scene and fills the map,
 * FixReferences then redirects fields through it, and the OnCloned hooks run after that. Clone
 * finally moves the tree to its target scene and refreshes it, which is where Awake and OnEnable
 * can follow. The order matters because a field can point at a component that is copied later.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Velkas.Engine.Core;

/// <summary>
/// Copies an object tree for <see cref="EngineObject.Instantiate(GameObject, Transform?)"/>: components are copied
/// field by field, and fields pointing into the original tree (objects, components, arrays and lists of them)
/// are pointed at the copy.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent)
    {
        // Keys compare by identity, so a component type that overrides Equals can't make two
        // originals share one entry.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var host = GameHost.Current;
        // build the copy detached and inactive, so nothing wakes before the references are fixed
        var holder = host.Scenes.Limbo;
        var copy = CopyTree(original, null, holder, map);
        foreach (var (from, to) in map)
            if (to is Component c && from is not Transform) FixReferences(c, map);
        foreach (var (_, to) in map)
            if (to is Component c and not Transform) Component.Invoke(c.CallOnCloned);
        copy.Transform.Detach();
        var target = parent?.GameObject.scene ?? host.Scenes.SceneForNewObjects;
        copy.SetSceneRecursive(target);
        if (parent is null) target.roots.Add(copy);
        else copy.Transform.AttachTo(parent);
        copy.Transform.CopyLocalFrom(original.Transform);
        copy.RefreshHierarchy();
        return copy;
    }

    private static GameObject CopyTree(GameObject from, Transform? parent, Scene holder, Dictionary<EngineObject, EngineObject> map)
    {
        var to = CreateDetached(from.Name, parent, holder);
        to.Layer = from.Layer;
        to.Tag = from.Tag;
        if (!from.ActiveSelf) to.SetActiveSilently(false);
        to.Transform.CopyLocalFrom(from.Transform);
        map[from] = to;
        map[from.Transform] = to.Transform;
        foreach (var c in from.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // The shallow copy runs no constructor and takes over the engine's state too, so that
            // is reset below. A copied awoken or live flag would make RefreshComponent skip Awake
            // or OnEnable, and a shared routines list would let the copy stop the original's
            // routines.
            var clone = (Component)CloneMembers(c);
            clone.owner = to;
            clone.awoken = clone.started = clone.live = clone.dying = false;
            clone.updateSlot = -1;
            clone.IsDestroyed = clone.IsPendingDestroy = false;
            clone.routines = [];
            // Instantiate<T> finds the copied component by the original's index, so the order of
            // Components must be kept.
            to.Components.Add(clone);
            map[c] = clone;
        }
        foreach (var child in from.Transform.Children) CopyTree(child.GameObject, to.Transform, holder, map);
        return to;
    }

    private static GameObject CreateDetached(string name, Transform? parent, Scene holder)
    {
        var scenes = GameHost.Current.Scenes;
        // The constructor takes no scene, so the holder is handed over through shared state, which
        // is restored even if construction throws.
        var before = scenes.BuildTarget;
        scenes.BuildTarget = holder;
        try { return new GameObject(name, parent); }
        finally { scenes.BuildTarget = before; }
    }

    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object CloneMembers(object o) => MemberwiseCloneMethod.Invoke(o, null)!;

    private static void FixReferences(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in Fields(c.GetType()))
        {
            var value = f.GetValue(c);
            switch (value)
            {
                case EngineObject eo when map.TryGetValue(eo, out var mapped):
                    f.SetValue(c, mapped);
                    break;
                // The array is copied even when nothing in it is mapped, so the two components
                // don't share it. With A inside the tree and B outside, [A, B] becomes [copy of A,
                // B].
                case Array arr when typeof(EngineObject).IsAssignableFrom(arr.GetType().GetElementType()):
                    var newArr = (Array)arr.Clone();
                    for (var i = 0; i < newArr.Length; i++)
                        if (newArr.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m)) newArr.SetValue(m, i);
                    f.SetValue(c, newArr);
                    break;
                // Only an exact List<T> of engine objects is rebuilt, nulls included; a list of
                // plain values stays shared unless OnCloned replaces it.
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>)
                                     && typeof(EngineObject).IsAssignableFrom(value.GetType().GetGenericArguments()[0]):
                    var newList = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list)
                        newList.Add(item is EngineObject e2 && map.TryGetValue(e2, out var m2) ? m2 : item);
                    f.SetValue(c, newList);
                    break;
            }
        }
    }

    private static FieldInfo[] Fields(Type t) => FieldCache.GetOrAdd(t, type =>
    {
        var list = new List<FieldInfo>();
        // GetFields leaves out the private fields of base types, so each level is read by itself.
        // The walk stops before Component, whose owner and state CopyTree handles.
        for (var x = type; x is not null && x != typeof(Component); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
);
        return list.ToArray();
    });
}
