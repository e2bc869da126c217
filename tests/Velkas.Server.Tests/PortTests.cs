/*
 * Checks that a server whose port is taken fails its start with a PortInUseException naming that
 * port, once for TCP and once for UDP. In both tests a running TestServer supplies the store for a
 * second GameServer, whose StartAsync is expected to throw.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Velkas.Server.Tests;

public sealed class PortTests
{
    [Fact]
    public async Task A_second_server_on_a_port_in_use_refuses_to_start_and_says_why()
    {
        await using var first = await TestServer.StartAsync();
        // The first server's real port is read back after its start, so the clash is certain on
        // any machine.
        int port = first.server.tcpEndPoints[0].Port;
        var second = new GameServer(Options.Create(new GameServerOptions
        {
            Host = "127.0.0.1", Port = port, FallbackPort = 0, UdpPort = 0,
        }), first.store, NullLoggerFactory.Instance);

        var refused = await Assert.ThrowsAsync<PortInUseException>(() => second.StartAsync(CancellationToken.None));

        Assert.Contains(port.ToString(System.Globalization.CultureInfo.InvariantCulture), refused.Message, StringComparison.Ordinal);
        // the first server still takes every client
        await using var client = await first.identifiedAsync("still-here");
        // Stopping must also work on a server whose start has failed.
        await second.StopAsync(CancellationToken.None);
    }

    [Fact]
    public async Task A_udp_port_in_use_stops_the_start_with_the_same_clear_answer()
    {
        // Port 0 lets the system choose a free port, and the socket keeps it taken until the test
        // ends.
        using var taken = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        int port = ((System.Net.IPEndPoint)taken.Client.LocalEndPoint!).Port;
        await using var store = await TestServer.StartAsync();
        var server = new GameServer(Options.Create(new GameServerOptions
        {
            Host = "127.0.0.1", Port = 0, FallbackPort = 0, UdpPort = port,
        }), store.store, NullLoggerFactory.Instance);

        var refused = await Assert.ThrowsAsync<PortInUseException>(() => server.StartAsync(CancellationToken.None));

        // The message must say UDP, so that the reader knows which of the configured ports
        // clashed.
        Assert.Contains("UDP port " + port.ToString(System.Globalization.CultureInfo.InvariantCulture), refused.Message, StringComparison.Ordinal);
        await server.StopAsync(CancellationToken.None);
    }
}
