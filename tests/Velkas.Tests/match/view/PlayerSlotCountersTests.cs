/*
 * Checks the line of remaining rerolls and skips that UIPlayerSlot.countersLine builds from text
 * templates, first with short stub texts and then with the English ones.
 */
using Velkas.Match.View;

namespace Velkas.Tests.Match.View;

[Collection(Velkas.Tests.App.AppDataCollection.Name)]
public class PlayerSlotCountersTests : Velkas.Tests.App.AppDataFolder
{
    /// <summary>
    /// Throws on an unknown key, so a counter that asks for another text fails its test.
    /// </summary>
    private static string text(string key) => key switch
    {
        "table.counters.rerolls" => "R{0}",
        "table.counters.skips" => "S{0}",
        _ => throw new KeyNotFoundException(key),
    };

    /// <summary>
    /// A counter at zero drops out together with the separator: 0 and 3 give "S3", not "R0  S3".
    /// </summary>
    [Theory]
    [InlineData(2, 1, "R2  S1")]
    [InlineData(0, 3, "S3")]
    [InlineData(1, 0, "R1")]
    [InlineData(0, 0, "")]
    public void The_counters_name_what_is_left_through_the_texts(byte rerolls, byte skips, string expected) =>
        Assert.Equal(expected, UIPlayerSlot.countersLine(rerolls, skips, text));

    [Fact]
    public void The_english_counters_hold_only_letters_digits_and_spaces()
    {
        var english = Velkas.App.LocalizationManager.createForTests();
        english.load("en");
        // Both counts are above zero, so both templates reach the character check.
        var line = UIPlayerSlot.countersLine(3, 2, english.GetLocalizedValue);
        Assert.Contains("3", line);
        Assert.Contains("2", line);
        Assert.All(line, c => Assert.True(char.IsAsciiLetterOrDigit(c) || c == ' ', "not in the font: " + c));
    }
}
