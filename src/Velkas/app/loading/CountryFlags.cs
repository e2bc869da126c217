using Velkas.Engine.Diagnostics;
using Velkas.Engine.IO;
using Velkas.Engine.Rendering;

namespace Velkas.App;

/// <summary>The flag pictures by upper-case two-letter country code, from the resource folder "flags".</summary>
public static class CountryFlags
{
    public const string Folder = "flags";

    /// <summary>Empties the table and fills it from the flag pictures; without the folder the table stays empty.</summary>
    public static void load(Dictionary<string, Texture> table)
    {
        table.Clear();
        var folder = Path.Combine(AppFiles.ResourceRoot, Folder);
        if (!Directory.Exists(folder))
        {
            Log.Warning("Failed to load AssetBundle!");
            return;
        }
        var names = Directory.GetFiles(folder, "*.png").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal);
        add(table, names.Select(n => (n, (Func<Texture?>)(() => Texture.Load(Folder + "/" + n)))));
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
