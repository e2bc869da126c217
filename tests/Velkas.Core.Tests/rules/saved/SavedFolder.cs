/*
 * Keeps tests that change the static file settings apart: the collection turns off parallel
 * running, and SavedFolder swaps the path function in its constructor and restores it in Dispose.
 */
using Velkas.Rules;

namespace Velkas.Core.Tests.Rules.Saved;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SavedFilesCollection
{
    public const string Name = "saved files";
}

/// <summary>Points the saved files at a fresh temporary folder for one test.</summary>
public abstract class SavedFolder : IDisposable
{
    private readonly Func<string, string> previousPath = SavedFileSettings.DataPath;
    protected readonly string folder = Path.Combine(Path.GetTempPath(), "velkas-core-" + Guid.NewGuid().ToString("N"));

    protected SavedFolder()
    {
        Directory.CreateDirectory(folder);
        SavedFileSettings.DataPath = name => Path.Combine(folder, name);
    }

    protected string PathOf(string name) => Path.Combine(folder, name);

    public void Dispose()
    {
        SavedFileSettings.DataPath = previousPath;
        // A hook left by a failed test would act on later saves.
        GameUtils.beforeReplaceHook = null;
        try { Directory.Delete(folder, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
