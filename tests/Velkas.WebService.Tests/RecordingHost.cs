/*
 * Stands in for the application behind the client classes and turns each popup or refresh they ask
 * for into one line of text. Tests compare those lines, so the prefixes and the "|" separators are
 * part of what they expect.
 */
using Velkas.Net;

namespace Velkas.WebService.Tests;

/// <summary>Records what the reply handlers ask of the application.</summary>
public sealed class RecordingHost : IWebRequestHost
{
    /// <summary>
    /// Settable because the identity sent with requests changes whenever a test switches player.
    /// </summary>
    public WebClientInfo Client { get; set; } = new("1.64", "device-1", "player-1", "TestModel", 1280, 720, "English");
    public List<string> Calls { get; } = [];

    /// <summary>
    /// The "L:" prefix shows in a recorded popup that its text went through localization and did
    /// not come straight from the service.
    /// </summary>
    public string Localize(string key) => "L:" + key;
    public void ShowInfoPopup(string titleKey, string text, string buttonKey) => Calls.Add($"info|{titleKey}|{text}|{buttonKey}");
    public void PopulateProfilePictureStatus(string text) => Calls.Add("picture|" + text);
    public void PopulateProfilePictureNicknameStatus(string text) => Calls.Add("nickname|" + text);
    public void ShowReferralVoucherCodePopup(string code) => Calls.Add("code|" + code);
    public void ShowRewardedVideoPopup(int amount) => Calls.Add("reward|" + amount);
    public void ShowOfflineChatPeersPopup() => Calls.Add("peers");
    public void ShowChatOfflinePopup(string with, string withName) => Calls.Add($"chat|{with}|{withName}");
    public void ReloadConversationOfflineMessages() => Calls.Add("reload");
    public void ProcessProfilePicture() => Calls.Add("process-picture");
}
