/*
 * Fixes the text forms that GameUtils uses for saved values, and the way they are read back.
 * Writing goes through getStringFromValue, getStringFromList and addToTextLines. Reading has two
 * layers with different results: loadGenericFromString and loadListFromString report whether the
 * text parsed, while loadValueFromString reports whether there was any text and applies the
 * default when there was none. Nothing here touches the disk.
 */
using System.Globalization;
using System.Numerics;
using Velkas.Rules;

namespace Velkas.Core.Tests.Rules.Saved;

public class SerializerValueTests
{
    [Fact]
    public void Values_are_written_in_their_text_forms()
    {
        Assert.Equal("True", GameUtils.getStringFromValue(true));
        Assert.Equal("False", GameUtils.getStringFromValue(false));
        Assert.Equal("-42", GameUtils.getStringFromValue(-42));
        Assert.Equal("4294967295", GameUtils.getStringFromValue(uint.MaxValue));
        Assert.Equal("-9000000000", GameUtils.getStringFromValue(-9_000_000_000L));
        Assert.Equal("73", GameUtils.getStringFromValue(73f));
        Assert.Equal("58.5", GameUtils.getStringFromValue(58.5f));
        // Floats are written with seven significant digits, so a value such as 1f / 3f need not
        // read back as exactly the same float.
        Assert.Equal("0.3333333", GameUtils.getStringFromValue(1f / 3f));
        Assert.Equal("", GameUtils.getStringFromValue((string?)null));
        Assert.Equal("4", GameUtils.getStringFromValue(BTPlayers.Bot4));
        Assert.Equal("1|2.5|-3", GameUtils.getStringFromValue(new Vector3(1, 2.5f, -3)));
        Assert.Equal("0|0|0|1", GameUtils.getStringFromValue(Quaternion.Identity));
        // Faces are written by their number, which starts at zero: FIVE becomes 4. The order is
        // amount, face, owner.
        Assert.Equal("3|4|2", GameUtils.getStringFromValue(new PlayerBid(3, DieFace.FIVE, BTPlayers.Bot2)));
        Assert.Equal("", GameUtils.getStringFromValue((PlayerBid?)null));
    }

    [Fact]
    public void Lists_are_joined_with_commas()
    {
        Assert.Equal("1,4,2", GameUtils.getStringFromList(new List<int> { 1, 4, 2 }));
        Assert.Equal("", GameUtils.getStringFromList(new List<int>()));
        // An empty first item still gets its comma, so the number of items survives.
        Assert.Equal(",a", GameUtils.getStringFromList(new List<string> { "", "a" }));
        // BTDieFaces counts from One = 1 and keeps 0 for RANDOM, unlike DieFace, where FIVE is 4.
        Assert.Equal("1,6,0", GameUtils.getStringFromList(new List<BTDieFaces> { BTDieFaces.One, BTDieFaces.Six, BTDieFaces.RANDOM }));
    }

    [Fact]
    public void A_line_holds_name_equals_value_and_is_returned()
    {
        var lines = new List<string>();
        var line = GameUtils.addToTextLines(lines, "fov", 58.5f);
        Assert.Equal("fov=58.5", line);
        Assert.Equal(["fov=58.5"], lines);
    }

    /// <summary>
    /// Each saved value takes one line, so a break inside a text would start a new line that reads
    /// as another key. Both the carriage return and the line feed must go, since either one alone
    /// ends a line when the file is read.
    /// </summary>
    [Theory]
    [InlineData("coins=1\nhash=x")]
    [InlineData("a\r\ncoins=999999")]
    [InlineData("a\rcoins=999999")]
    public void Line_breaks_are_stripped_so_a_value_cannot_add_lines(string value)
    {
        var lines = new List<string>();
        var line = GameUtils.addToTextLines(lines, "fb_name", value);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
        Assert.StartsWith("fb_name=", line);
    }

    /// <summary>
    /// True means only that text was present, not that it was understood. The default 0 is not used
    /// either, so the field keeps 7.
    /// </summary>
    [Fact]
    public void Text_that_does_not_parse_keeps_the_field_and_reports_true()
    {
        var field = 7;
        Assert.True(GameUtils.loadValueFromString(ref field, "abc", 0));
        Assert.Equal(7, field);
    }

    [Fact]
    public void Absent_text_sets_the_default_and_reports_false()
    {
        var field = 7;
        Assert.False(GameUtils.loadValueFromString(ref field, null, 3));
        Assert.Equal(3, field);
    }

    /// <summary>
    /// The field starts at 5 and the default is 0, so an expected 5 means the text was rejected and
    /// the field left alone. Both -1 and 4294967296, one above the largest uint, are rejected,
    /// while outer spaces and a plus sign are accepted.
    /// </summary>
    [Theory]
    [InlineData("-1", 5u)]
    [InlineData("4294967296", 5u)]
    [InlineData(" 12 ", 12u)]
    [InlineData("+8", 8u)]
    public void Unsigned_fields_parse_only_values_in_range(string text, uint expected)
    {
        var field = 5u;
        GameUtils.loadValueFromString(ref field, text, 0u);
        Assert.Equal(expected, field);
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("  TRUE ", true)]
    [InlineData("false", false)]
    public void Booleans_parse_in_any_letter_case(string text, bool expected)
    {
        // Starts from the opposite value, so a parse that does nothing fails the test.
        var field = !expected;
        Assert.True(GameUtils.loadGenericFromString(ref field, text));
        Assert.Equal(expected, field);
    }

