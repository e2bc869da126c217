/*
 * Covers how received records wait in the client's callback registry until processCallback hands
 * them to the listeners. Clients here run without threads and Packages.Receive feeds them
 * directly, so each test decides when a pass happens. A listener holds one slot per type byte:
 * some start with default behaviour, setFunc replaces a slot, and null empties it. The default for
 * a pending room report queues a request to enter that room again, which the tests read back from
 * the send queue.
 */
using Velkas.App;
using Velkas.Net;

namespace Velkas.Tests.Net;

public class RegistryTests : ClientTestKit
{
    private const byte RUNNING = 2;

    // a client without threads whose send queue is open (offline), so that re-join requests can be read back
    private DrelTCPClient OpenClient()
    {
        var client = NewClient(threads: false);
        client.createVirtualHost(null, null);
        // The pending rooms reported below list p1 among their players; the room info for 600
        // lists only p9.
        client.ID = "p1";
        return client;
    }

    /// <summary>
    /// Parses the queued bytes as a server would, package by package until no whole one is left.
    /// Reading does not empty the queue, so a later call returns earlier requests too. Requests of
    /// another shape appear with room and extra set to 0.
    /// </summary>
    private static List<(byte type, uint room, byte extra)> Sent(DrelTCPClient client)
    {
        var parser = new RequestProcessor(new RequestFactoryFromClient());
        ReadOnlySpan<byte> bytes = client.queuedBytes();
        var sent = new List<(byte, uint, byte)>();
        while (parser.TryParse(ref bytes))
            sent.Add(parser.req is RequestUintAndByte r ? (r.getTypeCode(), r.uintValue, r.byteValue) : (parser.req!.getTypeCode(), 0u, (byte)0));
        return sent;
    }

    [Fact]
    public void With_no_listener_a_pending_room_report_asks_to_reenter_it()
    {
        var client = OpenClient();
        Packages.Receive(client, Packages.BasicRoom(777, RUNNING, "p1,p2"));

        client.processCallback();

        Assert.Equal([(RequestFactory.PACKAGE_TYPE_REENTER_ROOM, 777u, (byte)0)], Sent(client));
    }

    [Fact]
    public void A_spectator_reenters_as_spectator_and_the_rejoin_action_runs_first()
    {
        var client = OpenClient();
        // Starting at -1 tells "never called" apart from "called while nothing was queued", which
        // gives 0.
        int sentBefore = -1;
        client.callback.onRejoiningGame = () => sentBefore = Sent(client).Count;
        Packages.Receive(client, Packages.BasicRoom(778, RUNNING, "p1", RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM_AS_SPECTATOR));

        client.processCallback();

        Assert.Equal(0, sentBefore);
        Assert.Equal([(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR, 778u, (byte)0)], Sent(client));
    }

    [Fact]
    public void A_room_info_left_to_every_default_slot_also_rejoins_the_pending_room()
    {
        var client = OpenClient();
        client.addListener(new DrelVelkasListener("menu"));
        client.addListener(new DrelVelkasListener("shop"));
        Packages.Receive(client, Packages.BasicRoom(500, RUNNING, "p1"));
        client.processCallback();
        // Two listeners leave the report to their default slots, yet only one request is queued:
        // the rejoin happens once per record, not once per listener.
        Assert.Single(Sent(client));

        Packages.Receive(client, Packages.BasicRoom(600, RUNNING, "p9", RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO));
        client.processCallback();

        // The info about room 600 only triggers the rejoin; the request names 500, the room
        // remembered from the earlier report.
        Assert.Equal([500u, 500u], Sent(client).Select(s => s.room));
    }

    /// <summary>
    /// A filled slot and a null slot both count as no longer default, so neither leads to a
    /// request.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_listener_that_takes_the_report_or_has_no_slot_for_it_stops_the_rejoin(bool takes)
    {
        var client = OpenClient();
        var listener = new DrelVelkasListener("connect task");
        listener.setFunc(RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM, takes ? _ => { } : null);
        client.addListener(listener);
        Packages.Receive(client, Packages.BasicRoom(777, RUNNING, "p1"));

        client.processCallback();

        Assert.Empty(Sent(client));
    }

    [Fact]
    public void An_empty_pending_room_is_never_rejoined()
    {
        var client = OpenClient();
        // With no listener a report would normally cause a rejoin, so the empty flag alone has to
        // prevent it here.
        Packages.Receive(client, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM, new RequestVelkasBasicRoomInfo { empty = true }));

        client.processCallback();

