namespace Velkas.Rules;

/// <summary>
/// The face of a die as the model holds it. The face number on the wire is the value + 1
/// (see <see cref="Dice.dieFaceToNum"/>). <see cref="ONE"/> is wild.
/// </summary>
public enum DieFace
{
    ONE = 0,
    TWO = 1,
    THREE = 2,
    FOUR = 3,
    FIVE = 4,
    SIX = 5,
    TOTAL = 6,
    /// <summary>An empty place in fixed-size arrays of five dice, or an unset face.</summary>
    INVALID = 7,
    /// <summary>An opponent's die the bots may not see.</summary>
    HIDDEN = 8,
}
