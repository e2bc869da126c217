/*
 * Renders a player's account as an HTML page for the holder of a valid link. Handle has the link
 * verified for this page, loads the player with the counters, and builds a table row by row; a
 * failed check or a missing account gives the same 403 page. Html is the shell around the body and
 * also serves the avatar page.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Velkas.Store;

namespace Velkas.WebService;

/// <summary>
/// GET "/history/?t=LINK": the account of the player the link was issued to (balances, counters, since when), for
/// the browser. A missing, forged or expired link gets a refusal and no account.
/// </summary>
public static class HistoryPageEndpoint
{
    public const string Page = "history";

    public static void Map(WebApplication app) => app.MapGet("/history/", Handle);

    private static IResult Handle(HttpContext http, PageTokens links, IVelkasStore store, ILogger<PageTokens> log)
    {
        // the link is a credential: never cached, never passed on
        http.Response.Headers.CacheControl = "no-store";
        http.Response.Headers["Referrer-Policy"] = "no-referrer";
        // The page name goes into the check along with the link. A missing "t" reads as empty text
        // and takes the same path as a bad link.
        var player = links.Verify(Page, http.Request.Query["t"].ToString());
        var account = player is null ? null : store.FindPlayerWithCounters(player);
        if (account is null)
        {
            log.LogInformation("History page refused for {Remote}", http.Connection.RemoteIpAddress);
            return Html("Account history", "<p>This link is not valid or has expired. Open the account history again from the game.</p>",
                StatusCodes.Status403Forbidden);
        }
        var p = account.Player;
        // Fixes the digit grouping whatever the server's culture: 1234567 shows as 1,234,567.
        var us = CultureInfo.GetCultureInfo("en-US");
        var body = new StringBuilder();
        body.Append("<h2>").Append(Encode(p.Nickname.Length > 0 ? p.Nickname : p.Id)).Append("</h2>");
        body.Append("<table>");
        Row(body, "Player since", p.CreatedUtc.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture));
        Row(body, "Coins", p.Coins.ToString("N0", us));
        Row(body, "Diamonds", p.Diamonds.ToString("N0", us));
        // Ordinal sorting by key keeps the rows in the same order on each visit, independent of
        // the order the store returns. Underscores become spaces for display only, so "games_won"
        // reads "games won".
        foreach (var (name, value) in account.Counters.OrderBy(c => c.Key, StringComparer.Ordinal))
            Row(body, name.Replace('_', ' '), value.ToString("N0", us));
        body.Append("</table>");
        return Html("Account history", body.ToString(), StatusCodes.Status200OK);
    }

    /// <summary>
    /// Encodes both cells itself, so callers pass plain text; encoding beforehand would show
    /// entities such as &amp;amp; literally.
    /// </summary>
    private static void Row(StringBuilder body, string name, string value) =>
        body.Append("<tr><th>").Append(Encode(name)).Append("</th><td>").Append(Encode(value)).Append("</td></tr>");

    private static string Encode(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// Only the title is encoded here. The body is inserted as markup, so callers must encode every
    /// piece of player data they put into it.
    /// </summary>
    internal static IResult Html(string title, string body, int status) =>
        Results.Content("<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>" + Encode(title)
            + "</title><style>body{font-family:sans-serif;margin:2em;background:#123524;color:#eee}th{text-align:left;padding-right:2em}</style>"
            + "</head><body><h1>Velkas</h1>" + body + "</body></html>", "text/html; charset=utf-8", Encoding.UTF8, status);
}
