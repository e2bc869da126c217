/*
 * Checks the contents of the records that DrelRecordFactory builds from server packages, one
 * package code or rule per test. The Record helper frames a hand-written payload, parses it and
 * converts the parsed request, so each test covers the whole path from bytes to record. Multi-byte
 * integers in these payloads go high byte first, while doubles are little-endian. Other tests
 * cover the row sorters, the localized rejection texts and the names records give themselves.
 */
using Velkas.Net;
using Velkas.Net.Tests;
using Velkas.Rules;

namespace Velkas.Core.Tests.Net.Records;

public class PackageRecordTests
{
    /// <summary>
    /// The size type comes from the factory's own table, so a payload is framed the way its code
    /// requires; a code without a parser throws here. IsType accepts only the exact type, so a
    /// subclass of T fails the test. The local player id is 42 throughout.
    /// </summary>
    private static T Record<T>(byte code, params byte[] payload) where T : DrelServerPackageBaseDTO
    {
        var factory = new RequestFactory();
        var kind = factory.getSizeType(code) ?? throw new ArgumentException("no parser for " + code);
        var parsed = SamplePackages.Parse(factory, PackageFormatter.frame(code, kind, payload));
        return Assert.IsType<T>(DrelRecordFactory.create(parsed, "42"));
    }

    private static byte[] Utf8(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    [Fact]
    public void A_challenge_with_exact_call_is_doubt_and_calza_with_an_empty_bid()
    {
        // The bytes are amount, face, turn, a flag and a two-byte decision count. Face 8 names no
        // die, so the bid holds INVALID with amount 0.
        var record = Record<DrelPlayerDecisionDTO>(14, 0, 8, 3, 1, 0, 9);

        Assert.True(record.doubt);
        Assert.True(record.calza);
        Assert.Equal(0, record.bid.amount);
        Assert.Equal(DieFace.INVALID, record.bid.die);
        Assert.Equal(3, record.turn);
        Assert.Equal(9, record.decisions_made);
    }

    [Fact]
    public void A_bid_decision_holds_amount_and_face()
    {
        var record = Record<DrelPlayerDecisionDTO>(14, 4, 6, 2, 0, 1, 0);

        Assert.False(record.doubt);
        Assert.False(record.calza);
        Assert.Equal(4, record.bid.amount);
        Assert.Equal(DieFace.SIX, record.bid.die);
        // The last two bytes are 1 and 0, high byte first: 1 * 256 + 0.
        Assert.Equal(256, record.decisions_made);
    }

    /// <summary>
    /// A hand is five groups of three bits, each holding the face minus one, with 111 for no die.
    /// 0x0000 is therefore five ones, and 0x7FFF is five INVALID dice, none of which counts as
    /// wild.
    /// </summary>
    [Theory]
    [InlineData(0x0000, DieFace.ONE, 5)]
    [InlineData(0x7FFF, DieFace.INVALID, 0)]
    [InlineData(0x4924, DieFace.FIVE, 0)] // 100 100 100 100 100
    public void Wild_dice_count_the_ones(ushort hand, DieFace every, int wild)
    {
        var record = Record<DrelWildDiceDTO>(24, 2, 1, (byte)(hand >> 8), (byte)hand);

        Assert.All(record.dice, d => Assert.Equal(every, d));
        Assert.Equal(wild, record.wildCounter);
        // The amount is the raw 15-bit hand code, not a number of dice.
        Assert.Equal(hand, record.amount);
        Assert.Equal(1, record.rolls_left);
    }

    [Fact]
    public void Hands_decode_die_zero_from_the_top_bits()
    {
        // dice ONE, TWO, SIX, INVALID, THREE: 000 001 101 111 010
        ushort hand = 0b000_001_101_111_010;

        // Die i is (hand >> (12 - 3 * i)) & 7. Die 2 shifts by 6 and reads 101, which is 5, so
        // SIX; the top bit of the 16 is unused.
        var record = Record<DrelRevealPlayerDiceDTO>(138, 4, (byte)(hand >> 8), (byte)hand);

        Assert.Equal([DieFace.ONE, DieFace.TWO, DieFace.SIX, DieFace.INVALID, DieFace.THREE], record.dice);
        Assert.Equal(hand, record.diceCode);
        Assert.Equal(4, record.slot);
    }

    [Fact]
    public void Reveal_all_dice_gives_hand_i_to_seat_i()
    {
        // Five two-byte hands in seat order: seat 0 gets 0x7FFF, seat 1 gets 0x0000 and seat 4
        // gets 0x0249, whose groups are 000 001 001 001 001.
        var record = Record<DrelRevealDiceDTO>(79, 0x7F, 0xFF, 0, 0, 0x7F, 0xFF, 0x7F, 0xFF, 0x02, 0x49);

        Assert.All(record.player_dice[0], d => Assert.Equal(DieFace.INVALID, d));
        Assert.All(record.player_dice[1], d => Assert.Equal(DieFace.ONE, d));
        Assert.Equal([DieFace.ONE, DieFace.TWO, DieFace.TWO, DieFace.TWO, DieFace.TWO], record.player_dice[4]);
    }

    [Fact]
    public void Hold_counters_are_five_three_bit_fields()
    {
        // Packed like a hand, but the counters are the plain group values, without the plus one
        // that turns a group into a face.
        ushort value = 0b001_010_011_100_101;

        var record = Record<DrelWildDiceHoldCountersDTO>(77, 2, (byte)(value >> 8), (byte)value);

        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, record.counters);
    }

