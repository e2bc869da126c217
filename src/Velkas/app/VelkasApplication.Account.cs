using System.Globalization;
using Velkas.App.Platform;
using Velkas.Engine.Diagnostics;
using Velkas.Net;

namespace Velkas.App;

/// <summary>The web service token of the player and the rejoin of the room the server holds for the player.</summary>
public sealed partial class VelkasApplication
{
    /// <summary>
    /// Sends the token renewal when less than an hour of the token is left (or it has expired). Nothing while a
    /// renewal is in flight or before the player has an id to renew for.
    /// </summary>
    public void RenewToken()
    {
        if (httpManager is null || !HttpTokenRequest.NeedsRenewal(DateTime.UtcNow)) return;
        var renewal = httpManager.GetRequest<HttpTokenRequest>(HttpManager.TOKEN);
        if (renewal.IsLoading()) return;
        if (string.IsNullOrEmpty(HttpRequestBase.Host.Client.PlayerId))
        {
            Log.Info("token renewal waits for the player's id");
            return;
        }
        renewal.send();
    }

    /// <summary>
    /// The room the server reports for the player: one the player sits in (or watches) is entered again at once;
    /// another one (a friend's table) is offered with <paramref name="onConfirmJoinFriend"/>. Nothing without a
    /// client, a record, or with an empty one.
    /// </summary>
    public void CheckForExistingGame(Action? onConfirmJoinFriend, bool gameRunning)
    {
        if (tcp_client is not DrelGameServerClient { client: var client } || client.existing_room is not { empty: false } room) return;
        if (room.reconnecting)
        {
            var id = DataLoader.player.online.current_group_id;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "rejoin pending game: {0}, AsSpectator:{1}", id, room.AsSpectator));
            client.addToWriteBuffer(room.AsSpectator ? ClientPackages.ENTER_ROOM_AS_SPECTATOR(id, 0) : ClientPackages.ENTER_ROOM(id, 0), true);
            if (gameRunning) showStatusPopup(LocalizationManager.instance.GetLocalizedValue("generic.popup.status_joining"));
            return;
        }
        if (onConfirmJoinFriend is not null) showAvailablePopup(room, onConfirmJoinFriend, null);
    }

    /// <summary>
    /// After a token renewal: a social-network account loads the network's picture; otherwise the game services'
    /// picture is uploaded when it is ready (at once when it already is).
    /// </summary>
    public void ProcessProfilePicture()
    {
        if (DataLoader.player.IsCurrentPlatformFacebook())
        {
            facebook?.LoadFacebookPicture();
            return;
        }
        if (platformManager is not { } games) return;
        if (games.profilePicture is not null)
        {
            OnProfilePictureReady();
            return;
        }
        // one subscription however often the token is renewed
        games.onProfilePictureReady -= OnProfilePictureReady;
        games.onProfilePictureReady += OnProfilePictureReady;
    }

    /// <summary>Uploads the game services' picture once, then lets it go.</summary>
    public void OnProfilePictureReady()
    {
        if (platformManager is not { profilePicture: not null } games) return;
        if (games.jpeg is { Length: > 0 } jpeg)
        {
            Log.Info("OnProfilePictureReady processing... " + DataLoader.player.platformID);
            httpManager?.GetRequest<HttpAvatarRequest>(HttpManager.AVATAR).send(DataLoader.player.platformID, Convert.ToBase64String(jpeg), false);
        }
        else Log.Info("OnProfilePictureReady: jpeg is empty");
        games.ClearPicture();
    }
}
