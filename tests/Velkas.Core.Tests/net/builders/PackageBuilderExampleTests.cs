/*
 * Fixes the exact bytes PackageFormatter.make writes, without using a parser. A package starts
 * with four marker bytes and a type byte at index 4. Fixed layouts put their payload at 5, while
 * dynamic ones put a four-byte length there and the payload at 9. A checksum closes all but the
 * empty package, and ReadLength and AssertChecksum recompute these parts for the tests.
 */
using Velkas.Net;

namespace Velkas.Core.Tests.Net.Builders;

public class PackageBuilderExampleTests
{
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// The checksum sums the bytes after the marker, length included. For the turn to seat 3 it is
    /// 10 + 03 = 13 in hex, written as 00 13. In the "create room" row the length 07 covers one
    /// byte, a short and a uint, and the empty text adds nothing.
    /// </summary>
    public static TheoryData<string, byte[], string> Examples => new()
    {
        { "room info for room 123456", PackageFormatter.make(101, 123456u), "FF FD FD FF 65 00 01 E2 40 01 88" },
        { "three fives by seat 2", PackageFormatter.make(14, 3, 5, 2, 0), "FF FD FD FF 0E 03 05 02 00 00 18" },
        { "create room mode 52", PackageFormatter.make(43, 52, (ushort)1, 0u, ""), "FF FD FD FF 2B 00 00 00 07 34 00 01 00 00 00 00 00 67" },
        { "follow 12345", PackageFormatter.make(124, 1, "12345"), "FF FD FD FF 7C 00 00 00 06 01 31 32 33 34 35 01 82" },
        { "ping hi", PackageFormatter.make(17, "hi"), "FF FD FD FF 11 00 00 00 02 68 69 00 E4" },
        { "turn to seat 3", PackageFormatter.make(16, (byte)3), "FF FD FD FF 10 03 00 13" },
        { "enter room 123456 at seat 2", PackageFormatter.make(2, 123456u, (byte)2), "FF FD FD FF 02 00 01 E2 40 02 01 27" },
        { "leave room", PackageFormatter.make(3), "FF FD FD FF 03" },
    };

    [Theory]
    [MemberData(nameof(Examples))]
    public void Builders_match_the_worked_byte_examples(string what, byte[] built, string expected)
    {
        Assert.True(Hex(expected).AsSpan().SequenceEqual(built), what + ": " + Convert.ToHexString(built));
    }

    [Fact]
    public void Empty_package_is_marker_and_type_without_checksum()
    {
        Assert.Equal(Hex("FFFDFDFF93"), PackageFormatter.make(147));
    }

    /// <summary>
    /// The width follows the payload's size, not the actual sum. With 252 letters, 1 + 4 + 252 =
    /// 257 bytes are summed, at most 257 * 255 = 65535, which just fits two bytes. One more letter
    /// could exceed that, so a third byte is written although these letters sum to far less.
    /// </summary>
    [Theory]
    [InlineData(0, 11, 2)]
    [InlineData(252, 263, 2)]
    [InlineData(253, 265, 3)]
    public void Text_package_checksum_widens_with_the_payload(int textLength, int total, int width)
    {
        var package = PackageFormatter.make(17, new string('a', textLength));

        Assert.Equal(total, package.Length);
        Assert.Equal((uint)textLength, ReadLength(package));
        // Marker, type and length take 9 bytes; what is left after the text is the checksum.
        Assert.Equal(width, package.Length - 9 - textLength);
        AssertChecksum(package, width);
    }

    [Fact]
    public void Seat_and_text_package_counts_the_seat_byte_in_its_length()
    {
        var package = PackageFormatter.make(99, 7, "ä");

        Assert.Equal(3u, ReadLength(package));
        Assert.Equal(new byte[] { 7, 0xC3, 0xA4 }, package[9..12]);
    }

    [Fact]
    public void Texts_are_written_as_utf8()
    {
        var package = PackageFormatter.make(5, "¡olé!");

        Assert.Equal(System.Text.Encoding.UTF8.GetBytes("¡olé!"), package[9..^2]);
    }

    [Fact]
    public void Raw_bytes_without_length_make_a_fixed_size_package()
    {
        var payload = Enumerable.Range(0, 68).Select(i => (byte)i).ToArray();

        var package = PackageFormatter.make(31, payload, false);

        Assert.Equal(75, package.Length);
        Assert.Equal(31, package[4]);
        Assert.Equal(payload, package[5..73]);
        AssertChecksum(package, 2);
    }

    [Fact]
    public void Raw_bytes_with_length_make_a_dynamic_package()
    {
        // The payload begins with the marker's first two values and must be copied unchanged. The
        // total is 9 + 4 + 2 = 15, and leaving out the flag means the same as true.
        byte[] voice = [0xFF, 0xFD, 0x00, 0x10];

        var withFlag = PackageFormatter.make(164, voice, true);
        var plain = PackageFormatter.make(164, voice);

        Assert.Equal(15, withFlag.Length);
        Assert.Equal(4u, ReadLength(withFlag));
        Assert.Equal(voice, withFlag[9..13]);
        Assert.Equal(withFlag, plain);
    }

    [Fact]
    public void Every_call_returns_a_new_array()
    {
        Assert.NotSame(PackageFormatter.make(3), PackageFormatter.make(3));
        Assert.NotSame(PackageFormatter.make(17, "hi"), PackageFormatter.make(17, "hi"));
    }

    [Fact]
    public void Wide_values_keep_only_their_low_bytes()
    {
        // 300 is 256 + 44, so the cast leaves 44. The cast happens before make is called.
        int wide = 300;

        var package = PackageFormatter.make(16, unchecked((byte)wide));

        Assert.Equal(44, package[5]);
    }

    [Fact]
    public void Doubles_are_written_least_significant_byte_first_and_integers_big_endian()
    {
        var dbl = PackageFormatter.make(200, 1.0);
        var u64 = PackageFormatter.make(113, 0x0102030405060708UL);

        Assert.Equal(Hex("000000000000F03F"), dbl[5..13]);
        Assert.Equal(Hex("0102030405060708"), u64[5..13]);
    }

    [Fact]
    public void Sixty_four_bit_ids_stay_exact_above_two_to_the_53()
    {
        // This is the first whole number a double can't hold; a detour through one would return an
        // even neighbour.
        ulong id = (1UL << 53) + 1;

        var package = PackageFormatter.make(113, id);

        Assert.Equal(id, System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(package.AsSpan(5)));
    }

    /// <summary>
    /// Meaningful only for dynamic packages; in a fixed layout these four bytes are payload or
    /// checksum.
    /// </summary>
    internal static uint ReadLength(byte[] package) =>
        System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(package.AsSpan(5));

    internal static void AssertChecksum(byte[] package, int width)
    {
        uint sum = 0;
        for (int i = 4; i < package.Length - width; i++) sum += package[i];
        uint written = 0;
        for (int i = package.Length - width; i < package.Length; i++) written = (written << 8) | package[i];
        // Width 4 is handled apart because C# takes a uint's shift count modulo 32: 1u << 32 is 1,
        // and the mask would become 0. Width 2 gives 0xFFFF.
        uint mask = width == 4 ? uint.MaxValue : (1u << (8 * width)) - 1;
        Assert.Equal(sum & mask, written);
    }
}