    [Fact]
    public void Leaderboard_rows_arrive_best_score_first()
    {
        // The header is position, total and row count. The scores go out as 5, 9, 7, neither
        // ascending nor descending, so the expected order can only come from sorting in the
        // record.
        var payload = new Wire.Payload().U32(3).U32(100).U8(3);
        foreach (int score in new[] { 5, 9, 7 })
            payload.Text("p" + score).F64(score).Code("ES").U32(1).Text("n" + score);

        var record = Record<DrelLeaderboardDTO>(88, payload.ToArray());

        Assert.Equal([9.0, 7.0, 5.0], record.rows.Select(r => r.score));
        Assert.Equal("p9", record.rows[0].id);
        Assert.Equal(3u, record.position);
        Assert.Equal(100u, record.total);
    }

    [Fact]
    public void Follow_rows_arrive_lowest_score_first()
    {
        // The header announces no followers and three followed players. These rows carry one more
        // byte than leaderboard rows, between the score and the country code.
        var payload = new Wire.Payload().U8(0).U8(0).U8(1).U8(3);
        foreach (int score in new[] { 5, 9, 7 })
            payload.Text("p" + score).F64(score).U8(1).Code("ES").U32(1).Text("n" + score);

        var record = Record<DrelFollowListsDTO>(125, payload.ToArray());

        Assert.Empty(record.followers);
        Assert.Equal([5.0, 7.0, 9.0], record.following.Select(r => r.score));
    }

    [Fact]
    public void Row_sorters_put_missing_rows_last_in_a_consistent_order()
    {
        var a = new LearboardRowData { score = 1 };
        var sorter = LeaderboardPositionsSorter.Instance;

        // Missing rows sort last from either side, and two missing rows compare equal. Array.Sort
        // needs such a consistent order; contradictory answers can make it throw or leave the
        // array badly sorted.
        Assert.Equal(1, sorter.Compare(null, a));
        Assert.Equal(-1, sorter.Compare(a, null));
        Assert.Equal(0, sorter.Compare(null, null));

        // The NaN row checks that an unordered score does not push a missing row forward or
        // displace the best score. Its place relative to score 1 is left open.
        var rows = new[] { null, new LearboardRowData { score = 2 }, null, a, new LearboardRowData { score = double.NaN } };
        Array.Sort(rows, sorter);
        Assert.Null(rows[^1]);
        Assert.Null(rows[^2]);
        Assert.Equal(2, rows[0]!.score);

        // The follow sorter runs the other way, lowest score first, yet still puts the missing row
        // at the end.
        var follows = new[] { null, new FollowPlayerData { score = 3 }, new FollowPlayerData { score = 1 } };
        Array.Sort(follows, FollowListsPositionsSorter.Instance);
        Assert.Equal(1, follows[0]!.score);
        Assert.Null(follows[2]);
    }

    /// <summary>
    /// Codes 12 and 14 have no text: the record keeps the code, the description is empty and the
    /// name ends in empty parentheses.
    /// </summary>
    [Theory]
    [InlineData(4, "LOWER_VERSION")]
    [InlineData(13, "ACCOUNT_SUSPENDED")]
    [InlineData(12, "")]
    [InlineData(14, "")]
    public void Errors_describe_their_code(byte code, string description)
    {
        var record = Record<DrelErrorDTO>(19, code);

        Assert.Equal(code, record.code);
        Assert.Equal(description, record.description);
        Assert.Equal("DrelErrorDTO(" + description + ")", record.getName());
    }

