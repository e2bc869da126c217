/*
 * Holds destroy requests until Flush, which GameHost.RunFrame calls after LateUpdate, layout and
 * audio. Requests with a delay wait in their own list and join the queue once their time has come.
 * DestroyNow does the work and can also be called directly, as DestroyImmediate does. Hooks run
 * while the target is still intact, and only then is it marked destroyed.
 */
namespace Velkas.Engine.Core;

/// <summary>Destroys objects at the end of the frame, so that handlers still running after a dismiss stay safe.</summary>
internal sealed class Destroyer
{
    private readonly List<EngineObject> queue = [];
    private readonly List<(double at, EngineObject obj)> delayed = [];

    public void Schedule(EngineObject obj, float delay)
    {
        if (delay > 0)
        {
            delayed.Add((Time.ElapsedTime + delay, obj));
            return;
        }
        if (obj.IsPendingDestroy) return;
        obj.IsPendingDestroy = true;
        queue.Add(obj);
    }

    public void Flush()
    {
        // Walks backwards so that RemoveAt doesn't shift entries still to be checked. A delay of 2
        // requested at time 10 falls due in the first flush at 12 or later.
        for (var i = delayed.Count - 1; i >= 0; i--)
        {
            if (delayed[i].at > Time.ElapsedTime) continue;
            Schedule(delayed[i].obj, 0);
            delayed.RemoveAt(i);
        }
        // OnDestroy handlers may destroy more; those go in the same flush
        for (var i = 0; i < queue.Count; i++) DestroyNow(queue[i]);
        queue.Clear();
    }

    public static void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Transform t: DestroyObject(t.GameObject); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private static void DestroyObject(GameObject go)
    {
        // The dying flag makes the whole subtree inactive, so the refresh raises OnDisable before
        // any OnDestroy here. Detaching comes later, so the handlers can still reach the parent.
        go.dying = true;
        go.RefreshHierarchy();
        CallOnDestroy(go);
        go.Transform.Detach();
        MarkDestroyed(go);
    }

    private static void CallOnDestroy(GameObject go)
    {
        foreach (var child in go.Transform.Children.ToArray()) CallOnDestroy(child.GameObject);
        foreach (var c in go.Components.ToArray())
            if (c.awoken && c is not Transform) Component.Invoke(c.CallOnDestroy);
    }

    private static void MarkDestroyed(GameObject go)
    {
        foreach (var child in go.Transform.Children) MarkDestroyed(child.GameObject);
        foreach (var c in go.Components)
        {
            c.StopAllRoutines();
            c.IsDestroyed = true;
        }
        go.IsDestroyed = true;
    }

    private static void DestroyComponent(Component c)
    {
        var go = c.owner;
        c.dying = true;
        if (go is null) { c.IsDestroyed = true; return; }
        // Must come before IsDestroyed is set, because RefreshComponent ignores destroyed
        // components and OnDisable and Unregister would be skipped.
        go.RefreshComponent(c);
        if (c.awoken) Component.Invoke(c.CallOnDestroy);
        c.StopAllRoutines();
        c.IsDestroyed = true;
        go.Components.Remove(c);
    }
}
