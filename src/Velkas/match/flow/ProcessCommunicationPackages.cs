/*
 * Drains the model's queue of game-play records into the match and settles whether the table still
 * agrees with the server. OnExecute hands each record to the method for its type code, which turns
 * the server seat into a local one, updates the room record or the graph's variables, and returns
 * false when the table cannot take it. Two counts are kept: the room's total_decisions_made,
 * raised by the table itself, and decisions_made, copied from the records. They are compared only
 * once the queue is empty. ExecutePendingDecision separately answers whether a decision or package
 * still waits.
 */
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;
using Velkas.Net;
using Velkas.Rules;
using static Velkas.Net.RequestFactory;

namespace Velkas.Match.Flow;

/// <summary>
/// Applies the queued game-play records (decisions, rejections, directions, rerolls, skips) in arrival order and then
/// checks that the table has counted as many decisions as the server: any failed record or a count that differs
/// forces the resynchronisation and ends with failure. Ends in the frame it starts.
/// </summary>
public class ProcessCommunicationPackages : ActionTask
{
    public const string NO_PACKS_LOG = "++++++++++++ no packs ++++++++++++";

    /// <summary>The server's count carried by the last record that set it; kept between runs.</summary>
    public ushort decisions_made;

    private readonly VelkasGameModel? _model;

    /// <summary>The table's client, for the flag of undrained packages; none without one.</summary>
    public Func<ITableClient?> client = () => null;

    /// <summary>The forced resynchronisation of the table.</summary>
    public Action forceResynch = () => Log.Info(MainGame.FORCE_SYNC_LOG);

    public ProcessCommunicationPackages()
    {
    }

    public ProcessCommunicationPackages(VelkasGameModel model) => _model = model;

    public override string Label => "ProcessCommunicationPackages";

    /// <summary>
    /// Resolved at each read: the model given to the constructor, or else that of the table this
    /// task belongs to.
    /// </summary>
    private VelkasGameModel model => _model ?? TableContext.of(this).model;

    private DrelVelkasRoomInfoDTO? room => model.session.currentRoom;

    protected override void OnExecute()
    {
        var m = model;
        GameView_hideFinger(m);
        if (room is null)
        {
            // nothing can be counted against a table that has no room record
            Log.Error("ProcessCommunicationPackages: no room record; " + m.comm_packs.Count + " packages left undrained");
            // The queue stays as it is, so a later run that finds a room record can still apply
            // it.
            EndAction(false);
            return;
        }
        if (client() is { gamePlayPackageReceived: true } c) c.gamePlayPackageReceived = false;
        if (m.comm_packs.Count == 0)
        {
            Log.Info(NO_PACKS_LOG);
            // An empty queue succeeds without the two counts being compared.
            EndAction(true);
            return;
        }
        bool allApplied = true;
        while (m.comm_packs.Count > 0)
        {
            var record = m.comm_packs[0];
            // The record leaves the queue before it is applied, so one that fails is not tried
            // again by a later run.
            m.comm_packs.RemoveAt(0);
            // Null stands for an unlisted type code or a record whose class does not match its
            // code; such a record is dropped without counting as a failure.
            bool? step = record.getTypeCode() switch
            {
                PACKAGE_TYPE_PLAYER_MADE_DECISION when record is DrelPlayerDecisionDTO d => processPlayerDecision(d),
                PACKAGE_TYPE_PLAYER_DECISION_REJECTED when record is DrelDecisionRejectedDTO r => processDecisionRejected(r),
                PACKAGE_TYPE_SET_DIRECTION when record is DrelPlayerSetDirectionDTO s => processSetDirection(s),
                PACKAGE_TYPE_PLAYER_REROLLED_DICE when record is DrelPlayerRerollDiceDTO rr => processRerollDice(rr),
                PACKAGE_TYPE_SKIP_TURN when record is DrelPlayerRerollDiceDTO sk => processSkipTurn(sk),
                _ => null,
            };
            // A failure does not stop the loop: the later records are still applied before the
            // resynchronisation is asked for.
            if (step == false) allApplied = false;
        }
        var g = room!;
        Log.Info("++++++++++++ " + decisions_made + " == " + g.total_decisions_made + " ++++++++++++");
        // With the table at 6, a decision carrying 7 raises the table to 7 and the two agree. Had
        // an earlier decision been missed, the table would reach only 6 against 7 and
        // resynchronise.
        if (allApplied && decisions_made == g.total_decisions_made)
        {
            EndAction(true);
            return;
        }
        forceResynch();
        EndAction(false);
    }

    private static void GameView_hideFinger(VelkasGameModel m) => m.view.finger?.SetActive(false);

