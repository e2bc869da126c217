using Velkas.Net;
using Velkas.Store;

namespace Velkas.Server.Tests;

/// <summary>The game's own clients on a real server: players made in its store, two of them seated at one table and a spectator watching it.</summary>
internal sealed class SeatedRoom : IAsyncDisposable
{
    private readonly List<RealPlayer> players = [];

    private SeatedRoom(TestServer server) => t = server;

    public TestServer t { get; }
    public uint room { get; private set; }
    public Dictionary<RealPlayer, byte> seats { get; } = [];

    public static async Task<SeatedRoom> StartAsync(Action<GameServerOptions>? configure = null) =>
        new(await TestServer.StartAsync(configure));

    /// <summary>A stored player with coins and a credential, connected (with its UDP side channel) and identified.</summary>
    public async Task<RealPlayer> playerAsync(string id)
    {
        string token = Credentials.NewToken();
        var now = DateTime.UtcNow;
        t.store.CreatePlayer(id, "device-" + id, id, now);
        t.store.AddCoins(id, TestServer.START_COINS);
        t.store.SetCredential(id, Credentials.Digest(token), now.AddDays(1));
        var p = new RealPlayer(id, token, udpPort: t.server.udpEndPoint!.Port);
        players.Add(p);
        p.Connect(t.endPoint.Port);
        await p.WaitIdentifiedAsync();
        return p;
    }

    /// <summary>Two seated players and a spectator in one waiting room; their ids start with <paramref name="prefix"/>.</summary>
    public async Task<(RealPlayer a, RealPlayer b, RealPlayer watcher)> tableAsync(string prefix)
    {
        var a = await playerAsync(prefix + "a");
        var b = await playerAsync(prefix + "b");
        var w = await playerAsync(prefix + "w");
        a.client.addToWriteBuffer(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM, (byte)52, (ushort)1, 0u, ""), true);
        room = (await a.NextAsync<DrelRoomCreatedDTO>()).amount;
        foreach (var (p, wish) in new[] { (a, (byte)0), (b, (byte)1) })
        {
            p.client.addToWriteBuffer(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM, room, wish), true);
            seats[p] = (await p.NextAsync<DrelVelkasRoomInfoDTO>(r => r.type == RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED)).playerSlot;
        }
        w.client.addToWriteBuffer(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR, room, (byte)0), true);
        await w.NextAsync<DrelVelkasRoomInfoDTO>(r => r.type == RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR_GRANTED);
        return (a, b, w);
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var p in players) p.Dispose();
        await t.DisposeAsync();
    }
}
