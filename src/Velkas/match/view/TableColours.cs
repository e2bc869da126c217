using Velkas.Engine.Rendering;

namespace Velkas.Match.View;

/// <summary>The colours of the five room slots and the helpers the table pieces share.</summary>
public static class TableColours
{
    /// <summary>Room slots 0 to 4, then the empty seat.</summary>
    public static readonly Color[] Slots =
    [
        Color.FromHex("#E8473C"), Color.FromHex("#3C8DE8"), Color.FromHex("#F2C14E"),
        Color.FromHex("#4CC46A"), Color.FromHex("#B05CE0"), Color.FromHex("#4A4642"),
    ];

    /// <summary>
    /// The cloths of the table backgrounds by index: blue, orange, green, red, grey, purple, jungle blue, jungle purple.
    /// </summary>
    public static readonly Color[] Backgrounds =
    [
        new(0.10f, 0.24f, 0.42f), new(0.52f, 0.31f, 0.12f), new(0.09f, 0.36f, 0.21f), new(0.34f, 0.09f, 0.10f),
        new(0.24f, 0.26f, 0.27f), new(0.30f, 0.15f, 0.38f), new(0.08f, 0.30f, 0.36f), new(0.27f, 0.15f, 0.31f),
    ];

    public static Color shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
