/*
 * Checks how the client's operations act on particular reply texts. Each test puts a reply into
 * Fake.Text, sends one operation through Run, and then looks at the static token state, the lists
 * on the request, or the calls recorded by Host. Where the outgoing form matters, it is read from
 * Fake.Received. The keys of a reply are handled in order, and several tests depend on that order.
 */
using Velkas.Net;

namespace Velkas.WebService.Tests.Client;

[Collection(WebCollection.Name)]
public sealed class OperationReplyTests : ClientTest
{
    [Fact]
    public void Renew_takes_the_issued_token_and_keeps_the_expiry_in_utc()
    {
        // Without an expire key the expiry is the reply's now plus six hours: 23:59:59 on 31
        // January becomes 05:59:59 on 1 February.
        Fake.Text = "e=&r=done&hash=custom&now=20240131235959&token=abc123";
        Run(Manager.GetRequest<HttpTokenRequest>(HttpManager.TOKEN), r => r.send());

        Assert.Equal("abc123", HttpTokenRequest.TOKEN);
        Assert.Equal(new DateTime(2024, 2, 1, 5, 59, 59, DateTimeKind.Utc), HttpTokenRequest.EXPIRE);
        Assert.Equal(DateTimeKind.Utc, HttpTokenRequest.EXPIRE.Kind);
        Assert.True(HttpTokenRequest.CUSTOM_HASH);
        Assert.Equal(["process-picture"], Host.Calls);
        Assert.Equal(["version", "did", "uid", "token", "env", "_rad", "_ts", "pass"], Fake.Received[0].Form.Select(f => f.Key));
    }

