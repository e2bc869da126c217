namespace Velkas.Net;

/// <summary>The device and player values that the forms carry.</summary>
public sealed record WebClientInfo(
    string Version,
    string DeviceId,
    string PlayerId,
    string Model,
    int ScreenWidth,
    int ScreenHeight,
    string Language);

/// <summary>
/// What the reply handlers call in the application: popups, status lines and the picture check. Titles and
/// captions are localisation keys; <see cref="Localize"/> turns a key into its text.
/// </summary>
public interface IWebRequestHost
{
    WebClientInfo Client { get; }
    string Localize(string key);
    void ShowInfoPopup(string titleKey, string text, string buttonKey);
    void PopulateProfilePictureStatus(string text);
    void PopulateProfilePictureNicknameStatus(string text);
    void ShowReferralVoucherCodePopup(string code);
    void ShowRewardedVideoPopup(int amount);
    void ShowOfflineChatPeersPopup();
    void ShowChatOfflinePopup(string with, string withName);

    /// <summary>Asks an open chat popup to fetch its conversation again; nothing when another popup is shown.</summary>
    void ReloadConversationOfflineMessages();

    void ProcessProfilePicture();
}

/// <summary>Stands in until the application sets its own host: popups are only logged.</summary>
public sealed class LoggingWebRequestHost : IWebRequestHost
{
    public WebClientInfo Client { get; set; } = new("1.64", "", "", "", 0, 0, "English");
    public string Localize(string key) => key;
    public void ShowInfoPopup(string titleKey, string text, string buttonKey) => Engine.Diagnostics.Log.Info($"[popup] {titleKey}: {text}");
    public void PopulateProfilePictureStatus(string text) => Engine.Diagnostics.Log.Info("[picture status] " + text);
    public void PopulateProfilePictureNicknameStatus(string text) => Engine.Diagnostics.Log.Info("[nickname status] " + text);
    public void ShowReferralVoucherCodePopup(string code) => Engine.Diagnostics.Log.Info("[voucher] " + code);
    public void ShowRewardedVideoPopup(int amount) => Engine.Diagnostics.Log.Info("[reward] " + amount);
    public void ShowOfflineChatPeersPopup() { }
    public void ShowChatOfflinePopup(string with, string withName) { }
    public void ReloadConversationOfflineMessages() { }
    public void ProcessProfilePicture() { }
}
