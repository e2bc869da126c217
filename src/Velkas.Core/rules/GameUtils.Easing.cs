/*
 * Computes interpolation and easing curves over floats as pure functions without shared state.
 * Ease alone clamps its fraction; the others follow their formula outside 0..1, so callers that
 * need a bounded result must limit it first. The four-point curves run between y1 and y2, with y0
 * and y3 only shaping the bend.
 */
namespace Velkas.Rules;

public static partial class GameUtils
{
    public static float LinearInterpolate(float y1, float y2, float mu) => y1 * (1 - mu) + y2 * mu;

    /// <summary>
    /// At mu 0 the result is y1; at mu 1 the coefficients and y1 add up to y2.
    /// </summary>
    public static float CubicInterpolate(float y0, float y1, float y2, float y3, float mu)
    {
        float mu2 = mu * mu;
        float a0 = y3 - y2 - y0 + y1;
        float a1 = y0 - y1 - a0;
        float a2 = y2 - y0;
        return a0 * mu * mu2 + a1 * mu2 + a2 * mu + y1;
    }

    /// <summary>Four-point Hermite interpolation between y1 and y2 (tension 0 and bias 0 give Catmull-Rom).</summary>
    public static float HermiteInterpolate(float y0, float y1, float y2, float y3, float mu, float tension, float bias)
    {
        float mu2 = mu * mu;
        float mu3 = mu2 * mu;
        float m0 = (y1 - y0) * (1 + bias) * (1 - tension) / 2 + (y2 - y1) * (1 - bias) * (1 - tension) / 2;
        float m1 = (y2 - y1) * (1 + bias) * (1 - tension) / 2 + (y3 - y2) * (1 - bias) * (1 - tension) / 2;
        float a0 = 2 * mu3 - 3 * mu2 + 1;
        float a1 = mu3 - 2 * mu2 + mu;
        float a2 = mu3 - mu2;
        float a3 = -2 * mu3 + 3 * mu2;
        return a0 * y1 + a1 * m0 + a2 * m1 + a3 * y2;
    }

    /// <summary>Linear from start to end, <paramref name="value"/> clamped to 0..1.</summary>
    public static float Ease(float start, float end, float value) => start + (end - start) * Math.Clamp(value, 0f, 1f);

    /// <summary>
    /// Fast at first, then slowing: value 0.5 is already 0.875 of the way.
    /// </summary>
    public static float easeOutCubic(float start, float end, float value)
    {
        float inv = 1 - value;
        return start + (end - start) * (1 - inv * inv * inv);
    }

    /// <summary>
    /// Slow at first: value 0.5 is only 0.125 of the way.
    /// </summary>
    public static float easeInCubic(float start, float end, float value) => start + (end - start) * value * value * value;
}
