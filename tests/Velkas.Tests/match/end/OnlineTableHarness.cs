using Velkas.App;
using Velkas.App.Platform;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.IO;
using Velkas.Engine.UI;
using Velkas.Match;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.App.Core;
using Velkas.UI;

namespace Velkas.Tests.Match.End;

/// <summary>
/// The program's own online table on the headless host: the application controller with its popups and the game's
/// client, a table scene built as the waiting room opens it when the server starts a game, and its application
/// services. The tests go on by injected clicks and keys and look at what the player sees.
/// </summary>
public abstract class OnlineTableHarness : AppHarness, IDisposable
{
    private protected readonly DrelTCPClient tcp;
    private readonly List<string> log = [];
    private readonly Action<string, string, LogType> record;
    protected MainGame? game;

    protected OnlineTableHarness(DrelClientSettings settings)
    {
        record = (message, _, _) =>
        {
            lock (log) log.Add(message);
        };
        Log.MessageReceived += record;
        Prefs.DeleteAll();
        tcp = new DrelTCPClient(settings);
        VelkasApplication.services.createGameServerClient = () => { built.Add("client"); return new DrelGameServerClient(tcp); };
        // the table scenes read their set-up from the match model, as in the program
        VelkasApplication.services.matchEntry = () => new ModelMatchEntry();
        PopupTemplates.register();
        App.init(PopupTemplates.table);
        LocalizationManager.instance.load("en");
        Popups.ui = new ApplicationPopups();
        DataLoader.player.online = new OnlinePlayerData();
        VelkaDiceProbabilities.initialize();
    }

    protected VelkasGameModel model => game!.model;

    protected string tail()
    {
        lock (log) return string.Join("\n", log.TakeLast(30));
    }

    protected int logged(string text)
    {
        lock (log) return log.Count(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>
    /// Opens the table of <paramref name="room"/> as the waiting room does when the server starts the game: the room
    /// record, the rules and the roll animation in the model, then the table scene of the buy-in.
    /// </summary>
    protected MainGame openTable(DrelVelkasRoomInfoDTO room)
    {
        ApplicationTable.context(new VelkasGameModel()).enter();
        var m = VelkasGameModel.instance;
        DataLoader.player.online.group = room;
        if (room.isAuctionMode()) m.resetRules();
        else m.setRules(room.buyin);
        m.online_roll_animation_index = room.animation;
        App.SetGameSectionMode(GameSectionMode.ONLINE);
        m.mainMenuSetup = true;
        game = TableScenes.Build(TableLook.Wood);
        host.Step();
        return game;
    }

    protected int matchState => game!.bt!.Blackboard.Get<int>("MatchState");

    /// <summary>The local player may decide: the bidding area is up and its tokens take the pointer.</summary>
    protected bool localMayAct =>
        model.view.isBidAreaVisible() && model.view.biddingTokens.Length > 0 && model.view.biddingTokens[0].capturesTouch
        && model.view.tokensHolder is { animating: 0 } && !model.waiting_for_server_resposne;

    /// <summary>The challenge by the held space bar.</summary>
    protected void challengeByKey()
    {
        host.Input.KeyDown(Key.Space);
        host.Advance(0.3f);
        host.Input.KeyUp(Key.Space);
    }

    /// <summary>The active, interactable button of this name, clicked at its centre.</summary>
    protected void click(string name, float seconds = 5f)
    {
        Button? target = null;
        Assert.True(live(() =>
        {
            target = EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.GameObject.Name == name && b.GameObject.ActiveInHierarchy
                && b.IsInteractable && b.GetComponent<RectTransform>() is { Rect: { Width: > 0 } });
            return target is not null;
        }, seconds), "no button " + name + " to click:\n" + tail());
        host.Input.Click(target!.GetComponent<RectTransform>()!.Rect.Center);
        host.Step();
    }

    protected T? openPopup<T>() where T : Component => Popups.ui.getCurrentPopup()?.GetComponent<T>();

    /// <summary>The text of a label found by path under the open popup's card.</summary>
    protected string popupText(string path) =>
        Popups.ui.getCurrentPopup()?.Transform.Find("Edge/Card/" + path)?.GameObject.GetComponent<Label>()?.Text
        ?? throw new InvalidOperationException("no label " + path);

    protected BreakTimeUI breakClock => game!.table.objects!.breakTimeUI;

    public new void Dispose()
    {
        // TABLE_LOG=FILE keeps the log of the table for a look at what happened
        if (Environment.GetEnvironmentVariable("TABLE_LOG") is { Length: > 0 } file)
            lock (log) File.WriteAllLines(file, log);
        Log.MessageReceived -= record;
        Finish();
        tcp.destroy();
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Stops what a test class started, before the client and the engine go.</summary>
    protected virtual void Finish()
    {
    }
}
