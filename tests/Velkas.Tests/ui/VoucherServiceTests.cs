/*
 * Starts the web service in-process on loopback with a temporary store, points the static client
 * settings at it and plays the referral flow through the app. The constructor must finish a token
 * renewal before any test body runs, as the later requests rely on that token. pump advances the
 * web requests and the frames together while the server answers on other threads. Finish restores
 * the static settings, then stops the server and removes its store.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Velkas.App;
using Velkas.App.Platform;
using Velkas.Engine.UI;
using Velkas.Net;
using Velkas.Tests.App;
using Velkas.UI;
using Velkas.WebService;

namespace Velkas.Tests.UI;

/// <summary>The referral popups through the controller against the real web service on loopback.</summary>
[Collection(AppDataCollection.Name)]
public sealed class VoucherServiceTests : UiHost
{
    private const string Secret = "voucher-secret";
    private readonly string storeFolder = Path.Combine(Path.GetTempPath(), "velkas-vouchers-" + Guid.NewGuid().ToString("N"));
    private readonly WebApplication web;
    private readonly (string endpoint, string secret) previous = (WebServiceSettings.Endpoint, WebServiceSettings.Secret);
    private readonly IWebRequestHost previousHost = HttpRequestBase.Host;

    public VoucherServiceTests()
    {
        Directory.CreateDirectory(storeFolder);
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync and is read back from the server's features.
        web = WebServiceApp.Build(
        [
            "--urls", "http://127.0.0.1:0",
            "--Store:DataFolder", storeFolder,
            "--WebService:SharedSecret", Secret,
            "--Logging:LogLevel:Default", "Warning",
        ]);
        web.StartAsync().GetAwaiter().GetResult();
        var address = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // Trimming first leaves exactly one slash at the end, whether or not the server reported
        // one.
        WebServiceSettings.Endpoint = address.TrimEnd('/') + "/";
        WebServiceSettings.Secret = Secret;
        HttpRequestBase.Host = new ApplicationWebRequestHost(App);
        // An empty token that expires now leaves nothing usable from an earlier test, so the
        // non-empty token asserted below must come from this renewal.
        HttpTokenRequest.TOKEN = "";
        HttpTokenRequest.EXPIRE = DateTime.UtcNow;
        DataLoader.player.platformID = "voucher-" + Guid.NewGuid().ToString("N")[..8];
        var renewal = App.httpManager!.GetRequest<HttpTokenRequest>(HttpManager.TOKEN);
        Assert.True(renewal.send());
        Assert.True(pump(() => !renewal.IsLoading()));
        Assert.NotEqual("", HttpTokenRequest.TOKEN);
    }

    protected override void Finish()
    {
        HttpRequestBase.Host = previousHost;
        HttpTokenRequest.TOKEN = "";
        (WebServiceSettings.Endpoint, WebServiceSettings.Secret) = previous;
        web.StopAsync().GetAwaiter().GetResult();
        web.DisposeAsync().AsTask().GetAwaiter().GetResult();
        // Pooled SQLite connections keep the database file open, which can make the folder delete
        // fail; they are released only after the server has stopped.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(storeFolder, true); } catch (IOException) { }
    }

    /// <summary>Frames with the controller's web requests stepped, until <paramref name="done"/> or 10 s of the wall clock.</summary>
    private bool pump(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < 10)
        {
            App.httpManager!.Update();
            host.Step();
            Thread.Sleep(2);
        }
        // Asks once more, so a condition met by the last step before the time limit still counts
        // as success.
        return done();
    }

    [Fact]
    public void The_own_code_comes_from_the_service_and_redeeming_it_is_refused_with_the_services_reason()
    {
        string? filled = null;
        Assert.True(App.GetReferralVoucherCode(code => filled = code));
        Assert.True(pump(() => App.isPopupOpen(PopupIndex.REFERRAL_VOUCHER_CODE)), "the code popup did not open");
        var code = textOf("Code");
        Assert.Matches("^[A-Z2-9]{5,9}$", code);
        Assert.Equal(code, filled);
        click("OkButton");

        App.showRedeemReferralVoucherCodePopup();
        host.Step();
        // Typed in lower case, so the refusal as the player's own code also shows that letter case
        // makes no difference.
        popupOf<PopUpRedeemVoucherCode>().voucherCode!.Text = code.ToLowerInvariant();
        click("RedeemButton");
        Assert.True(pump(() => App.isPopupOpen(PopupIndex.INFO)), "no answer was shown");
        Assert.Equal("You cannot redeem your own code.", textOf("Description"));
        Assert.Equal("The code was not accepted", textOf("Title"));
    }
}
