using System.Numerics;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using static Velkas.Match.View.SceneParts;
using static Velkas.Match.View.TableSceneBuilder;

namespace Velkas.Match.View;

/// <summary>The ring in front of the seat, shown in auction mode while the seat has still to decide; hidden at first.</summary>
internal static class AuctionCircleBuilder
{
    public static void Build(TableSceneObjects o, GameObject seat, int s)
    {
        var circle = new GameObject("auctionCircle" + s, seat.Transform);
        Renderer(circle, MeshBuilder.Torus(0.9f, 0.08f, 40, 8), new Material(new Color(1f, 1f, 1f)) { Lit = false });
        circle.Transform.LocalPosition = new Vector3(0, 0.1f, TABLE_RADIUS - 1.2f);
        circle.AddComponent<Animator>();
        circle.SetActive(false);
        o.auctionPlayerCircles[s] = circle;
    }
}
