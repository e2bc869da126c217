using System.Numerics;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.UI;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Match.View;

/// <summary>The look of the table scene, which decides how the turn direction is drawn.</summary>
public enum TableTheme
{
    WOOD_OLD = 0,
    TOKIO = 1,
    JUNGLE = 2,
}

/// <summary>
/// The view of one table: every object of the table scene that the match model and the match flow redraw.
/// The match scene attaches the scene objects when the table is set up; until then, and for any object a
/// table lacks, the reference is empty and the operation that would touch it does nothing, so the model
/// also runs without a scene.
/// </summary>
public class GameView
{
    public const int SEATS = 5;
    private const int LIFE_MARKERS_PER_SEAT = 2;

    /// <summary>The model this view draws; set by the model that creates the view.</summary>
    public VelkasGameModel? model;

    public bool[] autoPlayEnabled = new bool[SEATS];

    public Label? tableDiceUI;
    public DieView[] localPlayerDiceView = [];
    public DieView[] bot1DiceView = [];
    public DieView[] bot2DiceView = [];
    public DieView[] bot3DiceView = [];
    public DieView[] bot4DiceView = [];
    public Token[] biddingTokens = [];

    /// <summary>The local seat's bid segments, newest first.</summary>
    public SegmentView[] localPlayerSegmentUI = [];

    /// <summary>One array of segments per opponent seat (seat s is entry s − 1), newest first.</summary>
    public SegmentView[][] botsSegmentUI = [[], [], [], []];

    public GameObject?[] auctionPlayerCircles = [];

    /// <summary>The resting places of the local dice.</summary>
    public GameObject?[] targetPositions = [];

    public SegmentView? lastBidScrollingTexture;
    public GameObject? finger;

    /// <summary>The turn-direction sprite; mirrored horizontally for a counter-clockwise table.</summary>
    public GameObject? turnDirection;

    public GameObject? turnsTopBar;
    public GameObject? auctionTopBar;
    public GameObject? heartContainer;
    public GameObject? starsButton;
    public GameObject? connectionSignalPanel;
    public GameObject? turnArrowCompass;
    public Label? turns1stPlacePrize;
    public Label? turns1stPlacePrizeCoins;
    public Label? turns2ndPlacePrize;
    public Label? auctionTablePot;
    public Label? auctionTablePotCoins;
    public GoalNotification? goal_notification;

    public Label? statusText;

    /// <summary>The glow of the seat last highlighted.</summary>
    public GameObject? avatarGlow;

    /// <summary>The five avatar slots by seat.</summary>
    public AvatarSlotView?[] avatarSlots = [];

    /// <summary>Two life markers per seat, marker 2s + k for seat s.</summary>
    public Animator?[] lifeMarkers = [];

    public TableTheme theme = TableTheme.WOOD_OLD;

    /// <summary>The direction ring of the <see cref="TableTheme.TOKIO"/> and <see cref="TableTheme.JUNGLE"/> tables.</summary>
    public Animator? directionRing;

    public GameObject? leftArrow;
    public GameObject? rightArrow;
    public GameObject? pushToTalkButton;

    /// <summary>Set by the voice chat while it exists: (button, hide) hands the push-to-talk button to it.</summary>
    public static Action<GameObject, bool>? toggleButtonWhenRecording;

    private DrelVelkasRoomInfoDTO? room => model?.session.currentRoom;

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

    public void ShowStatusText(string text)
    {
        if (statusText is null) return;
        statusText.Text = text;
        statusText.GameObject.SetActive(true);
    }

    public void hideAvatarGlow()
    {
        avatarGlow?.SetActive(false);
        avatarGlow = null;
    }

    public void hideAllSlotsTimers()
    {
        if (room is null) return;
        for (int s = 0; s < SEATS && s < avatarSlots.Length; s++) avatarSlots[s]?.turnTimer?.SetActive(false);
    }

    public void refreshLivesStatus()
    {
        Log.Info("-------------------------------------------------- POINTS -----------------------------------------");
        var r = room;
        if (r is null || lifeMarkers.Length == 0) return;
        for (int s = 0; s < SEATS; s++)
        {
            int points = r.slots[r.slotLocalToRemote((byte)s)].points;
            for (int k = 0; k < LIFE_MARKERS_PER_SEAT; k++)
            {
                int m = s * LIFE_MARKERS_PER_SEAT + k;
                if (m >= lifeMarkers.Length || lifeMarkers[m] is not { } marker) continue;
                marker.GameObject.SetActive(true);
                marker.SetBool("state", k >= points);
            }
        }
    }

    public byte howManyDiceVisible(DieView[] dice)
    {
        byte n = 0;
        foreach (var d in dice)
            if (d is not null && d.isShown) n++;
        return n;
    }

    public void removeAllDiceFromScreen(DieView[] dice)
    {
        foreach (var d in dice) d?.hide();
    }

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

    public void refreshArrowTurns()
    {
        var r = room;
        if (r is null) return;
        bool clockwise = r.clockwise;
        switch (theme)
        {
            case TableTheme.TOKIO:
            case TableTheme.JUNGLE:
                directionRing?.SetBool("state", clockwise);
                break;
            case TableTheme.WOOD_OLD:
                bool reverse = model?.hasRule(VelkasGameModel.RULE_REVERSE) ?? false;
                leftArrow?.SetActive(reverse && clockwise);
                rightArrow?.SetActive(reverse && !clockwise);
                break;
        }
    }

