using System.Collections;
using System.Globalization;
using Velkas.App.Platform;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.UI;
using Velkas.Net;

namespace Velkas.App;

/// <summary>
/// The loading screen: waits for the start-up request and the platform login (each with a time-out, so offline
/// play is always reached), then loads the target scene asynchronously and shows the percentage.
/// </summary>
public sealed class Loading : Component
{
    public const string LOADING_KEY = "generic.loading";

    /// <summary>Longest wait for the start-up request: its own 10 s time-out, the 2 s after a failure, and slack.</summary>
    public static float startupTimeoutSeconds { get; set; } = 15f;

    /// <summary>Longest wait for the platform's game-services login.</summary>
    public static float loginTimeoutSeconds { get; set; } = 10f;

    /// <summary>The scene that the next loading screen loads.</summary>
    public static string loadSceneName = "";

    public string sceneToLoad = "";
    public Label? statusText;
    public bool loading;
    public SceneLoadOperation? async;
    public float timer;
    public bool loaded;
    public bool _trackingCritialErrorSent;
    public WebExchange? www;

    private float waited;
    private bool startupTimedOut, loginTimedOut;

    protected override void Start()
    {
        timer = 0;
        setStatus(percentText(0));
        loaded = false;
        if (string.IsNullOrEmpty(loadSceneName)) loadSceneName = SceneNames.MAIN_MENU;
        load(loadSceneName);
    }

    public void load(string scene)
    {
        timer = 0;
        waited = 0;
        loaded = false;
        GameObject.SetActive(true);
        sceneToLoad = scene;
        loading = false;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=#22AAFF>LOAD SCENE: {0}</color>", scene));
    }

    protected override void Update()
    {
        try
        {
            Step(Time.UnscaledDeltaTime);
        }
        catch (Exception e)
        {
            sendErrorTracking(e.Message + "\n" + e.Source + "\n" + e.StackTrace);
            Log.Info("<color=#AA3366>(Exception Loading::update)</color> " + e.Message);
        }
        timer += Time.DeltaTime;
    }

    private void Step(float dt)
    {
        if (!loading)
        {
            waited += dt;
            if (!isReady())
            {
                var status = VelkasApplication.exists ? VelkasApplication.instance.tcp_client?.startupStatus : null;
                if (!string.IsNullOrEmpty(status)) setStatus(startupStatusText(status));
                return;
            }
            if (sceneToLoad.Length == 0) return;
            loading = true;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=#22AAFF>LOADING SCENE... {0}</color>", sceneToLoad));
            StartRoutine(loadRoutine(sceneToLoad));
            sceneToLoad = "";
            return;
        }
        if (async is null) return;
        if (async.IsDone)
        {
            loading = false;
            loaded = true;
            setStatus(percentText(100));
            Log.Info("<color=#22AAFF>LOADING... DONE.</color>");
        }
        else
        {
            setStatus(percentText(percentOf(async.Progress)));
        }
    }

    /// <summary>The start-up request has ended and the platform login is over, or each has waited its time-out.</summary>
    private bool isReady()
    {
        var app = VelkasApplication.exists ? VelkasApplication.instance : null;
        var startupDone = app?.tcp_client?.startupProcessed ?? true;
        if (!startupDone && waited >= startupTimeoutSeconds)
        {
            if (!startupTimedOut) Log.Warning("start-up request unanswered after " + startupTimeoutSeconds + " s; going on");
            startupTimedOut = true;
        }
        var loginDone = app?.platformManager?.isReady() ?? true;
        if (!loginDone && waited >= loginTimeoutSeconds)
        {
            if (!loginTimedOut) Log.Warning("platform login unanswered after " + loginTimeoutSeconds + " s; going on");
            loginTimedOut = true;
        }
        return (startupDone || startupTimedOut) && (loginDone || loginTimedOut);
    }

    private IEnumerator loadRoutine(string scene)
    {
        async = SceneManager.IsRegistered(scene) ? SceneManager.LoadSceneAsync(scene) : null;
        if (async is null && scene != SceneNames.MAIN_MENU)
        {
            // a target without a scene must not leave the player on the loading screen
            Log.Error("the scene \"" + scene + "\" has no scene in this game; its load is refused and the main menu loads instead");
            async = SceneManager.LoadSceneAsync(SceneNames.MAIN_MENU);
        }
        if (async is null)
        {
            Log.Error("no main menu scene is registered; the loading screen stays");
            yield break;
        }
        async.AllowSceneActivation = true;
        yield return async;
    }

    /// <summary>The percentage shown for a load progress: 0.9 counts as done; halves go to the even number.</summary>
    public static int percentOf(float progress)
    {
        var value = MathF.Min(0.9f, progress) / 0.9f * 100f;
        return (int)MathF.Round(value, MidpointRounding.ToEven);
    }

    /// <summary>"generic.loading" with the percentage.</summary>
    public static string percentText(int percent) =>
        LocalizationManager.instance.GetLocalizedValue(LOADING_KEY, percent.ToString(CultureInfo.InvariantCulture));

    /// <summary>The localisation key of each start-up result, by the result's name.</summary>
    private static readonly Dictionary<string, string> StartupStatusKeys = new(StringComparer.Ordinal)
    {
        [nameof(WebResult.InProgress)] = "generic.startup.in_progress",
        [nameof(WebResult.Success)] = "generic.startup.success",
        [nameof(WebResult.ConnectionError)] = "generic.startup.connection_error",
        [nameof(WebResult.ProtocolError)] = "generic.startup.protocol_error",
        [nameof(WebResult.DataProcessingError)] = "generic.startup.data_error",
    };

    /// <summary>The localised line for the client's start-up status (the name of the request's result).</summary>
    public static string startupStatusText(string status) =>
        LocalizationManager.instance.GetLocalizedValue(StartupStatusKeys.GetValueOrDefault(status, "generic.startup.failed"));

    private void setStatus(string text)
    {
        if (statusText is not null) statusText.Text = text;
    }

    /// <summary>Reports a failure once per loading screen with the key "loading_error".</summary>
    public void sendErrorTracking(string desc)
    {
        if (string.IsNullOrEmpty(desc) || _trackingCritialErrorSent) return;
        _trackingCritialErrorSent = true;
        if (!TrackingPolicy.TryTakePost()) return;
        if (GameObject.ActiveInHierarchy) StartRoutine(sendTracking(desc));
    }

    private IEnumerator sendTracking(string desc)
    {
        Log.Info("<color=#11FF66>(Loading) sendConnectionTracking...</color>");
        www = TrackingForm.Post(TrackingForm.Build(TrackingDevice.Current(), "loading_error", desc));
        while (!www.IsDone) yield return null;
        Log.Info("<color=#11FF66>sendConnectionTracking comm:</color> " + www.Result + " " + www.Text);
        www.Dispose();
        www = null;
    }

    /// <summary>The platform's tracking-permission question; this platform has none.</summary>
    public void ShowAppleATTrackingPopup()
    {
    }
}
