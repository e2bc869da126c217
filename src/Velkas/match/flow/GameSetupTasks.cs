/*
 * Prepares a table for play and keeps a running offline game in the saved data, as action tasks of
 * a graph. The tasks meet through the graph's blackboard and the table's match model:
 * SetViewElements gives the model that blackboard, RestoreAllPlayerDiceAtRandom clears scripted
 * inputs in it, StartNewGame reads the dice lists and the starting player from it, and
 * SaveGameState changes a state variable and then saves. Scene objects have to reach the view
 * before a step that draws with them. The saved game sees the table through OfflineGameSnapshot,
 * which looks its values up when asked.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.Graph;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>
/// Hands the table's scene objects to the match view, gives the match model the graph's blackboard and shows the
/// rule buttons of the table. Fields left empty keep what the view already holds.
/// </summary>
public class SetViewElements : ActionTask
{
    private TableContext table => TableContext.of(this);

    public GameObject? BTContainer, turnsTopBar, auctionTopBar, heartContainer, starsButton, connectionSignalPanel;
    public Label? tableDiceUI, turns1stPlacePrize, turns1stPlacePrizeCoins, turns2ndPlacePrize, auctionTablePot, auctionTablePotCoins;
    public GoalNotification? goal_notification;
    public DieView[]? localPlayerDiceView, bot1DiceView, bot2DiceView, bot3DiceView, bot4DiceView;
    public BidEntryUI[]? localPlayerBidUI;
    public BidEntryUI[][]? botsBidUI;
    public SegmentView[]? localPlayerSegmentUI;
    public SegmentView[][]? botsSegmentUI;
    public GameObject?[]? auctionPlayerCircles;
    public Token[]? biddingTokens;
    public TokensHolder? tokensHolder;
    public GameObject? bidAreaUI;
    public MeshRenderer?[]? playerColours;
    public GameObject? emotesButton, chatButton, videoClipButton, micButton, autoButton, soundButton, spectatorsButton;
    /// <summary>
    /// Despite its name, skinUIButton serves the skip rule: it is copied to the view's
    /// skipUIButton, and RULE_SKIP switches it together with skinButtonShadow.
    /// </summary>
    public Button3DHandler? plusBidUIButton, minusBidUIButton, doubtUIButton, calzaUIButton, reversaUIButton, rerollUIButton, skinUIButton;
    public GameObject? rulesBottom, rulesTop, localPlayerAvatarGlow, waitForOthers, turnDirection, turnArrowCompass, finger;
    public GameObject?[]? botsAvatarsGlow, targetPositions;
    public RingParticles? ringParticles;
    public List<UIPlayerSlot>? playersSlots;
    public GameObject? flyingOpponentToken, spectatorMode;
    public GameObject? calzaButtonShadow, reversaButtonShadow, rerollButtonShadow, skinButtonShadow;

    public override string Label => "*SetViewElements*";

    /// <summary>
    /// copy runs first because later steps work on the view's fields, the finger and the rule
    /// buttons among them, and so also reach objects assigned by an earlier run. The avatar slots
    /// are likewise replaced before the avatars are refreshed.
    /// </summary>
    protected override void OnExecute()
    {
        var m = table.model;
        var v = m.view;
        copy(v);
        if (playersSlots is { } slots) v.playerAvatarSlots = [.. slots];
        m.blackboard = Blackboard;
        bool spectator = table.isSpectator;
        spectatorMode?.SetActive(spectator);
        GameView.show(v.finger, false);
        v.refreshPlayersAvatars();
        // An object without a FlyingOpponentToken component is treated like a missing one, and the
        // view keeps the token it had.
        if (flyingOpponentToken?.GetComponent<FlyingOpponentToken>() is { } token) v.flyingOpponentToken = token;
        v.resetAllTableSegments();
        v.setAllTheDiceCostumes();
        ruleButton(m, VelkasGameModel.RULE_CALZA, v.calzaUIButton, calzaButtonShadow);
        ruleButton(m, VelkasGameModel.RULE_REVERSE, v.reversaUIButton, reversaButtonShadow);
        ruleButton(m, VelkasGameModel.RULE_REROLL, v.rerollUIButton, rerollButtonShadow);
        ruleButton(m, VelkasGameModel.RULE_SKIP, v.skipUIButton, skinButtonShadow);
        if (spectator)
        {
            GameView.show(v.videoClipButton, false);
            GameView.show(v.autoButton, false);
            v.toggleMicButton(false);
        }
        EndAction(true);
    }

    /// <summary>
    /// Switches button and shadow both on and off, so a table without the rule hides what was left
    /// visible before. Either may be null and is then skipped.
    /// </summary>
    private static void ruleButton(VelkasGameModel m, uint rule, Button3DHandler? button, GameObject? shadow)
    {
        bool on = m.hasRule(rule);
        button?.GameObject.SetActive(on);
        shadow?.SetActive(on);
    }

    /// <summary>
    /// The test is for null, so an empty array still replaces the view's array, and a view field
    /// cannot be cleared through this task. A new field needs a line here, or its own step in
    /// OnExecute, to reach the view.
    /// </summary>
    private void copy(GameView v)
    {
        v.BTContainer = BTContainer ?? v.BTContainer;
        v.turnsTopBar = turnsTopBar ?? v.turnsTopBar;
        v.auctionTopBar = auctionTopBar ?? v.auctionTopBar;
        v.tableDiceUI = tableDiceUI ?? v.tableDiceUI;
        v.turns1stPlacePrize = turns1stPlacePrize ?? v.turns1stPlacePrize;
        v.turns1stPlacePrizeCoins = turns1stPlacePrizeCoins ?? v.turns1stPlacePrizeCoins;
        v.turns2ndPlacePrize = turns2ndPlacePrize ?? v.turns2ndPlacePrize;
        v.auctionTablePot = auctionTablePot ?? v.auctionTablePot;
        v.auctionTablePotCoins = auctionTablePotCoins ?? v.auctionTablePotCoins;
        v.heartContainer = heartContainer ?? v.heartContainer;
        v.starsButton = starsButton ?? v.starsButton;
        v.connectionSignalPanel = connectionSignalPanel ?? v.connectionSignalPanel;
        v.goal_notification = goal_notification ?? v.goal_notification;
        v.localPlayerDiceView = localPlayerDiceView ?? v.localPlayerDiceView;
        v.bot1DiceView = bot1DiceView ?? v.bot1DiceView;
        v.bot2DiceView = bot2DiceView ?? v.bot2DiceView;
        v.bot3DiceView = bot3DiceView ?? v.bot3DiceView;
        v.bot4DiceView = bot4DiceView ?? v.bot4DiceView;
        v.localPlayerBidUI = localPlayerBidUI ?? v.localPlayerBidUI;
        v.botsBidUI = botsBidUI ?? v.botsBidUI;
        v.localPlayerSegmentUI = localPlayerSegmentUI ?? v.localPlayerSegmentUI;
        v.botsSegmentUI = botsSegmentUI ?? v.botsSegmentUI;
        v.auctionPlayerCircles = auctionPlayerCircles ?? v.auctionPlayerCircles;
        v.biddingTokens = biddingTokens ?? v.biddingTokens;
        v.tokensHolder = tokensHolder ?? v.tokensHolder;
        v.bidAreaUI = bidAreaUI ?? v.bidAreaUI;
        v.playerColours = playerColours ?? v.playerColours;
        v.emotesButton = emotesButton ?? v.emotesButton;
        v.chatButton = chatButton ?? v.chatButton;
        v.videoClipButton = videoClipButton ?? v.videoClipButton;
        v.micButton = micButton ?? v.micButton;
        v.autoButton = autoButton ?? v.autoButton;
        v.soundButton = soundButton ?? v.soundButton;
        v.spectatorsButton = spectatorsButton ?? v.spectatorsButton;
        v.plusBidUIButton = plusBidUIButton ?? v.plusBidUIButton;
        v.minusBidUIButton = minusBidUIButton ?? v.minusBidUIButton;
        v.doubtUIButton = doubtUIButton ?? v.doubtUIButton;
        v.calzaUIButton = calzaUIButton ?? v.calzaUIButton;
        v.reversaUIButton = reversaUIButton ?? v.reversaUIButton;
        v.rerollUIButton = rerollUIButton ?? v.rerollUIButton;
        v.skipUIButton = skinUIButton ?? v.skipUIButton;
        v.rulesBottom = rulesBottom ?? v.rulesBottom;
        v.rulesTop = rulesTop ?? v.rulesTop;
        v.localPlayerAvatarGlow = localPlayerAvatarGlow ?? v.localPlayerAvatarGlow;
        v.botsAvatarsGlow = botsAvatarsGlow ?? v.botsAvatarsGlow;
        v.targetPositions = targetPositions ?? v.targetPositions;
        v.waitForOthers = waitForOthers ?? v.waitForOthers;
        v.ringParticles = ringParticles ?? v.ringParticles;
        v.turnDirection = turnDirection ?? v.turnDirection;
        v.turnArrowCompass = turnArrowCompass ?? v.turnArrowCompass;
        v.finger = finger ?? v.finger;
    }
}

/// <summary>Resets the five dice-definition lists to five random dice each and clears the scripted inputs.</summary>
public class RestoreAllPlayerDiceAtRandom : ActionTask
{
    /// <summary>
    /// These names match the default bindings of StartNewGame's five dice parameters; a name
    /// changed on one side alone would leave that seat's list unreset.
    /// </summary>
    public static readonly string[] DICE_DEFS = ["localPlayerDiceDef", "bot1DiceDef", "bot2DiceDef", "bot3DiceDef", "bot4DiceDef"];

    public override string Label => "RestoreAllPlayerDiceAtRandom";

    /// <summary>
    /// Works on variables the graph already has and creates none, so it can run in a graph that
    /// lacks the tutorial ones.
    /// </summary>
    protected override void OnExecute()
    {
        var b = Blackboard;
        // InvalidPlayer means no scripted starter: StartNewGame then asks the model for one.
        if (b.Has("startingPlayer")) b.Set("startingPlayer", BTPlayers.InvalidPlayer);
        if (b.Has("tutorialMode")) b.Set("tutorialMode", false);
        if (b.TryGet("tutorialSteps", out System.Collections.IList? steps)) steps?.Clear();
        if (b.TryGet(BotPlayer.BOTS_FIXED_DECISIONS, out List<PlayerBid>? fixedBids)) fixedBids?.Clear();
        foreach (var name in DICE_DEFS)
        {
            // A missing or null list is passed over. The others are refilled in place, so a list
            // found with two scripted faces, or with seven, ends up as five RANDOM entries.
            if (!b.TryGet(name, out List<BTDieFaces>? list) || list is null) continue;
            list.Clear();
            for (int i = 0; i < 5; i++) list.Add(BTDieFaces.RANDOM);
        }
        EndAction(true);
    }
}

/// <summary>Starts a game in the match model from the graph's game type and dice definitions.</summary>
public class StartNewGame : ActionTask
{
    private TableContext table => TableContext.of(this);

    public BlackboardParam<BTGameType> gameType = BlackboardParam.Bind<BTGameType>("GameType");
    public BlackboardParam<List<BTDieFaces>> localPlayerDice = BlackboardParam.Bind<List<BTDieFaces>>("localPlayerDiceDef");
    public BlackboardParam<List<BTDieFaces>> bot1Dice = BlackboardParam.Bind<List<BTDieFaces>>("bot1DiceDef");
    public BlackboardParam<List<BTDieFaces>> bot2Dice = BlackboardParam.Bind<List<BTDieFaces>>("bot2DiceDef");
    public BlackboardParam<List<BTDieFaces>> bot3Dice = BlackboardParam.Bind<List<BTDieFaces>>("bot3DiceDef");
    public BlackboardParam<List<BTDieFaces>> bot4Dice = BlackboardParam.Bind<List<BTDieFaces>>("bot4DiceDef");
    public BlackboardParam<BTPlayers> startingPlayer = BlackboardParam.Bind<BTPlayers>("startingPlayer");
    /// <summary>
    /// Not bound to the blackboard by default, unlike the parameters above: a graph that leaves it
    /// alone starts a normal game, whatever its tutorialMode variable holds.
    /// </summary>
    public BlackboardParam<bool> tutorialMode = new(false);

    public override string Label => "Start New Game";

    /// <summary>
    /// The game is started before the steps that read its mode and players. tutorialMode is set
    /// ahead of the analytics line because the screen name depends on it, and roundStarted comes
    /// after the acting player, dice and avatars have been set.
    /// </summary>
    protected override void OnExecute()
    {
        var m = table.model;
        m.startNewGame(gameType.Value, localPlayerDice.Value ?? [], bot1Dice.Value ?? [], bot2Dice.Value ?? [],
            bot3Dice.Value ?? [], bot4Dice.Value ?? []);
        m.tutorialMode = tutorialMode.Value;
        m.analytics.LogScreen((m.isAuctionMode() ? "NewLocalAuctionGame" : "NewLocalTurnsGame") + (m.tutorialMode ? "TUT" : ""));
        var first = startingPlayer.Value;
        // A scripted starter wins; InvalidPlayer, as left by RestoreAllPlayerDiceAtRandom, makes
        // the model choose.
        m.lastRoundActingPlayer = first != BTPlayers.InvalidPlayer ? first : m.getStartingPlayer();
        m.view.setAllTheDiceCostumes();
        m.view.refreshPlayersAvatars();
        table.roundStarted();
        EndAction(true);
    }
}

/// <summary>
/// Sets a graph state variable to a constant and, in an offline game, copies the match state into the saved game
/// and writes "game.dat".
/// </summary>
public class SaveGameState : ActionTask
{
    public string state = "MatchState";
    public int value;
    public BlackboardParam<int> gameState = BlackboardParam.Bind<int>("GameState");
    public BlackboardParam<int> matchState = BlackboardParam.Bind<int>("MatchState");
    public BlackboardParam<PlayerBid> playerBid = BlackboardParam.Bind<PlayerBid>("bidData");
    public BlackboardParam<BTPlayers> bidOwner = BlackboardParam.Bind<BTPlayers>("bidOwner");
    public BlackboardParam<bool> bidDoubt = BlackboardParam.Bind<bool>("bidDoubt");
    public BlackboardParam<List<int>> localPlayerDiceSortedPos = BlackboardParam.Bind<List<int>>("localPlayerDiceSortedPos");

    public override string Label => "Switch <color=#22CCCC>" + state + "</color>=<color=#FFFFFF>" + value + "</color>";

    /// <summary>
    /// The variable is written before the save so that the saved states include the change: when
    /// MatchState goes from 2 to 3, the bound matchState is read as 3. A variable the graph lacks
    /// is not created and an equal value is not written again, yet the save can run in both cases.
    /// </summary>
    protected override void OnExecute()
    {
        var b = Blackboard;
        if (b.TryGet(state, out int current) && current != value) b.Set(state, value);
        var table = TableContext.of(this);
        if (table.isOfflineSection && table.saveGames && !table.model.tutorialMode) save(table);
        EndAction(true);
    }

    /// <summary>
    /// Fills the shared saved-game object and writes it once at the end, after the snapshot is
    /// known to belong to this table.
    /// </summary>
    private void save(TableContext table)
    {
        var m = table.model;
        var g = DataLoader.game;
        g.gameType = m.session.currentRoom?.getGameType() ?? m.gameType;
        g.gameState = gameState.Value;
        g.matchState = matchState.Value;
        // With no bid in the variable, the saved game keeps the bid it already had.
        if (playerBid.Value is { } bid) g.playerBid = bid;
        g.bidOwner = bidOwner.Value;
        g.bidDoubt = bidDoubt.Value;
        g.localPlayerDiceSortedPos = localPlayerDiceSortedPos.Value ?? [];
        g.revealCounter = m.revealCounter;
        g.rules = (int)m.rules;
        g.valid = true;
        // the saved game copies the table that saves it, never one played before
        if (g.offlineGame is not OfflineGameSnapshot { } live || !live.isOf(table)) g.offlineGame = new OfflineGameSnapshot(table);
        g.save();
    }
}

/// <summary>The running offline game as the saved game copies it: the model's seats and the virtual host's turn.</summary>
public sealed class OfflineGameSnapshot(TableContext game) : IOfflineGameSnapshot
{
    /// <summary>
    /// Looked up on access, so the snapshot stores no match values of its own and follows the
    /// running game; one instance can serve a table through many saves.
    /// </summary>
    private VelkasGameModel model => game.model;

    /// <summary>
    /// Compares by reference, so a new context counts as another table and gets a new snapshot.
    /// </summary>
    public bool isOf(TableContext table) => ReferenceEquals(game, table);

    /// <summary>
    /// The host's turn number is cast straight to BTPlayers, so the two numberings must agree.
    /// Without a host table, the last acting player is used.
    /// </summary>
    public BTPlayers turn => table is { } t ? (BTPlayers)t.turn : model.lastRoundActingPlayer;

    public int wave => model.wave;

    public IReadOnlyList<PlayerBid> bids => model.bids;

    // the offline game server holds every seat's real hand; the table only shows the local one
    private VelkasTable? table => game.client?.vhost?.table;

    /// <summary>
    /// The host's count is used when there is a host and the seat lies inside its table. Otherwise
    /// the result is the length of the seat's dice definition, or 0 when it has none.
    /// </summary>
    public int getPlayerTotalDice(int seat) =>
        table is { } t && seat is >= 0 and < VelkasTable.MAX_PLAYERS_PER_ROOM ? t.dice_num[seat] : model.diceDefOf(seat)?.Count ?? 0;

    public DieFace getPlayerDie(int seat, int index)
    {
        if (table is { } t && seat is >= 0 and < VelkasTable.MAX_PLAYERS_PER_ROOM)
        {
            // Entries outside ONE to SIX are dropped first, so index counts valid faces and not
            // raw slots. A hand stored as ONE, an out-of-range value and SIX, with a dice_num of
            // 2, gives ONE for index 0, SIX for index 1 and INVALID for index 2.
            var faces = t.players_dice[seat].Where(f => f is >= DieFace.ONE and <= DieFace.SIX).ToArray();
            return index < faces.Length && index < t.dice_num[seat] ? faces[index] : DieFace.INVALID;
        }
        // Reached without a host table or with a seat outside it. A seat without a player or hand
        // gives INVALID, as does an index past the end.
        var hand = model.getPlayer((BTPlayers)seat)?.dice;
        return hand is not null && index < hand.Count ? hand[index] : DieFace.INVALID;
    }

    public bool clockwise => model.session.currentRoom?.clockwise ?? true;

    /// <summary>
    /// An empty seat reads as score 0, and in getDoubt as no doubt, so a caller can walk the seats
    /// without checking for players.
    /// </summary>
    public int getScore(int seat) => model.getPlayer((BTPlayers)seat)?.score ?? 0;

    public bool getDoubt(int seat) => model.getPlayer((BTPlayers)seat)?.doubt ?? false;

    /// <summary>
    /// The match camera goes before the main one. With neither, the position is zero and the
    /// rotation below is the identity, so a missing camera does not stop the reader.
    /// </summary>
    public Vector3 cameraPosition => (model.cameraControl.camera ?? Camera.Main)?.Transform.Position ?? Vector3.Zero;

    public Quaternion cameraRotation => (model.cameraControl.camera ?? Camera.Main)?.Transform.Rotation ?? Quaternion.Identity;
}
