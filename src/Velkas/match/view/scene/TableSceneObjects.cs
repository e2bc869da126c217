/*
 * Holds the references to a table scene's objects as plain fields that building code fills in and
 * other match code reads. AuctionPrizeBarBuilder, for example, assigns the auction bar's fields,
 * while BidPickerBuilder only reads the hud from here. Once the fields are filled, bindInto copies
 * many of them into a GameView and splits the per-seat arrays into the local player's entry and
 * those of the four bots. Each call copies the fields as they stand, so one replaced later doesn't
 * reach the view until bindInto runs again.
 */
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Lobby;

namespace Velkas.Match.View;

/// <summary>
/// Every object of a built table scene that the in-match controller and the match graph's set-up take: what a
/// scene asset would bind. <see cref="bindInto"/> hands the view its references.
/// </summary>
public sealed class TableSceneObjects
{
    /// <summary>
    /// Starts as Wood, the look TableLook.ByName also falls back to, so a scene for which nothing
    /// was chosen still has a full palette.
    /// </summary>
    public TableLook look = TableLook.Wood;
    /// <summary>
    /// Here and below, null! only silences the compiler: the field stays null until building code
    /// assigns it, and using its members earlier throws.
    /// </summary>
    public GameObject root = null!;
    /// <summary>
    /// bindInto reads the PinchZoom component through this camera, so it must be assigned before
    /// that call.
    /// </summary>
    public Camera mainCamera = null!;
    public Camera tokensCamera = null!;
    /// <summary>
    /// Parent of the flat bid picker, so it must exist before BidPickerBuilder.Build runs.
    /// </summary>
    public GameObject hud = null!;

    // what the in-match controller takes
    public GameObject graphObject = null!;
    public GameObject tokensHolderObject = null!;
    public GameObject avatars = null!;
    public GameObject[] playerColourObjects = [];
    public GameObject reverseUI = null!;
    public Button reverseRightButton = null!, reverseLeftButton = null!;
    public GameplayConfirmPanel ruleConfirmPanelUI = null!;

    /// <summary>The cloth and its background materials by index.</summary>
    public TableBackground tableBackground = new();
    public Material[] playerSegmentColours = [];
    public AnimationClip[] playerSegmentAnimationControllers = [];
    public GameObject turnArrowRight = null!, turnArrowLeft = null!;
    public Animator directionRing = null!;
    public Template swipePanelTemplate = null!;
    public Button backButton = null!;
    /// <summary>Opens the rules sheet of the table's mode.</summary>
    public Button rulesButton = null!;
    /// <summary>
    /// Declared nullable, unlike the buttons above, so test for null before use.
    /// AuctionPrizeBarBuilder.Build sets autionPrizeListButton; without that call it stays null.
    /// </summary>
    public Button? turnsPrizeListButton, autionPrizeListButton, challengesButton;
    public PlayerArm[] arms = [];
    public Animator[] lives = [];

    // what the set-up task copies
    public Label tableDiceUI = null!;
    /// <summary>
    /// The outer index is the seat: 0 is the local player, 1 to 4 are the bots. The empty default
    /// doesn't satisfy bindInto, which reads all five seats.
    /// </summary>
    public DieView[][] dice = [];
    public Token[] biddingTokens = [];
    public BidEntryUI[][] bids = [];
    public SegmentView[][] segments = [];
    public GameObject[] auctionPlayerCircles = [];
    /// <summary>
    /// Indexed by seat like dice, bids and segments, and needs at least five entries before
    /// bindInto.
    /// </summary>
    public GameObject[] glows = [];
    public GameObject[] targetPositions = [];
    public GameObject emotesButton = null!, chatButton = null!, micButton = null!, autoButton = null!, soundButton = null!,
        spectatorsButton = null!, videoClipButton = null!;
    public Button3DHandler plusBidUIButton = null!, minusBidUIButton = null!, doubtUIButton = null!, calzaUIButton = null!,
        reversaUIButton = null!, rerollUIButton = null!, skipUIButton = null!;
    public GameObject waitForOthers = null!;
    public GameObject verdict = null!;
    public RingParticles ringParticles = null!;
    public GameObject bidAreaUI = null!;
    public TokensHolder tokensHolder = null!;
    public MeshRenderer[] playerColours = [];
    public UIPlayerSlot[] playerAvatarSlots = [];
    public PlayerPersonality[] personalities = [];
    public GameObject rulesTop = null!, rulesBottom = null!;
    public GameObject turnDirection = null!;
    public GameObject finger = null!;
    public GameObject fingerHint = null!, trayKeys = null!;
    /// <summary>
    /// AuctionPrizeBarBuilder leaves auctionTopBar inactive, so a reference here doesn't mean that
    /// the bar is showing.
    /// </summary>
    public GameObject turnsTopBar = null!, auctionTopBar = null!;
    public Label turns1stPlacePrize = null!, turns1stPlacePrizeCoins = null!, turns2ndPlacePrize = null!,
        auctionTablePot = null!, auctionTablePotCoins = null!;
    public GameObject turnArrowCompass = null!;
    public GoalNotification goal_notification = null!;
    public GameObject heartContainer = null!, starsButton = null!, connectionSignalPanel = null!;
    public FlyingOpponentToken flyingOpponentToken = null!;

