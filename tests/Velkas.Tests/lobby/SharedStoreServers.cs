/*
 * Starts both servers inside the test process on free loopback ports, with a temporary folder as
 * their common store. The constructor's order matters: the folder and store come first, then the
 * game server, whose port the web service needs, then the web service, whose address the client
 * settings need. Tests read the store directly, while post and picture go through the web service
 * as a client would. Dispose stops everything and restores the static settings, so one instance
 * should live at a time.
 */
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Velkas.Net;
using Velkas.Server;
using Velkas.Store;
using Velkas.WebService;

namespace Velkas.Tests.Lobby;

/// <summary>
/// The real game server and web service on loopback over one store, as tools/online.sh runs them, with the game's
/// web client pointed at the service; a protocol player's own forms are signed here.
/// </summary>
internal sealed class SharedStoreServers : IDisposable
{
    /// <summary>
    /// The web service, the program's web client and post must all use this same value, or the
    /// digests would not match.
    /// </summary>
    public const string Secret = "social-secret";

    /// <summary>
    /// The new Guid gives each instance a folder of its own, so no test finds another's players.
    /// </summary>
    private readonly string storeFolder = Path.Combine(Path.GetTempPath(), "velkas-social-servers-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Captured by the initializer before the constructor overwrites these static settings; Dispose
    /// writes them back.
    /// </summary>
    private readonly (string endpoint, string secret, TimeSpan timeout) previousWeb =
        (WebServiceSettings.Endpoint, WebServiceSettings.Secret, WebServiceSettings.OperationTimeout);

    /// <summary>
    /// The game server gets this very object, while the web service opens the same data folder by
    /// its path.
    /// </summary>
    public IVelkasStore store { get; }
    public GameServer game { get; }
    public WebApplication web { get; }
    public HttpClient http { get; }

    public SharedStoreServers()
    {
        Directory.CreateDirectory(storeFolder);
        store = StoreFactory.Open(new StoreOptions { DataFolder = storeFolder });
        // short waits, so that a table starts within a test's time
        game = new GameServer(Options.Create(new GameServerOptions
        {
            Host = "127.0.0.1", Port = 0, FallbackPort = 0, UdpPort = 0, CountdownSeconds = 2, TurnSeconds = 2, AutoPlayDelaySeconds = 0.1,
            BreakSeconds = 1,
        }), store, NullLoggerFactory.Instance);
        // Port 0 lets the system choose, so gameEndPoint has a real port only after this start. A
        // constructor cannot await, hence the blocking call.
        game.StartAsync(CancellationToken.None).GetAwaiter().GetResult();
        web = WebServiceApp.Build(
        [
            "--urls", "http://127.0.0.1:0",
            "--Store:DataFolder", storeFolder,
            "--WebService:SharedSecret", Secret,
            "--WebService:GameServerHost", "127.0.0.1",
            "--WebService:GameServerPort", gameEndPoint.Port.ToString(CultureInfo.InvariantCulture),
            "--Logging:LogLevel:Default", "Warning",
        ]);
        web.StartAsync().GetAwaiter().GetResult();
        // The bound address, with its chosen port, is known only once the service has started.
        var address = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // Ends the address in exactly one slash, since callers append relative paths such as
        // "avatars/" to it.
        WebServiceSettings.Endpoint = address.TrimEnd('/') + "/";
        WebServiceSettings.Secret = Secret;
        WebServiceSettings.OperationTimeout = TimeSpan.FromSeconds(15);
        http = new HttpClient { BaseAddress = new Uri(WebServiceSettings.Endpoint), Timeout = TimeSpan.FromSeconds(15) };
    }

    public IPEndPoint gameEndPoint => game.tcpEndPoints[0];

    /// <summary>A protocol player's signed form for the operation <paramref name="operation"/>; the reply's pairs.</summary>
    public Dictionary<string, string> post(ProtocolPlayer player, string operation, params (string name, string value)[] fields)
    {
        // A list keeps the order of the fields, which the digest below depends on.
        var form = new List<KeyValuePair<string, string>>
        {
            new("version", "1.64"), new("did", "device-" + player.id), new("uid", player.id), new("token", player.token),
        };
        form.AddRange(fields.Select(f => new KeyValuePair<string, string>(f.name, f.value)));
        form.Add(new("env", "pro"));
        form.Add(new("_rad", Guid.NewGuid().ToString("N")));
        form.Add(new("_ts", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture)));
        // The digest covers the values alone, in order and without separators, followed by the
        // secret. It is computed before Add runs, so "pass" is not part of it.
        form.Add(new("pass", WebDigest.Md5Ascii(string.Concat(form.Select(f => f.Value)) + Secret)));
        using var response = http.PostAsync("?p=" + operation, new FormUrlEncodedContent(form)).GetAwaiter().GetResult();
        var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        var reply = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var piece in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splitting into at most two parts keeps later equals signs in the value: "msg=a=b"
            // gives "a=b". A piece without one gets an empty value, and a repeated name keeps its
            // last value.
            var parts = piece.Split('=', 2);
            // Plus signs turn into spaces before unescaping, so an escaped plus survives:
            // "a+b%2Bc" becomes "a b+c".
            reply[Uri.UnescapeDataString(parts[0])] = parts.Length > 1 ? Uri.UnescapeDataString(parts[1].Replace('+', ' ')) : "";
        }
        return reply;
    }

    /// <summary>A picture the web service serves from its store, or none.</summary>
    public byte[]? picture(string playerId)
    {
        using var response = http.GetAsync("avatars/" + Uri.EscapeDataString(playerId) + ".jpg").GetAwaiter().GetResult();
        // A status other than 200 gives null instead of an exception, so tests can assert that no
        // picture is served.
        return response.StatusCode == HttpStatusCode.OK ? response.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult() : null;
    }

    public void Dispose()
    {
        http.Dispose();
        web.StopAsync().GetAwaiter().GetResult();
        web.DisposeAsync().AsTask().GetAwaiter().GetResult();
        game.StopAsync(CancellationToken.None).GetAwaiter().GetResult();
        (WebServiceSettings.Endpoint, WebServiceSettings.Secret, WebServiceSettings.OperationTimeout) = previousWeb;
        // The folder goes last, after both servers have stopped using it; an IOException here
        // leaves it behind without failing the test.
        try { Directory.Delete(storeFolder, true); } catch (IOException) { }
    }
}
