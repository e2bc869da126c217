using System.Globalization;
using Velkas.App;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>
/// The controller of a table scene. At the start it hands scene objects to the match view, fills the match graph's
/// variables, registers the "MAINGAME" listener and starts the graph; every frame it pumps the client and runs the
/// online turn countdown; it owns every way out of the table and the forced resynchronisation.
/// </summary>
public partial class MainGame : Component
{
    public const string LISTENER_NAME = "MAINGAME";
    public const string FORCE_SYNC_LOG = "+++ FORCE SYNCHRONIZATION +++";
    public const long LEAVING_CHARGE = 100;

    // set in the scene
    public BoardThemeType board_theme;
    public GameObject? graphObject;
    public GameObject? tokensHolder;
    public GameObject? avatars;
    public GameObject?[] playerColours = [];
    public GameObject? reverseUI;
    public Button? reverseRightButton, reverseLeftButton;
    public GameplayConfirmPanel? ruleConfirmPanelUI;

    /// <summary>The table's cloth and its backgrounds, as the scene's menu controller holds them.</summary>
    public TableBackground? background;
    public Material?[] playerSegmentColours = [];
    public AnimationClip?[] playerSegmentAnimationControllers = [];
    public GameObject? turnArrowRight, turnArrowLeft;
    public Animator? directionRing;
    public Template? swipePanelTemplate;
    public Button? backButton, turnsPrizeListButton, autionPrizeListButton, challengesButton, soundButton, rulesButton;

    /// <summary>The emote panel, shown at online tables only.</summary>
    public GameObject? emotesPanel;

    /// <summary>The emote panel's push-to-talk and clip buttons.</summary>
    public GameObject? micButton, videoClipButton;
    public PlayerArm?[] arms = [];
    public Animator?[] lives = [];

    /// <summary>The current table's theme.</summary>
    public static BoardThemeType theme => TableContext.current.theme;

    public int counter = 1;
    public GraphOwner? bt;
    public int secs;
    public bool _trackingCritialErrorSent;

    /// <summary>The tracking post in flight, or none.</summary>
    public WebExchange? www;
    public float latency;
    public readonly TableListener listener = new(LISTENER_NAME);

    /// <summary>The table this controller drives, handed over when the table is built.</summary>
    public TableContext table
    {
        get => _table ??= ApplicationTable.context(VelkasGameModel.instance);
        set => _table = value;
    }

    private TableContext? _table;

    /// <summary>The match model this table drives.</summary>
    public VelkasGameModel model => table.model;

    public ITableClient? client;
    public ITableServices services = new ApplicationTableServices();

    /// <summary>Builds the match graph for this table when the scene holds none.</summary>
    public Func<MainGame, GraphOwner>? graphFactory;

    /// <summary>Saves the screen to a file (development builds).</summary>
    public Action<string> saveScreenshot = path => GameHost.Current.Backend.SaveScreenshot(path);

    /// <summary>Runs after the forced resynchronisation (tests and logs).</summary>
    public int forcedResynchronisations { get; private set; }

    private bool leaving;
    private bool started;

    private DrelVelkasRoomInfoDTO? room => services.room;
    private GameView view => model.view;

    // ---------------------------------------------------------------- start

    protected override void Start() => startTable();

