using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using static Velkas.Match.View.SceneParts;
using static Velkas.Match.View.TableSceneBuilder;

namespace Velkas.Match.View;

/// <summary>The glow over the seat's band while it is the seat's turn; hidden at first.</summary>
internal static class SeatGlowBuilder
{
    public static void Build(TableSceneObjects o, GameObject seat, int s)
    {
        var glow = new GameObject("avatarGlow" + s, seat.Transform);
        var glowMaterial = new Material(new Color(1f, 0.92f, 0.6f, 0.35f)) { Lit = false };
        Renderer(glow, Band(TABLE_RADIUS - 2.25f, TABLE_RADIUS - 0.2f, -32f, 32f), glowMaterial);
        glow.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
        glow.SetActive(false);
        o.glows[s] = glow;
    }
}
