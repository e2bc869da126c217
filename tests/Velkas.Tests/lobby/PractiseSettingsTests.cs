/*
 * Checks the rules behind practice games on PractiseSettings alone, without starting the program.
 * A test gets its object from one helper or takes a fresh one, then clicks, toggles or draws on it
 * and reads the result back. Random draws use numbered seeds, so a failing draw can be repeated.
 */
using Velkas.Lobby;
using Velkas.Rules;
using Xunit;

namespace Velkas.Tests.Lobby;

public sealed class PractiseSettingsTests
{
    /// <summary>
    /// Writes the fields directly, past the click methods, so that their rules don't alter the
    /// starting state. The dice count becomes a zero-based index: 5 dice give diceIndex 4. Bots go
    /// on from slot 0 upwards.
    /// </summary>
    private static PractiseSettings with(int bots, int dice, int mode, int rules)
    {
        var p = new PractiseSettings { diceIndex = dice - 1, gameModeIndex = mode, rules = rules };
        for (var i = 0; i < bots; i++) p.bots[i] = true;
        return p;
    }

    [Theory]
    [InlineData(4, 5, PractiseSettings.TURNS, 0, 20)]
    [InlineData(4, 5, PractiseSettings.AUCTION, 0, 16)]
    [InlineData(3, 5, PractiseSettings.TURNS, 4, 16)] // 16.5 goes to the even neighbour
    [InlineData(1, 5, PractiseSettings.TURNS, 4, 6)] // 5.5 goes to 6
    [InlineData(1, 1, PractiseSettings.AUCTION, 0, 0)]
    public void Estimated_duration_follows_bots_dice_mode_and_calza(int bots, int dice, int mode, int rules, int minutes) =>
        Assert.Equal(minutes, with(bots, dice, mode, rules).estimatedTime());

    /// <summary>
    /// With one bot on, the code is the dice count followed by 1 for auction or 2 for turns, and
    /// the level index is 100 more: 3 dice at auction give 31 and 131.
    /// </summary>
    [Theory]
    [InlineData(3, PractiseSettings.AUCTION, 131, 31)]
    [InlineData(5, PractiseSettings.TURNS, 152, 52)]
    [InlineData(1, PractiseSettings.TURNS, 112, 12)]
    public void Saved_level_index_and_game_code_come_from_dice_and_mode(int dice, int mode, int levelIndex, int code)
    {
        var p = with(1, dice, mode, 0);
        Assert.Equal(levelIndex, p.levelIndex());
        Assert.Equal(code, p.generateGameCode());
    }

    [Fact]
    public void Auction_mode_clears_the_rules_and_ignores_rule_clicks_and_turns_mode_keeps_them_cleared()
    {
        var p = with(2, 3, PractiseSettings.TURNS, PractiseSettings.ALL_RULES);
        p.gameModeClick(PractiseSettings.AUCTION);
        Assert.Equal(0, p.rules);
        p.rulesClick((int)VelkasGameModel.RULE_CALZA);
        Assert.Equal(0, p.rules);
        // Going back to turns does not restore what auction cleared; a rule must be clicked on
        // again.
        p.gameModeClick(PractiseSettings.TURNS);
        Assert.Equal(0, p.rules);
        p.rulesClick((int)VelkasGameModel.RULE_CALZA);
        Assert.Equal((int)VelkasGameModel.RULE_CALZA, p.rules);
    }

    [Fact]
    public void The_last_bot_that_is_on_cannot_be_switched_off()
    {
        var p = with(1, 2, PractiseSettings.TURNS, 0);
        Assert.False(p.toggleBotOnOff(0));
        Assert.True(p.bots[0]);
        // Once slot 2 is on as well, slot 0 is no longer the last one and may go off, which leaves
        // one bot.
        Assert.True(p.toggleBotOnOff(2));
        Assert.True(p.toggleBotOnOff(0));
        Assert.Equal(1, p.getBotsAmount());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_drawn_preset_comes_from_the_table_of_its_setup_index_in_turns_mode(int setupIndex)
    {
        var (bots, dice) = PractiseSettings.presetsFor(setupIndex);
        // Bots and dice are paired by position, so a draw that mixes the bots of one entry with
        // the dice of another fails.
        var pairs = bots.Zip(dice).ToHashSet();
        for (var seed = 0; seed < 60; seed++)
        {
            var p = new PractiseSettings();
            p.drawPreset(setupIndex, new Random(seed));
            Assert.Contains((p.getBotsAmount(), p.diceIndex + 1), pairs);
            Assert.Equal(PractiseSettings.TURNS, p.gameModeIndex);
            Assert.True(p.rules is 0 or PractiseSettings.ALL_RULES);
        }
    }

    [Fact]
    public void Preset_tables_have_eleven_nine_and_three_entries()
    {
        Assert.Equal(11, PractiseSettings.presetsFor(1).bots.Length);
        Assert.Equal(9, PractiseSettings.presetsFor(2).bots.Length);
        Assert.Equal(3, PractiseSettings.presetsFor(7).bots.Length);
    }

    [Fact]
    public void Bots_drawn_at_random_are_distinct()
    {
        for (var seed = 0; seed < 40; seed++)
        {
            var p = new PractiseSettings();
            p.setBotsAtRandom(4, new Random(seed));
            // A slot drawn twice would only set the same flag again, and the count would fall
            // below 4.
            Assert.Equal(4, p.getBotsAmount());
        }
    }
}
