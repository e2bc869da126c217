using System.Collections.Concurrent;

namespace Velkas.Server;

/// <summary>
/// A single-threaded actor: messages are handled one at a time, in the order they were told, on the thread pool
/// or, with <see cref="TellInline"/>, on the telling thread while the actor is idle. Its state is touched only from
/// <see cref="Receive"/>; others reach it only by telling it messages.
/// </summary>
public abstract class Actor<TMessage> : IThreadPoolWorkItem where TMessage : notnull
{
    // messages one turn on the pool handles before it makes way for other work
    private const int POOL_TURN = 64;

    // messages a telling thread handles before it hands the rest to the pool and goes back to its own work
    private const int INLINE_TURN = 8;

    private readonly ConcurrentQueue<TMessage> mailbox = new();
    private readonly TaskCompletionSource stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);

    // 1 while a thread handles messages or a turn is queued; held until the mailbox starts
    private int busy = 1;
    private volatile bool stopping;
    private int finished;

    /// <summary>Ends when the mailbox was closed and drained.</summary>
    public Task Completion => stopped.Task;

    /// <summary>Queues a message for the pool; false once the actor has stopped.</summary>
    public bool Tell(TMessage message)
    {
        if (stopping) return false;
        mailbox.Enqueue(message);
        if (Interlocked.CompareExchange(ref busy, 1, 0) == 0) schedule();
        return true;
    }

    /// <summary>
    /// As <see cref="Tell"/>, but when the actor is idle the calling thread handles the message (and a few that
    /// follow) at once, saving the hop to the pool. For callers that hold no lock and may be held up as long.
    /// </summary>
    public bool TellInline(TMessage message)
    {
        if (stopping) return false;
        mailbox.Enqueue(message);
        if (Interlocked.CompareExchange(ref busy, 1, 0) == 0) drain(INLINE_TURN);
        return true;
    }

    protected void StartMailbox()
    {
        Volatile.Write(ref busy, 0);
        if (!mailbox.IsEmpty && Interlocked.CompareExchange(ref busy, 1, 0) == 0) schedule();
    }

    /// <summary>Messages already queued are still handled; later ones are refused.</summary>
    protected void StopMailbox()
    {
        stopping = true;
        // an idle actor finishes on the pool; a busy one when its current turn runs dry
        if (Interlocked.CompareExchange(ref busy, 1, 0) == 0) schedule();
    }

    protected abstract void Receive(TMessage message);

    /// <summary>A message whose handling threw; the actor goes on with the next one.</summary>
    protected abstract void OnFailure(TMessage message, Exception error);

    protected virtual void OnStopped() { }

    void IThreadPoolWorkItem.Execute() => drain(POOL_TURN);

    private void schedule() => ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);

    // runs with busy held; leaves it released, or held by the turn it queued
    private void drain(int limit)
    {
        while (true)
        {
            int handled = 0;
            while (handled < limit && mailbox.TryDequeue(out var message))
            {
                handled++;
                try
                {
                    Receive(message);
                }
                catch (Exception e)
                {
                    OnFailure(message, e);
                }
            }
            if (handled == limit && !mailbox.IsEmpty)
            {
                schedule();
                return;
            }
            if (stopping)
            {
                finish();
                return;
            }
            Volatile.Write(ref busy, 0);
            // a message told between the last look and the release finds busy still held: take it up here
            if (mailbox.IsEmpty || Interlocked.CompareExchange(ref busy, 1, 0) != 0) return;
        }
    }

    // busy stays held for good: nothing runs after the end
    private void finish()
    {
        if (Interlocked.Exchange(ref finished, 1) != 0) return;
        try { OnStopped(); } catch (Exception e) { OnFailure(default!, e); }
        stopped.TrySetResult();
    }
}
