using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>
/// Applies one decision from the graph's variables "bidData", "bidOwner", "bidDoubt" and "bidCalza" to the match
/// model and ends at once: a challenge is recorded as it is; a bid must be higher than the round's last one and
/// is then recorded with the round's own bid object. Fails when the bid is refused.
/// </summary>
public class ProcessNewBid : ActionTask
{
    public const string BID_DATA = "bidData";
    public const string BID_OWNER = "bidOwner";
    public const string BID_DOUBT = "bidDoubt";
    public const string BID_CALZA = "bidCalza";

    private readonly VelkasGameModel? _model;

    public ProcessNewBid()
    {
    }

    internal ProcessNewBid(VelkasGameModel model) => _model = model;

    public override string Label => "<color=#119966>ProcessNewBid</color>";

    private VelkasGameModel model => _model ?? VelkasGameModel.instance;

    protected override void OnExecute() => EndAction(apply());

    private bool apply()
    {
        var board = Blackboard;
        if (!board.TryGet(BID_OWNER, out BTPlayers owner))
        {
            Log.Error("ProcessNewBid: no \"" + BID_OWNER + "\" variable");
            return false;
        }
        board.TryGet(BID_DOUBT, out bool doubt);
        board.TryGet(BID_CALZA, out bool calza);
        var m = model;
        if (doubt)
        {
            m.addPlayerDecision(owner, true, calza, null);
            decisionApplied(m);
            return true;
        }
        if (!board.TryGet(BID_DATA, out PlayerBid? bid) || bid is null)
        {
            Log.Error("ProcessNewBid: a bid of " + owner + " without \"" + BID_DATA + "\"");
            return false;
        }
        if (!m.addBid(bid.amount, bid.die, owner)) return false;
        m.addPlayerDecision(owner, false, calza, m.getLastBid());
        decisionApplied(m);
        return true;
    }

    private static void decisionApplied(VelkasGameModel m)
    {
        m.localPlayer_is_about_to_doubt = false;
        m.tutorialCounter++;
    }
}
