using System.Globalization;
using Velkas.App;
using Velkas.Engine.Diagnostics;
using Velkas.Net;

namespace Velkas.UI;

/// <summary>
/// The lottery's replies and where they go: the pot and the buy result to the open ticket popup, the own tickets and
/// the results opening their popups, a prize opening the prize popup. The shop and every lottery popup fill their
/// own listener with these slots, so the replies are heard whichever of them is open.
/// </summary>
public static class LotteryReplies
{
    private static readonly DrelVelkasListener between = new("RUVORUDI");
    private static DrelTCPClient? heldOn;

    static LotteryReplies() => fill(between);

    /// <summary>
    /// Keeps the lottery's replies heard between two popups (the loading popup while the own tickets or the results
    /// are on their way); the next lottery popup to open takes over.
    /// </summary>
    public static void hold(DrelTCPClient? tcp)
    {
        release();
        if (tcp is null) return;
        heldOn = tcp;
        tcp.addListener(between);
    }

    public static void release()
    {
        heldOn?.removeListener(between);
        heldOn = null;
    }

    /// <summary>A pot record with nothing in it, for a ticket window opened before any pot reply.</summary>
    public static DrelRuvorudiAccumulatedDTO emptyPot() => new(new RequestShortShortAndUint());

    public static void fill(DrelVelkasListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_GET_RUVORUDI_ACCUMULATED, onAccumulated);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_BUY_RUVORUDI_TICKET, onBuy);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_GET_RUVORUDI_TICKETS, _ => VelkasApplication.instance.showMyRuvorudiTicketsPopup());
        listener.setFunc(RequestFactory.PACKAGE_TYPE_GET_RUVORUDI_RESULTS, onResults);
        listener.setFunc(RequestFactory.PACKAGE_TYPE_WON_RUVORUDI_ACCUMULATED, onWon);
    }

    private static void onAccumulated(IDrelServerPackage pack)
    {
        if (pack is not DrelRuvorudiAccumulatedDTO pot) return;
        PopUpShop.ruvorudiAccDTO = pot;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "RUVORUDI accumulated, tickets:{0}, seconds:{1}, acc:{2}", pot.tickets, pot.seconds, pot.accumulated));
        VelkasApplication.instance.refreshRuvorudiAccumulated(pot);
    }

    private static void onBuy(IDrelServerPackage pack)
    {
        if (pack is not DrelBuyRuvorudiTicketDTO bought) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "RUVORUDI buy ticket:{0}, result:{1}", bought.ticket, bought.result));
        VelkasApplication.instance.buyRuvorudiTicket(bought);
    }

    /// <summary>"ticket|pot|seconds"; a message with fewer parts, or parts that are not numbers, shows nothing.</summary>
    public static bool tryParseResults(string message, out uint ticket, out uint pot, out uint seconds)
    {
        ticket = pot = seconds = 0;
        var parts = (message ?? "").Split('|');
        return parts.Length >= 3
               && uint.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out ticket)
               && uint.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out pot)
               && uint.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out seconds);
    }

    private static void onResults(IDrelServerPackage pack)
    {
        if (pack is DrelServerInfoMessageDTO results && tryParseResults(results.message, out var ticket, out var pot, out var seconds))
            VelkasApplication.instance.showRuvorudiResultsPopup(ticket, pot, seconds);
    }

    private static void onWon(IDrelServerPackage pack)
    {
        if (pack is not DrelWonRuvorudiDrawDTO won) return;
        Log.Info("WON RUVORUDI! ticket:" + won.ticket.ToString(CultureInfo.InvariantCulture) + ", prize:"
                 + won.prize.ToString("N0", CultureInfo.InvariantCulture));
        VelkasApplication.instance.showRuvorudiWonPrizePopup(won.ticket, won.prize);
    }
}
