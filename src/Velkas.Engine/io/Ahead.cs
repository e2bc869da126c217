namespace Velkas.Engine.IO;

/// <summary>
/// Work that can start on another thread before its result is asked for (pictures decoded while the window opens).
/// <see cref="take"/> waits for a started run, or does the work itself when none was started; each start is taken once.
/// </summary>
public sealed class Ahead<T>(Func<T> work)
{
    private readonly object gate = new();
    private Task<T>? running;

    public void start()
    {
        lock (gate) running ??= Task.Run(work);
    }

    public T take()
    {
        Task<T>? started;
        lock (gate)
        {
            started = running;
            running = null;
        }
        return started is null ? work() : started.GetAwaiter().GetResult();
    }
}
