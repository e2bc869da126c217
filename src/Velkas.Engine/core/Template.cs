using System.Numerics;

namespace Velkas.Engine.Core;

/// <summary>A description of an object tree to build: name, placement, components and children.</summary>
public sealed record ObjectDescription(string Name)
{
    public Vector3 Position { get; init; }
    public Quaternion Rotation { get; init; } = Quaternion.Identity;
    public Vector3 Scale { get; init; } = Vector3.One;
    public bool Active { get; init; } = true;
    public int Layer { get; init; }
    /// <summary>Each adds one component to the new object.</summary>
    public IReadOnlyList<Func<GameObject, Component>> Components { get; init; } = [];
    public IReadOnlyList<ObjectDescription> Children { get; init; } = [];
}

/// <summary>
/// Something to make copies from (popups, rows, dice, effects): a factory, a description, or an existing object
/// (usually kept inactive) that is cloned.
/// </summary>
public sealed class Template
{
    private readonly Func<Transform?, GameObject> make;

    private Template(string name, Func<Transform?, GameObject> make)
    {
        Name = name;
        this.make = make;
    }

    public string Name { get; }

    /// <summary>A template whose factory builds the object under the given parent.</summary>
    public static Template FromFactory(string name, Func<Transform?, GameObject> factory) => new(name, factory);

    public static Template FromDescription(ObjectDescription description) => new(description.Name, parent => Build(description, parent));

    /// <summary>A template that clones <paramref name="original"/>; the copy is active even when the original is not.</summary>
    public static Template FromObject(GameObject original) => new(original.Name, parent =>
    {
        var copy = EngineObject.Instantiate(original, parent);
        copy.SetActive(true);
        return copy;
    });

    public GameObject Instantiate(Transform? parent = null) => make(parent);

    public GameObject Instantiate(Vector3 position, Transform? parent = null)
    {
        var go = make(parent);
        go.Transform.LocalPosition = position;
        return go;
    }

    private static GameObject Build(ObjectDescription d, Transform? parent)
    {
        var go = new GameObject(d.Name, parent);
        go.SetActive(false);
        go.Layer = d.Layer;
        go.Transform.LocalPosition = d.Position;
        go.Transform.LocalRotation = d.Rotation;
        go.Transform.LocalScale = d.Scale;
        foreach (var add in d.Components) add(go);
        foreach (var child in d.Children) Build(child, go.Transform);
        go.SetActive(d.Active);
        return go;
    }
}
