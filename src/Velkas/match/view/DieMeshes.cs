using System.Numerics;
using Velkas.Engine.Rendering;

namespace Velkas.Match.View;

/// <summary>
/// The two die meshes, generated once: rounded cubes of edge 1 whose texture coordinates follow the costume
/// texture's layout. The pip mesh puts its rounded body in the first fill cell, its pips (raised discs) in the
/// first pip cell and every flat face in the face cell of <see cref="DieAtlasLayout.FACE"/>; the picture mesh puts face
/// n's picture in <see cref="DieAtlasLayout.Picture"/>. Face 1 lies on +Z, 6 on −Z, 5 on +Y,
/// 2 on −Y, 3 on −X and 4 on +X.
/// </summary>
public static class DieMeshes
{
    public const float EDGE = 1f;
    private const float Radius = 0.13f;
    private const float PipRadius = 0.085f;

    /// <summary>Steps in each rounded edge and sides of a pip; a software GL gets fewer (see <see cref="Build(bool, bool)"/>).</summary>
    internal static (int arcSteps, int pipSegments) Detail(bool reduced) => reduced ? (1, 8) : (3, 14);

    // texture points (u, v with v upward) inside the cells the costume mapping moves
    private static readonly Vector2 BodyUv = DieAtlasLayout.BODY.centre;
    private static readonly Vector2 PipUv = DieAtlasLayout.PIP.centre;

    private static Mesh? _one, _all;
    private static int oneBody;

    public static Mesh dice_one_mesh => _one ??= Build(pictures: false, GraphicsQuality.Current.ReducedFill, out oneBody);

    /// <summary>The pip mesh's first triangles that make its body and faces; its pips come after them.</summary>
    public static int dice_one_body_triangles
    {
        get
        {
            _ = dice_one_mesh;
            return oneBody;
        }
    }
    public static Mesh dice_all_mesh => _all ??= Build(pictures: true, GraphicsQuality.Current.ReducedFill);

    /// <summary>Face number 1..6 → its outward direction and the two in-plane axes (right, up) as seen from outside.</summary>
    private static readonly (Vector3 n, Vector3 r, Vector3 u)[] Faces =
    [
        default,
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    ];

    // pip centres per face value, in units of the flat face's half-width
    private static readonly Vector2[][] Pips =
    [
        [],
        [new(0, 0)],
        [new(-0.55f, 0.55f), new(0.55f, -0.55f)],
        [new(-0.55f, 0.55f), new(0, 0), new(0.55f, -0.55f)],
        [new(-0.55f, 0.55f), new(0.55f, 0.55f), new(-0.55f, -0.55f), new(0.55f, -0.55f)],
        [new(-0.55f, 0.55f), new(0.55f, 0.55f), new(0, 0), new(-0.55f, -0.55f), new(0.55f, -0.55f)],
        [new(-0.55f, 0.6f), new(0.55f, 0.6f), new(-0.55f, 0), new(0.55f, 0), new(-0.55f, -0.6f), new(0.55f, -0.6f)],
    ];

    private sealed class Parts
    {
        public readonly List<Vector3> v = [], n = [];
        public readonly List<Vector2> t = [];
        public readonly List<int> i = [];
        private readonly Dictionary<(Vector3, Vector3, Vector2), int> seen = [];

        /// <summary>A vertex; one the same in place, normal and texture point is shared (each is lit once a draw).</summary>
        public int add(Vector3 p, Vector3 normal, Vector2 uv)
        {
            if (seen.TryGetValue((p, normal, uv), out int at)) return at;
            v.Add(p); n.Add(normal); t.Add(uv);
            seen[(p, normal, uv)] = v.Count - 1;
            return v.Count - 1;
        }

        /// <summary>A vertex of its own, never shared.</summary>
        public int addOwn(Vector3 p, Vector3 normal, Vector2 uv)
        {
            v.Add(p); n.Add(normal); t.Add(uv);
            return v.Count - 1;
        }
    }

    /// <summary>
    /// A die mesh. <paramref name="reduced"/>: for a software GL, which lights every vertex of every die on the CPU and
    /// spends a third of a table's frame on them; a die there has one step in each rounded edge instead of three
    /// and eight-sided pips instead of fourteen, a quarter of the triangles: the outline strays from the round by
    /// under half a pixel at a die's size on screen, and the light still runs smoothly round the edge.
    /// </summary>
    internal static Mesh Build(bool pictures, bool reduced) => Build(pictures, reduced, out _);

