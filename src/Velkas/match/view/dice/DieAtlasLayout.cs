using System.Numerics;

namespace Velkas.Match.View;

/// <summary>An area of the atlas in texture coordinates (u, v in 0 to 1, v upward).</summary>
public readonly record struct AtlasRect(Vector2 min, Vector2 max)
{
    public Vector2 centre => (min + max) / 2f;
    public Vector2 size => max - min;

    public bool contains(Vector2 uv) => uv.X >= min.X && uv.X <= max.X && uv.Y >= min.Y && uv.Y <= max.Y;

    public AtlasRect inset(float by) => new(min + new Vector2(by), max - new Vector2(by));
}

/// <summary>
/// The costume atlas "Textures/dice_costumes" and where the two die meshes place their texture coordinates before a
/// costume moves them. Top strip: body colours (8 × 8 cells); below it the pip colours (32 × 2 cells); below that
/// the 16-column grid of face cells, whose two bottom rows hold the pictures of the picture costumes.
/// </summary>
public static class DieAtlasLayout
{
    public const string TEXTURE = "Textures/dice_costumes";
    public const int SIZE = 2048;

    /// <summary>Kept free at the edges of a mesh's cells so that neither filtering nor the mapping crosses a border.</summary>
    public const float CELL_INSET = 1f / 512f;

    /// <summary>Where the pip mesh's and the picture mesh's body vertices lie: the first body colour cell.</summary>
    public static readonly AtlasRect BODY = FillCell(0, 0);

    /// <summary>Where the pip mesh's pip vertices lie: the first pip colour cell.</summary>
    public static readonly AtlasRect PIP = PipCell(0);

    /// <summary>Where the pip mesh's six face squares all lie (column 10 of the bottom row).</summary>
    public static readonly AtlasRect FACE = Rect(0.625f, 0f, 1f / 16f, 1f / 16f);

    /// <summary>Where the picture mesh puts the picture of face number <paramref name="faceNumber"/> (1 to 6): bottom row, columns 10 to 15.</summary>
    public static AtlasRect Picture(int faceNumber) =>
        faceNumber is >= 1 and <= 6
            ? Rect((9 + faceNumber) / 16f, 0f, 1f / 16f, 1f / 16f)
            : throw new ArgumentOutOfRangeException(nameof(faceNumber));

    /// <summary>Body colour cell (column 0 to 7, row 0 to 7 counted down from the top).</summary>
    public static AtlasRect FillCell(int col, int row) => Rect(col / 8f, 1f - (row + 1) / 128f, 1f / 8f, 1f / 128f);

    /// <summary>Pip colour cell of colour index <paramref name="c"/>.</summary>
    public static AtlasRect PipCell(int c) => Rect(c % 32 / 32f, 0.9375f - (c / 32 + 1) / 32f, 1f / 32f, 1f / 32f);

    /// <summary>Face cell <paramref name="g"/> of the pip costumes: column g mod 16, row g / 16 below v = 0.875.</summary>
    public static AtlasRect FaceCell(int g) => Rect(g % 16 / 16f, 0.875f - (g / 16 + 1) / 16f, 1f / 16f, 1f / 16f);

    private static AtlasRect Rect(float u, float v, float w, float h) => new(new Vector2(u, v), new Vector2(u + w, v + h));
}
