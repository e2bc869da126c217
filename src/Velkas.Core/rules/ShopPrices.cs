using Velkas.Net;

namespace Velkas.Rules;

/// <summary>What the online shop pays and charges, as the game server books it and the shop shows it.</summary>
public static class ShopPrices
{
    /// <summary>The free coins may be collected once in this long.</summary>
    public static readonly TimeSpan COLLECT_INTERVAL = TimeSpan.FromSeconds(43_200);

    /// <summary>Diamonds may be turned into coins once in this long.</summary>
    public static readonly TimeSpan CONVERT_INTERVAL = TimeSpan.FromSeconds(3_600);

    /// <summary>Collects per cycle of the tick row; the last of a cycle pays the larger amount.</summary>
    public const int COLLECTS_PER_CYCLE = 5;

    public const long DAILY_COLLECT_1 = 350, DAILY_COLLECT_2 = 2500;

    /// <summary>The coins of a collect, by the collects taken before it.</summary>
    public static long collectCoins(long collectsBefore) =>
        4 * (collectsBefore % COLLECTS_PER_CYCLE == COLLECTS_PER_CYCLE - 1 ? DAILY_COLLECT_2 : DAILY_COLLECT_1);

    /// <summary>The three conversions the shop offers: diamonds given, coins received.</summary>
    public static readonly (long diamonds, long coins)[] CONVERSIONS = [(120_000, 100_000), (600_000, 500_000), (1_200_000, 1_000_000)];

    /// <summary>The coins a conversion of <paramref name="diamonds"/> pays; 0 for an amount the shop does not offer.</summary>
    public static long convertCoins(long diamonds)
    {
        foreach (var (d, c) in CONVERSIONS)
            if (d == diamonds) return c;
        return 0;
    }

    // ---- dice costumes ----

    public const int COSTUMES = 57;

    private static readonly uint[] costumePrices = DrelGameSpec.DefaultDicePrices();

    /// <summary>The dice that are everyone's and are never bought.</summary>
    public static bool isFreeCostume(int die) => die is 0 or 31 or 34 or 50 or 54 or 56;

    /// <summary>Whether the costume is sold at all: the free ones are not, nor the Halloween die.</summary>
    public static bool isForSale(int die) => die is > 0 and < COSTUMES && !isFreeCostume(die) && die != 49;

    public static long costumePrice(int die) => die is >= 0 and < COSTUMES ? costumePrices[die] : 0;

    /// <summary>The bit of an owned costume in the first (dice 1 to 32) or second (33 to 64) mask; 0 for the other mask.</summary>
    public static uint costumeBit(int die, bool firstMask) =>
        die <= 0 || die > 64 ? 0u : firstMask ? (die <= 32 ? 1u << (die - 1) : 0u) : (die > 32 ? 1u << (die - 33) : 0u);

    /// <summary>The two owned-costume masks of a list of dice.</summary>
    public static (uint data1, uint data2) costumeMasks(IEnumerable<int> dice)
    {
        ArgumentNullException.ThrowIfNull(dice);
        uint d1 = 0, d2 = 0;
        foreach (int die in dice)
        {
            d1 |= costumeBit(die, true);
            d2 |= costumeBit(die, false);
        }
        return (d1, d2);
    }

    /// <summary>
    /// Whether the player may wear the costume: a free one, one bought, or one its completed games unlock on
    /// <paramref name="date"/> (the server's own date).
    /// </summary>
    public static bool mayWear(int die, int gamesCompleted, bool owned, DateTime date) =>
        die is >= 0 and < COSTUMES && (owned || GameUtils.canBeEquip((byte)die, gamesCompleted, date));
}
