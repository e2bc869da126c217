using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Velkas.App;
using Velkas.Lobby;
using Velkas.Net;
using Velkas.Server;
using Velkas.Store;
using Velkas.Tests.App;
using Velkas.UI;
using Velkas.WebService;

namespace Velkas.Tests.Lobby;

/// <summary>
/// The program against the real game server and web service on loopback, sharing one store, as tools/online.sh runs
/// them: the start-up reply names the game server, the service issues the guest's token, the game server identifies
/// the guest by it.
/// </summary>
[Collection(AppDataCollection.Name)]
public sealed class RealServersLobbyTests : LobbyDriver
{
    private const string Secret = "lobby-secret";

    private readonly string storeFolder = Path.Combine(Path.GetTempPath(), "velkas-lobby-servers-" + Guid.NewGuid().ToString("N"));
    private readonly IVelkasStore store;
    private readonly GameServer game;
    private readonly WebApplication web;
    private readonly (string endpoint, string secret, TimeSpan timeout) previousWeb =
        (WebServiceSettings.Endpoint, WebServiceSettings.Secret, WebServiceSettings.OperationTimeout);

    public RealServersLobbyTests()
    {
        Directory.CreateDirectory(storeFolder);
        store = StoreFactory.Open(new StoreOptions { DataFolder = storeFolder });
        game = new GameServer(Options.Create(new GameServerOptions { Host = "127.0.0.1", Port = 0, FallbackPort = 0, UdpPort = 0 }), store,
            NullLoggerFactory.Instance);
        game.StartAsync(CancellationToken.None).GetAwaiter().GetResult();
        web = WebServiceApp.Build(
        [
            "--urls", "http://127.0.0.1:0",
            "--Store:DataFolder", storeFolder,
            "--WebService:SharedSecret", Secret,
            "--WebService:GameServerHost", "127.0.0.1",
            "--WebService:GameServerPort", game.tcpEndPoints[0].Port.ToString(CultureInfo.InvariantCulture),
            "--Logging:LogLevel:Default", "Warning",
        ]);
        web.StartAsync().GetAwaiter().GetResult();
        var address = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        WebServiceSettings.Endpoint = address.TrimEnd('/') + "/";
        WebServiceSettings.Secret = Secret;
        WebServiceSettings.OperationTimeout = TimeSpan.FromSeconds(15);
    }

    protected override void Finish()
    {
        web.StopAsync().GetAwaiter().GetResult();
        web.DisposeAsync().AsTask().GetAwaiter().GetResult();
        game.StopAsync(CancellationToken.None).GetAwaiter().GetResult();
        (WebServiceSettings.Endpoint, WebServiceSettings.Secret, WebServiceSettings.OperationTimeout) = previousWeb;
        try { Directory.Delete(storeFolder, true); } catch (IOException) { }
    }

    [Fact]
    public void A_guest_goes_from_the_title_through_the_checklist_to_the_table_map_and_back()
    {
        ConnectToServer.profileTimeout = 10;
        ConnectToServer.pendingGameTimeout = 10;
        goOnline();

        Assert.True(live(() => shown("OnlineMenu"), 20), "the table map did not open:\n" + tail());
        Assert.All(rows, r => Assert.True(r.mark));
        Assert.Equal(L("menu.checklist.no_games_found"), rows[ConnectToServer.ROW_PENDING_GAME].text);
        // the service created the guest from its first contact, bound to this device
        var player = store.FindPlayer(DataLoader.device.ID);
        Assert.NotNull(player);
        Assert.Equal(DataLoader.device.ID, player.DeviceId);
        Assert.True(tcp.isIdentified);

        // the resting page's availability answer reaches the page
        Assert.True(live(() => logged("TableIndex:2, available players:") > 0, 10), "no availability answer:\n" + tail());

        click("BackButton");
        Assert.True(live(() => shown("TitleScreen"), 5), tail());
        Assert.True(live(() => !tcp.isIdentified, 5));
    }
}
