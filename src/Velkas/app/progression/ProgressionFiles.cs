using System.Globalization;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.IO;
using Velkas.Rules;

namespace Velkas.App.Progression;

/// <summary>The pending records: "r{n}.dat" in the folder "prog" of the data folder.</summary>
public static class ProgressionFiles
{
    public const string FolderName = "prog";

    public static string Folder => AppFiles.DataPath(FolderName);

    /// <summary>The record file of number <paramref name="counter"/>; a number can only name a file of the folder.</summary>
    public static string PathOf(uint counter) =>
        Path.Combine(Folder, string.Format(CultureInfo.InvariantCulture, "r{0}.dat", counter));

    /// <summary>Writes the record under its number, replacing a file of that name.</summary>
    public static bool Write(ProgressionRecord record)
    {
        Directory.CreateDirectory(Folder);
        return GameUtils.SaveTextFile(PathOf(record.Counter), record.ToLines());
    }

    /// <summary>The record files waiting for an acknowledgement, by record number.</summary>
    public static List<string> Pending()
    {
        try
        {
            if (!Directory.Exists(Folder)) return [];
            return [.. Directory.GetFiles(Folder, "*.dat")
                .Where(f => f.EndsWith(".dat", StringComparison.Ordinal))
                .OrderBy(NumberOf)
                .ThenBy(f => f, StringComparer.Ordinal)];
        }
        catch (IOException e)
        {
            Log.Exception(e);
            return [];
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Exception(e);
            return [];
        }
    }

    /// <summary>Deletes the acknowledged record; false when there was none.</summary>
    public static bool Delete(uint counter) => GameUtils.RemoveTextFile(PathOf(counter));

    private static ulong NumberOf(string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        return name.StartsWith('r') && uint.TryParse(name.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : ulong.MaxValue;
    }
}
