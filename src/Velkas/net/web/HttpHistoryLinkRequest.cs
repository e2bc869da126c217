namespace Velkas.Net;

/// <summary>"history_link": a short-lived link token to the player's account history page, handed to the caller.</summary>
public sealed class HttpHistoryLinkRequest() : HttpAccountTextRequest("history_link")
{
    /// <summary>The page the link token opens, escaped as one query value.</summary>
    public static Uri PageAddress(string link) => WebServiceSettings.Address("history/?t=" + Uri.EscapeDataString(link));
}
