/*
 * Drives offline chat and referral vouchers end to end: the client request classes talk to the
 * running service, and results are checked in the replies, in the calls recorded by Host and in
 * the service's store. One player is active at a time, through static client state. Renewed
 * creates a player and leaves it active, while Act switches back to an earlier one, so the order
 * of those calls decides who sends each request.
 */
using Velkas.Net;

namespace Velkas.WebService.Tests;

[Collection(WebCollection.Name)]
public sealed class ChatAndVoucherTests(ServiceFixture service) : ServiceTest(service)
{
    /// <summary>
    /// Mixes SQL syntax, the separators of a form body (&amp; = ?) and a non-ASCII letter, so a
    /// missing bound parameter or escape on the way in or out would change the text or break the
    /// call.
    /// </summary>
    private const string Nasty = "Hi ' OR '1'='1; DROP TABLE chat_messages; -- ñ & = ?";

    [Fact]
    public void Two_players_chat_offline_with_unread_counts_seen_marks_and_replies()
    {
        var ana = Renewed("ana");
        var bo = Renewed("bo");
        // Bo was renewed last and is still the active player, so the nickname goes to Bo and not
        // to Ana.
        Run(Manager.GetRequest<HttpNicknameRequest>(HttpManager.NICKNAME), r => r.send("Bo"));

        Act(ana);
        Run(Manager.GetRequest<HttpOfflineChatSendMessageRequest>(HttpManager.OFFLINE_CHAT_SEND_MESSAGE), r => r.send(bo.Id, Nasty));
        Assert.Contains("reload", Host.Calls);

        Act(bo);
        var peers = Run(Manager.GetRequest<HttpOfflineChatPeersRequest>(HttpManager.OFFLINE_CHAT_PEERS), r => r.send()).peers;
        var peer = Assert.Single(peers);
        Assert.Equal(ana.Id, peer.uid);
        Assert.Equal(1u, peer.unreadTotal);
        // The flag is true while Bo has only received messages; Ana's list further down has it
        // false, once both have written.
        Assert.True(peer.chat_request);
        Assert.Equal(Nasty, peer.preview_message);
        Assert.Equal(ana.Id, peer.last_message_sender_id);
        Assert.Contains("peers", Host.Calls);

        var conversation = Run(Manager.GetRequest<HttpOfflineChatGetConversatioRequest>(HttpManager.OFFLINE_CHAT_GET_CONVERSATION), r => r.send(ana.Id, "Ana"));
        var message = Assert.Single(conversation.messages);
        Assert.Equal(Nasty, message.message);
        // Fetching the conversation still reports the message as unseen; the seen mark is a
        // request of its own, sent next with the message id.
        Assert.False(message.seen);
        Assert.Contains($"chat|{ana.Id}|Ana", Host.Calls);

        Run(Manager.GetRequest<HttpOfflineChatMarkMessageSeenRequest>(HttpManager.OFFLINE_CHAT_MARK_MESSAGE_SEEN), r => r.send([message.id]));
        Run(Manager.GetRequest<HttpOfflineChatSendMessageRequest>(HttpManager.OFFLINE_CHAT_SEND_MESSAGE), r => r.send(ana.Id, "and back"));

        Act(ana);
        var anasView = Run(Manager.GetRequest<HttpOfflineChatPeersRequest>(HttpManager.OFFLINE_CHAT_PEERS), r => r.send()).peers;
        var fromAna = Assert.Single(anasView);
        Assert.Equal("Bo", fromAna.nickname);
        Assert.Equal("and back", fromAna.preview_message);
        Assert.False(fromAna.chat_request);
        // Ana has sent one message and received one, and the count is 1, so her own message is not
        // counted as unread.
        Assert.Equal(1u, fromAna.unreadTotal);

        var both = Run(Manager.GetRequest<HttpOfflineChatGetConversatioRequest>(HttpManager.OFFLINE_CHAT_GET_CONVERSATION), r => r.send(bo.Id, "Bo")).messages;
        // Both directions come back in one list, oldest first, so index 0 below is Ana's message,
        // which Bo has marked as seen.
        Assert.Equal([Nasty, "and back"], both.Select(m => m.message));
        Assert.True(both[0].seen);
    }

