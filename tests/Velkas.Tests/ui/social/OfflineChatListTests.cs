/*
 * Opens the list of offline conversations with peers made in the test and checks how each row
 * shows its preview, unread count and position. open sets the own id before setup builds the rows,
 * so no web request is involved. The mute list is static and changes what a row shows, so it is
 * emptied before and after each test.
 */
using Velkas.App;
using Velkas.Net;
using Velkas.UI;
using Peer = Velkas.Net.HttpOfflineChatPeersRequest.OfflinePeer;

namespace Velkas.Tests.UI.Social;

public sealed class OfflineChatListTests : UiHost
{
    public OfflineChatListTests() => DataLoader.mute.Clear();

    protected override void Finish() => DataLoader.mute.Clear();

    private PopUpOfflineChatPeers open(params Peer[] peers)
    {
        var popup = (PopUpOfflineChatPeers)popups.open<IPopUpOfflineChatPeers>(PopupIndex.OFFLINE_CHAT_PEERS, _ => { })!;
        popup.ownId = () => "me";
        popup.setup(peers);
        return popup;
    }

    /// <summary>
    /// The last message comes from the partner, never from "me", so previews are those of received
    /// messages.
    /// </summary>
    private static Peer peer(string uid, string preview = "hi", uint unread = 0, bool request = false) => new()
    {
        uid = uid, nickname = "nick " + uid, preview_message = preview, unreadTotal = unread, chat_request = request,
        last_message_at = 1766700000000, last_message_sender_id = uid,
    };

    [Fact]
    public void Previews_are_cut_after_twenty_five_characters()
    {
        // 25 characters are the longest preview shown whole; the 26th is replaced by three dots.
        var list = open(peer("a", new string('x', 25)), peer("b", new string('y', 26)));
        Assert.Equal(new string('x', 25), list.rows[0].playerTicket!.Text);
        Assert.Equal(new string('y', 25) + "...", list.rows[1].playerTicket!.Text);
    }

    [Theory]
    [InlineData(150u, "99+", true)]
    [InlineData(99u, "99", true)]
    [InlineData(0u, "0", false)]
    public void The_unread_count_stops_at_ninety_nine_and_hides_at_none(uint unread, string shown, bool visible)
    {
        var row = open(peer("a", unread: unread)).rows[0];
        Assert.Equal(visible, row.counterHolder!.ActiveSelf);
        // The label is looked up with inactive objects included, because at 0 its holder is hidden
        // while the label still reads "0".
        Assert.Equal(shown, row.counterHolder.GetComponentInChildren<Velkas.Engine.UI.Label>(true)!.Text);
    }

    [Fact]
    public void A_chat_request_shows_even_from_a_muted_partner_and_a_muted_partners_preview_is_hidden()
    {
        // Both partners are muted and only a has a chat request, so the request text must win over
        // the mute text.
        DataLoader.mute.Add("a", false);
        DataLoader.mute.Add("b", false);
        var list = open(peer("a", "secret", request: true), peer("b", "secret"));
        Assert.Equal("Wants to chat with you", list.rows[0].playerTicket!.Text);
        Assert.Equal("- - Mute - -", list.rows[1].playerTicket!.Text);
        Assert.Equal(RowOfflinePeer.COLOR_GRAY, list.rows[1].ticketColor!.Color);
    }

    [Fact]
    public void Seven_conversations_grow_the_list_beyond_its_view()
    {
        var list = open([.. Enumerable.Range(0, 7).Select(i => peer("p" + i))]);
        // Seven rows of 69 make 483, and the last starts at 6 × 69 = 414.
        Assert.Equal(7 * 69f, list.scrollerContent!.SizeDelta.Y);
        Assert.Equal(6 * 69f, list.rows[6].container!.AnchoredPosition.Y);
    }
}
