/*
 * Closes the bidding of a round, turns the dice face up and announces the verdict.
 * CheckForEndOfMatch is a condition over the doubts and the last bid; the tasks set themselves up
 * in OnExecute, and those that animate advance in OnUpdate until EndAction. RevealDice leaves its
 * number of matching dice in the model's revealCounter, which ResolveWinner hands to the verdict
 * text, so the reveal has to come first. RevealSinglePlayerDice stands apart and serves a seat
 * requested through the model. The classes work together through the TableContext, its model and
 * the blackboard.
 */
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;
using Velkas.Engine.Rendering;
using Velkas.Match.View;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>Is the bidding of the round over.</summary>
public class CheckForEndOfMatch : ConditionTask
{
    public override string Label => "CheckForEndOfMatch";

    protected override bool OnCheck() => isOver(TableContext.of(this));

    /// <summary>Whether the bidding of the round is over at <paramref name="table"/>.</summary>
    public static bool isOver(TableContext table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var m = table.model;
        // Both counts cover the bots alone; the local player's doubt and dice are read separately
        // below.
        int challengers = 0, withDice = 0;
        foreach (var b in m.bots)
        {
            if (b.doubt) challengers++;
            if (b.dice.Count > 0) withDice++;
        }
        // Outside auction mode a single doubt, from a bot or the local player, closes the bidding.
        if (!m.isAuctionMode()) return challengers > 0 || m.localPlayer.doubt;
        // Bots still in the auction: those with dice minus those that doubted. Four bots with dice
        // and three doubts give 1; a fourth doubt gives 0.
        sbyte n = (sbyte)(withDice - challengers);
        var last = m.getLastBid();
        bool over;
        if (n == 1 && last is not null && last.owner != BTPlayers.LocalPlayer)
        {
            if (!m.localPlayer.doubt && m.localPlayer.dice.Count > 0)
            {
                Log.Info("The only one bot playing was the last acting, waiting for local player to decide");
                return false;
            }
            over = true;
        }
        else if (n > 0) return false;
        else if (last is { owner: BTPlayers.LocalPlayer }) over = true;
        else
        {
            Log.Error("There aren't any available bots to play");
            return false;
        }
        // decisions still queued are applied and counted before the round closes, never dropped
        if (over && m.comm_packs.Count > 0 && !table.drainPending()) return false;
        return over;
    }
}

/// <summary>
/// Turns every die face up one by one, opponents first and the local player's last, and counts the dice that match
/// the last bid, ones counting for every face; the count goes into the model's revealCounter.
/// </summary>
public class RevealDice : ActionTask
{
    /// <summary>How long the reveal waits for the hands before it forces a resynchronisation.</summary>
    public const float WAIT_FOR_HANDS_SECONDS = 5f;

    public float IntervalBetweenDice = 0.25f;
    public float interval;
    public float PauseAfterRevealingCorrectDie = 0.2f;
    public GameObject?[] localPlayerRevealHighlight = [];
    public ParticleBurst? revealCorrectEffect, revealCorrectWinnerEffect;
    public BlackboardParam<List<int>> localPlayerDiceSortedPos = BlackboardParam.Bind<List<int>>("localPlayerDiceSortedPos");
    public GameObject? counterPanel;
    public RevealDiceCounter? counter_ui;
    public List<int> diceSortedPositions = [];
    /// <summary>
    /// Runs parallel to isLocalPlayerDieList: prepare appends to both together and index addresses
    /// both, so neither may be changed alone.
    /// </summary>
    public List<DieView> diceList = [];
    public List<bool> isLocalPlayerDieList = [];
    /// <summary>
    /// index walks the whole reveal order, while localPlayerIndex counts just the local dice
    /// already turned.
    /// </summary>
    public byte index, localPlayerIndex;
    public float time;
    public PlayerBid? lastBid;
    public byte counter;
    public bool touched;
    public readonly byte[] diceFacesCount = new byte[6];
    /// <summary>
    /// Chance of the last bid, set at the end of prepare; while it is 0, finish plays no voice.
    /// </summary>
    public float chance;

