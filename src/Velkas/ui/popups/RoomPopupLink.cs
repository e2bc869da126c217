using Velkas.App;
using Velkas.App.Platform;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.UI;

/// <summary>
/// What the room popups need of the game-server client and of the player's data. Each entry has a working default
/// over the application controller; tests replace single entries.
/// </summary>
public static class RoomPopupLink
{
    private static VelkasApplication? app => VelkasApplication.exists ? VelkasApplication.instance : null;

    /// <summary>Seconds the room browser and the code pad wait for the server before they say it did not answer.</summary>
    public const float REPLY_TIMEOUT_SECONDS = 10f;

    /// <summary>Queues a package to the game server; false when there is no client to take it.</summary>
    public static Func<byte[], bool> send { get; set; } = package =>
    {
        if (app?.tcp_client is DrelGameServerClient { client: { } client }) return client.addToWriteBuffer(package, true);
        Log.Warning("no game-server client for package " + (package.Length > 4 ? package[4] : 0));
        return false;
    };

    /// <summary>The player's coins as the game server counts them.</summary>
    public static Func<long> onlineCoins { get; set; } = () => DataLoader.player.online.GetCoins();

    /// <summary>The table code a push notification brought, taken so that it is used once; 0 for none.</summary>
    public static Func<uint> takeTableFromNotification { get; set; } = () =>
    {
        if (app is not { } a) return 0;
        var code = a.table_from_notification;
        a.table_from_notification = 0;
        return code;
    };

    /// <summary>Asks the application to announce the next new table to the player's social-network friends.</summary>
    public static Action notifyFriendsOfNewTable { get; set; } = () =>
    {
        if (app is { } a) a.notify_friends_new_table = true;
    };

    /// <summary>The player's account is a social-network account.</summary>
    public static Func<bool> isSocialAccount { get; set; } = () => GameUtils.isFacebookAccount(UiPlatform.playerId());

    /// <summary>The last spectator list the server sent, or none.</summary>
    public static Func<DrelSpectatorListDTO?> spectators { get; set; } = () => app?.tcp_client?.spectators;

    /// <summary>The flag picture of a country code, or none.</summary>
    public static Func<string, Texture?> countryFlag { get; set; } = code => code.Length == 0 ? null : app?.getCountryFlag(code);

    /// <summary>Asks the server for a player's public profile, with the loading notice; the reply opens the player's card.</summary>
    public static void requestPlayerInfo(string id)
    {
        Popups.ui.showStatusPopup(UiText.get("menu.profile.loading_player_info"));
        send(ClientPackages.GET_PLAYER_INFO(id));
    }
}
