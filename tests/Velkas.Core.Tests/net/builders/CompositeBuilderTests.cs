/*
 * Takes the layouts that hold lists, seats or several texts from plain objects to bytes and back.
 * PackageFormatter.make writes the object, Parse reads it with the client's RequestFactory, and in
 * most tests a Drel record is then built from the parser and compared with the source. Nested
 * objects are compared through RecordDump, simple fields through tuples. Sample values mostly
 * differ from field to field, so that two fields swapped on the way show up as a mismatch.
 */
using Velkas.Core.Tests.Net.Records;
using Velkas.Net;
using Velkas.Net.Tests;

namespace Velkas.Core.Tests.Net.Builders;

// The server's composite layouts built from plain values and read back by the client's parsers and records.
public class CompositeBuilderTests
{
    /// <summary>
    /// The factory picks the parser by type code, so the cast also checks that the code belongs to
    /// the expected layout; another layout throws InvalidCastException.
    /// </summary>
    private static T Parse<T>(byte[] package) where T : IRequest => (T)Wire.ParseOne(new RequestFactory(), package);

    /// <summary>
    /// Only the id and the dice count vary between players. The nickname has letters that take two
    /// bytes in UTF-8, so a length counted in characters would misplace what follows it.
    /// </summary>
    private static RequestPlayerSlot Player(string id, byte dice) => new()
    {
        enabled = true, id = id, isFacebookAccount = true, total_dice = dice, dice_costume = 7, follower = 10,
        velka = 20, honesty = 30, country_code = "AR", nickname = "Ñandú", points = 1, rollAgainCounter = 2,
        skipCounter = 3, winStreak = 4, createDate = 1700000000,
    };

    [Fact]
    public void Room_state_round_trips_into_its_record()
    {
        // Seats 1 and 4 are filled and the others left alone, so a seat written at the wrong
        // position is noticed. The first decision's second value is (5 - 1) << 3 | 1 = 33, and 300
        // decisions made don't fit in one byte.
        var room = new RequestVelkasRoomInfo
        {
            playerSlot = 2, currentTurn = 4, status = 2, mode = 52, animation = 3, total_decisions_made = 300,
            playerHand = 0x0249, buyin = 5, public_access = 1, total_player_buyin = 3, wave = 2, direction = 1,
            decisions = [new RequestHistoricDecision(3, (5 - 1) << 3 | 1), new RequestHistoricDecision(0, 4)],
        };
        room.slots[1] = Player("101", 5);
        room.slots[4] = Player("104", 2);

        var record = new DrelVelkasRoomInfoDTO(Parse<RequestVelkasRoomInfo>(PackageFormatter.make(9, room)));

        Assert.Equal(9, record.getTypeCode());
        Assert.Equal((2, 4, 52, 3, 300, 5, true, 3, 2, false), (record.playerSlot, record.currentTurn, record.mode,
            record.animation, record.total_decisions_made, record.buyin, record.public_access, record.total_player_buyin,
            record.wave, record.clockwise));
        // The counter follows the two decisions listed, not the total of 300 made. Direction 1 was
        // expected above as clockwise being false.
        Assert.Equal(2, record.decision_counter);
        Assert.Equal(room.decisions, record.decisions);
        Assert.True(record.doubt[4]);
        Assert.Equal(RecordDump.Of(room.slots[1]), RecordDump.Of(record.slots[1]));
        Assert.Equal(RecordDump.Of(room.slots[4]), RecordDump.Of(record.slots[4]));
        Assert.False(record.slots[0].enabled);
    }