    private float waited;
    private bool ready;

    public override string Label => "Reveal Dice";

    private TableContext table => TableContext.of(this);
    private VelkasGameModel model => table.model;

    /// <summary>
    /// Clears what an earlier run left and takes the last bid once, so the whole reveal counts
    /// against the same bid. The dice lists stay empty until prepare fills them, because the faces
    /// may not be known yet.
    /// </summary>
    protected override void OnExecute()
    {
        var m = model;
        var v = m.view;
        chance = 0;
        ToggleUIVisibility.banner(false);
        Array.Clear(diceFacesCount);
        v.setAvatarTapAnimation(0, 0, true);
        GameView.show(v.waitForOthers, false);
        interval = IntervalBetweenDice;
        // Copied into a new list, so later edits of the blackboard's list do not disturb this
        // reveal. An unbound or null parameter gives an empty list, and prepare then uses the
        // natural order.
        diceSortedPositions = [.. (localPlayerDiceSortedPos.IsBound ? localPlayerDiceSortedPos.Value ?? [] : [])];
        index = localPlayerIndex = counter = 0;
        m.revealCounter = 0;
        time = 0;
        waited = 0;
        ready = false;
        lastBid = m.getLastBid();
        diceList.Clear();
        isLocalPlayerDieList.Clear();
    }

    /// <summary>The reveal order and the counter, once the hands are known.</summary>
    private void prepare()
    {
        var m = model;
        var v = m.view;
        for (int s = 0; s < TableLimits.SEATS; s++)
        {
            var hand = m.getPlayer((BTPlayers)s)!.dice;
            var views = v.diceViewsOf(s);
            // Stops at the shorter of the two: with five views and three dice, only the first
            // three views get a face.
            for (int k = 0; k < views.Length && k < hand.Count; k++)
                if (views[k] is { } d) d.face = hand[k];
        }
        for (int s = 1; s < TableLimits.SEATS; s++)
        {
            var hand = m.getPlayer((BTPlayers)s)!.dice;
            var views = v.diceViewsOf(s);
            for (int k = 0; k < hand.Count && k < views.Length; k++)
            {
                if (views[k] is not { } d) continue;
                diceList.Add(d);
                isLocalPlayerDieList.Add(false);
            }
        }
        var local = v.localPlayerDiceView;
        int localCount = Math.Min(m.localPlayer.dice.Count, local.Length);
        for (int k = 0; k < localCount; k++)
        {
            // Sorted positions 2, 0, 1 turn the local views in that order; a die past the end of
            // that list falls back to its own index. A position outside the views, or an empty
            // view, is skipped below.
            int i = k < diceSortedPositions.Count ? diceSortedPositions[k] : k;
            if (i < 0 || i >= local.Length || local[i] is not { } d) continue;
            d.refreshInitialRotation();
            diceList.Add(d);
            isLocalPlayerDieList.Add(true);
        }
        if (lastBid is null) return;
        counter_ui ??= counterPanel?.GetComponent<RevealDiceCounter>() ?? counterPanel?.GetComponentInChildren<RevealDiceCounter>(true)
                       ?? (v.revealCounter is { } c && EngineObject.IsAlive(c) ? c : null);
        // Without a counter the method stops here, so chance keeps its 0.
        if (counter_ui is null) return;
        counter_ui.resetAndShow(lastBid.amount, lastBid.die);
        chance = VelkaDiceProbabilities.getBidChance(m.totalDice, lastBid);
    }

    /// <summary>
    /// True once the dice in all hands have a face from ONE to SIX and the table reports the hands
    /// as revealed. An empty hand has nothing to check and does not hold the reveal back.
    /// </summary>
    private bool allFacesKnown()
    {
        var m = model;
        for (int s = 0; s < TableLimits.SEATS; s++)
            foreach (var f in m.getPlayer((BTPlayers)s)!.dice)
                if (f is < DieFace.ONE or > DieFace.SIX) return false;
        // the hands shown at the reveal must be the revealed ones
        return table.handsRevealed();
    }

