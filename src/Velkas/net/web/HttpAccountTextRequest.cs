namespace Velkas.Net;

/// <summary>
/// An account request whose reply is one short-lived text (a code, a link token) handed to the caller; a refusal
/// shows the service's message and hands null.
/// </summary>
public abstract class HttpAccountTextRequest : HttpRequestBase
{
    private Action<string?>? onText;

    protected HttpAccountTextRequest(string processor) : base(processor) => OnComplete = OnResponse;

    /// <param name="onText">gets the text, or null when the service refused it</param>
    public bool send(Action<string?> onText)
    {
        if (!CanSend()) return false;
        this.onText = onText;
        fields.Clear();
        AddAccountFields();
        createWWW("");
        return SendRequest();
    }

    private void OnResponse(WebExchange result)
    {
        var error = response.Get("e");
        var text = response.Get("r");
        var callback = onText;
        onText = null;
        if (!string.IsNullOrEmpty(error) || string.IsNullOrEmpty(text))
        {
            Host.ShowInfoPopup("generic.popup.connection_error_title", Host.Localize(WebReply.Decode(error ?? "")), "generic.buttons.ok");
            callback?.Invoke(null);
            return;
        }
        callback?.Invoke(WebReply.Decode(text));
    }
}
