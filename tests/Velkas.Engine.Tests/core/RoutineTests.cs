/*
 * Tests routines: iterators that a component starts and the host resumes frame by frame. What an
 * iterator yields decides when it goes on: null waits one frame, a wait object counts frames or
 * seconds, and another iterator runs to its end first. A routine ends when its iterator does, when
 * its object is deactivated, or when it throws.
 */
using System.Collections;
using Velkas.Engine.Core;

namespace Velkas.Engine.Tests.Core;

public class RoutineTests : EngineTest
{
    private sealed class Host_ : Component { }

    private static IEnumerator Steps(List<string> log)
    {
        log.Add("begin");
        yield return null;
        log.Add("next frame");
        yield return Wait.Frames(3);
        log.Add("three frames");
        yield return Wait.Seconds(1f);
        log.Add("one second");
        yield return Inner(log);
        log.Add("end");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner");
        yield return null;
    }

    [Fact]
    public void Routine_resumes_after_frames_and_seconds()
    {
        var c = new GameObject("a").AddComponent<Host_>();
        var log = new List<string>();
        var r = c.StartRoutine(Steps(log));
        // StartRoutine runs up to the first yield at once, before any frame.
        Assert.Equal(["begin"], log);
        Host.Step();
        Assert.Equal(["begin", "next frame"], log);
        Host.StepFrames(2);
        // Two of the three waited frames have passed, so nothing is added until the next step.
        Assert.Equal(2, log.Count);
        Host.Step();
        Assert.Equal("three frames", log[^1]);
        Host.Advance(0.9f);
        Assert.Equal("three frames", log[^1]);
        // The wait has 0.1 s left, and the inner routine needs one more frame; the limit of 1 s
        // leaves ample room.
        Assert.True(Host.StepUntil(() => !r.IsRunning, seconds: 1));
        Assert.Equal(["begin", "next frame", "three frames", "one second", "inner", "end"], log);
    }

    [Fact]
    public void Routine_stops_when_its_object_is_deactivated()
    {
        var go = new GameObject("a");
        var c = go.AddComponent<Host_>();
        var ticks = 0;
        IEnumerator Forever()
        {
            while (true) { ticks++; yield return null; }
        }
        var r = c.StartRoutine(Forever());
        Host.StepFrames(2);
        go.SetActive(false);
        Host.StepFrames(2);
        Assert.False(r.IsRunning);
        // One tick from the start and one from each of two frames; the frames after deactivation
        // add none.
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void Routine_that_throws_is_logged_and_ended()
    {
        var c = new GameObject("a").AddComponent<Host_>();
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        var r = c.StartRoutine(Bad());
        // The first frame resumes the routine and makes it throw; the second shows that the loop
        // goes on.
        Host.StepFrames(2);
        Assert.False(r.IsRunning);
        Assert.Contains(LogEntries, e => e.Message.Contains("routine failed"));
    }
}
