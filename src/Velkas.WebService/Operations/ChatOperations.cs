/*
 * Implements the chat operations: listing conversations, reading one, marking messages as seen and
 * sending. Each handler acts for request.Player, reads its other input from the form and delegates
 * storage to the store. The two listing operations append numbered records to a Done reply, with
 * limits taken from the options, while sending validates the text and the recipient before
 * anything is written.
 */
using System.Globalization;
using Microsoft.Extensions.Options;
using Velkas.Store;

namespace Velkas.WebService;

/// <summary>"get_peers": the player's conversations, one numbered record each, "lmsg_{i}" last.</summary>
public sealed class ChatPeersOperation(IVelkasStore store, IOptions<WebServiceOptions> options) : IOperation
{
    public string Name => "get_peers";
    public bool NeedsToken => true;

    public Task<KeyValueReply> HandleAsync(OperationRequest request)
    {
        var o = options.Value;
        var reply = KeyValueReply.Done();
        var i = 0;
        foreach (var peer in store.GetChatPeers(request.Player, o.MaxChatPeers))
        {
            // Records are numbered from 0 and follow the e, r and token_err fields, so a player
            // without conversations gets just those three. The free text goes last in the record,
            // and the order of these calls is the order on the wire. The time conversion relies on
            // LastMessageUtc having Kind Utc; an Unspecified value would be read as the server's
            // local time.
            reply.Add($"uid_{i}", peer.PartnerId)
                .Add($"lsid_{i}", peer.LastSenderId)
                .Add($"unr_{i}", peer.Unread)
                .Add($"usd_{i}", 0)
                .Add($"unn_{i}", peer.PartnerNickname)
                .Add($"ucc_{i}", peer.PartnerCountryCode)
                .Add($"uxp_{i}", o.ChatCacheSeconds)
                .Add($"lat_{i}", new DateTimeOffset(peer.LastMessageUtc).ToUnixTimeMilliseconds())
                .Add($"new_{i}", peer.IsChatRequest ? 1 : 0)
                .Add($"lmsg_{i}", peer.LastMessage);
            i++;
        }
        return Task.FromResult(reply);
    }
}

/// <summary>"get_conversation": the messages between the player and "with", "msg_{i}" last in each record.</summary>
public sealed class ChatConversationOperation(IVelkasStore store, IOptions<WebServiceOptions> options) : IOperation
{
    public string Name => "get_conversation";
    public bool NeedsToken => true;

    public Task<KeyValueReply> HandleAsync(OperationRequest request)
    {
        var reply = KeyValueReply.Done();
        var i = 0;
        // A missing "with" reads as empty text and is still passed to the store as the partner id.
        foreach (var m in store.GetConversation(request.Player, request.Form["with"], options.Value.MaxConversationMessages))
        {
            reply.Add($"mid_{i}", m.Id)
                .Add($"sid_{i}", m.SenderId)
                .Add($"rid_{i}", m.ReceiverId)
                .Add($"cat_{i}", new DateTimeOffset(m.CreatedUtc).ToUnixTimeMilliseconds())
                .Add($"seen_{i}", m.Seen ? 1 : 0)
                .Add($"msg_{i}", m.Text);
            i++;
        }
        return Task.FromResult(reply);
    }
}

/// <summary>"mark_message_seen": fields "m_{i}" carry ids of messages the player received.</summary>
public sealed class ChatMarkSeenOperation(IVelkasStore store) : IOperation
{
    public string Name => "mark_message_seen";
    public bool NeedsToken => true;

    public Task<KeyValueReply> HandleAsync(OperationRequest request)
    {
        var ids = new List<long>();
        // NumberStyles.None accepts digits only: "m_0=17" adds 17, while "-3", " 17" or a number
        // too large for a long is skipped without failing the request. Repeated ids stay in the
        // list, and an empty list is still handed to the store and answered with done.
        foreach (var (name, value) in request.Form.Fields)
            if (name.StartsWith("m_", StringComparison.Ordinal) && long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                ids.Add(id);
        store.MarkChatMessagesSeen(request.Player, ids);
        return Task.FromResult(KeyValueReply.Done());
    }
}

/// <summary>"send_message": "msg" to the player "to".</summary>
public sealed class ChatSendOperation(IVelkasStore store, IOptions<WebServiceOptions> options, TimeProvider clock,
    ILogger<ChatSendOperation> log) : IOperation
{
    public string Name => "send_message";
    public bool NeedsToken => true;

    public Task<KeyValueReply> HandleAsync(OperationRequest request)
    {
        var to = request.Form["to"];
        var text = request.Form["msg"];
        // Trim serves only the emptiness test; the text is stored as sent. Length counts visible
        // characters, so an emoji is one. A line feed passes but a carriage return is a control
        // character, so "a\r\nb" is refused; "<3" passes and "<b>" does not.
        if (text.Trim().Length == 0 || StoredText.Characters(text) > options.Value.MaxChatMessageLength
            || StoredText.IsBrokenUtf8(text) || StoredText.HasControl(text, allowLineBreaks: true) || StoredText.HasMarkup(text))
            return Task.FromResult(KeyValueReply.Error("invalid message"));
        // Writing to oneself and to an unknown id get the same answer. The string comparison comes
        // first and spares the lookup; a missing "to" is looked up as empty text.
        if (string.Equals(to, request.Player, StringComparison.Ordinal) || store.FindPlayer(to) is null)
            return Task.FromResult(KeyValueReply.Error("unknown player"));
        // a player who blocked the sender never receives its messages
        if (store.IsBlocked(to, request.Player))
            return Task.FromResult(KeyValueReply.Error("player not reachable"));
        var id = store.AddChatMessage(request.Player, to, text, clock.GetUtcNow().UtcDateTime);
        // Logs ids only, which keeps the message text out of the log.
        log.LogInformation("Chat message {MessageId} from {PlayerId} to {PartnerId}", id, request.Player, to);
        return Task.FromResult(KeyValueReply.Done());
    }
}
