using Velkas.Engine.Core;
using Velkas.Rules;

namespace Velkas.App;

/// <summary>Start-up of the process (once, guarded by the bid-chance table), and the focus and quit handlers.</summary>
public sealed class InitializeApp : Component
{
    /// <summary>Loads the bid-chance table; true only for the call that did the loading.</summary>
    public static Func<bool> loadBidChanceTable { get; set; } = VelkaDiceProbabilities.initialize;

    /// <summary>Loads the emote sprites from their bundle; the match view sets it.</summary>
    public static Action loadEmotes { get; set; } = () => { };

    public Template?[]? popup_templates;
    public Loading? loading;

    protected override void Start()
    {
        try
        {
            if (!loadBidChanceTable()) return;
            var app = VelkasApplication.instance;
            app.init(popup_templates);
            CountryFlags.load(app.country_flags);
            loadEmotes();
            if (app.tcp_client is { } client) StartRoutine(client.getExternalIPAddress());
        }
        catch (Exception e)
        {
            loading?.sendErrorTracking(e.Message + "\n" + e.Source + "\n" + e.StackTrace);
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && VelkasApplication.exists) VelkasApplication.instance.tcp_client?.forceInmediateReconnectionIfDisconnected();
    }

    protected override void OnApplicationQuit()
    {
        if (VelkasApplication.exists) VelkasApplication.instance.destroy();
    }
}

/// <summary>Starts the engine vendor's gaming services; this platform has none, so nothing waits for it.</summary>
public sealed class InitializeUGS : Component
{
    public string environment = "production";
    public Loading? loading;

    protected override void Start() => Platform.NotAvailable.Note("gaming services (" + environment + ")");
}
