/*
 * Runs the menu side of a scene, from its opening to its removal. Start registers this controller
 * and its graph with the application, starts the graph and then lets decideOpening pick at most
 * one thing to open with. Update afterwards feeds pending notifications and keys to the graph
 * before ticking it. Most actions become text messages that sendMessage passes to the graph
 * registered with the application, so that graph must be set before anything is sent. OnDestroy
 * stops the graph and withdraws the registrations.
 */
using System.Globalization;
using Velkas.App;
using Velkas.App.Progression;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;
using Velkas.Engine.UI;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>
/// The controller of a scene with a table background. At its start it becomes the application's menu controller,
/// hands over the curtains and the graph, and decides what the menu opens with: the section a match left, the
/// welcome question on the first run, the notification question, or the resume of a saved offline game. Every
/// frame it ticks the graph, maps Escape, and runs the table colour animations.
/// </summary>
public class MainMenuController : Component
{
    /// <summary>
    /// The event name under which the graph receives sections, back steps and notification
    /// messages; the message itself travels as the event's value.
    /// </summary>
    public const string EVENT_APPLICATION = "Application";

    /// <summary>
    /// Switches off only the Escape handling in Update; Enter still submits a chat.
    /// </summary>
    public bool processEscapeKey = true;
    public Label? version_text;
    public UI.LoadingIntro? loading_intro;
    public UI.LoadingOutro? loading_outro;
    public GraphOwner? currentBehaviourTree;
    public readonly TableBackground table = new();
    public readonly CornerCode corner = new();

    /// <summary>Resumes a saved offline game (replaced in tests).</summary>
    public Func<bool> resumeSavedGame = () =>
        OfflineTables.application.resumeLocalGame(DataLoader.offline_campaign.levels, DataLoader.player.substractCoins, DataLoader.player.save);

    /// <summary>
    /// Set when the scene starts without an initialised application; Update then does nothing, so
    /// no key, notification or graph tick is handled.
    /// </summary>
    public bool stopped { get; private set; }

    protected override void Start()
    {
        var app = VelkasApplication.instance;
        app.menu_controller = this;
        // The curtain may be inactive in the scene, so it is switched on before it is played.
        loading_outro?.GameObject.SetActive(true);
        // the scene opens behind the outro curtain
        loading_outro?.resetAndPlay();
        app.loading_outro = loading_outro;
        app.loading_intro = loading_intro;
        // The controller and the curtains are already registered at this point, but the graph is
        // neither handed over nor started.
        if (!VelkasApplication.initialized)
        {
            Log.Error("Application isn't initialized.");
            stopped = true;
            return;
        }
        // The third argument is printed first: program version 1.2.3 with high 4 and low 7 reads
        // "v1.2.3 (4.7) ".
        if (version_text is not null)
            version_text.Text = string.Format(CultureInfo.InvariantCulture, "v{2} ({0}.{1}) ", VelkasApplication.VERSION_HIGH,
                VelkasApplication.VERSION_LOW, applicationVersion);
        // Registered and started before decideOpening, which may send a message at once;
        // sendMessage reaches the graph only through the application.
        app.currentBehaviourTree = currentBehaviourTree;
        currentBehaviourTree?.Start();
        // The pattern also fails for a missing client, so the address lookup runs only for a
        // client whose start-up is not yet processed.
        if (app.tcp_client is { startupProcessed: false } client) StartRoutine(client.getExternalIPAddress());
        StartRoutine(ProgressionUploader.instance.ProcessPendingRoutine());
        decideOpening(app);
        var on = DataLoader.device.sound;
        SoundManagerX.instance?.setVolumeState(on ? VolumeState.MUSIC_AND_FX : VolumeState.NO_SOUND, false);
    }

    private void decideOpening(VelkasApplication app)
    {
        // A pending notice takes the place of all other openings; its callback takes the decision
        // again from the top.
        if (SavedDataNotice.showIfPending(() => decideOpening(app))) return;
        // Returning to the section comes before any question, so a player who leaves a match is
        // not met by the welcome or notification popups.
        if (app.setMainMenu)
        {
            sendMessage(MainMenuGraph.RESUME_SECTION);
            return;
        }
        // In any other mode the scene opens without a question and without resuming a saved game.
        if (app.gameSectionMode != GameSectionMode.TITLE_SCREEN_MAIN_MENU) return;
        var device = DataLoader.device;
        if (device.firstTime)
        {
            // Cleared and saved before the popup opens, so the question does not return if the
            // player declines or closes the program while it is showing.
            device.firstTime = false;
            device.save();
            Popups.ui.showConfirmPopup(L("generic.popup.welcome_title"), L("generic.popup.welcome_desc"), startTutorial, null,
                "generic.popup.welcome_yes_button", "generic.popup.welcome_no_button");
            return;
        }
        // A waiting notification takes precedence over a saved game; the game is resumed only when
        // there is one and no notification is waiting.
        if (app.require_process_notification || !app.hasPendingLocalGame)
        {
            // The player is asked only without a push token and on start-ups 3 to 6. At a count of
            // 2 or 7, or with a token, initialisation runs without a question; answering "later"
            // passes no action, so it is skipped this time.
            if (string.IsNullOrEmpty(device.push_token) && device.startUpCounter is >= 3 and <= 6)
                Popups.ui.showConfirmPopup(L("generic.popup.notifications_title"), L("generic.popup.notifications_desc"),
                    app.initializePushNotifications, null, "generic.buttons.ok", "generic.buttons.later");
            else app.initializePushNotifications();
            return;
        }
        resumeLocalGame();
    }

