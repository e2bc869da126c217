using System.Globalization;
using System.Numerics;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.App;
using Velkas.Net;
using Velkas.Rules;
using static Velkas.Rules.TableLimits;

namespace Velkas.Match.View;

/// <summary>The look of a table, which decides how the turn direction and the seat arms are drawn.</summary>
public enum BoardThemeType
{
    WOOD_OLD = 0,
    TOKIO = 1,
    JUNGLE = 2,
}

/// <summary>
/// The view of one table: every object of the table scene and of its heads-up display that the match model, the
/// match tasks and the in-match controller redraw, and the six bids the local player's tokens offer. The table
/// scene fills the references when it starts; any reference a table lacks stays empty and the operation that
/// would touch it does nothing, so the model also runs without a scene. Main thread only.
/// </summary>
public partial class GameView
{
    private const int LIFE_MARKERS_PER_SEAT = 2;
    public const int TOKENS = 6;

    public enum RulesNotification
    {
        PALIFICO = 0,
        REVERSA = 1,
        CALZA = 2,
        REROLL = 3,
        SKIP = 4,
    }

    private static readonly string[] RuleChildren = ["palifico", "reversa", "calza", "reroll", "skip"];

    /// <summary>The model this view draws; set by the model that creates the view.</summary>
    public VelkasGameModel? model;

    /// <summary>The table's theme; the in-match controller sets it when the scene starts.</summary>
    public BoardThemeType theme = BoardThemeType.WOOD_OLD;

    /// <summary>The table's sound; its context sets it.</summary>
    public Velkas.Match.Flow.MatchSound sound = new();

    // table and dice
    public Label? tableDiceUI;
    public DieView[] localPlayerDiceView = [];
    public DieView[] bot1DiceView = [];
    public DieView[] bot2DiceView = [];
    public DieView[] bot3DiceView = [];
    public DieView[] bot4DiceView = [];

    // bidding
    public Token[] biddingTokens = [];
    public BidEntryUI[] localPlayerBidUI = [];
    public BidEntryUI[][] botsBidUI = [[], [], [], []];
    public SegmentView[] localPlayerSegmentUI = [];
    public SegmentView[][] botsSegmentUI = [[], [], [], []];
    public GameObject?[] auctionPlayerCircles = [];
    public GameObject? localPlayerAvatarGlow;
    public GameObject?[] botsAvatarsGlow = [];
    public GameObject?[] targetPositions = [];
    public SegmentView? lastBidScrollingTexture;
    public GameObject? lastAvatarGlow;
    public GameObject? emotesButton, chatButton, videoClipButton, micButton, autoButton, soundButton, spectatorsButton;
    public Button3DHandler? plusBidUIButton, minusBidUIButton, doubtUIButton, calzaUIButton, reversaUIButton,
        rerollUIButton, skipUIButton;
    public GameObject? waitForOthers;

    /// <summary>The banner with the round's verdict, shown from the verdict until the next throw.</summary>
    public GameObject? verdict;
    public byte biddingOffSet;
    public RingParticles? ringParticles;
    public GameObject? bidAreaUI;
    public TokensHolder? tokensHolder;

    // seats and colours
    public MeshRenderer?[] playerColours = [];
    public UIPlayerSlot?[] playerAvatarSlots = [];
    public bool[] autoPlayEnabled = new bool[SEATS];
    public Material?[] defaultPlayerSegmentColours = [];
    public AnimationClip?[] defaultPlayerSegmentAnimationControllers = [];

    // rules, turn and notices
    public GameObject? rulesTop, rulesBottom;
    public GameObject? reverseUI;
    public GameObject? turnArrowRight, turnArrowLeft;

    /// <summary>The direction sign; mirrored horizontally while play runs counter-clockwise.</summary>
    public GameObject? turnDirection;

    public GameObject? finger;
    public Template? swipePanelTemplate;
    public GameObject? turnsTopBar, auctionTopBar;
    public Label? turns1stPlacePrize, turns1stPlacePrizeCoins, turns2ndPlacePrize, auctionTablePot, auctionTablePotCoins;
    public GameObject? turnArrowCompass;
    public GoalNotification? goal_notification;
    public GameObject? heartContainer, starsButton, connectionSignalPanel;
    public GameObject? BTContainer;
    public FlyingOpponentToken? flyingOpponentToken;
    public Animator? directionRing;
    public PlayerArm?[] tablePlayerArms = [];
    public Animator?[] lives = [];
    public Label? statusText;
    public GameplayConfirmPanel? confirmPanelUI;

