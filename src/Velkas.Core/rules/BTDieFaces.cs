namespace Velkas.Rules;

/// <summary>The starting face of one die of a seat; <see cref="RANDOM"/> draws a face from <see cref="DiceRNG"/>.</summary>
public enum BTDieFaces
{
    RANDOM = 0,
    One = 1,
    Two = 2,
    Three = 3,
    Four = 4,
    Five = 5,
    Six = 6,
}
