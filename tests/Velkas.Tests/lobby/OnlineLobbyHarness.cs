using System.Globalization;
using Velkas.App;
using Velkas.App.Platform;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.IO;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.Net;
using Velkas.Tests.App.Core;
using Velkas.Tests.Net;
using Velkas.UI;

namespace Velkas.Tests.Lobby;

/// <summary>
/// The whole program on the headless host with the game's own client: the menu is reached as a player reaches it, and
/// the tests go on by injected clicks and keys.
/// </summary>
public abstract class LobbyDriver : AppHarness, IDisposable
{
    protected readonly DrelTCPClient tcp;
    private readonly List<string> log = [];
    private readonly string previousToken = HttpTokenRequest.TOKEN;
    private readonly DateTime previousExpire = HttpTokenRequest.EXPIRE;
    private readonly float[] previousTimeouts =
    [
        ConnectToServer.loginTimeout, ConnectToServer.tokenTimeout, ConnectToServer.connectTimeout, ConnectToServer.profileTimeout,
        ConnectToServer.pendingGameTimeout, ConnectToServer.joinTimeout,
    ];

    protected LobbyDriver()
    {
        Log.MessageReceived += record;
        Prefs.DeleteAll();
        // the process keeps one profile: a room or a follow of an earlier test is not this one's
        DataLoader.player.online = new OnlinePlayerData();
        DataLoader.player.join_code = DataLoader.player.join_rules = DataLoader.player.join_dice = 0;
        DataLoader.player.connectionType = PlayerConnectionType.NONE;
        DataLoader.following.Clear();
        HttpTokenRequest.TOKEN = "";
        HttpTokenRequest.EXPIRE = DateTime.UtcNow;
        var settings = AppServices.gameServerClientSettings();
        settings.defaultServer = "game.invalid";
        tcp = new DrelTCPClient(settings);
        VelkasApplication.services.createGameServerClient = () => { built.Add("client"); return new DrelGameServerClient(tcp); };
        VelkasApplication.services.attachNeighbours = app => HttpRequestBase.Host = new ApplicationWebRequestHost(app);
        // the checklist's waits, short enough for a test
        ConnectToServer.tokenTimeout = 5;
        ConnectToServer.connectTimeout = 3;
        ConnectToServer.profileTimeout = 1.5f;
        ConnectToServer.pendingGameTimeout = 1.5f;
        MainMenuScene.Register();
        Velkas.UI.Popups.ui = new Velkas.UI.ApplicationPopups();
        QvScroller.shift_tables = -773;
        // the pages of an earlier test's map are gone with its scene
        QvScroller.instance = null;
    }

    private void record(string message, string stack, LogType type)
    {
        lock (log) log.Add(message);
    }

    protected string tail()
    {
        lock (log) return string.Join("\n", log.TakeLast(40));
    }

    protected int logged(string text)
    {
        lock (log) return log.Count(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Starts the program and waits for the title screen (the first run's question answered "no").</summary>
    protected void startAtTitle()
    {
        GameEntry.Start();
        Assert.True(live(() => App.menu_controller is MainMenuController { stopped: false }
                               && GameObject.Find("TitleScreen") is { ActiveInHierarchy: true }, 30), "the menu did not open:\n" + tail());
        if (App.isPopupOpen()) click("CancelButton");
    }

    /// <summary>The active, interactable button of this name, clicked at its centre.</summary>
    protected void click(string name, float seconds = 5f) => click(name, null, seconds);

    /// <summary>The active, interactable button of this name inside the object named <paramref name="within"/>, clicked at its centre.</summary>
    protected void click(string name, string? within, float seconds = 5f)
    {
        Button? target = null;
        Assert.True(host.StepUntil(() =>
        {
            target = EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.GameObject.Name == name && b.GameObject.ActiveInHierarchy
                && b.IsInteractable && b.GetComponent<RectTransform>() is { Rect: { Width: > 0 } } && (within is null || isUnder(b.Transform, within)));
            return target is not null;
        }, seconds), "no button " + name + (within is null ? "" : " in " + within) + " to click:\n" + tail());
        host.Input.Click(target!.GetComponent<RectTransform>()!.Rect.Center);
        host.Step();
    }

    private static bool isUnder(Transform t, string ancestor)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p.GameObject.Name == ancestor) return true;
        return false;
    }

    /// <summary>The text of the label named <paramref name="name"/> inside the active object <paramref name="within"/>.</summary>
    protected static string labelText(string within, string name) =>
        GameObject.Find(within)?.GetComponentsInChildren<Label>(true).FirstOrDefault(l => l.GameObject.Name == name)?.Text ?? "<no label " + name + ">";