    [Fact]
    public void Renew_prefers_the_services_expiry_in_utc_seconds()
    {
        // The expire value is midnight UTC on 1 February, while now plus six hours would give
        // 05:59:59, so the assertion shows which of the two was used.
        Fake.Text = "now=20240131235959&token=abc&expire=1706745600";
        Run(Manager.GetRequest<HttpTokenRequest>(HttpManager.TOKEN), r => r.send());

        Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(1706745600).UtcDateTime, HttpTokenRequest.EXPIRE);
    }

    /// <summary>
    /// The cases are a now in the wrong format, a reply without a token, and an error. In the first
    /// a token is present but still not taken: token and expiry change together or not at all.
    /// </summary>
    [Theory]
    [InlineData("now=2024-01-31&token=abc")]
    [InlineData("now=20240131235959")]
    [InlineData("e=invalid%20token&token_err=1")]
    public void Renew_without_a_usable_reply_keeps_the_old_token(string reply)
    {
        // Saved beforehand because the constructor sets the expiry from the current time.
        var expire = HttpTokenRequest.EXPIRE;
        Fake.Text = reply;
        Run(Manager.GetRequest<HttpTokenRequest>(HttpManager.TOKEN), r => r.send());

        Assert.Equal("tok", HttpTokenRequest.TOKEN);
        Assert.Equal(expire, HttpTokenRequest.EXPIRE);
        Assert.DoesNotContain("process-picture", Host.Calls);
    }

    [Fact]
    public void Peers_ignore_keys_of_a_later_record_and_sort_newest_first()
    {
        // The key unn_1 comes while record 0 is still being read, before uid_1 opens record 1, so
        // it is dropped and b has no nickname. The unread count "x" is not a number and becomes 0.
        Fake.Text = "e=&r=done&uid_0=a&unn_1=early&lat_0=10&unr_0=2&new_0=0&lmsg_0=hi&uid_1=b&lat_1=30&unr_1=x&new_1=1&lmsg_1=yo%20there&uid_2=c&lat_2=10&lmsg_2=third";
        var peers = Run(Manager.GetRequest<HttpOfflineChatPeersRequest>(HttpManager.OFFLINE_CHAT_PEERS), r => r.send()).peers;

        // Sorted by lat, largest first: b has 30, while a and c both have 10 and keep the order of
        // the reply.
        Assert.Equal(["b", "a", "c"], peers.Select(p => p.uid));
        Assert.Equal("yo there", peers[0].preview_message);
        Assert.Equal("", peers[0].nickname);
        Assert.Equal(0u, peers[0].unreadTotal);
        Assert.Equal(2u, peers[1].unreadTotal);
        Assert.False(peers[1].chat_request);
        Assert.True(peers[0].chat_request);
        Assert.Equal(["peers"], Host.Calls);
    }

    [Fact]
    public void Peers_with_an_error_show_the_error_and_no_list()
    {
        // The error comes after a complete record, yet the list is not shown; the host sees
        // nothing but the popup.
        Fake.Text = "uid_0=a&lmsg_0=hi&e=server%20busy";
        Run(Manager.GetRequest<HttpOfflineChatPeersRequest>(HttpManager.OFFLINE_CHAT_PEERS), r => r.send());

        Assert.Equal(["info|generic.popup.connection_error_title|server busy|generic.buttons.ok"], Host.Calls);
    }

    [Fact]
    public void A_refused_token_on_a_chat_operation_starts_a_renewal()
    {
        Fake.Text = "e=invalid%20token&token_err=1";
        Run(Manager.GetRequest<HttpOfflineChatMarkMessageSeenRequest>(HttpManager.OFFLINE_CHAT_MARK_MESSAGE_SEEN), r => r.send(["1"]));

        // token_err made the failed operation start the token request by itself; the test never
        // sends it.
        Assert.True(Manager.GetRequest<HttpTokenRequest>(HttpManager.TOKEN).IsLoading());
        Pump.UntilDone(Manager.GetRequest<HttpTokenRequest>(HttpManager.TOKEN).Update);
        // Entry 0 is the chat operation and entry 1 the renewal it set off.
        Assert.Equal("http://fake.test/?p=renew", Fake.Received[1].Uri.ToString());
    }

    [Fact]
    public void Conversation_messages_come_oldest_first()
    {
        // The cat values 30, 10 and 20 arrive unsorted and must end as a (10), b (20), c (30).
        Fake.Text = "mid_0=1&cat_0=30&msg_0=c&mid_1=2&cat_1=10&seen_1=1&msg_1=a&mid_2=3&cat_2=20&seen_2=0&msg_2=b";
        var request = Run(Manager.GetRequest<HttpOfflineChatGetConversatioRequest>(HttpManager.OFFLINE_CHAT_GET_CONVERSATION), r => r.send("w", "Will"));

        Assert.Equal(["a", "b", "c"], request.messages.Select(m => m.message));
        Assert.True(request.messages[0].seen);
        Assert.False(request.messages[1].seen);
        // The id and name shown are those given to send; the reply does not contain them.
        Assert.Equal(["chat|w|Will"], Host.Calls);
    }

    [Fact]
    public void Mark_seen_numbers_the_ids_and_sends_at_most_255()
    {
        Fake.Text = "r=done";
        // 300 ids, "100" to "399". The first 255 are sent as m_0 to m_254, so the last one is 100
        // + 254 = "354"; the rest are left out.
        var ids = Enumerable.Range(100, 300).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Run(Manager.GetRequest<HttpOfflineChatMarkMessageSeenRequest>(HttpManager.OFFLINE_CHAT_MARK_MESSAGE_SEEN), r => r.send(ids));

        var marks = Fake.Received[0].Form.Where(f => f.Key.StartsWith("m_", StringComparison.Ordinal)).ToList();
        Assert.Equal(255, marks.Count);
        Assert.Equal(new KeyValuePair<string, string>("m_0", "100"), marks[0]);
        Assert.Equal(new KeyValuePair<string, string>("m_254", "354"), marks[^1]);
    }

    [Fact]
    public void A_redeem_error_before_done_shows_only_the_failure()
    {
        // The error stands before r=done, and the done that follows must not turn the failure into
        // a reward.
        Fake.Text = "e=referral.error.own_code&r=done";
        Run(Manager.GetRequest<HttpRedeemReferralVoucherCodeRequest>(HttpManager.REDEEM_VOUCHER_CODE), r => r.send("CODE"));

        Assert.Equal(["info|referral.popup.redeem_failed|L:referral.error.own_code|generic.buttons.ok"], Host.Calls);
    }

    /// <summary>
    /// Two different amounts show that the figure comes from the reply and is not a fixed sum.
    /// </summary>
    [Theory]
    [InlineData("e=&r=done&coins=1200", "reward|1200")]
    [InlineData("e=&r=done&coins=35000", "reward|35000")]
    public void A_redeemed_code_shows_the_coins_the_reply_says_were_granted(string reply, string call)
    {
        Fake.Text = reply;
        Run(Manager.GetRequest<HttpRedeemReferralVoucherCodeRequest>(HttpManager.REDEEM_VOUCHER_CODE), r => r.send("CODE"));
        Assert.Equal([call], Host.Calls);
    }

    /// <summary>
    /// A missing amount and one that is not a number are treated alike: no reward is shown, even
    /// though the reply says done.
    /// </summary>
    [Theory]
    [InlineData("e=&r=done")]
    [InlineData("e=&r=done&coins=lots")]
    public void A_redeemed_code_whose_reply_names_no_amount_shows_no_reward(string reply)
    {
        Fake.Text = reply;
        Run(Manager.GetRequest<HttpRedeemReferralVoucherCodeRequest>(HttpManager.REDEEM_VOUCHER_CODE), r => r.send("CODE"));
        Assert.DoesNotContain(Host.Calls, c => c.StartsWith("reward", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_nickname_error_clears_the_status_line()
    {
        Fake.Text = "e=&r=done";
        Run(Manager.GetRequest<HttpNicknameRequest>(HttpManager.NICKNAME), r => r.send("New"));

        // Nothing follows the bar: the host receives an empty error text, which clears the line.
        Assert.Equal(["nickname|"], Host.Calls);
    }
}