    /// <summary>The start sequence; runs once.</summary>
    public void startTable()
    {
        if (started) return;
        started = true;
        if (!services.initialized)
        {
            Log.Error("Application isn't initialized.");
            return;
        }
        table.theme = board_theme;
        table.enter();
        // the model outlives its tables: game-play packages an earlier table left undrained are not this table's
        // (a stale rejection would hand this round's opening turn to the seat it named)
        model.comm_packs.Clear();
        model.session = new TableMatchSession(services, () => client);
        if (services.section == GameSectionMode.OFFLINE) services.prepareOfflineTable();
        bt ??= graphFactory?.Invoke(this);

        backButton?.OnClick.AddListener(backToMainMenu);
        turnsPrizeListButton?.OnClick.AddListener(showPrizeTablePopup);
        autionPrizeListButton?.OnClick.AddListener(showPrizeTablePopup);
        challengesButton?.OnClick.AddListener(showStarsPanel);
        soundButton?.OnClick.AddListener(showSoundSettings);
        rulesButton?.OnClick.AddListener(showRulesSheet);
        emotesPanel?.SetActive(services.section == GameSectionMode.ONLINE);
        wireSocial();
        refreshSoundIcon();

        var v = view;
        v.defaultPlayerSegmentColours = playerSegmentColours;
        v.defaultPlayerSegmentAnimationControllers = playerSegmentAnimationControllers;
        v.reverseUI = reverseUI;
        v.turnArrowRight = turnArrowRight;
        v.turnArrowLeft = turnArrowLeft;
        v.directionRing = directionRing;
        v.swipePanelTemplate = swipePanelTemplate;
        v.tablePlayerArms = arms;
        v.lives = lives;
        v.confirmPanelUI = ruleConfirmPanelUI;
        if (avatars?.Transform.Find("StatusText")?.GameObject is { } status && status.GetComponent<Label>() is { } label)
        {
            v.statusText = label;
            // the status line stays on screen when the avatars object goes away
            if (avatars.GetComponentInParent<Canvas>() is { } canvas) status.Transform.SetParent(canvas.Transform, false);
        }

        reverseRightButton?.OnClick.AddListener(setDirectionRight);
        reverseLeftButton?.OnClick.AddListener(setDirectionLeft);
        setupVoice();
        setupClips();

        chooseTableBackground();
        if (chosenBackground is { } background) this.background?.swapTableBackground(background.index, background.fromConfig);

        if (model.mainMenuSetup)
        {
            writeGraphVariables();
            if (room is { } r)
                Log.Info(string.Format(CultureInfo.InvariantCulture, "NEW GAME STARTS! local player dice: {0}|{1}|{2}|{3}|{4}",
                    r.playerHandDice[0], r.playerHandDice[1], r.playerHandDice[2], r.playerHandDice[3], r.playerHandDice[4]));
            setupCommunicationListeners();
        }

        avatars?.SetActive(false);
        tokensHolder?.SetActive(true);
        graphObject?.SetActive(true);
        bt?.Start();
    }

    private void writeGraphVariables()
    {
        var r = room;
        var board = bt?.Blackboard;
        if (board is null) return;
        board.Set("GameType", r?.getGameType() ?? BTGameType.TurnsMode);
        board.Set("GameState", (int)BTGameStates.StartNewGame);
        board.Set("MatchState", (int)BTGameMatchStates.MoveCameraToDropPosition);
        if (r is not null) board.Set("startingPlayer", (BTPlayers)r.slotRemoteToLocal(r.currentTurn));
        if (board.Has("tutorialSteps"))
        {
            (board.Find("tutorialSteps")?.BoxedValue as System.Collections.IList)?.Clear();
            (board.Find("botsFixedDecisions")?.BoxedValue as System.Collections.IList)?.Clear();
        }
        string[] defs = ["localPlayerDiceDef", "bot1DiceDef", "bot2DiceDef", "bot3DiceDef", "bot4DiceDef"];
        for (byte s = 0; s < 5; s++)
        {
            var list = new List<BTDieFaces>();
            if (r is not null)
            {
                var slot = r.slots[r.slotLocalToRemote(s)];
                for (int j = 0; j < 5 && j < slot.total_dice; j++)
                {
                    if (s == 0) list.Add(GameUtils.ConvertDieFaceToBTDieFaces(r.playerHandDice[j]));
                    else if (slot.enabled) list.Add(BTDieFaces.RANDOM);
                }
            }
            board.Set(defs[s], list);
        }
    }

