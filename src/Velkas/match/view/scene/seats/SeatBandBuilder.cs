using System.Numerics;
using Velkas.Engine.Core;
using static Velkas.Match.View.SceneParts;
using static Velkas.Match.View.TableSceneBuilder;

namespace Velkas.Match.View;

/// <summary>The seat's colour band along the rim, in the empty seat's colour until a player sits there.</summary>
internal static class SeatBandBuilder
{
    public const string EMOTE_ANCHOR = "emoteAnchor";

    public static void Build(TableSceneObjects o, GameObject seat, int s)
    {
        var band = new GameObject("playerColour" + s, seat.Transform);
        o.playerColours[s] = Renderer(band, Band(TABLE_RADIUS - 2.0f, TABLE_RADIUS - 0.45f, -30f, 30f), o.playerSegmentColours[5]);
        band.Transform.LocalPosition = new Vector3(0, 0.015f, 0);
        o.playerColourObjects[s] = band;
        // where the seat's emote bubbles appear: on the band, towards its outer edge
        new GameObject(EMOTE_ANCHOR, band.Transform).Transform.LocalPosition = new Vector3(0, 0.2f, TABLE_RADIUS - 1.0f);
    }
}
