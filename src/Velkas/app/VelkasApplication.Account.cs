using Velkas.Engine.Diagnostics;
using Velkas.Net;

namespace Velkas.App;

/// <summary>The web service token of the player.</summary>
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
}
