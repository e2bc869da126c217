namespace Velkas.Engine.Core;

/// <summary>A named set of root objects. Only the active scene and the persistent one run.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>True while the scene runs (activated and not unloaded).</summary>
    public bool IsLoaded { get; internal set; }
    internal bool IsLive => IsLoaded;

    public IReadOnlyList<GameObject> RootObjects => roots;

    public override string ToString() => $"Scene({Name})";
}
