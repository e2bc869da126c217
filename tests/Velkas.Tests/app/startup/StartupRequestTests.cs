/*
 * Runs the real client's start-up request as a routine on a component, against a local server, a
 * closed port or a request that cannot be created. Frames move the routine on while real time
 * passes for the network, so the tests step and sleep in turn. On success and on failure alike the
 * routine ends by setting startupProcessed, the flag that a waiting caller depends on.
 */
using System.Net;
using System.Net.Sockets;
using Velkas.App;
using Velkas.App.Platform;
using Velkas.Engine.Core;
using Velkas.Net;
using Velkas.Tests.App.Core;

namespace Velkas.Tests.App.Startup;

[Collection(AppDataCollection.Name)]
public sealed class StartupRequestTests : AppHarness, IDisposable
{
    private sealed class Runner : Component;

    /// <summary>
    /// Created without its threads, because the tests only look at the address fields that the
    /// reply fills in.
    /// </summary>
    private readonly DrelTCPClient tcp = new(startThreads: false);
    private readonly DrelGameServerClient drel;
    private readonly Runner runner;

    public StartupRequestTests()
    {
        // The reply's country is written to the player and to the offline campaign, so both must
        // be loaded before a routine runs.
        DataLoader.loadAll();
        drel = new DrelGameServerClient(tcp);
        runner = new GameObject("runner").AddComponent<Runner>();
        host.Step();
    }

    [Fact]
    public void The_reply_moves_the_server_and_sets_the_address_information_and_country()
    {
        using var server = new TrackingServer { reply = "ip=10.1.2.3&server=gs2.example&port=1081&info=Hello&update=0&cc=AR" };
        runner.StartRoutine(drel.getExternalIPAddress());
        var until = DateTime.UtcNow.AddSeconds(10);
        // The deadline is in real time, as the answer comes over a socket. Each round sleeps
        // briefly and then lets the routine look for it.
        while (!drel.startupProcessed && DateTime.UtcNow < until)
        {
            Thread.Sleep(5);
            host.Step();
        }
        Assert.True(drel.startupProcessed);

        Assert.Equal("/startup/", Assert.Single(server.posts).path);
        Assert.Equal("Success", drel.startupStatus);
        Assert.Equal(("10.1.2.3", "gs2.example", 1081, "Hello"), (tcp.external_address, tcp.switch_server, tcp.switch_port, tcp.server_info));
        Assert.True(drel.server_require_update);
        Assert.Equal("AR", DataLoader.player.country_code);
        Assert.Equal("AR", DataLoader.offline_campaign.bots["local"].country_code);
    }

    [Fact]
    public void A_refused_request_ends_two_seconds_later_with_nothing_applied()
    {
        var previous = WebServiceSettings.Endpoint;
        // Port 0 makes the system choose a free port. Leaving the block closes the listener again,
        // so a connection to that port is refused.
        using (var socket = new TcpListener(IPAddress.Loopback, 0))
        {
            socket.Start();
            WebServiceSettings.Endpoint = $"http://127.0.0.1:{((IPEndPoint)socket.LocalEndpoint).Port}/";
        }
        try
        {
            tcp.switch_server = "";
            runner.StartRoutine(drel.getExternalIPAddress());
            // the connection is refused at once; the routine then pauses
            var until = DateTime.UtcNow.AddSeconds(5);
            while (drel.startupStatus == "" && DateTime.UtcNow < until)
            {
                Thread.Sleep(5);
                host.Step();
            }
            Assert.Equal("ConnectionError", drel.startupStatus);
            Assert.False(drel.startupProcessed);
            // After the failure the routine pauses for two seconds: not yet done at 1.5, done at
            // 2.1. A retry or a shorter pause would break one of the two checks.
            host.Advance(1.5f);
            Assert.False(drel.startupProcessed);
            host.Advance(0.6f);
            Assert.True(drel.startupProcessed);
            Assert.Equal("", tcp.switch_server);
        }
        finally
        {
            // The endpoint is static, so it is put back even when an assertion fails, or later
            // tests would call the closed port.
            WebServiceSettings.Endpoint = previous;
        }
    }

    [Fact]
    public void A_request_that_cannot_start_still_ends_the_wait()
    {
        drel.createStartupRequest = _ => throw new InvalidOperationException("no endpoint");
        runner.StartRoutine(drel.getExternalIPAddress());
        // No network is involved, so game time alone is enough to pass the two-second pause.
        host.Advance(2.1f);
        Assert.True(drel.startupProcessed);
        Assert.Equal("ConnectionError", drel.startupStatus);
    }

    /// <summary>
    /// Hides the base method. Because the class names IDisposable again, xUnit's call arrives here,
    /// and the harness is only cleaned up through the explicit base call.
    /// </summary>
    public new void Dispose()
    {
        tcp.destroy();
        base.Dispose();
    }
}
