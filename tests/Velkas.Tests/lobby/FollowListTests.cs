/*
 * Checks which packages the follow list and the profile switches send, without a server: the send
 * hook of a row or panel is replaced by one that collects the bytes in a shared list. The tests
 * click, answer the confirm popup with OK or with the back key, and compare the collected packages
 * with those ClientPackages builds.
 */
using Velkas.App;
using Velkas.Lobby;
using Velkas.Net;
using Velkas.Tests.UI;

namespace Velkas.Tests.Lobby;

public sealed class FollowListTests : UiHost
{
    private readonly List<byte[]> sent = [];

    /// <summary>
    /// Builds a list holding one active player, "bo", and hooks its only row to the collecting
    /// list. The flag chooses between a row of followers and one of players followed.
    /// </summary>
    private FollowPlayerRowView row(bool followers)
    {
        var list = new Velkas.Engine.Core.GameObject("list").AddComponent<QvScrollerPlayersRows>();
        list.content = new Velkas.Engine.Core.GameObject("content", list.Transform).AddComponent<Velkas.Engine.UI.RectTransform>();
        list.setList([new FollowPlayerData { id = "bo", nickname = "Bo", active = true }], followers);
        var r = list.rows.Single();
        r.send = sent.Add;
        return r;
    }

    [Fact]
    public void Unchecking_a_follow_turns_notices_off_at_once_and_only_ok_stops_following()
    {
        var r = row(followers: false);
        r.toggleActive();
        Assert.Equal(ClientPackages.FOLLOW_PLAYER(0, "bo"), Assert.Single(sent));
        // the back key answers the question with Cancel: nothing more is sent
        App.dismissPopupAfterSystemBackButton();
        Assert.Single(sent);
        // The first toggle switches the notices on again, the second switches them off and so
        // brings the question back for OK to answer.
        r.toggleActive();
        r.toggleActive();
        popupOf<Velkas.UI.PopUpConfirm>().OnButtonOKClick();
        Assert.Equal(ClientPackages.UNFOLLOW_PLAYER("bo"), sent[^1]);
    }

    [Fact]
    public void A_follower_is_removed_only_on_ok_and_once()
    {
        var r = row(followers: true);
        Assert.True(r.removeBtn!.ActiveSelf);
        Assert.False(r.activeContainer!.ActiveSelf);
        r.removeButtonClick();
        App.dismissPopupAfterSystemBackButton();
        Assert.Empty(sent);
        r.removeButtonClick();
        popupOf<Velkas.UI.PopUpConfirm>().OnButtonOKClick();
        // A click after the removal must add nothing, so the list still holds a single package.
        r.removeButtonClick();
        Assert.Equal([ClientPackages.REMOVE_FOLLOWER_PLAYER("bo")], sent);
    }

    [Fact]
    public void The_profile_switches_send_their_extra_index_and_the_state_flipped()
    {
        var panel = new Velkas.Engine.Core.GameObject("panel").AddComponent<ProfilePanelView>();
        panel.send = sent.Add;
        DataLoader.player.online.notifications_active = 7;
        panel.toggleNotifications();
        panel.toggleNotifications();
        // The byte at index 4 is the package type; filtering by it leaves out anything else the
        // switches send.
        var extras = sent.Where(p => p[4] == RequestFactory.PACKAGE_TYPE_PLAYER_EXTRA_PROFILE_DATA).ToList();
        Assert.Equal([ClientPackages.PLAYER_EXTRA_PROFILE_DATA(10, "1"), ClientPackages.PLAYER_EXTRA_PROFILE_DATA(10, "0")], extras);
        // The player data is static, so the value is put back for the tests that run later.
        DataLoader.player.online.notifications_active = 0;
    }
}
