/*
 * Defines the palettes a table scene can be drawn with, each an immutable record that pairs a
 * board theme with its colours. The five looks are shared static instances, and ByName turns a
 * text name into one of them, so callers get an existing look and not a new one.
 */
using Velkas.Engine.Rendering;

namespace Velkas.Match.View;

/// <summary>The look of one table scene: cloth, wood, light and background.</summary>
public sealed record TableLook(
    string Name,
    BoardThemeType Theme,
    Color Cloth,
    Color ClothPattern,
    Color Rim,
    Color RimGlow,
    Color Base,
    Color Background,
    Color LightColour,
    Color Ambient)
{
    /// <summary>
    /// Arguments follow the record's parameter order, and eight of them are colours, so the
    /// compiler won't notice two that are swapped. Wood is also ByName's fallback.
    /// </summary>
    public static readonly TableLook Wood = new("Wood", BoardThemeType.WOOD_OLD,
        new Color(0.09f, 0.36f, 0.21f), new Color(0.07f, 0.30f, 0.17f), new Color(0.40f, 0.22f, 0.11f), Color.Black,
        new Color(0.22f, 0.12f, 0.06f), new Color(0.10f, 0.075f, 0.06f), new Color(1f, 0.93f, 0.80f), new Color(0.30f, 0.27f, 0.25f));

    public static readonly TableLook Tokio = new("Tokio", BoardThemeType.TOKIO,
        new Color(0.11f, 0.12f, 0.30f), new Color(0.09f, 0.09f, 0.24f), new Color(0.08f, 0.08f, 0.10f), new Color(0.85f, 0.15f, 0.55f),
        new Color(0.05f, 0.05f, 0.07f), new Color(0.035f, 0.035f, 0.07f), new Color(0.85f, 0.88f, 1f), new Color(0.26f, 0.26f, 0.34f));

    public static readonly TableLook Jungle = new("Jungle", BoardThemeType.JUNGLE,
        new Color(0.20f, 0.37f, 0.16f), new Color(0.16f, 0.31f, 0.12f), new Color(0.64f, 0.53f, 0.30f), new Color(0.15f, 0.45f, 0.20f),
        new Color(0.30f, 0.22f, 0.12f), new Color(0.045f, 0.085f, 0.055f), new Color(1f, 0.97f, 0.85f), new Color(0.27f, 0.31f, 0.25f));

    /// <summary>
    /// Has the same Theme as Wood and Tutorial, so Theme alone can't tell these looks apart; Name
    /// can.
    /// </summary>
    public static readonly TableLook Sand = new("Sand", BoardThemeType.WOOD_OLD,
        new Color(0.74f, 0.62f, 0.42f), new Color(0.68f, 0.56f, 0.37f), new Color(0.58f, 0.30f, 0.18f), Color.Black,
        new Color(0.38f, 0.20f, 0.12f), new Color(0.12f, 0.085f, 0.065f), new Color(1f, 0.92f, 0.78f), new Color(0.32f, 0.28f, 0.24f));

    public static readonly TableLook Tutorial = new("Tutorial", BoardThemeType.WOOD_OLD,
        new Color(0.10f, 0.27f, 0.45f), new Color(0.08f, 0.22f, 0.38f), new Color(0.40f, 0.22f, 0.11f), Color.Black,
        new Color(0.22f, 0.12f, 0.06f), new Color(0.07f, 0.08f, 0.11f), new Color(1f, 0.95f, 0.86f), new Color(0.29f, 0.30f, 0.33f));

    public static TableLook ByName(string name) => name.ToLowerInvariant() switch
    {
        "tokio" => Tokio,
        "jungle" => Jungle,
        "sand" => Sand,
        "tutorial" => Tutorial,
        _ => Wood,
    };
}
