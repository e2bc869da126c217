using System.Numerics;
using Velkas.Engine.Core;

namespace Velkas.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private Mesh? mesh;
    private bool ownMesh;
    private Material? material;
    private bool ownMaterial;

    /// <summary>The mesh as given, possibly shared with other renderers.</summary>
    public Mesh? SharedMesh { get => mesh; set { mesh = value; ownMesh = false; } }

    /// <summary>This renderer's own mesh: the first read makes a copy, so its texture coordinates can be rewritten.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (mesh is not null && !ownMesh) { mesh = mesh.Copy(); ownMesh = true; }
            return mesh;
        }
        set { mesh = value; ownMesh = true; }
    }

    public Material? SharedMaterial { get => material; set { material = value; ownMaterial = false; } }

    /// <summary>This renderer's own material: the first read makes a copy.</summary>
    public Material? Material
    {
        get
        {
            if (material is not null && !ownMaterial) { material = material.Copy(); ownMaterial = true; }
            return material;
        }
        set { material = value; ownMaterial = true; }
    }

    /// <summary>
    /// Drawn after the other opaque meshes (still before the transparent ones): for a large surface that others lie
    /// on, so that the depth test skips the pixels they cover instead of shading them twice. The picture is the same.
    /// </summary>
    public bool DrawLast { get; set; }

    internal Mesh? DrawMesh => mesh;
    internal Material? DrawMaterial => material;

    protected override void OnCloned()
    {
        ownMesh = false;
        ownMaterial = false;
    }

    internal override void Register(GameHost host) => host.Render.Meshes.Add(this);
    internal override void Unregister(GameHost host) => host.Render.Meshes.Remove(this);
}

/// <summary>A picture that always faces the camera.</summary>
public sealed class Billboard : Component
{
    public Texture? Texture { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    public Color Color { get; set; } = Color.White;

    internal override void Register(GameHost host) => host.Render.Billboards.Add(this);
    internal override void Unregister(GameHost host) => host.Render.Billboards.Remove(this);
}
