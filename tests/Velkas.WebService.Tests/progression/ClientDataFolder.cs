/*
 * Points the client's file layer at an empty folder through an environment variable and undoes
 * this on Dispose. The variable is process-wide, so two instances must not be alive in parallel.
 */
using Velkas.App;
using Velkas.Engine.IO;

namespace Velkas.WebService.Tests.Progression;

/// <summary>The client's data folder (VELKAS_DATA_DIR) in a fresh temporary folder for one test.</summary>
internal sealed class ClientDataFolder : IDisposable
{
    /// <summary>
    /// Read by a field initializer, so it holds the value from before the constructor changes the
    /// variable.
    /// </summary>
    private readonly string? previous = Environment.GetEnvironmentVariable("VELKAS_DATA_DIR");

    public ClientDataFolder()
    {
        Directory.CreateDirectory(Folder);
        Environment.SetEnvironmentVariable("VELKAS_DATA_DIR", Folder);
        // Reset follows the change of the variable here and in Dispose, so the file layer works
        // with the new folder from then on.
        AppFiles.Reset();
        SavedFiles.install();
    }

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "velkas-client-" + Guid.NewGuid().ToString("N"));

    public string[] PendingRecords() => [.. Velkas.App.Progression.ProgressionFiles.Pending().Select(f => Path.GetFileName(f)!)];

    public void Dispose()
    {
        // A null previous value removes the variable again.
        Environment.SetEnvironmentVariable("VELKAS_DATA_DIR", previous);
        AppFiles.Reset();
        // A file that is still open must not fail a test that has already passed.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
