using EngineLog = Velkas.Engine.Diagnostics.Log;

namespace Velkas.Net;

/// <summary>The popups the client opens: the application controller's one-button information popup.</summary>
public interface IDrelClientPopups
{
    /// <summary>Shows the information popup with already localised texts; <paramref name="onOk"/> may be null.</summary>
    void showInfoPopup(string title, string description, string button, Action? onOk);

    /// <summary>The two-button question with already localised texts; the captions are keys.</summary>
    void showConfirmPopup(string title, string description, Action? onOk, Action? onCancel, string okButton, string cancelButton);
}

/// <summary>The main menu's friend-online toasts: a copy of its template placed under its holder.</summary>
public interface IDrelFriendOnlineToasts
{
    /// <summary>Places one toast showing <paramref name="playerID"/>'s avatar and <paramref name="nickname"/>.</summary>
    void showFriendOnline(string playerID, string nickname);
}

/// <summary>The social network login, asked by the server to refresh the player's profile and friends.</summary>
public interface IDrelSocialLogin
{
    /// <summary>Logs in again and uploads the friend list once the profile is populated (main thread).</summary>
    void loginAndUploadFriendList();
}

/// <summary>What the client reads of the application about the player's current table.</summary>
public interface IDrelClientSession
{
    /// <summary>The record of the room the player is in (the online profile's group), or null.</summary>
    DrelVelkasRoomInfoDTO? currentRoom { get; }

    /// <summary>The player takes part in his room as a spectator.</summary>
    bool isConnectedAsSpectator { get; }

    /// <summary>The id of the room the player is in (the online profile's <c>current_group_id</c>), 0 for none.</summary>
    uint currentGroupId { get; }
}

/// <summary>The match presentation's break-time clock.</summary>
public interface IDrelBreakTimeClock
{
    /// <summary>Forgets the last break-time record, so that one of an earlier connection or match is never shown.</summary>
    void clearBreakTime();
}

/// <summary>
/// The neighbours the client calls. Each starts on a stand-in that logs the call and does nothing; the application
/// replaces them as the popups, menus and match screens come up.
/// </summary>
public sealed class DrelClientServices
{
    private IDrelClientPopups _popups = LoggingStandIn.instance;
    private IDrelSocialLogin _social = LoggingStandIn.instance;
    private IDrelBreakTimeClock _breakTime = LoggingStandIn.instance;

    public IDrelClientPopups popups
    {
        get => _popups;
        set => _popups = value ?? LoggingStandIn.instance;
    }

    public IDrelSocialLogin social
    {
        get => _social;
        set => _social = value ?? LoggingStandIn.instance;
    }

    public IDrelBreakTimeClock breakTime
    {
        get => _breakTime;
        set => _breakTime = value ?? LoggingStandIn.instance;
    }

    /// <summary>Null until the application attaches one: no current room, and the client's own spectator flag.</summary>
    public IDrelClientSession? session { get; set; }

    private sealed class LoggingStandIn : IDrelClientPopups, IDrelSocialLogin, IDrelBreakTimeClock, IDrelFriendOnlineToasts
    {
        public static readonly LoggingStandIn instance = new();

        public void showInfoPopup(string title, string description, string button, Action? onOk) =>
            EngineLog.Info("DrelTCPClient: (no popups) " + title + ": " + description);

        public void showConfirmPopup(string title, string description, Action? onOk, Action? onCancel, string okButton, string cancelButton) =>
            EngineLog.Info("DrelTCPClient: (no popups) " + title + ": " + description);

        public void loginAndUploadFriendList() => EngineLog.Info("DrelTCPClient: (no social login) profile refresh asked");

        public void clearBreakTime()
        {
        }

        public void showFriendOnline(string playerID, string nickname) =>
            EngineLog.Info("DrelTCPClient: (no toasts) friend online " + playerID + " " + nickname);
    }

    /// <summary>A toast holder that only logs, for hosts without a menu scene.</summary>
    public static IDrelFriendOnlineToasts loggingToasts => LoggingStandIn.instance;
}
