/*
 * Checks the byte layout of packages: a four-byte marker, the type, a four-byte length for dynamic
 * packages only, the payload and a checksum of varying width. The worked examples are used in both
 * directions, framed by PackageFormatter and parsed back through Wire.ParseOne. Further tests
 * cover the checksum width at its limits, framing into a buffer supplied by the caller, and the
 * byte offset applied to data on the wire.
 */
using Velkas.Net;

namespace Velkas.Net.Tests;

public class FramingTests
{
    public static TheoryData<string, byte, RequestSizeType, string> WorkedPackages => new()
    {
        { "PING hi", RequestFactory.PACKAGE_TYPE_PING, RequestSizeType.DYNAMIC, "FF FD FD FF 11 00 00 00 02 68 69 00 E4" },
        { "SET_TURN seat 3", RequestFactory.PACKAGE_TYPE_SET_TURN, RequestSizeType.FIXEDSIZE, "FF FD FD FF 10 03 00 13" },
        { "ENTER_ROOM 123456 seat 2", RequestFactory.PACKAGE_TYPE_ENTER_ROOM, RequestSizeType.FIXEDSIZE, "FF FD FD FF 02 00 01 E2 40 02 01 27" },
        { "GET_ROOM_INFO 123456", RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO, RequestSizeType.FIXEDSIZE, "FF FD FD FF 65 00 01 E2 40 01 88" },
        { "decision three fives seat 2", RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, RequestSizeType.FIXEDSIZE, "FF FD FD FF 0E 03 05 02 00 00 18" },
        { "CREATE_ROOM mode 52", RequestFactory.PACKAGE_TYPE_CREATE_ROOM, RequestSizeType.DYNAMIC, "FF FD FD FF 2B 00 00 00 07 34 00 01 00 00 00 00 00 67" },
        { "FOLLOW_PLAYER 12345", RequestFactory.PACKAGE_TYPE_FOLLOW_PLAYER, RequestSizeType.DYNAMIC, "FF FD FD FF 7C 00 00 00 06 01 31 32 33 34 35 01 82" },
    };

    [Theory]
    [MemberData(nameof(WorkedPackages))]
    public void Worked_packages_are_framed_byte_for_byte(string _, byte type, RequestSizeType kind, string hex)
    {
        var expected = Wire.Hex(hex);
        // Marker and type take five bytes, and the length field of a dynamic package adds four.
        int payloadStart = kind == RequestSizeType.DYNAMIC ? 9 : 5;
        // The checksum covers the payload plus the type, and the length field if there is one. The
        // count here still includes the checksum bytes, which does not matter for these short
        // examples: ping gives 9 instead of 7, and both need two bytes.
        int width = PackageFormatter.calculateCheckSumSize((uint)(expected.Length - payloadStart) + (kind == RequestSizeType.DYNAMIC ? 5u : 1u));
        var payload = expected[payloadStart..^width];

        Assert.Equal(expected, PackageFormatter.frame(type, kind, payload));
    }

    [Fact]
    public void Worked_ping_parses_to_its_text()
    {
        var req = (RequestString)Wire.ParseOne(new RequestFactory(), Wire.Hex("FF FD FD FF 11 00 00 00 02 68 69 00 E4"));
        Assert.Equal(RequestFactory.PACKAGE_TYPE_PING, req.getTypeCode());
        Assert.Equal("hi", req.utfString);
    }

    [Fact]
    public void Worked_set_turn_parses_to_its_seat()
    {
        var req = (Request1Byte)Wire.ParseOne(new RequestFactory(), Wire.Hex("FF FD FD FF 10 03 00 13"));
        Assert.Equal(3, req.byteValue);
    }

    /// <summary>
    /// These packages travel from client to server, so they are read with the client table. The
    /// room id 00 01 E2 40 is 123456 with the high byte first.
    /// </summary>
    [Fact]
    public void Worked_client_packages_parse_with_the_client_table()
    {
        var factory = new RequestFactoryFromClient();
        var enter = (RequestUintAndByte)Wire.ParseOne(factory, Wire.Hex("FF FD FD FF 02 00 01 E2 40 02 01 27"));
        Assert.Equal((123456u, (byte)2), (enter.uintValue, enter.byteValue));

        var info = (RequestUint)Wire.ParseOne(factory, Wire.Hex("FF FD FD FF 65 00 01 E2 40 01 88"));
        Assert.Equal(123456u, info.uintValue);

        var decision = (Request4Byte)Wire.ParseOne(factory, Wire.Hex("FF FD FD FF 0E 03 05 02 00 00 18"));
        Assert.Equal((3, 5, 2, 0), (decision.byteValue, decision.byteValue2, decision.byteValue3, decision.byteValue4));

        var create = (RequestByteShortUintAndString)Wire.ParseOne(factory, Wire.Hex("FF FD FD FF 2B 00 00 00 07 34 00 01 00 00 00 00 00 67"));
        Assert.Equal((52, 1, 0u, ""), (create.byteValue, create.shortValue, create.uintValue, create.utfString));

        var follow = (RequestByteAndString)Wire.ParseOne(factory, Wire.Hex("FF FD FD FF 7C 00 00 00 06 01 31 32 33 34 35 01 82"));
        Assert.Equal((1, "12345"), (follow.byteValue, follow.utfString));
    }

