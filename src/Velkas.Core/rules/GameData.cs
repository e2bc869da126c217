using System.Numerics;

namespace Velkas.Rules;

/// <summary>
/// The saved offline game: the state of the running offline game, the goals reached in it and the counters behind
/// them, saved in "game.dat" so that an interrupted game can be resumed.
/// </summary>
public partial class GameData
{
    public const int VERSION = 2;
    public const string fileName = "game.dat";
    public const int MAX_DICE = 5;

    /// <summary>Level indices from here on are practice games.</summary>
    public const int PRACTICE_LEVEL_INDEX = 100;

    public const uint GOAL_0_WIN_LEVEL = 1u << 0;
    public const uint GOAL_1_KNOCK_PLAYER_OUT = 1u << 1;
    public const uint GOAL_2_COMPLETED_WITH_2_DICE = 1u << 2;
    public const uint GOAL_3_COMPLETED_WITH_3_DICE = 1u << 3;
    public const uint GOAL_4_COMPLETED_WITH_4_DICE = 1u << 4;
    public const uint GOAL_5_COMPLETED_WITH_5_DICE = 1u << 5;
    public const uint GOAL_6_TAKE_A_PLAYER_FIRST_DIE = 1u << 6;
    public const uint GOAL_7_WIN_A_ROUND_WITH_EXACT_AMOUNT = 1u << 7;
    public const uint GOAL_8_TAKE_3_DICE_FROM_PLAYERS = 1u << 8;
    public const uint GOAL_9_TAKE_5_DICE_FROM_PLAYERS = 1u << 9;
    public const uint GOAL_10_WIN_ROUND_CALLING_VELKA_AS_PALIFICO = 1u << 10;
    public const uint GOAL_11_WIN_FIRST_ROUND_CALLING_VELKA = 1u << 11;
    public const uint GOAL_12_KNOCK_AN_OPPONENT_BEFORE_ANYONE_ELSE = 1u << 12;
    public const uint GOAL_13_WIN_A_ROUND_BY_BIDDING_MORE_EQUAL_THAN_6X = 1u << 13;
    public const uint GOAL_14_USE_REVERSA_3_TIMES = 1u << 14;
    public const uint GOAL_15_TAKE_2_DICE_FROM_PLAYERS = 1u << 15;
    public const uint GOAL_16_BE_PALIFICO_ONCE = 1u << 16;
    public const uint GOAL_17_BE_PALIFICO_TWICE = 1u << 17;
    public const uint GOAL_18_WIN_A_ROUND_BY_BIDDING_MORE_EQUAL_THAN_8X = 1u << 18;
    public const uint GOAL_19_USE_REVERSA_ONCE = 1u << 19;
    public const uint GOAL_20_KNOCKOUT_3_OPPONENTS = 1u << 20;
    public const uint GOAL_21_BID_TWICE_IN_A_ROUND = 1u << 21;
    public const uint GOAL_22_WIN_A_ROUND_WITH_CALZA = 1u << 22;
    public const uint GOAL_23_DO_NOT_PRESS_PLUS_BUTTON = 1u << 23;
    public const uint GOAL_24_DO_NOT_BID_ONES = 1u << 24;
    public const uint GOAL_25_WIN_CALZA_X2 = 1u << 25;
    public const uint GOAL_26_WIN_CALZA_X3 = 1u << 26;
    public const uint GOAL_27_DONT_USE_CALZA = 1u << 27;
    public const uint GOAL_28_WIN_CALZA_FIRST_ROUND = 1u << 28;
    public const uint GOAL_29_WIN_A_PALIFICO_ROUND = 1u << 29;
    public const uint GOAL_30_NOT_USED = 1u << 30;
    public const uint GOAL_31_TAKE_TWO_PLAYER_FIRST_DIE = 1u << 31;

    /// <summary>The recorded game that the replay plays.</summary>
    public string gameJSON = "";

    public bool valid;
    public bool replay;

    /// <summary>A game never written to the file (the demonstration deal): saving and clearing leave the file alone.</summary>
    public bool unsaved;
    public int version;
    public BTGameType gameType = BTGameType.TurnsMode;
    public int gameState;
    public int matchState;
    public int rules;
    public uint goals;
    public PlayerBid playerBid = new();
    public BTPlayers bidOwner;
    public bool bidDoubt;
    public bool bidCalza;
    public List<int> localPlayerDiceSortedPos = [];
    public int revealCounter;
    public List<BTDieFaces> localPlayerDiceDef = [];
    public List<BTDieFaces> bot1DiceDef = [];
    public List<BTDieFaces> bot2DiceDef = [];
    public List<BTDieFaces> bot3DiceDef = [];
    public List<BTDieFaces> bot4DiceDef = [];
    public int round;
    public int localPlayerScore, bot1Score, bot2Score, bot3Score, bot4Score;
    public bool localPlayerDoubt, bot1Doubt, bot2Doubt, bot3Doubt, bot4Doubt;
    public int totalPlayersStarted = 1;
    public int totalDicePerPlayerStarted = 1;
    public int levelIndex = 1;
    public bool clockwise = true;
    public uint dice_collected, reversa_counter, palifico_counter, knockout_counter,
        plus_btn_counter, ones_counter, calza_won_counter, calza_counter;
    public List<PlayerBid> bidsHistory = [];
    public Vector3 cameraPosition;
    public Quaternion cameraRotation;

    private string loadedLines = "";
    private string hash = "";

    /// <summary>Section mode, campaign, texts and the goal notice; without it no goal is reported.</summary>
    public IGameDataContext? context;

