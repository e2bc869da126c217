using System.Globalization;
using Velkas.App;
using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.IO;
using Velkas.Engine.UI;
using Velkas.UI;

namespace Velkas.Tests.UI;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UiCollection
{
    public const string Name = "ui headless";
}

/// <summary>
/// A headless engine with a 1280 × 720 canvas, the popup interface over the shipped templates, English texts,
/// a data folder of its own and a record of every sound event played.
/// </summary>
public abstract class UiHost : IDisposable
{
    protected readonly HeadlessHost host = new();
    protected readonly List<(string name, float p1, float p2)> sounds = [];
    protected readonly Canvas canvas;
    protected readonly PopupService popups;
    private readonly CultureInfo previousCulture = CultureInfo.CurrentCulture;
    private readonly string? previousData = Environment.GetEnvironmentVariable("VELKAS_DATA_DIR");
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velkas-ui-" + Guid.NewGuid().ToString("N"));
    private readonly Action<string, float, float> record;

    protected UiHost()
    {
        Log.WriteToConsole = false;
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable("VELKAS_DATA_DIR", folder);
        AppFiles.Reset();
        SavedFiles.install();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        LocalizationManager.instance.load("en");
        Prefs.DeleteAll();
        record = (n, a, b) => sounds.Add((n, a, b));
        UiSound.Played += record;
        canvas = new GameObject("Canvas").AddComponent(new Canvas());
        popups = new PopupService(PopupTemplates.create());
        Popups.ui = popups;
        host.Step();
    }

    protected List<string> soundNames => [.. sounds.Select(s => s.name)];

    protected GameObject? popup => popups.getCurrentPopup();

    protected T popupOf<T>() where T : Component =>
        popup?.GetComponent<T>() ?? throw new InvalidOperationException("the open popup is not a " + typeof(T).Name);

    /// <summary>The text of a label found by path under the open popup's card.</summary>
    protected string textOf(string path) =>
        popup?.Transform.Find("Edge/Card/" + path)?.GameObject.GetComponent<Label>()?.Text
        ?? throw new InvalidOperationException("no label " + path);

    protected void click(string name) => Assert.True(host.Input.ClickButton(name), "button " + name + " is on screen");

    /// <summary>Puts back what a test class replaced; runs before the engine goes.</summary>
    protected virtual void Finish()
    {
    }

    public void Dispose()
    {
        Finish();
        UiSound.Played -= record;
        CultureInfo.CurrentCulture = previousCulture;
        host.Dispose();
        Environment.SetEnvironmentVariable("VELKAS_DATA_DIR", previousData);
        AppFiles.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
