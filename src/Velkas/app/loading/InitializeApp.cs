using System.Collections;
using Velkas.App.Platform;
using Velkas.Engine.Core;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.App;

/// <summary>
/// Start-up of the process, once, guarded by the bid-chance table. The focus and quit handlers and the start-up
/// request go to <see cref="AppLifecycle"/>, which outlives the loading scene.
/// </summary>
public sealed class InitializeApp : Component
{
    /// <summary>Loads the bid-chance table; true only for the call that did the loading.</summary>
    public static Func<bool> loadBidChanceTable { get; set; } = VelkaDiceProbabilities.initialize;

    /// <summary>Loads the emote sprites from their atlas.</summary>
    public static Action loadEmotes { get; set; } = Velkas.Match.View.SpriteSwap.loadEmotes;

    public Template?[]? popup_templates;
    public Loading? loading;

    protected override void Start()
    {
        try
        {
            if (!loadBidChanceTable()) return;
            var app = VelkasApplication.instance;
            app.init(popup_templates);
            // the two decode their pictures side by side: neither touches what the other fills
            Parallel.Invoke(() => CountryFlags.load(app.country_flags), () => loadEmotes());
            var lifecycle = AppLifecycle.ensure();
            if (app.tcp_client is { } client) lifecycle.run(startupRequest(app, client));
        }
        catch (Exception e)
        {
            loading?.sendErrorTracking(e.Message + "\n" + e.Source + "\n" + e.StackTrace);
        }
    }

    /// <summary>
    /// The start-up request, then, when the service answered it, the token renewal: the identification with the
    /// game server that follows proves the token.
    /// </summary>
    private static IEnumerator startupRequest(VelkasApplication app, IGameServerClient client)
    {
        yield return client.getExternalIPAddress();
        if (client.startupStatus == nameof(WebResult.Success)) app.RenewToken();
    }
}

/// <summary>Starts the engine vendor's gaming services; this platform has none, so nothing waits for it.</summary>
public sealed class InitializeUGS : Component
{
    public string environment = "production";
    public Loading? loading;

    protected override void Start() => Platform.NotAvailable.Note("gaming services (" + environment + ")");
}
