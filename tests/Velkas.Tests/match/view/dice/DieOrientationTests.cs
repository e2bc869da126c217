/*
 * Checks the rotations that bring each face of a die up and the helpers that measure an
 * orientation. getDiceFace supplies the known poses; FaceUp, TiltDegrees and the Euler conversions
 * are then tested on them, on turned and leaning variants, and on random orientations.
 */
using System.Numerics;
using Velkas.Match.View;

namespace Velkas.Tests.Match.View;

public sealed class DieOrientationTests
{
    /// <summary>
    /// The row for face 1 is a quarter turn of -90° about X, which carries the die's +Z, where face
    /// 1 lies, to +Y.
    /// </summary>
    [Theory]
    [InlineData(1, -0.7071f, 0f, 0f, 0.7071f)]
    [InlineData(2, -0.7071f, 0f, -0.7071f, 0f)]
    [InlineData(3, -0.5f, 0.5f, -0.5f, 0.5f)]
    [InlineData(4, -0.5f, -0.5f, 0.5f, 0.5f)]
    [InlineData(5, 0f, 0.7071f, 0f, 0.7071f)]
    [InlineData(6, 0.5f, -0.5f, 0.5f, 0.5f)]
    public void Each_face_rotation_is_the_tabled_quaternion_and_turns_its_face_up(int face, float x, float y, float z, float w)
    {
        var q = DiceAnimationLoader.getDiceFace(face);

        // q and −q are the same orientation
        Assert.True(MathF.Abs(Quaternion.Dot(q, new Quaternion(x, y, z, w))) > 0.9999f);
        Assert.Equal(face, DieOrientation.FaceUp(q));
        Assert.True(DieOrientation.TiltDegrees(q) < 0.01f);
    }

    [Fact]
    public void Face_one_lies_on_the_die_s_own_plus_z_and_opposite_faces_add_up_to_seven()
    {
        Assert.Equal(Vector3.UnitZ, DieOrientation.LocalNormal(1));
        for (int f = 1; f <= 6; f++)
        {
            Assert.Equal(-DieOrientation.LocalNormal(f), DieOrientation.LocalNormal(7 - f));
            var up = Vector3.Transform(DieOrientation.LocalNormal(f), DiceAnimationLoader.getDiceFace(f));
            Assert.True(Vector3.Distance(Vector3.UnitY, up) < 1e-5f);
        }
    }

    [Fact]
    public void Euler_angles_turn_back_into_the_same_orientation_even_facing_straight_up()
    {
        // The fixed seed gives the same 2000 orientations in each run, so a failure can be
        // repeated.
        var rng = new Random(5);
        var cases = new List<Quaternion>();
        for (int i = 0; i < 2000; i++)
            cases.Add(Quaternion.Normalize(new Quaternion(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f)));
        // Adds 6 × 24 = 144 poses with a face exactly up. In a quaternion product the right factor
        // acts first, so the face is turned up and then spun about the vertical, which leaves it
        // up.
        for (int f = 1; f <= 6; f++)
            for (int yaw = 0; yaw < 360; yaw += 15)
                cases.Add(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * DieOrientation.DEG_TO_RAD) * DiceAnimationLoader.getDiceFace(f));

        foreach (var q in cases)
        {
            var back = DieOrientation.FromEuler(DieOrientation.ToEuler(q));
            // The absolute value is needed because the angles may come back as the quaternion with
            // the opposite sign.
            Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{q}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void A_face_number_outside_one_to_six_turns_nothing(int number)
    {
        // Identity is the neutral answer, so a bad number leaves whatever it is multiplied with
        // unchanged.
        Assert.Equal(Quaternion.Identity, DiceAnimationLoader.getDiceFace(number));
    }

    [Fact]
    public void Tilt_measures_how_far_the_upward_face_leans()
    {
        // The lean is applied after face 4 has been turned up. At 10° that face is still the one
        // nearest to upright, so FaceUp must not change.
        var leaning = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 10 * DieOrientation.DEG_TO_RAD) * DiceAnimationLoader.getDiceFace(4);

        Assert.Equal(4, DieOrientation.FaceUp(leaning));
        Assert.Equal(10f, DieOrientation.TiltDegrees(leaning), 2);
    }
}
