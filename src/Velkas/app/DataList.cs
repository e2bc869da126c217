using Velkas.Rules;

namespace Velkas.App;

/// <summary>A saved list of player ids, one per line in "{name}.dat".</summary>
public class DataList
{
    public readonly string deviceFileName;
    public List<string> list = [];

    public DataList(string name)
    {
        deviceFileName = name + ".dat";
    }

    /// <summary>Appends an absent id (exact comparison); saves when asked. Returns whether it was added.</summary>
    public bool Add(string item, bool savefile)
    {
        if (list.Contains(item, StringComparer.Ordinal)) return false;
        list.Add(item);
        if (savefile) save();
        return true;
    }

    /// <summary>Removes the first occurrence and saves; returns whether it was there.</summary>
    public bool Remove(string item)
    {
        var index = list.FindIndex(e => string.Equals(e, item, StringComparison.Ordinal));
        if (index < 0) return false;
        list.RemoveAt(index);
        save();
        return true;
    }

    public bool Exists(string item) => list.Contains(item, StringComparer.Ordinal);

    public string[] GetList() => [.. list];

    /// <summary>Empties the list in memory only.</summary>
    public void Clear() => list.Clear();

    public void save() => GameUtils.SaveTextFile(SavedFiles.path(deviceFileName), list);

    /// <summary>The file's lines become the list as read; a missing or unreadable file leaves the list as it is.</summary>
    public void load()
    {
        var lines = GameUtils.LoadTextFile(SavedFiles.path(deviceFileName), false);
        if (lines is not null) list = lines;
    }
}
