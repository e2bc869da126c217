/*
 * Asks the server for the turn's remaining seconds to find out whether the turn clock is running.
 * One test ends the wait by having both clients report the shown roll, the other by letting
 * RollWaitSeconds expire. Each picks its limits so that only the cause under test can start the
 * clock in time.
 */
using Velkas.Net;

namespace Velkas.Server.Tests;

/// <summary>A round's turns start once every seated client has shown the round's roll, or once the wait runs out.</summary>
public sealed class RollWaitTests
{
    /// <summary>
    /// The answer the server gives while no turn clock runs, so it is never read as a number of
    /// seconds.
    /// </summary>
    private const byte NO_TIMER = 255;

    private static async Task<byte> secondsLeftAsync(TestClient c)
    {
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_TURN_SECONDS_LEFT));
        return Assert.IsType<DrelSecondsLeftDTO>((await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_TURN_SECONDS_LEFT)).record).seconds;
    }

    /// <summary>The turn clock once it runs, asked every 50 ms; <see cref="NO_TIMER"/> when it never started.</summary>
    private static async Task<byte> runningClockAsync(TestClient c, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        byte left;
        while ((left = await secondsLeftAsync(c)) == NO_TIMER && DateTime.UtcNow < until) await Task.Delay(50);
        return left;
    }

    [Fact]
    public async Task The_turn_clock_starts_when_every_seated_client_has_shown_the_roll()
    {
        // The wait of 30 seconds is longer than the 10 seconds runningClockAsync polls, so a clock
        // seen below was started by the second client's report and not by the timeout.
        await using var t = await TestServer.StartAsync(o => o.RollWaitSeconds = 30);
        var (clients, _, _) = await TableSetup.SeatedAsync(t, "rw0", "rw1");
        try
        {
            await TableSetup.VoteAndStartAsync(clients);
            await clients[0].SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_DICE_ANIMATION_ENDED));
            // The server's echo shows that the report was handled; asking for the clock earlier
            // would prove nothing.
            await clients[0].WaitForAsync(RequestFactory.PACKAGE_TYPE_DICE_ANIMATION_ENDED);
            // one client still shows the roll: no turn runs
            Assert.Equal(NO_TIMER, await secondsLeftAsync(clients[0]));

            await clients[1].SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_DICE_ANIMATION_ENDED));
            await clients[1].WaitForAsync(RequestFactory.PACKAGE_TYPE_DICE_ANIMATION_ENDED);
            // The upper bound is the 30 TurnSeconds that TestServer configures.
            Assert.InRange(await runningClockAsync(clients[0]), (byte)1, (byte)30);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_client_that_never_shows_the_roll_holds_the_turns_only_until_the_wait_runs_out()
    {
        await using var t = await TestServer.StartAsync(o => o.RollWaitSeconds = 1);
        var (clients, _, _) = await TableSetup.SeatedAsync(t, "rx0", "rx1");
        try
        {
            await TableSetup.VoteAndStartAsync(clients);
            // Neither client reports the roll, so this must be asked within the one-second wait;
            // the five-second poll below then outlasts it.
            Assert.Equal(NO_TIMER, await secondsLeftAsync(clients[0]));
            Assert.InRange(await runningClockAsync(clients[0], 5), (byte)1, (byte)30);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }
}
