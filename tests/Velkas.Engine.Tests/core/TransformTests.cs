/*
 * Checks that a child's world rotation agrees with its world matrix, and that a world rotation
 * written to a child reads back the same under a turned parent. Results are compared as turned
 * axis vectors, not as quaternions, since q and -q are the same turn with different components.
 * Vectors closer than 1e-4 count as equal, which absorbs float rounding.
 */
using System.Numerics;
using Velkas.Engine.Core;

namespace Velkas.Engine.Tests.Core;

public class TransformTests : EngineTest
{
    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
    private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_rotation_of_a_child_agrees_with_its_world_matrix()
    {
        var parent = new GameObject("Table");
        parent.Transform.LocalRotation = Yaw(72);
        var child = new GameObject("Die", parent.Transform);
        // Pitching first sends +Z to (0, -1, 0), which the parent's yaw leaves alone. The reverse
        // order would give about (0.95, -0.31, 0), so a wrong order of composition shows up.
        child.Transform.LocalRotation = Pitch(90);

        // the child's local +Z, turned by the rotation and by the matrix, must point the same way
        var byRotation = Vector3.Transform(Vector3.UnitZ, child.Transform.Rotation);
        var byMatrix = Vector3.TransformNormal(Vector3.UnitZ, child.Transform.LocalToWorldMatrix);
        AssertClose(byMatrix, byRotation);
    }

    [Fact]
    public void Setting_a_world_rotation_under_a_turned_parent_reads_back_the_same()
    {
        var parent = new GameObject("Seat");
        parent.Transform.LocalRotation = Yaw(144) * Pitch(20);
        var child = new GameObject("Token", parent.Transform);
        var wanted = Pitch(-35) * Yaw(10);

        child.Transform.Rotation = wanted;

        // X alone would miss a spin about X itself, so Y is compared as well.
        AssertClose(Vector3.Transform(Vector3.UnitX, wanted), Vector3.Transform(Vector3.UnitX, child.Transform.Rotation));
        AssertClose(Vector3.Transform(Vector3.UnitY, wanted), Vector3.Transform(Vector3.UnitY, child.Transform.Rotation));
    }
}
