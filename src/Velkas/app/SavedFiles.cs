using Velkas.Engine.IO;
using Velkas.Rules;

namespace Velkas.App;

/// <summary>Points the shared file helpers and the bid-chance tables at the engine's data folder and resources.</summary>
public static class SavedFiles
{
    public static void install()
    {
        SavedFileSettings.DataPath = AppFiles.DataPath;
        SavedFileSettings.ReadResource = AppFiles.ReadResourceBytes;
        VelkaDiceProbabilities.ResourceReader = AppFiles.ReadResourceBytes;
        SavedDataNotice.install();
    }

    /// <summary>Full path of a saved file in the data folder.</summary>
    public static string path(string fileName)
    {
        install();
        return AppFiles.DataPath(fileName);
    }
}
