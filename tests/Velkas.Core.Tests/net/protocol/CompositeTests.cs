/*
 * Checks that the parsers for packages with many fields, rows or optional parts read them
 * correctly. Each test writes a payload with Wire.Payload in wire order, and Parse frames it, runs
 * it through a new RequestFactory and casts the result to the expected request type. Values mostly
 * differ from field to field, so a swapped or shifted read shows up in the assertions. Other cases
 * cover short, empty or overlong lists, where a parser must keep what is complete and leave the
 * rest out.
 */
using Velkas.Net;

namespace Velkas.Net.Tests;

public class CompositeTests
{
    /// <summary>
    /// Seat fields are split by position: id, dice, costume, follower, velka, honesty, country and
    /// nickname come first; points sit in the tenth place, followed by the reroll, skip and win
    /// streak counts and the creation date.
    /// </summary>
    public const string AnaLine = "123|5|2|10|20|30|AR|Ana|1|7|3|2|1|1700000000";
    public const string BoLine = "abc|4|0|0|0|0|ES|Bo|1|0|0|0|0|1700000001";

    /// <summary>
    /// The cast makes a wrong parser for the code fail the test at once. Pass FIXEDSIZE for
    /// packages without a length field, as the game over test does.
    /// </summary>
    private static T Parse<T>(byte type, byte[] payload, RequestSizeType kind = RequestSizeType.DYNAMIC) where T : IRequest =>
        (T)Wire.ParseOne(new RequestFactory(), Wire.Frame(type, kind, payload));

    /// <summary>A room state: seat 2 receiving, two decisions, Ana in seat 0 and Bo in seat 2.</summary>
    public static byte[] RoomStatePayload(string seat2Line = BoLine) => new Wire.Payload()
        .U8(2).U8(0).U8(3).U8(52).U8(9).U16(300).U16(0x1234).U16(5).U8(1).U8(3).U8(2).U8(0)
        .U8(2).U8(3).U8(0x13).U8(0).U8(0x2D)
        .U8(1).Text(AnaLine).U8(0).U8(1).Text(seat2Line).U8(0).U8(0)
        .ToArray();

    [Fact]
    public void Room_state_round_trips_header_decisions_and_seats()
    {
        var room = Parse<RequestVelkasRoomInfo>(RequestFactory.PACKAGE_TYPE_GET_ROOM_STATE, RoomStatePayload());

        Assert.Equal((2, 0, 3, 52, 9), (room.playerSlot, room.currentTurn, room.status, room.mode, room.animation));
        Assert.Equal((300, 0x1234, 5), (room.total_decisions_made, room.playerHand, room.buyin));
        Assert.Equal((1, 3, 2, 0), (room.public_access, room.total_player_buyin, room.wave, room.direction));
        Assert.True(room.isPublic);
        Assert.Equal([new RequestHistoricDecision(3, 0x13), new RequestHistoricDecision(0, 0x2D)], room.decisions);
        // The second decision was sent as the bytes 0 and 0x2D; both the challenge mark and seat 4
        // are worked out from them, not sent as separate fields.
        Assert.True(room.decisions[1].isChallenge);
        Assert.Equal(4, room.decisions[1].getSlot());

        Assert.Equal([true, false, true, false, false], room.slots.Select(s => s.enabled));
        var ana = room.slots[0];
        // A numeric id such as 123 counts as a Facebook account, while abc in seat 2 does not.
        Assert.Equal(("123", true, 5, 2), (ana.id, ana.isFacebookAccount, ana.total_dice, ana.dice_costume));
        Assert.Equal((10u, 20u, 30u, "AR", "Ana"), (ana.follower, ana.velka, ana.honesty, ana.country_code, ana.nickname));
        Assert.Equal((7, 3, 2, 1, 1700000000u), (ana.points, ana.rollAgainCounter, ana.skipCounter, ana.winStreak, ana.createDate));
        Assert.Equal(("abc", false, "Bo"), (room.slots[2].id, room.slots[2].isFacebookAccount, room.slots[2].nickname));
    }

