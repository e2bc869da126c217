namespace Velkas.Net;

/// <summary>"avatar_code": a one-time, short-lived code that opens the avatar page for the player, handed to the caller.</summary>
public sealed class HttpAvatarCodeRequest : HttpRequestBase
{
    private Action<string?>? onCode;

    public HttpAvatarCodeRequest() : base("avatar_code") => OnComplete = OnResponse;

    /// <param name="onCode">gets the code, or null when the service refused it</param>
    public bool send(Action<string?> onCode)
    {
        if (!CanSend()) return false;
        this.onCode = onCode;
        fields.Clear();
        AddAccountFields();
        createWWW("");
        return SendRequest();
    }

    private void OnResponse(WebExchange result)
    {
        var error = response.Get("e");
        var code = response.Get("r");
        var callback = onCode;
        onCode = null;
        if (!string.IsNullOrEmpty(error) || string.IsNullOrEmpty(code))
        {
            Host.ShowInfoPopup("generic.popup.connection_error_title", Host.Localize(WebReply.Decode(error ?? "")), "generic.buttons.ok");
            callback?.Invoke(null);
            return;
        }
        callback?.Invoke(WebReply.Decode(code));
    }

    /// <summary>
    /// The avatar page of the web site <paramref name="site"/> (ending in "/"): the language, the nickname and the
    /// one-time code, each escaped as one query value. A code, not the session token: the address stays in the
    /// browser's history and the server's logs.
    /// </summary>
    public static Uri PageAddress(string site, string lang, string nickname, string code) =>
        new(site + "avatar/?lang=" + Uri.EscapeDataString(lang) + "&nickname=" + Uri.EscapeDataString(nickname) + "&code=" + Uri.EscapeDataString(code));
}