    /// <summary>The program's version, as "major.minor.build".</summary>
    public static string applicationVersion => typeof(MainMenuController).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    private static string L(string key) => LocalizationManager.instance.GetLocalizedValue(key);

    /// <summary>
    /// The result of the resume is dropped, so a failed one leaves the menu as it is.
    /// </summary>
    public void resumeLocalGame() => resumeSavedGame();

    /// <summary>Sends "Application" with <paramref name="message"/> to the application's graph.</summary>
    public void sendMessage(string message) => VelkasApplication.instance.currentBehaviourTree?.SendEvent(EVENT_APPLICATION, message);

    public void executeBackButton()
    {
        var app = VelkasApplication.instance;
        // An open popup uses up the back step; the graph hears of it only when none is open.
        if (Popups.ui.isPopupOpen()) Popups.ui.dismissPopupAfterSystemBackButton();
        else sendMessage(MainMenuGraph.BACK);
    }

    public void startTutorial() => startTutorialGame();

    /// <summary>The settings popup.</summary>
    public void showSettingsPopUp() => Popups.ui.showSettingsPopup();

    /// <summary>The tutorial's table; the first-run question is not asked again.</summary>
    public static void startTutorialGame()
    {
        DataLoader.device.firstTime = false;
        VelkasApplication.instance.loadTutorial();
    }

    public void processTableFromNotification()
    {
        var app = VelkasApplication.instance;
        // Checked every frame. While the table is 0 the request stays pending, so a table number
        // that arrives later is still handled.
        if (!app.require_process_notification || app.table_from_notification == 0) return;
        // Cleared before sending, so that the next frame does not send the same message again.
        app.require_process_notification = false;
        sendMessage("push_notification_code");
    }

    public void processLocalNotification()
    {
        var app = VelkasApplication.instance;
        if (!app.require_process_local_notification) return;
        // Taken back first for the same reason: one notification gives one message.
        app.require_process_local_notification = false;
        sendMessage("local_notification_collect");
    }

    public void leftCornerClick() => cornerTap('L');

    public void rightCornerClick() => cornerTap('R');

    private void cornerTap(char side)
    {
        // CornerCode judges the sequence of taps: null means it is not decided yet and nothing
        // happens, true applies the code to the player and runs the loader, false only plays the
        // error sound.
        var match = corner.tap(side);
        if (match is null) return;
        if (match.Value)
        {
            SoundManagerX.instance?.play("ui-popUpOpenLong");
            CornerCode.apply(DataLoader.player);
            VelkasApplication.instance.executeLoader("");
        }
        else
        {
            SoundManagerX.instance?.play("ui-popError");
        }
    }

    protected override void Update()
    {
        if (stopped) return;
        // Runs before the notifications, the keys and the graph; what those send therefore reaches
        // the graph ahead of this frame's tick.
        VelkasApplication.instance.tcp_client?.showServerInfo();
        processTableFromNotification();
        processLocalNotification();
        if (processEscapeKey && Input.GetKeyDown(Key.Escape)) escape();
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter)) submitChat();
        currentBehaviourTree?.Update(Time.DeltaTime);
        table.update(Time.DeltaTime);
    }

    private void escape()
    {
        var app = VelkasApplication.instance;
        // The program quits only from the title screen with no popup open; anywhere else Escape is
        // a back step.
        if (app.gameSectionMode != GameSectionMode.TITLE_SCREEN_MAIN_MENU || Popups.ui.isPopupOpen()) executeBackButton();
        else Application.Quit();
    }

    /// <summary>Enter sends what is typed in an open chat.</summary>
    private static void submitChat()
    {
        // Without an open popup Enter does nothing. The chat is looked for on the popup itself
        // first and then among its children, and a popup without one ignores the key.
        if (Popups.ui.getCurrentPopup() is not { } popup) return;
        (popup.GetComponent<IPopUpChat>() ?? popup.GetComponentInChildren<IPopUpChat>(true))?.onSubmitText();
    }

    /// <summary>The graph hears when the window is minimised (true) and back (false).</summary>
    protected override void OnApplicationPause(bool paused) =>
        currentBehaviourTree?.SendEvent(OnlineProfileStates.PAUSE_EVENT, paused);

    protected override void OnApplicationFocus(bool focus)
    {
        // Only regaining focus matters: a connection lost while the window was in the background
        // is restored at once.
        if (focus) VelkasApplication.instance.tcp_client?.forceInmediateReconnectionIfDisconnected();
    }

    protected override void OnDestroy()
    {
        currentBehaviourTree?.Stop();
        // The application can be gone before the scene when the program closes, so its existence
        // is checked before the instance is used.
        var app = VelkasApplication.exists ? VelkasApplication.instance : null;
        if (app is null) return;
        // The next scene's controller may have registered itself already; comparing first keeps
        // this one from wiping out its successor's entries.
        if (app.menu_controller == this) app.menu_controller = null;
        if (app.currentBehaviourTree == currentBehaviourTree) app.currentBehaviourTree = null;
    }
}
