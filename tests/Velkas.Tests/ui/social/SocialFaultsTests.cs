/*
 * Covers cases where late, repeated or empty replies, or vanished notices, could spoil what the
 * player sees: the offline chat, the friend toasts and the leaderboard panel. Replies are staged
 * by writing into the request or building the response object directly, so no server takes part.
 * The toast counter, the blocked list and the search text are static and are reset around the
 * tests.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.Net;
using Velkas.UI;

namespace Velkas.Tests.UI.Social;

public sealed class SocialFaultsTests : UiHost
{
    private readonly HttpManager http = new();

    public SocialFaultsTests()
    {
        DataLoader.blocked.Clear();
        // Placement depends on this static count, so it must start at 0 for the first toast to
        // land at 200.
        FriendOnlineNotification.instance_counter = 0;
    }

    protected override void Finish()
    {
        DataLoader.blocked.Clear();
        FriendOnlineNotification.instance_counter = 0;
        LeaderboardPanelView.SearchStr = "";
    }

    [Fact]
    public void A_late_conversation_reply_for_another_partner_never_fills_the_open_chat()
    {
        // The chat reads this same request object through chat.http, so changing its fields stands
        // for a new reply coming in.
        var conversation = http.GetRequest<HttpOfflineChatGetConversatioRequest>(HttpManager.OFFLINE_CHAT_GET_CONVERSATION);
        conversation._with = "ana";
        conversation.messages = [new() { id = "m1", senderID = "ana", message = "from ana" }];
        var chat = (PopUpChat)popups.open<IPopUpChat>(PopupIndex.CHAT_OFFLINE, _ => { })!;
        chat.http = () => http;
        chat.setup("ana", "Ana");
        Assert.Equal(["from ana"], chat.messages.Select(m => m.playerMessage!.Text));

        // The chat with ana stays open while the request now holds bo's conversation; the partner
        // mismatch must make the load do nothing.
        conversation._with = "bo";
        conversation.messages = [new() { id = "m9", senderID = "bo", message = "from bo" }];
        chat.loadOfflineMessagesFromResponse();
        Assert.Equal(["from ana"], chat.messages.Select(m => m.playerMessage!.Text));

        // the same message again is not added twice
        conversation._with = "ana";
        // m1 is already shown, so only m2 may be added.
        conversation.messages = [new() { id = "m1", senderID = "ana", message = "from ana" }, new() { id = "m2", senderID = "me", message = "hi" }];
        chat.loadOfflineMessagesFromResponse();
        Assert.Equal(["from ana", "hi"], chat.messages.Select(m => m.playerMessage!.Text));
    }

    [Fact]
    public void Friend_toasts_stack_without_overlapping_and_a_gone_one_frees_its_place()
    {
        var first = FriendOnlineNotification.create(canvas.Transform, "1", "Ana");
        var second = FriendOnlineNotification.create(canvas.Transform, "2", "Bo");
        Assert.Equal(200f, first.GetComponent<RectTransform>()!.AnchoredPosition.Y);
        // Toasts stand 70 apart, so the second is at 200 - 70 = 130.
        Assert.Equal(130f, second.GetComponent<RectTransform>()!.AnchoredPosition.Y);
        first.animationComplete();
        host.Step();
        // One toast of the two is left, so the third gets the second place at 130, not a third
        // place at 60.
        var third = FriendOnlineNotification.create(canvas.Transform, "3", "Cy");
        Assert.Equal(130f, third.GetComponent<RectTransform>()!.AnchoredPosition.Y);
    }

    [Fact]
    public void An_empty_search_reply_leaves_the_blocked_list_alone()
    {
        DataLoader.blocked.Add("troll", false);
        var panel = LeaderboardPanelView.build(canvas.Transform);
        // No entries are filled in, so this is the reply to a search that found nobody.
        var r = new RequestLeaderboard();
        r.setTypeCode(RequestFactory.PACKAGE_TYPE_LEADERBOARD);
        // Puts the panel in the state of waiting for a friends reply before the empty one is
        // handed to it.
        panel.groupType = LeaderboardPanelView.GROUP_TYPE_MY_FRIENDS;
        panel.loading = true;
        panel.responseLeaderboard(new DrelLeaderboardDTO(r));
        Assert.Equal(["troll"], DataLoader.blocked.list);
    }
}