    /// <summary>The map's arrows until the page <paramref name="page"/> rests in the middle.</summary>
    protected void goToPage(int page)
    {
        while (QvScroller.instance!.currentIndex != page)
        {
            var from = QvScroller.instance.currentIndex;
            click(from < page ? "NextPage" : "PreviousPage");
            Assert.True(live(() => QvScroller.instance!.currentIndex != from && !QvScroller.instance.isMoving(), 5), tail());
        }
        // the page has come to rest in the middle of the screen
        Assert.True(live(() => GameObject.Find("Page" + page)?.GetComponent<RectTransform>() is { } r
                               && Math.Abs(r.Rect.Center.X - Screen.Width / 2f) < 2 && !QvScroller.instance!.isMoving(), 5), tail());
    }

    protected static bool shown(string section) => GameObject.Find(section) is { ActiveInHierarchy: true };

    /// <summary>The checklist's five rows, as the checklist opened.</summary>
    protected ConnectionChecklistItem[] rows = [];

    protected ConnectionChecklistItem row(int index) => rows[index];

    /// <summary>Title screen, "Play online", then the login button <paramref name="login"/>: the checklist runs.</summary>
    protected void goOnline(string login = "GuestLogin")
    {
        startAtTitle();
        click("OnlineButton");
        click(login);
        Assert.True(host.StepUntil(() => shown("OnlineCheckList"), 5), "the checklist did not open:\n" + tail());
        rows = [.. EngineObject.FindObjectsOfType<ConnectionChecklistItem>().OrderBy(r => r.GameObject.Name, StringComparer.Ordinal)];
        Assert.Equal(5, rows.Length);
    }

    protected bool identifiedWithin(float seconds) => live(() => tcp.isIdentified, seconds);

    protected static string L(string key) => LocalizationManager.instance.GetLocalizedValue(key);

    public new void Dispose()
    {
        Log.MessageReceived -= record;
        Finish();
        tcp.destroy();
        HttpTokenRequest.TOKEN = previousToken;
        HttpTokenRequest.EXPIRE = previousExpire;
        (ConnectToServer.loginTimeout, ConnectToServer.tokenTimeout, ConnectToServer.connectTimeout, ConnectToServer.profileTimeout,
            ConnectToServer.pendingGameTimeout, ConnectToServer.joinTimeout) = (previousTimeouts[0], previousTimeouts[1], previousTimeouts[2],
            previousTimeouts[3], previousTimeouts[4], previousTimeouts[5]);
        TrackingPolicy.enabled = false;
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Stops what a test class started, before the client and the engine go.</summary>
    protected virtual void Finish()
    {
    }
}

/// <summary>The program against a loopback game server and a loopback web service whose answers the tests script.</summary>
public abstract class OnlineLobbyHarness : LobbyDriver
{
    protected const string Token = "token-of-the-guest";

    private protected readonly ScriptedServer game = new();
    protected readonly TrackingServer web = new();

    /// <summary>The renewal's answer; a test makes the service refuse it.</summary>
    protected volatile string renewReply = RenewReply(Token);

    /// <summary>The game server port the start-up reply names.</summary>
    protected int namedPort;

    protected OnlineLobbyHarness()
    {
        namedPort = game.port;
        web.replyFor = path => path.StartsWith("/startup/", StringComparison.Ordinal)
            ? "ip=203.0.113.9&server=127.0.0.1&port=" + namedPort.ToString(CultureInfo.InvariantCulture)
            : path.Contains("p=renew", StringComparison.Ordinal) ? renewReply : "r=0";
    }

    protected override void Finish()
    {
        game.Dispose();
        web.Dispose();
    }

    protected static string RenewReply(string token) =>
        "e=&r=done&token_err=0&hash=&now=" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)
        + "&expire=" + DateTimeOffset.UtcNow.AddHours(6).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture) + "&token=" + token;

    /// <summary>The answer the game server expects from this player holding <paramref name="token"/>.</summary>
    protected static string DigestFor(string token, string player) =>
        HandshakeDigest.compute(HandshakeDigest.credentialOf(token), HandshakeDigest.timeText(ScriptedServer.SERVER_TIME), player);

    /// <summary>The game server's first packages after the identification: both balances and no pending room.</summary>
    protected void sendBalancesAndNoPendingRoom(double coins = 4200, double diamonds = 7)
    {
        game.Send(
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE, RequestFactory.PLAYER_PROFILE_CURRENT_COINS, coins),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE, RequestFactory.PLAYER_PROFILE_CURRENT_DIAMONDS, diamonds),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM, new RequestVelkasBasicRoomInfo { empty = true }));
    }

}
