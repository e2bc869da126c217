/*
 * Checks the rule bits of a table and the game mode. setRules replaces the whole set according to
 * a table id, setRule adds bits to what is there, resetRules empties it, and hasRule tests it.
 */
using Velkas.Rules;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Rules;

public class TableRulesTests
{
    /// <summary>
    /// Expected values are sums of bits: table 4 gives 2, which is RULE_REVERSE alone, table 3
    /// gives 2 + 4 = 6, and 31 has the five lowest bits set.
    /// </summary>
    [Theory]
    [InlineData(0, 0u)]
    [InlineData(1, 0u)]
    [InlineData(2, 0u)]
    [InlineData(3, 6u)]
    [InlineData(4, 2u)]
    [InlineData(5, 7u)]
    [InlineData(6, 7u)]
    [InlineData(7, 7u)]
    [InlineData(8, 31u)]
    [InlineData(43, 31u)]
    [InlineData(90, 7u)]
    [InlineData(286, 31u)]
    [InlineData(1000, 7u)]
    [InlineData(ushort.MaxValue, 7u)]
    public void Table_id_sets_its_rules(ushort tableId, uint expected)
    {
        var m = NewModel();
        m.setRules(tableId);
        Assert.Equal(expected, m.rules);
    }

    [Fact]
    public void Set_rules_replaces_the_rules_of_the_previous_table()
    {
        var m = NewModel();
        m.setRules(VelkasGameModel.PREMIUM_BUYIN_TABLE);
        m.setRules(4);
        Assert.Equal(VelkasGameModel.RULE_REVERSE, m.rules);
    }

    /// <summary>
    /// One matching bit is enough: REVERSE or CALZA is true with only REVERSE set. To require both,
    /// ask for each separately.
    /// </summary>
    [Fact]
    public void Has_rule_is_true_when_any_of_the_bits_is_set()
    {
        var m = NewModel();
        m.setRule(VelkasGameModel.RULE_REVERSE);
        Assert.True(m.hasRule(VelkasGameModel.RULE_REVERSE | VelkasGameModel.RULE_CALZA));
        Assert.False(m.hasRule(VelkasGameModel.RULE_PALIFICO | VelkasGameModel.RULE_SKIP));
    }

    [Fact]
    public void Offline_rules_add_up_one_bit_at_a_time_after_a_reset()
    {
        var m = NewModel();
        m.setRules(VelkasGameModel.MILLIONAIRES_BUYIN_TABLE);
        // setRule only adds, so without this reset the bits of the previous table would remain in
        // the sum.
        m.resetRules();
        m.setRule(VelkasGameModel.RULE_PALIFICO);
        m.setRule(VelkasGameModel.RULE_CALZA);
        Assert.Equal(VelkasGameModel.RULE_PALIFICO | VelkasGameModel.RULE_CALZA, m.rules);
    }

    [Fact]
    public void Auction_mode_follows_the_game_type()
    {
        var m = NewModel();
        m.startNewGame(BTGameType.AuctionMode, Random(5), Random(5), [], [], []);
        Assert.True(m.isAuctionMode());
        m.startNewGame(BTGameType.TurnsMode, Random(5), Random(5), [], [], []);
        Assert.False(m.isAuctionMode());
    }
}