    /// <summary>
    /// Called before a seat is converted or a count is raised, so a record dropped here leaves the
    /// room untouched.
    /// </summary>
    private bool seatInRange(byte slot)
    {
        if (slot < TableLimits.SEATS) return true;
        Log.Warning("game-play record for seat " + slot + " dropped: the table has no such seat");
        return false;
    }

    public bool processPlayerDecision(DrelPlayerDecisionDTO r)
    {
        var g = room;
        if (g is null) return true;
        if (!seatInRange(r.turn)) return false;
        g.total_decisions_made++;
        var board = Blackboard;
        var seat = (BTPlayers)g.slotRemoteToLocal(r.turn);
        // A bid object already on the blackboard is rewritten in place, and a new one is made only
        // when there is none.
        if (board.TryGet(ProcessNewBid.BID_DATA, out PlayerBid? bid) && bid is not null)
        {
            bid.amount = r.bid.amount;
            bid.die = r.bid.die;
            bid.owner = seat;
        }
        else
        {
            board.Set(ProcessNewBid.BID_DATA, new PlayerBid(r.bid.amount, r.bid.die, seat));
        }
        board.Set(ProcessNewBid.BID_DOUBT, r.doubt);
        board.Set(ProcessNewBid.BID_CALZA, r.calza);
        board.Set(ProcessNewBid.BID_OWNER, seat);
        var m = model;
        // A challenge needs a bid to challenge. This check and the next come after the variables
        // are written, so these keep the refused decision.
        if (r.doubt && m.getLastBid() is null) return false;
        if (!m.isLocalSlotAvailableToPlay((int)seat)) return false;
        bool applied;
        try
        {
            applied = m.executeProcessNewBidAction();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
        // An exception or an early return above leaves the count of the previous record in place.
        decisions_made = r.decisions_made;
        // a bid the model refuses means the table and the server disagree about the round
        if (!applied) Log.Warning("echoed decision of seat " + seat + " refused by the table");
        return applied;
    }

    public bool processDecisionRejected(DrelDecisionRejectedDTO r)
    {
        var g = room;
        if (g is null) return true;
        if (!seatInRange(r.turn)) return false;
        // The turn goes back to the rejected seat; neither count moves.
        g.currentTurn = r.turn;
        var seat = (BTPlayers)g.slotRemoteToLocal(r.turn);
        Blackboard.Set(ProcessNewBid.BID_OWNER, seat);
        return model.isLocalSlotAvailableToPlay((int)seat);
    }

    public bool processSetDirection(DrelPlayerSetDirectionDTO r)
    {
        var g = room;
        if (g is null) return true;
        if (!seatInRange(r.turn)) return false;
        g.total_decisions_made++;
        g.clockwise = r.clockwise;
        decisions_made = r.decisions_made;
        return model.isLocalSlotAvailableToPlay(g.slotRemoteToLocal(r.turn));
    }

    public bool processRerollDice(DrelPlayerRerollDiceDTO r)
    {
        var g = room;
        if (g is null) return true;
        Log.Info("processRerollDice!!");
        if (!seatInRange(r.turn)) return false;
        g.total_decisions_made++;
        decisions_made = r.decisions_made;
        // Both sides are server seats. Only the own reroll takes new dice here and sets the state
        // for the roll animation; an opponent's is just counted.
        if (r.turn == g.playerSlot)
        {
            model.setDiceFromReroll();
            Blackboard.Set("MatchState", (int)BTGameMatchStates.RollDiceAnimation);
        }
        return model.isLocalSlotAvailableToPlay(g.slotRemoteToLocal(r.turn));
    }

    public bool processSkipTurn(DrelPlayerRerollDiceDTO r)
    {
        var g = room;
        if (g is null) return true;
        if (!seatInRange(r.turn)) return false;
        Log.Info("processSkipTurn!!");
        g.total_decisions_made++;
        decisions_made = r.decisions_made;
        // Unlike the other records, a skip succeeds without asking whether the seat is available
        // to play.
        return true;
    }
}

/// <summary>Succeeds while a decision waits to be shown or a game-play package waits to be applied.</summary>
public class ExecutePendingDecision : ActionTask
{
    private readonly VelkasGameModel? _model;

    public ExecutePendingDecision()
    {
    }

    public ExecutePendingDecision(VelkasGameModel model) => _model = model;

    public override string Label => "ExecutePendingDecision";

    protected override void OnExecute()
    {
        var m = _model ?? TableContext.of(this).model;
        // The package check is made only when no unseen decision is found.
        EndAction(m.getNextUnseenDecision() is not null || m.isThereAnyPendingPackage());
    }
}
