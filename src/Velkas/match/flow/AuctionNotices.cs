using System.Globalization;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>
/// What an auction table says when a bid lands: that it beat the local player's bid (the standing one, or the one
/// the local player made in the same exchange), and whose challenges a bid on a
/// new face withdrew. None when neither happened.
/// </summary>
public static class AuctionNotices
{
    public const float SECONDS = 2.5f;

    /// <param name="localBidInExchange">The bid the local player made in the exchange this bid won, if any.</param>
    public static string? of(TableContext table, IReadOnlyList<PlayerBid> bids, BTPlayers bidder, IReadOnlyList<BTPlayers> withdrawn,
        PlayerBid? localBidInExchange = null)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(bids);
        ArgumentNullException.ThrowIfNull(withdrawn);
        var lines = new List<string>(2);
        // the local player's standing bid was outbid, or its bid lost the exchange to a higher one
        if (bidder != BTPlayers.LocalPlayer
            && (bids.Count >= 2 && bids[^2].owner == BTPlayers.LocalPlayer || localBidInExchange is not null))
            lines.Add(string.Format(CultureInfo.InvariantCulture, table.text("table.auction.beaten"), name(table, bidder)));
        if (withdrawn.Count > 0)
        {
            var names = string.Join(", ", withdrawn.Select(s => s == BTPlayers.LocalPlayer ? table.text("table.auction.you") : name(table, s)));
            lines.Add(string.Format(CultureInfo.InvariantCulture, table.text("table.auction.withdrawn"), names));
        }
        return lines.Count == 0 ? null : string.Join("\n", lines);
    }

    private static string name(TableContext t, BTPlayers seat)
    {
        var slots = t.model.view.playerAvatarSlots;
        int s = (int)seat;
        return s >= 0 && s < slots.Length && slots[s] is { nickname.Length: > 0 } slot ? slot.nickname : seat.ToString();
    }
}