    /// <summary>The table colour chosen from the game kind and the buy-in; no row keeps the scene's own.</summary>
    public static (int index, bool fromConfig)? tableBackground(bool hasHost, bool online, DrelVelkasRoomInfoDTO? r,
        bool auction, bool hostReverse, bool hostPalifico, bool tutorial)
    {
        if (hasHost)
        {
            if (auction) return (4, true);
            if (hostReverse) return (3, true);
            if (hostPalifico) return (2, true);
            if (tutorial) return (0, true);
            return (1, true);
        }
        if (!online || r is null) return null;
        if ((r.mode & 1) != 0) return (4, true);
        return r.buyin switch
        {
            1 => (0, true),
            3 => (3, true),
            5 => (1, false),
            7 or 8 => (4, false),
            13 => (5, true),
            30 => (2, false),
            43 => (6, true),
            90 => (4, true),
            286 => (7, true),
            _ => null,
        };
    }

    /// <summary>A controller holding every scene object of a built table that it takes; not yet on the scene.</summary>
    public static MainGame ofScene(TableSceneObjects o, TableContext table, ITableClient? client) => new()
    {
        board_theme = o.look.Theme,
        graphObject = o.graphObject,
        tokensHolder = o.tokensHolderObject,
        avatars = o.avatars,
        playerColours = o.playerColourObjects,
        reverseUI = o.reverseUI,
        reverseRightButton = o.reverseRightButton,
        reverseLeftButton = o.reverseLeftButton,
        ruleConfirmPanelUI = o.ruleConfirmPanelUI,
        background = o.tableBackground,
        playerSegmentColours = o.playerSegmentColours,
        playerSegmentAnimationControllers = o.playerSegmentAnimationControllers,
        turnArrowRight = o.turnArrowRight,
        turnArrowLeft = o.turnArrowLeft,
        directionRing = o.directionRing,
        swipePanelTemplate = o.swipePanelTemplate,
        backButton = o.backButton,
        rulesButton = o.rulesButton,
        challengesButton = o.challengesButton,
        soundButton = o.soundButton.GetComponent<Button>(),
        emotesPanel = o.emotesButton.GetComponentInParent<EmotesPanel>()?.GameObject,
        emoteCanvas = o.hud,
        mainCamera = o.mainCamera,
        spectatorsButton = o.spectatorsButton,
        personalities = o.personalities,
        micButton = o.micButton,
        videoClipButton = o.videoClipButton,
        arms = o.arms,
        lives = o.lives,
        table = table,
        client = client,
    };

    /// <summary>The background chosen at the start, for the menu controller that paints it.</summary>
    public (int index, bool fromConfig)? chosenBackground { get; private set; }

    private void chooseTableBackground()
    {
        var host = client?.vhost;
        var r = room;
        if (host is not null && model.doResumeOnlineGame && host.table.isTurnsMode)
        {
            foreach (byte s in model.testSkipSlots)
            {
                model.doResumeSkipDice[s] = true;
                if (r is null || s != r.slotRemoteToLocal(r.currentTurn)) if (s < model.skippedTurn.Length) model.skippedTurn[s] = true;
            }
        }
        chosenBackground = tableBackground(host is not null, services.section == GameSectionMode.ONLINE, r,
            host is not null ? !host.table.isTurnsMode : r?.isAuctionMode() ?? false,
            host?.hasRule(TableRules.REVERSE) ?? false, host?.hasRule(TableRules.PALIFICO) ?? false,
            services.section == GameSectionMode.TUTORIAL);
    }

    // ---------------------------------------------------------------- every frame

    protected override void Update() => frame(Time.DeltaTime);

    /// <summary>One frame of the controller's work.</summary>
    public void frame(float deltaTime)
    {
        client?.processCallback();
        voiceStep(deltaTime);
        pollTracking();
        turnCountdown(deltaTime);
        background?.update(deltaTime);
        keys();
        emoteStep();
        bt?.Update(deltaTime);
    }

    private void turnCountdown(float deltaTime)
    {
        if (services.section != GameSectionMode.ONLINE || model.timer_running < 0 || model.game_over_dto is not null) return;
        model.timer_running += deltaTime;
        int s = (int)Math.Round(Math.Max(0, model.server_seconds_left - model.timer_running), MidpointRounding.ToEven);
        if (s > 9 || s == secs) return;
        secs = s;
        view.showCurrentTurnTimer(s);
        services.play("turn-timer", s);
    }

