using System.Numerics;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using static Velkas.Match.View.SceneParts;
using static Velkas.Match.View.TableSceneBuilder;

namespace Velkas.Match.View;

/// <summary>
/// The ring in front of the seat, shown in auction mode once the seat has decided on the standing bid, bright with the
/// order of its decision; hidden at first.
/// </summary>
internal static class AuctionCircleBuilder
{
    public static void Build(TableSceneObjects o, GameObject seat, int s)
    {
        var circle = new GameObject("auctionCircle" + s, seat.Transform);
        var bright = new Material(new Color(1f, 0.85f, 0.3f)) { Lit = false };
        Renderer(circle, MeshBuilder.Torus(0.9f, 0.08f, 40, 8), bright);
        // inside the seat band, clear of the name plate over the rim
        circle.Transform.LocalPosition = new Vector3(0, 0.1f, TABLE_RADIUS - 2.5f);
        circle.AddComponent<Animator>();
        var ring = circle.AddComponent<AuctionPlayerCircle>();
        ring.brightMaterial = bright;
        ring.darkMaterial = new Material(new Color(0.25f, 0.22f, 0.2f)) { Lit = false };
        var digit = HudLabel(o.hud, "auctionDigit" + s, "", 22, new Color(1f, 0.9f, 0.45f));
        var follow = digit.AddComponent<WorldAnchor>();
        follow.target = circle.Transform;
        follow.camera = o.mainCamera;
        ring.digit = digit.GetComponent<Engine.UI.Label>();
        digit.SetActive(false);
        circle.SetActive(false);
        o.auctionPlayerCircles[s] = circle;
    }
}