    [Fact]
    public void Rejections_take_the_localized_text_of_their_key()
    {
        // Localize is static and shared by all rejection records, so the previous function is
        // saved and put back in the finally block even when an assert fails.
        var previous = DrelJoinGameRejectedDTO.Localize;
        // Wrapping the key in brackets makes the requested key visible in the description.
        DrelJoinGameRejectedDTO.Localize = key => "<" + key + ">";
        try
        {
            Assert.Equal("<generic.popup.rejected_MAX_CAPACITY_REACHED>", Record<DrelJoinGameRejectedDTO>(10, 4).description);
            Assert.Equal("<generic.popup.rejected_EXCEED_SPECTATORS_LIMIT>", Record<DrelJoinGameRejectedDTO>(10, 12).description);
            // Codes without a key must give an empty text. Had the hook been called, the brackets
            // would appear.
            Assert.Equal("", Record<DrelJoinGameRejectedDTO>(10, 10).description);
            Assert.Equal("", Record<DrelJoinGameRejectedDTO>(10, 9).description);
        }
        finally
        {
            DrelJoinGameRejectedDTO.Localize = previous;
        }
    }

    [Fact]
    public void Online_players_read_a_decimal_count_and_reject_other_text()
    {
        // The first payload byte is not part of the count; the digits start after it.
        Assert.Equal(1234, Record<DrelOnlinePlayersDTO>(47, [1, .. Utf8("1234")]).amount);

        // Parsing stays outside Assert.Throws because the package itself is well formed. The text
        // 12a is first read as a number when the record is created.
        var parsed = SamplePackages.Parse(new RequestFactory(), PackageFormatter.make(47, 1, "12a"));
        Assert.Throws<FormatException>(() => DrelRecordFactory.create(parsed, "42"));
    }

    [Fact]
    public void A_player_entering_is_read_from_the_enter_line()
    {
        // The first byte is the seat and the rest is an Enter line. The record enables the seat
        // once the line parses, and keeps the unparsed text in raw. The 1 after the nickname is
        // passed over, so 4 is the points and 7 the win streak.
        var record = Record<DrelPlayerEnterDTO>(12, [3, .. Utf8("777|10|20|30|AR|Juan|1|4|5|6|7|1600000000")]);

        Assert.Equal(3, record.slot);
        Assert.True(record.data.enabled);
        Assert.False(record.data.removed);
        Assert.Equal("777", record.data.id);
        Assert.True(record.data.isFacebookAccount);
        Assert.Equal(10u, record.data.follower);
        Assert.Equal("Juan", record.data.nickname);
        Assert.Equal(7, record.data.winStreak);
        Assert.Equal(1600000000u, record.data.create_date);
        Assert.Equal("777|10|20|30|AR|Juan|1|4|5|6|7|1600000000", record.raw);
    }

    [Fact]
    public void A_malformed_enter_line_gives_an_empty_seat_instead_of_failing()
    {
        // The x stands where the follower number belongs, so the whole line is rejected, id
        // included. The seat byte lies outside the line and survives.
        var record = Record<DrelPlayerEnterDTO>(157, [6, .. Utf8("777|x|20")]);

        Assert.False(record.data.enabled);
        Assert.Equal("", record.data.id);
        Assert.Equal(6, record.slot);
    }

    /// <summary>
    /// The second field is the dice count. Unlike an entering player, a well-formed line is not
    /// enough to enable the seat: 0 dice leaves it disabled.
    /// </summary>
    [Theory]
    [InlineData("9|0|1", false)]
    [InlineData("9|3|1", true)]
    public void Player_stats_enable_a_seat_that_holds_dice(string line, bool enabled)
    {
        var record = Record<DrelUpdatePlayerStatsDTO>(96, [2, .. Utf8(line)]);

        Assert.Equal(enabled, record.data.enabled);
        Assert.False(record.data.removed);
    }

    [Fact]
    public void Spectator_rows_count_only_complete_lines()
    {
        // Each of the three rows starts with a byte telling whether a line follows. The second row
        // has none, and the third line stops after the country.
        var payload = new Wire.Payload().U8(7).U16(3)
            .U8(1).Text("1|AR|Ana|0|100").U8(0).U8(1).Text("2|UY").ToArray();

        var record = Record<DrelSpectatorListDTO>(159, payload);

        Assert.Equal(2, record.slot);
        Assert.Equal(3, record.rows.Length);
        Assert.Equal(1, record.total);
        Assert.Equal("Ana", record.rows[0].nickname);
        Assert.Equal(100u, record.rows[0].create_date);
        Assert.All(record.rows, r => Assert.False(r.enabled));

        // Recounting follows a looser rule than building: the short third row now counts too, so
        // the total goes from 1 to 2.
        record.RefreshTotal();
        Assert.Equal(2, record.total);
    }