    [Fact]
    public void Basic_room_round_trips_and_an_empty_one_has_no_payload()
    {
        var room = new RequestVelkasBasicRoomInfo { id = 4242, buyin = 2, status = 1, mode = 31, total_players = 2, name = "mesa", facebook_ids = "7,8", empty = false };

        // The "8" given to the record is one of the ids in facebook_ids, and reconnecting is
        // expected to be true for it.
        var record = new DrelVelkasBasicRoomInfoDTO(Parse<RequestVelkasBasicRoomInfo>(PackageFormatter.make(49, room)), "8");
        var none = PackageFormatter.make(49, new RequestVelkasBasicRoomInfo { empty = true });

        Assert.Equal((4242u, (ushort)2, (byte)31, "mesa", true), (record.id, record.buyin, record.mode, record.name, record.reconnecting));
        // Four marker bytes, one type byte, a four-byte length and a two-byte checksum make 11, so
        // the payload is zero bytes long; the parser must report that as empty.
        Assert.Equal(11, none.Length);
        Assert.True(Parse<RequestVelkasBasicRoomInfo>(none).empty);
    }

    [Fact]
    public void Game_over_is_a_fixed_68_byte_payload_that_round_trips()
    {
        // Each per-seat array gets its own range of numbers, and the shorts of most seats need
        // both bytes, so mixed-up arrays, seats or byte orders give a different dump.
        var over = new RequestVelkasGameOver();
        over.mode = 52; over.totalPlayersBuyIn = 4; over.buyin = 3; over.extraRollsCounter = 1; over.slot = 2; over.winnerSlot = 3;
        for (int i = 0; i < 5; i++)
        {
            over.position[i] = (byte)(i + 1); over.knockout[i] = (byte)(10 + i);
            over.tickets_collected[i] = (ushort)(100 + i); over.velka[i] = (ushort)(200 + i); over.honesty[i] = (ushort)(300 + i);
            over.follower[i] = (ushort)(400 + i); over.dice_collected[i] = (ushort)(1000 * i + 1);
        }

        var package = PackageFormatter.make(31, over);
        var record = new DrelVelkasGameOverDTO(Parse<RequestVelkasGameOver>(package));

        // The layout has a fixed size and carries no length: 4 marker bytes + 1 type byte + 68
        // payload bytes + 2 checksum bytes = 75. Payload offset 58 is therefore package offset 63.
        Assert.Equal(75, package.Length);
        Assert.Equal(new byte[] { 0, 1 }, package[63..65]); // seat 0's dice collected, big-endian
        // The type code went to make as a separate argument, so the source object is given it here
        // before its dump is compared with the parsed one's.
        over.setTypeCode(31);
        Assert.Equal(RecordDump.Of(over), RecordDump.Of(record.pack));
    }

    [Fact]
    public void Leaderboard_and_follow_lists_round_trip()
    {
        // The rows are added with the lower score first. The record is expected to hold them the
        // other way round, which for these two is highest score first.
        var board = new RequestLeaderboard { position = 7, total = 900 };
        board.rows.Add(new LearboardRowData { id = "1", score = 5.5, country_code = "ES", pokes = 3, nickname = "a" });
        board.rows.Add(new LearboardRowData { id = "2", score = 9, country_code = "UY", pokes = 4, nickname = "b" });
        var lists = new RequestFollowPlayerLists();
        // Only one of the two lists is filled, so a parser that confused following with followers
        // would fail both checks below.
        lists.following.Add(new FollowPlayerData { id = "3", score = 1, active = true, country_code = "CL", pokes = 1, nickname = "c" });

        var boardRecord = new DrelLeaderboardDTO(Parse<RequestLeaderboard>(PackageFormatter.make(88, board)));
        var listsRecord = new DrelFollowListsDTO(Parse<RequestFollowPlayerLists>(PackageFormatter.make(125, lists)));

        Assert.Equal((7u, 900u), (boardRecord.position, boardRecord.total));
        Assert.Equal(RecordDump.Of(new[] { board.rows[1], board.rows[0] }), RecordDump.Of(boardRecord.rows));
        Assert.Empty(listsRecord.followers);
        Assert.Equal(RecordDump.Of(lists.following), RecordDump.Of(listsRecord.following));
    }

