namespace Velkas.Lobby;

/// <summary>
/// Runs a step every <see cref="STEP_SECONDS"/>. A step that throws is tried again after twice the wait of the last
/// one, up to <see cref="MAX_STEP_SECONDS"/>; a success brings back the normal pace.
/// </summary>
public sealed class StepSchedule
{
    public const float STEP_SECONDS = 0.25f;
    public const float MAX_STEP_SECONDS = 4f;

    private float timer;

    /// <summary>Seconds between two steps now.</summary>
    public float interval { get; private set; } = STEP_SECONDS;

    /// <summary>Steps that threw one after another.</summary>
    public int failures { get; private set; }

    public void reset()
    {
        timer = 0;
        interval = STEP_SECONDS;
        failures = 0;
    }

    /// <summary>
    /// Adds the frame's time and runs <paramref name="step"/> when it is due. An exception goes to
    /// <paramref name="onError"/> with the number of failures in a row, counting this one.
    /// </summary>
    public void tick(float deltaTime, Action step, Action<Exception, int> onError)
    {
        ArgumentNullException.ThrowIfNull(step);
        ArgumentNullException.ThrowIfNull(onError);
        timer += deltaTime;
        if (timer <= interval) return;
        timer = 0;
        try
        {
            step();
            failures = 0;
            interval = STEP_SECONDS;
        }
        catch (Exception e)
        {
            failures++;
            interval = MathF.Min(interval * 2, MAX_STEP_SECONDS);
            onError(e, failures);
        }
    }
}
