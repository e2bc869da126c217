/*
 * Runs real clients over loopback sockets against a ScriptedServer to check identifying, pinging,
 * writing, retrying, changing port or server, and quitting; a second class checks what the player
 * is told when the link is lost. The client works on its own threads, so a test causes an event
 * and then waits for its effect with WaitUntil or server.WaitFor before asserting. WaitFor hands
 * out packages one after another, so a repeated call waits for the next match, while server.all
 * keeps the history. Where no traffic is needed the client is built without threads and its timer
 * or handler is called by hand.
 */
using Velkas.App;
using Velkas.Net;
using static Velkas.Net.DrelTCPClient;

namespace Velkas.Tests.Net;

public class ConnectionTests : ClientTestKit
{
    [Fact]
    public void Connect_identifies_with_the_version_the_id_and_the_credential_digest()
    {
        // The using closes the server when the test ends, before ClientTestKit destroys the client
        // and disposes the server once more, so its Dispose has to bear repeated calls.
        using var server = NewServer();
        var settings = FastSettings();
        settings.serviceToken = () => "token-of-p1";
        // The digest is built from the token's credential, the server's time text and the player
        // id. It must be set before Identified, which returns only when the handshake is complete.
        server.expectedDigest = HandshakeDigest.compute(HandshakeDigest.credentialOf("token-of-p1"), "20231114221320", "p1");
        var client = Identified(server, settings);

        // The client sends IDENTIFY twice, first with version and id and again after the server
        // has sent its time, so First is needed to pick the opening one.
        var first = server.all.First(p => p.type == RequestFactory.PACKAGE_TYPE_IDENTIFY);
        Assert.Equal(RequestFactory.DIALOG_SERVER_VERSION, first.byteValue);
        Assert.Equal("p1", first.text);
        Assert.Equal(0, server.refusedDigests);
        Assert.Equal(Status.CONNECTED, client.getStatus());
    }

    [Fact]
    public void Another_players_token_is_not_accepted()
    {
        using var server = NewServer();
        var settings = FastSettings();
        settings.serviceToken = () => "token-of-somebody-else";
        server.expectedDigest = HandshakeDigest.compute(HandshakeDigest.credentialOf("token-of-p1"), "20231114221320", "p1");
        // Identified cannot be used here, because it asserts that the client becomes ready.
        var client = NewClient(settings);
        client.connect("127.0.0.1", server.port, "p1", "Ana");

        Assert.True(WaitUntil(() => server.refusedDigests > 0));
        // Waiting for the logged disconnect first makes the isReady check below meaningful;
        // straight after connect it would be false anyway.
        Assert.True(WaitUntil(() => logLines.Any(l => l.Contains("disconnected. reason:ServerError", StringComparison.Ordinal))));
        Assert.False(client.isReady());
    }

    [Fact]
    public void After_identification_one_block_carries_nickname_device_address_email_mutes_then_the_ping()
    {
        using var server = NewServer();
        DataLoader.player.online.email = "ana@example.org";
        DataLoader.blocked.Add("b1", false);
        DataLoader.blocked.Add("b2", false);
        var client = NewClient();
        client.external_address = "203.0.113.5";
        client.connect("127.0.0.1", server.port, "p1", "Ana");

        // The ping closes the block, so once it has arrived the six packages before it are in
        // server.all too.
        Assert.NotNull(server.WaitFor(RequestFactory.PACKAGE_TYPE_PING));
        var batch = server.all.SkipWhile(p => p.type == RequestFactory.PACKAGE_TYPE_IDENTIFY).Take(7).ToList();
        // The codes follow the order in the test's name: 27 nickname, 114 device, 75 address, 85
        // email, 136 for each of the two blocked players, 17 ping.
        Assert.Equal(new byte[] { 27, 114, 75, 85, 136, 136, 17 }, batch.Select(p => p.type));
        Assert.Equal("Ana", batch[0].text);
        Assert.Equal(DataLoader.device.ID, batch[1].text);
        Assert.Equal("203.0.113.5", batch[2].text);
        Assert.Equal("ana@example.org", batch[3].text);
        Assert.Equal(["b1", "b2"], batch.Skip(4).Take(2).Select(p => p.text));
        Assert.All(batch.Skip(4).Take(2), p => Assert.Equal(1, p.byteValue));
        Assert.Equal(PING_TEXT, batch[6].text);
    }

