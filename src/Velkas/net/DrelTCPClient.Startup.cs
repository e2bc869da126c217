using System.Collections;
using Velkas.App;
using Velkas.Engine.Core;
using EngineLog = Velkas.Engine.Diagnostics.Log;

namespace Velkas.Net;

/// <summary>
/// The start-up request: a form post of the device data to "/startup/" whose reply may move the client to another
/// game server, gives the external address, an information text, an update demand and the country code.
/// </summary>
public sealed partial class DrelTCPClient
{
    public const float STARTUP_FAILURE_PAUSE_SECONDS = 2f;

    /// <summary>The running start-up request, or none.</summary>
    public StartupRequest? www;

    private bool _loadingExternalIPAddress;

    /// <summary>The name of the last start-up result; empty while the request runs or before it starts.</summary>
    public string startupStatus { get; private set; } = "";

    /// <summary>Set once a start-up request has ended, successfully or not; never cleared.</summary>
    public bool startupProcessed { get; private set; }

    public bool server_require_update;

    /// <summary>Makes the start-up request for this device (tests point it elsewhere).</summary>
    public Func<StartupDevice, StartupRequest> createStartupRequest { get; set; } = d => new StartupRequest(d);

    /// <summary>The start-up request as a routine for the caller to resume once a frame.</summary>
    public IEnumerator getExternalIPAddress()
    {
        if (_loadingExternalIPAddress)
        {
            Log("getExternalIPAddress still loading previous request...");
            yield break;
        }
        _loadingExternalIPAddress = true;
        try
        {
            createWWW();
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException or ArgumentException or HttpRequestException)
        {
            // a request that cannot even start still ends the wait of the loading screen
            EngineLog.Info("WWW Error: " + e.Message);
            www = null;
        }
        while (www is not null && !www.Update()) yield return null;
        _loadingExternalIPAddress = false;
        startupStatus = (www?.Result ?? WebResult.ConnectionError).ToString();
        if (www?.Reply is { } reply) applyStartupReply(reply);
        else yield return Wait.UnscaledSeconds(STARTUP_FAILURE_PAUSE_SECONDS);
        startupProcessed = true;
        www = null;
    }

    /// <summary>Builds the start-up request unless one exists, and starts it.</summary>
    public void createWWW()
    {
        if (www is not null) return;
        startupStatus = "";
        www = createStartupRequest(deviceOfThisInstallation());
        www.Start();
    }

    /// <summary>Applies the start-up reply; an absent key leaves its value alone.</summary>
    public void applyStartupReply(StartupReply reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        if (reply.Ip is not null) external_address = reply.Ip;
        if (reply.Server is not null) switch_server = reply.Server;
        if (reply.Port > 0) switch_port = reply.Port;
        if (reply.Info is not null) server_info = reply.Info;
        if (reply.RequireUpdate) server_require_update = true;
        if (reply.CountryCode is not null)
        {
            DataLoader.player.country_code = reply.CountryCode;
            if (DataLoader.offline_campaign.bots.TryGetValue("local", out var local)) local.country_code = reply.CountryCode;
        }
        if (identified && !addressSent)
        {
            addToWriteBuffer(ClientPackages.ADDRESS(external_address ?? ""), true);
            addressSent = true;
        }
    }

    /// <summary>
    /// Shows the start-up reply's information text once, from the second start of the application on: as a
    /// question leading to the download page when an update is demanded, else as information. Main thread, every
    /// frame of a menu.
    /// </summary>
    public void showServerInfo()
    {
        if (string.IsNullOrEmpty(server_info) || DataLoader.device.startUpCounter <= 1) return;
        var title = LocalizationManager.instance.GetLocalizedValue("generic.popup.system_info_title");
        if (server_require_update)
            services.popups.showConfirmPopup(title, server_info, onUpdateConfirmed, null, "generic.buttons.ok", "generic.buttons.cancel");
        else services.popups.showInfoPopup(title, server_info, "generic.buttons.ok", null);
        server_info = "";
    }

    /// <summary>Opens the page where the new version of the game is offered.</summary>
    public void onUpdateConfirmed() => Device.OpenUrl(LinkSettings.AppStorePage);

    private static StartupDevice deviceOfThisInstallation()
    {
        var d = DataLoader.device;
        return new StartupDevice(
            VelkasApplication.VERSION_HIGH + "." + VelkasApplication.VERSION_LOW,
            d.ID, (int)d.type, d.model, d.screenWidth, d.screenHeight, d.startUpCounter, d.lang, d.push_token);
    }
}