    /// <summary>
    /// Works in two phases: until ready is set, an update only checks the hands and adds to waited;
    /// then prepare runs once and step does the work from that update on. A timeout and an
    /// exception in step both resynchronise the table and end the task with false.
    /// </summary>
    protected override void OnUpdate()
    {
        if (!ready)
        {
            // a count over hands that are not revealed yet would give a wrong verdict: wait for them
            if (!allFacesKnown())
            {
                waited += DeltaTime;
                if (waited < WAIT_FOR_HANDS_SECONDS) return;
                Log.Error("RevealDice: the hands of the round were not revealed in time");
                table.forceResynch();
                EndAction(false);
                return;
            }
            ready = true;
            prepare();
        }
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            table.forceResynch();
            EndAction(false);
        }
    }

    private void step()
    {
        touched = Input.TouchCount > 0 || Input.GetMouseButton(0) || Input.AnyKeyDown;
        time += DeltaTime;
        // While touched, the interval shrinks by 0.01 s per update down to 0.05 s, which takes 20
        // updates from 0.25 s. Letting go restores the full interval at once.
        interval = touched ? MathF.Max(0.05f, interval - 0.01f) : IntervalBetweenDice;
        if (index < diceList.Count)
        {
            if (time < interval) return;
            // Subtracting instead of zeroing carries the surplus over to the next die, which keeps
            // the pace even at uneven frame times.
            time -= interval;
            reveal();
            return;
        }
        finish();
    }

    private void reveal()
    {
        var m = model;
        var d = diceList[index];
        bool local = isLocalPlayerDieList[index];
        var face = d.face;
        d.SetMeshFromCostume(false);
        d.animateScale();
        if (!local) d.setFaceRotationPointingUp();
        diceFacesCount[(int)face]++;
        // Two ones and one die of value 3 leave slot 3 at 3, the total a bid on that face can
        // count on.
        if (face == DieFace.ONE)
            for (int f = 1; f < diceFacesCount.Length; f++) diceFacesCount[f]++;
        m.view.showLocalPlayerSegmentAfterDiceReveal(diceFacesCount);
        for (int b = 0; b < VelkasGameModel.OPPONENT_SEATS; b++) m.view.showBotSegmentAfterDiceReveal(b, diceFacesCount);
        table.sound.play("accusation-reveal");
        if (lastBid is not null && (face == DieFace.ONE || face == lastBid.die)) matched(m, d, local);
        // Raised after matched has run, since matched uses the old value as the highlight slot of
        // this die.
        if (local) localPlayerIndex++;
        index++;
    }

    private void matched(VelkasGameModel m, DieView d, bool local)
    {
        // Sets the clock back to lengthen the wait: with a 0.25 s interval the next die comes
        // about 0.45 s later. A touch skips the pause.
        if (!touched) time -= PauseAfterRevealingCorrectDie;
        counter++;
        m.revealCounter = counter;
        counter_ui?.setCurrent(counter);
        // counter grows by one per match, so equality holds for one die only: the one that
        // completes the bid.
        if (counter == lastBid!.amount && revealCorrectWinnerEffect is not null)
        {
            revealCorrectWinnerEffect.Transform.Position = d.Transform.Position;
            revealCorrectWinnerEffect.Emit(40);
            m.view.pinchZoom?.Shake(0, -1, -1, null);
            table.sound.vibrate();
        }
        // Dice still lacking: 2 for a bid of five with three counted, and negative once the count
        // passes the bid.
        float missing = lastBid.amount - counter;
        float p2 = touched ? 1 : 0;
        // The first case that fits wins: a calza outranks owning the bid, which outranks the local
        // player's doubt.
        string sound = m.notifyCalza ? "accusation-countCalza"
            : lastBid.owner == BTPlayers.LocalPlayer ? "accusation-countGood"
            : m.localPlayer.doubt ? "accusation-countBad"
            : "accusation-countNeutral";
        table.sound.play(sound, missing, p2);
        if (local)
        {
            // Highlights follow the local reveal order, not the position of the die's view; a slot
            // beyond the array is skipped.
            if (localPlayerIndex < localPlayerRevealHighlight.Length) localPlayerRevealHighlight[localPlayerIndex]?.SetActive(true);
        }
        else d.showRevealEffectRight();
        if (revealCorrectEffect is not null)
        {
            revealCorrectEffect.Transform.Position = d.Transform.Position;
            revealCorrectEffect.Emit(20);
        }
    }

    private void finish()
    {
        var m = model;
        // A voice needs an exact count on a bid whose chance was below 0.2; a chance of 0 means it
        // was not computed and is left out.
        if (lastBid is not null && chance is > 0 and < 0.2f && counter == lastBid.amount)
        {
            if (m.notifyCalza || lastBid.owner == BTPlayers.LocalPlayer) table.sound.voice("voice_wow", 1, 1);
            else if (m.localPlayer.doubt) table.sound.voice("voice_ouch", 1, 1);
        }
        counter_ui?.complete();
        EndAction(true);
    }
}