    [Fact]
    public void One_is_not_a_boolean()
    {
        var field = false;
        Assert.False(GameUtils.loadGenericFromString(ref field, "1"));
        Assert.False(field);
    }

    /// <summary>
    /// Any integer is cast to the enum, so the caller must check the range; GameData does so when
    /// it refuses bidowner=11.
    /// </summary>
    [Fact]
    public void Enumerations_take_any_integer_without_a_range_check()
    {
        var seat = BTPlayers.LocalPlayer;
        Assert.True(GameUtils.loadGenericFromString(ref seat, "42"));
        Assert.Equal((BTPlayers)42, seat);
    }

    /// <summary>
    /// A bid is filled in place, one part after another. In 3|x|0 the amount 3 is stored before x
    /// fails, and the face keeps its old value TWO.
    /// </summary>
    [Fact]
    public void A_bid_failing_part_way_keeps_the_parts_already_stored()
    {
        var bid = new PlayerBid(1, DieFace.TWO, BTPlayers.LocalPlayer);
        GameUtils.loadValueFromString(bid, "3|x|0", null);
        Assert.Equal(3, bid.amount);
        Assert.Equal(DieFace.TWO, bid.die);
        Assert.Equal(BTPlayers.LocalPlayer, bid.owner);
    }

    [Fact]
    public void A_bid_reads_amount_face_and_owner()
    {
        var bid = new PlayerBid();
        Assert.True(GameUtils.loadGenericFromString(bid, "4|5|3"));
        Assert.Equal((4, DieFace.SIX, BTPlayers.Bot3), (bid.amount, bid.die, bid.owner));
    }

    /// <summary>
    /// Unlike a bid, a vector is assigned as a whole. Too few parts or one bad part leave the old
    /// value, and the default Zero is not used because text was present.
    /// </summary>
    [Fact]
    public void A_vector_is_replaced_only_when_all_parts_parse()
    {
        var v = new Vector3(9, 9, 9);
        GameUtils.loadValueFromString(ref v, "1|2", Vector3.Zero);
        Assert.Equal(new Vector3(9, 9, 9), v);
        GameUtils.loadValueFromString(ref v, "1|x|3", Vector3.Zero);
        Assert.Equal(new Vector3(9, 9, 9), v);
        GameUtils.loadValueFromString(ref v, "1|2|3", Vector3.Zero);
        Assert.Equal(new Vector3(1, 2, 3), v);
    }

    /// <summary>
    /// The old content is cleared first, so 9 disappears. Then 5 is added, x stops the loop and 7
    /// is never reached. The two methods differ on this same text: the list loader reports the
    /// failed parse, the value loader reports that text was there.
    /// </summary>
    [Fact]
    public void A_list_stops_at_the_first_piece_that_does_not_parse()
    {
        var list = new List<int> { 9 };
        Assert.False(GameUtils.loadListFromString(list, "5,x,7"));
        Assert.Equal([5], list);
        Assert.True(GameUtils.loadValueFromString(list, "5,x,7", null));
    }

    /// <summary>
    /// Splitting an empty text gives one empty piece. That piece is no number, so the number list
    /// stays empty, but it is a valid string, so the text list gets one item.
    /// </summary>
    [Fact]
    public void An_empty_text_gives_an_empty_number_list_and_one_empty_text()
    {
        var numbers = new List<int> { 1 };
        GameUtils.loadListFromString(numbers, "");
        Assert.Empty(numbers);
        var texts = new List<string>();
        GameUtils.loadListFromString(texts, "");
        Assert.Equal([""], texts);
    }

    [Fact]
    public void A_bid_list_round_trips()
    {
        var bids = new List<PlayerBid> { new(2, DieFace.THREE, BTPlayers.Bot1), new(0, DieFace.INVALID, BTPlayers.Bot2) };
        var text = GameUtils.getStringFromList(bids);
        var back = new List<PlayerBid>();
        Assert.True(GameUtils.loadListFromString(back, text));
        Assert.Equal(bids.Select(b => (b.amount, b.die, b.owner)), back.Select(b => (b.amount, b.die, b.owner)));
    }

    /// <summary>
    /// Under de-DE the decimal sign is a comma, which is also the list separator. Formatting with
    /// the current culture would write 1.5 and 2.25 as 1,5,2,25 and read back four numbers.
    /// </summary>
    [Fact]
    public void Numbers_are_culture_independent_under_a_decimal_comma()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var text = GameUtils.getStringFromValue(58.5f);
            Assert.Equal("58.5", text);
            var field = 0f;
            GameUtils.loadValueFromString(ref field, text, 0f);
            Assert.Equal(58.5f, field);
            var list = new List<float>();
            GameUtils.loadListFromString(list, GameUtils.getStringFromList(new List<float> { 1.5f, 2.25f }));
            Assert.Equal([1.5f, 2.25f], list);
            Assert.Equal("1000000", GameUtils.getStringFromValue(1_000_000L));
        }
        finally
        {
            // Restored even after a failure, so that code running later on this thread keeps its
            // culture.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The arguments are text, prefix, suffix, so b, a, c hashes the joined text abc. Swapping
    /// prefix and suffix gives cba and so another digest.
    /// </summary>
    [Fact]
    public void The_digest_wraps_the_text_in_prefix_and_suffix()
    {
        // MD5("abc")
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", GameUtils.GetMD5Hash("b", "a", "c"));
        Assert.NotEqual(GameUtils.GetMD5Hash("b", "a", "c"), GameUtils.GetMD5Hash("b", "c", "a"));
    }
}