    [Fact]
    public void A_second_identification_sends_the_nickname_and_mutes_again_but_not_the_once_per_process_items()
    {
        using var server = NewServer();
        DataLoader.player.online.email = "ana@example.org";
        DataLoader.blocked.Add("b1", false);
        var client = NewClient();
        client.external_address = "203.0.113.5";
        client.connect("127.0.0.1", server.port, "p1", "Ana");
        Assert.NotNull(server.WaitFor(RequestFactory.PACKAGE_TYPE_PING));

        server.CloseCurrent();
        // Connections count from 1, so this is the ping after the reconnect and not a late one
        // from the first link.
        Assert.NotNull(server.WaitFor(p => p.type == RequestFactory.PACKAGE_TYPE_PING && p.connection == 2));

        var second = server.all.Where(p => p.connection == 2 && p.type != RequestFactory.PACKAGE_TYPE_IDENTIFY).Take(3).ToList();
        // Against the first block 114, 75 and 85 are missing: device, address and email are not
        // repeated, though the email and address are still set.
        Assert.Equal(new byte[] { 27, 136, 17 }, second.Select(p => p.type));
    }

    [Fact]
    public void Packages_offered_before_identification_are_dropped_and_never_sent()
    {
        using var server = NewServer();
        // Without an answer the client stays in CONNECTING with an open socket, the state in which
        // a package must be refused although a connection exists.
        server.answerHandshake = false;
        var client = NewClient();
        client.connect("127.0.0.1", server.port, "p1", "Ana");
        Assert.NotNull(server.WaitFor(RequestFactory.PACKAGE_TYPE_IDENTIFY));
        Assert.True(WaitUntil(() => client.getStatus() == Status.CONNECTING));

        bool queued = client.addToWriteBuffer(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SEND_TEXT, "too early"), true);
        Assert.False(queued);

