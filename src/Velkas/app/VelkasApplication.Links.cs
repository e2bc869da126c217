using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Net;

namespace Velkas.App;

/// <summary>
/// The web pages and mails the menu opens. Each address is built from the settings and a value that is escaped as
/// one part of it, and handed to the platform's link opener as one argument.
/// </summary>
public sealed partial class VelkasApplication
{
    /// <summary>The web site's page <paramref name="section"/>, told who asks: "{site}{section}?id={player id}".</summary>
    public bool gotoWebSite(string section) =>
        Device.OpenUrl(LinkSettings.WebSite + (section ?? "") + "?id=" + Uri.EscapeDataString(DataLoader.player.platformID));

    /// <summary>A mail to the support address naming the player: "mailto:{address}?subject=VelkasDiceSupport&amp;body=CustomerID:{id}".</summary>
    public bool sendSupportEmail() =>
        Device.OpenUrl("mailto:" + LinkSettings.SupportAddress + "?subject=" + LinkSettings.SUPPORT_SUBJECT + "&body=CustomerID:"
                       + Uri.EscapeDataString(DataLoader.player.platformID));

    /// <summary>The invitation to the players' chat server.</summary>
    public bool sendDiscordInvite() => Device.OpenUrl(LinkSettings.CommunityInvite);

    /// <summary>The page where the game is offered.</summary>
    public bool navigateToAppStore() => Device.OpenUrl(LinkSettings.AppStorePage);

    /// <summary>
    /// The social network's friend invitation; where the network is not on this device the player is told so
    /// instead of nothing happening.
    /// </summary>
    public void inviteFriend(bool _)
    {
        if (facebook is { } social && social.isValidLogin())
        {
            social.inviteFriend();
            return;
        }
        Log.Info("friend invitation: the social network is not available");
        showInfoPopup(L("generic.popup.not_available_title"), L("generic.popup.invite_not_available"), null, "generic.buttons.ok");
    }

    /// <summary>
    /// Asks the web service for a short-lived link to the player's account history and opens the page with it; never
    /// with the player's id. False when the request could not be sent; <paramref name="request"/> is the exchange to
    /// wait for.
    /// </summary>
    public bool seeAccountHistory(out HttpHistoryLinkRequest? request)
    {
        request = httpManager?.GetRequest<HttpHistoryLinkRequest>(HttpManager.HISTORY_LINK);
        if (request is null) return false;
        return request.send(link =>
        {
            if (link is not null) Device.OpenUrl(HttpHistoryLinkRequest.PageAddress(link).AbsoluteUri);
        });
    }
}