    /// <summary>The break-time clock of the heads-up display.</summary>
    public BreakTimeUI breakTimeUI = null!;

    /// <summary>The panel counting the revealed dice, once the table's effects are attached.</summary>
    public RevealDiceCounter? revealCounter;

    /// <summary>The references the graph's set-up copies into the view (all but the controller's own).</summary>
    public void bindInto(GameView v)
    {
        v.tableDiceUI = tableDiceUI;
        // With fewer than five seats this indexing throws, and the view is left partly filled
        // because the assignments already made stand.
        v.localPlayerDiceView = dice[0];
        v.bot1DiceView = dice[1];
        v.bot2DiceView = dice[2];
        v.bot3DiceView = dice[3];
        v.bot4DiceView = dice[4];
        v.biddingTokens = biddingTokens;
        v.localPlayerBidUI = bids[0];
        // Drops seat 0 and moves the others down by one, so bids[3] becomes botsBidUI[2]. The
        // outer collection is new, but its elements are the same inner arrays that are held here.
        v.botsBidUI = [bids[1], bids[2], bids[3], bids[4]];
        v.localPlayerSegmentUI = segments[0];
        v.botsSegmentUI = [segments[1], segments[2], segments[3], segments[4]];
        v.auctionPlayerCircles = auctionPlayerCircles;
        v.localPlayerAvatarGlow = glows[0];
        // The same shift by one: glows[4] becomes botsAvatarsGlow[3].
        v.botsAvatarsGlow = [glows[1], glows[2], glows[3], glows[4]];
        v.targetPositions = targetPositions;
        v.emotesButton = emotesButton;
        v.chatButton = chatButton;
        v.videoClipButton = videoClipButton;
        v.micButton = micButton;
        v.autoButton = autoButton;
        v.soundButton = soundButton;
        v.spectatorsButton = spectatorsButton;
        v.plusBidUIButton = plusBidUIButton;
        v.minusBidUIButton = minusBidUIButton;
        v.doubtUIButton = doubtUIButton;
        v.calzaUIButton = calzaUIButton;
        v.reversaUIButton = reversaUIButton;
        v.rerollUIButton = rerollUIButton;
        v.skipUIButton = skipUIButton;
        v.waitForOthers = waitForOthers;
        v.verdict = verdict;
        v.ringParticles = ringParticles;
        v.bidAreaUI = bidAreaUI;
        v.tokensHolder = tokensHolder;
        v.playerColours = playerColours;
        v.playerAvatarSlots = playerAvatarSlots;
        v.rulesTop = rulesTop;
        v.rulesBottom = rulesBottom;
        v.turnDirection = turnDirection;
        v.finger = finger;
        v.turnsTopBar = turnsTopBar;
        v.auctionTopBar = auctionTopBar;
        v.turns1stPlacePrize = turns1stPlacePrize;
        v.turns1stPlacePrizeCoins = turns1stPlacePrizeCoins;
        v.turns2ndPlacePrize = turns2ndPlacePrize;
        v.auctionTablePot = auctionTablePot;
        v.auctionTablePotCoins = auctionTablePotCoins;
        v.turnArrowCompass = turnArrowCompass;
        v.goal_notification = goal_notification;
        v.heartContainer = heartContainer;
        v.starsButton = starsButton;
        v.connectionSignalPanel = connectionSignalPanel;
        // The names differ on the two sides: the view's BTContainer is this scene's graphObject,
        // which is listed above among the controller's fields.
        v.BTContainer = graphObject;
        v.flyingOpponentToken = flyingOpponentToken;
        // Looked up on the camera because no field here holds it, so the component has to be
        // attached before bindInto for the view to receive it.
        v.pinchZoom = mainCamera.GameObject.GetComponent<PinchZoom>();
        // The counter may still be null at this point. The fallback then keeps the one the view
        // already has instead of erasing it.
        v.revealCounter = revealCounter ?? v.revealCounter;
    }
}
