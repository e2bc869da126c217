/*
 * Tests the actor base class through Probe, which records what its mailbox hands it. Tests send
 * messages with Tell, which queues, or TellInline, which may handle the message on the caller's
 * thread. They then call Stop and wait for Completion before reading most of the records. What is
 * checked is one message at a time, order per sender, survival of a failing message, and refusal
 * after the stop.
 */
using System.Collections.Concurrent;

namespace Velkas.Server.Tests;

public sealed class ActorTests
{
    private sealed class Probe : Actor<(int sender, int n)>
    {
        public readonly ConcurrentDictionary<int, List<int>> bySender = new();
        /// <summary>
        /// A plain list with no lock, as are the lists in bySender; this relies on Receive never
        /// running twice at once.
        /// </summary>
        public readonly List<int> threads = [];
        private int inside;
        public int overlaps;
        public int failAt = -1;
        public int failures;
        public bool stoppedSeen;

        public Probe() => StartMailbox();

        public void Stop() => StopMailbox();

        protected override void Receive((int sender, int n) m)
        {
            // A result other than 1 means another Receive is still inside. The spin wait below
            // keeps the message inside longer, so an overlap is more likely to be caught.
            if (Interlocked.Increment(ref inside) != 1) Interlocked.Increment(ref overlaps);
            threads.Add(Environment.CurrentManagedThreadId);
            bySender.GetOrAdd(m.sender, _ => []).Add(m.n);
            Thread.SpinWait(50);
            Interlocked.Decrement(ref inside);
            // Thrown after the message is recorded and the counter lowered, so a failure neither
            // hides the message nor looks like an overlap.
            if (m.n == failAt) throw new InvalidOperationException("boom");
        }

        protected override void OnFailure((int sender, int n) message, Exception error) => failures++;

        protected override void OnStopped() => stoppedSeen = true;
    }

    [Fact]
    public async Task Messages_from_many_threads_are_handled_one_at_a_time_in_each_senders_order()
    {
        var probe = new Probe();
        const int SENDERS = 8, EACH = 2000;
        await Task.WhenAll(Enumerable.Range(0, SENDERS).Select(sender => Task.Run(() =>
        {
            for (int n = 0; n < EACH; n++)
            {
                // Switching between the two ways of sending checks that an inline message does not
                // overtake the sender's queued ones.
                if (n % 2 == 0) probe.Tell((sender, n));
                else probe.TellInline((sender, n));
            }
        })));
        probe.Stop();
        // The messages told before Stop are still handled before this completes; the timeout turns
        // a stuck mailbox into a failure.
        await probe.Completion.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(0, probe.overlaps);
        Assert.Equal(SENDERS, probe.bySender.Count);
        Assert.All(probe.bySender.Values, list => Assert.Equal(Enumerable.Range(0, EACH), list));
        Assert.True(probe.stoppedSeen);
    }

    [Fact]
    public async Task An_idle_actor_told_inline_handles_the_message_on_the_telling_thread()
    {
        var probe = new Probe();
        await Task.Run(() =>
        {
            Assert.True(probe.TellInline((0, 1)));
            // Read right after the call without waiting, so the message must have been handled
            // before TellInline returned.
            Assert.Equal(Environment.CurrentManagedThreadId, Assert.Single(probe.threads));
        });
        probe.Stop();
        await probe.Completion.WaitAsync(TimeSpan.FromSeconds(5));
    }

    [Fact]
    public async Task A_failing_message_does_not_stop_the_next_and_a_stopped_actor_refuses_more()
    {
        var probe = new Probe { failAt = 1 };
        probe.Tell((0, 0));
        probe.Tell((0, 1));
        probe.Tell((0, 2));
        probe.Stop();
        await probe.Completion.WaitAsync(TimeSpan.FromSeconds(5));

        // Message 1 failed but is in the list, and 2 was handled after it.
        Assert.Equal([0, 1, 2], probe.bySender[0]);
        Assert.Equal(1, probe.failures);
        Assert.False(probe.Tell((0, 3)));
        Assert.False(probe.TellInline((0, 4)));
    }
}
