namespace Velkas.Engine.Core;

/// <summary>Frame timing of the running host.</summary>
public static class Time
{
    private static TimeState S => GameHost.Current.Clock;

    /// <summary>Scaled seconds the last frame took (capped at <see cref="MaximumDeltaTime"/>).</summary>
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    /// <summary>Scaled seconds since the host started.</summary>
    public static double ElapsedTime => S.Elapsed;
    /// <summary>Real seconds since the host started.</summary>
    public static double UnscaledTime => S.Unscaled;
    public static double RealtimeSinceStartup => S.Unscaled;
    /// <summary>Frames run so far; the first frame is frame 1 while it runs.</summary>
    public static long FrameCount => S.FrameCount;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = Math.Max(0, value); }
    public const float MaximumDeltaTime = 1f / 3f;
}

internal sealed class TimeState
{
    public float DeltaTime, UnscaledDeltaTime, TimeScale = 1f;
    public double Elapsed, Unscaled;
    public long FrameCount;

    public void Advance(float realSeconds)
    {
        UnscaledDeltaTime = Math.Clamp(realSeconds, 0f, Time.MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        Unscaled += UnscaledDeltaTime;
        Elapsed += DeltaTime;
        FrameCount++;
    }
}