    public void refreshAllPlayerStats()
    {
        if (room is null) return;
        for (int s = 0; s < SEATS && s < avatarSlots.Length; s++) avatarSlots[s]?.refreshPlayerStats();
    }

    public void toggleMicButton(bool show)
    {
        var hook = toggleButtonWhenRecording;
        if (hook is null || pushToTalkButton is null) return;
        hook(pushToTalkButton, !show);
    }

    /// <summary>Mirrors the turn-direction sprite horizontally, or puts it back.</summary>
    public void setTurnDirectionMirrored(bool mirrored)
    {
        if (turnDirection is null) return;
        var t = turnDirection.Transform;
        var scale = t.LocalScale;
        float x = MathF.Abs(scale.X);
        t.LocalScale = scale with { X = mirrored ? -x : x };
    }

    /// <summary>Whether the turn-direction sprite is mirrored; false without one.</summary>
    public bool isTurnDirectionMirrored => turnDirection is not null && turnDirection.Transform.LocalScale.X < 0;

    public void forgetLastScrollingBid() => lastBidScrollingTexture = null;

    public static void show(GameObject? target, bool visible) => target?.SetActive(visible);

    public static void setText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}

/// <summary>One die on the table: the face it shows and the pose it rests in.</summary>
public class DieView : Component
{
    // the local direction out of each face, opposite faces adding up to seven
    private static readonly Vector3[] FaceNormals =
    [
        Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY,
    ];

    private static readonly Quaternion[] FaceUpRotations = FaceNormals.Select(RotationToUp).ToArray();

    public DieFace face = DieFace.INVALID;

    /// <summary>The glow shown while the die counts in a reveal.</summary>
    public GameObject? revealEffect;

    public Vector3 initialPosition;

    /// <summary>The resting rotation: about the vertical axis only.</summary>
    public Quaternion initialRotation = Quaternion.Identity;

    public bool isShown => GameObject.ActiveSelf;

    /// <summary>The local direction out of face <paramref name="f"/> of a die; zero for a face that is not ONE..SIX.</summary>
    public static Vector3 faceNormal(DieFace f) => f is >= DieFace.ONE and <= DieFace.SIX ? FaceNormals[(int)f] : Vector3.Zero;

    public void refreshInitialRotation()
    {
        initialPosition = Transform.Position;
        var ahead = Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
        float yaw = MathF.Atan2(ahead.X, ahead.Z);
        if (yaw < 0) yaw += 2 * MathF.PI;
        initialRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    public void setFaceRotationPointingUp()
    {
        if (face is < DieFace.ONE or > DieFace.SIX) return;
        // first bring the face up, then turn about the vertical axis as the die rests
        Transform.Rotation = Quaternion.Concatenate(FaceUpRotations[(int)face], initialRotation);
    }

    public void setShown(bool shown) => GameObject.SetActive(shown);

    public void hide()
    {
        revealEffect?.SetActive(false);
        GameObject.SetActive(false);
    }

    private static Quaternion RotationToUp(Vector3 normal)
    {
        float dot = Vector3.Dot(normal, Vector3.UnitY);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(normal, Vector3.UnitY));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}

/// <summary>One bid segment of a seat.</summary>
public class SegmentView : Component
{
    public enum States
    {
        Disabled = 0,
        Idle = 1,
        Doubt = 2,
        Lose = 3,
        OldBid = 4,
        Calza = 5,
        CurrentBid = 6,
        CorrectBid = 7,
        Skip = 8,
    }

    public States state = States.Disabled;
}

/// <summary>One bid token of the local player's input, with its win-chance widget.</summary>
public class Token : Component
{
    public WinningChance? chance;
}

/// <summary>The chance widget of a bid token: how many of the local dice count for each face.</summary>
public class WinningChance : Component
{
    /// <summary>Per face ONE..SIX: the local dice that count for a bid on it.</summary>
    public readonly byte[] localDicePerFace = new byte[(int)DieFace.TOTAL];

    public int localHandSize;

    public void setLocalPlayerDice(Dice hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        Array.Clear(localDicePerFace);
        foreach (var d in hand)
        {
            if (d == DieFace.ONE)
            {
                // a one counts for every face
                for (int f = 0; f < localDicePerFace.Length; f++) localDicePerFace[f]++;
            }
            else if (d is > DieFace.ONE and <= DieFace.SIX)
            {
                localDicePerFace[(int)d]++;
            }
        }
        localHandSize = hand.Count;
    }
}

/// <summary>The notice shown when an offline goal is reached.</summary>
public class GoalNotification : Component
{
    public Label? text;

    public void showNotification(string message)
    {
        if (text is not null) text.Text = message;
        GameObject.SetActive(true);
    }
}

/// <summary>One seat's avatar slot: its turn timer and player statistics.</summary>
public class AvatarSlotView : Component
{
    public GameObject? turnTimer;

    /// <summary>The statistics are to be drawn again on the slot's next update.</summary>
    public bool statsDirty;

    public void refreshPlayerStats() => statsDirty = true;
}

/// <summary>The roll of the dice: five dice and whether each has played its landing sound.</summary>
public class DiceAnimation
{
    public const int DICE = 5;

    public readonly DieFace[] dice = Enumerable.Repeat(DieFace.INVALID, DICE).ToArray();
    public readonly bool[] soundPlayed = new bool[DICE];
}

/// <summary>The table camera's controller, driven by the match flow's camera tasks; its moves come with the table scene.</summary>
public class CameraControl
{
}
