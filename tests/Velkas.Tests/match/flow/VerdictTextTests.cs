/*
 * Checks the two-line verdict on a right exact call; the text lookup returns its key, so keys are
 * compared instead of translations.
 */
using Velkas.Match;
using Velkas.Match.Flow;
using Velkas.Rules;

namespace Velkas.Tests.Match.Flow;

public sealed class VerdictTextTests
{
    [Theory]
    [InlineData(4, "table.verdict.you_win_back")]
    [InlineData(5, "table.verdict.nobody_loses")]
    public void A_right_exact_call_wins_a_die_back_only_below_five_dice(int held, string secondLine)
    {
        var m = new VelkasGameModel();
        // The number of definitions is the number of dice held: with 4 a die can be won back, with
        // 5 the hand is full.
        m.localPlayerDiceDef.AddRange(Enumerable.Repeat(BTDieFaces.RANDOM, held));
        var table = new TableContext(m, new NoPopups(), texts: key => key);
        var text = VerdictText.of(table, new PlayerBid(6, DieFace.THREE, BTPlayers.Bot4), 6, calza: true, bidStands: true, BTPlayers.LocalPlayer);
        Assert.Equal("table.verdict.exact_right\n" + secondLine, text);
    }
}
