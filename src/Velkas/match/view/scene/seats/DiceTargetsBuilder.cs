using System.Numerics;
using Velkas.Engine.Core;
using static Velkas.Match.View.TableSceneBuilder;

namespace Velkas.Match.View;

/// <summary>The five places on the table in front of the local seat where its dice land after the throw.</summary>
internal static class DiceTargetsBuilder
{
    public static void Build(TableSceneObjects o)
    {
        o.targetPositions = new GameObject[5];
        for (int d = 0; d < 5; d++)
        {
            var t = new GameObject("targetPosition" + d, o.root.Transform);
            t.Transform.Position = new Vector3((d - 2) * 1.25f, DIE_SCALE / 2f, 7.9f);
            o.targetPositions[d] = t;
        }
    }
}
