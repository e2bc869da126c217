/*
 * Runs the client's start-up request against a loopback tracking server, then connects and checks
 * where the client went and what it proved about itself. The order matters: the token and the
 * expected digest are set first, RunStartup finishes the request, and only then is connect called.
 * The scripted game server records the packets and counts refused digests, which the tests read
 * back. The service token and the web endpoint are static, so both are restored after use.
 */
using Velkas.App;
using Velkas.App.Platform;
using Velkas.Engine.Core;
using Velkas.Net;
using Velkas.Tests.App.Core;
using Velkas.Tests.Net;

namespace Velkas.Tests.App.Wiring;

/// <summary>The start-up reply decides where the game's client connects, and the identification proves the token.</summary>
[Collection(AppDataCollection.Name)]
public sealed class StartupReplyConnectTests : AppHarness, IDisposable
{
    private const int GUARD_MS = 10000;
    private const string DefaultHost = "game.invalid";
    private const string Player = "player-7";

    /// <summary>
    /// A component without behaviour, there because the start-up routine needs one to run on.
    /// </summary>
    private sealed class Runner : Component;

    private readonly ScriptedServer game = new();
    private readonly DrelTCPClient tcp;
    private readonly Runner runner;
    private readonly string previousToken = HttpTokenRequest.TOKEN;

    public StartupReplyConnectTests()
    {
        DataLoader.loadAll();
        var settings = AppServices.gameServerClientSettings();
        settings.defaultServer = DefaultHost;
        tcp = new DrelTCPClient(settings);
        runner = new GameObject("runner").AddComponent<Runner>();
        host.Step();
    }

    /// <summary>
    /// Sleeps without stepping the host, so it suits only conditions that come true without frames.
    /// The condition is read once more after the deadline, and that reading is the result.
    /// </summary>
    private static bool Until(Func<bool> condition, int milliseconds = GUARD_MS)
    {
        var limit = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (!condition() && DateTime.UtcNow < limit) Thread.Sleep(5);
        return condition();
    }

    /// <summary>Runs the client's start-up request to its end, a frame at a time.</summary>
    private void RunStartup()
    {
        runner.StartRoutine(tcp.getExternalIPAddress());
        var limit = DateTime.UtcNow.AddMilliseconds(GUARD_MS);
        // The routine moves on only when the host steps, so the loop alternates a short sleep,
        // which gives the network time, with one frame.
        while (!tcp.startupProcessed && DateTime.UtcNow < limit)
        {
            Thread.Sleep(5);
            host.Step();
        }
        Assert.True(tcp.startupProcessed);
    }

    private string StartupReply => $"ip=203.0.113.9&server=127.0.0.1&port={game.port}&cc=AR";

    /// <summary>
    /// Computes the proof the server should see from the token, the scripted server time and the
    /// player id; a difference in the token alone yields a refusal.
    /// </summary>
    private static string DigestFor(string token) =>
        HandshakeDigest.compute(HandshakeDigest.credentialOf(token), HandshakeDigest.timeText(ScriptedServer.SERVER_TIME), Player);

    [Fact]
    public void The_start_up_reply_names_the_server_and_port_the_client_connects_to()
    {
        // The tracking server is disposed before connect is called, so the server and port must
        // have been kept from the start-up run.
        using (new TrackingServer { reply = StartupReply }) RunStartup();

        // the menu connects to the default host on port 443; the reply's server and port win
        tcp.connect("", 443, Player, "Ana");

        var identify = game.WaitFor(RequestFactory.PACKAGE_TYPE_IDENTIFY, GUARD_MS);
        Assert.NotNull(identify);
        Assert.Equal(Player, identify.text);
        Assert.Equal(("127.0.0.1", game.port), (tcp.server, tcp.port));
    }

    [Fact]
    public void The_identification_proves_the_service_token_and_sends_the_address_from_the_reply()
    {
        HttpTokenRequest.TOKEN = "token-" + Guid.NewGuid().ToString("N");
        game.expectedDigest = DigestFor(HttpTokenRequest.TOKEN);
        using (new TrackingServer { reply = StartupReply }) RunStartup();

        tcp.connect("", 443, Player, "Ana");

        Assert.True(Until(() => tcp.isIdentified));
        Assert.Equal(0, Volatile.Read(ref game.refusedDigests));
        var address = game.WaitFor(RequestFactory.PACKAGE_TYPE_ADDRESS, GUARD_MS);
        Assert.NotNull(address);
        Assert.Equal("203.0.113.9", address.text);
    }

    [Fact]
    public void A_token_other_than_the_players_is_not_accepted()
    {
        game.expectedDigest = DigestFor("the-players-token");
        HttpTokenRequest.TOKEN = "someone-elses-token";
        using (new TrackingServer { reply = StartupReply }) RunStartup();

        tcp.connect("", 443, Player, "Ana");

        // Waits for the refusal first: before the server has answered, the client is unidentified
        // anyway and the next check would prove nothing.
        Assert.True(Until(() => Volatile.Read(ref game.refusedDigests) > 0));
        Assert.False(tcp.isIdentified);
    }

    [Fact]
    public void Without_a_start_up_reply_the_client_keeps_its_default_host_and_port()
    {
        var previous = WebServiceSettings.Endpoint;
        // Nothing listens on a closed port, so the request ends in a connection error instead of a
        // reply. The endpoint is static and has to be put back even if RunStartup fails its
        // assertion.
        WebServiceSettings.Endpoint = $"http://127.0.0.1:{ScriptedServer.closedPort()}/";
        try
        {
            RunStartup();
        }
        finally
        {
            WebServiceSettings.Endpoint = previous;
        }
        Assert.Equal(nameof(WebResult.ConnectionError), tcp.startupStatus);

        tcp.connect("", 443, Player, "Ana");

        // Read straight after connect without waiting for a connection, since a name under
        // .invalid never resolves.
        Assert.Equal((DefaultHost, 443), (tcp.server, tcp.port));
    }

    public new void Dispose()
    {
        // The client goes first, so that it is not left connected to a server that has been
        // disposed.
        tcp.destroy();
        game.Dispose();
        HttpTokenRequest.TOKEN = previousToken;
        base.Dispose();
    }
}
