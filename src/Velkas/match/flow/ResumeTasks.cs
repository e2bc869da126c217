/*
 * Puts a match back on the table from the room record and lines the graph up with it.
 * CheckResumeGame tells whether a restore is due, RestoreAllGameData rebuilds model and view and
 * leaves the step to continue from in the game data, and ResumeGame copies that step into the
 * graph's variables, so it must run after the restore to see it. ActingSeat.set, used by the
 * restore and by SetCorrectTurn, points the bid variables and the view at the seat to act. The
 * room record numbers seats as the server does, the model from the own seat 0, so seats are
 * converted between them.
 */
using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;
using Velkas.Engine.Rendering;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;
using Velkas.UI;

namespace Velkas.Match.Flow;

/// <summary>The acting seat from the room record: its skip cleared, the bid variables reset, the pointer and the glow on it.</summary>
public static class ActingSeat
{
    /// <summary>The turn pointer's rotation for a seat on the current table; none leaves the pointer as it is.</summary>
    public static Func<BTPlayers, Quaternion?> pointerRotation { get; set; } = _ => null;

    /// <summary>
    /// Returns the acting seat in local numbering. A restore passes clearSkip as true so that the
    /// acting seat can play; SetCorrectTurn leaves the skip flags alone.
    /// </summary>
    public static BTPlayers set(VelkasGameModel model, DrelVelkasRoomInfoDTO room, Blackboard board, Velkas.Engine.Core.Transform? indicator, bool clearSkip)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(room);
        ArgumentNullException.ThrowIfNull(board);
        var p = (BTPlayers)room.slotRemoteToLocal(room.currentTurn);
        // The bound keeps a seat number beyond the table's flags from throwing.
        if (clearSkip && (int)p < model.skippedTurn.Length) model.skippedTurn[(int)p] = false;
        board.Set(ProcessNewBid.BID_OWNER, p);
        // An existing bid object is emptied in place rather than replaced, so holders of it see
        // the reset.
        if (board.TryGet(ProcessNewBid.BID_DATA, out PlayerBid bid)) bid.reset();
        else board.Set(ProcessNewBid.BID_DATA, new PlayerBid());
        board.Set(ProcessNewBid.BID_DOUBT, false);
        board.Set(ProcessNewBid.BID_CALZA, false);
        Log.Info("Current Turn set to " + p);
        // The pointer turns only when there is an indicator and the delegate knows a rotation for
        // the seat; the default delegate knows none.
        if (indicator is not null && pointerRotation(p) is { } rotation) indicator.LocalRotation = rotation;
        model.view.showAvatarGlow(p);
        return p;
    }
}

/// <summary>Sets the acting seat alone from the room record.</summary>
public class SetCorrectTurn : ActionTask
{
    public Velkas.Engine.Core.Transform? indicator;
    public VelkasGameModel model
    {
        get => _model ?? TableContext.of(this).model;
        set => _model = value;
    }

    private VelkasGameModel? _model;
    /// <summary>
    /// Asked anew at each run, so a room record replaced in the meantime is picked up.
    /// </summary>
    public Func<DrelVelkasRoomInfoDTO?> room = () => DataLoader.player.online.group;

    public override string Label => "<color=#009944>SetCorrectTun</color>";

    protected override void OnExecute()
    {
        // Without a room record nothing is set, and the task still succeeds.
        if (room() is { } r) ActingSeat.set(model, r, Blackboard, indicator, clearSkip: false);
        EndAction(true);
    }
}

/// <summary>A restore is due (or the client watches as a spectator): the synchronising status shows; otherwise the game state counter rises.</summary>
public class CheckResumeGame : ConditionTask
{
    public BlackboardParam<int> gameState = new();
    public VelkasGameModel model
    {
        get => _model ?? TableContext.of(this).model;
        set => _model = value;
    }

