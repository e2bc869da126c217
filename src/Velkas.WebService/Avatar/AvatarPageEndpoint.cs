/*
 * Serves the avatar page in exchange for a one-time code. Handle redeems the code for a player id,
 * loads that account and renders its name and picture through the page shell shared with the
 * history page. A bad code and a missing account end in the same 403 answer.
 */
using System.Net;
using Microsoft.Extensions.Options;
using Velkas.Store;

namespace Velkas.WebService;

/// <summary>
/// GET "/avatar/?lang=..&amp;nickname=..&amp;code=CODE": the player's avatar page, opened by a one-time code the game
/// asked for ("avatar_code"). The code is spent by the first opening; a used, expired or unknown code gets a refusal.
/// </summary>
public static class AvatarPageEndpoint
{
    public static void Map(WebApplication app) => app.MapGet("/avatar/", Handle);

    private static IResult Handle(HttpContext http, AvatarCodes codes, IVelkasStore store, IOptions<WebServiceOptions> options,
        ILogger<AvatarCodes> log)
    {
        // Set before the outcome is known, so refusals carry the headers too; the address contains
        // the code, which no-referrer keeps out of the picture request.
        http.Response.Headers.CacheControl = "no-store";
        http.Response.Headers["Referrer-Policy"] = "no-referrer";
        // An absent code reads as empty text and redeems to null. Redeeming spends the code before
        // the account lookup, so reloading the page is refused.
        var player = codes.Redeem(http.Request.Query["code"].ToString());
        var account = player is null ? null : store.FindPlayer(player);
        if (account is null)
        {
            log.LogInformation("Avatar page refused for {Remote}", http.Connection.RemoteIpAddress);
            return HistoryPageEndpoint.Html("Avatar", "<p>This link is not valid, has been used or has expired. Open the avatar page again from the game.</p>",
                StatusCodes.Status403Forbidden);
        }
        // Encoded once for both uses, as element text and inside the quoted alt attribute.
        var name = WebUtility.HtmlEncode(account.Nickname.Length > 0 ? account.Nickname : account.Id);
        // With the path "/pics/" and the id "a b" this gives "/pics/a%20b.jpg".
        var picture = options.Value.PicturePath.TrimEnd('/') + "/" + Uri.EscapeDataString(account.Id) + ".jpg";
        log.LogInformation("Avatar page opened for {PlayerId}", account.Id);
        return HistoryPageEndpoint.Html("Avatar",
            "<h2>" + name + "</h2><p><img src=\"" + WebUtility.HtmlEncode(picture) + "\" width=\"256\" height=\"256\" alt=\"" + name + "\"></p>"
            + "<p>This is your picture at the tables. To change it, use the Picture button of the game's profile page.</p>",
            StatusCodes.Status200OK);
    }
}
