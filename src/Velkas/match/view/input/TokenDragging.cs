using System.Numerics;

namespace Velkas.Match.View;

/// <summary>
/// The drag of one bid token in screen pixels: the token eases toward the finger and rises above it as the
/// finger moves away from where the token lay, so that the finger never hides it.
/// </summary>
public class TokenDragging
{
    public delegate void TokenInTableFunc();

    private const float MAX_SPEED_SQ = 10000f;
    private const float FOLLOW = 0.2f;

    public TokenInTableFunc? onTokenInTable, onReturnToOrigin, onStartDragging;

    public bool dragging;
    public bool captureTouch;
    public Vector2 currentPos, targetDraggingPos, currentDraggingPos, speedDirection, slotPos, offPos;
    public float currentDraggingSpeed;
    public float offDistancePercentage;
    public float cameraDistance;

    public readonly float OFF_DISTANCE;
    public readonly float OFF_DISTANCE_SQ;

    public TokenDragging(float scaleFactor)
    {
        OFF_DISTANCE = 100f * scaleFactor;
        OFF_DISTANCE_SQ = OFF_DISTANCE * OFF_DISTANCE;
        // screen y grows downwards: "above the finger" is a smaller y
        offPos = new Vector2(0, -OFF_DISTANCE);
    }

    /// <summary>A drag may start from <paramref name="screenPos"/>, <paramref name="depth"/> in front of the camera.</summary>
    public void startAt(Vector2 screenPos, float depth)
    {
        slotPos = currentPos = currentDraggingPos = targetDraggingPos = screenPos;
        cameraDistance = depth;
        offDistancePercentage = 0;
        currentDraggingSpeed = 0;
        speedDirection = Vector2.Zero;
    }

    public void OnBeginDrag(Vector2 pointer)
    {
        if (captureTouch)
        {
            targetDraggingPos = pointer;
            dragging = true;
            processAnimation();
        }
        onStartDragging?.Invoke();
    }

    public void OnDrag(Vector2 pointer)
    {
        if (!captureTouch) return;
        targetDraggingPos = pointer;
        dragging = true;
        processAnimation();
    }

    public void OnEndDrag(bool inside)
    {
        if (!captureTouch) return;
        dragging = false;
        if (!inside)
        {
            onTokenInTable?.Invoke();
            return;
        }
        currentDraggingSpeed = 0;
        targetDraggingPos = slotPos;
        onReturnToOrigin?.Invoke();
    }

    /// <summary>Stops a drag where it is, without any callback.</summary>
    public void stop()
    {
        dragging = false;
        currentDraggingSpeed = 0;
        targetDraggingPos = slotPos;
    }

    public void processAnimation()
    {
        if (!dragging) return;
        var d = targetDraggingPos - currentPos;
        float len = d.Length();
        speedDirection = len <= 0.00001f ? Vector2.Zero : d / len;
        currentDraggingSpeed = MathF.Min(MAX_SPEED_SQ, d.LengthSquared()) / MAX_SPEED_SQ;
        currentPos += FOLLOW * d;
        float lifted = MathF.Min(OFF_DISTANCE_SQ, 2f * (currentPos - slotPos).LengthSquared()) / OFF_DISTANCE_SQ;
        offDistancePercentage = MathF.Max(offDistancePercentage, lifted);
        currentDraggingPos = currentPos + offPos * offDistancePercentage;
    }
}
