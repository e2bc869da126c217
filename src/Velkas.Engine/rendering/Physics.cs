using System.Numerics;
using Velkas.Engine.Core;

namespace Velkas.Engine.Rendering;

/// <summary>A box a ray can hit, in its object's local space (so it turns and scales with it).</summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Distance along the ray to the box, or null.</summary>
    public float? Intersect(Ray ray)
    {
        var toLocal = Transform.WorldToLocalMatrix;
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var min = Center - Size / 2;
        var max = Center + Size / 2;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = o[axis];
            var da = d[axis];
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < min[axis] || oa > max[axis]) return null;
                continue;
            }
            var t1 = (min[axis] - oa) / da;
            var t2 = (max[axis] - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return null;
        }
        var tLocal = tMin >= 0 ? tMin : tMax;
        if (tLocal < 0) return null;
        var hitWorld = Vector3.Transform(o + d * tLocal, Transform.LocalToWorldMatrix);
        return Vector3.Distance(ray.Origin, hitWorld);
    }

    /// <summary>Fits the box to a mesh's bounds.</summary>
    public void FitTo(Mesh mesh)
    {
        Center = (mesh.BoundsMin + mesh.BoundsMax) / 2;
        Size = mesh.BoundsMax - mesh.BoundsMin;
    }

    internal override void Register(GameHost host) => host.Render.Colliders.Add(this);
    internal override void Unregister(GameHost host) => host.Render.Colliders.Remove(this);
}

public readonly record struct RaycastHit(BoxCollider Collider, float Distance, Vector3 Point)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}

/// <summary>Ray casts into the 3D world.</summary>
public static class Physics
{
    /// <summary>The nearest collider the ray hits within <paramref name="maxDistance"/> on the given layers.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        hit = default;
        var best = float.PositiveInfinity;
        foreach (var c in GameHost.Current.Render.Colliders)
        {
            if ((layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (c.Intersect(ray) is not { } d || d > maxDistance || d >= best) continue;
            best = d;
            hit = new RaycastHit(c, d, ray.GetPoint(d));
        }
        return !float.IsPositiveInfinity(best);
    }

    /// <summary>The object under a screen point as seen by <paramref name="camera"/>, or null.</summary>
    public static GameObject? PickObject(Camera camera, Vector2 screen) =>
        Raycast(camera.ScreenPointToRay(screen), out var hit, camera.Far, camera.CullingMask) ? hit.GameObject : null;
}
