/*
 * Runs DrelTCPClient instances over loopback TCP against a TestServer, with RealPlayer collecting
 * their records and ScriptedPlayer making their decisions. The long test goes through
 * identification, room creation, seating, start, a cut connection and the payout, and each stage
 * waits for the record that proves the previous one finished. The arrays of ids, tokens, players
 * and seats share one index, which is how a winning seat is traced back to its player. The data
 * folder is set through a process-wide environment variable, so the class belongs to a collection
 * that does not run in parallel with others.
 */
using Velkas.Net;
using Velkas.Store;

namespace Velkas.Server.Tests;

/// <summary>The game's own client against the real server: five players from identification to the game over.</summary>
[Collection(RealClientCollection.NAME)]
public sealed class RealClientTests : IDisposable
{
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "velkas-client-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read by the field initializer, which runs before the constructor body overwrites the
    /// variable.
    /// </summary>
    private readonly string? previousDataFolder = Environment.GetEnvironmentVariable("VELKAS_DATA_DIR");

    public RealClientTests()
    {
        Directory.CreateDirectory(dataFolder);
        Environment.SetEnvironmentVariable("VELKAS_DATA_DIR", dataFolder);
        Velkas.Engine.IO.AppFiles.Reset();
    }

    public void Dispose()
    {
        // A null previous value deletes the variable, which restores the state of a process that
        // never had it.
        Environment.SetEnvironmentVariable("VELKAS_DATA_DIR", previousDataFolder);
        Velkas.Engine.IO.AppFiles.Reset();
        // A file still held open raises IOException, which must not fail a test that has already
        // passed.
        try { Directory.Delete(dataFolder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The store gets only the digest, valid for one day, while the plain token is returned for the
    /// client to identify with. TestServer opens its store with zero starting coins, so the balance
    /// is exactly START_COINS.
    /// </summary>
    private static string addPlayer(TestServer t, string id)
    {
        string token = Credentials.NewToken();
        var now = DateTime.UtcNow;
        t.store.CreatePlayer(id, "device-" + id, id, now);
        t.store.AddCoins(id, TestServer.START_COINS);
        t.store.SetCredential(id, Credentials.Digest(token), now.AddDays(1));
        return token;
    }

    [Fact]
    public async Task Five_game_clients_play_a_game_one_reconnects_and_all_are_paid()
    {
        await using var t = await TestServer.StartAsync();
        int port = t.endPoint.Port;
        string[] ids = ["rc0", "rc1", "rc2", "rc3", "rc4"];
        var tokens = ids.Select(id => addPlayer(t, id)).ToArray();
        // the last client takes no existing-room record itself: after its reconnection it re-enters its room alone
        var players = ids.Select((id, i) => new RealPlayer(id, tokens[i], leavePendingRoomToClient: i == 4)).ToList();
        try
        {
            foreach (var p in players) p.Connect(port);
            foreach (var p in players)
            {
                await p.WaitIdentifiedAsync();
                var coins = await p.NextAsync<DrelCoinsDTO>(c => c is not DrelDiamondsDTO);
                Assert.Equal(TestServer.START_COINS, coins.amount);
            }
            // Only the first four are asked: the fifth has no handler for the existing-room
            // record, so waiting for it there would time out.
            foreach (var p in players.Take(4))
                Assert.True((await p.NextAsync<DrelVelkasBasicRoomInfoDTO>()).empty);

            // the lobby: create with the first, enter with all, every join ends with the own tickets record
            players[0].client.addToWriteBuffer(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM, (byte)52, (ushort)1, 0u, ""), true);
            uint room = (await players[0].NextAsync<DrelRoomCreatedDTO>()).amount;
            Assert.NotEqual(0u, room);
            var seats = new byte[5];
            for (int i = 0; i < 5; i++)
            {
                players[i].client.addToWriteBuffer(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM, room, (byte)i), true);
                // The seat is taken from the server's answer, not from the wish sent, because
                // later steps match the disconnected and winning seats against it.
                seats[i] = (await players[i].NextAsync<DrelVelkasRoomInfoDTO>(r => r.type == RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED)).playerSlot;
                await players[i].NextAsync<DrelTicketsWonInGameDTO>();
            }
            foreach (var p in players) p.client.addToWriteBuffer(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FORCE_TO_START), true);
            var scripted = new List<ScriptedPlayer>();
            for (int i = 0; i < 5; i++)
            {
                // The start state must be restored before play begins; it tells each script whose
                // turn it is and whether a bid already stands.
                var state = await players[i].NextAsync<DrelVelkasRoomInfoDTO>(r => r.type == RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED);
                players[i].client.addToWriteBuffer(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_CONFIRM_GAME_STARTED), true);
                var s = new ScriptedPlayer(players[i], seats[i]);
                s.restore(state);
                scripted.Add(s);
            }

            // a few decisions, then the last player's connection is cut; its client reconnects by itself
            var running = scripted.Take(4).Select(s => s.PlayAsync()).ToList();
            // The other four keep playing in the background, since the fifth's turn only comes
            // round if they act. PlayAsync returns null right after its first decision, without
            // reading another record.
            await scripted[4].PlayAsync(stopAfter: 1);
            var back = players[4];
            back.client.destroyClient(DrelTCPClient.DestroyClientReason.ConnectionError);
            // Another client's notice proves that the server noticed the loss before the return is
            // awaited.
            await players[0].NextAsync<DrelPlayerDisconnectedDTO>(d => d.slot == seats[4]);
            // The test sends no enter request here; the grant comes from the client's own
            // re-entry. Requiring a running game sets it apart from a grant for a waiting room.
            var restored = await back.NextAsync<DrelVelkasRoomInfoDTO>(r => r.type == RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED
                && r.isGameRunning());
            Assert.Equal(seats[4], restored.playerSlot);
            Assert.True(restored.isGameRunning());
            // A fresh script starts with its own counters at zero and takes turn, bids and
            // decision count from the restored state, so nothing from before the cut is reused.
            var again = new ScriptedPlayer(back, seats[4]);
            again.restore(restored);
            var overs = await Task.WhenAll(running.Append(again.PlayAsync()));

            Assert.All(overs, o => Assert.NotNull(o));
            byte winner = overs[0]!.pack.winnerSlot;
            Assert.All(overs, o => Assert.Equal(winner, o!.pack.winnerSlot));
            long price = TablePrice.entryPrice(52, 1);
            var (first, _) = TablePrice.split(52, 1, 5);
            // The winning slot is looked up in seats, and the index found there selects the id and
            // the client.
            string winnerId = ids[Array.IndexOf(seats, winner)];
            var link = players[Array.IndexOf(seats, winner)];
            // The entry price is 350 and the first share of a five-player pot is 1000, so the
            // winner ends with 10,000 - 350 + 1000 = 10,650. Waiting for that record first means
            // the payout is done when the store is read.
            await link.NextAsync<DrelCoinsDTO>(c => c is not DrelDiamondsDTO && c.amount == TestServer.START_COINS - price + first);
            Assert.Equal(TestServer.START_COINS - price + first, t.store.FindPlayer(winnerId)!.Coins);
        }
        finally
        {
            // The clients go before the server, which is disposed only when the method's scope
            // ends.
            foreach (var p in players) p.Dispose();
        }
    }

    [Fact]
    public async Task The_game_client_with_a_wrong_token_is_refused()
    {
        await using var t = await TestServer.StartAsync();
        // The stored token is discarded, so the new one made below cannot match the digest on
        // record.
        addPlayer(t, "wrong");
        using var p = new RealPlayer("wrong", Credentials.NewToken());
        p.Connect(t.endPoint.Port);
        var error = await p.NextAsync<DrelErrorDTO>();
        Assert.Equal((byte)DrelErrorDTO.ConnectionError.INVALID_REQUEST, error.code);
        Assert.False(p.client.isIdentified);
    }
}

/// <summary>
/// Without this, a test in another collection could run while the data folder variable points at
/// this class's folder.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class RealClientCollection
{
    public const string NAME = "real game client";
}
