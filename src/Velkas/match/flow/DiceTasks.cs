/*
 * Runs the visual side of a round's start as graph tasks: camera flights, the local dice roll,
 * dice flying in or out, and the sorting of the local dice. Tasks that take time record their
 * start state in OnExecute and advance in OnUpdate until they call EndAction; the others finish
 * within one call. They meet in the table's model and view: RollDiceStart loads the model's
 * diceRoller, ThrowingDiceAnimating plays it, and SortDicePositions starts from wherever the dice
 * views lie then. The roll must therefore be started before it is played, and played out before it
 * is sorted.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;
using Velkas.Engine.Rendering;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>Smoothstep of t clamped to 0..1.</summary>
internal static class Smooth
{
    public static float step(float t)
    {
        t = Math.Clamp(t, 0, 1);
        // The slope is zero at both ends, so motion starts and stops softly: 0.25 gives 0.0625 *
        // 2.5 = 0.156, and 0.5 gives 0.5. At 1 the result is exactly 1, which MoveSceneObject
        // relies on to end.
        return t * t * (3 - 2 * t);
    }
}

/// <summary>Moves the table camera between the drop view over the dice and the bidding view.</summary>
public class MoveCamera : ActionTask
{
    private TableContext table => TableContext.of(this);

    public float seconds = 0.5f;
    public Vector3 targetPosition, targetEulerAngle;

    /// <summary>The target rotation itself, when the scene gives one instead of Euler angles.</summary>
    public Quaternion? targetRotation;

    /// <summary>
    /// Worked out in OnExecute from the target's height and read again in OnUpdate, so a value set
    /// from outside is overwritten.
    /// </summary>
    public bool cameraMovesDown;

    public override string Label => "<color=#FF22AA>Moving Camera</color>";

    protected override void OnExecute()
    {
        var m = table.model;
        // Stays false for the whole flight and becomes true only on arrival at the upper view, so
        // the model does not report the bidding position too early.
        m.cameraInBiddingPosition = false;
        // A target Z below 6 counts as down and exactly 6 counts as up. Going down hides the
        // bidding UI; this task does not show it again on the way up.
        cameraMovesDown = targetPosition.Z < 6;
        if (cameraMovesDown) m.view.toggleBiddingUI(false);
        // A move without duration makes no flight sound. The downward sound is also left out for
        // flights of 1.5 s or longer, while the upward one plays for any positive length.
        if (seconds > 0)
        {
            if (!cameraMovesDown) table.sound.play("roundStart-cameraUp");
            else if (seconds < 1.5f) table.sound.play("roundStart-cameraDown");
        }
        // The rotation wins when both are given; the Euler angles count only while targetRotation
        // is null.
        if (targetRotation is { } rotation) m.cameraControl.initialise(seconds, targetPosition, rotation);
        else m.cameraControl.initialise(seconds, targetPosition, targetEulerAngle);
    }

    protected override void OnUpdate()
    {
        var m = table.model;
        // the graph's own frame time: a table may be stepped without the engine's clock
        if (!m.cameraControl.move(DeltaTime)) return;
        // Heard only on arrival at the upper view with no bid made yet, so a camera that returns
        // in the middle of the bidding stays quiet. Wave 1 or lower picks the first-round sound.
        if (!cameraMovesDown && m.getLastBid() is null)
            table.sound.play(m.wave <= 1 ? "roundStart-roundBeginFirst" : "roundStart-roundBegin");
        m.cameraInBiddingPosition = !cameraMovesDown;
        EndAction(true);
    }
}

/// <summary>Shakes and throws the local player's dice along a recorded roll.</summary>
public class RollDiceStart : ActionTask
{
    /// <summary>
    /// -1 takes the index held by the model, -99 asks for a random one, and other values are used
    /// as the index itself.
    /// </summary>
    public int dropAnimation = -1;
    public DieView[] localPlayerDice = [];
    public BlackboardParam<List<DieView>?> localPlayerDiceBT = new((List<DieView>?)null);
    public int rolling;

    public override string Label => "Roll Dice Start";

    protected override void OnExecute()
    {
        var table = TableContext.of(this);
        var m = table.model;
        // Filled only while empty, so a task that runs again keeps the array of its earlier run
        // unless the bound list below replaces it.
        if (localPlayerDice.Length == 0) localPlayerDice = m.view.localPlayerDiceView;
        // The list is taken only if it has as many dice as the array; a list of another length is
        // ignored.
        if (localPlayerDiceBT.Value is { } list && list.Count == localPlayerDice.Length) localPlayerDice = [.. list];
        table.sound.play("roundStart-diceShake", m.localPlayer.dice.Count);
        // once the tutorial's counter has started its rolls are picked at random
        bool tutorialStarted = m.tutorialMode && m.tutorialCounter != 0;
        int index = dropAnimation switch
        {
            -1 => tutorialStarted ? -1 : m.online_roll_animation_index,
            -99 => (byte)DiceRNG.randomRange(0, VelkasTable.MAX_DICE_ANIMATIONS),
            _ => dropAnimation,
        };
        // Catches the -1 of a started tutorial and any other negative index, so a recorded roll is
        // always picked.
        if (index < 0) index = DiceRNG.randomRange(0, VelkasTable.MAX_DICE_ANIMATIONS);
        rolling = index;
        var views = localPlayerDice;
        // Views past the hand are switched off: with three dice, views 0 to 2 show and 3 and 4 do
        // not.
        for (int i = 0; i < views.Length; i++) views[i]?.setShown(i < m.localPlayer.dice.Count);
        m.diceRoller.loader.frameTime = () => Time.DeltaTime;
        m.diceRoller.playSound = name => table.sound.play(name);
        // The views are cut to the size of the hand so that die i of the hand and view i belong
        // together.
        m.diceRoller.start(m.localPlayer.dice, views.Take(m.localPlayer.dice.Count).ToArray(), index);
        // Ends at once because the roll is only prepared here; ThrowingDiceAnimating plays it over
        // the following frames.
        EndAction(true);
    }
}

/// <summary>Plays the prepared roll to its end and tells the server that the local roll animation has ended.</summary>
public class ThrowingDiceAnimating : ActionTask
{
    private TableContext table => TableContext.of(this);

    public override string Label => "Throwing Dice Animating";

    /// <summary>
    /// Needs a roll already started on this diceRoller by RollDiceStart, and rewinds it before the
    /// first update.
    /// </summary>
    protected override void OnExecute() => table.model.diceRoller.resetAnimation();

    protected override void OnUpdate()
    {
        var m = table.model;
        // True means that the roll is still running, so the message below goes out once, after the
        // last frame.
        if (m.diceRoller.execute()) return;
        // Without a room or a ready client, or as a spectator, nothing is sent, but the task still
        // ends and the graph moves on.
        if (m.session.currentRoom is not null && table.client is { } c && c.isReady() && !c.isSpectator)
            table.send(ClientPackages.DICE_ANIMATION_ENDED());
        EndAction(true);
    }
}

/// <summary>
/// For opponents' dice this picks the end point in MoveAllDice: MOVE_IN ends at a die's
/// initialPosition, MOVE_OUT at that position minus its forward vector.
/// </summary>
public enum DiceDirection
{
    MOVE_IN = 0,
    MOVE_OUT = 1,
}

/// <summary>Flies the dice in or out, one die index after the other.</summary>
public class MoveAllDice : ActionTask
{
    private TableContext table => TableContext.of(this);

    /// <summary>
    /// In the dice parent's local space, unlike the opponents' targets, which are world positions.
    /// </summary>
    private static readonly Vector3 LOCAL_OUT = new(0, 27, 5);

    public DiceDirection direction;
    public float IntervalBetweenDice = 0.2f;
    public float dieAnimationLength = 1f;
    public bool excludeLocalPlayerDice;
    public bool hideDiceWhenMovingOut = true;
    /// <summary>
    /// How far the flight of each die index has come, from 0 to 1. All seats share it, so die 2 of
    /// one seat moves in step with die 2 of another. An index past its length does not fly.
    /// </summary>
    public readonly float[] progress = new float[5];
    public float time;
    /// <summary>
    /// The number of die indices released so far; index i flies once counter is greater than i.
    /// </summary>
    public byte counter;
    public int max_dice, max_local_dice;
    private Vector3[] localSources = [];
    private readonly Vector3[][] opponentSources = new Vector3[4][];
    /// <summary>
    /// Copied from the model at the start so that the choice holds for the whole run. When true,
    /// the opponents' dice are neither measured nor moved.
    /// </summary>
    private bool reroll;

    public override string Label => "Move All Dice";

    private DieView[] local => table.model.view.localPlayerDiceView;

    protected override void OnExecute()
    {
        var m = table.model;
        max_dice = max_local_dice = 0;
        Array.Clear(progress);
        var l = local;
        // Start positions are recorded once, since easing from the current position would compound
        // frame by frame. A missing view gets a zero entry to keep the indices aligned.
        localSources = l.Select(d => d?.Transform.LocalPosition ?? Vector3.Zero).ToArray();
        if (!table.isSpectator) max_local_dice = l.Count(d => d is not null && d.GameObject.ActiveSelf);
        // Local dice add to the number of releases only on the way out. With MOVE_IN and a reroll
        // max_dice stays 0, so the task ends in its first update.
        if (direction == DiceDirection.MOVE_OUT) max_dice = max_local_dice;
        reroll = m.processingRerollAgain;
        if (!reroll)
        {
            // Seat 0 is the local player, so opponents start at 1 and their sources sit one lower:
            // seat 1 in entry 0.
            for (int s = 1; s < TableLimits.SEATS; s++)
            {
                var views = m.view.diceViewsOf(s);
                opponentSources[s - 1] = views.Select(d => d?.Transform.Position ?? Vector3.Zero).ToArray();
                if (direction == DiceDirection.MOVE_OUT && hideDiceWhenMovingOut)
                    foreach (var d in views) d?.hide();
                // The seat with the most active dice sets the number of releases: counts of 5, 3
                // and 4 give 5.
                max_dice = Math.Max(max_dice, views.Count(d => d is not null && d.GameObject.ActiveSelf));
            }
        }
        counter = 0;
        time = 0;
    }

    protected override void OnUpdate()
    {
        var m = table.model;
        time += DeltaTime;
        if (time >= IntervalBetweenDice)
        {
            // Subtracting instead of clearing keeps the remainder: at 0.23 s with an interval of
            // 0.2, 0.03 s carries over. At most one index is released per frame, and the first
            // waits a full interval.
            time -= IntervalBetweenDice;
            counter = (byte)Math.Min(max_dice, counter + 1);
            if (direction == DiceDirection.MOVE_OUT)
            {
                // With three local dice and max_dice 5, releases 1 to 3 play the fly-up sound and
                // 4 and 5 are silent. The slide sound stands in only when no local dice were
                // counted.
                if (counter <= max_local_dice) table.sound.play("roundStart-dieFlyUp");
                else if (max_local_dice == 0) table.sound.play("roundStart-dieSlideIn");
            }
            else if (excludeLocalPlayerDice) table.sound.play("roundStart-dieSlideIn");
        }
        bool moving = false;
        var l = local;
        for (int i = 0; i < counter && i < progress.Length; i++)
        {
            // advance by the frame's share of the flight, so that flights longer than a second end too
            progress[i] = MathF.Min(1, progress[i] + DeltaTime / MathF.Max(0.0001f, dieAnimationLength));
            if (progress[i] < 1) moving = true;
            float h = Smooth.step(progress[i]);
            if (!excludeLocalPlayerDice && i < m.localPlayer.dice.Count && i < l.Length && l[i] is { } ld)
                ld.Transform.LocalPosition = Vector3.Lerp(localSources[i], LOCAL_OUT, h);
            if (reroll) continue;
            for (int s = 1; s < TableLimits.SEATS; s++)
            {
                var views = m.view.diceViewsOf(s);
                var player = m.getPlayer((BTPlayers)s);
                if (player is null || player.dice.Count <= i || i >= views.Length || views[i] is not { } d) continue;
                var src = opponentSources[s - 1] is { } srcs && i < srcs.Length ? srcs[i] : d.Transform.Position;
                var target = direction == DiceDirection.MOVE_IN ? d.initialPosition : d.initialPosition - d.Transform.Forward;
                d.Transform.Position = Vector3.Lerp(src, target, h);
            }
        }
        // Both tests are needed: when the interval is longer than a flight, there are moments when
        // nothing moves although later dice are still to be released.
        if (!moving && counter >= max_dice) EndAction(true);
    }
}

/// <summary>
/// Carries the local dice from where they landed to the five places in front of the player, in face order,
/// face up, and writes that order to the graph.
/// </summary>
public class SortDicePositions : ActionTask
{
    private TableContext table => TableContext.of(this);

    /// <summary>
    /// Marks an entry in the two target arrays that has received no place.
    /// </summary>
    public const byte EMPTY = 99;

    public float dieAnimationLength = 0.4f;
    public float dieAnimationStartDelay = 0.1f;
    public BlackboardParam<List<int>> localPlayerDiceSortedPos = BlackboardParam.Bind<List<int>>("localPlayerDiceSortedPos");
    public int totalDice;
    public bool animating;
    /// <summary>
    /// Indexed by place, as are slotsDice, the source arrays, diceStopped and landingSoundDue. The
    /// die found at place p is slotsDice[p], and its own index may differ from p.
    /// </summary>
    public GameObject?[] diceOrderObjects = [];
    public byte[] slotsDice = [];
    public Vector3[] sourcePositions = [], sourceScale = [];
    public Quaternion[] sourceRotations = [];
    /// <summary>
    /// Of these three only diceOrderSorted is indexed by die; it marks the dice that a place has
    /// already claimed.
    /// </summary>
    public bool[] diceStopped = [], diceOrderSorted = [], landingSoundDue = [];
    /// <summary>
    /// diceTargetSlot maps a die to the place it landed nearest to; diceTargetSlotCalc maps that
    /// place to the final place in face order.
    /// </summary>
    public byte[] diceTargetSlot = [], diceTargetSlotCalc = [];
    public double startingTime;
    public float localTime;

    public override string Label => "Sort Dice Positions";

    /// <summary>
    /// The order of places by the face of the die assigned to each: a stable order by face number, ones first.
    /// Returns the rank of every place.
    /// </summary>
    public static byte[] ranksByFace(IReadOnlyList<DieFace> facesByPlace)
    {
        var order = new List<int>();
        for (int p = 0; p < facesByPlace.Count; p++)
        {
            int f = Dice.dieFaceToNum(facesByPlace[p]);
            // The strict comparison puts a die behind others of the same face, which keeps equal
            // faces in place order. Face numbers 4, 1, 4, 2 give the order 1, 3, 0, 2 and the
            // ranks 2, 0, 3, 1.
            int at = order.FindIndex(q => Dice.dieFaceToNum(facesByPlace[q]) > f);
            if (at < 0) order.Add(p);
            else order.Insert(at, p);
        }
        var ranks = new byte[facesByPlace.Count];
        for (int r = 0; r < order.Count; r++) ranks[order[r]] = (byte)r;
        return ranks;
    }

    protected override void OnExecute()
    {
        var m = table.model;
        var views = m.view.localPlayerDiceView;
        var places = m.view.targetPositions;
        animating = false;
        // A list already on the graph is emptied and refilled rather than replaced.
        var output = localPlayerDiceSortedPos.Value ?? [];
        output.Clear();
        int n = views.Length;
        diceOrderObjects = new GameObject?[n];
        slotsDice = new byte[n];
        sourcePositions = new Vector3[n];
        sourceScale = new Vector3[n];
        sourceRotations = new Quaternion[n];
        diceStopped = new bool[n];
        diceOrderSorted = new bool[n];
        landingSoundDue = new bool[n];
        diceTargetSlot = Enumerable.Repeat(EMPTY, n).ToArray();
        diceTargetSlotCalc = Enumerable.Repeat(EMPTY, n).ToArray();
        // The place markers serve only for their transforms, so they are switched off.
        foreach (var p in places) p?.SetActive(false);
        totalDice = Math.Min(m.localPlayer.dice.Count, n);

        // Places choose in turn, each taking the nearest die not yet claimed. An early place can
        // thus take a die that lies closer to a later one, but no die is given out twice.
        for (int p = 0; p < n; p++)
        {
            if (p >= totalDice)
            {
                diceOrderObjects[p] = views[p]?.GameObject;
                continue;
            }
            var placePos = place(places, p)?.Transform.Position ?? Vector3.Zero;
            int best = -1;
            float bestDist = float.MaxValue;
            for (int i = 0; i < totalDice; i++)
            {
                if (diceOrderSorted[i] || views[i] is null) continue;
                float dist = (views[i].Transform.Position - placePos).LengthSquared();
                if (dist < bestDist)
                {
                    bestDist = dist;
                    best = i;
                }
            }
            if (best < 0) continue;
            slotsDice[p] = (byte)best;
            diceTargetSlot[best] = (byte)p;
            diceOrderObjects[p] = views[best].GameObject;
            sourcePositions[p] = views[best].Transform.Position;
            sourceScale[p] = views[best].Transform.LocalScale;
            sourceRotations[p] = views[best].Transform.Rotation;
            diceOrderSorted[best] = true;
            landingSoundDue[p] = true;
        }
        var faces = new DieFace[totalDice];
        // Faces come from the model's hand by die index, not from the views, so the order follows
        // the hand itself.
        for (int p = 0; p < totalDice; p++) faces[p] = m.localPlayer.dice[slotsDice[p]];
        var ranks = ranksByFace(faces);
        for (int p = 0; p < totalDice; p++) diceTargetSlotCalc[p] = ranks[p];
        // Lists die indices by rank: slotsDice 2, 0, 1 with ranks 1, 2, 0 writes 1, 2, 0.
        for (int r = 0; r < totalDice; r++)
            for (int p = 0; p < totalDice; p++)
                if (ranks[p] == r) output.Add(slotsDice[p]);
        if (!localPlayerDiceSortedPos.IsBound || localPlayerDiceSortedPos.Value is null) sortedPositions = output;
        else sortedPositions = localPlayerDiceSortedPos.Value;
        Log.Info("Dice positions sorted, total: " + totalDice);
        localTime = 0;
        startingTime = Time.ElapsedTime;
    }

    /// <summary>The local die indices in face order of the last run.</summary>
    public List<int> sortedPositions { get; private set; } = [];

    private static GameObject? place(GameObject?[] places, int p) => p < places.Length ? places[p] : null;

    protected override void OnUpdate()
    {
        var m = table.model;
        var views = m.view.localPlayerDiceView;
        var places = m.view.targetPositions;
        // the graph's own clock: the task's time since it started
        localTime = ElapsedTime;
        animating = false;
        for (int p = 0; p < diceOrderObjects.Length; p++)
        {
            // Dice beyond the hand are set straight onto the place of their own index and do not
            // hold up the end of the task.
            if (p >= totalDice)
            {
                if (place(places, p) is { } pl && p < views.Length && views[p] is { } idle)
                    setPose(idle.Transform, pl.Transform.Position, pl.Transform.LocalScale, pl.Transform.Rotation);
                continue;
            }
            var obj = diceOrderObjects[p];
            if (obj is null) continue;
            // Places start one after another: with the default times place 3 flies from 0.3 to 0.7
            // s, and five dice are done after 0.8 s.
            float d = dieAnimationStartDelay * p;
            if (localTime < d)
            {
                // A die still waiting counts as animating; otherwise the task could end before the
                // last dice had left.
                animating = true;
                continue;
            }
            if (landingSoundDue[p])
            {
                landingSoundDue[p] = false;
                table.sound.play("roundStart-dieToBoard");
            }
            int rank = diceTargetSlotCalc[p];
            var target = place(places, rank);
            float h = Smooth.step((localTime - d + DeltaTime) / dieAnimationLength);
            var die = obj.GetComponent<DieView>();
            // The face's rotation is combined with the marker's, so the die shows its value
            // upwards however the marker is turned.
            var faceUp = die is null ? Quaternion.Identity : DiceAnimationLoader.getDiceFace(Dice.dieFaceToNum(die.face));
            // Without a marker for this rank the die keeps its landing position and scale and only
            // turns.
            var tPos = target?.Transform.Position ?? sourcePositions[p];
            var tScale = target?.Transform.LocalScale ?? sourceScale[p];
            var tRot = (target?.Transform.Rotation ?? Quaternion.Identity) * faceUp;
            obj.Transform.Position = Vector3.Lerp(sourcePositions[p], tPos, h);
            obj.Transform.LocalScale = Vector3.Lerp(sourceScale[p], tScale, h);
            obj.Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(sourceRotations[p], tRot, h));
            if (localTime - d >= dieAnimationLength) diceStopped[p] = true;
            else animating = true;
        }
        if (!animating) EndAction(true);
    }

    private static void setPose(Transform t, Vector3 pos, Vector3 scale, Quaternion rot)
    {
        t.Position = pos;
        t.LocalScale = scale;
        t.Rotation = rot;
    }
}

/// <summary>Starts the next round of the same game in the match model.</summary>
public class CarryOnGame : ActionTask
{
    private TableContext table => TableContext.of(this);

    public override string Label => "Carry On Game";

    protected override void OnUpdate()
    {
        // The model moves to the next round before the table is told that a round has started.
        table.model.continueGame();
        table.roundStarted();
        EndAction(true);
    }
}

/// <summary>Puts every die back to rest and shows as many dice per seat as its die-definition list holds.</summary>
public class ResetAllDice : ActionTask
{
    public override string Label => "<color=#FF0000>Reset All Dice</color>";

    protected override void OnExecute()
    {
        var m = TableContext.of(this).model;
        for (int s = 0; s < TableLimits.SEATS; s++)
        {
            var views = m.view.diceViewsOf(s);
            // A seat without a definition list counts as zero, so all its dice are switched off.
            int count = m.diceDefOf(s)?.Count ?? 0;
            for (int i = 0; i < views.Length; i++)
            {
                if (views[i] is not { } d) continue;
                d.resetAll();
                d.GameObject.SetActive(i < count);
            }
        }
        EndAction(true);
    }
}

/// <summary>Shows the local dice blank in a costume, or removes them from the table.</summary>
public class SetVisibilityToAll : ActionTask
{
    private static readonly Vector3 PARKED = new(0, 20, 14);

    public bool active = true;
    /// <summary>
    /// When null, the task works on the local player's dice views.
    /// </summary>
    public BlackboardParam<List<DieView>?> objs = new((List<DieView>?)null);
    public BlackboardParam<int> costume = new(0);

    public override string Label => "SetVisibilityToAll";

    protected override void OnExecute()
    {
        var m = TableContext.of(this).model;
        var list = objs.Value ?? [.. m.view.localPlayerDiceView];
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } d) continue;
            if (active)
            {
                // The list position is compared with the size of the hand, so a given list has to
                // be in die order.
                d.GameObject.SetActive(i < m.localPlayer.dice.Count);
                d.dieCostume = (byte)costume.Value;
                d.initialize();
                // Set to ONE whatever the hand holds, then hidden, so the view does not carry the
                // real value.
                d.face = DieFace.ONE;
                d.hide();
            }
            else
            {
                d.GameObject.SetActive(false);
                d.Transform.Position = PARKED;
            }
        }
        EndAction(true);
    }
}

/// <summary>Turns the table back to the local player's view.</summary>
public class RotateTable : ActionTask
{
    public GameObject? table;

    public override string Label => "RotateTable";

    protected override void OnExecute()
    {
        if (table is not null) table.Transform.LocalRotation = Quaternion.Identity;
        EndAction(true);
    }
}

/// <summary>Deals the local player a new random hand in the match model.</summary>
public class SetLocalPlayerDiceAtRandom : ActionTask
{
    private TableContext table => TableContext.of(this);

    public BlackboardParam<int> totalDice = new(5);

    public override string Label => "SetLocalPlayerDiceAtRandom";

    protected override void OnUpdate()
    {
        int n = totalDice.Value;
        table.sound.play("accusation-countBad", n, 0);
        // A new hand replaces the old one whole instead of changing it in place; a count of zero
        // or less leaves the player with an empty hand.
        var hand = new Dice();
        for (int i = 0; i < n; i++) hand.Add(Dice.GetAtRandom());
        table.model.localPlayer.dice = hand;
        EndAction(true);
    }
}

/// <summary>Moves and turns a scene object to a target pose, eased in and out.</summary>
public class MoveSceneObject : ActionTask
{
    public GameObject? movedObject;
    public float seconds = 0.5f;
    public Vector3 targetPosition, targetEulerAngle;
    private Vector3 sourcePos;
    private Quaternion sourceRot, targetRot;
    public float animLength, stateTime;

    public override string Label => "MoveSceneObject";

    protected override void OnExecute()
    {
        // Without an object nothing moves, but the task still runs for its full time, so the
        // graph's timing stays the same.
        sourcePos = movedObject?.Transform.Position ?? targetPosition;
        sourceRot = movedObject?.Transform.Rotation ?? Quaternion.Identity;
        targetRot = Transform.FromEuler(targetEulerAngle);
        animLength = seconds;
        stateTime = 0;
    }

    protected override void OnUpdate()
    {
        stateTime += DeltaTime;
        // A length of zero or less jumps to the target in the first update and avoids a division
        // by zero.
        float h = animLength <= 0 ? 1 : Smooth.step(stateTime / animLength);
        if (movedObject is not null)
        {
            movedObject.Transform.Position = sourcePos + (targetPosition - sourcePos) * h;
            movedObject.Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(sourceRot, targetRot, h));
        }
        if (h >= 1) EndAction(true);
    }
}
