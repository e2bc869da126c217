using System.Globalization;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;
using Velkas.Match.View;
using Velkas.Net;
using static Velkas.Rules.TableLimits;

namespace Velkas.Rules;

public partial class VelkasGameModel
{
    /// <summary>
    /// Makes a new bid of <paramref name="owner"/>. A bid that is not higher than the round's last one is refused
    /// (false, round unchanged); otherwise it is appended and the palifico rule applied.
    /// </summary>
    public bool addBid(byte amount, DieFace face, BTPlayers owner)
    {
        var bid = new PlayerBid(amount, face, owner);
        var last = getLastBid();
        if (last is not null && !(bid > last))
        {
            Log.Error("Error adding new bid " + bid + ", bid isn't higher than previous one");
            return false;
        }
        bids.Add(bid);
        checkForPalifico();
        return true;
    }

    public PlayerBid? getLastBid() => bids.Count == 0 ? null : bids[^1];

    public PlayerBid? getFirstBid() => bids.Count == 0 ? null : bids[0];

    public int getTotalBidsMadeByPlayer(BTPlayers seat) => bids.Count(b => b.owner == seat);

    /// <summary>The newest bid of the round whose owner holds exactly one die.</summary>
    public PlayerBid? getLastPalificoBid()
    {
        for (int i = bids.Count - 1; i >= 0; i--)
            if (holdsOneDie(bids[i].owner)) return bids[i];
        return null;
    }

    /// <summary>
    /// Palifico for the newest bid: a round opened by a seat holding one die locks that face; later a seat holding
    /// one die may move it, seats with more dice never do.
    /// </summary>
    public void checkForPalifico()
    {
        if (!hasRule(RULE_PALIFICO)) return;
        var newest = getLastBid();
        if (newest is null || !holdsOneDie(newest.owner)) return;
        if (palifico != DieFace.INVALID && newest.die != palifico)
            palifico = newest.die;
        else if (bids.Count == 1)
            palifico = newest.die;
        else
            return;
        notifyPalifico = totalPlayersWith2DiceOrMore > 0;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "/////////////////////// PALIFICO {0} /////////////////////", newest));
    }

    /// <summary>Rebuilds the palifico face of a round restored from a package or a saved game.</summary>
    public void checkForPalificoAllBids()
    {
        palifico = DieFace.INVALID;
        var first = getFirstBid();
        if (hasRule(RULE_PALIFICO) && first is not null && holdsOneDie(first.owner))
        {
            palifico = first.die;
            checkForPalifico();
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "/// PALIFICO restored {0} from {1} bids ////////", palifico, bids.Count));
    }

    /// <summary>Appends a decision, not yet seen; <paramref name="bid"/> is the round's own bid object, null for a challenge.</summary>
    public void addPlayerDecision(BTPlayers owner, bool doubt, bool calza, PlayerBid? bid) =>
        playersDecisions.Add(new PlayerDecision { owner = owner, doubt = doubt, calza = calza, bid = bid, seen = false });

    public PlayerDecision? getNextUnseenDecision()
    {
        foreach (var d in playersDecisions)
            if (!d.seen) return d;
        return null;
    }

    /// <summary>1 in turns mode; in auction mode the active seats whose newest segment does not show a challenge, at least 1.</summary>
    public float howManyPlayersHaventDoubt()
    {
        if (!isAuctionMode()) return 1;
        int doubting = 0;
        for (int s = 0; s < SEATS; s++)
        {
            var segments = view.segmentsOf(s);
            if (segments.Length > 0 && segments[0]?.state == SegmentView.States.Doubt) doubting++;
        }
        return Math.Max(1, totalActivePlayers - doubting);
    }

    /// <summary>Runs the model's own new-bid task at once on <see cref="blackboard"/>; true when it succeeded.</summary>
    public bool executeProcessNewBidAction()
    {
        var board = blackboard;
        if (board is null)
        {
            Log.Error("executeProcessNewBidAction: the match graph's variables are not set");
            return false;
        }
        return processNewBidAction.RunNow(board) == Status.Success;
    }

    /// <summary>A decision, rejection, reroll or skip package waits to be processed.</summary>
    public bool isThereAnyPendingPackage()
    {
        foreach (var p in comm_packs)
        {
            switch (p.getTypeCode())
            {
                case RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION:
                case RequestFactory.PACKAGE_TYPE_PLAYER_DECISION_REJECTED:
                case RequestFactory.PACKAGE_TYPE_PLAYER_REROLLED_DICE:
                case RequestFactory.PACKAGE_TYPE_SKIP_TURN:
                    return true;
            }
        }
        return false;
    }

    private bool holdsOneDie(BTPlayers seat) => getPlayer(seat)?.dice.Count == 1;
}
