/*
 * Checks that the generated-looking package API agrees with the wire: builders write the expected
 * bytes, and parsed packages come back as typed records with the same values. Client packages go
 * through RequestFactoryFromClient and ClientPackage.from, server packages through RequestFactory
 * and DrelRecordFactory.create. The remaining tests compare the parser tables with each other and
 * check the payload caps and record codes. A change to a package's layout has to be made on both
 * the building and the reading side for these to pass.
 */
using Velkas.Net;
using Velkas.Rules;
using static Velkas.Net.RequestFactory;

namespace Velkas.Net.Tests;

/// <summary>What follows from the package declarations: typed builders, typed client records, tables and caps.</summary>
public class DeclaredPackageTests
{
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// The trailing checksum is the sum of the type, length and payload bytes, without the marker.
    /// For room 123456 that is 0x65 + 0x01 + 0xE2 + 0x40 = 0x188, written as 01 88. Leaving a room
    /// has no payload, so neither length nor checksum follows its type.
    /// </summary>
    public static TheoryData<string, byte[], string> TypedExamples => new()
    {
        { "room info for room 123456", ClientPackages.GET_ROOM_INFO(123456), "FF FD FD FF 65 00 01 E2 40 01 88" },
        { "three fives by seat 2", ClientPackages.PLAYER_MADE_DECISION(amount: 3, face: 5, seat: 2, calza: 0), "FF FD FD FF 0E 03 05 02 00 00 18" },
        { "create room mode 52", ClientPackages.CREATE_ROOM(mode: 52, buyin: 1, room_id: 0, text: ""), "FF FD FD FF 2B 00 00 00 07 34 00 01 00 00 00 00 00 67" },
        { "follow 12345", ClientPackages.FOLLOW_PLAYER(active: 1, player_id: "12345"), "FF FD FD FF 7C 00 00 00 06 01 31 32 33 34 35 01 82" },
        { "ping hi", ClientPackages.PING("hi"), "FF FD FD FF 11 00 00 00 02 68 69 00 E4" },
        { "turn to seat 3", ServerPackages.SET_TURN(turn: 3), "FF FD FD FF 10 03 00 13" },
        { "enter room 123456 at seat 2", ClientPackages.ENTER_ROOM(room_id: 123456, seat: 2), "FF FD FD FF 02 00 01 E2 40 02 01 27" },
        { "leave room", ClientPackages.LEAVE_ROOM(), "FF FD FD FF 03" },
    };

    [Theory]
    [MemberData(nameof(TypedExamples))]
    public void Typed_builders_write_the_worked_byte_examples(string what, byte[] built, string expected) =>
        Assert.True(Hex(expected).AsSpan().SequenceEqual(built), what + ": " + Convert.ToHexString(built));

    /// <summary>
    /// The record constructors take only payload values, so the type is set separately; the test
    /// also uses it to look up the expected name. Some values are chosen for width: 700001 does not
    /// fit in two bytes, the friend id needs all eight, and the chat text holds letters of several
    /// bytes.
    /// </summary>
    public static TheoryData<string, byte[], ClientPackage> ClientRoundTrips => new()
    {
        { "decision", ClientPackages.PLAYER_MADE_DECISION(4, 6, 1, 1), new DecisionPackage(4, 6, 1, 1) { type = PACKAGE_TYPE_PLAYER_MADE_DECISION } },
        { "direction", ClientPackages.SET_DIRECTION(3, 1), new DirectionPackage(3, 1) { type = PACKAGE_TYPE_SET_DIRECTION } },
        { "skip", ClientPackages.SKIP_TURN(2), new SeatPackage(2) { type = PACKAGE_TYPE_SKIP_TURN } },
        { "re-enter", ClientPackages.REENTER_ROOM(700_001, 4), new EnterRoomPackage(700_001, 4) { type = PACKAGE_TYPE_REENTER_ROOM } },
        { "identify", ClientPackages.IDENTIFY(DIALOG_SERVER_VERSION, "p-1"), new IdentifyPackage(DIALOG_SERVER_VERSION, "p-1") { type = PACKAGE_TYPE_IDENTIFY } },
        { "follow", ClientPackages.FOLLOW_PLAYER(0, "ana"), new PlayerFlagPackage(0, "ana") { type = PACKAGE_TYPE_FOLLOW_PLAYER } },
        { "find", ClientPackages.FIND_ANY_ROOM(41, 5, 2, ""), new RoomRequestPackage(41, 5, 2, "") { type = PACKAGE_TYPE_FIND_ANY_ROOM } },
        { "availability", ClientPackages.ROOM_AVAILABILITY(52, 300), new AvailabilityPackage(52, 300) { type = PACKAGE_TYPE_ROOM_AVAILABILITY } },
        { "friend", ClientPackages.FACEBOOK_FRIEND_UINT64(ulong.MaxValue - 1), new FriendPackage(ulong.MaxValue - 1) { type = PACKAGE_TYPE_FACEBOOK_FRIEND_UINT64 } },
        { "chat", ClientPackages.SEND_TEXT("hola ñandú"), new TextPackage("hola ñandú") { type = PACKAGE_TYPE_SEND_TEXT } },
        { "leave", ClientPackages.LEAVE_ROOM(), new EmptyPackage { type = PACKAGE_TYPE_LEAVE_ROOM } },
    };

