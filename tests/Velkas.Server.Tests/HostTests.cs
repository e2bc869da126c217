/*
 * Checks that settings reach the options the server runs with, and that the wire offset among them
 * changes what travels between client and server. The first test builds the host's services
 * without starting a server and reads the bound options back; the second starts a server and talks
 * to it with two clients. The environment variables belong to the whole process, so they are set
 * before the builder is created and removed afterwards.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using Velkas.Store;

namespace Velkas.Server.Tests;

[Collection(RealClientCollection.NAME)]
public sealed class HostTests
{
    [Fact]
    public void Settings_come_from_the_file_and_from_prefixed_environment_variables()
    {
        string folder = Path.Combine(Path.GetTempPath(), "velkas-host-" + Guid.NewGuid().ToString("N"));
        // The double underscore stands for the colon of a configuration key, so without its prefix
        // this one is GameServer:Port.
        Environment.SetEnvironmentVariable("VELKAS_GameServer__Port", "4567");
        Environment.SetEnvironmentVariable("VELKAS_GameServer__WireOffset", "7");
        Environment.SetEnvironmentVariable("VELKAS_Store__DataFolder", folder);
        try
        {
            var builder = ServerHost.CreateBuilder(["--GameServer:TurnSeconds=9"]);
            using var provider = builder.Services.BuildServiceProvider();
            var options = provider.GetRequiredService<IOptions<GameServerOptions>>().Value;
            Assert.Equal(4567, options.Port);
            Assert.Equal(7, options.WireOffset);
            Assert.Equal(9, options.TurnSeconds);
            // from appsettings.json beside the program
            Assert.Equal(1080, options.UdpPort);
            Assert.Equal(folder, provider.GetRequiredService<IOptions<StoreOptions>>().Value.DataFolder);
        }
        finally
        {
            // Setting null deletes the variable; left in place, it would reach hosts built later
            // in this process.
            Environment.SetEnvironmentVariable("VELKAS_GameServer__Port", null);
            Environment.SetEnvironmentVariable("VELKAS_GameServer__WireOffset", null);
            Environment.SetEnvironmentVariable("VELKAS_Store__DataFolder", null);
        }
    }

    [Fact]
    public async Task The_wire_offset_is_a_setting_both_ways()
    {
        await using var t = await TestServer.StartAsync(o => o.WireOffset = 0x11);
        var digest = t.addPlayer("offset");
        await using var wrong = await TestClient.ConnectAsync(t.endPoint);
        await wrong.SendAsync(Velkas.Net.PackageFormatter.make(Velkas.Net.RequestFactory.PACKAGE_TYPE_PING, "hi"));

        var client = new TestClient(0x11);
        await using var _ = client;
        await client.ConnectToAsync(t.endPoint);
        Assert.True(await client.IdentifyAsync("offset", digest));
        // Checked after the other client's whole handshake, so the server has had time to answer a
        // ping it could read.
        Assert.DoesNotContain(wrong.snapshot(), r => r.type == Velkas.Net.RequestFactory.PACKAGE_TYPE_PING);
    }
}
