using System.Threading.Channels;

namespace Velkas.Server;

/// <summary>
/// A single-threaded actor: messages are handled one at a time, in the order they were told, on the thread pool.
/// Its state is touched only from <see cref="Receive"/>; others reach it only by <see cref="Tell"/>.
/// </summary>
public abstract class Actor<TMessage> where TMessage : notnull
{
    private readonly Channel<TMessage> mailbox = Channel.CreateUnbounded<TMessage>(
        new UnboundedChannelOptions { SingleReader = true, AllowSynchronousContinuations = false });
    private Task loop = Task.CompletedTask;

    /// <summary>Ends when the mailbox was closed and drained.</summary>
    public Task Completion => loop;

    /// <summary>Queues a message; false once the actor has stopped.</summary>
    public bool Tell(TMessage message) => mailbox.Writer.TryWrite(message);

    protected void StartMailbox() => loop = Task.Run(RunAsync);

    /// <summary>Messages already queued are still handled; later ones are refused.</summary>
    protected void StopMailbox() => mailbox.Writer.TryComplete();

    protected abstract void Receive(TMessage message);

    /// <summary>A message whose handling threw; the actor goes on with the next one.</summary>
    protected abstract void OnFailure(TMessage message, Exception error);

    protected virtual void OnStopped() { }

    private async Task RunAsync()
    {
        var reader = mailbox.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (reader.TryRead(out var message))
            {
                try
                {
                    Receive(message);
                }
                catch (Exception e)
                {
                    OnFailure(message, e);
                }
            }
        }
        try { OnStopped(); } catch (Exception e) { OnFailure(default!, e); }
    }
}
