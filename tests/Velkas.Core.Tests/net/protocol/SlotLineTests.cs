/*
 * Checks how RequestPlayerSlot turns a pipe-separated line into a player slot, where SlotLineKind
 * decides which position fills which field. Most cases call TryParse on text and compare the
 * filled fields; one passes UTF-8 bytes, and bad lines also go through ParseOrWarn. The last
 * theory is separate and covers the seat and face packed into one byte of RequestHistoricDecision.
 */
using Velkas.Net;

namespace Velkas.Net.Tests;

public class SlotLineTests
{
    [Fact]
    public void Room_line_of_two_fields_fills_id_and_dice_and_leaves_the_rest()
    {
        Assert.True(RequestPlayerSlot.TryParse("123|2", SlotLineKind.Room, out var slot));
        Assert.Equal(("123", true, 2), (slot.id, slot.isFacebookAccount, slot.total_dice));
        Assert.Equal((0, 0u, "", "", 0u), (slot.dice_costume, slot.follower, slot.country_code, slot.nickname, slot.createDate));
        Assert.False(slot.enabled);
    }

    /// <summary>
    /// The id is kept as text whatever it holds; only the flag needs a number. 18446744073709551615
    /// is the largest unsigned 64-bit value, so one more overflows and the flag stays false.
    /// </summary>
    [Theory]
    [InlineData("abc", false)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData("-5", false)]
    [InlineData("18446744073709551615", true)]
    [InlineData("18446744073709551616", false)]
    [InlineData("10203", true)]
    public void Social_account_is_a_non_zero_u64_id(string id, bool social)
    {
        Assert.True(RequestPlayerSlot.TryParse(id, SlotLineKind.Enter, out var slot));
        Assert.Equal((id, social), (slot.id, slot.isFacebookAccount));
    }

    [Fact]
    public void Enter_line_fills_every_field()
    {
        Assert.True(RequestPlayerSlot.TryParse("77|1|2|3|UY|Ana|9|4|5|6|7|1700000000", SlotLineKind.Enter, out var s));
        Assert.Equal((1u, 2u, 3u, "UY", "Ana"), (s.follower, s.velka, s.honesty, s.country_code, s.nickname));
        Assert.Equal((4, 5, 6, 7, 1700000000u), (s.points, s.rollAgainCounter, s.skipCounter, s.winStreak, s.create_date));
        Assert.Equal(0u, s.createDate);
    }

    [Fact]
    public void Find_room_line_has_no_creation_date()
    {
        // The fourteenth field is ignored for FindRoom but fills createDate for Room, a different
        // field from the create_date that Enter and Spectator lines fill.
        Assert.True(RequestPlayerSlot.TryParse("1|5|2|10|20|30|AR|Ana|1|7|3|2|1|1700000000", SlotLineKind.FindRoom, out var s));
        Assert.Equal((1, 0u), (s.winStreak, s.createDate));
        Assert.True(RequestPlayerSlot.TryParse("1|5|2|10|20|30|AR|Ana|1|7|3|2|1|1700000000", SlotLineKind.Room, out var r));
        Assert.Equal(1700000000u, r.createDate);
    }

    [Fact]
    public void Spectator_line_fills_country_nickname_and_date()
    {
        Assert.True(RequestPlayerSlot.TryParse("5|ES|Bo|3|42", SlotLineKind.Spectator, out var s));
        Assert.Equal(("5", "ES", "Bo", 42u), (s.id, s.country_code, s.nickname, s.create_date));
    }

    /// <summary>
    /// In the long line the pipes inside the nickname A|b|c shift the later fields, so c lands
    /// where points are read and fails as a number.
    /// </summary>
    [Theory]
    [InlineData("1|x", SlotLineKind.Room)]
    [InlineData("1|256", SlotLineKind.Room)]
    [InlineData("1||2", SlotLineKind.Room)]
    [InlineData("1|5|2|10|20|30|AR|A|b|c|0|7|3|2|1", SlotLineKind.Room)]
    [InlineData("1|4294967296", SlotLineKind.Enter)]
    [InlineData("1|AR|Bo|0|later", SlotLineKind.Spectator)]
    public void A_bad_number_field_rejects_the_line_without_throwing(string line, SlotLineKind kind)
    {
        Assert.False(RequestPlayerSlot.TryParse(line, kind, out var slot));
        // The id 1 was readable before the bad field, yet a rejected line hands back none of it.
        Assert.Equal("", slot.id);
        Assert.False(RequestPlayerSlot.ParseOrWarn(System.Text.Encoding.UTF8.GetBytes(line), kind, out _));
    }

    [Fact]
    public void Unused_status_field_may_hold_anything()
    {
        Assert.True(RequestPlayerSlot.TryParse("1|5|2|10|20|30|AR|Ana|busy|7", SlotLineKind.Room, out var s));
        Assert.Equal(7, s.points);
    }

    [Fact]
    public void Utf8_lines_parse_like_text_lines()
    {
        Assert.True(RequestPlayerSlot.TryParse("9|ñ|Zoë|0|1"u8, SlotLineKind.Spectator, out var s));
        Assert.Equal(("ñ", "Zoë", 1u), (s.country_code, s.nickname, s.create_date));
    }

    /// <summary>
    /// The low three bits give the seat, capped at 4, and the bits above give the face minus one.
    /// 0x2D is 101 101: seat 5 is capped to 4, and 5 + 1 is face 6.
    /// </summary>
    [Theory]
    [InlineData(0x2D, 4, 6)]
    [InlineData(0x13, 3, 3)]
    [InlineData(0x00, 0, 1)]
    [InlineData(0x07, 4, 1)]
    public void Historic_decision_reads_seat_and_face_number(byte data, byte seat, byte face)
    {
        var decision = new RequestHistoricDecision(2, data);
        Assert.Equal((seat, face), (decision.getSlot(), decision.getFaceNumber()));
    }
}
