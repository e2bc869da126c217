using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using static Velkas.Match.View.SceneParts;
using static Velkas.Match.View.TableSceneBuilder;

namespace Velkas.Match.View;

/// <summary>The seat's arm beyond the rim (its colour, lit while it acts), shown only on the tables that have arms.</summary>
internal static class SeatArmBuilder
{
    public static void Build(TableSceneObjects o, GameObject seat, int s, bool shown)
    {
        var arm = new GameObject("arm" + s, seat.Transform);
        var armRenderer = Renderer(arm, MeshBuilder.Box(new Vector3(5.2f, 0.35f, 0.55f)), new Material(TableColours.Slots[5]));
        arm.Transform.LocalPosition = new Vector3(0, 0.55f, TABLE_RADIUS + 0.45f);
        var playerArm = arm.AddComponent<PlayerArm>();
        playerArm.surface = armRenderer;
        arm.SetActive(shown);
        o.arms[s] = playerArm;
    }
}
