/*
 * Starts the real service once for the tests that share it, and gives them its address, its store,
 * a plain HttpClient and an adjustable clock. InitializeAsync must finish before Store or
 * BaseAddress is used. The database is SQLite in the data folder, unless a scratch PostgreSQL
 * connection string was created. UseForClient then points the static client settings at this
 * instance, and DisposeAsync stops the service before its data is removed.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Velkas.Net;
using Velkas.Store;

namespace Velkas.WebService.Tests;

/// <summary>A clock that runs with the real one, shifted by what a test adds.</summary>
public sealed class ShiftedClock : TimeProvider
{
    /// <summary>
    /// Written by the test and read on the service's request threads, hence the Interlocked access.
    /// </summary>
    private long shiftTicks;

    /// <summary>
    /// Shifts add up, and a negative one undoes an earlier one: 121 seconds and then -121 leaves
    /// the clock at real time.
    /// </summary>
    public void Advance(TimeSpan by) => Interlocked.Add(ref shiftTicks, by.Ticks);

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + TimeSpan.FromTicks(Interlocked.Read(ref shiftTicks));
}

/// <summary>The real service on a free loopback port, with its own data folder.</summary>
public sealed class ServiceFixture : IAsyncLifetime
{
    public const string Secret = "test-secret1";
    public const string GameHost = "game.example.test";
    public const int GamePort = 4444;
    public const int TrackingLimit = 3;

    private WebApplication? app;

    public string DataFolder { get; } = Path.Combine(Path.GetTempPath(), "velkas-ws-" + Guid.NewGuid().ToString("N"));
    public ShiftedClock Clock { get; } = new();
    public Uri BaseAddress { get; private set; } = new("http://127.0.0.1/");
    /// <summary>
    /// Resolves the store from the service's own container, so tests read and write the same data
    /// as the request handlers.
    /// </summary>
    public IVelkasStore Store => app!.Services.GetRequiredService<IVelkasStore>();
    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(20) };

    /// <summary>
    /// Null selects SQLite here, in InitializeAsync and in OpenDatabase, so all three agree on the
    /// database.
    /// </summary>
    private readonly string? postgres = Velkas.Tests.Shared.ScratchPostgres.Create();

    /// <summary>A read-only look at the service's database, for what no store call returns.</summary>
    public System.Data.Common.DbConnection OpenDatabase()
    {
        // The connection is returned open and belongs to the caller, who has to dispose it.
        System.Data.Common.DbConnection c = postgres is null
            ? new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(DataFolder, "velkas.db") + ";Mode=ReadOnly")
            : new Npgsql.NpgsqlConnection(postgres);
        c.Open();
        return c;
    }

    public async Task InitializeAsync()
    {
        string[] store = postgres is null ? [] : ["--Store:Provider", "PostgreSql", "--Store:ConnectionString", postgres];
        // Tests rely on these values: 0 starting coins make balances equal to what was added, and
        // the constants above let expectations use the same secret, host, port and limit. The
        // clock is registered as TimeProvider so that Advance affects the service.
        app = WebServiceApp.Build(
        [
            .. store,
            "--urls", "http://127.0.0.1:0",
            "--Store:DataFolder", DataFolder,
            "--Store:StartingCoins", "0",
            "--WebService:SharedSecret", Secret,
            "--WebService:GameServerHost", GameHost,
            "--WebService:GameServerPort", GamePort.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--WebService:ServerInfo", "New tables & prizes",
            "--WebService:RequireUpdate", "true",
            "--WebService:CountryCode", "ES",
            "--WebService:TrackingPerDevicePerHour", TrackingLimit.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--Logging:LogLevel:Default", "Warning",
        ], services => services.AddSingleton<TimeProvider>(Clock));
        await app.StartAsync();
        // Port 0 is resolved at start, so the actual address is read from the server afterwards.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseAddress = new Uri(address.TrimEnd('/') + "/");
        Http.BaseAddress = BaseAddress;
    }

    /// <summary>Points the client at this service with its secret.</summary>
    public void UseForClient()
    {
        // These settings are static and other tests change them too, so each test has to set them
        // again.
        WebServiceSettings.Endpoint = BaseAddress.ToString();
        WebServiceSettings.Secret = Secret;
        WebServiceSettings.OperationTimeout = TimeSpan.FromSeconds(15);
        WebServiceSettings.UseHandler(new SocketsHttpHandler());
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        if (app is not null)
        {
            // The service goes down first, so that it no longer uses the database when that is
            // dropped and the folder deleted.
            await app.StopAsync();
            await app.DisposeAsync();
        }
        // the pool keeps its connections to the deleted file; clearing every pool would close other tests' connections in use
        Velkas.Tests.Shared.ScratchPostgres.Drop(postgres);
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}
