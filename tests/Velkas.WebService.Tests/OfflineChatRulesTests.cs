/*
 * Checks the service's rules for offline messages: which texts it refuses, how blocking works, and
 * what a peer entry reports. Each test sends through the client classes and then mostly looks
 * straight into the store, since a refused message must also leave no trace there. The player
 * renewed last is the active one, so in most tests the recipient is created first and the sender
 * second.
 */
using Velkas.Net;

namespace Velkas.WebService.Tests;

[Collection(WebCollection.Name)]
public sealed class OfflineChatRulesTests(ServiceFixture service) : ServiceTest(service)
{
    /// <summary>
    /// One case per rule: markup tags, a control character (U+0007), and U+FFFD, the character
    /// decoders put in place of invalid bytes.
    /// </summary>
    [Theory]
    [InlineData("<color=red>hi</color>")]
    [InlineData("bell\u0007")]
    [InlineData("broken \uFFFD")]
    public void A_message_with_markup_control_characters_or_broken_bytes_is_refused_and_not_stored(string text)
    {
        var to = Renewed("rules-to-" + text.Length);
        var from = Renewed("rules-from-" + text.Length);

        var request = Run(Manager.GetRequest<HttpOfflineChatSendMessageRequest>(HttpManager.OFFLINE_CHAT_SEND_MESSAGE), r => r.send(to.Id, text));

        Assert.True(request.lastRequestFailed);
        Assert.Contains("info|generic.popup.connection_error_title|invalid message|generic.buttons.ok", Host.Calls);
        // Looks up the sender's peers, where a stored message would show the recipient.
        Assert.Empty(Service.Store.GetChatPeers(from.Id, 10));
    }

    [Fact]
    public void A_message_to_a_player_who_blocked_the_sender_never_reaches_them()
    {
        var blocker = Renewed("blocker");
        var blocked = Renewed("blocked");
        // Blocking has a direction: the first id blocks the second. It is set in the store,
        // without a request.
        Service.Store.SetBlocked(blocker.Id, blocked.Id, true, DateTime.UtcNow);

        var request = Run(Manager.GetRequest<HttpOfflineChatSendMessageRequest>(HttpManager.OFFLINE_CHAT_SEND_MESSAGE), r => r.send(blocker.Id, "let me in"));

        Assert.True(request.lastRequestFailed);
        Assert.Empty(Service.Store.GetChatPeers(blocker.Id, 10));
        // the other way round is a message like any other
        Act(blocker);
        // The blocker can still write to the blocked player, so the block stops one direction and
        // not the conversation.
        var back = Run(Manager.GetRequest<HttpOfflineChatSendMessageRequest>(HttpManager.OFFLINE_CHAT_SEND_MESSAGE), r => r.send(blocked.Id, "no"));
        Assert.False(back.lastRequestFailed);
        Assert.Single(Service.Store.GetChatPeers(blocked.Id, 10));
    }

    [Fact]
    public void A_conversation_names_the_partner_s_country()
    {
        var partner = Renewed("country-partner");
        Service.Store.SetProfileValue(partner.Id, Velkas.Store.ProfileField.CountryCode, "PT");
        var writer = Renewed("country-writer");
        Run(Manager.GetRequest<HttpOfflineChatSendMessageRequest>(HttpManager.OFFLINE_CHAT_SEND_MESSAGE), r => r.send(partner.Id, "olá"));

        // The writer is active and sees the partner in the list although the partner has not
        // answered.
        var peers = Run(Manager.GetRequest<HttpOfflineChatPeersRequest>(HttpManager.OFFLINE_CHAT_PEERS), r => r.send()).peers;

        Assert.Equal((partner.Id, "PT"), (Assert.Single(peers).uid, peers[0].country_code));
        Assert.NotNull(writer);
    }

    [Fact]
    public void A_long_message_of_emoji_counts_each_as_one_character()
    {
        var to = Renewed("emoji-to");
        var from = Renewed("emoji-from");
        // Each of these emoji is one code point but two UTF-16 units, so 300 of them give a string
        // of Length 600. A limit that counted Length could refuse what counts here as 300
        // characters.
        string smiles = string.Concat(Enumerable.Repeat("\U0001F600", 300));

        var request = Run(Manager.GetRequest<HttpOfflineChatSendMessageRequest>(HttpManager.OFFLINE_CHAT_SEND_MESSAGE), r => r.send(to.Id, smiles));

        Assert.False(request.lastRequestFailed);
        // The whole text must come back, so neither a cut nor a split surrogate pair goes
        // unnoticed.
        Assert.Equal(smiles, Assert.Single(Service.Store.GetConversation(from.Id, to.Id, 5)).Text);
    }
}
