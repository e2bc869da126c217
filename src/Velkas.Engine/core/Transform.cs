/*
 * Keeps an object's placement as local position, rotation and scale, together with its links in
 * the object tree. World values are not cached: each read walks up the parents, and the world
 * setters store a value relative to the current parent. An attached object is listed in its
 * parent's children, a parentless one in its scene's roots. SetParent moves an object between
 * these lists through Detach and AttachTo, then refreshes the hierarchy.
 */
using System.Numerics;

namespace Velkas.Engine.Core;

/// <summary>
/// Position, rotation (quaternion) and scale of an object, local to its parent, and the object tree.
/// World space is right-handed with Y up; <see cref="Forward"/> is local −Z, as cameras look.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public Transform Root => Parent?.Root ?? this;

    public Vector3 LocalPosition { get => localPosition; set => localPosition = value; }
    /// <summary>
    /// Normalized on each write, so rounding errors from repeated Rotate calls do not build up.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set => localRotation = Quaternion.Normalize(value); }
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    public Vector3 LocalEulerAngles
    {
        set => LocalRotation = FromEuler(value);
    }

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so scale applies first and translation
    /// last. With scale 2 and position (5,0,0), the point (1,0,0) becomes (7,0,0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorldMatrix;

    /// <summary>
    /// A zero scale on an axis, here or in a parent, makes the matrix non-invertible; identity is
    /// then used, so points pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorldMatrix);
        set => localPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : localRotation * Parent.Rotation;
        set => LocalRotation = Parent is null ? value : value * Quaternion.Inverse(Parent.Rotation);
    }

    /// <summary>
    /// A per-axis product that ignores rotation, so it is only approximate under rotated parents
    /// with uneven scale.
    /// </summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public void Translate(Vector3 delta) => Position += delta;
    /// <summary>
    /// The new turn is multiplied on the left, so it applies after the existing rotation and the
    /// axis is read in the parent's space. A zero axis cannot be normalized.
    /// </summary>
    public void Rotate(Vector3 axis, float degrees) =>
        LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f) * localRotation;

    /// <summary>Turns the object so that <see cref="Forward"/> points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var pos = Position;
        // Closer than about 1e-6 units there is no usable direction to look in, so the rotation
        // stays as it is.
        if (Vector3.DistanceSquared(pos, target) < 1e-12f) return;
        var view = Matrix4x4.CreateLookAt(pos, target, up ?? Vector3.UnitY);
        // The view matrix maps world to camera space; its inverse holds the camera's own axes,
        // with −Z towards the target.
        Matrix4x4.Invert(view, out var world);
        Rotation = Quaternion.CreateFromRotationMatrix(world);
    }

    /// <summary>Unity-style Euler angles in degrees (applied Z, then X, then Y).</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float k = MathF.PI / 180f;
        // The arguments are yaw (Y), pitch (X), roll (Z), not the vector's order. For example,
        // (0,90,0) turns −Z to −X.
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * k, degrees.X * k, degrees.Z * k);
    }

    /// <summary>Finds a descendant by name or slash path ("Panel/OkButton"), active or not.</summary>
    public Transform? Find(string path)
    {
        // Each path part is matched against direct children only, and the first of several equal
        // names wins. An empty path returns this transform.
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Counts the transform as its own child, which lets SetParent also reject parenting an object
    /// to itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        if (parent is not null && parent.IsChildOf(this)) throw new InvalidOperationException("cannot parent an object to its own child");
        // World values depend on Parent, so they are read before Detach clears it.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        Detach();
        var go = GameObject;
        if (parent is null)
        {
            go.scene.roots.Add(go);
        }
        else
        {
            AttachTo(parent);
            go.SetSceneRecursive(parent.GameObject.scene);
        }
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            // LossyScale has no setter, so the local scale is found by division: world scale 2
            // under a parent of scale 4 gives 0.5.
            var ps = Parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        go.RefreshHierarchy();
    }

    /// <summary>
    /// Keeps the undivided value when the parent scale is almost zero, avoiding infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>
    /// Links both sides but removes no earlier link, so an attached object must be detached first.
    /// </summary>
    internal void AttachTo(Transform parent)
    {
        Parent = parent;
        parent.children.Add(this);
    }

    /// <summary>
    /// Leaves the object in neither a children list nor the roots; the caller must add it to one.
    /// </summary>
    internal void Detach()
    {
        if (Parent is null) GameObject.scene.roots.Remove(GameObject);
        else Parent.children.Remove(this);
        Parent = null;
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? GameObject.scene.roots.IndexOf(GameObject);

    public void SetSiblingIndex(int index)
    {
        // Roots are not reordered; the call does nothing for them.
        if (Parent is null) return;
        Parent.children.Remove(this);
        // The count is taken after the removal, so int.MaxValue lands at the end: index 2 among
        // three children.
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    /// <summary>Moves the object to the end of its parent's children, so that it draws on top.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
    }
}
