/*
 * Checks on which thread Ahead<int> runs its work, how often a started result can be taken, and
 * where a failure of the work surfaces.
 */
using Velkas.Engine.IO;
using Xunit;

namespace Velkas.Engine.Tests.IO;

public class AheadTests
{
    [Fact]
    public void Taken_without_a_start_the_work_runs_on_the_taking_thread()
    {
        int? ranOn = null;
        var ahead = new Ahead<int>(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            return 7;
        });

        Assert.Equal(7, ahead.take());
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public async Task A_started_run_is_waited_for_and_taken_once()
    {
        var release = new ManualResetEventSlim();
        var runs = 0;
        var ahead = new Ahead<int>(() =>
        {
            // The time limit keeps a failing test from blocking a thread for good.
            release.Wait(TimeSpan.FromSeconds(10));
            return Interlocked.Increment(ref runs);
        });

        ahead.start();
        // A second start while the first is pending must add no run, which is why the takes below
        // give 1 and then 2.
        ahead.start();
        var taking = Task.Run(ahead.take);
        await Task.Delay(50);
        // The work still waits for the release, so the take cannot have finished.
        Assert.False(taking.IsCompleted);
        release.Set();

        Assert.Equal(1, await taking);
        // the started result was used up: the next take works again
        Assert.Equal(2, ahead.take());
    }

    [Fact]
    public void A_failure_of_the_started_run_reaches_the_taker()
    {
        var ahead = new Ahead<int>(() => throw new InvalidDataException("broken"));
        ahead.start();
        Assert.Throws<InvalidDataException>(() => ahead.take());
    }
}
