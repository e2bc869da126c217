using Velkas.Rules;

namespace Velkas.Net;

/// <summary>The 16-bit hand of the protocol: five 3-bit faces, die 0 in bits 12-14 down to die 4 in bits 0-2.</summary>
public static class DiceHand
{
    public const int DICE_PER_HAND = 5;

    /// <summary>The five faces of a hand; the bits 7 give INVALID (no die).</summary>
    public static DieFace[] unpack(ushort hand)
    {
        var dice = new DieFace[DICE_PER_HAND];
        for (int i = 0; i < DICE_PER_HAND; i++)
            dice[i] = (DieFace)((hand >> (12 - 3 * i)) & 7);
        return dice;
    }

    /// <summary>The five 3-bit counters of a hand-shaped value, counter 0 from bits 12-14.</summary>
    public static byte[] unpackCounters(ushort value)
    {
        var counters = new byte[DICE_PER_HAND];
        for (int i = 0; i < DICE_PER_HAND; i++)
            counters[i] = (byte)((value >> (12 - 3 * i)) & 7);
        return counters;
    }

    /// <summary>The 16-bit value of five faces (or five 3-bit counters), die 0 in bits 12-14.</summary>
    public static ushort pack(ReadOnlySpan<byte> values)
    {
        int packed = 0;
        for (int i = 0; i < DICE_PER_HAND; i++)
            packed |= (i < values.Length ? values[i] & 7 : 7) << (12 - 3 * i);
        return (ushort)packed;
    }

    public static ushort pack(IReadOnlyList<DieFace> faces)
    {
        ArgumentNullException.ThrowIfNull(faces);
        Span<byte> values = stackalloc byte[DICE_PER_HAND];
        for (int i = 0; i < DICE_PER_HAND; i++) values[i] = i < faces.Count ? (byte)faces[i] : (byte)DieFace.INVALID;
        return pack(values);
    }
}