    private VelkasGameModel? _model;
    /// <summary>Whether the client watches as a spectator; the model's session unless the task is given a check.</summary>
    public Func<bool>? isSpectator;

    public override string Label => "CheckResumeGame";

    protected override bool OnCheck()
    {
        var m = model;
        // A due restore is enough by itself; the spectator check is asked only when none is due. A
        // given check replaces the session's answer altogether.
        if (m.doResumeOnlineGame || (isSpectator?.Invoke() ?? m.session.isConnectedAsSpectator))
        {
            var table = TableContext.of(this);
            table.popups.showStatusPopup(table.text("generic.popup.status_synchronizing"));
            return true;
        }
        // The check has a side effect: each time it finds nothing to restore the counter rises by
        // 1, so an extra evaluation would move the graph's state on.
        gameState.Value += 1;
        return false;
    }
}

/// <summary>Takes the match and game states of the saved game and closes the synchronising status.</summary>
public class ResumeGame : ActionTask
{
    public BlackboardParam<int> gameState = new();
    public BlackboardParam<int> matchState = new();
    public Func<GameData> game = () => DataLoader.game;

    public override string Label => "ResumeGame";

    protected override void OnExecute()
    {
        // Both values come from the game data, where RestoreAllGameData puts 3 with 4 or 6 after a
        // success and 2 with 0 after a failure.
        matchState.Value = game().matchState;
        gameState.Value = game().gameState;
        TableContext.of(this).popups.dismissPopup();
        EndAction(true);
    }
}