    /// <summary>Set by the voice chat while it exists: (button, hide) hands the push-to-talk button to it.</summary>
    public Action<GameObject, bool>? toggleButtonWhenRecording;

    /// <summary>The table camera's shake and light pulse, and the panel counting the revealed dice.</summary>
    public PinchZoom? pinchZoom;
    public RevealDiceCounter? revealCounter;

    /// <summary>Engine seconds now; the bidding input compares touch times with it.</summary>
    public static Func<float> now = () => (float)Time.ElapsedTime;

    private DrelVelkasRoomInfoDTO? room => model?.session.currentRoom;

    private bool armTheme => theme is BoardThemeType.TOKIO or BoardThemeType.JUNGLE;

    private void play(string name) => sound.play(name);

    // ---------------------------------------------------------------- lookups

    /// <summary>The die views of seat 0..4; empty for any other seat.</summary>
    public DieView[] diceViewsOf(int seat) => seat switch
    {
        0 => localPlayerDiceView,
        1 => bot1DiceView,
        2 => bot2DiceView,
        3 => bot3DiceView,
        4 => bot4DiceView,
        _ => [],
    };

    /// <summary>The bid segments of seat 0..4, newest first; empty for any other seat.</summary>
    public SegmentView[] segmentsOf(int seat) => seat switch
    {
        0 => localPlayerSegmentUI,
        >= 1 and <= 4 when seat - 1 < botsSegmentUI.Length => botsSegmentUI[seat - 1] ?? [],
        _ => [],
    };

    /// <summary>The bid entries of seat 0..4, newest first.</summary>
    public BidEntryUI[] bidEntriesOf(int seat) => seat switch
    {
        0 => localPlayerBidUI,
        >= 1 and <= 4 when seat - 1 < botsBidUI.Length => botsBidUI[seat - 1] ?? [],
        _ => [],
    };

    private UIPlayerSlot? slotOf(int seat) => seat >= 0 && seat < playerAvatarSlots.Length ? playerAvatarSlots[seat] : null;

    // ---------------------------------------------------------------- seats and avatars

    public void refreshPlayersAvatars()
    {
        Log.Info("refresh player stats and avatars");
        var r = room;
        if (r is null) return;
        for (byte s = 0; s < SEATS; s++) RefreshPlayer(s, r.slotLocalToRemote(s));
    }

    public void RefreshPlayer(byte localSlot, byte remoteSlot)
    {
        var r = room;
        if (r is null || remoteSlot >= r.slots.Length) return;
        var record = r.slots[remoteSlot];
        var slot = slotOf(localSlot);
        slot?.clear();
        if (slot is not null) slot.room = r;
        if (remoteSlot == r.playerSlot) SetAuto(autoPlayEnabled[remoteSlot], false);
        var arm = localSlot < tablePlayerArms.Length ? tablePlayerArms[localSlot] : null;
        if (armTheme) arm?.setColour(remoteSlot);
        var circle = localSlot < auctionPlayerCircles.Length ? auctionPlayerCircles[localSlot] : null;
        // an empty seat shows no name plate
        slot?.GameObject.SetActive(!string.IsNullOrEmpty(record.id));
        if (string.IsNullOrEmpty(record.id))
        {
            slot?.SetWinStreak(0);
            slot?.showAutoPlay(false);
            setSeatMaterial(localSlot, 5);
            if (armTheme) arm?.switchLight(false);
        }
        else
        {
            if (circle is not null && remoteSlot < defaultPlayerSegmentAnimationControllers.Length
                && defaultPlayerSegmentAnimationControllers[remoteSlot] is { } clip)
                circle.GetComponent<Animator>()?.AddClip(clip);
            setSeatMaterial(localSlot, remoteSlot);
            if (slot is not null)
            {
                slot.id = record.id;
                slot.setNickname(record.nickname);
                slot.country_code = record.country_code;
                slot.loadAvatarPicture(false);
                slot.setTapAnimation(0);
                slot.refreshPersonality();
                slot.showAutoPlay(autoPlayEnabled[remoteSlot]);
                if (model?.hasRule(VelkasGameModel.RULE_REROLL) == true) slot.SetRerollCounter(record.rollAgainCounter);
                if (model?.hasRule(VelkasGameModel.RULE_SKIP) == true) slot.SetSkipCounter(record.skipCounter);
                slot.SetWinStreak(record.winStreak);
            }
        }
        circle?.SetActive(false);
    }

