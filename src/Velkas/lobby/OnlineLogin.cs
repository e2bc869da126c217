using Velkas.App;
using Velkas.App.Platform;
using Velkas.Engine.Core;
using Velkas.Engine.Graph;
using Velkas.Net;

namespace Velkas.Lobby;

/// <summary>The game-server client of the application, as the online menus use it; none in a host without one.</summary>
public static class OnlineClient
{
    public static DrelTCPClient? current =>
        VelkasApplication.exists && VelkasApplication.instance.tcp_client is DrelGameServerClient drel ? drel.client : null;
}

/// <summary>Who the player goes online as: the account behind the login and its nickname.</summary>
public static class LoginIdentity
{
    /// <summary>
    /// Sets the player id and the nickname of the stored login and returns the login's label. A guest is the device
    /// (a generated id when the device has none) with its guest nickname, drawn once and kept.
    /// </summary>
    public static string apply(PlayerConnectionType type)
    {
        var app = VelkasApplication.instance;
        var player = DataLoader.player;
        var online = player.online;
        online.email = "";
        switch (type)
        {
            case PlayerConnectionType.BASIC:
                useGuest();
                return L("menu.connectiontype.basic_logintype");
            case PlayerConnectionType.DEVICE_PLATFORM:
                player.platformID = app.platformManager?.user_id ?? "";
                online.nickname = app.platformManager?.first_name ?? "";
                return player.platformType switch
                {
                    PlatformType.IOS => L("menu.connectiontype.platform_logintype_apple"),
                    PlatformType.ANDROID => L("menu.connectiontype.platform_logintype_google"),
                    _ => "N/A",
                };
            case PlayerConnectionType.FACEBOOK:
                player.platformID = app.facebook?.user_id ?? "";
                online.nickname = app.facebook?.first_name ?? "";
                if (app.facebook is { emailAvailable: true, email.Length: > 0 } social) online.email = social.email;
                return L("menu.connectiontype.facebook_logintype");
            case PlayerConnectionType.SIGNIN_APPLE:
                player.platformID = app.appleLoginManager?.user_id ?? "";
                online.nickname = app.appleLoginManager?.first_name ?? "";
                return "Sign-in with Apple";
            default:
                return "N/A";
        }
    }

    /// <summary>The guest: this device's id and the kept guest nickname.</summary>
    public static void useGuest()
    {
        var player = DataLoader.player;
        var id = DataLoader.device.ID;
        var before = player.platformID;
        player.platformID = string.IsNullOrEmpty(id) ? player.generateID() : id;
        player.online.nickname = PlayerData.guestNickname(L("menu.checklist.nickname_guest"), DataLoader.device.model);
        if (before != player.platformID) player.save();
    }

    private static string L(string key) => LocalizationManager.instance.GetLocalizedValue(key);
}

/// <summary>Offers the logins of this device: the guest always, the platform's and the social network's when they exist.</summary>
public class SetupOnlineOptions : ActionTask
{
    public GameObject? basicButton, platformButton, facebookButton, signinAppleButton;

    public override string Label => "Setup Online Options";

    protected override void OnExecute()
    {
        var app = VelkasApplication.instance;
        show(basicButton);
        if (app.platformManager is { isPlatformAvailable: true }) show(platformButton);
        if (app.facebook is { isInitialized: true }) show(facebookButton);
        // Sign in with Apple is not offered here: its row sits two levels above the button
        var appleRow = signinAppleButton?.Transform.Parent?.Parent?.GameObject;
        appleRow?.SetActive(false);
        EndAction(true);
    }

    private static void show(GameObject? group)
    {
        if (group is null) return;
        group.SetActive(true);
        if (group.GetComponent<Velkas.Engine.UI.Button>() is { } b) b.Interactable = true;
    }
}

/// <summary>Stores the chosen login in the player file (saved only when it changes).</summary>
public class SetConnectionType : ActionTask
{
    public PlayerConnectionType connectionType;

    public override string Label => "SetConnectionType";

    protected override void OnExecute()
    {
        var player = DataLoader.player;
        if (player.connectionType != connectionType)
        {
            player.connectionType = connectionType;
            player.save();
        }
        EndAction(true);
    }
}

/// <summary>Whether a platform or social login is stored (a guest or no login is not).</summary>
public class CheckForConnectionType : ConditionTask
{
    public override string Label => "CheckForConnectionType";

    protected override bool OnCheck() => DataLoader.player.connectionType is PlayerConnectionType.DEVICE_PLATFORM
        or PlayerConnectionType.FACEBOOK or PlayerConnectionType.SIGNIN_APPLE;
}

/// <summary>Forgets the login: the cached leaderboards, the stored type and the custom picture flag.</summary>
public class ConnectionLogout : ActionTask
{
    public override string Label => "ConnectionLogout";

    protected override void OnExecute()
    {
        var app = VelkasApplication.instance;
        if (DataLoader.player.connectionType == PlayerConnectionType.FACEBOOK) app.facebook?.logout();
        app.flushAllSessionData();
        DataLoader.player.connectionType = PlayerConnectionType.NONE;
        DataLoader.player.save();
        HttpTokenRequest.CUSTOM_HASH = false;
        EndAction(true);
    }
}

/// <summary>Closes the game-server connection for good: no reconnection, listeners' records and queued packages dropped.</summary>
public class DisconnectSocket : ActionTask
{
    public override string Label => "DisconnectSocket";

    protected override void OnExecute()
    {
        OnlineClient.current?.disconnect(false);
        EndAction(true);
    }
}