/// <summary>Turns one seat's dice face up on request (a skipped seat's dice, shown to all).</summary>
public class RevealSinglePlayerDice : ActionTask
{
    public ParticleBurst? revealEffect;
    public float IntervalBetweenDice = 0.25f;
    public float interval;
    public List<DieView> diceList = [];
    public byte index, counter;
    public float time;
    public bool touched;
    public float delay = 1f;

    public override string Label => "Reveal Single Player Dice";

    protected override void OnExecute()
    {
        var t = TableContext.of(this);
        var m = t.model;
        var seat = m.revealSinglePlayerDice;
        if (seat == BTPlayers.InvalidPlayer)
        {
            EndAction(true);
            return;
        }
        // The request is used up here, so another run without a new one ends at the check above.
        m.revealSinglePlayerDice = BTPlayers.InvalidPlayer;
        t.sound.setCountupPitch(0);
        GameView.show(m.view.waitForOthers, false);
        interval = IntervalBetweenDice;
        diceList.Clear();
        // An unknown seat gives an empty hand; OnUpdate then has no die to turn and ends the task
        // after the delay.
        var hand = m.getPlayer(seat)?.dice ?? new Dice();
        var views = m.view.diceViewsOf((int)seat);
        for (int k = 0; k < views.Length && k < hand.Count; k++)
        {
            if (views[k] is not { } d) continue;
            d.face = hand[k];
            if (seat == BTPlayers.LocalPlayer) d.refreshInitialRotation();
            diceList.Add(d);
        }
        isLocal = seat == BTPlayers.LocalPlayer;
        index = counter = 0;
        time = 0;
        delay = 1.5f;
    }

    private bool isLocal;

    protected override void OnUpdate()
    {
        try
        {
            touched = Input.TouchCount > 0 || Input.GetMouseButton(0);
            delay -= DeltaTime;
            // time stands still during the delay, so without a touch the first die turns after
            // about 1.75 s: 1.5 s of delay plus one interval.
            if (delay > 0) return;
            time += DeltaTime;
            interval = touched ? MathF.Max(0.05f, interval - 0.01f) : IntervalBetweenDice;
            if (index >= diceList.Count)
            {
                EndAction(true);
                return;
            }
            if (time < interval) return;
            time -= interval;
            var d = diceList[index];
            d.SetMeshFromCostume(false);
            d.animateScale();
            if (!isLocal) d.setFaceRotationPointingUp();
            var sound = TableContext.of(this).sound;
            // The pitch rises by two per die: 0, 2, 4 for the first three.
            sound.setCountupPitch(2 * index);
            sound.play("marimba_note");
            if (revealEffect is not null)
            {
                revealEffect.Transform.Position = d.Transform.Position;
                revealEffect.Emit(20);
            }
            index++;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            // After an exception the task still ends with true, unlike RevealDice, which
            // resynchronises and ends with false.
            EndAction(true);
        }
    }
}

