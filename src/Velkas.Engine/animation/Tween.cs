/*
 * Changes values over time along an easing curve. The makers wrap a setter in a Tween and pass it
 * to Start, which adds it to the TweenRunner of GameHost.Current, so a host must exist first. Tick
 * advances the running tweens and applies the eased fraction until Finish applies exactly 1 and
 * runs Done. Stopping only clears IsRunning; the runner drops stopped tweens at the end of a Tick.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.UI;

namespace Velkas.Engine.Animation;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutBack, OutBounce }

/// <summary>A running tween; stop it with <see cref="Kill"/>. It also stops when its owner object is destroyed.</summary>
public sealed class Tween
{
    internal Tween(float duration, Action<float> apply, Ease ease, EngineObject? owner, bool unscaled)
    {
        // A negative duration becomes 0, which Start finishes at once.
        Duration = Math.Max(0f, duration);
        Apply = apply;
        Ease = ease;
        Owner = owner;
        Unscaled = unscaled;
    }

    public float Duration { get; }
    public float Elapsed { get; internal set; }
    public bool IsRunning { get; internal set; } = true;
    internal Action<float> Apply { get; }
    internal Ease Ease { get; }
    internal EngineObject? Owner { get; }
    internal bool Unscaled { get; }
    internal Action? Done { get; private set; }

    /// <summary>Runs <paramref name="onComplete"/> when the tween reaches its end (not when killed).</summary>
    public Tween OnComplete(Action onComplete)
    {
        // Callbacks add up and run in the order given, as one call: if one throws, those after it
        // do not run.
        Done += onComplete;
        return this;
    }

    /// <summary>
    /// Leaves the value where the last Apply put it.
    /// </summary>
    public void Kill() => IsRunning = false;

    // ---- makers ----

    /// <summary>Calls <paramref name="apply"/> with values from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> apply, Ease ease = Ease.OutQuad,
        EngineObject? owner = null, bool unscaled = false) =>
        Start(new Tween(duration, t => apply(from + (to - from) * t), ease, owner, unscaled));

    public static Tween LocalPosition(Transform t, Vector3 to, float duration, Ease ease = Ease.OutQuad)
    {
        // The start is read once, here. Each step sets the whole position from it, so changes made
        // elsewhere during the tween are overwritten.
        var from = t.LocalPosition;
        return Start(new Tween(duration, k => t.LocalPosition = Vector3.Lerp(from, to, k), ease, t.GameObject, false));
    }

    public static Tween LocalScale(Transform t, Vector3 to, float duration, Ease ease = Ease.OutQuad)
    {
        var from = t.LocalScale;
        return Start(new Tween(duration, k => t.LocalScale = Vector3.Lerp(from, to, k), ease, t.GameObject, false));
    }

    public static Tween LocalRotation(Transform t, Quaternion to, float duration, Ease ease = Ease.OutQuad)
    {
        var from = t.LocalRotation;
        return Start(new Tween(duration, k => t.LocalRotation = Quaternion.Slerp(from, to, k), ease, t.GameObject, false));
    }

    public static Tween Alpha(CanvasGroup group, float to, float duration, Ease ease = Ease.Linear)
    {
        var from = group.Alpha;
        return Start(new Tween(duration, k => group.Alpha = from + (to - from) * k, ease, group.GameObject, false));
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>.</summary>
    public static Tween Delay(float seconds, Action action, EngineObject? owner = null) =>
        Start(new Tween(seconds, _ => { }, Ease.Linear, owner, false)).OnComplete(action);

    private static Tween Start(Tween t)
    {
        GameHost.Current.Tweens.Add(t);
        // Applies the end value before the maker returns, without waiting for a Tick.
        if (t.Duration <= 0) GameHost.Current.Tweens.Finish(t);
        return t;
    }

    /// <summary>
    /// Results may leave 0..1: OutBack at 0.5 gives about 1.09, so setters must accept an
    /// overshoot.
    /// </summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
        Ease.OutBack => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
        Ease.OutBounce => Bounce(t),
        _ => t,
    };

    /// <summary>
    /// Four parabolas joined end to end. The assignment inside the product shifts t first, so both
    /// factors use the shifted value: 0.5 falls in the second piece and gives about 0.766.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5 / d) return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }
}

internal sealed class TweenRunner
{
    private readonly List<Tween> tweens = [];

    public int Count => tweens.Count;

    public void Add(Tween t) => tweens.Add(t);

    public void Tick(float dt, float unscaledDt)
    {
        // The count is fixed before the loop, so tweens started by callbacks wait for the next
        // Tick.
        var n = tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!t.IsRunning) continue;
            // Checked before Apply, so a setter is not run on an owner that is destroyed or about
            // to be.
            if (t.Owner is not null && (t.Owner.IsDestroyed || t.Owner.IsPendingDestroy)) { t.IsRunning = false; continue; }
            t.Elapsed += t.Unscaled ? unscaledDt : dt;
            // A zero duration goes to Finish here and never reaches the division.
            if (t.Elapsed >= t.Duration) Finish(t);
            else Safe(() => t.Apply(Tween.Evaluate(t.Ease, t.Elapsed / t.Duration)));
        }
        // Removal waits until the loop is over, because the loop goes by index.
        tweens.RemoveAll(t => !t.IsRunning);
    }

    public void Finish(Tween t)
    {
        t.Elapsed = t.Duration;
        t.IsRunning = false;
        // Uses 1 itself and not the curve, so the end value carries no rounding from Evaluate.
        Safe(() => t.Apply(1f));
        if (t.Done is { } done) Safe(done);
    }

    /// <summary>
    /// Logs a callback's exception so that the other tweens still advance. A tween whose setter
    /// throws keeps running until its time is up.
    /// </summary>
    private static void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
