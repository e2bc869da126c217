/*
 * Bridges the web service's reply handlers to the running application, so that they need no
 * reference to the controller. Most calls go straight on to the controller; the others translate
 * keys, convert amounts or gather the device's values. AppServices.attachNeighbours installs it as
 * HttpRequestBase.Host.
 */
using System.Globalization;
using Velkas.Engine.Core;
using Velkas.Net;

namespace Velkas.App.Platform;

/// <summary>
/// What the web service's reply handlers show and read, through the application controller: its popups and status
/// lines, the localisation table and this device's and player's values for the forms.
/// </summary>
public sealed class ApplicationWebRequestHost(VelkasApplication app) : IWebRequestHost
{
    public WebClientInfo Client
    {
        // Built anew at each read, so it carries the current player's and device's values. The
        // version joins both numbers with a dot: 2 and 15 give "2.15".
        get
        {
            var device = DataLoader.device;
            return new WebClientInfo(
                VelkasApplication.VERSION_HIGH.ToString(CultureInfo.InvariantCulture) + "." + VelkasApplication.VERSION_LOW.ToString(CultureInfo.InvariantCulture),
                device.ID, DataLoader.player.platformID, device.model, device.screenWidth, device.screenHeight, Device.SystemLanguage);
        }
    }

    public string Localize(string key) => LocalizationManager.instance.GetLocalizedValue(key);

    public void ShowInfoPopup(string titleKey, string text, string buttonKey) => app.showInfoPopup(Localize(titleKey), text, null, buttonKey);

    public void PopulateProfilePictureStatus(string text) => app.populateProfilePictureStatus(text);

    public void PopulateProfilePictureNicknameStatus(string text) => app.populateProfilePictureNicknameStatus(text);

    public void ShowReferralVoucherCodePopup(string code) => app.showReferralVoucherCodePopup(code);

    /// <summary>
    /// The clamp comes before the cast, because -1 cast to uint would wrap to 4294967295.
    /// </summary>
    public void ShowRewardedVideoPopup(int amount) => app.showRewardedVideoPopup((uint)Math.Max(0, amount));

    public void ShowOfflineChatPeersPopup() => app.showOfflineChatPeersPopup();

    public void ShowChatOfflinePopup(string with, string withName) => app.showChatOfflinePopup(with, withName);

    /// <summary>An open chat popup asks for its conversation again.</summary>
    public void ReloadConversationOfflineMessages()
    {
        var popup = app.getCurrentPopup();
        // The chat part may sit on the popup itself or on a child; any other popup, or none, ends
        // the call.
        if (popup is null || (popup.GetComponent<IPopUpChat>() ?? popup.GetComponentInChildren<IPopUpChat>(true)) is null) return;
        if (app.httpManager is not { } http) return;
        var conversation = http.GetRequest<HttpOfflineChatGetConversatioRequest>(HttpManager.OFFLINE_CHAT_GET_CONVERSATION);
        // The request object remembers whom it last asked about, and that partner is asked for
        // again. An empty _with means there is no conversation to repeat.
        if (conversation._with.Length > 0) conversation.send(conversation._with, conversation._withName);
    }

    public void ProcessProfilePicture() => app.ProcessProfilePicture();
}
