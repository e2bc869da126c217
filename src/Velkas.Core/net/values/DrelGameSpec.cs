namespace Velkas.Net;

/// <summary>
/// Game values the server may overwrite at run time (GAME_SPEC_UINT): shop amounts, rewards, dice prices
/// and unlock levels. One set for the whole process, starting at the built-in defaults. Each value is one
/// 32-bit word, written by the network thread and read by the main thread without a lock.
/// </summary>
public static class DrelGameSpec
{
    /// <summary>Number of die designs in the dice tables.</summary>
    public const int TOTAL_DICE = 57;

    /// <summary>Keys at and above this one set <see cref="DICE_PRICES"/>[key - this].</summary>
    public const int DICE_PRICES_FIRST_KEY = 100;

    public static uint shop_coins_per_invite = 50;
    public static uint shop_coins_per_share = 350;
    public static uint shop_coins_daily_collect_1 = 350;
    public static uint shop_coins_daily_collect_2 = 2500;
    public static uint shop_coins_per_ad_watched = 150;
    public static uint shop_coins_pack1 = 7000;
    public static uint shop_coins_pack2 = 28000;
    public static uint shop_coins_pack3 = 40000;
    public static uint shop_diamonds_pack1 = 12000;
    public static uint shop_diamonds_pack2 = 120000;
    public static uint shop_combo1_coins = 100000;
    public static uint shop_combo1_diamonds = 120000;
    public static uint shop_combo2_coins = 500000;
    public static uint shop_combo2_diamonds = 600000;
    public static uint shop_combo3_coins = 1000000;
    public static uint shop_combo3_diamonds = 1200000;
    public static uint shop_offer1_coins = 100000;
    public static uint shop_offer1_diamonds = 120000;

    /// <summary>Price in diamonds of each die design.</summary>
    public static readonly uint[] DICE_PRICES = DefaultDicePrices();

    /// <summary>Completed online games the shop shows as the requirement of each die; 0 or less shows "N/A".</summary>
    public static readonly int[] DICE_UNLOCKS = DefaultDiceUnlocks();

    /// <summary>
    /// Applies one GAME_SPEC_UINT value: keys 0 to 17 set the shop values in declaration order, keys of 100
    /// and up set the price of die (key - 100) when that die exists. Returns false for a key that sets nothing.
    /// </summary>
    public static bool setValue(int key, uint value)
    {
        if (key >= DICE_PRICES_FIRST_KEY)
        {
            int die = key - DICE_PRICES_FIRST_KEY;
            if (die >= DICE_PRICES.Length) return false;
            DICE_PRICES[die] = value;
            return true;
        }
        switch (key)
        {
            case 0: shop_coins_per_invite = value; break;
            case 1: shop_coins_per_share = value; break;
            case 2: shop_coins_daily_collect_1 = value; break;
            case 3: shop_coins_daily_collect_2 = value; break;
            case 4: shop_coins_per_ad_watched = value; break;
            case 5: shop_coins_pack1 = value; break;
            case 6: shop_coins_pack2 = value; break;
            case 7: shop_coins_pack3 = value; break;
            case 8: shop_diamonds_pack1 = value; break;
            case 9: shop_diamonds_pack2 = value; break;
            case 10: shop_combo1_coins = value; break;
            case 11: shop_combo1_diamonds = value; break;
            case 12: shop_combo2_coins = value; break;
            case 13: shop_combo2_diamonds = value; break;
            case 14: shop_combo3_coins = value; break;
            case 15: shop_combo3_diamonds = value; break;
            case 16: shop_offer1_coins = value; break;
            case 17: shop_offer1_diamonds = value; break;
            default: return false;
        }
        return true;
    }

    /// <summary>Puts every value back to its built-in default (a new session of the process).</summary>
    public static void restoreDefaults()
    {
        shop_coins_per_invite = 50;
        shop_coins_per_share = 350;
        shop_coins_daily_collect_1 = 350;
        shop_coins_daily_collect_2 = 2500;
        shop_coins_per_ad_watched = 150;
        shop_coins_pack1 = 7000;
        shop_coins_pack2 = 28000;
        shop_coins_pack3 = 40000;
        shop_diamonds_pack1 = 12000;
        shop_diamonds_pack2 = 120000;
        shop_combo1_coins = 100000;
        shop_combo1_diamonds = 120000;
        shop_combo2_coins = 500000;
        shop_combo2_diamonds = 600000;
        shop_combo3_coins = 1000000;
        shop_combo3_diamonds = 1200000;
        shop_offer1_coins = 100000;
        shop_offer1_diamonds = 120000;
        DefaultDicePrices().CopyTo(DICE_PRICES, 0);
        DefaultDiceUnlocks().CopyTo(DICE_UNLOCKS, 0);
    }

    private static uint[] DefaultDicePrices()
    {
        var prices = new uint[TOTAL_DICE];
        for (int die = 0; die < TOTAL_DICE; die++)
        {
            prices[die] = die switch
            {
                0 or 31 => 0u,
                <= 16 => 30000u,
                <= 23 => 70000u,
                _ => 120000u,
            };
        }
        return prices;
    }

    private static int[] DefaultDiceUnlocks()
    {
        var unlocks = new int[TOTAL_DICE];
        for (int die = 0; die < TOTAL_DICE; die++)
        {
            unlocks[die] = die switch
            {
                0 => 0,
                <= 2 => 5,
                <= 8 => 10,
                <= 16 => 20,
                <= 23 => 30,
                <= 30 => 50,
                31 => -1,
                <= 38 => 70,
                <= 43 => 90,
                <= 47 => 100,
                _ => 120,
            };
        }
        return unlocks;
    }
}