    [Theory]
    [MemberData(nameof(ClientRoundTrips))]
    public void A_client_package_reads_back_as_its_typed_record(string what, byte[] package, ClientPackage expected)
    {
        var record = ClientPackage.from(Wire.ParseOne(new RequestFactoryFromClient(), package));

        // Equality is checked through the record itself, so the failure text can name the example
        // that broke.
        Assert.True(expected.Equals(record), what + ": " + record);
        // The text form of a record is its package name, not a dump of its values.
        Assert.Equal(getPackageName(expected.type), record!.ToString());
    }

    [Fact]
    public void Voice_frames_from_the_client_have_no_typed_record()
    {
        var parsed = Wire.ParseOne(new RequestFactoryFromClient(), ClientPackages.PLAYER_MICROPHONE_OPUS_UDP([1, 2, 3]));

        Assert.Equal(PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS_UDP, parsed.getTypeCode());
        // The package parses normally, but from returns null for it, so callers have to handle a
        // parsed package without a record.
        Assert.Null(ClientPackage.from(parsed));
    }

    [Fact]
    public void The_offline_server_accepts_only_the_packages_declared_for_it()
    {
        var table = new RequestFactoryVirtualHost();

        // the leave package (3) too: a quick deal left is no unknown package
        Assert.Equal([3, 14, 17, 75, 91, 92, 95, 137, 153], table.registeredTypes().Select(c => (int)c));
        // a code shared with the client's table has the same layout there
        var fromClient = new RequestFactoryFromClient();
        // Equal parser types mean that one client builder serves both the online and the offline
        // host.
        Assert.All(table.registeredTypes(), code => Assert.Equal(fromClient.getParser(code)!.GetType(), table.getParser(code)!.GetType()));
    }

    /// <summary>
    /// A result of 0 means that no cap is declared for the code, as for the fixed-size decision
    /// package.
    /// </summary>
    [Theory]
    [InlineData(PACKAGE_TYPE_IDENTIFY, 97)]
    [InlineData(PACKAGE_TYPE_SEND_TEXT, 512)]
    [InlineData(PACKAGE_TYPE_CREATE_ROOM, RequestFactoryFromClient.LARGEST_CAP)]
    [InlineData(PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS_UDP, 2048)]
    [InlineData(PACKAGE_TYPE_EMAIL, 0)]
    [InlineData(PACKAGE_TYPE_PLAYER_MADE_DECISION, 0)]
    public void Client_payload_caps_are_the_declared_ones(byte code, int cap) => Assert.Equal(cap, RequestFactoryFromClient.declaredCap(code));

    [Fact]
    public void Caps_are_declared_only_for_dynamic_packages_and_never_beyond_the_largest()
    {
        var table = new RequestFactoryFromClient();
        // The counter is an int because a byte would wrap from 255 to 0 and the loop would not
        // end.
        for (int code = 0; code < 256; code++)
        {
            int cap = RequestFactoryFromClient.declaredCap((byte)code);
            if (cap == 0) continue;
            Assert.Equal(RequestSizeType.DYNAMIC, table.getSizeType((byte)code));
            Assert.InRange(cap, 1, RequestFactoryFromClient.LARGEST_CAP);
        }
    }

