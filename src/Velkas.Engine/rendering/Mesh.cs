using System.Numerics;

namespace Velkas.Engine.Rendering;

/// <summary>Triangles with positions, normals and texture coordinates. Texture coordinates may be rewritten per instance.</summary>
public sealed class Mesh
{
    private Vector2[] uv;

    public Mesh(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles, string name = "mesh")
    {
        if (normals.Length != vertices.Length || uv.Length != vertices.Length)
            throw new ArgumentException("normals and texture coordinates need one entry per vertex");
        if (vertices.Length > ushort.MaxValue) throw new ArgumentException("too many vertices for one mesh");
        Vertices = vertices;
        Normals = normals;
        this.uv = uv;
        Triangles = triangles;
        drawnTriangles = triangles.Length / 3;
        Name = name;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = vertices.Length == 0 ? Vector3.Zero : min;
        BoundsMax = vertices.Length == 0 ? Vector3.Zero : max;
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public int[] Triangles { get; }
    private int drawnTriangles;

    /// <summary>
    /// How many triangles are drawn, from the first (all unless set lower): a mesh whose last triangles are
    /// sometimes not seen leaves them out without a second mesh.
    /// </summary>
    public int DrawnTriangles
    {
        get => drawnTriangles;
        set => drawnTriangles = Math.Clamp(value, 0, Triangles.Length / 3);
    }

    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    /// <summary>Texture coordinates, one per vertex; assigning a new array re-uploads them.</summary>
    public Vector2[] UV
    {
        get => uv;
        set
        {
            if (value.Length != Vertices.Length) throw new ArgumentException("one texture coordinate per vertex");
            uv = value;
            UvVersion++;
        }
    }

    internal int UvVersion { get; private set; }
    internal object? BackendHandle { get; set; }
    internal int BackendUvVersion { get; set; }

    /// <summary>Marks the texture coordinates changed after writing into <see cref="UV"/> in place.</summary>
    public void MarkUvChanged() => UvVersion++;

    /// <summary>A copy with its own texture coordinates (geometry arrays shared).</summary>
    public Mesh Copy() => new(Vertices, Normals, (Vector2[])uv.Clone(), Triangles, Name) { DrawnTriangles = DrawnTriangles };
}