    [Fact]
    public void Find_room_seats_and_the_empty_answer()
    {
        // A 15-byte header comes first, then one flag byte per seat: 0 for an empty seat, 1 when a
        // seat line follows.
        var found = new Wire.Payload().U32(100123).U16(2).U8(2).U8(52).U8(1).U8(0).U8(2).U8(7).U8(3).U16(12)
            .U8(0).U8(1).Text("55|3|1|0|0|0|CL|Eva|1|0|0|0|0").ToArray();
        // The length is that of the header alone: 4 for the id, 2 for the buy-in, 7 single bytes
        // and 2 for the decision count. With every byte zero it stands for no room found.
        var none = new byte[15];

        var record = Record<DrelFindAnyRoomDTO>(163, found);
        var empty = Record<DrelFindAnyRoomDTO>(163, none);

        Assert.False(record.IsEmpty());
        Assert.Equal(100123u, record.id);
        Assert.Equal(12, record.decisionsMade);
        Assert.False(record.slots[0].enabled);
        Assert.True(record.slots[1].enabled);
        Assert.Equal("Eva", record.slots[1].nickname);
        Assert.True(empty.IsEmpty());
    }

    [Fact]
    public void Public_profile_dates_count_from_1970()
    {
        var p = new Wire.Payload().U8(1).Text("id").F64(2.5).Code("ES");
        // Eleven 32-bit values, mostly i + 1 so that a misplaced field shows. Index 8 holds 86400
        // seconds, one day after 1970-01-01, and index 9 holds 0, the epoch itself; index 10 gives
        // the knockout count of 11.
        for (int i = 0; i < 11; i++) p.U32(i == 8 ? 86400u : i == 9 ? 0u : (uint)i + 1);
        p.Code("es").U8(0).U8(0).Text("ios").Text("nick").U32(4);

        var record = Record<DrelPublicPlayerProfileDTO>(126, p.ToArray());

        Assert.True(record.active);
        Assert.Equal(new DateTime(1970, 1, 2), record.create_date);
        Assert.Equal(new DateTime(1970, 1, 1), record.last_update);
        Assert.Equal(11u, record.knockout);
        Assert.Equal(4u, record.crown_wins);
        Assert.Equal("nick", record.nickname);
    }

    [Fact]
    public void Voice_bytes_are_copied_unchanged()
    {
        // 0xFF and 0x80 are not valid UTF-8 on their own and 0x00 could end a string, so treating
        // the sound as text would damage it. The leading 3 stays out of the buffer.
        var record = Record<DrelPlayerMicrophoneDTO>(134, 3, 0xFF, 0x00, 0x80);

        Assert.Equal(new byte[] { 0xFF, 0x00, 0x80 }, record.buffer);
        Assert.Equal("DrelPlayerMicrophoneDTO(3)", record.getName());
    }

    [Fact]
    public void Direction_is_clockwise_on_zero()
    {
        // The two payloads differ only in the second byte, where 0 means clockwise.
        Assert.True(Record<DrelPlayerSetDirectionDTO>(91, 1, 0, 0, 5).clockwise);
        Assert.False(Record<DrelPlayerSetDirectionDTO>(91, 1, 1, 0, 5).clockwise);
    }

    /// <summary>
    /// The expected names are spelled out because they do not simply follow the type:
    /// DrelAuctionModeDecisionsState lacks the DTO ending, and some records add their value in
    /// parentheses.
    /// </summary>
    public static TheoryData<DrelServerPackageBaseDTO, string> Names => new()
    {
        { Record<DrelAuctionModeDecisionsStateDTO>(102, 1, 2, 3, 4, 5), "DrelAuctionModeDecisionsState" },
        { Record<DrelNicknameDTO>(27, Utf8("Pepe")), "DrelNicknameDTO(Pepe)" },
        { Record<DrelServerInfoMessageDTO>(122, Utf8("hola")), "DrelServerInfoMessageDTO(hola)" },
        { Record<DrelUnfollowPlayerDTO>(127, Utf8("77")), "DrelUnfollowPlayerDTO(77)" },
        { Record<DrelRemoveFollowerPlayerDTO>(128, Utf8("78")), "DrelRemoveFollowerPlayerDTO(78)" },
        { Record<DrelServerPackageBaseDTO>(11), "DrelServerPackageBaseDTO" },
        { Record<DrelDiamondsDTO>(117, [2, .. BitConverter.GetBytes(1.0)]), "DrelDiamondsDTO" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Records_name_themselves(DrelServerPackageBaseDTO record, string name)
    {
        Assert.Equal(name, record.getName());
        Assert.Equal(record.getTypeCode() + ":" + name, record.ToString());
    }

    /// <summary>
    /// The counter starts at 0 and is kept apart from the package data, so counting leaves the turn
    /// alone.
    /// </summary>
    [Fact]
    public void The_not_used_counter_counts_up()
    {
        var record = Record<DrelSetTurnDTO>(16, 2);

        record.increaseNotUsedCounter();
        record.increaseNotUsedCounter();

        Assert.Equal(2u, record.notUsedCounter());
        Assert.Equal(2, record.turn);
    }
}
