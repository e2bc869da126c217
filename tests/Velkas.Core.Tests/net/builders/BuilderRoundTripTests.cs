/*
 * Checks that PackageFormatter and the two request factories agree on the layout behind each
 * sampled type code. A table row holds a label, a built package and the expected field text; the
 * theory parses the package with the factory of the receiving side and compares the text that
 * Fields makes of it. The direction matters because one code can have two layouts: 43 carries a
 * mode, a short, a uint and a text from the client, but a single uint from the server. The last
 * test sends several packages through one RequestProcessor.
 */
using System.Globalization;
using Velkas.Net;
using Velkas.Net.Tests;

namespace Velkas.Core.Tests.Net.Builders;

// Every builder's package is read back by the byte parser of the side that receives it: the game server's
// table for what the client sends, the client's table for what the game server and the offline server send.
public class BuilderRoundTripTests
{
    /// <summary>
    /// Turns a parser into text, so rows with different layouts can share one theory. Doubles use
    /// the invariant culture, or 12.5 would become "12,5" under some locales and look like two
    /// fields. A type without an arm yields an empty string, which is what the payload-free "leave
    /// room" row expects; a new layout therefore needs an arm before its row can check anything.
    /// </summary>
    private static string Fields(IRequest r) => r switch
    {
        Request1Byte p => $"{p.byteValue}",
        Request2Byte p => $"{p.byteValue},{p.byteValue2}",
        Request3Byte p => $"{p.byteValue},{p.byteValue2},{p.byteValue3}",
        Request4Byte p => $"{p.byteValue},{p.byteValue2},{p.byteValue3},{p.byteValue4}",
        Request5Byte p => $"{p.byteValue},{p.byteValue2},{p.byteValue3},{p.byteValue4},{p.byteValue5}",
        RequestByteShort p => $"{p.byteValue},{p.ushortValue}",
        Request2ByteAndShort p => $"{p.byteValue},{p.byteValue2},{p.shortValue}",
        RequestByteByteAndShort p => $"{p.byteValue},{p.byte2Value},{p.shortValue}",
        Request4ByteAndShort p => $"{p.byteValue},{p.byteValue2},{p.byteValue3},{p.byteValue4},{p.shortValue}",
        Request5Short p => $"{p.shortValue1},{p.shortValue2},{p.shortValue3},{p.shortValue4},{p.shortValue5}",
        RequestByteShortShortAndShort p => $"{p.byteValue},{p.shortValue1},{p.shortValue2},{p.shortValue3}",
        RequestUint p => $"{p.uintValue}",
        RequestUintAndByte p => $"{p.uintValue},{p.byteValue}",
        RequestUlong p => $"{p.ulongValue}",
        RequestByteAndUint p => $"{p.byteValue},{p.uintValue}",
        RequestUintUint p => $"{p.uintValue1},{p.uintValue2}",
        RequestShortShortAndUint p => $"{p.shortValue1},{p.shortValue2},{p.uintValue}",
        RequestByteAndDouble p => $"{p.byteValue}," + p.doubleValue.ToString(CultureInfo.InvariantCulture),
        RequestString p => p.utfString,
        RequestByteAndString p => $"{p.byteValue},{p.utfString}",
        RequestShortAndString p => $"{p.shortValue},{p.utfString}",
        RequestUintAndString p => $"{p.uintValue},{p.utfString}",
        RequestUintUintAndString p => $"{p.uintValue1},{p.uintValue2},{p.utfString}",
        RequestDoubleAndString p => p.doubleValue.ToString(CultureInfo.InvariantCulture) + "," + p.utfString,
        RequestByteShortUintAndString p => $"{p.byteValue},{p.shortValue},{p.uintValue},{p.utfString}",
        RequestByteArray p => $"{p.byteValue}:{Convert.ToHexString(p.bytes)}",
        RequestBytes p => Convert.ToHexString(p.bytes),
        RequestVelkasGameOver p => $"{p.mode},{p.winnerSlot},{p.dice_collected[0]},{p.dice_collected[4]}",
        _ => "",
    };

    /// <summary>
    /// The casts and suffixes choose the overload and so the width on the wire: (ushort)500 takes
    /// two bytes and 777u four. In "create room" the text itself contains a comma, so
    /// "31,500,777,1,2" is four fields, not five. The "identify" row spells out 26, so it has to
    /// change along with DIALOG_SERVER_VERSION.
    /// </summary>
    public static TheoryData<string, byte[], string> FromClient => new()
    {
        { "enter room", PackageFormatter.make(2, 123456u, (byte)2), "123456,2" },
        { "leave room", PackageFormatter.make(3), "" },
        { "identify", PackageFormatter.make(4, RequestFactory.DIALOG_SERVER_VERSION, "token"), "26,token" },
        { "chat text", PackageFormatter.make(5, "¿qué?"), "¿qué?" },
        { "decision", PackageFormatter.make(14, 0, 8, 1, 1), "0,8,1,1" },
        { "emote", PackageFormatter.make(33, 4, 0), "4,0" },
        { "create room", PackageFormatter.make(43, 31, (ushort)500, 777u, "1,2"), "31,500,777,1,2" },
        { "room availability", PackageFormatter.make(55, 52, (ushort)300), "52,300" },
        { "leaderboard", PackageFormatter.make(88, (byte)2), "2" },
        { "convert tickets", PackageFormatter.make(84, 4000000000u), "4000000000" },
        { "friend id", PackageFormatter.make(113, ulong.MaxValue - 1), (ulong.MaxValue - 1).ToString() },
        { "voice", PackageFormatter.make(164, new byte[] { 1, 2, 3 }), "010203" },
    };

