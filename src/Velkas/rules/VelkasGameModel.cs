using Velkas.App.Services;
using Velkas.Engine.Graph;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Net;
using static Velkas.Rules.TableLimits;

namespace Velkas.Rules;

/// <summary>
/// The state of the match on this device: the five seats and their hands, the rules in force, the bids and
/// decisions of the round, the palifico face, the reveal count and the verdict, the server packages that wait
/// to be processed and the flags through which the match tasks and views coordinate. The local player always
/// sits in seat 0. Main thread only, except <see cref="game_over_dto"/>.
/// </summary>
public partial class VelkasGameModel
{
    public const uint RULE_PALIFICO = TableRules.PALIFICO;
    public const uint RULE_REVERSE = TableRules.REVERSE;
    public const uint RULE_CALZA = TableRules.CALZA;
    public const uint RULE_REROLL = TableRules.REROLL;
    public const uint RULE_SKIP = TableRules.SKIP;

    public const float TURN_SECONDS = 25.0f;

    public const ushort POINTS_BUYIN_TABLE = 3;
    public const ushort TOURNAMENT_BUYIN_TABLE = 7;
    public const ushort TOURNAMENT_BUYIN_TABLE_EXTRA_RULES = 8;
    public const ushort PREMIUM_BUYIN_TABLE = 43;
    public const ushort WEEKEND_BUYIN_TABLE = 90;
    public const ushort MILLIONAIRES_BUYIN_TABLE = 286;

    public const int OPPONENT_SEATS = TableLimits.SEATS - 1;

    public static readonly PlayerBid ONE_TWO = new(1, DieFace.TWO);

    /// <summary>The model of the current table (the one on screen, or the one the application sets up next).</summary>
    public static VelkasGameModel instance => Velkas.Match.TableContext.current.model;

    // links
    public GameView view;
    /// <summary>The match graph's variables, set by the match flow.</summary>
    public Blackboard? blackboard;
    public CameraControl cameraControl;
    public DiceAnimation diceRoller;
    public ProcessNewBid processNewBidAction;

    // what the model reads of the application; nothing is attached by default
    private IMatchSession _session = NoMatchSession.instance;
    public IMatchAnalytics analytics = NoMatchAnalytics.instance;
    public IOfflineGameRecords offlineRecords = NoOfflineGameRecords.instance;

    // offline set-up from the menus
    public int mainMenuTotalPlayers = 5;
    public int mainMenuDicePerPlayer = 5;
    public bool mainMenuTurnsMode = true;
    public bool mainMenuSetup;
    public bool tutorialMode;
    /// <summary>Decisions applied since the game began.</summary>
    public int tutorialCounter;

    // seats
    public VelkaPlayer localPlayer;
    /// <summary>Seat s is entry s − 1.</summary>
    public VelkaBot[] bots;

    // one entry per die a seat holds; each round is dealt from them
    public List<BTDieFaces> localPlayerDiceDef = [];
    public List<BTDieFaces> bot1DiceDef = [];
    public List<BTDieFaces> bot2DiceDef = [];
    public List<BTDieFaces> bot3DiceDef = [];
    public List<BTDieFaces> bot4DiceDef = [];

    // counts of the round
    public byte totalActiveBots;
    public byte totalActivePlayers;
    public byte totalPlayersWith2DiceOrMore;
    public byte totalDice;

    /// <summary>The round within the game, 1 for the first.</summary>
    public int wave;

    public int stake_multiplier = 1;
    public int die_score_value = 60;

    public BTGameType gameType;
    public uint rules;
    /// <summary>The locked face of a palifico round; INVALID when the round is not palifico.</summary>
    public DieFace palifico = DieFace.INVALID;

    // the round
    public HistoricBids bids = [];
    public List<PlayerDecision> playersDecisions = [];
    public byte revealCounter;
    public bool notifyPalifico;
    public bool notifyCalza;

    // result of the round
    public bool lastRoundBidderWon;
    public BTPlayers lastRoundActingPlayer = BTPlayers.InvalidPlayer;

    public BTBotTimings botActingTime;

    // server packages
    public List<DrelServerPackageBaseDTO> comm_packs = [];
    /// <summary>A roll of the local hand not yet applied.</summary>
    public DrelRollDiceDTO? carry_on_dto;
    /// <summary>The game-over package of the game. The reader thread drops it when a room state arrives: read it once into a local.</summary>
    public volatile DrelVelkasGameOverDTO? game_over_dto;

    // auction mode
    /// <summary>Indexed by server slot: non-zero when that slot has decided in this step.</summary>
    public byte[]? auction_pending_decisions;
    public PlayerBid? last_decisions_bid_dropped;
    public bool last_decision_submitted_from_client;

    // turn flags for the match flow
    public bool[] skippedTurn = new bool[SEATS];
    public BTPlayers revealSinglePlayerDice = BTPlayers.InvalidPlayer;
    public float timer_running = -1;
    public float server_seconds_left = TURN_SECONDS;
    public bool waiting_for_server_resposne;
    public bool localPlayer_is_about_to_doubt;
    public bool setDirectionSent;
    public bool processingRerollAgain;
    public float lastTouchIteration;
    public bool cameraInBiddingPosition;
    public byte confirmedPlayAgain;
    public bool rematch;
    public byte online_roll_animation_index;

    // resuming
    public bool doResumeOnlineGame;
    public Dictionary<byte, bool> doResumeSkipDice = [];
    public byte[] testSkipSlots = [];

    internal VelkasGameModel()
    {
        view = new GameView { model = this };
        cameraControl = new CameraControl();
        diceRoller = new DiceAnimation();
        localPlayer = new VelkaPlayer();
        bots = new VelkaBot[OPPONENT_SEATS];
        for (byte i = 0; i < OPPONENT_SEATS; i++) bots[i] = new VelkaBot(i);
        processNewBidAction = new ProcessNewBid(this);
        ResetSkippedTurn();
    }

    /// <summary>The application, the player data and the client as the model reads them.</summary>
    public IMatchSession session
    {
        get => _session;
        set => _session = value ?? NoMatchSession.instance;
    }

    /// <summary>The player's current room, read once per use.</summary>
    private DrelVelkasRoomInfoDTO? room => _session.currentRoom;

    private bool isOnlineSection => _session.sectionMode == MatchSectionMode.ONLINE;

    public void resetRules() => rules = 0;

    public void setRule(uint bit) => rules |= bit;

    public bool hasRule(uint bits) => (rules & bits) != 0;

    /// <summary>The rules of an online table, named by its buy-in number.</summary>
    public void setRules(ushort tableId) => rules = rulesOfTable(tableId);

    public static uint rulesOfTable(ushort tableId) => tableId switch
    {
        0 or 1 or 2 => 0,
        POINTS_BUYIN_TABLE => RULE_REVERSE | RULE_CALZA,
        4 => RULE_REVERSE,
        TOURNAMENT_BUYIN_TABLE_EXTRA_RULES or PREMIUM_BUYIN_TABLE or MILLIONAIRES_BUYIN_TABLE => TableRules.ALL,
        _ => RULE_PALIFICO | RULE_REVERSE | RULE_CALZA,
    };

    public bool isAuctionMode() => gameType == BTGameType.AuctionMode;
}
