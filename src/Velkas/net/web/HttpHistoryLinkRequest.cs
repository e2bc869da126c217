namespace Velkas.Net;

/// <summary>"history_link": a short-lived link token to the player's account history page, handed to the caller.</summary>
public sealed class HttpHistoryLinkRequest : HttpRequestBase
{
    private Action<string?>? onLink;

    public HttpHistoryLinkRequest() : base("history_link") => OnComplete = OnResponse;

    /// <param name="onLink">gets the link token, or null when the service refused it</param>
    public bool send(Action<string?> onLink)
    {
        if (!CanSend()) return false;
        this.onLink = onLink;
        fields.Clear();
        AddAccountFields();
        createWWW("");
        return SendRequest();
    }

    private void OnResponse(WebExchange result)
    {
        var error = response.Get("e");
        var link = response.Get("r");
        var callback = onLink;
        onLink = null;
        if (!string.IsNullOrEmpty(error) || string.IsNullOrEmpty(link))
        {
            Host.ShowInfoPopup("generic.popup.connection_error_title", Host.Localize(WebReply.Decode(error ?? "")), "generic.buttons.ok");
            callback?.Invoke(null);
            return;
        }
        callback?.Invoke(WebReply.Decode(link));
    }

    /// <summary>The page the link token opens, escaped as one query value.</summary>
    public static Uri PageAddress(string link) => WebServiceSettings.Address("history/?t=" + Uri.EscapeDataString(link));
}
