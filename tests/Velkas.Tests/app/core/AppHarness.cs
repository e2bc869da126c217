/*
 * Gives controller tests a whole application without a window, network or real platform services.
 * The constructor resets the static state that outlives a test, then installs an AppServices whose
 * factories note their name in a shared list and hand out the fakes defined below. Nothing is
 * built until a test first reads App, so a test can still change the services, the push token or a
 * fake before that. Dispose takes the controller down and puts plain services back.
 */
using System.Collections;
using Velkas.App;
using Velkas.App.Platform;
using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.App.Platform;

namespace Velkas.Tests.App.Core;

/// <summary>A headless host, a fresh data folder and a controller built from recording services.</summary>
public abstract class AppHarness : AppDataFolder, IDisposable
{
    protected readonly HeadlessHost host;
    /// <summary>
    /// Holds the names of the factories in the order they were called; RecordingPush writes to the
    /// same list, so its calls appear between them.
    /// </summary>
    protected readonly List<string> built = [];
    protected readonly FakeClient client = new();
    protected readonly ScriptedGameServices platform = new();
    protected readonly FakeAds ads = new();
    protected readonly ScriptedSocialNetwork social = new();
    protected readonly FakeAnalytics analytics = new();
    protected readonly MatchEntryValues entry = new();
    /// <summary>
    /// Read by the factory when the controller is built, so a test must set it before its first use
    /// of App.
    /// </summary>
    protected string pushToken = "";

    /// <summary>
    /// Steps frames at about the real frame rate until <paramref name="condition"/> holds or <paramref name="seconds"/>
    /// of real time have passed: the network threads run on the wall clock, the menu's and the table's waits on the
    /// frame clock.
    /// </summary>
    protected bool live(Func<bool> condition, float seconds)
    {
        // The condition is tested before any frame, so one that already holds costs no step. It is
        // tested again on return, so a result that arrives with the last frame still counts. A
        // sleep of 15 ms gives at most about 66 frames a second.
        var limit = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < limit)
        {
            Thread.Sleep(15);
            host.Step();
        }
        return condition();
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of real time.</summary>
    protected void liveFor(float seconds) => live(() => false, seconds);

    /// <summary>
    /// The host comes first and the services last; the static values between them are set again for
    /// each test because xUnit makes a new instance per test in the same process.
    /// </summary>
    protected AppHarness()
    {
        host = new HeadlessHost();
        VelkasApplication.resetForTests();
        AppleLoginManager.resetForTests();
        // the process keeps one player: a login an earlier test made is not this one's
        var player = DataLoader.player;
        player.fb_name = player.fb_id = player.fb_email = player.fb_friends = player.fb_friends_name = "";
        player.apple_name = player.apple_id = player.apple_email = "";
        SavedDataNotice.clear();
        Loading.loadSceneName = "";
        Loading.startupTimeoutSeconds = 15f;
        Loading.loginTimeoutSeconds = 10f;
        TrackingPolicy.enabled = false;
        TrackingPolicy.ResetSession();
        // The bid table reports success on the first call and false afterwards. The flag is a
        // local captured by the lambda, so each harness starts with a table not yet loaded.
        var tableLoaded = false;
        InitializeApp.loadBidChanceTable = () =>
        {
            if (tableLoaded) return false;
            tableLoaded = true;
            return true;
        };
        // The array is emptied in place, so code that already holds it sees the change.
        for (var i = 0; i < PopupTemplates.table.Length; i++) PopupTemplates.table[i] = null;
        // The name is noted before the object is made, so the list shows the order in which
        // factories start. loadData runs the real loaders on the test's folder, and the platform
        // and Facebook managers are real ones over scripted services.
        VelkasApplication.services = new AppServices
        {
            configureScreen = () => built.Add("screen"),
            loadData = () => { built.Add("data"); DataLoader.loadAll(); },
            pushToken = () => pushToken,
            startUpCounter = () => 7,
            createPushNotifications = () => { built.Add("push"); return new RecordingPush(built); },
            createHttpManager = () => { built.Add("http"); return new HttpManager(); },
            createAnalytics = () => { built.Add("analytics"); return analytics; },
            createPlatformManager = () => { built.Add("platform"); return new PlatformManager(platform); },
            findAppleLoginManager = () => { built.Add("apple"); return null; },
            createAdsManager = () => { built.Add("ads"); return ads; },
            createFacebookManager = () => { built.Add("facebook"); return new FacebookManager(social); },
            createGameServerClient = () => { built.Add("client"); return client; },
            createRewardPayout = () => { built.Add("reward"); return new NoRewardPayout(); },
            matchEntry = () => entry,
            attachNeighbours = _ => { },
        };
    }