    /// <summary>The running offline game that <see cref="save"/> copies from; without it the fields are saved as they are.</summary>
    public IOfflineGameSnapshot? offlineGame;

    /// <summary>The die definitions of a seat 0..4.</summary>
    public List<BTDieFaces> diceDefOf(int seat) => seat switch
    {
        0 => localPlayerDiceDef,
        1 => bot1DiceDef,
        2 => bot2DiceDef,
        3 => bot3DiceDef,
        4 => bot4DiceDef,
        _ => throw new ArgumentOutOfRangeException(nameof(seat)),
    };

    public bool isChallengeLevelIndex() => levelIndex < PRACTICE_LEVEL_INDEX;

    /// <summary>The bit of goal number <paramref name="index"/>; 0 outside 0..31.</summary>
    public static uint getGoalID(int index) => index is >= 0 and < 32 ? 1u << index : 0u;

    public bool hasGoalAchieved(uint goalBits) => (goals & goalBits) != 0;

    public bool hasGoalAchievedIndex(int goalIndex) => hasGoalAchieved(getGoalID(goalIndex));

    /// <summary>
    /// Marks goals reached in an offline campaign game; shows the level's notice the first time one of its own goals
    /// is reached.
    /// </summary>
    public void reportGoalAchieved(uint goalBits, bool showNotification)
    {
        var ctx = context;
        if (ctx is null || !ctx.isOfflineSectionMode || !isChallengeLevelIndex()) return;
        var key = ctx.getCampaignLevel(levelIndex)?.getGoalDescriptionKey(goalBits);
        if (key is not null && showNotification && !hasGoalAchieved(goalBits))
            ctx.showGoalNotification(ctx.localize(key));
        goals |= goalBits;
    }

    public void increaseDiceCollected()
    {
        dice_collected++;
        if (dice_collected == 2) reportGoalAchieved(GOAL_15_TAKE_2_DICE_FROM_PLAYERS, true);
        else if (dice_collected is 3 or 4) reportGoalAchieved(GOAL_8_TAKE_3_DICE_FROM_PLAYERS, true);
        else if (dice_collected >= 5) reportGoalAchieved(GOAL_9_TAKE_5_DICE_FROM_PLAYERS, true);
    }

    public void increasePalificoCounter()
    {
        palifico_counter++;
        reportGoalAchieved(palifico_counter == 1 ? GOAL_16_BE_PALIFICO_ONCE : GOAL_17_BE_PALIFICO_TWICE, true);
    }

    public void increaseReversaCounter()
    {
        reversa_counter++;
        reportGoalAchieved(reversa_counter < 3 ? GOAL_19_USE_REVERSA_ONCE : GOAL_14_USE_REVERSA_3_TIMES, true);
    }

    public void increaseKnockoutCounter()
    {
        knockout_counter++;
        reportGoalAchieved(knockout_counter < 3 ? GOAL_1_KNOCK_PLAYER_OUT : GOAL_20_KNOCKOUT_3_OPPONENTS, true);
    }

    public void increaseCalzaWonCounter()
    {
        calza_won_counter++;
        if (calza_won_counter == 2) reportGoalAchieved(GOAL_25_WIN_CALZA_X2, true);
        else if (calza_won_counter >= 3) reportGoalAchieved(GOAL_26_WIN_CALZA_X3, true);
    }

    public void increaseCalzaCounter() => calza_counter++;
    public void increasePlusBtnCounter() => plus_btn_counter++;
    public void increaseOnesCounter() => ones_counter++;

    /// <summary>
    /// Whether the saved game can be offered for resuming: genuine, under way, and a practice game or a campaign
    /// level that still exists.
    /// </summary>
    public bool isResumable(int campaignLevelCount) =>
        valid && gameState > 0 && (!isChallengeLevelIndex() || levelIndex < campaignLevelCount);

    /// <summary>Every field back to its value at construction (the links to the application stay).</summary>
    public void resetToDefaults()
    {
        var fresh = new GameData();
        valid = false;
        replay = false;
        version = fresh.version;
        gameType = fresh.gameType;
        gameState = fresh.gameState;
        matchState = fresh.matchState;
        rules = fresh.rules;
        goals = fresh.goals;
        playerBid = fresh.playerBid;
        bidOwner = fresh.bidOwner;
        bidDoubt = fresh.bidDoubt;
        bidCalza = fresh.bidCalza;
        localPlayerDiceSortedPos = fresh.localPlayerDiceSortedPos;
        revealCounter = fresh.revealCounter;
        localPlayerDiceDef = fresh.localPlayerDiceDef;
        bot1DiceDef = fresh.bot1DiceDef;
        bot2DiceDef = fresh.bot2DiceDef;
        bot3DiceDef = fresh.bot3DiceDef;
        bot4DiceDef = fresh.bot4DiceDef;
        round = fresh.round;
        localPlayerScore = bot1Score = bot2Score = bot3Score = bot4Score = 0;
        localPlayerDoubt = bot1Doubt = bot2Doubt = bot3Doubt = bot4Doubt = false;
        totalPlayersStarted = fresh.totalPlayersStarted;
        totalDicePerPlayerStarted = fresh.totalDicePerPlayerStarted;
        levelIndex = fresh.levelIndex;
        clockwise = fresh.clockwise;
        dice_collected = reversa_counter = palifico_counter = knockout_counter = 0;
        plus_btn_counter = ones_counter = calza_won_counter = calza_counter = 0;
        bidsHistory = fresh.bidsHistory;
        cameraPosition = fresh.cameraPosition;
        cameraRotation = fresh.cameraRotation;
        loadedLines = "";
        hash = "";
    }
}
