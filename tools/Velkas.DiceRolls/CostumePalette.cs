/*
 * Holds the colour tables from which DieAtlasPainter paints the atlas, and the small types that
 * describe one entry. Bodies and Pips are keyed by cell or colour index, and a key that is absent
 * is simply not painted. Faces is addressed by position: the index is the atlas cell and also the
 * seed of its random pattern, so inserting or reordering entries moves every later look to another
 * cell. Pictures is keyed by costume number, and each entry yields six cells, one per face.
 */
namespace Velkas.DiceRolls;

/// <summary>How a face cell is filled.</summary>
internal enum FacePattern
{
    /// <summary>
    /// Draws nothing over the base; PaintFace instead uses the accent as the outer colour of the
    /// base gradient, which it does for this value alone.
    /// </summary>
    Plain,
    /// <summary>
    /// Horizontal bars with a fixed pixel pitch, so a larger cell would show more bars, not wider
    /// ones.
    /// </summary>
    Stripes,
    Diagonal,
    Dots,
    /// <summary>
    /// Splits the cell in four each way, so its squares scale with the cell.
    /// </summary>
    Checker,
    /// <summary>
    /// Noise with the same frequency both ways, which gives patches without a direction.
    /// </summary>
    Marble,
    /// <summary>
    /// Noise with a higher frequency down than across, which draws it out into horizontal grain.
    /// </summary>
    Wood,
    Carbon,
    /// <summary>
    /// Placed at random from the cell's seed, so two cells with this pattern differ but each
    /// repeats from run to run.
    /// </summary>
    Sparkles,
    Frost,
    Veins,
    /// <summary>
    /// A translucent gloss over the whole cell; the accent is the colour of the light, so it should
    /// be paler than the base to read as one.
    /// </summary>
    Shine,
    /// <summary>
    /// Alternates the accent with white, the one pattern that brings in a colour from outside the
    /// FaceLook.
    /// </summary>
    Facets,
    Flames,
    Waves,
    /// <summary>
    /// A new value needs its own case in FacePatterns.Draw: the switch has no default, so without
    /// one the cell keeps only its base gradient and rim.
    /// </summary>
    Brushed,
}

/// <summary>The look of a face cell: its base colour, a second colour for the pattern, and the pattern.</summary>
internal readonly record struct FaceLook(uint colour, uint accent, FacePattern pattern);

/// <summary>The look of a picture costume: background, the colour of its marks and their shape.</summary>
internal readonly record struct PictureLook(int costume, uint background, uint mark, PictureMark shape);

/// <summary>
/// The shape that stands in for a pip on picture costumes: PaintPicture draws it once per pip
/// place, so face 5 of a Heart costume shows five hearts.
/// </summary>
internal enum PictureMark
{
    Star,
    Diamond,
    Heart,
    Ring,
}

/// <summary>The colours of every costume cell of the atlas (0xRRGGBB).</summary>
internal static class CostumePalette
{
    /// <summary>Body colour of each fill cell, by row then column.</summary>
    public static readonly Dictionary<(int col, int row), uint> Bodies = new()
    {
        [(0, 0)] = 0xF4EFE4, [(1, 0)] = 0x17171C, [(2, 0)] = 0x1E1E24, [(3, 0)] = 0x1B2A4A,
        [(4, 0)] = 0x8E1B2B, [(5, 0)] = 0x4B2A7A, [(6, 0)] = 0x1F5A3A, [(7, 0)] = 0xE8731A,
        [(0, 1)] = 0x4FA3D9, [(1, 1)] = 0xDDEFF8, [(2, 1)] = 0xC9A23A, [(3, 1)] = 0xE87DA8,
        [(4, 1)] = 0x1F8A8A, [(5, 1)] = 0x5A3A26, [(6, 1)] = 0x8CC63F, [(7, 1)] = 0xB8BCC4,
        [(0, 2)] = 0xF2C94C, [(1, 2)] = 0x2E8B57, [(2, 2)] = 0xBFEFFF, [(3, 2)] = 0x6D1A36,
        [(4, 2)] = 0xB3261E,
    };

    /// <summary>Pip colour of each colour index in use.</summary>
    public static readonly Dictionary<int, uint> Pips = new()
    {
        [0] = 0x1A1A1A, [1] = 0xC62828, [2] = 0xE8C35A, [3] = 0xF5F5F5, [4] = 0xF0F0F0,
        [5] = 0xD0D4DC, [6] = 0x151515, [7] = 0xFFFFFF, [9] = 0x1C3D6B, [10] = 0x1E3D14,
        [11] = 0x2255A4, [12] = 0xFFFFFF, [13] = 0xE53935, [14] = 0xFFFFFF, [15] = 0xE8C35A,
        [16] = 0xFFFFFF, [17] = 0x1A1A1A, [18] = 0xF3E5C8, [19] = 0xD4AF37, [20] = 0x4A3000,
        [21] = 0x1A1A1A, [22] = 0x1E4FC2, [23] = 0xC62828, [24] = 0x2E7D32, [25] = 0x1A1A1A,
        [26] = 0x1565C0, [27] = 0xE8C35A, [28] = 0xFFD54F, [29] = 0xFFFFFF,
        [39] = 0xF2C94C, [40] = 0x39FF88, [41] = 0xD81B3C, [51] = 0xFFFFFF,
    };

