using System.Globalization;
using Velkas.Engine.Diagnostics;

namespace Velkas.Net;

/// <summary>"mark_message_seen": one field "m_{i}" per message id.</summary>
public sealed class HttpOfflineChatMarkMessageSeenRequest : HttpRequestBase
{
    /// <summary>The field index is one byte wide; ids past these stay unseen and go with the next listing.</summary>
    public const int MaxIds = 255;

    public HttpOfflineChatMarkMessageSeenRequest() : base("mark_message_seen") => OnComplete = OnResponse;

    public bool send(IReadOnlyList<string> msgIDs)
    {
        if (!CanSend()) return false;
        fields.Clear();
        AddSessionFields();
        if (msgIDs.Count > MaxIds) Log.Warning($"mark_message_seen: {msgIDs.Count} ids, the first {MaxIds} are sent");
        for (var i = 0; i < msgIDs.Count && i < MaxIds; i++)
            AddField("m_" + i.ToString(CultureInfo.InvariantCulture), msgIDs[i]);
        AddDeviceFields();
        createWWW("");
        return SendRequest();
    }

    private void OnResponse(WebExchange result)
    {
        foreach (var (key, value) in response)
        {
            if (key == "e" && value.Length > 0) Log.Error("mark_message_seen: " + WebReply.Decode(value));
            else if (key == "token_err" && TokenRefused(value)) RenewToken();
            else if (key == "r") Log.Info("mark_message_seen: " + value);
        }
    }
}
