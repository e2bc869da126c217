using Velkas.Engine.Diagnostics;

namespace Velkas.Engine.Graph;

/// <summary>
/// A task that does something. When its node is reached it starts (<see cref="OnExecute"/>), then
/// <see cref="OnUpdate"/> runs in that frame and every later frame until the task calls <see cref="EndAction"/>
/// or the graph stops it; <see cref="OnStop"/> runs once at every end, whether the task ended itself
/// (<see cref="Interrupted"/> false) or was stopped. A task may end inside <see cref="OnExecute"/> or never end.
/// An exception thrown by the task is logged and ends it with failure.
/// </summary>
public abstract class ActionTask : GraphTask
{
    private bool stopping;

    public bool IsRunning { get; private set; }

    /// <summary>Running while the task runs, then the result of its last run.</summary>
    public Status Result { get; private set; } = Status.Running;

    /// <summary>Seconds since the task started (0 in the frame it started).</summary>
    public float ElapsedTime { get; private set; }

    /// <summary>The delta of the frame being run.</summary>
    protected float DeltaTime { get; private set; }

    /// <summary>In <see cref="OnStop"/>: the task was stopped from outside instead of ending itself.</summary>
    protected bool Interrupted { get; private set; }

    protected virtual void OnExecute() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnStop() { }

    /// <summary>Ends the running task with success or failure; does nothing when it is not running.</summary>
    public void EndAction(bool success = true)
    {
        if (!IsRunning || stopping) return;
        IsRunning = false;
        Result = success ? Status.Success : Status.Failure;
        CallStop(interrupted: false);
    }

    /// <summary>
    /// Runs the task once outside any graph, on <paramref name="blackboard"/>: it starts and gets one update; a task
    /// still running after that is stopped and Running is returned. Exceptions reach the caller.
    /// </summary>
    public Status RunNow(Blackboard blackboard, GraphOwner? owner = null)
    {
        ArgumentNullException.ThrowIfNull(blackboard);
        if (IsRunning)
        {
            Log.Error($"task {PlainLabel} is already running and cannot be run again synchronously");
            return Status.Failure;
        }
        Attach(blackboard, owner);
        var status = Start(new TickContext(0, null), catchErrors: false);
        if (status != Status.Running) return status;
        Log.Warning($"task {PlainLabel} did not end in its synchronous run and was stopped");
        Interrupt();
        return Status.Running;
    }

    internal Status Start(TickContext context, bool catchErrors = true)
    {
        IsRunning = true;
        Result = Status.Running;
        ElapsedTime = 0;
        DeltaTime = context.DeltaTime;
        Interrupted = false;
        Call(OnExecute, "start", catchErrors);
        if (IsRunning && !context.Cancelled) Call(OnUpdate, "update", catchErrors);
        return Result;
    }

    internal Status Update(TickContext context)
    {
        if (!IsRunning) return Result;
        DeltaTime = context.DeltaTime;
        ElapsedTime += context.DeltaTime;
        Call(OnUpdate, "update", catchErrors: true);
        return Result;
    }

    /// <summary>Stops a running task from outside; its stop hook runs.</summary>
    internal void Interrupt()
    {
        if (!IsRunning || stopping) return;
        IsRunning = false;
        Result = Status.Failure;
        CallStop(interrupted: true);
    }

    private void CallStop(bool interrupted)
    {
        stopping = true;
        Interrupted = interrupted;
        try
        {
            OnStop();
        }
        catch (Exception e)
        {
            Report(e, "stop");
        }
        finally
        {
            stopping = false;
        }
    }

    private void Call(Action hook, string phase, bool catchErrors)
    {
        if (!catchErrors)
        {
            try
            {
                hook();
            }
            catch
            {
                Interrupt();
                throw;
            }
            return;
        }
        try
        {
            hook();
        }
        catch (Exception e)
        {
            Report(e, phase);
            EndAction(false);
        }
    }
}
