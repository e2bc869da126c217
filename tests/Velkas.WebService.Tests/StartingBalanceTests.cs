/*
 * Runs its own service with non-zero starting balances, since the shared fixture sets the starting
 * coins to 0. The test renews a token for an unknown player with a hand-signed form and then reads
 * that player from the store. No static client state is touched, because the request goes through
 * RawForm and a private HttpClient.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Velkas.Store;

namespace Velkas.WebService.Tests;

/// <summary>A service whose store gives new players balances: a player it creates starts with them.</summary>
public sealed class StartingBalanceTests : IAsyncLifetime
{
    /// <summary>
    /// A fresh folder for each run means an empty store, so the fixed player id used below cannot
    /// exist beforehand.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velkas-start-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private WebApplication? app;

    public async Task InitializeAsync()
    {
        // The two balances differ, so a mix-up of coins and diamonds would show in the final
        // check.
        app = WebServiceApp.Build(
        [
            "--urls", "http://127.0.0.1:0",
            "--Store:DataFolder", folder,
            "--Store:StartingCoins", "1234",
            "--Store:StartingDiamonds", "56",
            "--WebService:SharedSecret", ServiceFixture.Secret,
            "--Logging:LogLevel:Default", "Warning",
        ]);
        await app.StartAsync();
        // The port is chosen at start, so the base address can be set only now, before the first
        // request is sent.
        http.BaseAddress = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/");
    }

    [Fact]
    public async Task A_player_created_by_a_renewal_starts_with_the_stores_balances()
    {
        // The renewal itself creates the player: nothing has stored "newcomer" before this post.
        var reply = await RawForm.PostAsync(http, "?p=renew",
            new RawForm().Add("uid", "newcomer").Add("did", "device-newcomer").Signed(ServiceFixture.Secret));
        Assert.Equal("done", reply["r"]);

        var player = app!.Services.GetRequiredService<IVelkasStore>().FindPlayer("newcomer");
        Assert.NotNull(player);
        // Comparing both balances as one pair reports the two actual values together when either
        // is wrong.
        Assert.Equal((1234, 56), (player.Coins, player.Diamonds));
    }

    public async Task DisposeAsync()
    {
        // The client closes its connections before the service is asked to stop.
        http.Dispose();
        if (app is not null)
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
        // the pool keeps its connections to the deleted file; clearing every pool would close other tests' connections in use
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