        // the server now completes the handshake it left open
        server.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFY, (byte)0, ScriptedServer.SERVER_TIME));
        // The first IDENTIFY was taken by the wait above, so this one is the client's reply to the
        // time just sent. Only after it may the server confirm.
        Assert.NotNull(server.WaitFor(p => p.type == RequestFactory.PACKAGE_TYPE_IDENTIFY));
        server.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFIED));
        Assert.True(WaitUntil(client.isReady));
        client.addToWriteBuffer(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SEND_TEXT, "in time"), true);

        var chat = server.WaitFor(RequestFactory.PACKAGE_TYPE_SEND_TEXT);
        Assert.Equal("in time", chat?.text);
        // Checked after "in time" has arrived, so a package held back and sent late would have
        // been seen by now.
        Assert.DoesNotContain(server.all, p => p.text == "too early");
    }

    [Fact]
    public void A_ping_goes_out_after_the_ping_interval_without_writing()
    {
        using var server = NewServer();
        var settings = FastSettings();
        settings.waitToPing = TimeSpan.FromMilliseconds(300);
        Identified(server, settings);

        // This first ping belongs to the identification block. The test writes nothing afterwards,
        // so the second one can only come from the 300 ms interval.
        Assert.NotNull(server.WaitFor(RequestFactory.PACKAGE_TYPE_PING));
        var second = server.WaitFor(RequestFactory.PACKAGE_TYPE_PING);
        Assert.Equal(PING_TEXT, second?.text);
    }

    [Fact]
    public void After_a_failure_on_the_configured_port_the_next_attempt_uses_the_alternative_and_then_the_configured_again()
    {
        using var server = NewServer();
        int configured = ScriptedServer.closedPort();
        var client = NewClient(FastSettings(alternativePort: server.port));
        client.connect("127.0.0.1", configured, "p1", "Ana");
        Assert.True(WaitUntil(client.isReady));
        Assert.Equal([configured, server.port], AttemptedPorts());

        // the alternative fails now: the configured port comes back (the pass that switches back skips its address)
        int alternative = server.port;
        server.Dispose();
        // Both ports are closed now and attempts go on, so the count may pass 5 before the list is
        // read; hence "at least" here and Take(5) below.
        Assert.True(WaitUntil(() => AttemptedPorts().Count >= 5));
        // The configured port is refused and the alternative connects; after the loss the
        // alternative is tried once more, then the configured port, then the alternative again.
        Assert.Equal([configured, alternative, alternative, configured, alternative], AttemptedPorts().Take(5));
    }

    [Fact]
    public void After_a_failure_a_new_connect_still_avoids_the_port_that_failed()
    {
        int configured = ScriptedServer.closedPort();
        using var server = NewServer();
        var client = NewClient(FastSettings(alternativePort: server.port));
        client.connect("127.0.0.1", configured, "p1", "Ana");
        Assert.True(WaitUntil(client.isReady));
        // Passing false gives up the link without a retry, so the next attempt comes from the new
        // connect alone.
        client.disconnect(false);

        client.connect("127.0.0.1", configured, "p1", "Ana");
        // Two attempts belong to the first connect, so a count of 3 means the second needed just
        // one. It went to the alternative although the configured port was asked for.
        Assert.True(WaitUntil(() => client.isReady() && AttemptedPorts().Count == 3));
        Assert.Equal(server.port, AttemptedPorts()[2]);
    }

    [Fact]
    public void When_the_server_closes_the_client_reconnects_and_identifies_again()
    {
        using var server = NewServer();
        var client = Identified(server);

        server.CloseCurrent();
        Assert.NotNull(server.WaitFor(p => p.type == RequestFactory.PACKAGE_TYPE_IDENTIFY && p.connection == 2));
        Assert.True(WaitUntil(() => client.isReady() && server.acceptedConnections == 2));
        // The reconnect leaves Retry as the last reason, so the cause of the loss has to be looked
        // up in the log.
        Assert.Equal(DestroyClientReason.Retry, client.DestroyedReason);
        // the close is seen by the reader or by a write completing on the dead socket, whichever comes first
        Assert.Contains(logLines, l => l.Contains("disconnected. reason:Reading", StringComparison.Ordinal)
            || l.Contains("disconnected. reason:Writing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_connection_is_retried_until_the_server_listens()
    {
        int port = ScriptedServer.closedPort();
        // Both ports are the same, so each attempt hits the port where the server will later
        // listen, whichever of the two the client picks.
        var client = NewClient(FastSettings(alternativePort: port));
        client.connect("127.0.0.1", port, "p1", "Ana");
        Assert.True(WaitUntil(() => client.GetTryToConnectCounter() >= 2));
        Assert.False(client.isReady());

        using var server = NewServer(port);
        Assert.True(WaitUntil(client.isReady));
    }

    [Fact]
    public void A_silent_server_is_cut_by_the_watchdog_and_the_client_connects_again()
    {
        using var server = NewServer();
        server.answerPings = false;
        var settings = FastSettings();
        settings.waitToDisconnectAndReconnect = TimeSpan.FromMilliseconds(600);
        // Far longer than the 600 ms watchdog limit, so no interval ping goes out while the
        // silence is measured.
        settings.waitToPing = TimeSpan.FromSeconds(30);
        Identified(server, settings);

        Assert.True(WaitUntil(() => server.acceptedConnections >= 2));
        Assert.Contains(logLines, l => l.Contains("disconnected. reason:Retry", StringComparison.Ordinal));
    }

    [Fact]
    public void The_watchdog_leaves_an_attempt_under_way_alone()
    {
        // No timer thread runs, so timerCycle is called by hand. The two cycles differ only in
        // testConnecting, which shows that this flag alone held the watchdog back.
        var client = NewClient(threads: false);
        client.server = "game.example";
        client.DestroyedReason = DestroyClientReason.ReadingEmpty;
        client.testStampReceived(60);
        client.testConnecting = true;

        client.timerCycle();
        Assert.DoesNotContain(logLines, l => l.Contains("_tryToReconnect: True", StringComparison.Ordinal));

        client.testConnecting = false;
        client.timerCycle();
        Assert.Contains(logLines, l => l.Contains("_tryToReconnect: True", StringComparison.Ordinal));
    }

    [Fact]
    public void The_watchdog_does_nothing_before_the_first_connection_and_after_giving_up()
    {
        var client = NewClient(threads: false);
        client.testStampReceived(60);
        client.timerCycle();
        Assert.False(client.tryToReconnect);

        // A read error alone would be a reason to reconnect; disconnect(false) after it must
        // cancel that, so the cycle leaves tryToReconnect false.
        client.DestroyedReason = DestroyClientReason.ReadingError;
        client.disconnect(false);
        client.timerCycle();
        Assert.False(client.tryToReconnect);
    }

    [Fact]
    public void A_write_that_fails_closes_the_connection_with_the_writing_error_and_reconnects()
    {
        using var server = NewServer();
        var client = Identified(server);
        // Lets the identification block go out before the writer is swapped, or that block would
        // be the write that fails.
        Assert.NotNull(server.WaitFor(RequestFactory.PACKAGE_TYPE_PING));

        client.testWriter = (_, _) => Task.FromException(new IOException("broken pipe"));
        client.addToWriteBuffer(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SEND_TEXT, "lost"), true);

        // The message is built after the wait has ended, so on failure it shows the last log lines
        // of the whole wait.
        Assert.True(WaitUntil(() => logLines.Any(l => l.Contains("disconnected. reason:WritingError", StringComparison.Ordinal))), string.Join("\n", logLines.TakeLast(15)));
        Assert.Contains("(CompleteWrite) broken pipe", client.lastError, StringComparison.Ordinal);
        // The failing writer stays in place across connections, so it must go before the client
        // can identify on the second one.
        client.testWriter = null;
        Assert.True(WaitUntil(() => client.isReady() && server.acceptedConnections == 2));
        // Bytes of the failed write are discarded with the connection and not sent again on the
        // new one.
        Assert.DoesNotContain(server.all, p => p.text == "lost");
    }

    [Fact]
    public void A_slow_write_holds_the_queue_and_the_bytes_queued_meanwhile_follow_in_one_write_in_order()
    {
        using var server = NewServer();
        var settings = FastSettings();
        // Keeps interval pings out of the writes that are counted and measured below.
        settings.waitToPing = TimeSpan.FromSeconds(60);
        var client = Identified(server, settings);
        Assert.NotNull(server.WaitFor(RequestFactory.PACKAGE_TYPE_PING));
        var gate = new TaskCompletionSource();
        var writes = new System.Collections.Concurrent.ConcurrentQueue<int>();
        client.testWriter = async (stream, bytes) =>
        {
            writes.Enqueue(bytes.Length);
            // Only the first write waits on the gate; later ones pass straight to the stream.
            if (writes.Count == 1) await gate.Task;
            await stream.WriteAsync(bytes);
        };
        byte[] Text(string text) => PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SEND_TEXT, text);

        client.addToWriteBuffer(Text("a"), true);
        Assert.True(WaitUntil(() => writes.Count == 1));
        client.addToWriteBuffer(Text("b"), true);
        // Gives the client time to start a second write while the first is held. If it did,
        // Assert.Single below would fail.
        Thread.Sleep(60);
        client.addToWriteBuffer(Text("c"), true);
        Thread.Sleep(60);
        Assert.Single(writes);

        gate.SetResult();
        Assert.True(WaitUntil(() => writes.Count == 2));
        // The second write is as long as "b" and "c" together, so both went out as one block and
        // not one by one.
        Assert.Equal(Text("b").Length + Text("c").Length, writes.Last());
        var texts = new[] { server.WaitFor(RequestFactory.PACKAGE_TYPE_SEND_TEXT), server.WaitFor(RequestFactory.PACKAGE_TYPE_SEND_TEXT), server.WaitFor(RequestFactory.PACKAGE_TYPE_SEND_TEXT) };
        Assert.Equal(["a", "b", "c"], texts.Select(t => t?.text));
    }

    [Fact]
    public void Regaining_focus_only_asks_for_an_attempt_that_the_reader_thread_makes()
    {
        using var server = NewServer();
        var client = Identified(server);
        // The next connection then stays unidentified, so the test observes the attempt itself. It
        // must be set before the socket is closed, as the client may come back at once.
        server.answerHandshake = false;
        client.currentStream!.Socket.Close();
        // Marks the end of the log so far, so the attempt made by Identified on the same thread is
        // not counted.
        int before = threadLines.Count;

        client.forceInmediateReconnectionIfDisconnected();

        Assert.True(WaitUntil(() => server.acceptedConnections == 2));
        var attempts = threadLines.Skip(before).Where(l => l.message.Contains("connecting...", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(attempts);
        // The request came from the test's thread, so the thread name shows that the work was
        // handed over.
        Assert.All(attempts, l => Assert.Equal("TCPSocketThread", l.thread));
    }

    [Fact]
    public void A_server_switch_received_in_a_room_waits_for_the_player_to_leave()
    {
        using var first = NewServer();
        using var second = NewServer();
        var client = Identified(first);
        var session = new TestSession { currentRoom = VirtualHostGameTests.Room() };
        client.services.session = session;

        first.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SWITCH_SERVER_ENDPOINT, (ushort)second.port, "127.0.0.1"));
        Assert.True(WaitUntil(() => client.switch_port == second.port));
        // The new endpoint is only noted: the client stays on the first server while the session
        // has a current room.
        Assert.True(client.isReady());
        Assert.Equal(0, second.acceptedConnections);

        // The session still reports its room, so it is the leave package itself that sets off the
        // move.
        first.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM_SUCCESS));
        Assert.True(WaitUntil(() => client.isReady() && second.acceptedConnections == 1));
    }

    /// <summary>
    /// A pending switch overrides the host given to connect, so one taken here would redirect the
    /// next connection. Both ways in are tried, the package handler and the UDP entry, on a client
    /// that never identified.
    /// </summary>
    [Fact]
    public void A_server_switch_from_outside_the_identified_connection_is_ignored()
    {
        var client = NewClient(threads: false);
        var switchPackage = Packages.Parse(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SWITCH_SERVER_ENDPOINT, (ushort)4444, "evil.example"));

        client.processServerResponse(switchPackage);
        client.HandleUDPPacket(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SWITCH_SERVER_ENDPOINT, (ushort)4444, "evil.example"));

        Assert.Equal("", client.switch_server);
        Assert.Equal(0, client.switch_port);
    }

    [Fact]
    public void Quitting_closes_the_connection_and_ends_every_thread()
    {
        using var server = NewServer();
        var client = Identified(server);

        client.destroy();

        Assert.False(client.isClientAvailable());
        // Read without waiting, so the timer thread must have ended by the time destroy returns;
        // the communication thread may log its end a little later.
        Assert.Contains(logLines, l => l.Contains("Timer thread ended.", StringComparison.Ordinal));
        Assert.True(WaitUntil(() => logLines.Any(l => l.Contains("Communication thread ended.", StringComparison.Ordinal))));
        Assert.DoesNotContain(logLines, l => l.Contains("thread did not end in time", StringComparison.Ordinal));
    }
}

