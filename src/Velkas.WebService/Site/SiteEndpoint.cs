namespace Velkas.WebService;

/// <summary>GET "/": the game's web page, the one the menu's web site button opens.</summary>
public static class SiteEndpoint
{
    public static void Map(WebApplication app) => app.MapGet("/", () => HistoryPageEndpoint.Html("Velkas",
        "<p>A bluffing dice game: hide your dice, bid on what the whole table shows, ones are wild. Challenge a bid or call it exact;"
        + " whoever is proved wrong loses a die, and the last player with dice wins.</p>"
        + "<p>Play online or offline against bots from the game. For help, use the support button of the game's profile page.</p>",
        StatusCodes.Status200OK));
}
