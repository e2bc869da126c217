namespace Velkas.Rules;

/// <summary>
/// Where the saved text files live and what closes them. The client points the two look-ups at the engine's data
/// folder and resources when it starts; the servers and tests may point them elsewhere.
/// </summary>
public static class SavedFileSettings
{
    /// <summary>Full path of a saved file in the data folder, from its name ("game.dat").</summary>
    public static Func<string, string> DataPath { get; set; } = DefaultDataPath;

    /// <summary>Bytes of a text resource shipped with the application ("offline/levels"), or null when there is none.</summary>
    public static Func<string, byte[]?> ReadResource { get; set; } = _ => null;

    /// <summary>Told the path of the copy kept of a damaged saved file (the application tells the player).</summary>
    public static Action<string> Damaged { get; set; } = _ => { };

    // The digests of the profile and of the saved game detect a damaged file; they prove nothing about its values,
    // since anyone holding the program can recompute them.
    public static string ProfileDigestPrefix { get; set; } = "v#";
    public static string ProfileDigestSuffix { get; set; } = "k!";
    public static string GameDigestPrefix { get; set; } = "g$";
    public static string GameDigestSuffix { get; set; } = "d%";

    private static string DefaultDataPath(string name)
    {
        var folder = Environment.GetEnvironmentVariable("VELKAS_DATA_DIR");
        if (string.IsNullOrEmpty(folder)) folder = Environment.CurrentDirectory;
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }
}