/// <summary>
/// A loss happens on the client's threads but is reported to the player from processCallback, which
/// these tests call themselves, so they can change the client's state between the loss and its
/// report.
/// </summary>
public class DisconnectionReportTests : ClientTestKit
{
    private DrelTCPClient LostConnection(ScriptedServer server, RecordingPopups popups, List<string> events)
    {
        var settings = FastSettings();
        // A minute before the next try keeps the client disconnected for the whole test; with the
        // usual 100 ms it could be connected again before the pump.
        settings.waitToReconnect = TimeSpan.FromSeconds(60);
        var client = Identified(server, settings);
        client.services.popups = popups;
        client.callback.onDisconnected = () => events.Add("onDisconnected");
        server.CloseCurrent();
        // the reader thread has closed its side too: nothing of the loss is still under way on it
        Assert.True(WaitUntil(() => !client.isClientAvailable() && client.currentStream is null));
        return client;
    }

    [Fact]
    public void A_lost_identified_connection_is_reported_once_with_the_popup()
    {
        using var server = NewServer();
        var popups = new RecordingPopups();
        var events = new List<string>();
        var client = LostConnection(server, popups, events);

        client.processCallback();
        // The second pump must find nothing left to report, so the event and the popup stay at one
        // each.
        client.processCallback();

        Assert.Equal(["onDisconnected"], events);
        Assert.Equal(Velkas.App.LocalizationManager.instance.GetLocalizedValue("generic.popup.connection_lost_title"), Assert.Single(popups.shown).title);
    }

