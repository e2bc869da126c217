using System.Numerics;

namespace Velkas.Match.View;

/// <summary>The particle effect a costume adds around its dice.</summary>
public enum DieEffect
{
    None,
    Sparkles,
    FrostSmoke,
    Shine,
    Halloween,
    Diamond,
    Fire,
}

/// <summary>
/// Paints a die by rewriting its mesh's texture coordinates so that body, pips and faces take their colours from
/// cells of the shared costume atlas. The costume mapping itself is pure (<see cref="updateUV(ReadOnlySpan{Vector2}, int, bool)"/>);
/// the scene component around it applies the result to its mesh.
/// </summary>
public partial class DieSetup
{
    public enum DieType
    {
        DOTS = 0,
        FACE_ONE = 1,
        FACE_SIX = 2,
        ALL_FACES = 3,
    }

    /// <summary>Costume cell index → pip colour index.</summary>
    public static readonly int[] faces_dots =
    [
        0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        19, 19, 19, 19, 19, 19, 19,
        18, 12, 11, 10, 13, 14, 17, 29, 5, 3, 9, 7, 6, 16, 15, 4, 3, 21, 22, 23, 24, 2, 6, 20, 25, 12, 26, 27, 28, 0, 0, 0, 0,
    ];

    /// <summary>Pip colour index → the body colour's fill cell (column, row).</summary>
    public static readonly (int col, int row)[] dots_fill_colour =
    [
        (0, 0), (0, 0), (5, 0), (2, 0), (3, 0), (5, 0), (7, 0), (0, 1), (2, 0), (1, 1),
        (6, 1), (1, 1), (4, 1), (2, 0), (3, 1), (4, 0), (6, 0), (2, 1), (5, 1), (0, 0),
        (0, 2), (7, 1), (7, 1), (7, 1), (7, 1), (2, 1), (2, 2), (3, 2), (4, 2), (5, 0),
        (0, 0), (0, 0), (0, 0), (0, 0), (0, 0), (0, 0), (0, 0), (0, 0), (0, 0), (0, 0),
        (1, 0), (0, 0), (0, 0), (0, 0), (0, 0), (0, 0), (0, 0), (0, 0), (0, 0), (0, 0),
        (0, 0), (1, 2), (0, 0), (0, 0), (0, 0), (0, 0),
    ];

    /// <summary>
    /// The mesh kind and atlas cell of costume <paramref name="costume"/>; false for a number outside 0 to 56
    /// (the "Invalid gridIndex" case, where the die keeps its coordinates).
    /// </summary>
    public static bool costumeCell(int costume, out DieType type, out int cell)
    {
        type = DieType.FACE_ONE;
        cell = costume;
        if (costume < 0 || costume >= faces_dots.Length) return false;
        switch (costume)
        {
            case 39 or 40 or 41 or 51:
                type = DieType.ALL_FACES;
                break;
            case >= 42 and <= 50:
                cell = costume - 3;
                break;
            case >= 52:
                cell = costume - 4;
                break;
        }
        return true;
    }

    /// <summary>The costume mapping of one costume, ready to move texture coordinates; none for an invalid costume.</summary>
    public static DieUVMapping? mappingFor(int costume)
    {
        if (!costumeCell(costume, out var type, out int cell)) return null;
        int c;
        float fu, fv;
        if (type == DieType.ALL_FACES)
        {
            c = cell;
            fu = fv = 0f;
        }
        else
        {
            c = faces_dots[cell];
            fu = cell % 16 / 16f;
            fv = cell / 16 / 16f;
        }
        float gu = 0, gv = 0, du = 0, dv = 0;
        bool fillKnown = c < dots_fill_colour.Length;
        if (fillKnown)
        {
            var (col, row) = dots_fill_colour[c];
            gu = col / 8f;
            gv = row / 128f;
            du = c % 32 / 32f;
            dv = c / 32 / 32f;
        }
        return new DieUVMapping(type, cell, c, fillKnown, new Vector2(fu, fv), new Vector2(gu, gv), new Vector2(du, dv),
            new Vector2(gu + 0.0625f, 1f - (gv + 0.00390625f)));
    }

    /// <summary>
    /// The costume mapping: the texture coordinates <paramref name="uvs"/> of the mesh of the costume's kind, as
    /// loaded, moved to costume <paramref name="costume"/>, hidden (every face blank in the body colour) or shown.
    /// None for an invalid costume.
    /// </summary>
    public static DieUVResult? updateUV(ReadOnlySpan<Vector2> uvs, int costume, bool setAsHidden)
    {
        if (mappingFor(costume) is not { } mapping) return null;
        var result = new Vector2[uvs.Length];
        for (int i = 0; i < uvs.Length; i++) result[i] = mapping.map(uvs[i], setAsHidden);
        return new DieUVResult(mapping, result);
    }

    /// <summary>The effect that costume cell <paramref name="cell"/> adds, if any.</summary>
    public static DieEffect effectForCell(int cell) => cell switch
    {
        31 => DieEffect.Sparkles,
        34 => DieEffect.FrostSmoke,
        47 => DieEffect.Shine,
        46 => DieEffect.Halloween,
        50 => DieEffect.Diamond,
        52 => DieEffect.Fire,
        _ => DieEffect.None,
    };
}

/// <summary>The outcome of the costume mapping: the costume's resolved mapping and the new coordinates.</summary>
public sealed record DieUVResult(DieUVMapping mapping, Vector2[] uvs);

/// <summary>
/// One costume's offsets in the atlas: face cell (<paramref name="face"/>: column, row offsets), body fill cell
/// (<paramref name="fill"/>), pip colour cell (<paramref name="pip"/>) and the blank point of a hidden face.
/// <paramref name="fillKnown"/> is false when the colour index lies past the fill table (all offsets are then 0).
/// </summary>
public readonly record struct DieUVMapping(
    DieSetup.DieType type, int cell, int colourIndex, bool fillKnown,
    Vector2 face, Vector2 fill, Vector2 pip, Vector2 blank)
{
    /// <summary>Where one texture coordinate of the loaded mesh goes.</summary>
    public Vector2 map(Vector2 uv, bool hidden)
    {
        float u = uv.X, v = uv.Y;
        if (type == DieSetup.DieType.ALL_FACES && v < 0.125f)
        {
            if (hidden) return blank;
            return cell switch
            {
                51 => new Vector2(u - 0.125f, v + 0.0625f),
                41 => u - 0.75f < 0f ? new Vector2(u + 0.25f, v + 0.0625f) : new Vector2(u - 0.75f, v),
                40 => new Vector2(u - 0.375f, v),
                _ => uv,
            };
        }
        if (v > 0.9375f) return new Vector2(u + fill.X, v - fill.Y);
        if (hidden) return blank;
        if (v > 0.875f) return new Vector2(u + pip.X, v - pip.Y);
        return new Vector2(face.X + u - 0.625f, 0.875f - face.Y + v - 0.0625f);
    }
}
