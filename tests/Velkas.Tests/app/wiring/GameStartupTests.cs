/*
 * Starts the complete game with its own services instead of the harness's fakes and steps it into
 * the main menu. The constructor returns the process-wide state to that of a fresh process and
 * points the web service at a closed port. A test may then change a service or start a local
 * server, calls GameEntry.Start() and runs frames until its condition holds. Dispose puts the
 * shared statics back, which the other classes of the collection depend on.
 */
using Velkas.App;
using Velkas.App.Platform;
using Velkas.Diagnostics;
using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.UI;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.App.Core;
using Velkas.Tests.Net;

namespace Velkas.Tests.App.Wiring;

/// <summary>The whole game's start, headless, with the application's own managers and client.</summary>
[Collection(AppDataCollection.Name)]
public sealed class GameStartupTests : AppDataFolder, IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// The three previous values are read in field initializers, before the constructor body
    /// overwrites these statics.
    /// </summary>
    private readonly string previousEndpoint = WebServiceSettings.Endpoint;
    private readonly IWebRequestHost previousHost = HttpRequestBase.Host;
    private readonly Func<bool> previousTable = InitializeApp.loadBidChanceTable;

    /// <summary>Whether the shipped resources could be read when the bid-chance table was loaded.</summary>
    private bool? resourcesReadableForTable;

    public GameStartupTests()
    {
        // Drops an application left by an earlier test before the default services are set, so the
        // next one is created with them.
        VelkasApplication.resetForTests();
        VelkasApplication.services = new AppServices();
        CoreLogForwarding.resetForTests();
        Loading.loadSceneName = "";
        Loading.startupTimeoutSeconds = 15f;
        Loading.loginTimeoutSeconds = 10f;
        TrackingPolicy.enabled = false;
        var loaded = false;
        // Does the real loading once per test and returns false on later calls. On the first call
        // it notes whether both readers deliver data, since that is the moment when the resources
        // have to be reachable.
        InitializeApp.loadBidChanceTable = () =>
        {
            if (loaded) return false;
            loaded = true;
            resourcesReadableForTable = VelkaDiceProbabilities.ResourceReader("dice/prob") is { Length: > 0 }
                && SavedFileSettings.ReadResource("Localization/en") is { Length: > 0 };
            VelkaDiceProbabilities.initialize();
            return true;
        };
        // Emptied so that popups left by an earlier test cannot hide a start that fails to fill
        // the table.
        for (var i = 0; i < PopupTemplates.table.Length; i++) PopupTemplates.table[i] = null;
        // a returning player's start: the welcome question of the first start would stand over the menu
        DataLoader.device.firstTime = false;
        HttpTokenRequest.TOKEN = "";
        // An expiry of now counts as run out, so a token has to be requested as soon as a service
        // answers.
        HttpTokenRequest.EXPIRE = DateTime.UtcNow;
        // as in a fresh process, before anything points the engine-free code at the resources
        SavedFileSettings.ReadResource = _ => null;
        VelkaDiceProbabilities.ResourceReader = _ => null;
        // no web service: nothing listens there
        WebServiceSettings.Endpoint = $"http://127.0.0.1:{ScriptedServer.closedPort()}/";
    }

    private VelkasApplication App => VelkasApplication.instance;

    private static string Active => SceneManager.ActiveScene.Name;

    /// <summary>
    /// Gives null instead of throwing when the scene or its status line is absent, as can happen in
    /// frames around a scene change.
    /// </summary>
    private static string? StatusLine =>
        SceneManager.ActiveScene.RootObjects.FirstOrDefault(r => r.Name == "Canvas")?.Transform.Find("Status")?.GameObject.GetComponent<Label>()?.Text;

    /// <summary>Frames until the condition holds or <paramref name="seconds"/> of game time have passed; each frame also lets real time pass for the network.</summary>
    private bool Frames(Func<bool> condition, float seconds, Action? eachFrame = null)
    {
        // Counts game time by the host's frame length. The one-millisecond sleep is separate from
        // it, so the real duration can differ from the seconds given.
        for (var t = 0f; t < seconds && !condition(); t += host.FrameTime)
        {
            host.Step();
            eachFrame?.Invoke();
            Thread.Sleep(1);
        }
        // Asked once more, so a condition that becomes true in the very last frame still counts.
        return condition();
    }

    [Fact]
    public void Without_a_web_service_the_game_reaches_the_main_menu_within_the_time_outs_and_shows_no_error_popup()
    {
        var errors = new List<string>();
        void OnLog(string message, string _, LogType type)
        {
            if (type is LogType.Error or LogType.Exception) lock (errors) errors.Add(message);
        }
        Log.MessageReceived += OnLog;
        var statuses = new List<string>();
        try
        {
            GameEntry.Start();
            // The status line is collected in each frame of the loading scene, because the error
            // text is gone once the menu has loaded.
            Assert.True(Frames(() => Active == SceneNames.MAIN_MENU, Loading.startupTimeoutSeconds, () =>
            {
                if (Active == SceneNames.LOADING && StatusLine is { } line) statuses.Add(line);
            }));
            // Further frames in the menu give a late popup or error the chance to appear before
            // the checks.
            host.StepFrames(30);
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }

        // the failed request ended the wait itself, before the loading screen's own time-out
        Assert.True(App.tcp_client!.startupProcessed);
        Assert.Equal(nameof(WebResult.ConnectionError), App.tcp_client.startupStatus);
        Assert.Contains(LocalizationManager.instance.GetLocalizedValue("generic.startup.connection_error"), statuses);
        Assert.DoesNotContain(statuses, s => s.Contains("ConnectionError", StringComparison.Ordinal));
        Assert.False(App.isPopupOpen());
        Assert.Empty(errors);
        // no service answered, so no renewal was asked for either
        Assert.False(App.httpManager!.GetRequest<HttpTokenRequest>(HttpManager.TOKEN).IsLoading());
    }

    [Fact]
    public void The_start_wires_the_core_log_the_web_requests_and_the_identification_credential()
    {
        GameEntry.Start();
        Assert.True(Frames(() => Active == SceneNames.MAIN_MENU, Loading.startupTimeoutSeconds));

        var text = "core says " + Guid.NewGuid().ToString("N");
        var seen = new List<string>();
        void OnLog(string message, string _, LogType __) { lock (seen) seen.Add(message); }
        Log.MessageReceived += OnLog;
        CoreLog.Warning(text);
        Log.MessageReceived -= OnLog;
        Assert.Contains(text, seen);

        Assert.IsType<ApplicationWebRequestHost>(HttpRequestBase.Host);
        Assert.Equal(("device-123", DataLoader.device.model), (HttpRequestBase.Host.Client.DeviceId, HttpRequestBase.Host.Client.Model));

        var client = Assert.IsType<DrelGameServerClient>(App.tcp_client).client;
        Assert.Equal(IdentificationSecret.ServiceCredential, client.settings.identificationSecret);
        // Set after the client was built. The settings hold a function and not a copied string, so
        // the new token must be returned on the next call.
        HttpTokenRequest.TOKEN = "issued-token";
        Assert.Equal("issued-token", client.settings.serviceToken());
    }

    [Fact]
    public void The_bid_chance_table_and_the_first_texts_find_the_shipped_resources()
    {
        GameEntry.Start();
        // The loader notes its result during the start, so the menu must be reached before that
        // result is read.
        Assert.True(Frames(() => Active == SceneNames.MAIN_MENU, Loading.startupTimeoutSeconds));
        Assert.True(resourcesReadableForTable);
    }

    [Fact]
    public void A_failed_web_operation_shows_the_applications_connection_error_popup_stepped_by_the_sound_manager()
    {
        GameEntry.Start();
        Assert.True(Frames(() => Active == SceneNames.MAIN_MENU, Loading.startupTimeoutSeconds));
        // Makes sure that the popup found later comes from the nickname request and not from the
        // start.
        Assert.False(App.isPopupOpen());

        Assert.True(App.httpManager!.GetRequest<HttpNicknameRequest>(HttpManager.NICKNAME).send("Bea"));

        // only frames step the exchange: the sound manager hosts the web requests
        Assert.True(Frames(() => App.isPopupOpen(), 10f));
        var texts = App.getCurrentPopup()!.GetComponentsInChildren<Label>(true).Select(l => l.Text).ToList();
        Assert.Contains(LocalizationManager.instance.GetLocalizedValue("generic.popup.connection_error_title"), texts);
        Assert.Contains(LocalizationManager.instance.GetLocalizedValue("generic.buttons.ok"), texts);
    }

    [Fact]
    public void When_the_service_answers_the_start_up_the_token_is_renewed_before_any_identification()
    {
        // Six hours ahead, far enough for the renewal check at the end to find the new token still
        // valid.
        var expire = DateTimeOffset.UtcNow.AddHours(6).ToUnixTimeSeconds();
        // The server gives this one reply to both requests, so it carries the fields of each:
        // address and country for the start-up, result, expiry and token for the renewal.
        using var web = new TrackingServer { reply = $"ip=127.0.0.1&cc=ES&e=&r=done&token_err=0&now=20261226080000&expire={expire}&token=tok-abc" };
        // The player's id is set after loadAll, which could otherwise replace it, and before the
        // token request sends it as uid.
        VelkasApplication.services.loadData = () =>
        {
            DataLoader.loadAll();
            DataLoader.player.platformID = "player-7";
        };

        GameEntry.Start();
        Assert.True(Frames(() => HttpTokenRequest.TOKEN == "tok-abc", Loading.startupTimeoutSeconds));

        var posts = web.posts.ToList();
        // Exactly two posts in this order: the renewal follows the start-up answer and is not sent
        // twice.
        Assert.Equal(["/startup/", "/"], posts.Select(p => p.path));
        Assert.Equal(("player-7", "device-123", ""), (posts[1].form["uid"], posts[1].form["did"], posts[1].form["token"]));
        Assert.False(HttpTokenRequest.NeedsRenewal(DateTime.UtcNow));
        Assert.False(App.isPopupOpen());
    }

    public new void Dispose()
    {
        // The application is destroyed while its services and hosts are still in place. A test
        // that ended before creating one has nothing to destroy.
        if (VelkasApplication.exists) VelkasApplication.instance.destroy();
        VelkasApplication.resetForTests();
        VelkasApplication.services = new AppServices();
        InitializeApp.loadBidChanceTable = previousTable;
        HttpRequestBase.Host = previousHost;
        WebServiceSettings.Endpoint = previousEndpoint;
        HttpTokenRequest.TOKEN = "";
        HttpTokenRequest.EXPIRE = DateTime.UtcNow;
        // The constructor removed the log forwarding and the resource reader, so both hooks are
        // installed again for the classes that run afterwards.
        CoreLogForwarding.install();
        SavedFiles.install();
        host.Dispose();
        base.Dispose();
    }
}
