/*
 * Fetches the conversation with one partner and asks the host to show it. send keeps the partner's
 * id and name, since the reply handler needs them when the exchange ends. OnResponse rebuilds the
 * messages from a flat run of numbered keys, then replaces the public list before it calls the
 * host, so the list is current when the popup is asked for.
 */
using System.Globalization;
using Velkas.Engine.Diagnostics;

namespace Velkas.Net;

/// <summary>"get_conversation": the messages with one partner, oldest first.</summary>
public sealed class HttpOfflineChatGetConversatioRequest : HttpRequestBase
{
    public sealed class OfflineMessage
    {
        public uint index;
        public string id = "";
        public string senderID = "";
        public string receiverID = "";
        public long created_at;
        public bool seen;
        public string message = "";
    }

    public List<OfflineMessage> messages = [];
    public string _with = "";
    public string _withName = "";

    public HttpOfflineChatGetConversatioRequest() : base("get_conversation") => OnComplete = OnResponse;

    public bool send(string with, string withName)
    {
        if (!CanSend()) return false;
        // Set only after CanSend, so a refused call cannot relabel the conversation still in
        // flight.
        _with = with;
        _withName = withName;
        fields.Clear();
        AddSessionFields();
        AddField("with", with);
        AddDeviceFields();
        createWWW("");
        return SendRequest();
    }

    private void OnResponse(WebExchange result)
    {
        var list = new List<OfflineMessage>();
        var open = new OfflineMessage { index = 0 };
        var failed = false;
        foreach (var (key, raw) in response)
        {
            if (key == "e")
            {
                if (raw.Length == 0) continue;
                failed = true;
                Log.Error("get_conversation: " + WebReply.Decode(raw));
                continue;
            }
            if (key == "r") { Log.Info("get_conversation: " + raw); continue; }
            if (key == "token_err") { if (TokenRefused(raw)) RenewToken(); continue; }

            // Only keys with the open message's number count: "mid_0" fills message 0, and once
            // "msg_0" has closed it the suffix becomes "_1".
            var suffix = "_" + open.index.ToString(CultureInfo.InvariantCulture);
            if (!key.EndsWith(suffix, StringComparison.Ordinal)) continue;
            var value = WebReply.Decode(raw);
            switch (key[..^suffix.Length])
            {
                case "mid": open.id = value; break;
                case "sid": open.senderID = value; break;
                case "rid": open.receiverID = value; break;
                case "cat": open.created_at = WebNumbers.Long(value); break;
                case "seen": open.seen = value != "0"; break;
                // This key closes the record, so it must come last: a field after it no longer
                // matches the suffix, and a record without it is never listed and holds up the
                // later numbers.
                case "msg":
                    open.message = value;
                    list.Add(open);
                    open = new OfflineMessage { index = open.index + 1 };
                    break;
            }
        }
        // An error keeps the previous messages and opens no popup.
        if (failed) return;
        messages = list.OrderBy(m => m.created_at).ToList();
        Host.ShowChatOfflinePopup(_with, _withName);
    }
}
