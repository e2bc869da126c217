using System.Text;
using Velkas.Engine.Diagnostics;

namespace Velkas.Engine.IO;

/// <summary>
/// The application's data folder and its read-only resources.
/// Data: <c>$VELKAS_DATA_DIR</c>, else <c>$XDG_DATA_HOME/velkas</c>, else <c>~/.local/share/velkas</c>.
/// Resources: files under <c>assets/</c> (<c>$VELKAS_ASSETS_DIR</c> overrides), addressed without extension ("dice/prob").
/// </summary>
public static class AppFiles
{
    private static readonly string[] ResourceExtensions = ["", ".txt", ".bytes", ".json", ".csv", ".png", ".wav"];
    private static string? dataFolder;
    private static string? resourceRoot;

    public static string DataFolder
    {
        get
        {
            if (dataFolder is null)
            {
                dataFolder = ResolveDataFolder();
                Directory.CreateDirectory(dataFolder);
            }
            return dataFolder;
        }
    }

    public static string ResourceRoot => resourceRoot ??= ResolveResourceRoot();

    /// <summary>
    /// What stands in the way of saving: null when the data folder exists (or was made) and takes a file; otherwise
    /// whether the folder exists at all, and why it cannot be used.
    /// </summary>
    public static DataFolderProblem? CheckDataFolder() => CheckDataFolder(ResolveDataFolder());

    /// <inheritdoc cref="CheckDataFolder()"/>
    public static DataFolderProblem? CheckDataFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new DataFolderProblem(folder, Exists: false, e.Message);
        }
        var probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderProblem(folder, Exists: true, e.Message);
        }
    }

    /// <summary>Forgets the resolved folders so that a changed environment is read again (tests).</summary>
    public static void Reset()
    {
        dataFolder = null;
        resourceRoot = null;
    }

    /// <summary>A path inside the data folder; <paramref name="relative"/> must not leave it.</summary>
    public static string DataPath(string relative)
    {
        var root = Path.GetFullPath(DataFolder);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException("path leaves the data folder: " + relative, nameof(relative));
        return full;
    }

    /// <summary>The full path of a resource, or null (with a warning) when there is none.</summary>
    public static string? FindResource(string path)
    {
        var root = Path.GetFullPath(ResourceRoot);
        foreach (var ext in ResourceExtensions)
        {
            var full = Path.GetFullPath(Path.Combine(root, path + ext));
            if (full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full)) return full;
        }
        Log.Warning("missing resource: " + path);
        return null;
    }

    public static byte[]? ReadResourceBytes(string path)
    {
        var full = FindResource(path);
        return full is null ? null : File.ReadAllBytes(full);
    }

    public static string? ReadResourceText(string path)
    {
        var bytes = ReadResourceBytes(path);
        return bytes is null ? null : new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
    }

    private static string ResolveDataFolder()
    {
        var over = Environment.GetEnvironmentVariable("VELKAS_DATA_DIR");
        if (!string.IsNullOrEmpty(over)) return over;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "velkas");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "velkas");
    }

    private static string ResolveResourceRoot()
    {
        var over = Environment.GetEnvironmentVariable("VELKAS_ASSETS_DIR");
        if (!string.IsNullOrEmpty(over)) return over;
        // next to the program first (assets are copied on build), then up the folders to the repository
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}

/// <summary>The data folder cannot be used: it cannot be made (<see cref="Exists"/> false) or takes no file.</summary>
public sealed record DataFolderProblem(string Folder, bool Exists, string Reason);
