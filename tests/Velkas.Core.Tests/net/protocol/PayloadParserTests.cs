/*
 * Checks that payload bytes end up in the right fields of the parsers. The main theory takes a row
 * of Cases, frames its payload with Wire, runs it through the factory for that direction and
 * compares the text Describe makes of the result. Parsers that neither table registers are fed by
 * hand through populate, and seal where text follows. The remaining tests cover declared sizes,
 * values left over from an earlier package, and bytes that must stay undecoded.
 */
using System.Text;
using Velkas.Net;

namespace Velkas.Net.Tests;

public class PayloadParserTests
{
    private static string Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes);

    /// <summary>
    /// Writes the fields in layout order with commas between them, so one theory can compare
    /// parsers of many types. A parser without an arm here prints its type name, which is why the
    /// empty packages expect RequestBase; a new layout needs an arm, or its values go unchecked.
    /// </summary>
    private static string Describe(IRequest req) => req switch
    {
        Request1Byte r => $"{r.byteValue}",
        Request2Byte r => $"{r.byteValue},{r.byteValue2}",
        Request3Byte r => $"{r.byteValue},{r.byteValue2},{r.byteValue3}",
        Request4Byte r => $"{r.byteValue},{r.byteValue2},{r.byteValue3},{r.byteValue4}",
        Request5Byte r => $"{r.byteValue},{r.byteValue2},{r.byteValue3},{r.byteValue4},{r.byteValue5}",
        Request2ByteAndShort r => $"{r.byteValue},{r.byteValue2},{r.shortValue}",
        Request4ByteAndShort r => $"{r.byteValue},{r.byteValue2},{r.byteValue3},{r.byteValue4},{r.shortValue}",
        Request5Short r => $"{r.shortValue1},{r.shortValue2},{r.shortValue3},{r.shortValue4},{r.shortValue5}",
        RequestByteShort r => $"{r.byteValue},{r.ushortValue}",
        RequestByteByteAndShort r => $"{r.byteValue},{r.byte2Value},{r.shortValue}",
        RequestByteShortShortAndShort r => $"{r.byteValue},{r.shortValue1},{r.shortValue2},{r.shortValue3}",
        RequestByteAndUint r => $"{r.byteValue},{r.uintValue}",
        RequestUintAndByte r => $"{r.uintValue},{r.byteValue}",
        RequestUint r => $"{r.uintValue}",
        RequestUintUint r => $"{r.uintValue1},{r.uintValue2}",
        RequestShortShortAndUint r => $"{r.shortValue1},{r.shortValue2},{r.uintValue}",
        RequestUlong r => $"{r.ulongValue}",
        RequestByteAndDouble r => $"{r.byteValue},{r.doubleValue}",
        RequestString r => r.utfString,
        RequestByteAndString r => $"{r.byteValue},{r.utfString}",
        RequestShortAndString r => $"{r.shortValue},{r.utfString}",
        RequestUintAndString r => $"{r.uintValue},{r.utfString}",
        RequestUintUintAndString r => $"{r.uintValue1},{r.uintValue2},{r.utfString}",
        RequestDoubleAndString r => $"{r.doubleValue},{r.utfString}",
        RequestByteShortUintAndString r => $"{r.byteValue},{r.shortValue},{r.uintValue},{r.utfString}",
        RequestByteArray r => $"{r.byteValue},{Hex(r.bytes)}",
        RequestBytes r => Hex(r.bytes),
        _ => req.GetType().Name,
    };

    /// <summary>
    /// The bytes count up, so a swapped or skipped byte shows in the result: as five shorts they
    /// read 0x0102 = 258, 0x0304 = 772, up to 0x090A = 2314.
    /// </summary>
    private const string Seq = "0102030405060708090A";
    private const string OnePointFive = "000000000000F83F"; // 1.5, least significant byte first

    /// <summary>
    /// Each row holds the direction, the code, the payload in hex and the expected text. Integers
    /// are read most significant byte first (01020304 is 16909060), doubles least significant byte
    /// first. Text takes whatever follows the leading fields and may be empty, as in "7,". In the
    /// C328 row, C3 opens a two-byte UTF-8 sequence that 28 cannot continue, so it decodes to the
    /// replacement character and 28 stays "(".
    /// </summary>
    public static TheoryData<bool, byte, string, string> Cases => new()
    {
        // server to client
        { false, 11, "", "RequestBase" },
        { false, 16, "01", "1" },
        { false, 80, "0102", "1,2" },
        { false, 33, "010203", "1,2,3" },
        { false, 102, "0102030405", "1,2,3,4,5" },
        { false, 91, "01020304", "1,2,772" },
        { false, 14, "010203040506", "1,2,3,4,1286" },
        { false, 79, Seq, "258,772,1286,1800,2314" },
        { false, 138, "010203", "1,515" },
        { false, 81, "01020304", "1,2,772" },
        { false, 55, "01020304050607", "1,515,1029,1543" },
        { false, 118, "0102030405", "1,33752069" },
        { false, 43, "01020304", "16909060" },
        { false, 149, "0102030405060708", "16909060,84281096" },
        { false, 148, "0102030405060708", "258,772,84281096" },
        { false, 117, "07" + OnePointFive, "7,1.5" },
        { false, 8, Hex("héllo"u8), "héllo" },
        { false, 12, "07" + Hex("x|y"u8), "7,x|y" },
        { false, 12, "07", "7," },
        { false, 94, "0438" + Hex("host"u8), "1080,host" },
        { false, 59, "01020304" + Hex("ok"u8), "16909060,ok" },
        { false, 151, "0102030405060708" + Hex("ok"u8), "16909060,84281096,ok" },
        { false, 64, OnePointFive + Hex("id"u8), "1.5,id" },
        { false, 134, "02FF0080FFFD", "2,FF0080FFFD" },
        { false, 17, "C328", "\uFFFD(" },
        // client to server
        { true, 14, "03050200", "3,5,2,0" },
        { true, 139, "0001E24002", "123456,2" },
        { true, 113, "0102030405060708", "72623859790382856" },
        { true, 155, "3400010000000A" + Hex("1,2"u8), "52,1,10,1,2" },
        { true, 164, "0102FF", "0102FF" },
        { true, 3, "", "RequestBase" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Payload_bytes_go_to_their_fields_in_layout_order(bool fromClient, byte type, string payloadHex, string expected)
    {
        IRequestFactory factory = fromClient ? new RequestFactoryFromClient() : new RequestFactory();
        // The size kind comes from the table under test, since it decides whether the frame
        // carries a length. Value throws if a row names a code that its table does not register.
        var kind = ((PackageTable)factory).getSizeType(type)!.Value;
        var req = Wire.ParseOne(factory, Wire.Frame(type, kind, Convert.FromHexString(payloadHex)));
        Assert.Equal(type, req.getTypeCode());
        Assert.Equal(expected, Describe(req));
    }

    /// <summary>
    /// The size tells how many payload bytes belong to a fixed-size package, so it must equal the
    /// sum of its fields: a byte and a double make 9, five shorts make 10.
    /// </summary>
    [Fact]
    public void Fixed_sizes_match_their_layouts()
    {
        Assert.Equal(68u, new RequestVelkasGameOver().getTargetSize());
        Assert.Equal(9u, new RequestByteAndDouble().getTargetSize());
        Assert.Equal(10u, new Request5Short().getTargetSize());
        Assert.Equal(2u, new Request1Short().getTargetSize());
        Assert.Equal(5u, new Request3ByteAndShort().getTargetSize());
        Assert.Equal(5u, new RequestByteShortAndShort().getTargetSize());
        Assert.Equal(8u, new RequestDouble().getTargetSize());
    }

    /// <summary>
    /// No package reaches these parsers through a factory, so the bytes go straight into populate.
    /// Bytes 2 and 3 give 0x0203 = 515, and 4 and 5 give 0x0405 = 1029.
    /// </summary>
    [Fact]
    public void Parsers_no_table_registers_route_their_bytes()
    {
        var s = new Request1Short(); s.populate(1); s.populate(2);
        Assert.Equal(258, s.ushortValue);
        var t = new Request3ByteAndShort(); foreach (byte b in new byte[] { 1, 2, 3, 4, 5 }) t.populate(b);
        Assert.Equal((1, 2, 3, 1029), (t.byteValue, t.byteValue2, t.byteValue3, t.shortValue));
        var u = new RequestByteShortAndShort(); foreach (byte b in new byte[] { 1, 2, 3, 4, 5 }) u.populate(b);
        Assert.Equal((1, 515, 1029), (u.byteValue, u.shortValue1, u.shortValue2));
        var d = new RequestDouble(); foreach (byte b in Convert.FromHexString(OnePointFive)) d.populate(b);
        Assert.Equal(1.5, d.doubleValue);
        // The text parser is sealed before its text is read, as the processor does at the end of a
        // dynamic package; the fixed-size ones above are read without it.
        var x = new RequestByteShortAndString(); foreach (byte b in "\u0001\u0002\u0003ab"u8) x.populate(b); x.seal();
        Assert.Equal((1, 515, "ab"), (x.byteValue, x.shortValue, x.utfString));
    }

    /// <summary>
    /// Packages with one code reuse one parser object, so fields that a short payload does not
    /// reach must be cleared between packages.
    /// </summary>
    [Fact]
    public void A_short_text_package_does_not_reuse_the_last_packages_leading_fields()
    {
        var processor = new RequestProcessor(new RequestFactory());
        ReadOnlySpan<byte> bytes =
        [
            .. Wire.Frame(151, RequestSizeType.DYNAMIC, Convert.FromHexString("0102030405060708" + Hex("old"u8))),
            .. Wire.Frame(151, RequestSizeType.DYNAMIC, [9]),
            .. Wire.Frame(12, RequestSizeType.DYNAMIC, [4, (byte)'a']),
            .. Wire.Frame(12, RequestSizeType.DYNAMIC),
        ];
        var got = Wire.ParseAll(processor, bytes, Describe);
        // The lone byte 9 yields 9 and not 9 shifted to the top, because a field cut short holds
        // just the bytes that came. The second integer is 0 and the text empty, with nothing left
        // of 84281096 or "old".
        Assert.Equal(["16909060,84281096,old", "9,0,", "4,a", "0,"], got.Select(g => g.parser));
    }

    [Fact]
    public void Raw_voice_bytes_are_kept_unchanged()
    {
        // Covers the 256 byte values, including those that are not valid UTF-8, so any text
        // decoding on the way would change them. Rising order also keeps the package marker FF FD
        // FD FF out of the payload.
        byte[] voice = [.. Enumerable.Range(0, 256).Select(i => (byte)i)];
        var req = (RequestByteArray)Wire.ParseOne(new RequestFactory(), Wire.Frame(134, RequestSizeType.DYNAMIC, [3, .. voice]));
        Assert.Equal(3, req.byteValue);
        Assert.Equal(voice, req.bytes.ToArray());
    }

    /// <summary>
    /// chars gives the received UTF-8 bytes, for callers that do not need the string.
    /// </summary>
    [Fact]
    public void Text_bytes_stay_readable_undecoded()
    {
        var req = (RequestString)Wire.ParseOne(new RequestFactory(), Wire.Frame(17, RequestSizeType.DYNAMIC, Encoding.UTF8.GetBytes("hi")));
        Assert.Equal("hi"u8.ToArray(), req.chars.ToArray());
    }
}
