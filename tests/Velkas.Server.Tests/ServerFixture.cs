using System.Net;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Velkas.Store;

namespace Velkas.Server.Tests;

/// <summary>A real game server on a free loopback port with its own SQLite store in a scratch folder.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public const long START_COINS = 10_000;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "velkas-server-tests-" + Guid.NewGuid().ToString("N"));
    private readonly string? postgres;
    public IVelkasStore store { get; }
    public GameServer server { get; }
    public GameServerOptions options { get; }

    private TestServer(GameServerOptions options, StoreOptions storeOptions, TimeProvider? time, Func<IVelkasStore, IVelkasStore>? serverStore)
    {
        this.options = options;
        Directory.CreateDirectory(folder);
        storeOptions.DataFolder = folder;
        if (Velkas.Tests.Shared.ScratchPostgres.Create() is { } database)
        {
            postgres = database;
            storeOptions.Provider = StoreProvider.PostgreSql;
            storeOptions.ConnectionString = database;
        }
        store = StoreFactory.Open(storeOptions);
        server = new GameServer(Options.Create(options), serverStore?.Invoke(store) ?? store, NullLoggerFactory.Instance, time);
    }

    /// <summary>
    /// A started server; new players start with no balance unless <paramref name="storeSettings"/> gives one, so that
    /// <see cref="addPlayer"/> leaves exactly the coins it is given.
    /// </summary>
    /// <param name="serverStore">What the server sees of the store (a slower or failing copy); the test reads the real one.</param>
    public static async Task<TestServer> StartAsync(Action<GameServerOptions>? configure = null,
        Action<StoreOptions>? storeSettings = null, TimeProvider? time = null, Func<IVelkasStore, IVelkasStore>? serverStore = null)
    {
        var options = new GameServerOptions
        {
            Host = "127.0.0.1",
            Port = 0,
            FallbackPort = 0,
            UdpPort = 0,
            CountdownSeconds = 0,
            BreakSeconds = 0.2,
            TurnSeconds = 30,
            AutoPlayDelaySeconds = 0,
            // scripted players do not show rolls; the tests of the wait turn it on
            RollWaitSeconds = 0,
        };
        configure?.Invoke(options);
        var storeOptions = new StoreOptions { StartingCoins = 0, StartingDiamonds = 0 };
        storeSettings?.Invoke(storeOptions);
        var t = new TestServer(options, storeOptions, time, serverStore);
        await t.server.StartAsync(CancellationToken.None);
        return t;
    }

    public IPEndPoint endPoint => server.tcpEndPoints[0];

    /// <summary>A player as the web service leaves it: stored, with coins and a credential; returns the credential digest.</summary>
    public string addPlayer(string id, long coins = START_COINS)
    {
        var now = DateTime.UtcNow;
        store.CreatePlayer(id, "device-" + id, "nick-" + id, now);
        store.AddCoins(id, coins);
        string digest = Credentials.Digest(Credentials.NewToken());
        store.SetCredential(id, digest, now.AddDays(1));
        return digest;
    }

    public async Task<TestClient> identifiedAsync(string id, long coins = START_COINS)
    {
        string digest = store.GetCredential(id)?.Digest ?? addPlayer(id, coins);
        var client = await TestClient.ConnectAsync(endPoint);
        Assert.True(await client.IdentifyAsync(id, digest));
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        await server.StopAsync(CancellationToken.None);
        Velkas.Tests.Shared.ScratchPostgres.Drop(postgres);
        // the pool keeps its connections to the deleted file; clearing every pool would close other tests' connections in use
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
