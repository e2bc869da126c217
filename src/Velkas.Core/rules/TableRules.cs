namespace Velkas.Rules;

/// <summary>The optional table rules as bits of a table's rule set (unsigned 32-bit).</summary>
public static class TableRules
{
    public const uint PALIFICO = 1;
    public const uint REVERSE = 2;
    public const uint CALZA = 4;
    public const uint REROLL = 8;
    public const uint SKIP = 16;

    /// <summary>Every rule at once.</summary>
    public const uint ALL = PALIFICO | REVERSE | CALZA | REROLL | SKIP;
}
