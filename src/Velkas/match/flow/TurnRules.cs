using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>Who may act now: the tests shared by the turn condition and the turn's UI visibility.</summary>
public static class TurnRules
{
    /// <summary>The model holds something the graph must deal with before any seat acts.</summary>
    public static bool blocked(VelkasGameModel m, BTPlayers seat) =>
        m.processingRerollAgain
        || (isSeat(seat) && m.skippedTurn[(int)seat])
        || m.revealSinglePlayerDice != BTPlayers.InvalidPlayer
        || m.getNextUnseenDecision() is not null
        || m.isThereAnyPendingPackage();

    public static bool isSeat(BTPlayers seat) => (int)seat is >= 0 and < TableLimits.SEATS;

    public static bool holdsDice(VelkasGameModel m, BTPlayers seat) => m.getPlayer(seat) is { dice.Count: > 0 };

    public static bool hasChallenged(VelkasGameModel m, BTPlayers seat) => m.getPlayer(seat) is { doubt: true };

    public static bool ownsLastBid(VelkasGameModel m, BTPlayers seat) => m.getLastBid() is { } b && b.owner == seat;

    /// <summary>Auction mode: the seat has not decided on this bid, holds dice and does not own the last bid.</summary>
    public static bool auctionMayAct(VelkasGameModel m, BTPlayers seat)
    {
        if (m.alreadySubmitedAuctionModeDecision((byte)seat)) return false;
        if (seat == BTPlayers.LocalPlayer && (m.waiting_for_server_resposne || m.localPlayer_is_about_to_doubt)) return false;
        return holdsDice(m, seat) && !ownsLastBid(m, seat);
    }

    /// <summary>The room's current turn as a local seat; InvalidPlayer without a room.</summary>
    public static BTPlayers currentTurn(VelkasGameModel m) =>
        m.session.currentRoom is { } r ? (BTPlayers)r.slotRemoteToLocal(r.currentTurn) : BTPlayers.InvalidPlayer;
}

/// <summary>May the seat act now: chooses between the local player's turn and a bot's turn.</summary>
public class CanPlayerBid : Velkas.Engine.Graph.ConditionTask
{
    public BTPlayers player;
    public Velkas.Engine.Graph.BlackboardParam<BTPlayers> lastPlayerActing = Velkas.Engine.Graph.BlackboardParam.Bind<BTPlayers>("lastPlayerActing");
    public bool checkHasNotDoubt = true;

    public override string Label => "Can " + player + " Bid?";

    protected override bool OnCheck() => canAct(TableContext.of(this).model);

    public bool canAct(VelkasGameModel m)
    {
        if (TurnRules.blocked(m, player)) return false;
        if (m.isAuctionMode())
        {
            if (m.alreadySubmitedAuctionModeDecision((byte)player)) return false;
            if (player == BTPlayers.LocalPlayer && (m.waiting_for_server_resposne || m.localPlayer_is_about_to_doubt)) return false;
            return (!checkHasNotDoubt || !TurnRules.hasChallenged(m, player)) && TurnRules.holdsDice(m, player)
                   && !TurnRules.ownsLastBid(m, player);
        }
        if (!TurnRules.holdsDice(m, player)) return false;
        var last = lastPlayerActing.Value;
        if (last == BTPlayers.InvalidPlayer && player == BTPlayers.LocalPlayer) return true;
        if (checkHasNotDoubt && TurnRules.hasChallenged(m, player)) return false;
        if (m.getLastBid() is not null) return player == TurnRules.currentTurn(m);
        return player == last;
    }
}
