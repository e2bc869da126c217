/*
 * Fills the seat's entry in o.dice with five dice parented to the seat, so their placement is
 * relative to it.
 */
using System.Numerics;
using Velkas.Engine.Core;
using static Velkas.Match.View.SceneParts;
using static Velkas.Match.View.TableSceneBuilder;

namespace Velkas.Match.View;

/// <summary>The seat's five dice in a slightly fanned row at the dice radius.</summary>
internal static class SeatDiceBuilder
{
    public static void Build(TableSceneObjects o, GameObject seat, int s)
    {
        o.dice[s] = new DieView[5];
        for (int d = 0; d < 5; d++)
        {
            var die = Die("die" + d, seat.Transform, 0);
            // Subtracting 2 centres the row: x runs -2.4, -1.2, 0, 1.2, 2.4 for d = 0 to 4.
            die.Transform.LocalPosition = new Vector3((d - 2) * 1.2f, DIE_SCALE / 2f, SEAT_DICE_RADIUS);
            die.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (d - 2) * 0.09f);
            o.dice[s][d] = die.GetComponent<DieView>()!;
        }
    }
}
