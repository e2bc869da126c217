/*
 * Checks the text helpers: numbers, sizes, durations and times written for display, coloured debug
 * names, escapes and colour values. Some of the formatters follow the thread's current culture and
 * others must ignore it. Tests that depend on this run their call through InCulture, which sets a
 * named culture and puts the old one back afterwards.
 */
using System.Globalization;
using Velkas.Rules;

namespace Velkas.Core.Tests.Rules;

public class GameUtilsTextTests
{
    /// <summary>
    /// The callback must finish its formatting before it returns; a lazy result would be formatted
    /// under the restored culture.
    /// </summary>
    private static T InCulture<T>(string name, Func<T> f)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
            return f();
        }
        finally
        {
            // In a finally block so that a throwing callback cannot leave its culture behind for
            // later code on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Thousands_follow_the_current_culture()
    {
        Assert.Equal("1,234,567", InCulture("en-US", () => GameUtils.formatThousands(1234567L, false)));
        Assert.Equal("1.234.567", InCulture("de-DE", () => GameUtils.formatThousands(1234567L, false)));
        // the culture decides how many decimals (two or three, depending on the platform's culture data)
        Assert.StartsWith("1,234,567.50", InCulture("en-US", () => GameUtils.formatThousands(1234567.5, true)));
        // Without decimals the value is rounded, not cut: 1234567.5 becomes 1234568.
        Assert.Equal("1.234.568", InCulture("de-DE", () => GameUtils.formatThousands(1234567.5, false)));
        // This value fits neither a long nor, exactly, a double, so getting all its digits right
        // shows it was not converted through either.
        Assert.Equal("18,446,744,073,709,551,615", InCulture("en-US", () => GameUtils.formatThousands(ulong.MaxValue, false)));
        Assert.Equal("-1,000", InCulture("en-US", () => GameUtils.formatThousands(-1000L, false)));
    }

    /// <summary>
    /// 62.97f widens to a double slightly off 62.97; rounding to two decimals hides the difference.
    /// </summary>
    [Theory]
    [InlineData("en-US", 62.97f, "62.97")]
    [InlineData("en-US", 100f, "100.00")]
    [InlineData("de-DE", 4.5f, "4,50")]
    [InlineData("en-US", 1234567.5, "1,234,567.50")]
    public void Decimals_are_always_two_whatever_the_cultures_own_count(string culture, double value, string expected) =>
        Assert.Equal(expected, InCulture(culture, () => GameUtils.formatThousands(value, true)));

    /// <summary>
    /// A size must exceed a unit to be shown in it: 1048576 bytes stay 1024.00KB, and one byte more
    /// gives 1.00MB.
    /// </summary>
    [Theory]
    [InlineData(1024, "1024B")]
    [InlineData(1025, "1.00KB")]
    [InlineData(1048576, "1024.00KB")]
    [InlineData(1048577, "1.00MB")]
    [InlineData(3L * 1024 * 1024 * 1024 + 1, "3.00GB")]
    [InlineData(5L * 1024 * 1024 * 1024 * 1024 + 1, "5.00TB")]
    [InlineData(0, "0B")]
    public void Memory_units_use_strict_comparisons(long bytes, string expected)
    {
        Assert.Equal(expected, InCulture("en-US", () => GameUtils.memoryFormat(bytes)));
    }

    [Fact]
    public void Memory_decimals_follow_the_current_culture()
    {
        Assert.Equal("1,50KB", InCulture("de-DE", () => GameUtils.memoryFormat(1536)));
    }

    /// <summary>
    /// Fractions of a second are cut, so 59.9 gives 59. Below a minute the unit is a lower-case s;
    /// from there on the smaller units are written even when zero. 90061 is 86400 + 3600 + 60 + 1,
    /// one of each unit.
    /// </summary>
    [Theory]
    [InlineData(59.9, "59s")]
    [InlineData(0, "0s")]
    [InlineData(60, "1M 0S")]
    [InlineData(3599, "59M 59S")]
    [InlineData(3600, "1H 0M 0S")]
    [InlineData(90061, "1D 1H 1M 1S")]
    [InlineData(2 * 86400 + 59.99, "2D 0H 0M 59S")]
    public void Seconds_as_days_hours_minutes_seconds(double seconds, string expected)
    {
        Assert.Equal(expected, GameUtils.secondsToTime(seconds));
    }

    /// <summary>
    /// Tenths are cut, not rounded: 0.05f is stored slightly above 0.05 and would round to 0.1, yet
    /// gives 0.0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2.5")]
    [InlineData(0.34f, "0.3")]
    [InlineData(12.25f, "12.2")]
    [InlineData(0f, "0.0")]
    [InlineData(0.05f, "0.0")]
    [InlineData(123.45f, "123.4")]
    [InlineData(-1.5f, "-1.5")]
    public void ToSecs_writes_tenths_with_a_point(float time, string expected)
    {
        Assert.Equal(expected, GameUtils.toSecs(time));
    }

    [Fact]
    public void ToSecs_keeps_its_point_in_a_comma_culture()
    {
        // French writes a decimal comma, so the point shows that this helper ignores the culture,
        // unlike formatThousands and memoryFormat.
        Assert.Equal("2.5", InCulture("fr-FR", () => GameUtils.toSecs(2.5f)));
    }

    [Theory]
    [InlineData(0, "00")]
    [InlineData(9, "09")]
    [InlineData(10, "10")]
    [InlineData(-3, "-3")]
    public void Two_digits_below_ten(int i, string expected)
    {
        // The zero goes before 0 to 9 only; a negative number keeps its plain form.
        Assert.Equal(expected, GameUtils.IntTo2Digits(i));
    }

    [Fact]
    public void Unix_time_has_no_time_zone_shift()
    {
        // DateTime equality compares the clock reading and not its Kind, so this holds in whatever
        // time zone the machine is set to.
        Assert.Equal(new DateTime(2001, 9, 9, 1, 46, 40), GameUtils.UnixTimeStampToDateTime(1_000_000_000));
        Assert.Equal(new DateTime(1970, 1, 1), GameUtils.UnixTimeStampToDateTime(0));
        // A value beyond the calendar gives the latest date instead of throwing.
        Assert.Equal(DateTime.MaxValue, GameUtils.UnixTimeStampToDateTime(1e300));
        var nowMs = (DateTime.UtcNow - new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc)).TotalMilliseconds;
        // The clock is read twice, so a minute either way is allowed.
        Assert.InRange(GameUtils.GetUTCMilliSeconds(), nowMs - 60_000, nowMs + 60_000);
    }

    /// <summary>
    /// Colour and name are separate results: RemotePlayer1 has a colour of its own but still prints
    /// as invalid.
    /// </summary>
    [Theory]
    [InlineData(BTPlayers.LocalPlayer, "<color=gray>LocalPlayer</color>:")]
    [InlineData(BTPlayers.Bot1, "<color=green>Bot1</color>:")]
    [InlineData(BTPlayers.Bot5, "<color=red>Bot5</color>:")]
    [InlineData(BTPlayers.RemotePlayer1, "<color=pink>-Invalid-</color>:")]
    [InlineData(BTPlayers.InvalidPlayer, "<color=black>-Invalid-</color>:")]
    public void Debug_seat_names_are_coloured(BTPlayers seat, string expected)
    {
        Assert.Equal(expected, GameUtils.getDebugBotColour(seat));
    }

    [Fact]
    public void Debug_bot_index_is_coloured()
    {
        // The cast picks the overload that takes a bot index instead of a seat. An index without a
        // colour, such as 9, falls back to black.
        Assert.Equal("<color=blue>BOT[2]</color>:", GameUtils.getDebugBotColour((byte)2));
        Assert.Equal("<color=black>BOT[9]</color>:", GameUtils.getDebugBotColour((byte)9));
    }

    [Theory]
    [InlineData(@"Jos\u00e9", "José")]
    [InlineData(@"\u0041\u0062c", "Abc")]
    [InlineData(@"bad \u00zz escape", @"bad \u00zz escape")]
    [InlineData(@"short \u12", @"short \u12")]
    [InlineData("plain", "plain")]
    public void Unicode_escapes_are_decoded(string text, string expected)
    {
        Assert.Equal(expected, GameUtils.decodeEncodedNonAsciiCharacters(text));
    }

    [Fact]
    public void Double_quotes_are_escaped()
    {
        Assert.Equal("say \\\"hi\\\"", GameUtils.EscapeDoubleQuotes("say \"hi\""));
    }

    [Fact]
    public void Colour_reads_rrggbbaa()
    {
        // The highest byte is red and goes to X, the lowest is alpha and goes to W. Bytes are
        // divided by 255, so 0x80 gives 128 / 255, not exactly a half.
        var c = GameUtils.HexToColor(0xFF8000FFu);
        Assert.Equal(1f, c.X);
        Assert.Equal(128 / 255f, c.Y);
        Assert.Equal(0f, c.Z);
        Assert.Equal(1f, c.W);
    }
}
