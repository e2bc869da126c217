using System.Collections;
using Velkas.Engine.Diagnostics;

namespace Velkas.Engine.Core;

/// <summary>Something a routine can yield to wait on; the routine resumes once <see cref="KeepWaiting"/> is false.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>
/// A per-frame routine (coroutine) started with <see cref="Component.StartRoutine"/>. It yields null (next frame),
/// an <see cref="IWait"/> (<see cref="Wait.Seconds"/>, <see cref="Wait.Frames"/>, a load operation), another
/// <see cref="Routine"/> or a nested <see cref="IEnumerator"/>. It stops with its object.
/// </summary>
public sealed class Routine : IWait
{
    private readonly Stack<IEnumerator> stack = new();
    private object? waitingOn;

    internal Routine(IEnumerator body, Component? owner)
    {
        stack.Push(body);
        Owner = owner;
        StartedFrame = Time.FrameCount;
    }

    public Component? Owner { get; }
    internal long StartedFrame { get; }
    public bool IsRunning { get; private set; } = true;
    bool IWait.KeepWaiting => IsRunning;

    public void Stop() => Finish();

    internal void Finish()
    {
        IsRunning = false;
        stack.Clear();
        waitingOn = null;
        Owner?.routines.Remove(this);
    }

    /// <summary>Runs the routine until its next yield, unless it is still waiting.</summary>
    internal void Step()
    {
        if (!IsRunning) return;
        switch (waitingOn)
        {
            case IWait w when w.KeepWaiting: return;
        }
        waitingOn = null;
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e);
                Finish();
                return;
            }
            if (!IsRunning) return;
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case IWait w:
                    if (!w.KeepWaiting) continue;
                    waitingOn = w;
                    return;
                default:
                    return;
            }
        }
        if (stack.Count == 0) Finish();
    }
}

/// <summary>Waits to yield from routines.</summary>
public static class Wait
{
    /// <summary>Resumes once <paramref name="seconds"/> of scaled game time have passed.</summary>
    public static IWait Seconds(float seconds) => new TimeWait(Time.ElapsedTime + seconds, Scaled: true);

    /// <summary>Resumes once <paramref name="seconds"/> of real time have passed, whatever the time scale.</summary>
    public static IWait UnscaledSeconds(float seconds) => new TimeWait(Time.UnscaledTime + seconds, Scaled: false);

    /// <summary>Resumes <paramref name="frames"/> frames later (1 = next frame).</summary>
    public static IWait Frames(int frames) => new FrameWait(Time.FrameCount + Math.Max(1, frames));

    public static IWait Until(Func<bool> condition) => new ConditionWait(() => !condition());
    public static IWait While(Func<bool> condition) => new ConditionWait(condition);

    private sealed record TimeWait(double Until, bool Scaled) : IWait
    {
        public bool KeepWaiting => (Scaled ? Time.ElapsedTime : Time.UnscaledTime) < Until;
    }

    private sealed record FrameWait(long Frame) : IWait
    {
        public bool KeepWaiting => Time.FrameCount < Frame;
    }

    private sealed record ConditionWait(Func<bool> Condition) : IWait
    {
        public bool KeepWaiting => Condition();
    }
}

internal sealed class RoutineRunner
{
    private readonly List<Routine> routines = [];

    public int Count => routines.Count;

    public void Add(Routine r) => routines.Add(r);

    /// <summary>Starts a routine owned by no component (engine services).</summary>
    public Routine Start(IEnumerator body)
    {
        var r = new Routine(body, null);
        routines.Add(r);
        r.Step();
        return r;
    }

    public void Tick(long frame)
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsRunning && r.StartedFrame < frame) r.Step();
        }
        routines.RemoveAll(r => !r.IsRunning);
    }
}