/// <summary>
/// Reads the verdict from the model, plays the end-of-challenge sound for the local player's point of view, records
/// the acting seat and whether the bidder won, and marks the losing or calza seat's segments.
/// </summary>
public class ResolveWinner : ActionTask
{
    /// <summary>
    /// Despite its key, this is read as the seat that challenged or called calza; the bidder comes
    /// from getLastBid.
    /// </summary>
    public BlackboardParam<BTPlayers> owner = BlackboardParam.Bind<BTPlayers>("bidOwner");
    public bool playerWon;

    public override string Label => "Resolve Winner";

    /// <summary>The end sound of a verdict for the local player.</summary>
    public static string endSound(bool bidStands, bool localOwnsBid, bool localCalledCalza, bool localChallenged)
    {
        // The local player's own call is tested before ownership of the bid. A standing bid means
        // a win for a local calza, a loss for a local challenge, and otherwise a win only if the
        // bid was local.
        if (bidStands)
        {
            if (localCalledCalza) return "accusation-endWin";
            if (localChallenged) return "accusation-endLose";
            return localOwnsBid ? "accusation-endWin" : "accusation-endNeutral";
        }
        if (localCalledCalza) return "accusation-endLose";
        if (localChallenged) return "accusation-endWin";
        return localOwnsBid ? "accusation-endLose" : "accusation-endNeutral";
    }

    protected override void OnExecute()
    {
        var t = TableContext.of(this);
        var m = t.model;
        m.tutorialCounter++;
        Log.Info("<color=#00FFFF>TutorialCounter:" + m.tutorialCounter + "</color>");
        var last = m.getLastBid();
        // With no bid the acting seat falls back to the local player, so the sound below also
        // tests last before treating the bid as local.
        var acting = last?.owner ?? BTPlayers.LocalPlayer;
        var decider = owner.Value;
        bool calza = m.notifyCalza;
        playerWon = m.didPlayerWonRound();
        bool localCalza = calza && decider == BTPlayers.LocalPlayer;
        bool localChallenged = !calza && m.localPlayer.doubt;
        t.sound.play(endSound(playerWon, acting == BTPlayers.LocalPlayer && last is not null, localCalza, localChallenged));
        if (calza) m.reportLoser(decider);
        else if (playerWon) m.reportWinner(acting);
        else m.reportLoser(acting);
        markSegments(m, last, acting, decider, calza);
        if (last is not null) m.view.showVerdict(VerdictText.of(t, last, m.revealCounter, calza, playerWon, decider));
        EndAction(true);
    }

    private void markSegments(VelkasGameModel m, PlayerBid? last, BTPlayers acting, BTPlayers decider, bool calza)
    {
        var v = m.view;
        void mark(BTPlayers seat, SegmentView.States state)
        {
            if (m.getPlayer(seat) is null) return;
            SegmentStates.setAll(v.segmentsOf((int)seat), state);
        }
        bool holds(BTPlayers seat) => TurnRules.holdsDice(m, seat);
        if (!m.isAuctionMode())
        {
            // The bidder is marked only when a plain challenge succeeds; in the other cases the
            // mark goes to the decider, as Calza if the exact call was right and as Lose
            // otherwise.
            var seat = playerWon ? decider : calza ? decider : acting;
            if (seat != BTPlayers.LocalPlayer && !holds(seat)) return;
            mark(seat, playerWon && calza ? SegmentView.States.Calza : SegmentView.States.Lose);
            return;
        }
        if (last is null) return;
        if (playerWon)
        {
            // A standing auction bid beats the whole table, so the other seats still holding dice
            // are marked; a failed one marks the bidder alone.
            for (int s = 0; s < TableLimits.SEATS; s++)
                if ((BTPlayers)s != last.owner && holds((BTPlayers)s)) mark((BTPlayers)s, SegmentView.States.Lose);
        }
        else if (holds(last.owner)) mark(last.owner, SegmentView.States.Lose);
    }
}
