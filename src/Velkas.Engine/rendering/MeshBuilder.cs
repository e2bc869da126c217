using System.Numerics;

namespace Velkas.Engine.Rendering;

/// <summary>Meshes generated in code. Every shape is centred on the origin; discs and sectors lie in the XZ plane facing +Y.</summary>
public static class MeshBuilder
{
    private sealed class Parts
    {
        public readonly List<Vector3> V = [], N = [];
        public readonly List<Vector2> T = [];
        public readonly List<int> I = [];

        public int Add(Vector3 v, Vector3 n, Vector2 t)
        {
            V.Add(v); N.Add(n); T.Add(t);
            return V.Count - 1;
        }

        public void Quad(int a, int b, int c, int d) => I.AddRange([a, b, c, a, c, d]);

        public Mesh Build(string name) => new([.. V], [.. N], [.. T], [.. I], name);
    }

    /// <summary>The atlas cell each box face uses: +X, −X, +Y, −Y, +Z, −Z as (u0, v0, u1, v1).</summary>
    public static readonly Vector4[] WholeTextureOnEachFace = [.. Enumerable.Repeat(new Vector4(0, 0, 1, 1), 6)];

    /// <summary>A box; <paramref name="faceUv"/> gives each face's texture cell (+X, −X, +Y, −Y, +Z, −Z).</summary>
    public static Mesh Box(Vector3 size, Vector4[]? faceUv = null)
    {
        faceUv ??= WholeTextureOnEachFace;
        var h = size / 2;
        var p = new Parts();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        for (var f = 0; f < 6; f++)
        {
            var n = normals[f];
            // two axes spanning the face, chosen so that (u, v, n) is right-handed and v points down the picture
            var up = MathF.Abs(n.Y) > 0.5f ? -Vector3.UnitZ * MathF.Sign(n.Y) : Vector3.UnitY;
            var right = Vector3.Cross(up, n);
            var c = faceUv[f];
            var corners = new[] { (-1f, 1f), (1f, 1f), (1f, -1f), (-1f, -1f) };
            var idx = new int[4];
            for (var k = 0; k < 4; k++)
            {
                var (sx, sy) = corners[k];
                var pos = (n + right * sx + up * sy) * h;
                var uv = new Vector2(sx < 0 ? c.X : c.Z, sy > 0 ? c.Y : c.W);
                idx[k] = p.Add(pos, n, uv);
            }
            p.Quad(idx[0], idx[3], idx[2], idx[1]);
        }
        return p.Build("box");
    }

    public static Mesh Disc(float radius, int segments = 48) => Sector(radius, 0, 360, segments);

    /// <summary>A flat slice of a disc from <paramref name="startDegrees"/> to <paramref name="endDegrees"/>, facing +Y.</summary>
    public static Mesh Sector(float radius, float startDegrees, float endDegrees, int segments = 32, float innerRadius = 0)
    {
        var p = new Parts();
        segments = Math.Max(1, segments);
        for (var i = 0; i <= segments; i++)
        {
            var a = (startDegrees + (endDegrees - startDegrees) * i / segments) * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            p.Add(dir * innerRadius, Vector3.UnitY, new Vector2(0.5f + dir.X * innerRadius / radius / 2, 0.5f + dir.Z * innerRadius / radius / 2));
            p.Add(dir * radius, Vector3.UnitY, new Vector2(0.5f + dir.X / 2, 0.5f + dir.Z / 2));
        }
        for (var i = 0; i < segments; i++)
        {
            var a = i * 2;
            p.I.AddRange([a, a + 1, a + 3, a, a + 3, a + 2]);
        }
        return p.Build("sector");
    }

    /// <summary>A closed cylinder along Y.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 32)
    {
        var p = new Parts();
        var h = height / 2;
        for (var i = 0; i <= segments; i++)
        {
            var a = 2 * MathF.PI * i / segments;
            var n = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            p.Add(n * radius + new Vector3(0, h, 0), n, new Vector2((float)i / segments, 0));
            p.Add(n * radius - new Vector3(0, h, 0), n, new Vector2((float)i / segments, 1));
        }
        for (var i = 0; i < segments; i++)
        {
            var a = i * 2;
            p.I.AddRange([a, a + 1, a + 3, a, a + 3, a + 2]);
        }
        foreach (var sign in new[] { 1f, -1f })
        {
            var n = new Vector3(0, sign, 0);
            var centre = p.Add(n * h, n, new Vector2(0.5f, 0.5f));
            var first = p.V.Count;
            for (var i = 0; i <= segments; i++)
            {
                var a = 2 * MathF.PI * i / segments;
                var d = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
                p.Add(d * radius + n * h, n, new Vector2(0.5f + d.X / 2, 0.5f + d.Z / 2));
            }
            for (var i = 0; i < segments; i++)
            {
                if (sign > 0) p.I.AddRange([centre, first + i, first + i + 1]);
                else p.I.AddRange([centre, first + i + 1, first + i]);
            }
        }
        return p.Build("cylinder");
    }

    /// <summary>A ring around Y with the given distance to the tube centre and tube radius.</summary>
    public static Mesh Torus(float radius, float tubeRadius, int segments = 48, int sides = 16)
    {
        var p = new Parts();
        for (var i = 0; i <= segments; i++)
        {
            var a = 2 * MathF.PI * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            for (var j = 0; j <= sides; j++)
            {
                var b = 2 * MathF.PI * j / sides;
                var n = dir * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                p.Add(dir * radius + n * tubeRadius, n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        var row = sides + 1;
        for (var i = 0; i < segments; i++)
            for (var j = 0; j < sides; j++)
            {
                var a = i * row + j;
                p.I.AddRange([a, a + row, a + row + 1, a, a + row + 1, a + 1]);
            }
        return p.Build("torus");
    }

    /// <summary>A rectangle in the XY plane facing +Z.</summary>
    public static Mesh Quad(float width, float height)
    {
        var p = new Parts();
        var w = width / 2;
        var h = height / 2;
        var a = p.Add(new(-w, h, 0), Vector3.UnitZ, new(0, 0));
        var b = p.Add(new(-w, -h, 0), Vector3.UnitZ, new(0, 1));
        var c = p.Add(new(w, -h, 0), Vector3.UnitZ, new(1, 1));
        var d = p.Add(new(w, h, 0), Vector3.UnitZ, new(1, 0));
        p.Quad(a, b, c, d);
        return p.Build("quad");
    }
}
