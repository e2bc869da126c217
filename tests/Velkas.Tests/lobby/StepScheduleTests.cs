using Velkas.Lobby;

namespace Velkas.Tests.Lobby;

/// <summary>The pace of the checklist's steps, and how it slows down for a step that keeps failing.</summary>
public sealed class StepScheduleTests
{
    private const float Frame = 1f / 60f;

    /// <summary>The frame-clock times at which the step ran, over <paramref name="seconds"/>.</summary>
    private static List<float> run(StepSchedule schedule, float seconds, Action step, Action<Exception, int>? onError = null)
    {
        var times = new List<float>();
        var clock = 0f;
        while (clock < seconds)
        {
            clock += Frame;
            var at = clock;
            schedule.tick(Frame, () => { times.Add(at); step(); }, onError ?? ((_, _) => { }));
        }
        return times;
    }

    [Fact]
    public void A_step_that_succeeds_runs_four_times_a_second()
    {
        var times = run(new StepSchedule(), 10f, () => { });
        Assert.InRange(times.Count, 36, 40);
    }

    [Fact]
    public void A_step_that_always_throws_is_tried_less_and_less_often()
    {
        var schedule = new StepSchedule();
        var failures = new List<int>();
        var times = run(schedule, 8f, () => throw new InvalidOperationException("broken"), (_, n) => failures.Add(n));

        // 0.25 s, then 0.5, 1, 2 and 4 s between the tries: five tries in about 7.75 s
        Assert.Equal([1, 2, 3, 4, 5], failures);
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps.Zip(gaps.Skip(1)), pair => Assert.True(pair.Second > pair.First * 1.8f));
        Assert.Equal(StepSchedule.MAX_STEP_SECONDS, schedule.interval);
    }

    [Fact]
    public void A_success_after_failures_brings_back_the_normal_pace()
    {
        var schedule = new StepSchedule();
        var fails = 2;
        run(schedule, 3f, () =>
        {
            if (fails-- > 0) throw new InvalidOperationException("not yet");
        });
        Assert.Equal(0, schedule.failures);
        Assert.Equal(StepSchedule.STEP_SECONDS, schedule.interval);
    }
}
