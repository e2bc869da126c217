using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;
using Velkas.Match;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.TableShot;

/// <summary>
/// A table scene that plays by itself against the virtual host: the scene is built, the in-match controller starts
/// the match graph, a new game is dealt from the room and the local player's dice fall from a recorded roll; the
/// camera holds still while the dice settle, and the local turn only shows the bidding controls. Used by the
/// screenshot tool and the frame benchmark.
/// </summary>
public static class TableSceneDemo
{
    public const string SCENE = "TableDemo";

    /// <summary>The engine frames in which the local dice were rolling (for the frame benchmark).</summary>
    public static readonly HashSet<long> rollFrames = [];

    /// <summary>How many more times the roll plays after the first (the frame benchmark wants many roll frames).</summary>
    public static int extraRolls;

    /// <summary>When set, the server's break of this many seconds is running and its clock counts it down.</summary>
    public static uint? breakSeconds;

    /// <summary>When set, the local turn opens the flat bid picker with a face chosen and an amount highlighted.</summary>
    public static bool picker;

    /// <summary>When set, the hue, brightness, contrast and saturation of every table background.</summary>
    public static float[]? tint;

    /// <summary>The dice costume of every seat.</summary>
    public static byte costume;

    /// <summary>When set, the connection bars show a round trip of this many milliseconds.</summary>
    public static int? signalMilliseconds;

    /// <summary>When set, the table is an online one and shows its social side: the emote list, bubbles and a seat's box.</summary>
    public static bool social;

    /// <summary>Seconds the table waits before the dice are thrown (the camera settles, textures are uploaded).</summary>
    public const float SETTLE_SECONDS = 0.8f;

    /// <summary>Registers the scene under <see cref="SCENE"/>; <paramref name="look"/> is "wood", "tokio", "jungle" or "sand".</summary>
    public static void Register(string look = "wood", int seed = 7) =>
        SceneManager.Register(SCENE, _ => Build(TableLook.ByName(look), seed));

    /// <summary>Builds the table into the scene being loaded and starts its controller; returns the controller.</summary>
    public static MainGame Build(TableLook look, int seed = 7)
    {
        var objects = TableSceneBuilder.Build(look);
        if (tint is { } t && objects.tableBackground.config is { } config)
        {
            Array.Fill(config.tableHUE, t[0]);
            Array.Fill(config.tableBrightness, t[1]);
            Array.Fill(config.tableContrast, t[2]);
            Array.Fill(config.tableSaturation, t[3]);
        }
        var model = VelkasGameModel.instance;
        var table = new TableContext(model, new StatusLinePopups(model.view), texts: key => key);
        table.attach(objects);
        var room = DemoRoom();
        var hands = DemoHands(seed);
        room.playerHandDice = hands[0];
        var host = new VirtualHost(room, hands);
        var client = new VirtualHostTableClient(host);
        var services = new DemoTableServices { room = room, section = social ? GameSectionMode.ONLINE : GameSectionMode.OFFLINE };
        model.mainMenuSetup = true;
        if (breakSeconds is { } seconds)
        {
            var status = new RequestByteAndUint { byteValue = 1, uintValue = seconds };
            status.setTypeCode(RequestFactory.PACKAGE_TYPE_BREAK_TIME_STATUS);
            table.breakTime = new DrelBreakTimeStatusDTO(status);
            table.showBreakTimer = true;
        }

        var controller = TableScenes.AddController(objects, table, client, services);
        controller.graphFactory = mg =>
        {
            var graph = new DemoGraph(mg.table) { scene = objects };
            graph.drain.client = () => client;
            graph.drain.forceResynch = mg.forceResynch;
            return graph.Owner(objects.graphObject);
        };
        if (social)
        {
            SpriteSwap.loadEmotes();
            controller.GameObject.AddComponent(new SocialMoments { game = controller });
        }
        return controller;
    }

    /// <summary>Once the table is up: the emote list opens, two seats send an emote and a seat's box opens.</summary>
    private sealed class SocialMoments : Component
    {
        public MainGame? game;
        private int done;

        /// <summary>The frame the list and the box open; the emotes follow 40 frames later.</summary>
        public static int frameOpen = 140;

        protected override void Update()
        {
            if (game is null) return;
            if (done == 0 && Time.FrameCount >= frameOpen)
            {
                done++;
                game.emotesPanel?.GetComponent<EmotesPanel>()?.toggleEmotes();
                game.personalities[3]?.toggleOnOff();
            }
            if (done == 1 && Time.FrameCount >= frameOpen + 40)
            {
                done++;
                game.showEmote(2, 6);
                game.showEmote(4, 1);
                game.showEmote(0, 12);
            }
        }
    }

    /// <summary>The match graph with the demo's own deal, camera, roll and local turn.</summary>
    private sealed class DemoGraph : MatchGraph
    {
        private readonly VelkasGameModel model;
        private readonly TableRoll roll;
        private int rollsLeft = extraRolls;
        private float settle;

        public DemoGraph(TableContext table) : base(table)
        {
            model = table.model;
            roll = new TableRoll(model);
        }