    [Fact]
    public void Server_builders_read_back_as_their_records()
    {
        var factory = new RequestFactory();
        // Parsing and record creation are joined here; the null-forgiving mark relies on the codes
        // used below having a record.
        DrelServerPackageBaseDTO Read(byte[] package) => DrelRecordFactory.create(Wire.ParseOne(factory, package), "me")!;

        // 513 is 0x0201, so reading its bytes in the wrong order would give 258 and fail. The
        // record class is named for rerolls, so its type field is what identifies a skip.
        var skip = Assert.IsType<DrelPlayerRerollDiceDTO>(Read(ServerPackages.SKIP_TURN(turn: 2, counter: 1, decisions_made: 513)));
        Assert.Equal((PACKAGE_TYPE_SKIP_TURN, 2, 1, 513), (skip.type, skip.turn, skip.counter, (int)skip.decisions_made));

        // The first argument selects the profile value, and with it the record class: honesty
        // arrives as a uint, coins as a double.
        var honesty = Assert.IsType<DrelHonestyDTO>(Read(ServerPackages.PLAYER_PROFILE_UINT(PLAYER_PROFILE_HONESTY, 77_000)));
        Assert.Equal(77_000u, honesty.amount);

        var coins = Assert.IsType<DrelCoinsDTO>(Read(ServerPackages.PLAYER_PROFILE_DOUBLE(PLAYER_PROFILE_CURRENT_COINS, 12.5)));
        Assert.Equal(12.5, coins.amount);

        // A hand of three dice is padded with INVALID to five, packed into one ushort, and must
        // unpack in the same order.
        ushort hand = GameUtils.get5DiceHandInUShort([DieFace.ONE, DieFace.SIX, DieFace.THREE, DieFace.INVALID, DieFace.INVALID]);
        var revealed = Assert.IsType<DrelRevealPlayerDiceDTO>(Read(ServerPackages.SKIP_TURN_STATE(slot: 4, diceCode: hand)));
        Assert.Equal((4, hand), (revealed.slot, revealed.diceCode));
        Assert.Equal([DieFace.ONE, DieFace.SIX, DieFace.THREE, DieFace.INVALID, DieFace.INVALID], revealed.dice);

        var roll = Assert.IsType<DrelRollDiceDTO>(Read(ServerPackages.REROLLING_DICE(turn: 1, animation: 7, hand: hand)));
        Assert.Equal((1, 7, DieFace.SIX), (roll.turn, roll.animation, roll.dice[1]));

        // This package is framed from raw bytes: the first is the seat, 3, and the rest is the
        // sound data.
        var voice = Assert.IsType<DrelPlayerMicrophoneDTO>(DrelRecordFactory.create(
            Wire.ParseOne(factory, PackageFormatter.make(PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS, [3, 9, 8, 7])), "me"));
        Assert.Equal(3, voice.slot);
        Assert.Equal([9, 8, 7], voice.buffer);
    }

    [Fact]
    public void Records_own_their_values_when_the_parser_moves_on()
    {
        var factory = new RequestFactory();
        var first = (DrelVideoClipDTO)DrelRecordFactory.create(Wire.ParseOne(factory, ServerPackages.VIDEOCLIP(1, "clip-a")), "me")!;
        var voice = (DrelPlayerMicrophoneDTO)DrelRecordFactory.create(
            Wire.ParseOne(factory, PackageFormatter.make(PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS, [2, 1, 1])), "me")!;

        // Parsing again with the same factory must not alter the earlier records. The second voice
        // frame is longer and has other bytes, so a buffer shared with the parser would show.
        Wire.ParseOne(factory, ServerPackages.VIDEOCLIP(2, "clip-b"));
        Wire.ParseOne(factory, PackageFormatter.make(PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS, [4, 5, 5, 5, 5]));

        Assert.Equal((1, "clip-a"), (first.slot, first.url));
        Assert.Equal(2, voice.slot);
        Assert.Equal([1, 1], voice.buffer);
    }

    [Fact]
    public void Every_code_with_a_record_is_listed_once_and_ascending()
    {
        var codes = DrelRecordFactory.recordCodes().ToArray();

        // Sorting and removing duplicates must change nothing, which proves both the order and the
        // uniqueness.
        Assert.Equal(codes.Order().Distinct(), codes);
        Assert.Contains(PACKAGE_TYPE_FOLLOW_PLAYER, codes);
        Assert.Contains(PACKAGE_TYPE_PLAYER_PROFILE_UINT, codes);
        // A ping can be parsed, but it has no record, so a parser alone does not put a code in
        // this list.
        Assert.DoesNotContain(PACKAGE_TYPE_PING, codes);
        Assert.DoesNotContain(PACKAGE_TYPE_IDENTIFY, codes);
        Assert.All(codes, code => Assert.NotNull(new RequestFactory().getParser(code)));
    }
}