    [Fact]
    public void A_message_to_an_unknown_player_is_refused_and_nothing_is_stored()
    {
        var lone = Renewed("lone");

        var request = Run(Manager.GetRequest<HttpOfflineChatSendMessageRequest>(HttpManager.OFFLINE_CHAT_SEND_MESSAGE), r => r.send("nobody' OR 1=1 --", "hello"));

        Assert.True(request.lastRequestFailed);
        Assert.Contains("info|generic.popup.connection_error_title|unknown player|generic.buttons.ok", Host.Calls);
        // Looks in the store from the sender's side: a stored message would have given this player
        // a chat peer.
        Assert.Empty(Service.Store.GetChatPeers(lone.Id, 10));
    }

    [Fact]
    public void A_voucher_is_redeemed_once_by_another_player_and_never_by_its_owner()
    {
        var owner = Renewed("owner");
        string? label = null;
        // The code arrives twice, in the reply field "r" and through the callback, and the two
        // must agree.
        var code = Run(Manager.GetRequest<HttpGetReferralVoucherCodeRequest>(HttpManager.GET_VOUCHER_CODE), r => r.send(t => label = t)).response.Get("r");
        Assert.NotNull(code);
        Assert.Equal(code, label);
        Assert.Contains("code|" + code, Host.Calls);
        // A second request returns the same code rather than a new one, and a null callback is
        // accepted.
        var again = Run(Manager.GetRequest<HttpGetReferralVoucherCodeRequest>(HttpManager.GET_VOUCHER_CODE), r => r.send(null)).response.Get("r");
        Assert.Equal(code, again);

        // The following check compares the whole call list, so the earlier "code" entries have to
        // go first.
        Host.Calls.Clear();
        Run(Manager.GetRequest<HttpRedeemReferralVoucherCodeRequest>(HttpManager.REDEEM_VOUCHER_CODE), r => r.send(code));
        Assert.Equal(["info|referral.popup.redeem_failed|L:referral.error.own_code|generic.buttons.ok"], Host.Calls);

        // Renewed makes the friend the active player, so the same code is now redeemed by someone
        // other than its owner.
        var friend = Renewed("friend");
        Host.Calls.Clear();
        Run(Manager.GetRequest<HttpRedeemReferralVoucherCodeRequest>(HttpManager.REDEEM_VOUCHER_CODE), r => r.send(code));
        Assert.Equal(["reward|35000"], Host.Calls);
        // The fixture starts players with 0 coins, so the balance equals the reward exactly.
        Assert.Equal(35000, Service.Store.FindPlayer(friend.Id)!.Coins);

        Host.Calls.Clear();
        Run(Manager.GetRequest<HttpRedeemReferralVoucherCodeRequest>(HttpManager.REDEEM_VOUCHER_CODE), r => r.send(code));
        Assert.Equal(["info|referral.popup.redeem_failed|L:referral.error.already_redeemed|generic.buttons.ok"], Host.Calls);
        Assert.Equal(35000, Service.Store.FindPlayer(friend.Id)!.Coins);
        Assert.Equal(0, Service.Store.FindPlayer(owner.Id)!.Coins);
    }

    [Fact]
    public void An_unknown_voucher_code_is_refused()
    {
        Renewed("guess");

        var request = Run(Manager.GetRequest<HttpRedeemReferralVoucherCodeRequest>(HttpManager.REDEEM_VOUCHER_CODE), r => r.send("' OR 1=1 --"));

        Assert.True(request.lastRequestFailed);
        // Compares just the popups, so other kinds of recorded calls would not fail the test.
        Assert.Equal(["info|referral.popup.redeem_failed|L:referral.error.invalid_code|generic.buttons.ok"], Host.Calls.Where(c => c.StartsWith("info", StringComparison.Ordinal)));
    }
}
