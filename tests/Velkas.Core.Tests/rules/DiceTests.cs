/*
 * Checks how a hand of dice counts, copies, sorts and prints its faces, and how faces convert to
 * texts and numbers. Two ways of counting are kept apart: countDieType treats ones as wild, while
 * countDiceFace adds up plain faces.
 */
using Velkas.Rules;

namespace Velkas.Core.Tests.Rules;

public class DiceTests
{
    /// <summary>
    /// Two ones, two twos and a five. The tests share this hand, so they must only read it.
    /// </summary>
    private static readonly Dice SampleHand = new([DieFace.ONE, DieFace.TWO, DieFace.TWO, DieFace.FIVE, DieFace.ONE]);

    /// <summary>
    /// Ones are added to the asked face: two twos and two ones give 4, and no sixes and two ones
    /// give 2. Asking for ones gives 2, not 4.
    /// </summary>
    [Theory]
    [InlineData(DieFace.TWO, 4)]
    [InlineData(DieFace.SIX, 2)]
    [InlineData(DieFace.ONE, 2)]
    [InlineData(DieFace.FIVE, 3)]
    public void Ones_count_for_every_face_once(DieFace face, byte expected)
    {
        Assert.Equal(expected, SampleHand.countDieType(face));
    }

    [Fact]
    public void CountDiceFace_adds_plain_counts_without_clearing()
    {
        var counts = new byte[6];
        // The hand has no six, so a 7 that survives shows that the method adds to the caller's
        // array without resetting it.
        counts[5] = 7;
        SampleHand.countDiceFace(ref counts);
        Assert.Equal(new byte[] { 2, 2, 0, 0, 1, 7 }, counts);
    }

    [Fact]
    public void CountDiceFace_skips_empty_places()
    {
        var hand = new Dice();
        hand.copyFrom([DieFace.THREE, DieFace.INVALID, DieFace.HIDDEN]);
        var counts = new byte[6];
        hand.countDiceFace(ref counts);
        Assert.Equal(new byte[] { 0, 0, 1, 0, 0, 0 }, counts);
    }

    [Fact]
    public void CopyFrom_keeps_invalid_entries_and_TotalValid_skips_them()
    {
        var hand = new Dice([DieFace.SIX]);
        hand.copyFrom([DieFace.FOUR, DieFace.INVALID, DieFace.ONE, DieFace.INVALID, DieFace.INVALID]);
        // Count covers the places, empty ones included; TotalValid covers just the four and the
        // one.
        Assert.Equal(5, hand.Count);
        Assert.Equal(2, hand.TotalValid);
    }

    [Fact]
    public void Sorting_puts_ones_first_and_text_joins_without_blanks()
    {
        var hand = new Dice([DieFace.SIX, DieFace.ONE, DieFace.THREE, DieFace.ONE]);
        hand.SortByDieFace();
        Assert.Equal("One,One,Three,Six", hand.ToString());
        Assert.Equal(string.Empty, new Dice().ToString());
    }

    /// <summary>
    /// TOTAL and INVALID share a text but not a number, so only the number leads back to the face.
    /// </summary>
    [Theory]
    [InlineData(DieFace.ONE, "One", 1)]
    [InlineData(DieFace.SIX, "Six", 6)]
    [InlineData(DieFace.TOTAL, "INVALID", 7)]
    [InlineData(DieFace.INVALID, "INVALID", 8)]
    [InlineData(DieFace.HIDDEN, "Hidden", 9)]
    public void Faces_convert_to_texts_and_numbers_and_back(DieFace face, string text, byte number)
    {
        Assert.Equal(text, Dice.dieFaceToString(face));
        Assert.Equal(number, Dice.dieFaceToNum(face));
        Assert.Equal(face, Dice.numToDieFace(number));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(255)]
    public void Face_numbers_outside_the_table_give_invalid(byte number)
    {
        Assert.Equal(DieFace.INVALID, Dice.numToDieFace(number));
    }

    /// <summary>
    /// A cast to an enum does not check the value, so the lookups must bound it themselves. They
    /// fall back to 8, the number of INVALID.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(200)]
    [InlineData(-1)]
    public void Faces_outside_the_table_read_as_invalid(int value)
    {
        var face = (DieFace)value;
        Assert.Equal("INVALID", Dice.dieFaceToString(face));
        Assert.Equal(8, Dice.dieFaceToNum(face));
    }
}
