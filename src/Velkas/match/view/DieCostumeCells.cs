using System.Numerics;
using Velkas.Engine.Diagnostics;

namespace Velkas.Match.View;

/// <summary>
/// The costume mapping of the die meshes as a pure function: which texture cell a costume uses and where each
/// texture coordinate of a mesh goes for it. Coordinates count v upward.
/// </summary>
public static class DieCostumeCells
{
    /// <summary>Cell index → pip colour index.</summary>
    public static readonly int[] faces_dots = BuildFacesDots();

    /// <summary>Pip colour index → fill cell (column, row).</summary>
    public static readonly (int col, int row)[] dots_fill_colour = BuildFillColours();

    private static int[] BuildFacesDots()
    {
        var t = new int[57];
        t[1] = 1;
        for (int i = 17; i <= 23; i++) t[i] = 19;
        int[] tail = [18, 12, 11, 10, 13, 14, 17, 29, 5, 3, 9, 7, 6, 16, 15, 4, 3, 21, 22, 23, 24, 2, 6, 20, 25, 12, 26, 27, 28, 0, 0, 0, 0];
        tail.CopyTo(t, 24);
        return t;
    }

    private static (int, int)[] BuildFillColours()
    {
        var t = new (int, int)[56];
        (int, int)[] head =
        [
            (0, 0), (0, 0), (5, 0), (2, 0), (3, 0), (5, 0), (7, 0), (0, 1), (2, 0), (1, 1), (6, 1), (1, 1), (4, 1), (2, 0),
            (3, 1), (4, 0), (6, 0), (2, 1), (5, 1), (0, 0), (0, 2), (7, 1), (7, 1), (7, 1), (7, 1), (2, 1), (2, 2), (3, 2),
            (4, 2), (5, 0),
        ];
        head.CopyTo(t, 0);
        t[40] = (1, 0);
        t[51] = (1, 2);
        return t;
    }

    /// <summary>The mesh kind and cell of costume <paramref name="costume"/> (0 to 56).</summary>
    public static (DieSetup.DieType kind, int cell) cellOf(int costume) => costume switch
    {
        39 or 40 or 41 or 51 => (DieSetup.DieType.ALL_FACES, costume),
        >= 42 and <= 50 => (DieSetup.DieType.FACE_ONE, costume - 3),
        >= 52 and <= 56 => (DieSetup.DieType.FACE_ONE, costume - 4),
        _ => (DieSetup.DieType.FACE_ONE, costume),
    };

    /// <summary>The texture coordinates <paramref name="uvs"/> of a mesh of <paramref name="kind"/> moved to <paramref name="cell"/>.</summary>
    public static Vector2[] mapUV(IReadOnlyList<Vector2> uvs, DieSetup.DieType kind, int cell, bool hidden)
    {
        int c;
        float fu = 0, fv = 0;
        if (kind == DieSetup.DieType.ALL_FACES) c = cell;
        else
        {
            c = faces_dots[cell];
            fu = cell % 16 / 16f;
            fv = cell / 16 / 16f;
        }
        float gu = 0, gv = 0, du = 0, dv = 0;
        if (c < 56)
        {
            var (col, row) = dots_fill_colour[c];
            gu = col / 8f;
            gv = row / 128f;
            du = c % 32 / 32f;
            dv = c / 32 / 32f;
        }
        else
        {
            Log.Error("gridIndex is higher than fill list");
        }
        float hu = gu + 0.0625f, hv = 1f - (gv + 0.00390625f);

        var result = new Vector2[uvs.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var (u, v) = (uvs[i].X, uvs[i].Y);
            Vector2 o;
            if (kind == DieSetup.DieType.ALL_FACES && v < 0.125f)
            {
                o = hidden ? new Vector2(hu, hv) : cell switch
                {
                    51 => new Vector2(u - 0.125f, v + 0.0625f),
                    41 => u - 0.75f < 0 ? new Vector2(u + 0.25f, v + 0.0625f) : new Vector2(u - 0.75f, v),
                    40 => new Vector2(u - 0.375f, v),
                    _ => new Vector2(u, v),
                };
            }
            else if (v > 0.9375f) o = new Vector2(u + gu, v - gv);
            else if (hidden) o = new Vector2(hu, hv);
            else if (v > 0.875f) o = new Vector2(u + du, v - dv);
            else o = new Vector2(fu + u - 0.625f, 0.875f - fv + v - 0.0625f);
            result[i] = o;
        }
        return result;
    }
}
