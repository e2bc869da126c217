using Velkas.Engine.Core;
using Velkas.Engine.IO;
using Velkas.Engine.Rendering;

namespace Velkas.Match.View;

/// <summary>
/// The shared costume texture of the dice: the picture "dice/costumes" when the game ships it, otherwise a plain
/// ivory set with dark pips laid out the same way, so a table always has readable dice.
/// </summary>
public static class DieAtlas
{
    public const string RESOURCE = DieAtlasLayout.TEXTURE;
    private const int Size = 512;

    private static Texture? _texture;

    public static Texture texture => _texture ??= (AppFiles.FindResource(RESOURCE + ".png") is not null ? Texture.Load(RESOURCE) : null) ?? Plain();

    private static readonly Color[] Bodies =
    [
        new(0.96f, 0.94f, 0.89f), new(0.86f, 0.18f, 0.16f), new(0.14f, 0.35f, 0.78f), new(0.1f, 0.1f, 0.12f),
        new(0.95f, 0.78f, 0.25f), new(0.2f, 0.62f, 0.35f), new(0.55f, 0.3f, 0.72f), new(0.9f, 0.5f, 0.2f),
    ];

    /// <summary>The plain set: every cell of the layout filled, body and face cells light, pips dark.</summary>
    public static Texture Plain() => Texture.Create(Size, Size, (x, y) =>
    {
        float v = 1f - (y + 0.5f) / Size, u = (x + 0.5f) / Size;
        if (v > 0.9375f) return Bodies[(int)(u * 8) % Bodies.Length];
        if (v > 0.875f)
        {
            int c = (int)(u * 32) + 32 * (int)((0.9375f - v) * 32);
            return c == 0 ? new Color(0.07f, 0.07f, 0.09f) : shadeOf(c);
        }
        // face cells: a faint rim so the face reads as a face
        float cu = u * 16 % 1f, cv = v * 16 % 1f;
        float edge = MathF.Min(MathF.Min(cu, 1 - cu), MathF.Min(cv, 1 - cv));
        var face = new Color(0.97f, 0.95f, 0.9f);
        return edge < 0.04f ? new Color(0.9f, 0.87f, 0.8f) : face;
    }, "dice-costumes");

    private static Color shadeOf(int c) => c % 2 == 0 ? new Color(0.75f, 0.1f, 0.1f) : new Color(0.1f, 0.12f, 0.3f);

    /// <summary>The material every die uses; one shared instance.</summary>
    public static Material material => _material ??= makeMaterial();

    private static Material? _material;

    private static Material makeMaterial()
    {
        var m = new Material(Color.White, texture);
        m.SetFloat("_Glossiness", 0.55f);
        return m;
    }
}