    /// <summary>
    /// The limits follow from 255 per byte: 257 * 255 = 65535 just fits two bytes, 258 needs three,
    /// and 65793 * 255 = 16777215 is the last to fit three. Nothing summed needs no checksum, and
    /// the width stops at four.
    /// </summary>
    [Theory]
    [InlineData(0u, 0)]
    [InlineData(1u, 1)]
    [InlineData(2u, 2)]
    [InlineData(257u, 2)]
    [InlineData(258u, 3)]
    [InlineData(65_793u, 3)]
    [InlineData(65_794u, 4)]
    [InlineData(uint.MaxValue, 4)]
    public void Checksum_width_is_the_fewest_bytes_holding_255_per_summed_byte(uint summed, int width) =>
        Assert.Equal(width, PackageFormatter.calculateCheckSumSize(summed));

    /// <summary>
    /// Type and length add five summed bytes, so 252 payload bytes give 257 and a two-byte
    /// checksum, while 253 give 258 and three bytes.
    /// </summary>
    [Theory]
    [InlineData(0, 11)]
    [InlineData(252, 9 + 252 + 2)]
    [InlineData(253, 9 + 253 + 3)]
    public void Dynamic_package_length_follows_its_checksum_width(int payload, int total) =>
        Assert.Equal(total, PackageFormatter.frame(17, RequestSizeType.DYNAMIC, new byte[payload]).Length);

    [Fact]
    public void Empty_package_is_marker_and_type_only() =>
        Assert.Equal(Wire.Hex("FF FD FD FF 0B"), PackageFormatter.frame(11, RequestSizeType.EMPTY, [1, 2, 3]));

    [Fact]
    public void Begin_and_seal_frame_give_the_same_package_as_frame()
    {
        // The payload span points into the package itself, so copying into it fills the frame.
        // Sealing must come last, because the checksum is summed from the bytes present at that
        // moment.
        var bytes = PackageFormatter.beginFrame(14, RequestSizeType.FIXEDSIZE, 4, out var payload);
        byte[] values = [3, 5, 2, 0];
        values.CopyTo(payload);
        PackageFormatter.sealFrame(bytes, RequestSizeType.FIXEDSIZE);
        Assert.Equal(Wire.Hex("FF FD FD FF 0E 03 05 02 00 00 18"), bytes);

        var text = PackageFormatter.beginFrame(17, RequestSizeType.DYNAMIC, 2, out payload);
        "hi"u8.CopyTo(payload);
        PackageFormatter.sealFrame(text, RequestSizeType.DYNAMIC);
        Assert.Equal(Wire.Hex("FF FD FD FF 11 00 00 00 02 68 69 00 E4"), text);
    }

    [Fact]
    public void Add_checksum_writes_nothing_for_a_width_outside_one_to_four()
    {
        var bytes = Wire.Hex("FF FD FD FF 10 03 AA BB");
        // Widths 5 and 0 are ignored without an exception, and the bytes AA BB in the checksum's
        // place stay untouched.
        PackageFormatter.addCheckSum(bytes, 5);
        PackageFormatter.addCheckSum(bytes, 0);
        Assert.Equal(Wire.Hex("FF FD FD FF 10 03 AA BB"), bytes);
    }

    [Fact]
    public void Wire_offset_round_trips_every_byte_value()
    {
        var all = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        var sent = all.ToArray();
        PackageFormatter.addWireOffset(sent);
        // The offset is added modulo 256, so high values wrap around and removing it restores
        // them.
        Assert.Equal(unchecked((byte)(0xFF + PackageFormatter.BYTES_SHIFTED)), sent[0xFF]);
        PackageFormatter.removeWireOffset(sent);
        Assert.Equal(all, sent);
    }

    [Fact]
    public void Write_frame_fills_only_the_package_bytes_of_a_larger_buffer()
    {
        var buffer = Enumerable.Repeat((byte)0xAA, 20).ToArray();
        // One payload byte gives 4 + 1 + 1 + 2 = 8 bytes. The return value tells the caller how
        // much of the buffer to send, since the rest keeps its old contents.
        int written = PackageFormatter.writeFrame(buffer, 16, RequestSizeType.FIXEDSIZE, [3]);
        Assert.Equal(8, written);
        Assert.Equal(Wire.Hex("FF FD FD FF 10 03 00 13"), buffer[..8]);
        Assert.All(buffer[8..], b => Assert.Equal(0xAA, b));
    }

    [Fact]
    public void A_68_byte_fixed_payload_makes_a_75_byte_game_over_the_parser_reads()
    {
        var payload = new byte[RequestVelkasGameOver.SIZE];
        // Byte 7 is the winner's seat, the last of the eight header bytes. The total of 75 is five
        // bytes of marker and type, 68 of payload and a two-byte checksum.
        payload[7] = 3;
        var package = PackageFormatter.frame(RequestFactory.PACKAGE_TYPE_GAMEOVER, RequestSizeType.FIXEDSIZE, payload);
        Assert.Equal(75, package.Length);
        Assert.Equal(3, ((RequestVelkasGameOver)Wire.ParseOne(new RequestFactory(), package)).winnerSlot);
    }
}
