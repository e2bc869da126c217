/*
 * Sends one chat message and reacts to the reply key by key. The text is not added to a list here;
 * on success the host is asked to reload the conversation instead. A refused token starts a
 * renewal, but the message is not sent again.
 */
namespace Velkas.Net;

/// <summary>"send_message": a message to a partner; on "done" an open chat popup fetches the conversation again.</summary>
public sealed class HttpOfflineChatSendMessageRequest : HttpRequestBase
{
    public HttpOfflineChatSendMessageRequest() : base("send_message") => OnComplete = OnResponse;

    public bool send(string to, string msg)
    {
        if (!CanSend()) return false;
        fields.Clear();
        AddSessionFields();
        AddField("to", to);
        AddField("msg", msg);
        AddDeviceFields();
        createWWW("");
        return SendRequest();
    }

    private void OnResponse(WebExchange result)
    {
        foreach (var (key, value) in response)
        {
            // An empty "e" reports no error and shows no popup.
            if (key == "e" && value.Length > 0)
                Host.ShowInfoPopup("generic.popup.connection_error_title", WebReply.Decode(value), "generic.buttons.ok");
            else if (key == "token_err" && TokenRefused(value)) RenewToken();
            else if (key == "r" && value == "done") Host.ReloadConversationOfflineMessages();
        }
    }
}