    [Fact]
    public void With_an_attempt_under_way_the_loss_runs_the_action_without_the_popup()
    {
        using var server = NewServer();
        var popups = new RecordingPopups();
        var events = new List<string>();
        var client = LostConnection(server, popups, events);
        // Set after the loss and before the pump: the attempt silences only the popup, while
        // onDisconnected still runs.
        client.testConnecting = true;

        client.processCallback();

        Assert.Equal(["onDisconnected"], events);
        Assert.Empty(popups.shown);
    }

    [Fact]
    public void Giving_up_before_the_next_frame_reports_nothing()
    {
        using var server = NewServer();
        var popups = new RecordingPopups();
        var events = new List<string>();
        var client = LostConnection(server, popups, events);

        // The loss is already waiting for the next pump, and giving up on purpose has to withdraw
        // both the action and the popup.
        client.disconnect(false);
        client.processCallback();

        Assert.Empty(events);
        Assert.Empty(popups.shown);
    }

    /// <summary>
    /// The client never connected, so each type is refused. The popup comes from addToWriteBuffer
    /// itself, as no pump runs here.
    /// </summary>
    [Theory]
    [InlineData(RequestFactory.PACKAGE_TYPE_BUY_DIE, true)]
    [InlineData(RequestFactory.PACKAGE_TYPE_CREATE_ROOM, true)]
    [InlineData(RequestFactory.PACKAGE_TYPE_SEND_TEXT, false)]
    public void Only_important_packages_refused_while_the_link_is_down_tell_the_player(byte type, bool told)
    {
        var client = NewClient(threads: false);
        var popups = new RecordingPopups();
        client.services.popups = popups;

        bool queued = client.addToWriteBuffer(PackageFormatter.make(type, (byte)1), true);

        Assert.False(queued);
        Assert.Equal(told ? 1 : 0, popups.shown.Count);
    }

    [Fact]
    public void Connect_without_a_host_uses_the_default_and_a_pending_switch_wins()
    {
        // Without threads connect makes no attempt; it stores the target and raises
        // tryToReconnect, so the choice of host and port can be read back.
        var client = NewClient(new DrelClientSettings { defaultServer = "default.example" }, threads: false);
        client.connect("", 443, "p1", "Ana");
        Assert.Equal("default.example", client.server);
        Assert.Equal(443, client.port);

        // The pending switch replaces host and port together, although connect is given both.
        client.switch_server = "other.example";
        client.switch_port = 9000;
        client.connect("game.example", 443, "p1", "Ana");
        Assert.Equal("other.example", client.server);
        Assert.Equal(9000, client.port);
        Assert.True(client.tryToReconnect);
    }

    [Fact]
    public void The_last_error_text_is_emptied_once_it_grows_past_its_limit()
    {
        var client = NewClient(threads: false);
        // One text of 65001 characters passes the limit. After the next call only "next" is left,
        // so the old text is dropped whole and not trimmed to fit.
        client.AddToLastError(new string('x', 65001));
        client.AddToLastError("next");

        Assert.Equal("next", client.lastError);
    }
}
