using System.Globalization;
using Velkas.App;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.IO;

namespace Velkas.Tests.App;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppDataCollection
{
    public const string Name = "app data folder";
}

/// <summary>A fresh data folder (VELKAS_DATA_DIR) and a fixed device for one test.</summary>
public abstract class AppDataFolder : IDisposable
{
    private readonly string? previousData = Environment.GetEnvironmentVariable("VELKAS_DATA_DIR");
    private readonly string? previousAssets = Environment.GetEnvironmentVariable("VELKAS_ASSETS_DIR");
    protected readonly string folder = Path.Combine(Path.GetTempPath(), "velkas-app-" + Guid.NewGuid().ToString("N"));

    protected AppDataFolder()
    {
        Log.WriteToConsole = false;
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable("VELKAS_DATA_DIR", folder);
        AppFiles.Reset();
        SavedFiles.install();
        // the application's one upload slot belongs to the folder an earlier test had
        Velkas.App.Progression.ProgressionUploader.instance.forget();
        // the process keeps one device: the starts earlier tests counted would make this one ask for notifications
        DataLoader.device.startUpCounter = 0;
        DeviceInfo.uniqueIdentifier = () => "device-123";
        DeviceInfo.deviceType = () => DeviceType.Handheld;
        DeviceInfo.deviceModel = () => "Pixel 9";
        DeviceInfo.screenWidth = () => 1080;
        DeviceInfo.screenHeight = () => 2400;
        DeviceInfo.systemLanguage = () => CultureInfo.GetCultureInfo("es-ES");
    }

    protected string PathOf(string name) => Path.Combine(folder, name);

    /// <summary>Serves resources from a folder of the test's own (removed with the data folder).</summary>
    protected string UseOwnAssets()
    {
        var assets = Path.Combine(folder, "assets");
        Directory.CreateDirectory(assets);
        Environment.SetEnvironmentVariable("VELKAS_ASSETS_DIR", assets);
        AppFiles.Reset();
        return assets;
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("VELKAS_DATA_DIR", previousData);
        Environment.SetEnvironmentVariable("VELKAS_ASSETS_DIR", previousAssets);
        AppFiles.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
