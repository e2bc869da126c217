/*
 * Tests who receives a voice frame sent over UDP, which datagrams the server or client discards,
 * and when a client has a UDP socket at all. Most tests seat two players and a spectator, bind the
 * ones that need it by pinging, and send a hand-built voice package. Delivery is checked on the
 * records the clients receive, and drops on counters of the server's relay. Where something must
 * not arrive, the test waits briefly and then looks through everything received so far.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Velkas.Net;
using Velkas.Store;

namespace Velkas.Server.Tests;

/// <summary>The game's own clients and the real server's UDP side channel: who hears a voice frame, and what is dropped.</summary>
[Collection(RealClientCollection.NAME)]
public sealed class VoiceRelayTests : IAsyncLifetime
{
    private SeatedRoom seated = null!;
    private TestServer t => seated.t;
    private uint room => seated.room;
    private Dictionary<RealPlayer, byte> seats => seated.seats;

    public async Task InitializeAsync() => seated = await SeatedRoom.StartAsync();

    public async Task DisposeAsync() => await seated.DisposeAsync();

    private Task<RealPlayer> playerAsync(string id) => seated.playerAsync(id);

    /// <summary>Two seated players and a spectator in one room.</summary>
    private Task<(RealPlayer a, RealPlayer b, RealPlayer watcher)> tableAsync() => seated.tableAsync("v");

    /// <summary>Sends pings with their keep-alives until the server has bound the player's UDP end point.</summary>
    private async Task bindAsync(RealPlayer p)
    {
        // Needed before pinging, since without a room no keep-alive leaves the client and the loop
        // would run into its timeout.
        p.session.roomId = room;
        var relay = t.server.context.voice;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (sessionOf(p)?.udpEndPoint is null)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException(p.id + " was never bound");
            p.client.sendPing();
            await Task.Delay(100);
        }
        // The server must have bound the port the client really sends from, not merely some end
        // point.
        Assert.Equal(p.client.udpLocalEndPoint!.Port, sessionOf(p)!.udpEndPoint!.Port);
        Assert.NotNull(relay.endPoint);
    }

    private PlayerSession? sessionOf(RealPlayer p) => t.server.context.players.find(p.id);

    private byte[] voicePackage(byte claimedSeat, byte[] opus, uint? claimedRoom = null)
    {
        // Four bytes of room number in big-endian order, one byte of seat, then the voice bytes: a
        // 60-byte frame makes a payload of 65.
        var payload = new byte[5 + opus.Length];
        BinaryPrimitives.WriteUInt32BigEndian(payload, claimedRoom ?? room);
        payload[4] = claimedSeat;
        opus.CopyTo(payload, 5);
        return ClientPackages.PLAYER_MICROPHONE_OPUS_UDP(payload);
    }

    /// <summary>
    /// Sixty bytes counting up from the mark, so 7 gives 7 to 66. Different marks tell frames
    /// apart, and any change on the way shows in the comparison.
    /// </summary>
    private static byte[] frameBytes(byte mark) => Enumerable.Range(0, 60).Select(i => (byte)(mark + i)).ToArray();

    [Fact]
    public async Task A_frame_reaches_the_other_seat_and_the_spectator_by_UDP_with_the_speakers_own_seat()
    {
        var (a, b, w) = await tableAsync();
        // All three are bound, so both listeners can be reached by UDP; the type code checked
        // below tells this path from TCP.
        foreach (var p in new[] { a, b, w }) await bindAsync(p);
        var opus = frameBytes(7);
        // the seat the datagram claims is not the speaker's: the server puts the room's seat in front
        byte claimed = (byte)(seats[b] == 4 ? 3 : 4);
        // The room number is false as well, yet the frame must arrive: the sender is known by its
        // bound end point and not by what the payload claims.
        Assert.True(a.client.addToUDPWriteBuffer(voicePackage(claimed, opus, claimedRoom: 999_999)));

        foreach (var listener in new[] { b, w })
        {
            var heard = await listener.NextAsync<DrelPlayerMicrophoneDTO>();
            Assert.Equal(RequestFactory.PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS_UDP, heard.getTypeCode());
            Assert.Equal(seats[a], heard.slot);
            Assert.Equal(opus, heard.buffer);
        }
        // Gives an echo time to arrive before checking that the speaker did not get its own frame
        // back.
        await Task.Delay(200);
        Assert.DoesNotContain(a.snapshot(), r => r is DrelPlayerMicrophoneDTO);
    }

    [Fact]
    public async Task A_listener_without_a_bound_end_point_hears_the_frame_over_TCP()
    {
        var (a, b, _) = await tableAsync();
        // Only the speaker is bound. The listener never pings here, so the server has no end point
        // for it and must fall back to the TCP type code.
        await bindAsync(a);
        var opus = frameBytes(40);
        Assert.True(a.client.addToUDPWriteBuffer(voicePackage(seats[a], opus)));
        var heard = await b.NextAsync<DrelPlayerMicrophoneDTO>();
        Assert.Equal(RequestFactory.PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS, heard.getTypeCode());
        Assert.Equal(seats[a], heard.slot);
        Assert.Equal(opus, heard.buffer);
    }

    [Fact]
    public async Task Datagrams_from_an_unbound_port_and_game_packages_by_UDP_are_dropped()
    {
        var (a, b, _) = await tableAsync();
        await bindAsync(a);
        await bindAsync(b);
        var relay = t.server.context.voice;
        // Drops are judged by the increase from here, read atomically because the server updates
        // the counter on other threads.
        long droppedBefore = Interlocked.Read(ref relay.dropped);

        // another port of the same machine claims the speaker's room and seat
        using (var spoof = new UdpClient(AddressFamily.InterNetwork))
        {
            var forged = voicePackage(seats[a], frameBytes(100));
            // This socket bypasses the client, so the offset is added by hand. The package is then
            // formed like a genuine one and differs in the port it comes from.
            PackageFormatter.addWireOffset(forged);
            await spoof.SendAsync(forged, forged.Length, t.server.udpEndPoint!);
        }
        // a game package by UDP from the bound end point: a chat line
        Assert.True(a.client.addToUDPWriteBuffer(ClientPackages.SEND_TEXT("not by UDP")));
        // One drop for the forged frame and one for the chat line. Waiting for both ensures they
        // have been handled before the real frame is sent.
        await Eventually.HoldsAsync(() => Interlocked.Read(ref relay.dropped) >= droppedBefore + 2);

        // Shows that the speaker's end point still works after the drops; its mark differs from
        // the forged frame, so the two cannot be confused.
        var real = frameBytes(1);
        Assert.True(a.client.addToUDPWriteBuffer(voicePackage(seats[a], real)));
        var heard = await b.NextAsync<DrelPlayerMicrophoneDTO>();
        Assert.Equal(real, heard.buffer);
        await Task.Delay(200);
        Assert.Single(b.snapshot(), r => r is DrelPlayerMicrophoneDTO);
        Assert.DoesNotContain(b.snapshot(), r => r.getTypeCode() == RequestFactory.PACKAGE_TYPE_SEND_TEXT);
    }

    [Fact]
    public async Task The_client_drops_a_datagram_that_does_not_come_from_the_server()
    {
        var (a, b, _) = await tableAsync();
        await bindAsync(a);
        await bindAsync(b);
        using var stranger = new UdpClient(AddressFamily.InterNetwork);
        // Uses the speaker's actual seat, so the seat number gives the client no reason to refuse
        // it. Unlike voicePackage, it carries no room number.
        var forged = PackageFormatter.frame(RequestFactory.PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS_UDP, RequestSizeType.DYNAMIC,
            [seats[a], .. frameBytes(9)]);
        await stranger.SendAsync(forged, forged.Length, new IPEndPoint(IPAddress.Loopback, b.client.udpLocalEndPoint!.Port));
        // Sent after the forged frame and with another mark: if the forged one had been accepted,
        // the first record would not match or a second would show up.
        var real = frameBytes(77);
        Assert.True(a.client.addToUDPWriteBuffer(voicePackage(seats[a], real)));
        Assert.Equal(real, (await b.NextAsync<DrelPlayerMicrophoneDTO>()).buffer);
        await Task.Delay(200);
        Assert.Single(b.snapshot(), r => r is DrelPlayerMicrophoneDTO);
    }

    [Fact]
    public async Task No_keep_alive_leaves_the_client_while_it_is_in_no_room()
    {
        var a = await playerAsync("vn");
        a.session.roomId = 0;
        var relay = t.server.context.voice;
        long before = Interlocked.Read(ref relay.datagrams);
        for (int i = 0; i < 3; i++) a.client.sendPing();
        await Task.Delay(300);
        // The socket exists, so the unchanged counter comes from the missing room and not from a
        // missing socket.
        Assert.True(a.client.hasUDPSocket);
        Assert.Equal(before, Interlocked.Read(ref relay.datagrams));
        Assert.Null(sessionOf(a)!.udpEndPoint);
    }

    [Fact]
    public async Task A_reconnection_drops_the_old_socket_and_opens_a_new_one_once_identified_again()
    {
        var a = await playerAsync("vr");
        Assert.True(a.client.hasUDPSocket);
        // Read before the client is destroyed, because the socket is gone afterwards.
        int oldPort = a.client.udpLocalEndPoint!.Port;
        a.client.destroyClient(DrelTCPClient.DestroyClientReason.ConnectionError);
        Assert.False(a.client.hasUDPSocket);
        // Without a socket, sending reports false instead of throwing.
        Assert.False(a.client.addToUDPWriteBuffer(voicePackage(0, frameBytes(3))));
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        // The test only polls; the client reconnects by itself. Both conditions are needed, since
        // the new socket is expected once the connection is identified again.
        while (!(a.client.isReady() && a.client.hasUDPSocket))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("no new identified connection");
            await Task.Delay(20);
        }
        // A different local port shows that the old socket was not kept.
        Assert.NotEqual(oldPort, a.client.udpLocalEndPoint!.Port);
    }
}
