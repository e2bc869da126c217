using Velkas.Engine.Core;
using Velkas.Engine.Graph;
using Velkas.Match.View;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>Shows or hides the table controls around a turn.</summary>
public class ToggleUIVisibility : ActionTask
{
    public bool show = true;
    public GameObject? avatars;
    public BlackboardParam<BTPlayers> lastPlayerActing = BlackboardParam.Bind<BTPlayers>("lastPlayerActing");
    public BTPlayers player = BTPlayers.LocalPlayer;

    /// <summary>Hides or shows the game-play banner; the ads component decides whether one may appear.</summary>
    public static Action<bool> banner = _ => { };

    public override string Label => "<color=#9955AA>Toggle UI Visibility</color>";

    protected override void OnExecute()
    {
        var m = TableContext.of(this).model;
        avatars?.SetActive(show);
        var last = lastPlayerActing.Value;
        m.view.showWaitingForOthersMessage(show, last);
        bool canAct = false;
        if (show)
        {
            m.processingRerollAgain = false;
            canAct = playerCanAct(m, last);
        }
        banner(show && !canAct);
        EndAction(true);
    }

    private bool playerCanAct(VelkasGameModel m, BTPlayers last)
    {
        if (m.isAuctionMode()) return TurnRules.auctionMayAct(m, player);
        if (!TurnRules.holdsDice(m, player)) return false;
        if (last == BTPlayers.InvalidPlayer && player == BTPlayers.LocalPlayer) return true;
        if (m.getLastBid() is { } bid)
            return m.whoIsPreviousActivePlayer(player, true, true) is { } prev && m.getPlayer(prev) == bid.owner;
        return player == last;
    }
}

/// <summary>Opens or closes the local player's bidding area; a spectator's never opens.</summary>
public class ToggleBiddingUI : ActionTask
{
    public bool show = true;

    public override string Label => "<color=#AA3377>Toggle Bidding UI " + (show ? "*ON*" : "*OFF*") + "</color>";

    protected override void OnExecute()
    {
        var table = TableContext.of(this);
        table.view.toggleBiddingUI(show && !table.isSpectator);
        EndAction(true);
    }
}

/// <summary>
/// Refreshes the six bid tokens for the hand just dealt and checks that no game-play package slipped past the
/// draining task.
/// </summary>
public class SetTokenValues : ActionTask
{
    public override string Label => "SetTokenValues";

    protected override void OnExecute()
    {
        var table = TableContext.of(this);
        var m = table.model;
        foreach (var t in m.view.biddingTokens) t?.chance?.setLocalPlayerDice(m.localPlayer.dice);
        m.view.biddingOffSet = 0;
        m.view.refreshBidOptions(false, false, true);
        // packages queued while the round opened wait for the bidding's drain, which counts them against the server;
        // only packages that arrived with nothing queued for the drain mean the table missed something
        if (table.client is { gamePlayPackageReceived: true } c && !m.isThereAnyPendingPackage())
        {
            c.gamePlayPackageReceived = false;
            table.forceResynch();
        }
        EndAction(true);
    }
}
