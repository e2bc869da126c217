using System.Globalization;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.IO;
using Velkas.Engine.UI;
using Velkas.Tests.App;
using Velkas.Tests.App.Core;
using Velkas.UI;

namespace Velkas.Tests.UI;

/// <summary>
/// A headless engine with a 1280 × 720 canvas, the application controller over recording services with this
/// folder's popup templates registered, English texts, and a record of every sound event the interface plays.
/// </summary>
[Collection(AppDataCollection.Name)]
public abstract class UiHost : AppHarness, IDisposable
{
    protected readonly List<(string name, float p1, float p2)> sounds = [];
    protected readonly Canvas canvas;
    protected readonly IPopupInterface popups = new ApplicationPopups();
    private readonly CultureInfo previousCulture = CultureInfo.CurrentCulture;
    private readonly Action<string, float, float> record;

    protected UiHost()
    {
        Log.WriteToConsole = false;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Prefs.DeleteAll();
        record = (n, a, b) => sounds.Add((n, a, b));
        UiSound.Played += record;
        PopupTemplates.register();
        App.init(PopupTemplates.table);
        // building the controller loads the device's language; the tests read English
        LocalizationManager.instance.load("en");
        Popups.ui = popups;
        canvas = new GameObject("Canvas").AddComponent(new Canvas());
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

    public new void Dispose()
    {
        Finish();
        UiSound.Played -= record;
        CultureInfo.CurrentCulture = previousCulture;
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