        Assert.Empty(Sent(client));
    }

    [Fact]
    public void A_server_error_shows_the_connection_error_popup_even_without_listeners()
    {
        var client = NewClient(threads: false);
        var popups = new RecordingPopups();
        client.services.popups = popups;
        // Code 3 must show up twice in the description, as the number and as the name
        // ALREADY_EXISTING.
        Packages.Receive(client, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_NOTIFY_ERROR, (byte)3));

        client.processCallback();

        var (title, description) = Assert.Single(popups.shown);
        var texts = LocalizationManager.instance;
        Assert.Equal(texts.GetLocalizedValue("generic.popup.connection_error_title"), title);
        Assert.Equal(texts.GetLocalizedValue("generic.popup.connection_error_desc", "3", "ALREADY_EXISTING"), description);
    }

    [Fact]
    public void Records_reach_every_listener_in_arrival_order_and_are_delivered_once()
    {
        var client = NewClient(threads: false);
        var seen = new List<string>();
        var first = new DrelVelkasListener("first");
        var second = new DrelVelkasListener("second");
        first.setFunc(RequestFactory.PACKAGE_TYPE_SET_TURN, p => seen.Add("first:" + ((DrelSetTurnDTO)p).turn));
        second.setFunc(RequestFactory.PACKAGE_TYPE_SET_TURN, p => seen.Add("second:" + ((DrelSetTurnDTO)p).turn));
        client.addListener(first);
        client.addListener(second);
        // Adding the same listener again has no effect: the count stays at 2 and it sees each
        // record once.
        client.addListener(first);
        for (byte seat = 0; seat < 3; seat++)
            Packages.Receive(client, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SET_TURN, seat));

        client.processCallback();
        // The second pass finds nothing left, so a record delivered twice would lengthen the list.
        client.processCallback();

        // Delivery goes record by record, and within a record through the listeners in the order
        // they were added.
        Assert.Equal(["first:0", "second:0", "first:1", "second:1", "first:2", "second:2"], seen);
        Assert.Equal(2, client.callback.listenerCount);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_listeners_and_records_still_arrive()
    {
        var client = NewClient(threads: false);
        int thrown = 0;
        var got = new List<byte>();
        var faulty = new DrelVelkasListener("faulty");
        faulty.setFunc(RequestFactory.PACKAGE_TYPE_SET_TURN, _ =>
        {
            thrown++;
            throw new InvalidOperationException("listener bug");
        });
        var healthy = new DrelVelkasListener("healthy");
        healthy.setFunc(RequestFactory.PACKAGE_TYPE_SET_TURN, p => got.Add(((DrelSetTurnDTO)p).turn));
        // The faulty listener goes first, so the healthy one is reached only if the exception is
        // caught per callback.
        client.addListener(faulty);
        client.addListener(healthy);
        for (byte seat = 0; seat < 3; seat++)
            Packages.Receive(client, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SET_TURN, seat));

        client.processCallback();

        // Three throws for three records: a listener that fails stays registered and keeps being
        // called.
        Assert.Equal(3, thrown);
        Assert.Equal([0, 1, 2], got);
        Assert.Equal(0, client.callback.pendingCount);
        Assert.Contains(logLines, l => l.Contains("listener bug", StringComparison.Ordinal));
    }

    [Fact]
    public void A_listener_removed_by_a_callback_still_receives_the_rest_of_the_pass()
    {
        var client = NewClient(threads: false);
        var got = new List<byte>();
        var listener = new DrelVelkasListener("leaving");
        // Removal happens while record 1 is being delivered. Record 2 belongs to the same pass and
        // still arrives; record 3 comes in a later pass and does not, so the result is 1, 2.
        listener.setFunc(RequestFactory.PACKAGE_TYPE_SET_TURN, p =>
        {
            got.Add(((DrelSetTurnDTO)p).turn);
            client.removeListener(listener);
        });
        client.addListener(listener);
        Packages.Receive(client, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SET_TURN, (byte)1), PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SET_TURN, (byte)2));

        client.processCallback();
        Packages.Receive(client, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SET_TURN, (byte)3));
        client.processCallback();

        Assert.Equal([1, 2], got);
    }

    [Fact]
    public void The_default_follow_slot_keeps_the_followed_player_and_a_filled_slot_does_not()
    {
        var client = NewClient(threads: false);
        var byDefault = new DrelVelkasListener("default");
        // Left untouched, the follow slot itself adds the player to DataLoader.following and
        // writes followers.dat.
        client.addListener(byDefault);
        Packages.Receive(client, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FOLLOW_PLAYER, (byte)1, "f1"));
        client.processCallback();
        Assert.True(DataLoader.following.Exists("f1"));
        Assert.True(File.Exists(PathOf("followers.dat")));

        // Replacing the slot on a registered listener takes effect at the next pass. The default
        // storing is then gone, so a callback set here must keep the player itself if that is
        // wanted.
        byDefault.setFunc(RequestFactory.PACKAGE_TYPE_FOLLOW_PLAYER, _ => { });
        Packages.Receive(client, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FOLLOW_PLAYER, (byte)1, "f2"));
        client.processCallback();
        Assert.False(DataLoader.following.Exists("f2"));
    }

    [Fact]
    public void The_slot_table_covers_every_type_byte()
    {
        var listener = new DrelVelkasListener("all");
        int calls = 0;
        listener.setFunc(255, _ => calls++);
        // Type codes wrap to their low byte: 256 + 7 lands in slot 7. The increments of 1 and 10
        // add up to 11 only if both slots hold the right callback.
        listener.setFunc(256 + 7, _ => calls += 10);

        Assert.Equal(256, listener.getCallbacks().Length);
        // Null is acceptable as the record because these callbacks ignore their argument.
        listener.getCallbacks()[255]!(null!);
        listener.getCallbacks()[7]!(null!);
        Assert.Equal(11, calls);
        // Not every type has a default; a slot without one starts as null, so callers must check
        // before invoking.
        Assert.Null(new DrelVelkasListener("fresh").getCallbacks()[RequestFactory.PACKAGE_TYPE_NICKNAME]);
    }

    [Fact]
    public void Giving_up_the_connection_drops_the_actions_and_undelivered_records()
    {
        var client = NewClient(threads: false);
        client.server = "game.example";
        // A delivered record would add 1 and the disconnect action 100, so 0 shows that neither
        // ran.
        int delivered = 0;
        var listener = new DrelVelkasListener("match");
        listener.setFunc(RequestFactory.PACKAGE_TYPE_SET_TURN, _ => delivered++);
        client.addListener(listener);
        client.callback.onDisconnected = () => delivered += 100;
        Packages.Receive(client, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SET_TURN, (byte)1));

        // Dropping happens inside disconnect, before the next pass, so onDisconnected is cleared
        // without being invoked.
        client.disconnect(false);
        client.processCallback();

        Assert.Equal(0, delivered);
        Assert.Null(client.callback.onDisconnected);
    }
}