    private void keys()
    {
        // a held key must not repeat the leave request every frame
        if (Input.GetKeyDown(Key.Escape))
        {
            // on the leave question Escape is the back key: it stays
            if (leaveQuestionOpen) stay(closePopup: true);
            else backToMainMenu();
        }
#if DEBUG
        if (Input.GetKeyDown(Key.K)) takeScreenshot();
        // five emotes at once, one from each seat, past the queue
        if (Input.GetKeyDown(Key.Q))
            for (byte k = 0; k < 5; k++) showEmote(k, (byte)(k + 1));
#endif
    }

    /// <summary>A screenshot into a new file "screenshot{time}_{n}.png"; an earlier file is never overwritten.</summary>
    public string takeScreenshot()
    {
        string path;
        do path = string.Format(CultureInfo.InvariantCulture, "screenshot{0:yyyyMMdd-HHmmss}_{1}.png", DateTime.Now, counter++);
        while (File.Exists(path));
        saveScreenshot(path);
        return path;
    }

    protected override void OnDisable() => disableCommunicationListeners();

    protected override void OnApplicationPause(bool pauseStatus) => pause(pauseStatus);

    public void pause(bool pauseStatus)
    {
        if (pauseStatus || room is null || client is null) return;
        if (!client.gamePlayPackageReceived) return;
        client.gamePlayPackageReceived = false;
        forceResynch();
    }

    // ---------------------------------------------------------------- buttons

    public void setDirectionLeft() => setDirection(false);

    public void setDirectionRight() => setDirection(true);

    private void setDirection(bool clockwise)
    {
        var r = room;
        if (r is not null && r.clockwise == clockwise)
        {
            client?.addToWriteBuffer(ClientPackages.SET_DIRECTION(r.playerSlot, clockwise ? (byte)1 : (byte)0), true);
            model.setDirectionSent = true;
        }
        reverseUI?.SetActive(false);
    }

    public void showPrizeTablePopup()
    {
        if (room is not { } r) return;
        table.popups.showPrizeTablePopup(r.mode, (r.mode & 1) != 0, r.buyin, r.total_player_buyin);
    }

    /// <summary>The rules sheet of the table's mode: the auction sheet at an auction table, else the turns sheet.</summary>
    public void showRulesSheet()
    {
        if (model.isAuctionMode()) table.popups.showAuctionRulesPopup();
        else table.popups.showRulesPopup();
    }

    /// <summary>The sound settings; the sound button shows the setting again when they close.</summary>
    public void showSoundSettings() => table.popups.showSoundSettingsPopup(refreshSoundIcon);

    /// <summary>The sound button's caption is bright while sound is on, dim while it is off.</summary>
    public void refreshSoundIcon()
    {
        if (soundButton?.GetComponentInChildren<Label>() is { } caption)
            caption.Color = DataLoader.device.sound ? Color.White : new Color(0.55f, 0.55f, 0.6f);
    }

    /// <summary>The goals of the campaign level being played, a star lit for each goal earned before or in this game.</summary>
    public void showStarsPanel()
    {
        var end = table.matchEnd;
        var game = end.game;
        if (end.isDemo || !game.isChallengeLevelIndex() || game.levelIndex < 0 || game.levelIndex >= end.levels.Count) return;
        var level = end.levels[game.levelIndex];
        table.popups.showGoalsStarsPopup(level, ShowGameOverResults.starsOf(level, end.progressionOf(level.id), game));
    }

    // ---------------------------------------------------------------- leaving

