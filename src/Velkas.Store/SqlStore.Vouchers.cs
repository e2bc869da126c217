/*
 * Hands out voucher codes stored per player and pays a reward for redeeming another player's code.
 * Code creation runs without a transaction and leans on the table's conflict handling, while
 * redemption keeps its lookup, its redemption row and the coin credit in one transaction.
 */
namespace Velkas.Store;

internal sealed partial class SqlStore
{
    public string GetOrCreateVoucherCode(string playerId, Func<string> newCode)
    {
        using var c = Open();
        for (var attempt = 0; attempt < 8; attempt++)
        {
            // The code returned is the one read from the table, so a row that a concurrent call
            // inserted first wins over this call's draw.
            if (Scalar(c, null, "SELECT code FROM vouchers WHERE player_id = @p0", playerId) is string existing) return existing;
            // a code taken by another player makes the insert do nothing; draw again
            Execute(c, null, "INSERT INTO vouchers (player_id, code) VALUES (@p0, @p1) ON CONFLICT DO NOTHING", playerId, newCode());
        }
        throw new InvalidOperationException("could not draw a free voucher code");
    }

    public VoucherRedeemResult RedeemVoucher(string playerId, string code, long reward, DateTime nowUtc)
    {
        using var c = Open();
        using var t = c.BeginTransaction();
        var owner = Scalar(c, t, "SELECT player_id FROM vouchers WHERE code = @p0", code) as string;
        if (owner is null) return VoucherRedeemResult.UnknownCode;
        if (owner == playerId) return VoucherRedeemResult.OwnCode;
        var inserted = Execute(c, t,
            "INSERT INTO voucher_redemptions (player_id, code, redeemed_ms) VALUES (@p0, @p1, @p2) ON CONFLICT (player_id) DO NOTHING",
            playerId, code, Ms(nowUtc));
        // The conflict key is the player, so someone who redeemed one code gets 0 rows for any
        // other; returning before Commit rolls the transaction back.
        if (inserted == 0) return VoucherRedeemResult.AlreadyRedeemed;
        if (Execute(c, t, "UPDATE players SET coins = coins + @p1 WHERE id = @p0", playerId, reward) == 1 && reward != 0)
            AddEntry(c, t, playerId, false, reward);
        t.Commit();
        return VoucherRedeemResult.Redeemed;
    }
}
