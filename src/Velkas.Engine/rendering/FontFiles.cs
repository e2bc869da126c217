using System.Buffers.Binary;
using Velkas.Engine.IO;

namespace Velkas.Engine.Rendering;

/// <summary>
/// The game's font files under <c>assets/Fonts</c> and the characters each maps: a main face for Latin, Greek and
/// Cyrillic and a face for the Chinese characters the main one lacks, both in regular and bold.
/// </summary>
public static class FontFiles
{
    public const string Folder = "Fonts";
    public static readonly string[] Regular = ["VelkasSans.ttf", "VelkasSansCJK.otf"];
    public static readonly string[] Bold = ["VelkasSans-Bold.ttf", "VelkasSansCJK-Bold.otf"];

    /// <summary>The full path of a font of the game, or null when the assets have none.</summary>
    public static string? Find(string file)
    {
        var path = Path.Combine(AppFiles.ResourceRoot, Folder, file);
        return File.Exists(path) ? path : null;
    }

    /// <summary>
    /// The characters a TrueType or OpenType font maps to a glyph other than the missing-glyph one, read from its
    /// character map (Unicode subtables of format 4 or 12). Throws <see cref="InvalidDataException"/> for a file
    /// that is no such font.
    /// </summary>
    public static SortedSet<int> Codepoints(ReadOnlySpan<byte> font)
    {
        var tag = U32(font, 0);
        if (tag is not (0x00010000u or 0x4F54544Fu or 0x74727565u)) throw new InvalidDataException("not a TrueType or OpenType font");
        int tables = U16(font, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            if (U32(font, record) == 0x636D6170u) cmap = checked((int)U32(font, record + 8));
        }
        if (cmap < 0) throw new InvalidDataException("font has no character map");
        int count = U16(font, cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + 8 * i;
            int platform = U16(font, record), encoding = U16(font, record + 2);
            int offset = cmap + checked((int)U32(font, record + 4));
            int format = U16(font, offset);
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank) (best, bestRank) = (offset, rank);
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode character map");
        return U16(font, best) == 12 ? Format12(font, best) : Format4(font, best);
    }

    private static SortedSet<int> Format4(ReadOnlySpan<byte> font, int table)
    {
        var result = new SortedSet<int>();
        int segments = U16(font, table + 6) / 2;
        int ends = table + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + 2 * s), start = U16(font, starts + 2 * s);
            int delta = (short)U16(font, deltas + 2 * s), rangeOffset = U16(font, ranges + 2 * s);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(font, ranges + 2 * s + rangeOffset + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) result.Add(c);
            }
        }
        return result;
    }

    private static SortedSet<int> Format12(ReadOnlySpan<byte> font, int table)
    {
        var result = new SortedSet<int>();
        var groups = U32(font, table + 12);
        for (long g = 0; g < groups; g++)
        {
            int record = checked(table + 16 + (int)(12 * g));
            long start = U32(font, record), end = U32(font, record + 4), glyph = U32(font, record + 8);
            if (end < start || end > 0x10FFFF) throw new InvalidDataException("bad character map group");
            for (long c = start; c <= end; c++)
                if (glyph + (c - start) != 0) result.Add((int)c);
        }
        return result;
    }

    private static int U16(ReadOnlySpan<byte> b, int at) =>
        at >= 0 && at + 2 <= b.Length ? BinaryPrimitives.ReadUInt16BigEndian(b[at..]) : throw new InvalidDataException("font file is cut short");

    private static uint U32(ReadOnlySpan<byte> b, int at) =>
        at >= 0 && at + 4 <= b.Length ? BinaryPrimitives.ReadUInt32BigEndian(b[at..]) : throw new InvalidDataException("font file is cut short");
}