    private void setSeatMaterial(int seat, int colour)
    {
        if (seat >= playerColours.Length || playerColours[seat] is not { } renderer) return;
        if (colour < defaultPlayerSegmentColours.Length && defaultPlayerSegmentColours[colour] is { } material)
            renderer.SharedMaterial = material;
    }

    public void setAllTheDiceCostumes()
    {
        var r = room;
        if (r is null) return;
        for (byte s = 0; s < SEATS; s++)
        {
            byte costume = r.slots[r.slotLocalToRemote(s)].dice_costume;
            foreach (var d in diceViewsOf(s))
                if (d is not null) d.dieCostume = costume;
        }
    }

    public void refreshAllPlayerStats()
    {
        if (room is null) return;
        foreach (var slot in playerAvatarSlots) slot?.refreshPersonality();
    }

    public void SetSkipCounter(byte localSlot, byte counter) => slotOf(localSlot)?.SetSkipCounter(counter);

    public void SetRerollCounter(byte localSlot, byte counter) => slotOf(localSlot)?.SetRerollCounter(counter);

    public void setAvatarTapAnimation(byte slot, int animation, bool resetAll)
    {
        if (resetAll)
            for (int s = 0; s < playerAvatarSlots.Length; s++)
                if (s != slot) playerAvatarSlots[s]?.setTapAnimation(0);
        slotOf(slot)?.setTapAnimation(animation);
    }

    public void SetAuto(bool active, bool sendPackage) =>
        emotesButton?.GetComponentInParent<EmotesPanel>()?.SetAuto(active, sendPackage);

    /// <summary>The spectator count on its button, shown only while someone watches.</summary>
    public void RefreshSpectators(int totalSpectators)
    {
        if (spectatorsButton is null) return;
        var label = spectatorsButton.GetComponentInChildren<Label>(true);
        if (label is not null) label.Text = totalSpectators.ToString("N0", CultureInfo.InvariantCulture);
        spectatorsButton.SetActive(totalSpectators > 0);
    }

    public void toggleMicButton(bool show)
    {
        var hook = toggleButtonWhenRecording;
        if (hook is null || micButton is null) return;
        hook(micButton, !show);
    }

    // ---------------------------------------------------------------- turn, timers and direction

    public void showAvatarGlow(BTPlayers player)
    {
        lastAvatarGlow?.SetActive(false);
        int p = (int)player;
        var glow = p == 0 ? localPlayerAvatarGlow : p >= 1 && p - 1 < botsAvatarsGlow.Length ? botsAvatarsGlow[p - 1] : null;
        glow?.SetActive(true);
        lastAvatarGlow = glow;
        // the pointer reaches the local seat before the turn's own step runs: the status line must not still wait
        if (glow is not null && glow == localPlayerAvatarGlow) waitForOthers?.SetActive(false);
        if (!armTheme) return;
        for (int i = 0; i < tablePlayerArms.Length; i++) tablePlayerArms[i]?.switchLight(i == p);
        showArmsInTokio();
    }

    /// <summary>Whether the turn light is on the local seat.</summary>
    public bool localSeatLit => lastAvatarGlow is { ActiveSelf: true } g && g == localPlayerAvatarGlow;

    public void hideAvatarGlow()
    {
        lastAvatarGlow?.SetActive(false);
        lastAvatarGlow = null;
    }

    public void showArmsInTokio()
    {
        if (!armTheme || model is null) return;
        for (int i = 0; i < tablePlayerArms.Length; i++)
        {
            var arm = tablePlayerArms[i];
            if (arm is null) continue;
            if (model.diceDefOf(i) is { Count: > 0 }) arm.showAnimation(true, true);
            else
            {
                arm.switchLight(false);
                arm.showAnimation(false, true);
            }
        }
    }

