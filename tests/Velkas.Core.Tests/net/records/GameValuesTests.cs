/*
 * Checks the shop and dice values held statically by DrelGameSpec: their defaults, the numeric
 * keys that change them through setValue, and the way back through restoreDefaults. Keys 0 to 17
 * address shop values and keys from 100 address dice prices. One test takes the whole path from a
 * framed server package through the parser to the stored value.
 */
using Velkas.Net;

namespace Velkas.Core.Tests.Net.Records;

// The game values are process-wide: every test that touches them lives in this class and starts from the defaults.
public sealed class DrelGameSpecTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before every one, theory rows
    /// included.
    /// </summary>
    public DrelGameSpecTests() => DrelGameSpec.restoreDefaults();

    /// <summary>
    /// Puts the shared values back even when an assert failed, so tests elsewhere do not see
    /// changed prices.
    /// </summary>
    public void Dispose() => DrelGameSpec.restoreDefaults();

    [Fact]
    public void Defaults_hold_before_any_package()
    {
        Assert.Equal(50u, DrelGameSpec.shop_coins_per_invite);
        Assert.Equal(1200000u, DrelGameSpec.shop_combo3_diamonds);
        Assert.Equal(120000u, DrelGameSpec.shop_offer1_diamonds);
        Assert.Equal(57, DrelGameSpec.DICE_PRICES.Length);
        Assert.Equal(0u, DrelGameSpec.DICE_PRICES[31]);
    }

    /// <summary>
    /// The rows sit on the band edges, such as 16 and 17, where an off-by-one in a loop would show.
    /// Die 31 costs 0 in the middle of the 120000 band.
    /// </summary>
    [Theory]
    [InlineData(0, 0u)]
    [InlineData(1, 30000u)]
    [InlineData(16, 30000u)]
    [InlineData(17, 70000u)]
    [InlineData(23, 70000u)]
    [InlineData(24, 120000u)]
    [InlineData(30, 120000u)]
    [InlineData(31, 0u)]
    [InlineData(32, 120000u)]
    [InlineData(56, 120000u)]
    public void Dice_prices_default_by_design_band(int die, uint price)
    {
        Assert.Equal(price, DrelGameSpec.DICE_PRICES[die]);
    }

    /// <summary>
    /// Die 31 stands out here too: its entry is -1, not a number of games.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 5)]
    [InlineData(3, 10)]
    [InlineData(8, 10)]
    [InlineData(9, 20)]
    [InlineData(16, 20)]
    [InlineData(23, 30)]
    [InlineData(30, 50)]
    [InlineData(31, -1)]
    [InlineData(38, 70)]
    [InlineData(43, 90)]
    [InlineData(47, 100)]
    [InlineData(56, 120)]
    public void Dice_unlocks_default_by_design_band(int die, int games)
    {
        Assert.Equal(games, DrelGameSpec.DICE_UNLOCKS[die]);
    }

    [Fact]
    public void Key_5_sets_the_first_coin_pack()
    {
        Assert.True(DrelGameSpec.setValue(5, 9000));
        Assert.Equal(9000u, DrelGameSpec.shop_coins_pack1);
    }

    [Fact]
    public void Keys_0_to_17_set_the_shop_values_in_declaration_order()
    {
        // Each key stores a different number, so two swapped fields cannot pass unnoticed.
        for (int key = 0; key <= 17; key++) DrelGameSpec.setValue(key, (uint)(1000 + key));

        Assert.Equal(1000u, DrelGameSpec.shop_coins_per_invite);
        Assert.Equal(1004u, DrelGameSpec.shop_coins_per_ad_watched);
        Assert.Equal(1009u, DrelGameSpec.shop_diamonds_pack2);
        Assert.Equal(1015u, DrelGameSpec.shop_combo3_diamonds);
        Assert.Equal(1017u, DrelGameSpec.shop_offer1_diamonds);
    }

    [Fact]
    public void A_game_spec_package_from_the_server_sets_its_value()
    {
        // The payload is the key as one byte followed by the value as an unsigned 32-bit number,
        // which are the two arguments setValue takes.
        var parsed = (RequestByteAndUint)Velkas.Net.Tests.Wire.ParseOne(new RequestFactory(),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GAME_SPEC_UINT, DrelGameSpec.GAME_SPEC_8_SHOP_DIAMONDS_PACK1, 9000u));

        Assert.True(DrelGameSpec.setValue(parsed.byteValue, parsed.uintValue));
        Assert.Equal(9000u, DrelGameSpec.shop_diamonds_pack1);
    }

    /// <summary>
    /// A price key is 100 plus the die number. Die 4 is checked as well, to catch a shift by one.
    /// </summary>
    [Fact]
    public void Key_105_sets_the_price_of_die_5()
    {
        Assert.True(DrelGameSpec.setValue(105, 1));
        Assert.Equal(1u, DrelGameSpec.DICE_PRICES[5]);
        Assert.Equal(30000u, DrelGameSpec.DICE_PRICES[4]);
    }

    /// <summary>
    /// 18 and 99 bound the gap between shop and dice keys; 157 is the first key past die 56, the
    /// last entry of the 57 prices.
    /// </summary>
    [Theory]
    [InlineData(18)]
    [InlineData(99)]
    [InlineData(157)]
    [InlineData(160)]
    [InlineData(255)]
    public void Keys_without_a_value_change_nothing(int key)
    {
        Assert.False(DrelGameSpec.setValue(key, 12345));

        Assert.Equal(50u, DrelGameSpec.shop_coins_per_invite);
        Assert.Equal(120000u, DrelGameSpec.shop_offer1_diamonds);
        Assert.DoesNotContain(12345u, DrelGameSpec.DICE_PRICES);
    }

    [Fact]
    public void Restoring_defaults_undoes_server_values()
    {
        DrelGameSpec.setValue(0, 1);
        // Key 156 is die 56, so the reset must cover the price array to its end as well as the
        // single fields.
        DrelGameSpec.setValue(156, 2);

        DrelGameSpec.restoreDefaults();

        Assert.Equal(50u, DrelGameSpec.shop_coins_per_invite);
        Assert.Equal(120000u, DrelGameSpec.DICE_PRICES[56]);
    }
}