    [Fact]
    public void Room_state_without_decisions_and_seats_has_five_empty_seats()
    {
        // After the header come a zero decision count and five zero seat flags, so no seat text is
        // present.
        var payload = new Wire.Payload().U8(0).U8(0).U8(0).U8(52).U8(0).U16(0).U16(0).U16(1).U8(1).U8(0).U8(0).U8(0)
            .U8(0).U8(0).U8(0).U8(0).U8(0).U8(0).ToArray();
        var room = Parse<RequestVelkasRoomInfo>(RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED, payload);
        Assert.Empty(room.decisions);
        Assert.Equal(5, room.slots.Length);
        Assert.All(room.slots, s => Assert.False(s.enabled));
    }

    [Fact]
    public void Room_state_seat_with_a_bad_number_is_left_empty_and_the_rest_parse()
    {
        // a nickname holding the separator shifts the points field onto a text
        var logged = new List<string>();
        void Sink(Velkas.Diagnostics.CoreLogLevel level, string message, string? _) { if (level == Velkas.Diagnostics.CoreLogLevel.Warning) lock (logged) logged.Add(message); }
        // The log event is static, so the sink must be removed in the finally block, or it would
        // keep collecting messages after this test, even when parsing throws.
        Velkas.Diagnostics.CoreLog.Written += Sink;
        RequestVelkasRoomInfo room;
        try
        {
            // Splitting B|o puts o in the ninth field and x in the eleventh, where the reroll
            // count is read. The seat is then left disabled with an empty id, while Ana in seat 0
            // is kept.
            room = Parse<RequestVelkasRoomInfo>(7, RoomStatePayload("abc|4|0|0|0|0|ES|B|o|1|x|0|0|0|1"));
        }
        finally
        {
            Velkas.Diagnostics.CoreLog.Written -= Sink;
        }
        Assert.Equal([true, false, false, false, false], room.slots.Select(s => s.enabled));
        Assert.Equal("", room.slots[2].id);
        // other tests log from their own threads meanwhile, hence the lock
        lock (logged) Assert.Contains(logged, m => m.Contains("B|o", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_room_state_object_has_five_empty_seats_and_an_empty_decision_list()
    {
        var room = new RequestVelkasRoomInfo();
        Assert.Empty(room.decisions);
        Assert.Equal(5, room.slots.Length);
        Assert.All(room.slots, s => Assert.Equal(("", ""), (s.id, s.nickname)));
    }

    [Fact]
    public void Basic_room_round_trips()
    {
        var payload = new Wire.Payload().U32(123456).U16(25).U8(2).U8(53).U8(3).Text("Mesa").Text("1,2,3").ToArray();
        var room = Parse<RequestVelkasBasicRoomInfo>(RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM, payload);
        Assert.False(room.empty);
        Assert.Equal((123456u, 25, 2, 53, 3), (room.id, room.buyin, room.status, room.mode, room.total_players));
        Assert.Equal(("Mesa", "1,2,3"), (room.name, room.facebook_ids));
    }

    /// <summary>
    /// Nine bytes are exactly the numeric header: four for the id, two for the buy-in and one each
    /// for status, mode and player count. The texts after it are optional, but a payload of no
    /// bytes marks the whole room as empty.
    /// </summary>
    [Fact]
    public void Basic_room_of_no_bytes_is_empty_and_of_nine_bytes_has_empty_texts()
    {
        Assert.True(Parse<RequestVelkasBasicRoomInfo>(49, []).empty);
        var header = Parse<RequestVelkasBasicRoomInfo>(101, new Wire.Payload().U32(7).U16(1).U8(0).U8(52).U8(1).ToArray());
        Assert.False(header.empty);
        Assert.Equal((7u, "", ""), (header.id, header.name, header.facebook_ids));
    }

    [Fact]
    public void Game_over_round_trips_with_big_endian_seat_values()
    {
        // Eight header bytes and two blocks of five single bytes take 18 bytes; five blocks of
        // five two-byte values add 50, which gives the 68 of SIZE.
        var p = new Wire.Payload().U8(52).U8(4).U16(10).U16(3).U8(1).U8(2);
        for (int i = 0; i < 5; i++) p.U8(i + 1);
        for (int i = 0; i < 5; i++) p.U8(10 + i);
        foreach (int baseValue in new[] { 100, 200, 300, 400, 500 })
            for (int i = 0; i < 5; i++) p.U16(baseValue + i);
        var payload = p.ToArray();
        Assert.Equal(RequestVelkasGameOver.SIZE, payload.Length);
        // The last block starts at 18 + 4 * 10 = 58, and its first value, 500, is 0x01F4, so the
        // high byte must come first.
        Assert.Equal((0x01, 0xF4), (payload[58], payload[59]));

        var over = Parse<RequestVelkasGameOver>(RequestFactory.PACKAGE_TYPE_GAMEOVER, payload, RequestSizeType.FIXEDSIZE);
        Assert.Equal((52, 4, 10, 3, 1, 2), (over.mode, over.totalPlayersBuyIn, over.buyin, over.extraRollsCounter, over.slot, over.winnerSlot));
        Assert.Equal([1, 2, 3, 4, 5], over.position);
        Assert.Equal([10, 11, 12, 13, 14], over.knockout);
        Assert.Equal([100, 101, 102, 103, 104], over.tickets_collected);
        Assert.Equal([200, 201, 202, 203, 204], over.velka);
        Assert.Equal([300, 301, 302, 303, 304], over.honesty);
        Assert.Equal([400, 401, 402, 403, 404], over.follower);
        Assert.Equal([500, 501, 502, 503, 504], over.dice_collected);
    }

    /// <summary>
    /// Code that holds an array from an earlier result keeps its values, because reset replaces the
    /// arrays instead of clearing them in place.
    /// </summary>
    [Fact]
    public void Game_over_reset_gives_fresh_arrays_so_a_holder_keeps_the_old_ones()
    {
        var over = new RequestVelkasGameOver();
        var kept = over.dice_collected;
        kept[0] = 9;
        over.reset();
        Assert.NotSame(kept, over.dice_collected);
        Assert.Equal(9, kept[0]);
        Assert.Equal(0, over.dice_collected[0]);
    }

    private static Wire.Payload LeaderRow(Wire.Payload p, string id, double score, string country, uint pokes, string nick) =>
        p.Text(id).F64(score).Code(country).U32(pokes).Text(nick);

    [Fact]
    public void Leaderboard_round_trips_and_reads_the_rows_present_whatever_the_count()
    {
        // The count byte says 10 but three rows follow. The parser reports 10 in totalRows and
        // takes the rows from the bytes that are there.
        var p = new Wire.Payload().U32(42).U32(1000).U8(10);
        LeaderRow(p, "1", 1.5, "AR", 3, "Ana");
        LeaderRow(p, "2", -2.25, "ES", 0, "Bo");
        // Accented letters take more than one byte each in UTF-8, so a length counted in
        // characters would misread this nickname.
        LeaderRow(p, "3", 1e9, "UY", 70000, "Çé");
        var board = Parse<RequestLeaderboard>(RequestFactory.PACKAGE_TYPE_LEADERBOARD, p.ToArray());
        Assert.Equal((42u, 1000u, 10), (board.position, board.total, board.totalRows));
        Assert.Equal(3, board.rows.Count);
        var row = board.rows[2];
        Assert.Equal(("3", 1e9, "UY", 70000u, "Çé"), (row.id, row.score, row.country_code, row.pokes, row.nickname));
        Assert.Equal(-2.25, board.rows[1].score);
    }

    [Fact]
    public void Leaderboard_row_cut_short_is_not_added()
    {
        var p = new Wire.Payload().U32(1).U32(2).U8(2);
        LeaderRow(p, "1", 1, "AR", 3, "Ana");
        // The second row stops after its score, with no country, pokes or nickname, so only the
        // first row is kept.
        p.Text("2").F64(4);
        Assert.Single(Parse<RequestLeaderboard>(88, p.ToArray()).rows);
    }

    private static Wire.Payload FollowRow(Wire.Payload p, string id, double score, bool active, string country, uint pokes, string nick) =>
        p.Text(id).F64(score).U8(active ? 1 : 0).Code(country).U32(pokes).Text(nick);

    [Fact]
    public void Follow_lists_round_trip_both_blocks()
    {
        // Each block opens with a marker byte, 0 for followers and 1 for following, and then its
        // row count.
        var p = new Wire.Payload().U8(0).U8(1);
        FollowRow(p, "7", 2.5, true, "AR", 1, "Ana");
        p.U8(1).U8(2);
        FollowRow(p, "8", 0, false, "ES", 2, "Bo");
        FollowRow(p, "9", 3, true, "UY", 3, "Cy");
        var lists = Parse<RequestFollowPlayerLists>(RequestFactory.PACKAGE_TYPE_FOLLOW_LISTS, p.ToArray());
        var ana = Assert.Single(lists.followers);
        Assert.Equal(("7", 2.5, true, "AR", 1u, "Ana"), (ana.id, ana.score, ana.active, ana.country_code, ana.pokes, ana.nickname));
        Assert.Equal(["Bo", "Cy"], lists.following.Select(f => f.nickname));
        Assert.False(lists.following[0].active);
    }

    [Fact]
    public void Follow_lists_with_an_empty_followers_block_then_two_following()
    {
        // An empty block still sends its marker and a zero count, so the next marker is found
        // right after them.
        var p = new Wire.Payload().U8(0).U8(0).U8(1).U8(2);
        FollowRow(p, "8", 0, false, "ES", 2, "Bo");
        FollowRow(p, "9", 3, true, "UY", 3, "Cy");
        var lists = Parse<RequestFollowPlayerLists>(125, p.ToArray());
        Assert.Empty(lists.followers);
        Assert.Equal(2, lists.following.Count);
    }

    [Fact]
    public void Follow_lists_drop_rows_beyond_the_following_count()
    {
        // Here the count limits the rows: it says 1, so Cy is dropped although the bytes are
        // complete. The leaderboard, by contrast, reads rows past or short of its count.
        var p = new Wire.Payload().U8(0).U8(0).U8(1).U8(1);
        FollowRow(p, "8", 0, false, "ES", 2, "Bo");
        FollowRow(p, "9", 3, true, "UY", 3, "Cy");
        Assert.Equal(["Bo"], Parse<RequestFollowPlayerLists>(125, p.ToArray()).following.Select(f => f.nickname));
    }

    [Fact]
    public void Follow_lists_of_a_later_package_never_show_the_earlier_rows()
    {
        var factory = new RequestFactory();
        var first = new Wire.Payload().U8(1).U8(1);
        FollowRow(first, "8", 0, false, "ES", 2, "Bo");
        var processor = new RequestProcessor(factory);
        // Both packages sit in one buffer and pass through one processor and factory, so rows left
        // over from the first would show in the second. TryParse moves the span past the package
        // it has read, which is why the second call finds the next one.
        ReadOnlySpan<byte> bytes = [.. Wire.Frame(125, RequestSizeType.DYNAMIC, first.ToArray()), .. Wire.Frame(125, RequestSizeType.DYNAMIC, new Wire.Payload().U8(0).U8(0).ToArray())];
        Assert.True(processor.TryParse(ref bytes));
        Assert.Single(((RequestFollowPlayerLists)processor.req!).following);
        Assert.True(processor.TryParse(ref bytes));
        Assert.Empty(((RequestFollowPlayerLists)processor.req!).following);
    }

    [Fact]
    public void Public_profile_round_trips_every_field()
    {
        var p = new Wire.Payload().U8(1).Text("555").F64(12.75).Code("AR");
        // The eleven values run from 1001 to 11011 and differ from each other, so two fields read
        // in the wrong order cannot pass.
        for (uint i = 1; i <= 11; i++) p.U32(i * 1000 + i);
        // Two bytes stand between the locale code and the operating system text; the parser has to
        // step over them for the later texts to line up.
        p.Code("es").U8(9).U8(9).Text("android").Text("Ana").U32(77);
        var profile = Parse<RequestPublicPlayerProfile>(RequestFactory.PACKAGE_TYPE_GET_PLAYER_INFO, p.ToArray());
        Assert.Equal((true, "555", 12.75, "AR"), (profile.active, profile.id, profile.score, profile.country_code));
        Assert.Equal<uint[]>(
            [1001u, 2002, 3003, 4004, 5005, 6006, 7007, 8008, 9009, 10010, 11011],
            [profile.likes, profile.games_played, profile.games_completed, profile.games_won, profile.dice_collected,
             profile.total_followers, profile.total_following, profile.total_friends, profile.create_date,
             profile.last_update, profile.knockout]);
        Assert.Equal(("es", "android", "Ana", 77u), (profile.locale_code, profile.os, profile.nickname, profile.crown_wins));
    }

    /// <summary>
    /// Codes below five are player seats and stay as they are. Spectator codes lose the five seats,
    /// so 5 becomes row 0 and 7 becomes row 2, while 255 is kept and is not a spectator.
    /// </summary>
    [Theory]
    [InlineData(7, 2, true)]
    [InlineData(255, 255, false)]
    [InlineData(3, 3, false)]
    [InlineData(5, 0, true)]
    public void Spectator_list_seat_code_is_stored_as_the_row_for_spectators(int code, int stored, bool spectator)
    {
        var list = Parse<RequestVelkasSpectatorList>(RequestFactory.PACKAGE_TYPE_SPECTATOR_ROOM_LIST, new Wire.Payload().U8(code).U16(0).ToArray());
        Assert.Equal((stored, spectator), (list.slot, list.isSpectatorSlot));
    }

    [Fact]
    public void Spectator_list_round_trips_rows_and_empty_rows()
    {
        // A row flag of 0 carries no text but still takes a place in the list as an empty string,
        // so later rows keep their index.
        var payload = new Wire.Payload().U8(6).U16(3).U8(1).Text("11|AR|Ana|0|1700000000").U8(0).U8(1).Text("12|ES|Bo|0|1").ToArray();
        var list = Parse<RequestVelkasSpectatorList>(159, payload);
        Assert.Equal(3, list.total);
        Assert.Equal(["11|AR|Ana|0|1700000000", "", "12|ES|Bo|0|1"], list.spectators);
        // Spectator lines have fewer fields than seat lines, so the line kind must be given for
        // the country, nickname and date to be read from the right places.
        Assert.True(RequestPlayerSlot.TryParse(list.spectators[0], SlotLineKind.Spectator, out var ana));
        Assert.Equal(("AR", "Ana", 1700000000u), (ana.country_code, ana.nickname, ana.create_date));
    }

    [Fact]
    public void Spectator_list_with_a_huge_count_and_few_rows_keeps_just_those_rows()
    {
        // The list grows by the rows actually read, not by the announced 65535, so a large count
        // adds no empty rows.
        var list = Parse<RequestVelkasSpectatorList>(159, new Wire.Payload().U8(0).U16(65535).U8(1).Text("x").ToArray());
        Assert.Equal(["x"], list.spectators);
    }

    [Fact]
    public void Find_room_round_trips_header_and_seat_lines()
    {
        // Only three seat flags are sent; the two missing seats are filled with empty strings, so
        // the result still has five.
        var payload = new Wire.Payload().U32(99).U16(5).U8(1).U8(53).U8(2).U8(4).U8(2).U8(10).U8(3).U16(17)
            .U8(1).Text("123|5|2|10|20|30|AR|Ana|1|7|3|2|1").U8(0).U8(1).Text("abc|4").ToArray();
        var found = Parse<RequestFindAnyRoom>(RequestFactory.PACKAGE_TYPE_FIND_ANY_ROOM, payload);
        Assert.Equal((99u, 5, 1, 53, 2), (found.roomID, found.entryFee, found.status, found.mode, found.totalPlayers));
        Assert.Equal((4, 2, 10, 3, 17), (found.totalSpectators, found.totalPlayersStarted, found.totalTableDice, found.wave, found.decisions));
        Assert.Equal(["123|5|2|10|20|30|AR|Ana|1|7|3|2|1", "", "abc|4", "", ""], found.slots);
        // The parser stores seat lines as raw text, and splitting is a separate step. This is why
        // the short line abc|4 passes above. A find-room line ends with the win streak and has no
        // creation date.
        Assert.True(RequestPlayerSlot.TryParse(found.slots[0], SlotLineKind.FindRoom, out var ana));
        Assert.Equal((7, 1), (ana.points, ana.winStreak));
    }

    [Fact]
    public void Find_room_ignores_seats_beyond_the_fifth()
    {
        var p = new Wire.Payload().U32(1).U16(1).U8(0).U8(0).U8(0).U8(0).U8(0).U8(0).U8(0).U16(0);
        // Seven seats are sent, s0 to s6, and the last two must not enlarge the list.
        for (int i = 0; i < 7; i++) p.U8(1).Text("s" + i);
        Assert.Equal(["s0", "s1", "s2", "s3", "s4"], Parse<RequestFindAnyRoom>(163, p.ToArray()).slots);
    }
}
