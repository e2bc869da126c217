using System.Numerics;

namespace Velkas.Match.View;

/// <summary>
/// Die orientation math shared by the recorded rolls, the die views and the roll tool.
/// Euler angles are degrees applied about Z, then X, then Y (q = qY × qX × qZ).
/// A die carries face 1 on its local +Z, 6 on −Z, 5 on +Y, 2 on −Y, 3 on −X and 4 on +X.
/// </summary>
public static class DieOrientation
{
    public const float DEG_TO_RAD = 0.017453292f;

    private static readonly Vector3[] LocalNormals =
    [
        Vector3.Zero,
        Vector3.UnitZ, -Vector3.UnitY, -Vector3.UnitX, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ,
    ];

    /// <summary>The orientation of Euler angles in degrees.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DEG_TO_RAD, degrees.X * DEG_TO_RAD, degrees.Z * DEG_TO_RAD);

    /// <summary>Euler angles in degrees that <see cref="FromEuler"/> turns back into <paramref name="q"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        double n = Math.Sqrt(x * x + y * y + z * z + w * w);
        if (n > 0) { x /= n; y /= n; z /= n; w /= n; }
        double m12 = 2 * (y * z - x * w);
        double pitch = Math.Asin(Math.Clamp(-m12, -1.0, 1.0));
        double yaw, roll;
        if (Math.Abs(m12) < 0.9999999)
        {
            yaw = Math.Atan2(2 * (x * z + y * w), 1 - 2 * (x * x + y * y));
            roll = Math.Atan2(2 * (x * y + z * w), 1 - 2 * (x * x + z * z));
        }
        else
        {
            // looking straight up or down: yaw and roll turn about the same axis, so roll carries none of it
            yaw = Math.Atan2(-2 * (x * z - y * w), 1 - 2 * (y * y + z * z));
            roll = 0;
        }
        const double toDeg = 180.0 / Math.PI;
        return new Vector3((float)(pitch * toDeg), (float)(yaw * toDeg), (float)(roll * toDeg));
    }

    /// <summary>The die's own direction of face <paramref name="faceNumber"/> (1 to 6).</summary>
    public static Vector3 LocalNormal(int faceNumber) =>
        faceNumber is >= 1 and <= 6 ? LocalNormals[faceNumber] : throw new ArgumentOutOfRangeException(nameof(faceNumber));

    /// <summary>The face number (1 to 6) that points most nearly up in orientation <paramref name="q"/>.</summary>
    public static int FaceUp(Quaternion q)
    {
        int best = 1;
        float bestY = float.NegativeInfinity;
        for (int f = 1; f <= 6; f++)
        {
            float up = Vector3.Transform(LocalNormals[f], q).Y;
            if (up > bestY) { bestY = up; best = f; }
        }
        return best;
    }

    /// <summary>Degrees between the upward face's direction and the vertical: 0 for a die lying flat.</summary>
    public static float TiltDegrees(Quaternion q)
    {
        float up = Vector3.Transform(LocalNormals[FaceUp(q)], Quaternion.Normalize(q)).Y;
        return MathF.Acos(Math.Clamp(up, -1f, 1f)) / DEG_TO_RAD;
    }
}
