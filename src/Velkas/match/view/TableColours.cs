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

    public static Color shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
