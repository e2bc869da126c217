using System.Numerics;

namespace Velkas.Match.View;

/// <summary>
/// Where the recorded rolls happen, in table-scene world units: the table top is the plane y = 0, the dice are
/// cubes of edge 1, thrown from the local player's side (+z) towards the table centre; every recorded die comes
/// to rest inside the landing disc. The table scene keeps that part of its table flat and free of objects.
/// </summary>
public static class DiceRollStage
{
    public const float TABLE_TOP_Y = 0f;
    public const float DIE_EDGE = 1f;
    public const float LANDING_RADIUS = 7f;

    public static readonly Vector3 LANDING_CENTRE = new(0f, 0f, 3f);

    /// <summary>Height of a die's centre lying on the table.</summary>
    public const float RESTING_HEIGHT = TABLE_TOP_Y + DIE_EDGE / 2f;
}
