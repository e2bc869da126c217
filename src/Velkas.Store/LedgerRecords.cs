namespace Velkas.Store;

/// <summary>A change of a player's named counter.</summary>
public sealed record CounterDelta(string PlayerId, string Name, long Delta);

/// <summary>A change of a player's coins or diamonds.</summary>
public sealed record BalanceDelta(string PlayerId, bool Diamonds, long Amount);

/// <summary>
/// What the game server's ledger writes at once: counter changes, the fee account's change and balance changes, in
/// that order.
/// </summary>
public sealed record LedgerBatch(IReadOnlyList<CounterDelta> Counters, long FeeCoins, long FeeDiamonds, IReadOnlyList<BalanceDelta> Balances);

/// <summary>
/// The values after a batch: each counter's, and each balance's (null for an unknown player), in the batch's order.
/// </summary>
public sealed record LedgerResult(IReadOnlyList<long> Counters, IReadOnlyList<long?> Balances);