    [Fact]
    public void Public_profile_round_trips()
    {
        // The counters run through different numbers, so two neighbours read in the wrong order
        // can't cancel out.
        var profile = new RequestPublicPlayerProfile
        {
            active = true, id = "55", score = 12.25, country_code = "PE", likes = 1, games_played = 2, games_completed = 3,
            games_won = 4, dice_collected = 5, total_followers = 6, total_following = 7, total_friends = 8,
            create_date = 9, last_update = 10, knockout = 11, locale_code = "es", os = "linux", nickname = "Zoë", crown_wins = 12,
        };

        var parsed = Parse<RequestPublicPlayerProfile>(PackageFormatter.make(126, profile));

        profile.setTypeCode(126);
        Assert.Equal(RecordDump.Of(profile), RecordDump.Of(parsed));
    }

    [Fact]
    public void Spectator_list_and_find_room_round_trip()
    {
        var watcher = new RequestPlayerSlot { id = "9", country_code = "BO", nickname = "Eva", create_date = 5 };
        var find = new RequestFindAnyRoom { roomID = 100200, entryFee = 2, status = 2, mode = 52, totalPlayers = 1, totalTableDice = 5, decisions = 4 };
        find.slots[3] = PackageFormatter.makeFindRoomLine(Player("77", 5));

        // The 6 given to make comes back as slot 1. The null line still takes up a row, so rows
        // has two entries while total counts only the one spectator.
        var spectators = new DrelSpectatorListDTO(Parse<RequestVelkasSpectatorList>(
            PackageFormatter.make(159, 6, [PackageFormatter.makeSpectatorLine(watcher), null])));
        var found = new DrelFindAnyRoomDTO(Parse<RequestFindAnyRoom>(PackageFormatter.make(163, find)));

        Assert.Equal(1, spectators.slot);
        Assert.Equal(2, spectators.rows.Length);
        Assert.Equal(1, spectators.total);
        Assert.Equal(("9", "Eva", 5u), (spectators.rows[0].id, spectators.rows[0].nickname, spectators.rows[0].create_date));
        Assert.Equal((100200u, (ushort)4), (found.id, found.decisionsMade));
        Assert.True(found.slots[3].enabled);
        Assert.Equal(("77", "Ñandú", 4), (found.slots[3].id, found.slots[3].nickname, found.slots[3].winStreak));
        // Only seat 3 was given a line; the seats left null must come back as disabled, not shift
        // the filled one.
        Assert.All(new[] { 0, 1, 2, 4 }, i => Assert.False(found.slots[i].enabled));
    }

    [Fact]
    public void Enter_line_round_trips_through_the_player_enter_record()
    {
        var player = Player("123", 0);
        // createDate and create_date are separate members. Player sets the first to 1700000000,
        // and the record must show the 1600000000 set here.
        player.create_date = 1600000000;

        var record = (DrelPlayerEnterDTO)DrelRecordFactory.create(
            Wire.ParseOne(new RequestFactory(), PackageFormatter.make(12, 3, PackageFormatter.makeEnterLine(player))), "")!;

        Assert.Equal((3, "123", 10u, "Ñandú", 4, 1600000000u), (record.slot, record.data.id, record.data.follower,
            record.data.nickname, record.data.winStreak, record.data.create_date));
    }

    [Fact]
    public void Texts_longer_than_a_length_byte_are_cut_at_a_whole_character()
    {
        // Each é takes two bytes, so the name needs 400 where a length byte can count 255. The cut
        // falls at 127 letters, or 254 bytes, because a 255th byte would be half a letter. The
        // second row shows that the written length matches the shortened text; otherwise the
        // parser would start that row in the wrong place.
        var board = new RequestLeaderboard();
        board.rows.Add(new LearboardRowData { id = "1", nickname = new string('é', 200) });
        board.rows.Add(new LearboardRowData { id = "2", nickname = "next" });

        var parsed = Parse<RequestLeaderboard>(PackageFormatter.make(88, board));

        Assert.Equal(new string('é', 127), parsed.rows[0].nickname);
        Assert.Equal(("2", "next"), (parsed.rows[1].id, parsed.rows[1].nickname));
    }
}
