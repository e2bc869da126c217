using StbImageSharp;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.IO;

namespace Velkas.Engine.Rendering;

/// <summary>An RGBA picture made in code or loaded from PNG. Change pixels, then call <see cref="Apply"/>.</summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }
    public bool Smooth { get; set; } = true;
    internal int Version { get; private set; }
    internal object? BackendHandle { get; set; }
    internal int BackendVersion { get; set; } = -1;

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++) SetPixel(x, y, c);
    }

    /// <summary>Marks the pixels changed so that the backend uploads them again.</summary>
    public void Apply() => Version++;

    public static Texture Create(int width, int height, Func<int, int, Color> pixel, string name = "texture")
    {
        var t = new Texture(width, height, name);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) t.SetPixel(x, y, pixel(x, y));
        return t;
    }

    /// <summary>Decodes PNG (or JPEG) bytes; null with a warning when they are not a picture.</summary>
    public static Texture? Decode(byte[] bytes, string name = "texture")
    {
        try
        {
            var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            var t = new Texture(img.Width, img.Height, name);
            img.Data.AsSpan(0, t.Pixels.Length).CopyTo(t.Pixels);
            return t;
        }
        catch (Exception e)
        {
            Log.Warning($"not a picture: {name} ({e.Message})");
            return null;
        }
    }

    /// <summary>Loads a picture resource by path without extension ("flags/de"); null with a warning when missing.</summary>
    public static Texture? Load(string resourcePath)
    {
        var bytes = AppFiles.ReadResourceBytes(resourcePath);
        return bytes is null ? null : Decode(bytes, resourcePath);
    }
}

/// <summary>A part of a texture (an atlas cell), in pixels of the texture.</summary>
public sealed record Sprite(Texture Texture, float X, float Y, float Width, float Height, string Name = "")
{
    public static Sprite Whole(Texture t) => new(t, 0, 0, t.Width, t.Height, t.Name);
}

/// <summary>Named sprites cut from one texture.</summary>
public sealed class SpriteAtlas(Texture texture)
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    public Texture Texture { get; } = texture;

    public void Add(string name, float x, float y, float width, float height) => sprites[name] = new Sprite(Texture, x, y, width, height, name);

    /// <summary>The sprite by name; null with a warning when the atlas has none.</summary>
    public Sprite? GetSprite(string name)
    {
        if (sprites.TryGetValue(name, out var s)) return s;
        Log.Warning("missing sprite: " + name);
        return null;
    }

    public IReadOnlyCollection<string> Names => sprites.Keys;
}
