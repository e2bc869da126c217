using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Velkas.App;
using Velkas.App.Progression;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.Match.Flow;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.App.Core;
using Velkas.UI;
using Velkas.WebService;

namespace Velkas.Tests.Lobby;

/// <summary>
/// A player without coins against the real web service on loopback: Play opens the offline shop, the free coins are
/// collected from the service, a second collect inside the interval is refused, the player plays a campaign level to
/// its end, and the menu's start uploads the game's progression record, which is deleted once acknowledged. Driven by
/// clicks and keys; it runs alone, as the other whole-program tests do.
/// </summary>
[Collection(EndToEndCollection.NAME)]
public sealed class OfflineEconomyEndToEndTests : AppHarness, IDisposable
{
    private readonly List<string> log = [];
    private readonly Random policy = new(31);
    private readonly string storeFolder = Path.Combine(Path.GetTempPath(), "velkas-economy-" + Guid.NewGuid().ToString("N"));
    private readonly WebApplication web;
    private readonly string previousEndpoint = WebServiceSettings.Endpoint;

    private static VelkasGameModel m => VelkasGameModel.instance;

    public OfflineEconomyEndToEndTests()
    {
        Log.MessageReceived += record;
        VelkasApplication.services.matchEntry = () => new Velkas.App.Platform.ModelMatchEntry();
        MainMenuScene.Register();
        OfflineTableScene.Register();
        Popups.ui = new ApplicationPopups();
        // the process-wide device record as a first start finds it (earlier tests of this process changed it)
        DataLoader.device.firstTime = true;
        DataLoader.device.startUpCounter = 0;
        Directory.CreateDirectory(storeFolder);
        web = WebServiceApp.Build(
        [
            "--urls", "http://127.0.0.1:0",
            "--Store:DataFolder", storeFolder,
            "--WebService:SharedSecret", "economy-secret",
            "--Logging:LogLevel:Default", "Warning",
        ]);
        web.StartAsync().GetAwaiter().GetResult();
        var address = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        WebServiceSettings.Endpoint = address.TrimEnd('/') + "/";
    }

    private void record(string message, string stack, LogType type)
    {
        lock (log) log.Add(message);
    }