        protected override Node task(string name) => name switch
        {
            NEW_GAME => step(name, newGame),
            CAMERA_DOWN => step(name, _ => (settle += Time.DeltaTime) >= SETTLE_SECONDS),
            ROLL => step(name, _ =>
            {
                rollFrames.Add(Time.FrameCount);
                if (!roll.step()) return false;
                if (rollsLeft-- <= 0) return true;
                roll.animationIndex = -1;
                return false;
            }),
            CAMERA_UP => step(name, _ =>
            {
                model.view.ShowStatusText("Your turn: drop a token on the table to bid, or call DOUBT.");
                model.view.showAvatarGlow(BTPlayers.LocalPlayer);
                return true;
            }),
            LOCAL_TURN => step(name, _ =>
            {
                model.view.toggleBiddingUI(true);
                if (picker && Velkas.Engine.Core.EngineObject.FindObjectOfType<BidPickerPanel>() is { } p) p.StartRoutine(pick(p));
                return true;
            }),
            _ => base.task(name),
        };

        private bool newGame(Blackboard b)
        {
            model.startNewGame(b.Get<BTGameType>("GameType"), b.Get<List<BTDieFaces>>("localPlayerDiceDef"),
                b.Get<List<BTDieFaces>>("bot1DiceDef"), b.Get<List<BTDieFaces>>("bot2DiceDef"),
                b.Get<List<BTDieFaces>>("bot3DiceDef"), b.Get<List<BTDieFaces>>("bot4DiceDef"));
            model.view.setAllTheDiceCostumes();
            model.view.refreshPlayersAvatars();
            if (signalMilliseconds is { } ms && model.view.connectionSignalPanel is { } panel)
            {
                panel.SetActive(true);
                if (panel.GetComponent<SignalStrenghtControl>() is { } bars) bars.source = new FixedSignal(ms / 1000f);
            }
            model.view.resetAllTableSegments();
            foreach (var seat in new[] { model.view.bot1DiceView, model.view.bot2DiceView, model.view.bot3DiceView, model.view.bot4DiceView })
                foreach (var d in seat) d.hide();
            return true;
        }

        private static System.Collections.IEnumerator pick(BidPickerPanel p)
        {
            yield return Velkas.Engine.Core.Wait.Frames(2);
            p.open();
            p.faces?.onDieTab(3);
            yield return Velkas.Engine.Core.Wait.Frames(2);
            if (p.tiles?.tiles.FirstOrDefault(t => t.amount == 4 && t.GameObject.ActiveSelf) is { } tile)
                p.tiles.highlightAt(tile.GetComponent<Velkas.Engine.UI.RectTransform>()!.Rect.Center.X);
        }

        private static ActionNode step(string name, Func<Blackboard, bool> work) => Nodes.Action(new DemoStep(name, work));
    }

    /// <summary>A step of the demo: the work runs every frame until it reports true.</summary>
    private sealed class DemoStep(string name, Func<Blackboard, bool> work) : ActionTask
    {
        public override string Label => name;

        protected override void OnUpdate()
        {
            if (work(Blackboard)) EndAction(true);
        }
    }

    public static DrelVelkasRoomInfoDTO DemoRoom()
    {
        string[] names = ["You", "Marisol", "Kenji", "Amara", "Olek"];
        string[] countries = ["ES", "PE", "JP", "NG", "PL"];
        var r = new RequestVelkasRoomInfo
        {
            playerSlot = 0,
            currentTurn = 0,
            mode = 52,
            animation = 7,
            buyin = 3,
            status = GameUtils.STATUS_WAITING_FOR_ACTION,
        };
        for (int i = 0; i < 5; i++)
        {
            var slot = RequestPlayerSlot.Empty;
            slot.enabled = true;
            slot.id = i == 0 ? "PPPLOCAL" : "PPP" + i;
            slot.nickname = names[i];
            slot.country_code = countries[i];
            slot.total_dice = 5;
            slot.points = 2;
            slot.dice_costume = costume;
            r.slots[i] = slot;
        }
        r.setTypeCode(RequestFactory.PACKAGE_TYPE_GET_ROOM_STATE);
        return new DrelVelkasRoomInfoDTO(r);
    }

    public static DieFace[][] DemoHands(int seed)
    {
        var rng = new Random(seed);
        return [.. Enumerable.Range(0, 5).Select(_ => Enumerable.Range(0, 5).Select(_ => (DieFace)rng.Next(6)).ToArray())];
    }

    /// <summary>A connection whose one round trip took <paramref name="seconds"/>.</summary>
    private sealed class FixedSignal(float seconds) : ISignalSource
    {
        private bool asked;

        public bool measuring
        {
            get
            {
                bool first = !asked;
                asked = true;
                return first;
            }
        }

        public float latency => seconds;
        public bool disconnected => false;
        public string? statusText(Func<string, string> text) => null;
    }

    /// <summary>The application's services for a table that runs on its own: nothing outside the scene is touched.</summary>
    private sealed class DemoTableServices : ITableServices
    {
        public bool initialized => true;
        public GameSectionMode section { get; init; } = GameSectionMode.OFFLINE;
        public DrelVelkasRoomInfoDTO? room { get; set; }
        public uint current_group_id { get; set; }
        public void play(string sound) { }
        public void play(string sound, float value) { }
        public void playVoice(string voice, float delay, float gap) { }
        public bool voiceOn => false;
        public void logEvent(string category, string action, string label, long value) { }
        public void hideGamePlayBanner() { }
        public void returnToMenu(BTMainMenuSections s, BTOnlineMenuSections o) => Application.Quit();
        public bool clearSavedGame() => false;
        public void substractCoins(long amount) { }
        public void savePlayer() { }
        public void prepareOfflineTable() { }
        public void increaseReversaCounter() { }
    }
}
