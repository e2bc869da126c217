using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;

namespace Velkas.Match.View;

/// <summary>
/// The tween of the table camera between the view over the falling dice and the bidding view: its position eases
/// in and out (smoothstep) and its rotation follows by normalised linear interpolation.
/// </summary>
public class CameraControl
{
    /// <summary>The camera moved; the scene's main camera when not set.</summary>
    public Camera? camera;

    public Vector3 cameraSourcePosition, cameraTargetPosition;
    public Quaternion cameraSourceRotation = Quaternion.Identity, cameraTargetRotation = Quaternion.Identity;
    public float animLength, stateTime;

    // frame times added up fall a hair short of the length they make
    private const float END_TOLERANCE = 1e-4f;

    private Transform? moved => (camera ?? Camera.Main)?.Transform;

    /// <summary>
    /// Starts a tween of <paramref name="secs"/> from where the camera is now to <paramref name="targetPos"/> and the
    /// rotation of the Euler angles <paramref name="targetRot"/> in degrees (about Z, then X, then Y).
    /// </summary>
    public void initialise(float secs, Vector3 targetPos, Vector3 targetRot) => initialise(secs, targetPos, Transform.FromEuler(targetRot));

    /// <summary>The same, to a rotation given as such.</summary>
    public void initialise(float secs, Vector3 targetPos, Quaternion targetRot)
    {
        var t = moved;
        cameraSourcePosition = t?.Position ?? targetPos;
        cameraSourceRotation = t?.Rotation ?? targetRot;
        cameraTargetPosition = targetPos;
        cameraTargetRotation = targetRot;
        animLength = secs;
        stateTime = 0;
    }

    /// <summary>One frame of the tween; true once the camera is at the target.</summary>
    public bool move() => move(Time.DeltaTime);

    public bool move(float frameTime)
    {
        stateTime += frameTime;
        float t = animLength <= 0 || stateTime >= animLength - END_TOLERANCE ? 1 : smoothstep(Math.Min(1, stateTime / animLength));
        if (moved is { } cam)
        {
            cam.Position = t >= 1 ? cameraTargetPosition : Vector3.Lerp(cameraSourcePosition, cameraTargetPosition, t);
            cam.Rotation = t >= 1 ? Quaternion.Normalize(cameraTargetRotation) : nlerp(cameraSourceRotation, cameraTargetRotation, t);
        }
        return t >= 1;
    }

    public static float smoothstep(float x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }

    /// <summary>Normalised linear interpolation along the shorter way round.</summary>
    public static Quaternion nlerp(Quaternion from, Quaternion to, float t) => Quaternion.Normalize(Quaternion.Lerp(from, to, Math.Clamp(t, 0, 1)));
}