    public void showCurrentTurnTimer(int secs)
    {
        var r = room;
        var m = model;
        if (r is not null && r.getGameType() == BTGameType.TurnsMode)
        {
            slotOf(r.slotRemoteToLocal(r.currentTurn))?.showTimer(secs);
            return;
        }
        if (m is null || m.gameType != BTGameType.AuctionMode || r is null) return;
        var last = m.getLastBid();
        for (byte s = 0; s < SEATS; s++)
        {
            var slot = r.slots[r.slotLocalToRemote(s)];
            if (slot.total_dice == 0 && m.diceDefOf(s) is not { Count: > 0 }) continue;
            if (m.alreadySubmitedAuctionModeDecision(s)) continue;
            if (m.getPlayer((BTPlayers)s) is { doubt: true }) continue;
            if (last is not null && last.owner == (BTPlayers)s) continue;
            slotOf(s)?.showTimer(secs);
        }
    }

    public void hideAllSlotsTimers()
    {
        if (room is null) return;
        hideCurrentTurnTimer();
    }

    public void hideCurrentTurnTimer()
    {
        foreach (var slot in playerAvatarSlots) slot?.hideTimer();
    }

    public void refreshArrowTurns()
    {
        var r = room;
        if (r is null) return;
        bool clockwise = r.clockwise;
        if (armTheme)
        {
            directionRing?.SetBool("state", clockwise);
            return;
        }
        bool reverse = model?.hasRule(VelkasGameModel.RULE_REVERSE) ?? false;
        turnArrowLeft?.SetActive(reverse && clockwise);
        turnArrowRight?.SetActive(reverse && !clockwise);
    }

    public void refreshLivesStatus()
    {
        Log.Info("-------------------------------------------------- POINTS -----------------------------------------");
        var r = room;
        if (r is null || lives.Length == 0) return;
        for (byte s = 0; s < SEATS; s++)
        {
            byte remote = r.slotLocalToRemote(s);
            int points = r.slots[remote].points;
            Log.Info("SLOT[" + s + "(" + remote + ")] = " + points);
            for (int k = 0; k < LIFE_MARKERS_PER_SEAT; k++)
            {
                int m = s * LIFE_MARKERS_PER_SEAT + k;
                if (m >= lives.Length || lives[m] is not { } marker) continue;
                marker.GameObject.SetActive(true);
                marker.SetBool("state", k >= points);
            }
        }
    }

    // ---------------------------------------------------------------- rule notices and panels

