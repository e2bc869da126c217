/*
 * Saves and reloads Prefs in a private data folder, chosen through an environment variable.
 * AppFiles and Prefs keep static state, so the constructor and Dispose both reset them after
 * changing the variable.
 */
using Velkas.Engine.Diagnostics;
using Velkas.Engine.IO;

namespace Velkas.Engine.Tests.IO;

public sealed class PrefsTests : EngineTest
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "velkas-prefs-" + Guid.NewGuid().ToString("N"));

    public PrefsTests()
    {
        Environment.SetEnvironmentVariable("VELKAS_DATA_DIR", dir);
        AppFiles.Reset();
        Prefs.Reload();
    }

    public override void Dispose()
    {
        // The variable is cleared and the state reloaded before the folder goes, so nothing still
        // points at it.
        Environment.SetEnvironmentVariable("VELKAS_DATA_DIR", null);
        AppFiles.Reset();
        Prefs.Reload();
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        base.Dispose();
    }

    [Fact]
    public void Values_survive_a_restart()
    {
        // The equals sign and the line break would damage a plain line-based key=value file unless
        // they are escaped.
        Prefs.SetString("IsConsentGiven", "yes=really\nsure");
        Prefs.SetInt("DiscordPopupShown", 1);
        Prefs.SetFloat("volume", 0.25f);
        Prefs.Save();
        // Reloading replaces the values in memory, so the asserts read what was saved.
        Prefs.Reload();
        AppFiles.Reset();
        Assert.Equal("yes=really\nsure", Prefs.GetString("IsConsentGiven"));
        Assert.Equal(1, Prefs.GetInt("DiscordPopupShown"));
        Assert.Equal(0.25f, Prefs.GetFloat("volume"));
        Assert.Equal(7, Prefs.GetInt("missing", 7));
    }

    [Fact]
    public void Corrupt_file_loads_empty_and_is_rewritten_on_save()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.kv"), "garbage without format\n\0\0");
        Prefs.Reload();
        Assert.False(Prefs.HasKey("anything"));
        Assert.Contains(LogEntries, e => e.Type == LogType.Warning);
        Prefs.SetInt("a", 3);
        Prefs.Save();
        Prefs.Reload();
        Assert.Equal(3, Prefs.GetInt("a"));
    }
}
