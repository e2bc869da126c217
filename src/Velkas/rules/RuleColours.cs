using Velkas.Engine.Rendering;

namespace Velkas.Rules;

/// <summary>One colour per table rule, the same on the campaign map, the level card, the practice panel and the table.</summary>
public static class RuleColours
{
    public static readonly Color Palifico = Color.FromHex("#2AD400FF");
    public static readonly Color Reversa = Color.FromHex("#00A2CCFF");
    public static readonly Color Calza = Color.FromHex("#C000C3FF");
    public static readonly Color Reroll = Color.FromHex("#BA68C8");
    public static readonly Color Skip = Color.FromHex("#90A4AE");

    /// <summary>Palifico, reverse, calza, reroll and skip, in the order of their rule bits.</summary>
    public static readonly Color[] InBitOrder = [Palifico, Reversa, Calza, Reroll, Skip];
}
