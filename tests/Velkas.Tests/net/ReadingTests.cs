/*
 * Exercises the client's receive path, from bytes on a loopback socket to listener callbacks. The
 * client reads and parses on its own threads and queues records, which reach listeners only when
 * the test thread pumps the callback queue. Socket tests therefore poll for a condition instead of
 * asserting straight after a send. Tests that need no socket use a client without threads and
 * either hand it packages directly or inspect its handler table.
 */
using Velkas.Net;
using static Velkas.Net.DrelTCPClient;

namespace Velkas.Tests.Net;

public class ReadingTests : ClientTestKit
{
    /// <summary>
    /// The list fills in delivery order, and only once the caller has added the listener to a
    /// client and run its callbacks.
    /// </summary>
    private static (DrelVelkasListener listener, List<byte> turns) TurnListener()
    {
        var turns = new List<byte>();
        var listener = new DrelVelkasListener("turns");
        listener.setFunc(RequestFactory.PACKAGE_TYPE_SET_TURN, p => turns.Add(((DrelSetTurnDTO)p).turn));
        return (listener, turns);
    }

    [Fact]
    public void Records_from_the_socket_reach_the_main_thread_in_arrival_order()
    {
        using var server = NewServer();
        var client = Identified(server);
        var (listener, turns) = TurnListener();
        var threads = new HashSet<int>();
        listener.setFunc(RequestFactory.PACKAGE_TYPE_ADD_DIE_TO_PLAYER, _ => threads.Add(Environment.CurrentManagedThreadId));
        client.addListener(listener);

        // Each write carries two packages, which the reader has to separate. Turns cycle through 0
        // to 4 (seat 7 gives 2), so a lost or swapped record breaks the expected sequence.
        for (byte seat = 0; seat < 60; seat++)
            server.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SET_TURN, (byte)(seat % 5)), PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ADD_DIE_TO_PLAYER, seat));

        Assert.True(PumpUntil(client, () => turns.Count == 60));
        Assert.Equal(Enumerable.Range(0, 60).Select(i => (byte)(i % 5)), turns);
        // A single id equal to the test's own thread proves that no callback ran on a reading
        // thread.
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
    }

    [Fact]
    public void A_package_split_over_two_reads_is_handled_once()
    {
        using var server = NewServer();
        var client = Identified(server);
        var (listener, turns) = TurnListener();
        client.addListener(listener);

        // Six bytes go out, then the rest after a pause, so the parser has to keep the partial
        // package between reads. The whole package sent next shows that the stream is still
        // aligned.
        server.SendSplit(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SET_TURN, (byte)3), 6);
        server.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SET_TURN, (byte)4));

        Assert.True(PumpUntil(client, () => turns.Count == 2));
        Assert.Equal([3, 4], turns);
    }

    [Fact]
    public void A_read_time_out_parses_nothing_and_keeps_the_connection()
    {
        using var server = NewServer();
        // Silence from the server is what makes the 200 ms reads time out; the 60 second waits
        // keep pinging and the disconnect check from interfering meanwhile.
        server.answerPings = false;
        var settings = FastSettings();
        settings.ioTimeout = TimeSpan.FromMilliseconds(200);
        settings.waitToPing = TimeSpan.FromSeconds(60);
        settings.waitToDisconnectAndReconnect = TimeSpan.FromSeconds(60);
        var client = Identified(server, settings);

        // Two time-outs, not one, show that reading goes on after the first.
        Assert.True(WaitUntil(() => logLines.Count(l => l.Contains("Read Stream timeout.", StringComparison.Ordinal)) >= 2));
        Assert.True(client.isReady());
        Assert.Equal(1, server.acceptedConnections);
    }

    [Fact]
    public void The_answer_to_the_last_queued_type_measures_the_latency()
    {
        using var server = NewServer();
        var client = Identified(server);

        Assert.True(WaitUntil(() => client.getLastPackageLatency() > 0));
        Assert.True(client.GetBytesReceived() > 0 && client.GetBytesSent() > 0);
    }

    [Fact]
    public void A_package_without_handler_keeps_the_watchdog_quiet_and_is_otherwise_ignored()
    {
        var client = NewClient(threads: false);
        client.server = "game.example";
        client.DestroyedReason = DestroyClientReason.ReadingEmpty;
        client.testStampReceived(60);

        Packages.Receive(client, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SERVER_STATUS, "busy"));
        client.timerCycle();

        Assert.False(client.tryToReconnect);
        // Nothing is queued for listeners when the type has no handler.
        Assert.Equal(0, client.callback.pendingCount);
        Assert.Contains(logLines, l => l.Contains("response not found for package type 8", StringComparison.Ordinal));
    }

    [Fact]
    public void The_handler_table_serves_the_86_codes_the_server_sends()
    {
        var client = NewClient(threads: false);
        var codes = client.handledCodes().ToList();

        // The exact count makes an added or dropped handler visible; change it together with the
        // table.
        Assert.Equal(86, codes.Count);
        Assert.DoesNotContain(RequestFactory.PACKAGE_TYPE_SERVER_STATUS, codes);
        Assert.DoesNotContain(RequestFactory.PACKAGE_TYPE_GET_BIRTH_TIME, codes);
        Assert.Contains(RequestFactory.PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS_UDP, codes);
    }

    [Fact]
    public void A_handler_fault_closes_with_the_reading_error_and_the_client_reconnects()
    {
        using var server = NewServer();
        var client = Identified(server);

        // a server time that is not a number makes the handshake handler fail
        server.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFY, (byte)0, "not a time"));

        Assert.True(WaitUntil(() => logLines.Any(l => l.Contains("disconnected. reason:ReadingError", StringComparison.Ordinal))));
        Assert.Contains("(processResponseReaderThread)", client.lastError, StringComparison.Ordinal);
        // The scripted server counts IDENTIFY packages per connection, so the second connection
        // gets a full handshake and the client can become ready again.
        Assert.True(WaitUntil(() => client.isReady() && server.acceptedConnections == 2));
    }
}
