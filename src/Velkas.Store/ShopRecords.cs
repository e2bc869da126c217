namespace Velkas.Store;

/// <summary>How a collect, a conversion or a purchase ended.</summary>
public enum ShopStatus
{
    Done,
    /// <summary>The balance does not cover the price; nothing changed.</summary>
    NotEnough,
    /// <summary>The last one is too recent; nothing changed.</summary>
    TooEarly,
    AlreadyOwned,
    UnknownPlayer,
}

/// <summary>
/// The end of a shop operation and the player's values after it: balances, the counter it moved (collects), and the
/// seconds until it may be done again (collects and conversions).
/// </summary>
public sealed record ShopOutcome(ShopStatus Status, long Coins, long Diamonds, long Counter = 0, long SecondsLeft = 0);