    /// <summary>
    /// Values above 255 show that both bytes of a short arrive in order: 0x1249 must come back as
    /// 4681, and swapped bytes would give 18706. The "voice" row differs from the client's: its
    /// first byte is split off as byteValue, hence "2:AA" for the bytes 2 and 0xAA.
    /// </summary>
    public static TheoryData<string, byte[], string> FromServer => new()
    {
        { "turn", PackageFormatter.make(16, (byte)4), "4" },
        { "rejected decision", PackageFormatter.make(80, 1, 7), "1,7" },
        { "emote", PackageFormatter.make(33, 1, 2, 3), "1,2,3" },
        { "auction state", PackageFormatter.make(102, 1, 2, 3, 4, 5), "1,2,3,4,5" },
        { "player dice", PackageFormatter.make(138, 3, (ushort)0x7FFF), "3,32767" },
        { "rolling dice", PackageFormatter.make(81, 2, 9, (ushort)0x1249), "2,9,4681" },
        { "direction", PackageFormatter.make(91, 2, 1, (ushort)17), "2,1,17" },
        { "decision", PackageFormatter.make(14, 3, 5, 2, 0, (ushort)513), "3,5,2,0,513" },
        { "all dice", PackageFormatter.make(79, (ushort)1, (ushort)2, (ushort)3, (ushort)4, (ushort)65535), "1,2,3,4,65535" },
        { "room created", PackageFormatter.make(43, 99u), "99" },
        { "player stats", PackageFormatter.make(96, 1, "5|3|0"), "1,5|3|0" },
        { "game spec", PackageFormatter.make(121, 105, 1u), "105,1" },
        { "availability", PackageFormatter.make(55, 52, (ushort)1, (ushort)2, (ushort)3), "52,1,2,3" },
        { "lottery pot", PackageFormatter.make(148, (ushort)10, (ushort)20, 30u), "10,20,30" },
        { "lottery win", PackageFormatter.make(149, 7u, 8u), "7,8" },
        { "coins", PackageFormatter.make(117, 0, 12.5), "0,12.5" },
        { "switch server", PackageFormatter.make(94, (ushort)8080, "host"), "8080,host" },
        { "bridge", PackageFormatter.make(59, 5u, "x"), "5,x" },
        { "lottery result", PackageFormatter.make(151, 1u, 2u, "won"), "1,2,won" },
        { "friend online", PackageFormatter.make(64, 3.0, "Ana"), "3,Ana" },
        { "voice", PackageFormatter.make(134, new byte[] { 2, 0xAA }), "2:AA" },
        { "game over", PackageFormatter.make(31, GameOverPayload(), false), "52,3,258,1" },
    };

    private static byte[] GameOverPayload()
    {
        // Offsets count from the start of the payload, and bytes not set stay zero. Offset 0 is
        // read back as mode and 7 as winnerSlot. The five dice_collected shorts start at 58, so
        // seat 0 reads 1 * 256 + 2 = 258 and seat 4, at 58 + 2 * 4 = 66, reads 0 * 256 + 1 = 1.
        var payload = new byte[RequestVelkasGameOver.SIZE];
        payload[0] = 52;
        payload[7] = 3;
        payload[58] = 1; // seat 0's dice collected, most significant byte first
        payload[59] = 2;
        payload[67] = 1;
        return payload;
    }

    [Theory]
    [MemberData(nameof(FromClient))]
    public void The_game_server_reads_what_the_client_builds(string what, byte[] package, string fields)
    {
        var parsed = Wire.ParseOne(new RequestFactoryFromClient(), package);

        // Four marker bytes come first, so index 4 is the type code. Comparing it with the
        // parser's own code shows that the factory set the code on the parser it returned.
        Assert.Equal(package[4], parsed.getTypeCode());
        // Assert.True is used for its message, which names the row and the fields actually read.
        Assert.True(fields == Fields(parsed), what + ": " + Fields(parsed));
    }

    [Theory]
    [MemberData(nameof(FromServer))]
    public void The_client_reads_what_the_server_side_builds(string what, byte[] package, string fields)
    {
        var parsed = Wire.ParseOne(new RequestFactory(), package);

        Assert.Equal(package[4], parsed.getTypeCode());
        Assert.True(fields == Fields(parsed), what + ": " + Fields(parsed));
    }

    [Fact]
    public void A_batch_of_packages_appended_in_one_buffer_parses_package_by_package()
    {
        // Nothing separates the packages, so each one's end must be found from its own layout: a
        // wrong length or checksum width in the first would shift the next two. The last has
        // neither payload nor checksum and must still be reported.
        byte[] batch = [.. PackageFormatter.make(27, "Nick"), .. PackageFormatter.make(136, 1, "77"), .. PackageFormatter.make(3)];

        var parsed = Wire.ParseAll(new RequestProcessor(new RequestFactoryFromClient()), batch, Fields);

        Assert.Equal([(byte)27, (byte)136, (byte)3], parsed.Select(p => p.type));
        // Fields was passed to ParseAll, so parser holds the field text here and not the parser
        // object.
        Assert.Equal(["Nick", "1,77", ""], parsed.Select(p => p.parser));
    }
}
