/*
 * Keeps the version mark of the menu settings: load feeds the file's lines to loadProperty and
 * calls populate unless one of them gave the current version, while save writes VERSION itself,
 * whatever the field holds.
 */
using Velkas.Rules;

namespace Velkas.App;

/// <summary>The menu settings, saved in "mainmenu.dat" as a single version line.</summary>
public class MainMenuData
{
    public const int VERSION = 1;
    public const string deviceFileName = "mainmenu.dat";

    public int version;

    public void load()
    {
        var lines = GameUtils.LoadTextFile(SavedFiles.path(deviceFileName), false);
        var anyLoaded = false;
        if (lines is not null)
        {
            foreach (var line in lines)
                anyLoaded |= loadProperty(line);
        }
        if (!anyLoaded || version != VERSION) populate();
    }

    public void save()
    {
        var lines = new List<string>();
        GameUtils.addToTextLines(lines, "version", VERSION);
        GameUtils.SaveTextFile(SavedFiles.path(deviceFileName), lines);
    }

    public bool loadProperty(string line)
    {
        if (!GameUtils.splitKeyValue(line, out var key, out var raw) || key != "version") return false;
        var parsed = 0;
        if (!GameUtils.loadGenericFromString(ref parsed, raw.Trim()))
        {
            // A later bad line undoes an earlier good one: "version=1" followed by "version=x"
            // leaves 0 here, which differs from VERSION, so load repopulates.
            version = 0;
            return false;
        }
        version = parsed;
        return true;
    }

    public void populate() => version = VERSION;
}