/// <summary>
/// Rebuilds the table from the room record: seats, hands, the round's bids and challenges, the acting seat, the
/// dice on the table and the camera. Any failure is logged and leaves the saved game at the camera-drop step.
/// </summary>
public class RestoreAllGameData : ActionTask
{
    public const int RESUMED_GAME_STATE = 3, FAILED_GAME_STATE = 2;
    public static readonly Vector3 CAMERA_POSITION = new(0, 40, 13.5f);
    /// <summary>
    /// The angle is in radians, about 74 degrees around the X axis.
    /// </summary>
    public static readonly Quaternion CAMERA_ROTATION = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2915436f);

    /// <summary>
    /// These parameters hand the restored round to the graph; resumeOnlineGame fills them from the
    /// room record.
    /// </summary>
    public BlackboardParam<BTGameType> gameType = new();
    public BlackboardParam<PlayerBid> playerBid = new(new PlayerBid());
    public BlackboardParam<BTPlayers> bidOwner = new(BTPlayers.InvalidPlayer);
    public BlackboardParam<bool> bidDoubt = new();
    public BlackboardParam<List<int>> localPlayerDiceSortedPos = new([]);
    public Velkas.Engine.Core.Transform? indicator;

    public VelkasGameModel model
    {
        get => _model ?? TableContext.of(this).model;
        set => _model = value;
    }

    private VelkasGameModel? _model;
    public Func<DrelVelkasRoomInfoDTO?> room = () => DataLoader.player.online.group;
    public Func<GameData> game = () => DataLoader.game;
    /// <summary>Whether the client watches as a spectator; the model's session unless the task is given a check.</summary>
    public Func<bool>? isSpectator;

    /// <summary>Plays a sound event; the table's sound unless the task is given another.</summary>
    public Action<string>? play;

    public override string Label => "<color=#FF0000>Restore All Game Data</color>";

    private GameView view => model.view;

    protected override void OnExecute()
    {
        Log.Info("RestoreAllGameData! EXECUTE!");
        // Only the exception types listed below are turned into the failed state; another type
        // escapes, and the task is then not ended here.
        try
        {
            restoreData();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or KeyNotFoundException)
        {
            Log.Error("RestoreAllGameData: " + e);
            var g = game();
            g.gameState = FAILED_GAME_STATE;
            g.matchState = 0;
        }
        // From here on the steps run after a caught failure as well. In an auction the turn arrow
        // shows only once there is a bid.
        if (model.isAuctionMode()) GameView.show(view.turnArrowCompass, model.bids.Count > 0);
        // Lowered even after a failure, so that CheckResumeGame does not start the same restore
        // again because of this flag.
        model.doResumeOnlineGame = false;
        EndAction(true);
    }

    public void restoreData()
    {
        // Has to come first: it fills the bids, the challenges and perhaps the game-over record
        // that the steps below read.
        resumeOnlineGame();
        Log.Info("restoreData SkipDice, total slots: " + model.doResumeSkipDice.Count);
        var g = game();
        g.gameState = RESUMED_GAME_STATE;
        // A game-over record, including one just made for a game already decided, resumes the
        // match at 6 instead of 4.
        g.matchState = model.game_over_dto is null ? 4 : 6;
        g.cameraPosition = CAMERA_POSITION;
        g.cameraRotation = CAMERA_ROTATION;
        if (play is { } own) own("online-resynch");
        else TableContext.of(this).sound.play("online-resynch");
        // The segments are cleared before the bids are replayed into them, or the old ones would
        // remain among the new.
        view.resetAllTableSegments();
        // The bids are replayed in the order made. Their owners are local seats by now, so a bid
        // of seat 2 goes to bots[1].
        foreach (var bid in model.bids)
        {
            view.lastBidScrollingTexture?.setState(SegmentView.States.OldBid);
            if (bid.owner is >= BTPlayers.Bot1 and <= BTPlayers.Bot4)
            {
                var index = (int)bid.owner - 1;
                model.bots[index].addToBidHistory(bid);
                view.showBotSegment(index);
            }
            else if (bid.owner == BTPlayers.LocalPlayer)
            {
                model.localPlayer.addToBidHistory(bid);
                view.showLocalPlayerSegment();
            }
        }
        model.checkForPalificoAllBids();
        for (var seat = 0; seat < TableLimits.SEATS; seat++)
        {
            var p = model.getPlayer((BTPlayers)seat);
            if (p is null) continue;
            // A challenge outranks a skip. A seat with neither gets null, and its segments keep
            // the state the replay gave them.
            var state = p.doubt ? SegmentView.States.Doubt
                : model.doResumeSkipDice.ContainsKey((byte)seat) ? SegmentView.States.Skip : (SegmentView.States?)null;
            if (state is { } st)
                foreach (var segment in view.segmentsOf(seat)) segment.setState(st);
        }
        // Without a main camera only the game data carries the position.
        if (Camera.Main is { } camera)
        {
            camera.Transform.Position = g.cameraPosition;
            camera.Transform.Rotation = g.cameraRotation;
        }
        model.cameraInBiddingPosition = true;
        model.analytics.LogScreen(gameType.Value == BTGameType.AuctionMode ? "ResumeLocalAuctionGame" : "ResumeLocalTurnsGame");
        model.refreshTopBarUI();
    }

    public void resumeOnlineGame()
    {
        model.ResetSkippedTurn();
        for (var seat = 0; seat < TableLimits.SEATS; seat++)
            foreach (var die in view.diceViewsOf(seat))
            {
                // Each die view is reset and hidden first, so a die that is not dealt again below
                // does not stay on the table.
                die.resetAll();
                die.hide();
            }
        // Without a room record the method stops with the dice hidden and the skips reset.
        if (room() is not { } r) return;
        // The hands built below go by removed, so it is brought in line with enabled first.
        for (var i = 0; i < r.slots.Length; i++) r.slots[i].removed = !r.slots[i].enabled;
        gameType.Value = r.getGameType();
        if (r.decisions.Length > 0)
        {
            var last = r.decisions[^1];
            playerBid.Value = new PlayerBid(last.amount, last.getDieFace());
            // A last decision with amount 0 is a challenge; one with amount 4 is a bid and leaves
            // the flag false.
            bidDoubt.Value = last.amount == 0;
            bidOwner.Value = (BTPlayers)r.slotRemoteToLocal(last.getSlot());
        }
        else
        {
            // With no decision yet there is no bid to show, and the owner is the seat whose turn
            // it is.
            playerBid.Value = new PlayerBid(0, DieFace.INVALID);
            bidDoubt.Value = false;
            bidOwner.Value = (BTPlayers)r.slotRemoteToLocal(r.currentTurn);
        }
        Log.Info("||||||||||||||||||resume|||||" + bidOwner.Value + "|||||||||||||||||||||||");
        ActingSeat.set(model, r, Blackboard, indicator, clearSkip: true);
        Log.Info("SET TURN! resumeOnlineGame turn:" + r.currentTurn);

        model.lastRoundActingPlayer = BTPlayers.InvalidPlayer;
        model.revealCounter = 0;
        model.tutorialMode = false;
        // One list of dice per local seat, the form in which startNewGame takes the hands.
        var defs = new List<BTDieFaces>[TableLimits.SEATS];
        for (var s = 0; s < TableLimits.SEATS; s++)
        {
            // This is the hand the model holds before the new game starts; it supplies the faces
            // of the seats in doResumeSkipDice.
            var hand = model.getPlayer((BTPlayers)s)?.dice ?? [];
            var views = view.diceViewsOf(s);
            for (var j = 0; j < views.Length && j < hand.Count; j++) views[j].setFace(hand[j]);
            defs[s] = [];
            // The loop counts local seats while the record's slots are in server order, hence the
            // conversion.
            var slot = r.slots[r.slotLocalToRemote((byte)s)];
            for (var j = 0; j < 5; j++)
            {
                // A removed seat gets an empty hand, and a seat with 3 dice gets entries for j = 0
                // to 2 only.
                if (slot.removed || j >= slot.total_dice) continue;
                // The own faces come from the record. An opponent's are taken from its hand only
                // if the seat is in doResumeSkipDice; otherwise RANDOM stands for a face that is
                // not known.
                if (s == 0) defs[s].Add(GameUtils.ConvertDieFaceToBTDieFaces(r.playerHandDice[j]));
                else if (!slot.enabled) continue;
                else if (model.doResumeSkipDice.ContainsKey((byte)s) && j < hand.Count) defs[s].Add(GameUtils.ConvertDieFaceToBTDieFaces(hand[j]));
                else defs[s].Add(BTDieFaces.RANDOM);
            }
            defs[s].Sort();
        }
        // Wave, palifico, bids and challenges are written after this call, so the record's values
        // have the last word over those of a new game.
        model.startNewGame(gameType.Value, defs[0], defs[1], defs[2], defs[3], defs[4]);
        model.wave = r.wave;
        model.palifico = DieFace.INVALID;
        foreach (var bid in r.bids)
        {
            // The model gets copies, so the owner conversion below leaves the record's own bids in
            // server seats. The palifico check runs after each bid and thus sees the round grow in
            // order.
            model.bids.Add(new PlayerBid(bid.amount, bid.die, bid.owner));
            model.checkForPalifico();
        }
        // Must run once only, since converting an owner that is already local would move it to
        // another seat.
        foreach (var bid in model.bids) bid.owner = (BTPlayers)r.slotRemoteToLocal((byte)bid.owner);
        model.localPlayer.doubt = r.doubt[r.slotLocalToRemote(0)];
        // The bot at index k sits at local seat k + 1; the record's flags are in server order.
        for (var k = 0; k < model.bots.Length; k++) model.bots[k].doubt = r.doubt[r.slotLocalToRemote((byte)(k + 1))];

        var own = model.localPlayer.dice;
        // The positions are simply 0, 1, 2 for three dice, as the own list was sorted before the
        // deal.
        var sorted = Enumerable.Range(0, own.Count).ToList();
        // The game data gets its own copy of the list, separate from the one handed to the graph.
        game().localPlayerDiceSortedPos = [.. sorted];
        localPlayerDiceSortedPos.Value = sorted;
        var local = view.diceViewsOf(0);
        for (var i = 0; i < local.Length; i++)
        {
            // Views beyond the hand are hidden: with 3 dice and 5 views, the last two.
            if (i >= sorted.Count)
            {
                local[i].hide();
                continue;
            }
            var die = local[sorted[i]];
            die.resetAll();
            if (i < view.targetPositions.Length && view.targetPositions[i] is { } target)
            {
                die.Transform.Position = target.Transform.Position;
                die.Transform.Rotation = target.Transform.Rotation;
            }
            // Comes after the target's rotation is copied and before the die is turned to its
            // face; keep that order.
            die.refreshInitialRotation();
            die.setFace(own[sorted[i]]);
            Log.Info("restore own die " + i + " = " + own[sorted[i]]);
            die.setFaceRotationPointingUp();
            die.setShown(true);
            // True for a spectator, the same value the loop below passes for opponents' hands that
            // are not revealed.
            die.SetMeshFromCostume(isSpectator?.Invoke() ?? model.session.isConnectedAsSpectator);
        }
        for (var k = 1; k < TableLimits.SEATS; k++)
        {
            var hand = model.getPlayer((BTPlayers)k)?.dice ?? [];
            var views = view.diceViewsOf(k);
            var size = model.getTotalPlayerDiceByDef((BTPlayers)k);
            for (var i = 0; i < views.Length; i++)
            {
                // The smaller of the defined size and the dealt hand decides: a size of 4 with 3
                // dice in hand shows 3.
                if (i >= size || i >= hand.Count)
                {
                    views[i].hide();
                    continue;
                }
                views[i].setFace(hand[i]);
                views[i].setShown(true);
                // A seat in doResumeSkipDice has its dice turned face up; the other opponents'
                // dice are shown without that turn.
                if (model.doResumeSkipDice.ContainsKey((byte)k))
                {
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "restoreData SkipDice, slot[{0}], {1} = {2}", k, i, hand[i]));
                    views[i].setFaceRotationPointingUp();
                    views[i].SetMeshFromCostume(false);
                }
                else
                {
                    views[i].SetMeshFromCostume(true);
                }
            }
        }
        view.showAvatarGlow((BTPlayers)r.slotRemoteToLocal(r.currentTurn));
        // Fewer than two active players, or one die or none in all, leaves nothing to play. A
        // record that is already there is kept.
        if (model.game_over_dto is null && (model.totalActivePlayers < 2 || model.totalDice <= 1))
            model.game_over_dto = decidedGameOver(model, r);
    }

    /// <summary>
    /// The game-over record of a game already decided at the restore, in server seats as its readers expect: the own
    /// seat, and as winner (first place) the one seat that still holds dice; no seat wins when none holds dice.
    /// </summary>
    public static DrelVelkasGameOverDTO decidedGameOver(VelkasGameModel model, DrelVelkasRoomInfoDTO room)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(room);
        var pack = new RequestVelkasGameOver();
        pack.reset();
        pack.mode = room.mode;
        pack.slot = room.playerSlot;
        // The value 255 remains when no seat holds dice and so means that there is no winner.
        pack.winnerSlot = byte.MaxValue;
        for (byte seat = 0; seat < TableLimits.SEATS; seat++)
        {
            // A seat without a player counts as holding no dice. The search starts at the own seat
            // and stops at the first hand with any.
            if ((model.getPlayer((BTPlayers)seat)?.dice.Count ?? 0) == 0) continue;
            pack.winnerSlot = room.slotLocalToRemote(seat);
            // The place is stored under the server seat, not the local one the loop counts.
            pack.position[pack.winnerSlot] = 1;
            break;
        }
        return new DrelVelkasGameOverDTO(pack);
    }
}
