using Velkas.Engine.IO;
using System.Globalization;
using Velkas.App;
using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Lobby;

// Options for automation: --frames N (quit after N frames), --screenshot FILE (save the last frame as PNG),
// --timing (no frame-rate cap; print the median frame time), --menu STEPS (comma-separated menu actions run one by
// one once the menu is up: offline, online, practise_panel, campaign_panel, backButton, results, play_practise,
// play_campaign, play_demo), --headless (no window: runs --frames N frames of 1/60 s on the headless backend),
// --width W --height H (the window's size in pixels, 1280 x 720 without them).
int frames = 0;
int width = 1280, height = 720;
var headless = false;
string[] menuSteps = [];
string? screenshot = null;
var timing = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0:
            frames = n;
            i++;
            break;
        case "--screenshot" when i + 1 < args.Length:
            screenshot = args[++i];
            break;
        case "--timing":
            timing = true;
            break;
        case "--width" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w is >= 320 and <= 7680:
            width = w;
            i++;
            break;
        case "--height" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h is >= 240 and <= 4320:
            height = h;
            i++;
            break;
        case "--headless":
            headless = true;
            break;
        case "--menu" when i + 1 < args.Length:
            menuSteps = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries);
            break;
        default:
            Console.Error.WriteLine($"Velkas: unknown or incomplete option \"{args[i]}\"; use --frames N, --screenshot FILE, --timing, --menu STEPS, --headless, --width W, --height H");
            return 2;
    }
}

// a data folder that cannot be made would leave a game that can keep nothing; one that takes no file is told
var dataProblem = AppFiles.CheckDataFolder();
if (dataProblem is { Exists: false })
{
    Console.Error.WriteLine($"Velkas cannot start: its data folder {dataProblem.Folder} cannot be made ({dataProblem.Reason}); " +
                            "set VELKAS_DATA_DIR to a folder you may write to");
    return 4;
}
if (dataProblem is not null)
{
    Console.Error.WriteLine($"Velkas: the data folder {dataProblem.Folder} takes no file ({dataProblem.Reason}): nothing will be saved");
    SavedDataNotice.readOnlyFolder = dataProblem.Folder;
}
else StartupProfile.begin(AppFiles.DataFolder);
GameEntry.DecodeAhead();

if (headless)
{
    if (frames == 0)
    {
        Console.Error.WriteLine("Velkas: --headless needs --frames N");
        return 2;
    }
    if (screenshot is not null)
    {
        Console.Error.WriteLine("Velkas: --headless draws nothing, so it cannot take --screenshot; run it under a display or Xvfb");
        return 2;
    }
    using var windowless = new HeadlessHost();
    startGame(menuSteps);
    for (var f = 0; f < frames && !windowless.QuitRequested; f++) windowless.Step();
    return 0;
}

RaylibHost host;
try
{
    host = new RaylibHost(new WindowOptions("Velkas", width, height, Resizable: true));
}
catch (NoDisplayException e)
{
    Console.Error.WriteLine("Velkas cannot start: " + e.Message);
    return 3;
}

using (host)
{
    // the game sets its own frame rate as it starts; measuring frames wants none
    host.Uncapped = timing;
    startGame(menuSteps);
    host.Run(frames, screenshot);
    if (timing)
    {
        var times = host.FrameSeconds.Skip(Math.Min(10, host.FrameSeconds.Count / 4)).Order().ToList();
        var median = times.Count == 0 ? 0 : times[times.Count / 2] * 1000;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median frame: {median:F3} ms over {times.Count} frames"));
    }
}
if (screenshot is not null && !File.Exists(screenshot))
{
    Console.Error.WriteLine("Velkas: the screenshot was not written: " + screenshot);
    return 1;
}
return 0;

// the loading scene starts the application and goes on to the menu
static void startGame(string[] menuSteps)
{
    GameEntry.Start();
    if (menuSteps.Length == 0) return;
    var driver = new GameObject("MenuSteps");
    driver.AddComponent(new MenuSteps { steps = menuSteps });
    EngineObject.DontDestroyOnLoad(driver);
}

/// <summary>Runs menu actions one after another once the menu scene is up (screenshots of the menu's screens).</summary>
internal sealed class MenuSteps : Component
{
    private const int FRAMES_BETWEEN = 45;

    public string[] steps = [];
    private int next, wait = FRAMES_BETWEEN;

    protected override void Update()
    {
        if (next >= steps.Length || VelkasApplication.instance.menu_controller is not MainMenuController menu) return;
        if (--wait > 0) return;
        wait = FRAMES_BETWEEN;
        var step = steps[next++];
        Velkas.UI.Popups.ui.dismissPopup();
        if (step == "play_practise") EngineObject.FindObjectOfType<PractisePanelView>()?.playButtonClick();
        else if (step == "play_demo") EngineObject.FindObjectOfType<OfflineMainMenu>()?.loadGame();
        else if (step == "play_campaign") EngineObject.FindObjectOfType<OfflineInfoPanelView>()?.playButtonClick();
        else if (step == "results")
        {
            var levels = DataLoader.offline_campaign.levels;
            if (levels.Count > 0) Velkas.UI.Popups.ui.showOfflineResultsPopup(levels[0], [true, false, true]);
        }
        else
        {
            menu.sendMessage(step);
        }
    }
}
