using Velkas.Engine.Diagnostics;
using Velkas.Engine.IO;
using Velkas.Engine.Rendering;

namespace Velkas.App;

/// <summary>The flag pictures by upper-case two-letter country code, from the resource folder "flags".</summary>
public static class CountryFlags
{
    public const string Folder = "flags";

    private static readonly Ahead<List<(string name, Texture? picture)>?> decoded = new(decode);

    /// <summary>Starts decoding the flag pictures on other threads, for <see cref="load"/> to find them ready.</summary>
    public static void decodeAhead() => decoded.start();

    /// <summary>Empties the table and fills it from the flag pictures; without the folder the table stays empty.</summary>
    public static void load(Dictionary<string, Texture> table)
    {
        table.Clear();
        var pictures = decoded.take();
        if (pictures is null)
        {
            Log.Warning("Failed to load AssetBundle!");
            return;
        }
        add(table, pictures.Select(p => (p.name, (Func<Texture?>)(() => p.picture))));
    }

    // some 250 pictures: decoded on every core, they hold the start-up a few milliseconds instead of a fifth of a second
    private static List<(string name, Texture? picture)>? decode()
    {
        var folder = Path.Combine(AppFiles.ResourceRoot, Folder);
        if (!Directory.Exists(folder)) return null;
        var names = Directory.GetFiles(folder, "*.png").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal);
        return names.AsParallel().AsOrdered().Select(n => (n, Texture.Load(Folder + "/" + n))).ToList();
    }

    /// <summary>Adds each picture under the first two letters of its name in upper case; a second one for a code is skipped.</summary>
    public static void add(Dictionary<string, Texture> table, IEnumerable<(string name, Func<Texture?> picture)> sprites)
    {
        foreach (var (name, picture) in sprites)
        {
            if (name.Length < 2) continue;
            var code = name[..2].ToUpperInvariant();
            if (table.ContainsKey(code))
            {
                Log.Info("existing country code flag " + code);
                continue;
            }
            if (picture() is { } texture) table[code] = texture;
        }
    }
}