    /// <summary>
    /// The first read builds the controller from the current services; later reads return the same
    /// one.
    /// </summary>
    protected VelkasApplication App => VelkasApplication.instance;

    /// <summary>
    /// The base method is hidden, not overridden. Since the class names IDisposable again, a call
    /// through the interface lands here, so the base must be called by hand. It goes last, after
    /// the controller and host are gone.
    /// </summary>
    public new void Dispose()
    {
        VelkasApplication.resetForTests();
        VelkasApplication.services = new AppServices();
        host.Dispose();
        base.Dispose();
    }
}

/// <summary>
/// Takes the harness's list instead of keeping its own, which makes the order of push calls against
/// other factories testable.
/// </summary>
public sealed class RecordingPush(List<string> log) : IPushNotifications
{
    public bool isAvailable => false;
    public void registerCallbacks() => log.Add("push.callbacks");
    public void handleDeliveredNotifications() => log.Add("push.delivered");
    public void initializePushNotifications() => log.Add("push.initialize");
}

public sealed class FakeAds : IAdsManager
{
    public bool isAvailable => true;
    public bool bannerShowing { get; set; } = true;
    public int hidden, consentRefreshed;
    public void HideBanner() => hidden++;
    public void RefreshConsent() => consentRefreshed++;
}

public sealed class FakeAnalytics : IVelkasAnalytics
{
    public readonly List<string> events = [];
    public bool isAvailable => true;
    /// <summary>
    /// Joins the four values with slashes so that a test can compare a whole event as one text, as
    /// in "StartUp/Counter/LocalPlayer/7".
    /// </summary>
    public void LogEvent(string eventName, string category, string label, long value) => events.Add($"{eventName}/{category}/{label}/{value}");
    public void LogTutorialBegin() => events.Add("tutorial");
}

/// <summary>A game-server client whose start-up and readiness the test sets.</summary>
public sealed class FakeClient : IGameServerClient
{
    /// <summary>
    /// Starts as true, so code waiting for the start-up passes at once unless a test sets it to
    /// false.
    /// </summary>
    public bool startupProcessed { get; set; } = true;
    public string startupStatus { get; set; } = "";
    public bool ready;
    public bool isSpectator { get; set; }
    public DrelSpectatorListDTO? spectators => null;
    public int startupRuns, reconnects, vhostResets, packsCleared, ticketRequests, resultRequests, destroyed;
    /// <summary>
    /// Stays null until disconnect is called, which tells "never called" apart from "called with
    /// false".
    /// </summary>
    public bool? lastDisconnectReconnect;
    public DrelVelkasRoomInfoDTO? virtualRoom;
    public DieFace[][]? virtualHands;

    public bool isReady() => ready;

    /// <summary>While set, the start-up routine keeps running until the test clears it.</summary>
    public bool holdStartup;

    /// <summary>
    /// An iterator's body runs when it is first stepped, so startupRuns counts routines that began,
    /// not calls. Without holdStartup it ends on that first step; with it, it yields once per step
    /// until the flag is cleared.
    /// </summary>
    public IEnumerator getExternalIPAddress()
    {
        startupRuns++;
        while (holdStartup) yield return null;
        startupProcessed = true;
    }

    public int serverInfoChecks;
    public void showServerInfo() => serverInfoChecks++;
    public void forceInmediateReconnectionIfDisconnected() => reconnects++;
    public void resetVHost() => vhostResets++;

    public void createVirtualHost(DrelVelkasRoomInfoDTO room, DieFace[][] hands)
    {
        virtualRoom = room;
        virtualHands = hands;
    }

    public void clearAllCallbackPacks() => packsCleared++;
    public void disconnect(bool reconnect) => lastDisconnectReconnect = reconnect;
    public void requestMyRuvorudiTickets() => ticketRequests++;
    public void requestRuvorudiResults() => resultRequests++;
    public void destroy() => destroyed++;
}

/// <summary>An intro that records what it was asked and can finish on demand.</summary>
public sealed class FakeIntro : ILoadingIntro, ILoadingOutro
{
    /// <summary>
    /// Keeps the executeLoader value of each call in order. Unlike a real overlay it does not go on
    /// to the next scene; the test has to do that.
    /// </summary>
    public readonly List<bool> intros = [];
    public int outros;
    public bool ready { get; set; } = true;
    public void playIntro(bool executeLoader) => intros.Add(executeLoader);
    public void resetAndPlay() => outros++;
}
