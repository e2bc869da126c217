/*
 * Judges a finished throw from its poses alone, without running any physics. Fault walks the
 * frames and tests each die against the table through LowestPoint and each pair through Overlap,
 * then holds the last frame to the stricter rules of rest. It stops at the first broken rule and
 * returns it as text, which makes RollSet.Make throw again. Both geometric tests work on the eight
 * corners of a cube with edge DiceRollStage.DIE_EDGE.
 */
using System.Numerics;
using Velkas.Match.View;

namespace Velkas.DiceRolls;

/// <summary>
/// The rules a throw must pass to be kept: no die sinks into the table or into another die at any frame,
/// and at the end every die lies flat on the table inside the landing disc.
/// </summary>
public static class RollCheck
{
    public const float MAX_SINK = 0.03f;
    public const float MAX_OVERLAP = 0.03f;
    public const float MAX_TILT_DEGREES = 0.5f;
    public const float MAX_HEIGHT_ERROR = 0.02f;

    /// <summary>Why the recorded poses break a rule, or null when they keep every rule.</summary>
    public static string? Fault(int dice, IReadOnlyList<Vector3> positions, IReadOnlyList<Quaternion> orientations)
    {
        // The lists are frame-major: with 3 dice, die 1 at frame 2 is at index 1 + 3 * 2 = 7. At
        // least one die and one whole frame are needed, or the division or the last-frame lookup
        // throws.
        int frames = positions.Count / dice;
        for (int f = 0; f < frames; f++)
        {
            for (int d = 0; d < dice; d++)
            {
                int i = d + dice * f;
                if (LowestPoint(positions[i], orientations[i]) < DiceRollStage.TABLE_TOP_Y - MAX_SINK)
                    return $"die {d} sinks into the table at frame {f} by {DiceRollStage.TABLE_TOP_Y - LowestPoint(positions[i], orientations[i]):F3}";
                for (int e = d + 1; e < dice; e++)
                {
                    int j = e + dice * f;
                    if (Overlap(positions[i], orientations[i], positions[j], orientations[j]) > MAX_OVERLAP)
                        return $"dice {d} and {e} overlap at frame {f}";
                }
            }
        }
        int last = dice * (frames - 1);
        for (int d = 0; d < dice; d++)
        {
            var p = positions[last + d];
            var q = orientations[last + d];
            if (DieOrientation.TiltDegrees(q) > MAX_TILT_DEGREES) return $"die {d} rests tilted";
            // Tilt alone would let through a die lying flat on top of another; its height gives it
            // away.
            if (MathF.Abs(p.Y - DiceRollStage.RESTING_HEIGHT) > MAX_HEIGHT_ERROR) return $"die {d} does not rest on the table";
            var flat = new Vector2(p.X - DiceRollStage.LANDING_CENTRE.X, p.Z - DiceRollStage.LANDING_CENTRE.Z);
            // A flat die's corners lie about 0.71 edges from its centre, so a margin of one edge
            // keeps the whole die inside the disc.
            if (flat.Length() > DiceRollStage.LANDING_RADIUS - DiceRollStage.DIE_EDGE) return $"die {d} rests outside the landing disc at {p}";
        }
        return null;
    }

    /// <summary>Height of a die's lowest corner.</summary>
    public static float LowestPoint(Vector3 centre, Quaternion q)
    {
        float lowest = float.PositiveInfinity;
        foreach (var c in Corners(centre, q)) lowest = MathF.Min(lowest, c.Y);
        return lowest;
    }

    /// <summary>
    /// How deep two dice reach into each other (separating-axis test of the two cubes); 0 or less when apart.
    /// </summary>
    public static float Overlap(Vector3 pa, Quaternion qa, Vector3 pb, Quaternion qb)
    {
        // Two cubes whose centres are more than one space diagonal (√3 edges) apart cannot touch,
        // so the costly test is skipped.
        if (Vector3.DistanceSquared(pa, pb) > 3f * DiceRollStage.DIE_EDGE * DiceRollStage.DIE_EDGE) return 0f;
        // Room for 3 face directions of each die and the 9 cross products of their edges.
        Span<Vector3> axes = stackalloc Vector3[15];
        var ua = Axes(qa);
        var ub = Axes(qb);
        int n = 0;
        foreach (var a in ua) axes[n++] = a;
        foreach (var b in ub) axes[n++] = b;
        foreach (var a in ua)
            foreach (var b in ub)
            {
                var c = Vector3.Cross(a, b);
                // Parallel edges give a cross product near zero, which has no direction to
                // normalise; the face axes already cover that case. Unit length matters because
                // the depths are compared as distances.
                if (c.LengthSquared() > 1e-6f) axes[n++] = Vector3.Normalize(c);
            }
        var ca = Corners(pa, qa);
        var cb = Corners(pb, qb);
        float least = float.PositiveInfinity;
        for (int k = 0; k < n; k++)
        {
            var (minA, maxA) = Project(ca, axes[k]);
            var (minB, maxB) = Project(cb, axes[k]);
            float depth = MathF.Min(maxA, maxB) - MathF.Max(minA, minB);
            // One axis with a gap proves the dice apart, so the rest need no test; the result is
            // the gap on that axis, not the largest one.
            if (depth <= 0) return depth;
            least = MathF.Min(least, depth);
        }
        return least;
    }

    private static Vector3[] Axes(Quaternion q) =>
        [Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitZ, q)];

    private static Vector3[] Corners(Vector3 centre, Quaternion q)
    {
        float h = DiceRollStage.DIE_EDGE / 2f;
        var result = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose the sign of x, y and z: i = 5 gives (h, -h, h).
            var local = new Vector3((i & 1) == 0 ? -h : h, (i & 2) == 0 ? -h : h, (i & 4) == 0 ? -h : h);
            result[i] = centre + Vector3.Transform(local, q);
        }
        return result;
    }

    private static (float min, float max) Project(Vector3[] corners, Vector3 axis)
    {
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (var c in corners)
        {
            float d = Vector3.Dot(c, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        return (min, max);
    }
}