    /// <summary>Face look of each pip costume cell 0 to 52.</summary>
    public static readonly FaceLook[] Faces =
    [
        new(0xF7F3EA, 0xE6DECC, FacePattern.Plain),     // 0 the plain die
        new(0xFBFBFB, 0xE8E8E8, FacePattern.Plain),     // 1
        new(0xBFE3F7, 0x9ED2F0, FacePattern.Plain),     // 2
        new(0xC8F0D8, 0xA5E3BF, FacePattern.Plain),     // 3
        new(0xFFD8C2, 0xF7BFA1, FacePattern.Plain),     // 4
        new(0xDCCFF5, 0xC6B3EE, FacePattern.Plain),     // 5
        new(0xFFF3B0, 0xF5E27E, FacePattern.Plain),     // 6
        new(0xF8CFDD, 0xF0B3C8, FacePattern.Plain),     // 7
        new(0xC2F0EE, 0xA2E2DE, FacePattern.Stripes),   // 8
        new(0xF0E2C0, 0xE2CD9C, FacePattern.Dots),      // 9
        new(0xE6D9F2, 0xD3C0E8, FacePattern.Checker),   // 10
        new(0xDDF2C2, 0xC8E8A2, FacePattern.Diagonal),  // 11
        new(0xFFC9B8, 0xF7AE98, FacePattern.Waves),     // 12
        new(0xF2F2F0, 0xB9B9C0, FacePattern.Marble),    // 13
        new(0xCFE0F5, 0xB4CDEE, FacePattern.Stripes),   // 14
        new(0xFAF0D7, 0xEEDDB4, FacePattern.Checker),   // 15
        new(0xF6E7B0, 0xE9CF7A, FacePattern.Shine),     // 16
        new(0x22345E, 0x2E4678, FacePattern.Plain),     // 17
        new(0x1F4D33, 0x2A6444, FacePattern.Plain),     // 18
        new(0x5E1A2A, 0x76263A, FacePattern.Plain),     // 19
        new(0x2B2B30, 0x3A3A42, FacePattern.Carbon),    // 20
        new(0x3E2666, 0x52347F, FacePattern.Diagonal),  // 21
        new(0x16555A, 0x1E6D73, FacePattern.Waves),     // 22
        new(0x5A3B22, 0x7A5432, FacePattern.Wood),      // 23
        new(0x8B5A33, 0xA06C40, FacePattern.Wood),      // 24
        new(0x2AA6A6, 0x1F8A8A, FacePattern.Waves),     // 25
        new(0xEAF6FD, 0xC9E6F7, FacePattern.Frost),     // 26
        new(0xB5E36B, 0x9CD14A, FacePattern.Dots),      // 27
        new(0x2A2A2A, 0x3A3A3A, FacePattern.Carbon),    // 28
        new(0xF06EA0, 0xE2558A, FacePattern.Dots),      // 29
        new(0xE2BF55, 0xC9A23A, FacePattern.Brushed),   // 30
        new(0x6A3DB0, 0xE8D8FF, FacePattern.Sparkles),  // 31 sparkles
        new(0x5B3690, 0x6E46A8, FacePattern.Marble),    // 32
        new(0x222226, 0x303036, FacePattern.Plain),     // 33
        new(0xD8F0FA, 0xFFFFFF, FacePattern.Frost),     // 34 frost smoke
        new(0x2F86C4, 0x4A9AD4, FacePattern.Stripes),   // 35
        new(0xF28C28, 0xF7A64F, FacePattern.Plain),     // 36
        new(0x2E7D4F, 0x3A9461, FacePattern.Checker),   // 37
        new(0xA3243B, 0xBC3450, FacePattern.Marble),    // 38
        new(0x2B4A7F, 0x3A5C96, FacePattern.Diagonal),  // 39 (costume 42)
        new(0x1C1C20, 0x2E2E34, FacePattern.Checker),   // 40 (costume 43)
        new(0xD5D9E0, 0xB8BDC7, FacePattern.Brushed),   // 41 (costume 44)
        new(0xD5D9E0, 0xB8BDC7, FacePattern.Brushed),   // 42 (costume 45)
        new(0xDCDFE5, 0xC2C6CE, FacePattern.Brushed),   // 43 (costume 46)
        new(0xCDD2DA, 0xB3B8C2, FacePattern.Brushed),   // 44 (costume 47)
        new(0x3A1F63, 0x4D2C80, FacePattern.Marble),    // 45 (costume 48)
        new(0xF57C00, 0x7A2E00, FacePattern.Veins),     // 46 (costume 49) Halloween
        new(0xF7D25C, 0xFFF6C8, FacePattern.Shine),     // 47 (costume 50) shine
        new(0xD9B24C, 0xBF9638, FacePattern.Brushed),   // 48 (costume 52)
        new(0x137373, 0x1A8C8C, FacePattern.Waves),     // 49 (costume 53)
        new(0xD4F6FF, 0x9FE3F5, FacePattern.Facets),    // 50 (costume 54) diamond
        new(0x7F1F40, 0x992A50, FacePattern.Marble),    // 51 (costume 55)
        new(0xC62A12, 0xFFB300, FacePattern.Flames),    // 52 (costume 56) fire
    ];

    /// <summary>
    /// The picture costumes, whose numbers (39, 40, 41, 51) are the ones skipped by the costume
    /// notes in Faces: costume 42 is cell 39, three lower, and from costume 52 on the gap is four.
    /// Each mark colour equals the Pips entry of the same number, so change both together to keep
    /// them alike. A costume listed here must be one that DieSetup.updateUV maps, since PictureCell
    /// relies on a result.
    /// </summary>
    public static readonly PictureLook[] Pictures =
    [
        new(39, 0x1E2F5C, 0xF2C94C, PictureMark.Star),
        new(40, 0x121216, 0x39FF88, PictureMark.Diamond),
        new(41, 0xFAF7F2, 0xD81B3C, PictureMark.Heart),
        new(51, 0x2E8B57, 0xFFFFFF, PictureMark.Ring),
    ];
}
