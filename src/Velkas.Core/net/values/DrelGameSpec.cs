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

    // keys of GAME_SPEC_UINT: the position of the value it sets
    public const byte GAME_SPEC_0_SHOP_COINS_PER_INVITE = 0;
    public const byte GAME_SPEC_1_SHOP_COINS_PER_SHARE = 1;
    public const byte GAME_SPEC_2_SHOP_COINS_DAILY_COLLECT_1 = 2;
    public const byte GAME_SPEC_3_SHOP_COINS_DAILY_COLLECT_2 = 3;
    public const byte GAME_SPEC_4_SHOP_COINS_PER_AD_WATCHED = 4;
    public const byte GAME_SPEC_5_SHOP_COINS_PACK1 = 5;
    public const byte GAME_SPEC_6_SHOP_COINS_PACK2 = 6;
    public const byte GAME_SPEC_7_SHOP_COINS_PACK3 = 7;
    public const byte GAME_SPEC_8_SHOP_DIAMONDS_PACK1 = 8;
    public const byte GAME_SPEC_9_SHOP_DIAMONDS_PACK2 = 9;
    public const byte GAME_SPEC_10_SHOP_COMBO1_COINS = 10;
    public const byte GAME_SPEC_11_SHOP_COMBO1_DIAMONDS = 11;
    public const byte GAME_SPEC_12_SHOP_COMBO2_COINS = 12;
    public const byte GAME_SPEC_13_SHOP_COMBO2_DIAMONDS = 13;
    public const byte GAME_SPEC_14_SHOP_COMBO3_COINS = 14;
    public const byte GAME_SPEC_15_SHOP_COMBO3_DIAMONDS = 15;
    public const byte GAME_SPEC_16_SHOP_OFFER1_COINS = 16;
    public const byte GAME_SPEC_17_SHOP_OFFER1_DIAMONDS = 17;
    public const byte GAME_SPEC_100_DICE_PRICES = 100;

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
    /// (GAME_SPEC_100_DICE_PRICES) and up set the price of die (key - 100) when that die exists. Returns false for a key that sets nothing.
    /// </summary>
    public static bool setValue(int key, uint value)
    {
        if (key >= GAME_SPEC_100_DICE_PRICES)
        {
            int die = key - GAME_SPEC_100_DICE_PRICES;
            if (die >= DICE_PRICES.Length) return false;
            DICE_PRICES[die] = value;
            return true;
        }
        switch (key)
        {
            case GAME_SPEC_0_SHOP_COINS_PER_INVITE: shop_coins_per_invite = value; break;
            case GAME_SPEC_1_SHOP_COINS_PER_SHARE: shop_coins_per_share = value; break;
            case GAME_SPEC_2_SHOP_COINS_DAILY_COLLECT_1: shop_coins_daily_collect_1 = value; break;
            case GAME_SPEC_3_SHOP_COINS_DAILY_COLLECT_2: shop_coins_daily_collect_2 = value; break;
            case GAME_SPEC_4_SHOP_COINS_PER_AD_WATCHED: shop_coins_per_ad_watched = value; break;
            case GAME_SPEC_5_SHOP_COINS_PACK1: shop_coins_pack1 = value; break;
            case GAME_SPEC_6_SHOP_COINS_PACK2: shop_coins_pack2 = value; break;
            case GAME_SPEC_7_SHOP_COINS_PACK3: shop_coins_pack3 = value; break;
            case GAME_SPEC_8_SHOP_DIAMONDS_PACK1: shop_diamonds_pack1 = value; break;
            case GAME_SPEC_9_SHOP_DIAMONDS_PACK2: shop_diamonds_pack2 = value; break;
            case GAME_SPEC_10_SHOP_COMBO1_COINS: shop_combo1_coins = value; break;
            case GAME_SPEC_11_SHOP_COMBO1_DIAMONDS: shop_combo1_diamonds = value; break;
            case GAME_SPEC_12_SHOP_COMBO2_COINS: shop_combo2_coins = value; break;
            case GAME_SPEC_13_SHOP_COMBO2_DIAMONDS: shop_combo2_diamonds = value; break;
            case GAME_SPEC_14_SHOP_COMBO3_COINS: shop_combo3_coins = value; break;
            case GAME_SPEC_15_SHOP_COMBO3_DIAMONDS: shop_combo3_diamonds = value; break;
            case GAME_SPEC_16_SHOP_OFFER1_COINS: shop_offer1_coins = value; break;
            case GAME_SPEC_17_SHOP_OFFER1_DIAMONDS: shop_offer1_diamonds = value; break;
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

    public static uint[] DefaultDicePrices()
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
