using System.Numerics;
using Velkas.Engine.Animation;
using Velkas.Engine.Rendering;

namespace Velkas.Match.View;

/// <summary>The seat colours' materials (the five seat colours and the empty seat's) and the seat rings' pulse.</summary>
internal static class SeatColoursBuilder
{
    public static void Build(TableSceneObjects o)
    {
        o.playerSegmentColours = new Material[6];
        o.playerSegmentAnimationControllers = new AnimationClip[5];
        for (int c = 0; c < 6; c++)
        {
            var m = new Material(TableColours.Slots[c]);
            m.SetFloat("_Glossiness", 0.3f);
            m.SetFloat("_Brightness", 1f);
            o.playerSegmentColours[c] = m;
        }
        for (int c = 0; c < 5; c++)
            o.playerSegmentAnimationControllers[c] = new AnimationClip("ring" + c, 0.6f, (go, t) =>
                go.Transform.LocalScale = new Vector3(1f + 0.15f * MathF.Sin(t * MathF.PI)));
    }
}