    /// <summary>A die mesh whose pips' triangles come after the <paramref name="bodyTriangles"/> of its body and faces.</summary>
    internal static Mesh Build(bool pictures, bool reduced, out int bodyTriangles)
    {
        var (arcSteps, pipSegments) = Detail(reduced);
        var m = new Parts();
        var pips = new Parts();
        float h = EDGE / 2f, flat = h - Radius;
        // grid lines of one face: the arc of the rounded edge, the flat span, the arc again
        var lines = new List<float>();
        for (int k = 0; k <= arcSteps; k++) lines.Add(-h + Radius * k / arcSteps);
        for (int k = arcSteps; k >= 0; k--) lines.Add(h - Radius * k / arcSteps);
        for (int f = 1; f <= 6; f++)
        {
            var (n, r, u) = Faces[f];
            for (int a = 0; a + 1 < lines.Count; a++)
            for (int b = 0; b + 1 < lines.Count; b++)
            {
                bool isFlat = a == arcSteps && b == arcSteps;
                var corners = new[] { (lines[a], lines[b]), (lines[a + 1], lines[b]), (lines[a + 1], lines[b + 1]), (lines[a], lines[b + 1]) };
                var idx = new int[4];
                for (int c = 0; c < 4; c++)
                {
                    var (x, y) = corners[c];
                    var cube = n * h + r * x + u * y;
                    var inner = Vector3.Clamp(cube, new Vector3(-flat), new Vector3(flat));
                    var dir = cube - inner;
                    var normal = dir.LengthSquared() < 1e-9f ? n : Vector3.Normalize(dir);
                    var p = inner + normal * Radius;
                    Vector2 uv = BodyUv;
                    if (isFlat)
                    {
                        float s = (x + flat) / (2 * flat), t = (y + flat) / (2 * flat);
                        var cell = (pictures ? DieAtlasLayout.Picture(f) : DieAtlasLayout.FACE).inset(DieAtlasLayout.CELL_INSET);
                        uv = cell.min + new Vector2(s, t) * cell.size;
                        normal = n;
                    }
                    idx[c] = m.add(p, normal, uv);
                }
                m.i.AddRange([idx[0], idx[2], idx[1], idx[0], idx[3], idx[2]]);
            }
            if (!pictures) AddPips(pips, f, n, r, u, h, flat, pipSegments);
        }
        // the pips last, so that a hidden die (its pips blank in the body's colour) can leave them out
        bodyTriangles = m.i.Count / 3;
        int offset = m.v.Count;
        m.v.AddRange(pips.v);
        m.n.AddRange(pips.n);
        m.t.AddRange(pips.t);
        m.i.AddRange(pips.i.Select(i => i + offset));
        // the engine draws triangles counter-clockwise seen from outside; flip when the winding faces inward
        FixWinding(m);
        var mesh = new Mesh([.. m.v], [.. m.n], [.. m.t], [.. m.i], pictures ? "die-pictures" : "die-pips");
        return mesh;
    }

    private static void AddPips(Parts m, int f, Vector3 n, Vector3 r, Vector3 u, float h, float flat, int pipSegments)
    {
        foreach (var c in Pips[f])
        {
            var centre = n * (h + 0.004f) + r * (c.X * flat) + u * (c.Y * flat);
            int mid = m.addOwn(centre - n * 0.002f, n, PipUv);
            int first = m.v.Count;
            for (int s = 0; s < pipSegments; s++)
            {
                float a = s * MathF.Tau / pipSegments;
                m.addOwn(centre + (r * MathF.Cos(a) + u * MathF.Sin(a)) * PipRadius, n, PipUv);
            }
            for (int s = 0; s < pipSegments; s++)
                m.i.AddRange([mid, first + s, first + (s + 1) % pipSegments]);
        }
    }

    private static void FixWinding(Parts m)
    {
        for (int k = 0; k < m.i.Count; k += 3)
        {
            var a = m.v[m.i[k]]; var b = m.v[m.i[k + 1]]; var c = m.v[m.i[k + 2]];
            var faceNormal = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(faceNormal, m.n[m.i[k]]) < 0) (m.i[k + 1], m.i[k + 2]) = (m.i[k + 2], m.i[k + 1]);
        }
    }
}
