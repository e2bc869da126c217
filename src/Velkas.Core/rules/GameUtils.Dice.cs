namespace Velkas.Rules;

public static partial class GameUtils
{
    /// <summary><see cref="DieFace.ONE"/>..<see cref="DieFace.SIX"/> give One..Six; any other face gives RANDOM.</summary>
    public static BTDieFaces ConvertDieFaceToBTDieFaces(DieFace die) =>
        die is >= DieFace.ONE and <= DieFace.SIX ? (BTDieFaces)((int)die + 1) : BTDieFaces.RANDOM;

    /// <summary>
    /// Packs the first five faces of a hand three bits each, the first face in bits 12 to 14 and the fifth in bits 0 to 2
    /// (INVALID, 7, marks a missing die).
    /// </summary>
    public static ushort get5DiceHandInUShort(IReadOnlyList<DieFace> diceHand)
    {
        ArgumentNullException.ThrowIfNull(diceHand);
        if (diceHand.Count < 5) throw new ArgumentException("a hand of at least five entries is needed", nameof(diceHand));
        int packed = 0;
        for (int i = 0; i < 5; i++) packed = (packed << 3) | ((int)diceHand[i] & 7);
        return (ushort)packed;
    }
}