    public void showRuleNotification(byte slotIndex, RulesNotification notification)
    {
        hideAllRulesNotification();
        if (rulesTop is null || rulesBottom is null || slotIndex > 4) return;
        var board = slotIndex is 2 or 3 ? rulesTop : rulesBottom;
        board.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, slotIndex * 72f * MathF.PI / 180f);
        var child = board.Transform.Find(RuleChildren[(int)notification])?.GameObject;
        if (child is null) return;
        child.SetActive(true);
        child.GetComponent<Animator>()?.SetBool("state", true);
        if (notification == RulesNotification.REVERSA && room is { } r) setTurnDirectionMirrored(!r.clockwise);
    }

    public void hideAllRulesNotification()
    {
        if (rulesTop is null || rulesBottom is null) return;
        try
        {
            foreach (var board in new[] { rulesTop, rulesBottom })
                foreach (var child in board.Transform.Children) child.GameObject.SetActive(false);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public void showWaitingForOthersMessage(bool show, BTPlayers lastActing)
    {
        var m = model;
        if (m is null || m.gameType != BTGameType.TurnsMode) return;
        if (m.getLastBid() is not null && room is { } r) lastActing = (BTPlayers)r.slotRemoteToLocal(r.currentTurn);
        // a replay plays the local seat by itself: its status line says where it is instead
        bool visible = show && !m.tutorialMode && !Velkas.App.DataLoader.game.replay
                       && lastActing != BTPlayers.LocalPlayer && lastActing != BTPlayers.InvalidPlayer;
        waitForOthers?.SetActive(visible);
        // the turn has left the local seat: its light goes with it, so the two never disagree
        if (visible && localSeatLit) hideAvatarGlow();
        if (visible) toggleBiddingUI(false);
    }

    public void showVerdict(string text) => showBanner(text, 0);

    /// <summary>A passing notice in the verdict's place, gone after <paramref name="seconds"/>.</summary>
    public void showNotice(string text, float seconds) => showBanner(text, seconds);

    private void showBanner(string text, float seconds)
    {
        if (verdict is null) return;
        if (verdict.GetComponentInChildren<Label>(true) is { } label) label.Text = text;
        if (verdict.GetComponent<TimedHide>() is { } timer) timer.secondsLeft = seconds;
        verdict.SetActive(true);
    }

    public void hideVerdict() => verdict?.SetActive(false);

    /// <summary>The verdict on screen now; null while none is.</summary>
    public string? verdictShown => verdict is { ActiveSelf: true } v ? v.GetComponentInChildren<Label>(true)?.Text : null;

    public void ShowStatusText(string str)
    {
        if (statusText is null) return;
        statusText.Text = str;
        statusText.GameObject.SetActive(true);
    }

    public void showPalificoSwipe()
    {
        var canvas = VelkasApplicationCanvas.find();
        if (swipePanelTemplate is null || canvas is null) return;
        var hint = swipePanelTemplate.Instantiate(canvas.Transform);
        hint.SetActive(true);
        hint.GetComponent<SwipeControl>()?.show(1);
    }

    // ---------------------------------------------------------------- bidding area

    public void toggleBiddingUI(bool show)
    {
        if (!toggleBidAreaUI(show)) return;
        var m = model;
        if (show)
        {
            foreach (var t in biddingTokens) t?.resetDragging();
            bool touching = biddingTokens.Length > 0 && biddingTokens[0] is { capturesTouch: true };
            if (!touching || tokensHolder is not { visible: true })
            {
                biddingOffSet = 0;
                refreshBidOptions(false, false, false);
            }
            tokensHolder?.show();
            sound.vibrate();
            play("turn-holderEnter");
            if (m is not null && m.hasRule(VelkasGameModel.RULE_PALIFICO) && m.getLastBid() is null
                && m.localPlayer.dice.Count == 1 && m.totalPlayersWith2DiceOrMore != 0)
                showPalificoSwipe();
        }
        else
        {
            foreach (var t in biddingTokens) t?.setEnabled(false);
            tokensHolder?.hide();
            play("turn-holderExit");
            if (m?.hasRule(VelkasGameModel.RULE_REVERSE) == true) reverseUI?.SetActive(false);
            confirmPanelUI?.Hide();
        }
    }

    public bool toggleBidAreaUI(bool active)
    {
        if (bidAreaUI is null) return false;
        if (bidAreaUI.ActiveSelf == active) return false;
        bidAreaUI.SetActive(active);
        return true;
    }

    public bool isBidAreaVisible() => bidAreaUI is { ActiveSelf: true };

    // ---------------------------------------------------------------- dice

    public byte howManyDiceVisible(DieView[] diceList)
    {
        byte n = 0;
        foreach (var d in diceList)
            if (d is not null && d.GameObject.ActiveSelf) n++;
        return n;
    }

    public void removeAllDiceFromScreen(DieView[] diceList)
    {
        foreach (var d in diceList)
        {
            if (d is null) continue;
            d.resetEffects();
            d.hide();
            d.GameObject.SetActive(false);
        }
    }

    public bool doesBelongToLocalPlayer(DieView dView) => Array.IndexOf(localPlayerDiceView, dView) >= 0;

    /// <summary>Shows die view i of each seat exactly when <paramref name="diceOfSeat"/> gives more than i for that seat.</summary>
    public void showDiceUpTo(Func<int, int> diceOfSeat)
    {
        for (int s = 0; s < SEATS; s++)
        {
            var views = diceViewsOf(s);
            int shown = diceOfSeat(s);
            for (int i = 0; i < views.Length; i++) views[i]?.setShown(i < shown);
        }
    }

    // ---------------------------------------------------------------- small helpers for the model

    /// <summary>Mirrors the turn-direction sign horizontally, or puts it back.</summary>
    public void setTurnDirectionMirrored(bool mirrored)
    {
        if (turnDirection is null) return;
        var t = turnDirection.Transform;
        var scale = t.LocalScale;
        float x = MathF.Abs(scale.X);
        t.LocalScale = scale with { X = mirrored ? -x : x };
    }

    /// <summary>Whether the turn-direction sign is mirrored; false without one.</summary>
    public bool isTurnDirectionMirrored => turnDirection is not null && turnDirection.Transform.LocalScale.X < 0;

    public void forgetLastScrollingBid() => lastBidScrollingTexture = null;

    public static void show(GameObject? target, bool visible) => target?.SetActive(visible);

    public static void setText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}

/// <summary>The application's canvas: the first root object of the scene with a canvas.</summary>
internal static class VelkasApplicationCanvas
{
    public static GameObject? find() => EngineObject.FindObjectOfType<Canvas>()?.GameObject;
}
