namespace Velkas.Store;

/// <summary>A change of a player's named counter.</summary>
public sealed record CounterDelta(string PlayerId, string Name, long Delta);

/// <summary>
/// A change of a player's coins or diamonds. A purchase (<paramref name="OnlyIfCovered"/>) is made only when the
/// balance covers it, and otherwise refused with nothing changed.
/// </summary>
public sealed record BalanceDelta(string PlayerId, bool Diamonds, long Amount, bool OnlyIfCovered = false);

/// <summary>
/// What the game server's ledger writes at once: counter changes, the fee account's change and balance changes, in
/// that order.
/// </summary>
public sealed record LedgerBatch(IReadOnlyList<CounterDelta> Counters, long FeeCoins, long FeeDiamonds, IReadOnlyList<BalanceDelta> Balances);

/// <summary>
/// The values after a batch: each counter's, and each balance's (null for an unknown player), in the batch's order.
/// </summary>
public sealed record LedgerResult(IReadOnlyList<long> Counters, IReadOnlyList<long?> Balances)
{
    /// <summary>Per balance change: a purchase the balance did not cover (its balance is the one left unchanged).</summary>
    public IReadOnlyList<bool> Refused { get; init; } = [];
}

/// <summary>The sums of a player's ledger entries: what the balances must be.</summary>
public sealed record LedgerTotals(long Coins, long Diamonds);
