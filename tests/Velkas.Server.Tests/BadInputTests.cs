/*
 * Sends silence, noise, broken frames and refused requests to a server and checks how it answers.
 * Each test starts its own server, sends its input on one client, then waits for an error record,
 * a close or a normal answer. Where a connection should survive, a valid ping follows the bad
 * input, and its echo shows that the stream is still being read in step. One test runs such
 * traffic beside a scripted game to show that the game is not affected.
 */
using System.Buffers.Binary;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Server.Tests;

public sealed class BadInputTests
{
    [Fact]
    public async Task Silence_closes_the_connection_with_the_inactivity_error()
    {
        await using var t = await TestServer.StartAsync(o => o.IdleSeconds = 0.3);
        // This client connects without identifying itself and sends nothing, so the 0.3 s limit
        // has to cover a connection that has no player yet.
        await using var c = await TestClient.ConnectAsync(t.endPoint);
        var error = await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_NOTIFY_ERROR);
        Assert.Equal((byte)DrelErrorDTO.ConnectionError.INACTIVITY_TIMEOUT, Assert.IsType<DrelErrorDTO>(error.record).code);
        Assert.True(await c.WaitClosedAsync());
    }

    [Fact]
    public async Task Garbage_without_packages_counts_as_silence()
    {
        await using var t = await TestServer.StartAsync(o => o.IdleSeconds = 0.5);
        await using var c = await TestClient.ConnectAsync(t.endPoint);
        var noise = new byte[512];
        var sending = Task.Run(async () =>
        {
            // The fixed seed repeats the same noise on each run. A block goes out about every 10
            // ms, far more often than the 0.5 s limit, so only the lack of valid packages can
            // count as silence.
            var random = new Random(7);
            // The server may close between the loop's check and the write, so an IOException is an
            // expected end of the sending.
            try
            {
                for (int i = 0; i < 200 && !c.closedByServer; i++)
                {
                    random.NextBytes(noise);
                    await c.SendRawAsync(noise);
                    await Task.Delay(10);
                }
            }
            catch (IOException) { }
        });
        Assert.True(await c.WaitClosedAsync());
        // Awaiting the task brings out any other exception from the sender and ends its use of the
        // client before the client is disposed.
        await sending;
    }

    [Fact]
    public async Task An_oversize_length_closes_the_connection_before_its_payload()
    {
        await using var t = await TestServer.StartAsync();
        await using var c = await t.identifiedAsync("big");
        // a chat package that announces 100 MB and sends none of it
        var header = new byte[9];
        // The marker comes before the type code at index 4, and the big-endian length fills
        // indexes 5 to 8, so the nine bytes end where the payload would begin. 100,000,000 is
        // written as 05 F5 E1 00.
        PackageFormatter.addMarker(header);
        header[4] = RequestFactory.PACKAGE_TYPE_SEND_TEXT;
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(5), 100_000_000);
        await c.SendAsync(header);
        // No payload byte ever follows, so this error can arrive only if the announced length is
        // judged by itself.
        var error = await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_NOTIFY_ERROR);
        Assert.Equal((byte)DrelErrorDTO.ConnectionError.INVALID_PACKAGE, Assert.IsType<DrelErrorDTO>(error.record).code);
        Assert.True(await c.WaitClosedAsync());
    }

    [Fact]
    public async Task A_text_over_its_type_cap_is_refused()
    {
        await using var t = await TestServer.StartAsync();
        await using var c = await t.identifiedAsync("long");
        // One character more than the cap listed for this type is the shortest text that breaks
        // the limit.
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_NICKNAME, new string('n', ServerPackageTable.capOf(RequestFactory.PACKAGE_TYPE_NICKNAME) + 1)));
        Assert.True(await c.WaitClosedAsync());
        // The name is read after the close, when the long package has been dealt with, so the old
        // value shows that it was not stored.
        Assert.Equal("nick-long", t.store.FindPlayer("long")!.Nickname);
    }

    [Fact]
    public async Task Unknown_codes_are_skipped_and_the_connection_goes_on()
    {
        await using var t = await TestServer.StartAsync();
        await using var c = await t.identifiedAsync("odd");
        // Each frame is well formed, with three payload bytes, so only its code is at odds. The
        // last code is a record that the server itself sends to clients.
        foreach (byte code in new byte[] { 6, 200, 250, RequestFactory.PACKAGE_TYPE_GAMEOVER })
            await c.SendAsync(PackageFormatter.frame(code, RequestSizeType.FIXEDSIZE, [1, 2, 3]));
        // The echo can come back only if the server stepped over exactly the four frames before it
        // and found the start of this one.
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PING, "still"));
        Assert.Equal("still", (await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_PING)).text);
    }

    [Fact]
    public async Task Bad_checksums_are_dropped_and_many_of_them_close_the_connection()
    {
        await using var t = await TestServer.StartAsync();
        await using var c = await t.identifiedAsync("sum");
        var bad = PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PING, "x");
        // XOR with a nonzero value always changes the byte, so the frame's last byte is certain to
        // differ from the one that make wrote.
        bad[^1] ^= 0x55;
        await c.SendAsync(bad);
        // The good ping is sent behind the bad one on the same connection. Once its echo is here,
        // the bad one has been passed over, and the check that "x" was not echoed does not come
        // too early.
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PING, "ok"));
        Assert.Equal("ok", (await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_PING)).text);
        Assert.DoesNotContain(c.snapshot(), r => r.type == RequestFactory.PACKAGE_TYPE_PING && r.text == "x");

        // Forty more copies go out in one buffer. The test needs only that this many are too many
        // and leaves the exact limit open.
        var many = Enumerable.Repeat(bad, 40).SelectMany(b => b).ToArray();
        await c.SendAsync(many);
        Assert.True(await c.WaitClosedAsync());
    }

    [Fact]
    public async Task Hostile_connections_do_not_disturb_a_game_in_another_room()
    {
        await using var t = await TestServer.StartAsync(o => o.IdleSeconds = 2);
        var (clients, _, seats) = await TableSetup.SeatedAsync(t, "g0", "g1");
        await using var hostile = await t.identifiedAsync("hostile");
        try
        {
            var states = await TableSetup.VoteAndStartAsync(clients);
            var players = clients.Select((c, i) => new ScriptedPlayer(c, seats[i])).ToList();
            // Each scripted player must take over its start state before it plays, because
            // PlayAsync works from that state.
            for (int i = 0; i < 2; i++) players[i].restore(states[i]);
            // The game is started but not awaited, so the hostile packages below arrive while it
            // is being played.
            var game = Task.WhenAll(players.Select(p => p.PlayAsync()));

            var random = new Random(11);
            var junk = new byte[2048];
            // In 20 rounds i % 5 names each of the seats 0 to 4 four times, so the seats of both
            // players are claimed whoever is on turn.
            for (int i = 0; i < 20; i++)
            {
                // decisions for the game's seats, room actions without a room, and noise
                await hostile.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, (byte)1,
                    Dice.dieFaceToNum(DieFace.SIX), (byte)(i % 5), (byte)0));
                await hostile.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SKIP_TURN, (byte)(i % 5)));
                await hostile.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM, (uint)random.Next(), (byte)9));
                random.NextBytes(junk);
                await hostile.SendAsync(junk);
            }
            var overs = await game;
            Assert.All(overs, o => Assert.NotNull(o));
            // A foreign decision that was accepted could move the turn and make a player's own
            // next decision fail, which would be counted here.
            Assert.Equal(0, players.Sum(p => p.rejections));
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task Entering_a_room_that_does_not_exist_is_refused()
    {
        await using var t = await TestServer.StartAsync();
        await using var c = await t.identifiedAsync("lost");
        // No room was created on this fresh server, so any room number is unknown to it.
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM, 424242u, (byte)0));
        var rejected = Assert.IsType<DrelJoinGameRejectedDTO>((await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_REJECTED)).record);
        Assert.Equal(DrelJoinGameRejectedDTO.RejectionReason.ROOM_ID_NOT_FOUND, (DrelJoinGameRejectedDTO.RejectionReason)rejected.code);
    }
}
