namespace Velkas.Rules;

/// <summary>One hand of dice, with counting (ones wild), sorting and the face conversions.</summary>
public class Dice : List<DieFace>
{
    private static readonly string[] FaceTexts = ["One", "Two", "Three", "Four", "Five", "Six", "INVALID", "INVALID", "Hidden"];

    public Dice()
    {
    }

    public Dice(IEnumerable<DieFace> faces) : base(faces)
    {
    }

    /// <summary>The number of dice that are not <see cref="DieFace.INVALID"/>.</summary>
    public int TotalValid
    {
        get
        {
            int n = 0;
            foreach (var d in this) if (d != DieFace.INVALID) n++;
            return n;
        }
    }

    /// <summary>The dice showing <paramref name="face"/> or a one; for <see cref="DieFace.ONE"/>, the ones.</summary>
    public byte countDieType(DieFace face)
    {
        byte n = 0;
        foreach (var d in this)
            if (d == face || d == DieFace.ONE) n++;
        return n;
    }

    /// <summary>Adds one to entry f of <paramref name="counts"/> per die of face f (no wild ones); does not clear it first.</summary>
    public void countDiceFace(ref byte[] counts)
    {
        foreach (var d in this)
        {
            // INVALID, HIDDEN or TOTAL places have no count entry
            if ((uint)d < (uint)counts.Length && d <= DieFace.SIX) counts[(int)d]++;
        }
    }

    /// <summary>The hand becomes exactly the entries of <paramref name="faces"/>, INVALID ones included.</summary>
    public void copyFrom(DieFace[] faces)
    {
        Clear();
        AddRange(faces);
    }

    public void SortByDieFace() => Sort();

    public override string ToString() => string.Join(",", this.Select(dieFaceToString));

    /// <summary>One face <see cref="DieFace.ONE"/>..<see cref="DieFace.SIX"/>; every random die of the game comes from here.</summary>
    public static DieFace GetAtRandom() => (DieFace)DiceRNG.randomDie();

    public static string dieFaceToString(DieFace face) =>
        (uint)face < (uint)FaceTexts.Length ? FaceTexts[(int)face] : "INVALID";

    /// <summary>The face number (value + 1); a face outside the table gives the number of INVALID.</summary>
    public static byte dieFaceToNum(DieFace face) =>
        (byte)((uint)face <= (uint)DieFace.HIDDEN ? (int)face + 1 : (int)DieFace.INVALID + 1);

    /// <summary>The face of a face number: 0 and numbers beyond <see cref="DieFace.HIDDEN"/> give INVALID.</summary>
    public static DieFace numToDieFace(byte n) =>
        n == 0 || n > (int)DieFace.HIDDEN + 1 ? DieFace.INVALID : (DieFace)(n - 1);
}
