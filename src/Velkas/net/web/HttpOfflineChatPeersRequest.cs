/*
 * Fetches the list of chat partners and asks the host to show it. The reply is one flat sequence
 * of keys ending in a row number, and OnResponse fills one open row at a time until its "lmsg" key
 * closes it. The finished rows replace peers in one step, before the host is called, so a reader
 * never meets a half-built list.
 */
using System.Globalization;
using Velkas.Engine.Diagnostics;

namespace Velkas.Net;

/// <summary>"get_peers": the player's offline conversations, newest first.</summary>
public sealed class HttpOfflineChatPeersRequest : HttpRequestBase
{
    public sealed class OfflinePeer
    {
        /// <summary>
        /// Place in the reply and suffix of the row's keys; sorting moves the row but leaves this
        /// number.
        /// </summary>
        public uint index;
        public string uid = "";
        public bool chat_request;
        public uint unreadTotal;
        public long last_message_at;
        public string last_message_sender_id = "";
        public string preview_message = "";
        public string country_code = "";
        public string nickname = "";
        public byte suspended;
        public double cache_expires_secs;
    }

    public List<OfflinePeer> peers = [];

    public HttpOfflineChatPeersRequest() : base("get_peers") => OnComplete = OnResponse;

    public bool send()
    {
        if (!CanSend()) return false;
        // The object is reused for every send, so fields of the last form would otherwise be
        // signed and posted again.
        fields.Clear();
        AddSessionFields();
        AddDeviceFields();
        createWWW("");
        return SendRequest();
    }

    private void OnResponse(WebExchange result)
    {
        var list = new List<OfflinePeer>();
        var open = new OfflinePeer { index = 0 };
        var failed = false;
        foreach (var (key, raw) in response)
        {
            if (key == "e")
            {
                if (raw.Length == 0) continue;
                failed = true;
                Host.ShowInfoPopup("generic.popup.connection_error_title", WebReply.Decode(raw), "generic.buttons.ok");
                continue;
            }
            if (key == "r") { Log.Info("get_peers: " + raw); continue; }
            if (key == "token_err") { if (TokenRefused(raw)) RenewToken(); continue; }

            // With index 2 the suffix is "_2": "uid_2" is cut to "uid", while a "uid_3" that
            // arrives before "lmsg_2" is dropped, not held back.
            var suffix = "_" + open.index.ToString(CultureInfo.InvariantCulture);
            if (!key.EndsWith(suffix, StringComparison.Ordinal)) continue;
            var value = WebReply.Decode(raw);
            switch (key[..^suffix.Length])
            {
                case "uid": open.uid = value; break;
                case "lsid": open.last_message_sender_id = value; break;
                case "unr": open.unreadTotal = WebNumbers.UInt(value); break;
                case "usd": open.suspended = WebNumbers.Byte(value); break;
                case "unn": open.nickname = value; break;
                case "ucc": open.country_code = value; break;
                case "uxp": open.cache_expires_secs = WebNumbers.Double(value); break;
                case "lat": open.last_message_at = WebNumbers.Long(value); break;
                // Any value but "0" sets the flag; without the key it stays false.
                case "new": open.chat_request = value != "0"; break;
                case "lmsg":
                    open.preview_message = value;
                    list.Add(open);
                    open = new OfflinePeer { index = open.index + 1 };
                    break;
            }
        }
        // Checked after the loop, so a refused token in the same reply still starts a renewal; the
        // earlier peers stay.
        if (failed) return;
        // a stable sort: equal times keep the reply's order
        peers = list.OrderByDescending(p => p.last_message_at).ToList();
        Host.ShowOfflineChatPeersPopup();
    }
}