    public new void Dispose()
    {
        Log.MessageReceived -= record;
        base.Dispose();
        web.StopAsync().GetAwaiter().GetResult();
        web.DisposeAsync().AsTask().GetAwaiter().GetResult();
        WebServiceSettings.Endpoint = previousEndpoint;
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(storeFolder, true); } catch (IOException) { }
    }

    private string tail()
    {
        lock (log) return string.Join("\n", log.TakeLast(30));
    }

    private bool logged(string text)
    {
        lock (log) return log.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    private void click(string name, GameObject? under = null)
    {
        Button? target = null;
        Assert.True(host.StepUntil(() =>
        {
            var buttons = under is null ? EngineObject.FindObjectsOfType<Button>() : under.GetComponentsInChildren<Button>();
            target = buttons.FirstOrDefault(b => b.GameObject.Name == name && b.GameObject.ActiveInHierarchy && b.IsInteractable
                                                 && b.GetComponent<RectTransform>() is { Rect: { Width: > 0 } });
            return target is not null;
        }, 5f), "no button " + name + " to click:\n" + tail());
        host.Input.Click(target!.GetComponent<RectTransform>()!.Rect.Center);
        host.Step();
    }

    /// <summary>Frames until <paramref name="done"/>, for at most <paramref name="seconds"/> of the wall clock (the web service answers in real time).</summary>
    private bool framesUntil(Func<bool> done, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            host.Step();
            Thread.Sleep(2);
        }
        return done();
    }

    private void menuUp()
    {
        Assert.True(host.StepUntil(() => App.menu_controller is MainMenuController { stopped: false } c && EngineObject.IsAlive(c)
                                         && GameObject.Find("TitleScreen") is { ActiveInHierarchy: true }, 30), "the menu did not open:\n" + tail());
    }

    private OfflineInfoPanelView pressPlayOnTheFirstLevel()
    {
        click("OfflineButton");
        click("CampaignCard");
        var card = EngineObject.FindObjectOfType<OfflineInfoPanelView>()!;
        Assert.True(host.StepUntil(() => card.level is { id: 0 }, 3f));
        click("PlayButton", card.GameObject);
        return card;
    }

    private static bool localMayAct =>
        m.view.isBidAreaVisible() && m.view.biddingTokens.Length > 0 && m.view.biddingTokens[0].capturesTouch
        && m.view.tokensHolder is { animating: 0 } && !m.waiting_for_server_resposne;

    private void act()
    {
        var last = m.getLastBid();
        var key = last is not null && (VelkaDiceProbabilities.getBidChance(m.totalDice, last) < 0.45f || policy.Next(5) == 0)
            ? Key.Space
            : new[] { Key.D1, Key.D2, Key.D3 }[policy.Next(3)];
        host.Input.KeyDown(key);
        host.Advance(0.3f);
        host.Input.KeyUp(key);
    }

    private static MainGame? onScreen => EngineObject.FindObjectOfType<MainGame>();

    private string shopText(string path) =>
        App.getCurrentPopup()?.Transform.Find("Edge/Card/" + path)?.GameObject.GetComponent<Label>()?.Text ?? "";

    private static List<(long counter, long balance, string level)> stored(string folder, string device)
    {
        using var c = new SqliteConnection("Data Source=" + Path.Combine(folder, "velkas.db") + ";Mode=ReadOnly;Pooling=False");
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = "SELECT counter, balance, level FROM progression WHERE device_id = $d ORDER BY counter";
        command.Parameters.AddWithValue("$d", device);
        using var reader = command.ExecuteReader();
        var rows = new List<(long, long, string)>();
        while (reader.Read()) rows.Add((reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2)));
        return rows;
    }

    [Fact]
    public void A_player_without_coins_collects_free_coins_from_the_service_is_refused_a_second_time_plays_a_level_and_its_record_is_uploaded()
    {
        GameEntry.Start();
        menuUp();
        // the first run asks about the tutorial
        click("CancelButton");
        // the test device speaks Spanish; the texts checked here are English
        LocalizationManager.instance.load("en");
        var player = DataLoader.player;
        player.coins = 0;
        player.collect_schedule_time = 0;
        player.save();
        Assert.Empty(ProgressionFiles.Pending());

        // Play with no ride left opens the offline shop
        var card = pressPlayOnTheFirstLevel();
        Assert.True(host.StepUntil(() => App.isPopupOpen(PopupIndex.OFFLINE_SHOP), 3f), "the shop did not open:\n" + tail());
        Assert.Null(onScreen);
        Assert.Equal("Rides: 0", shopText("Rides"));
        // the offline menu offers the free coins too while no ride is left
        Assert.True(GameObject.Find("MenuCollectButton") is { ActiveInHierarchy: true });

        // the free coins, confirmed by the web service
        click("CollectButton");
        Assert.True(framesUntil(() => player.coins == 100), "the collect did not pay:\n" + tail());
        Assert.Equal(0u, player.collect_offline_validation);
        Assert.True(logged("collect token:</color> WaitForRequest, RAW: r=0"), tail());
        Assert.True(host.StepUntil(() => shopText("Rides") == "Rides: 1", 2f));
        Assert.True(host.StepUntil(() => GameObject.Find("MenuCollectButton") is not { ActiveInHierarchy: true }, 2f));

        // the same device asks again inside the interval (its own countdown was reset): the service refuses
        player.coins = 0;
        player.collect_schedule_time = 0;
        Assert.True(host.StepUntil(() => App.getCurrentPopup()?.GetComponentInChildren<CollectTimeLeftUI>() is { offered: true, button.GameObject.ActiveSelf: true }, 7f));
        click("CollectButton");
        Assert.True(framesUntil(() => App.isPopupOpen(PopupIndex.INFO)), "no refusal was shown:\n" + tail());
        Assert.Equal("The free coins could not be confirmed. Try again later.",
            App.getCurrentPopup()!.Transform.Find("Edge/Card/Description")!.GameObject.GetComponent<Label>()!.Text);
        Assert.Equal(0, player.coins);
        Assert.Equal(3u, player.collect_offline_validation);
        click("OkButton");

        // with the ride collected the player plays again: campaign level 1 to its end
        player.coins = 100;
        player.save();
        Assert.False(App.isPopupOpen());
        click("PlayButton", card.GameObject);
        Assert.True(host.StepUntil(() => onScreen is { } t && EngineObject.IsAlive(t) && t.bt is { IsRunning: true }, 20f),
            "the table did not open:\n" + tail());
        Assert.Equal(OfflineGameKind.Campaign, OfflineTables.current);
        var recordFile = ProgressionFiles.PathOf(player.counter + 1);
        var limit = Time.ElapsedTime + 600;
        var recordSeen = false;
        while (!logged("Report GameOver, Did didLocalPlayerWinTheEntireGame:") && Time.ElapsedTime < limit)
        {
            if (localMayAct) act();
            host.Advance(0.1f);
        }
        Assert.True(logged("Report GameOver, Did didLocalPlayerWinTheEntireGame:"), "the game did not end:\n" + tail());
        Assert.True(host.StepUntil(() => recordSeen = File.Exists(recordFile), 5f), "no progression record was written:\n" + tail());
        var won = m.didLocalPlayerWinTheEntireGame();
        Assert.Equal(won ? 100 : 0, player.coins);
        // a game lost to no ride schedules the free-coins reminder three hours ahead
        if (!won) Assert.True(player.collect_schedule_time > DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 10700);

        // the level's results lead back to the menu, whose start uploads the record; the acknowledged record is deleted
        var table = onScreen;
        click("ContinueButton");
        Assert.True(host.StepUntil(() => table is null || !EngineObject.IsAlive(table), 30f), "the table did not close:\n" + tail());
        Assert.True(host.StepUntil(() => App.menu_controller is MainMenuController { stopped: false } c && EngineObject.IsAlive(c), 30f),
            "the menu did not come back:\n" + tail());
        Assert.True(recordSeen);
        Assert.True(framesUntil(() => !File.Exists(recordFile) && ProgressionUploader.instance.upload is null), "the record was not uploaded:\n" + tail());
        var rows = stored(storeFolder, DataLoader.device.ID);
        var (counter, balance, level) = Assert.Single(rows);
        Assert.Equal((long)player.counter, counter);
        Assert.Equal(won ? 100 : 0, balance);
        Assert.Equal("0", level);
    }
}
