/*
 * Builds tiny font files byte by byte and checks which characters FontFiles.Codepoints finds in
 * them. Format4 and Format12 each make one character-map subtable, and Font wraps one or more of
 * them in a table directory. Damaged input and fonts without a Unicode map must end in
 * InvalidDataException.
 */
using System.Buffers.Binary;
using Velkas.Engine.Rendering;

namespace Velkas.Engine.Tests.Rendering;

public class FontFilesTests
{
    /// <summary>
    /// Font files store the high byte first. The casts keep only the low 16 bits of the value.
    /// </summary>
    private static void Put16(List<byte> b, int v) { b.Add((byte)(v >> 8)); b.Add((byte)v); }
    private static void Put32(List<byte> b, uint v) { Put16(b, (int)(v >> 16)); Put16(b, (int)(v & 0xFFFF)); }

    /// <summary>A font file holding only a character map with the given subtables (platform, encoding, bytes).</summary>
    private static byte[] Font(params (int platform, int encoding, byte[] table)[] subtables)
    {
        var cmap = new List<byte>();
        Put16(cmap, 0);
        Put16(cmap, subtables.Length);
        // Offsets count from the start of the character map: 4 bytes of header plus 8 per record,
        // so the first of two subtables begins at 20.
        int offset = 4 + 8 * subtables.Length;
        foreach (var (platform, encoding, table) in subtables)
        {
            Put16(cmap, platform);
            Put16(cmap, encoding);
            Put32(cmap, (uint)offset);
            offset += table.Length;
        }
        foreach (var s in subtables) cmap.AddRange(s.table);
        var file = new List<byte>();
        Put32(file, 0x00010000);
        Put16(file, 1);
        Put16(file, 16); Put16(file, 0); Put16(file, 0);
        Put32(file, 0x636D6170);
        Put32(file, 0);
        // The map follows the 12-byte header and its single 16-byte directory record, hence 28.
        Put32(file, 28);
        Put32(file, (uint)cmap.Count);
        file.AddRange(cmap);
        return [.. file];
    }

    /// <summary>A format-4 subtable from segments (start, end, delta, glyph ids or null for delta mapping).</summary>
    private static byte[] Format4(params (int start, int end, int delta, int[]? glyphs)[] segments)
    {
        // Format 4 requires a closing segment at 0xFFFF; its delta of 1 wraps to glyph 0, so it
        // adds no character.
        var all = segments.Append((0xFFFF, 0xFFFF, 1, null)).ToArray();
        int n = all.Length;
        var ids = new List<int>();
        var rangeOffsets = new int[n];
        for (int s = 0; s < n; s++)
        {
            if (all[s].glyphs is not { } g) continue;
            // from this segment's idRangeOffset entry to its first glyph id
            rangeOffsets[s] = 2 * (n - s) + 2 * ids.Count;
            ids.AddRange(g);
        }
        var t = new List<byte>();
        // The length is 16 fixed bytes, 8 per segment and 2 per glyph id: three segments and three
        // ids make 46.
        Put16(t, 4); Put16(t, 16 + 8 * n + 2 * ids.Count); Put16(t, 0);
        Put16(t, 2 * n); Put16(t, 0); Put16(t, 0); Put16(t, 0);
        foreach (var s in all) Put16(t, s.end);
        Put16(t, 0);
        foreach (var s in all) Put16(t, s.start);
        // The mask turns a negative delta into its 16-bit form, so -0x40 is stored as 0xFFC0.
        foreach (var s in all) Put16(t, s.delta & 0xFFFF);
        foreach (var r in rangeOffsets) Put16(t, r);
        foreach (var id in ids) Put16(t, id);
        return [.. t];
    }

    private static byte[] Format12(params (uint start, uint end, uint glyph)[] groups)
    {
        var t = new List<byte>();
        Put16(t, 12); Put16(t, 0); Put32(t, (uint)(16 + 12 * groups.Length)); Put32(t, 0); Put32(t, (uint)groups.Length);
        foreach (var (start, end, glyph) in groups) { Put32(t, start); Put32(t, end); Put32(t, glyph); }
        return [.. t];
    }

    [Fact]
    public void A_format_4_map_gives_its_characters_by_delta_and_by_glyph_list_leaving_out_missing_glyphs()
    {
        // The delta maps 0x41 to 0x43 onto glyphs 1 to 3. In the listed segment 0x4E2E has glyph
        // 0, which means missing, so it is absent below.
        var font = Font((3, 1, Format4((0x41, 0x43, -0x40, null), (0x4E2D, 0x4E2F, 0, [7, 0, 9]))));
        Assert.Equal([0x41, 0x42, 0x43, 0x4E2D, 0x4E2F], FontFiles.Codepoints(font));
    }

    [Fact]
    public void A_format_12_map_is_preferred_and_reaches_beyond_the_basic_plane()
    {
        // 0x41 appears only in the format-4 map, so its absence from the result shows that the two
        // maps are not merged.
        var font = Font((3, 1, Format4((0x41, 0x41, -0x40, null))), (3, 10, Format12((0x20, 0x21, 1), (0x1F3B2, 0x1F3B2, 5))));
        Assert.Equal([0x20, 0x21, 0x1F3B2], FontFiles.Codepoints(font));
    }

    [Fact]
    public void A_delta_that_maps_a_character_to_glyph_zero_leaves_it_out()
    {
        // 0x30 - 0x30 gives glyph 0 and is left out, while 0x31 gives glyph 1 and stays.
        var font = Font((0, 3, Format4((0x30, 0x31, -0x30, null))));
        Assert.Equal([0x31], FontFiles.Codepoints(font));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x50, 0x4B, 3, 4, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void Bytes_that_are_no_font_are_refused(byte[] bytes) =>
        Assert.Throws<InvalidDataException>(() => FontFiles.Codepoints(bytes));

    [Fact]
    public void A_font_cut_short_inside_its_map_is_refused()
    {
        var font = Font((3, 1, Format4((0x41, 0x43, -0x40, null))));
        // The cut leaves the directory whole but removes the range offsets, the deltas and the
        // last start code.
        Assert.Throws<InvalidDataException>(() => FontFiles.Codepoints(font.AsSpan(0, font.Length - 10)));
    }

    [Fact]
    public void A_font_with_no_unicode_map_is_refused()
    {
        var mac = new byte[] { 0, 0, 0, 10, 0, 0 }.Concat(new byte[256]).ToArray();
        BinaryPrimitives.WriteUInt16BigEndian(mac, 0);
        // Platform 1 is not a Unicode platform, and no other subtable is there to fall back on.
        var font = Font((1, 0, mac));
        Assert.Throws<InvalidDataException>(() => FontFiles.Codepoints(font));
    }
}