    /// <summary>The back button and the Escape key: leave, with confirmation while the local player still plays.</summary>
    public void backToMainMenu()
    {
        if (leaving) return;
        // once the game is over there is nothing left to lose: the results are not replaced by a question
        if (model.localPlayerDiceDef.Count > 0 && model.game_over_dto is null)
        {
            if (services.section == GameSectionMode.TUTORIAL)
            {
                backToBars();
                return;
            }
            if (client?.AsSpectator == true)
            {
                onLeaveConfirmed();
                return;
            }
            leaving = true;
            leaveQuestionOpen = true;
            table.popups.showConfirmPopup(table.text("generic.popup.leave_game_title"), table.text("generic.popup.leave_game_desc"),
                () => stay(closePopup: false), () =>
                {
                    leaveQuestionOpen = false;
                    onLeaveConfirmed();
                }, "generic.buttons.stay", "generic.buttons.leave");
            return;
        }
        onLeaveConfirmed();
    }

    /// <summary>The leave question is on screen.</summary>
    public bool leaveQuestionOpen { get; private set; }

    private void stay(bool closePopup)
    {
        leaveQuestionOpen = false;
        leaving = false;
        if (closePopup) table.popups.dismissPopup();
    }

    public void onLeaveConfirmed()
    {
        leaving = true;
        if (services.section != GameSectionMode.ONLINE)
        {
            backToBars();
            return;
        }
        client?.addToWriteBuffer(ClientPackages.LEAVE_ROOM(), true);
        table.popups.showStatusPopup(table.text("generic.popup.status_loading"));
    }

    /// <summary>Back to the menu scene; an unfinished offline game costs the leaving charge once.</summary>
    public void backToBars()
    {
        try
        {
            Log.Info("..... back to bars!");
            services.hideGamePlayBanner();
            leaving = true;
            if (view.BTContainer is { } container) container.SetActive(false);
            // only an offline game pays for being left; an online table must not touch the saved offline game
            // watching the recorded game and the quick deal are free, and leave any other saved game alone
            bool free = table.isReplay || Velkas.Lobby.OfflineTables.current is Velkas.Lobby.OfflineGameKind.Replay or Velkas.Lobby.OfflineGameKind.Demo;
            if (services.section == GameSectionMode.OFFLINE && !free && !model.didLocalPlayerWinTheEntireGame() && services.clearSavedGame())
            {
                services.substractCoins(LEAVING_CHARGE);
                services.savePlayer();
            }
            if (services.section == GameSectionMode.ONLINE) services.returnToMenu(BTMainMenuSections.OnlineMenu, BTOnlineMenuSections.SelectBar);
            else services.returnToMenu(BTMainMenuSections.TitleScreen, BTOnlineMenuSections.PlayerProfile);
        }
        catch (Exception e)
        {
            Log.Error("<color=#AA3366>(Exception MainGame::backToBars)</color> " + e.Message);
            sendErrorTracking(e.Message + "\n" + e.Source + "\n" + e.StackTrace);
        }
    }

    // ---------------------------------------------------------------- resynchronisation

    /// <summary>
    /// Drops what the client has not delivered and reconnects, after which the server restores the table. At an
    /// offline table nothing travels and the virtual host holds the truth: the records stay and the table takes the
    /// host's decision count, so the game goes on unchanged.
    /// </summary>
    public void forceResynch()
    {
        Log.Info(FORCE_SYNC_LOG);
        forcedResynchronisations++;
        if (client is null) return;
        if (client.vhost is { } host)
        {
            if (room is { } r) r.total_decisions_made = host.table.decisions_made;
            return;
        }
        client.clearAllCallbackPacks();
        client.disconnect(true);
    }

    // ---------------------------------------------------------------- error tracking

    /// <summary>Reports an error of this table once: later errors of the same scene are only logged.</summary>
    public void sendErrorTracking(string desc)
    {
        if (_trackingCritialErrorSent || string.IsNullOrEmpty(desc)) return;
        _trackingCritialErrorSent = true;
        sendConnectionTracking("critical_error", false, desc);
    }

    /// <summary>Posts a report to the tracking endpoint; the answer is logged once it has come.</summary>
    public void sendConnectionTracking(string key, bool success, string desc)
    {
        ConnectionTracking.send(ref www, key, success, desc);
    }

    private void pollTracking()
    {
        ConnectionTracking.poll(ref www);
    }
}
