/*
 * Checks the leaderboard panel by handing it lists built in the test and reading its rows,
 * colours, scroll position and texts. Where nothing may be asked of the server, the panel's client
 * is set to a function that throws, so an attempted request fails the test. The kept list, the
 * search text and the player data are static, so they are reset around the tests.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Lobby;
using Velkas.Net;
using Velkas.Tests.UI;

namespace Velkas.Tests.Lobby;

public sealed class LeaderboardTests : UiHost
{
    private readonly LeaderboardPanelView panel;

    public LeaderboardTests()
    {
        // The own id is fixed to "me", so a list can include or leave out the player by its ids.
        panel = LeaderboardPanelView.build(canvas.Transform);
        panel.ownId = () => "me";
        LeaderboardPanelView.SearchStr = "";
        App.topPlayersDTO = null;
    }

    protected override void Finish()
    {
        App.topPlayersDTO = null;
        LeaderboardPanelView.SearchStr = "";
        DataLoader.player.online = new OnlinePlayerData();
    }

    /// <summary>
    /// Position is the number of places before the first row, so position 10 starts at place 11.
    /// Scores fall by one per row from 1000, which keeps the rows in order.
    /// </summary>
    private static DrelLeaderboardDTO board(uint position, params string[] ids)
    {
        var r = new RequestLeaderboard { position = position, total = 100 };
        for (int i = 0; i < ids.Length; i++) r.rows.Add(new LearboardRowData { id = ids[i], nickname = "nick " + ids[i], score = 1000 - i });
        r.setTypeCode(RequestFactory.PACKAGE_TYPE_LEADERBOARD);
        return new DrelLeaderboardDTO(r);
    }

    [Fact]
    public void Three_rows_after_position_ten_show_places_eleven_to_thirteen_and_the_rest_hide()
    {
        panel.showLeaderboard(board(10, "a", "b", "c"));
        Assert.Equal(["#11.", "#12.", "#13."], panel.rows.Take(3).Select(r => r.position!.Text));
        Assert.All(panel.rows.Take(3), r => Assert.True(r.GameObject.ActiveSelf));
        Assert.All(panel.rows.Skip(3), r => Assert.False(r.GameObject.ActiveSelf));
        // The height follows the rows shown and not the rows built: 3 * 80 + 48 = 288.
        Assert.Equal(3 * 80 + 48, panel.content!.SizeDelta.Y);
        Assert.Equal("1,000", panel.rows[0].xp!.Text);
    }

    /// <summary>
    /// "me" is row index 3 of 10, and the expected scroll position of 0.7 equals 1 - 3 / 10, with 1
    /// being the top.
    /// </summary>
    [Fact]
    public void The_players_own_row_is_highlighted_and_scrolled_to()
    {
        panel.showLeaderboard(board(0, "a", "b", "c", "me", "e", "f", "g", "h", "i", "j"));
        Assert.Equal(0.7f, panel.scrollPosition, 3);
        Assert.Equal(LeaderboardRowView.yellow, panel.rows[3].nickname!.Color);
        Assert.Equal(LeaderboardRowView.white, panel.rows[2].nickname!.Color);
    }

    [Fact]
    public void A_kept_list_of_the_best_players_shows_at_once_without_asking()
    {
        App.topPlayersDTO = board(0, "x", "y");
        panel.client = () => throw new InvalidOperationException("nothing is asked of the server");
        panel.load(LeaderboardPanelView.GROUP_TYPE_TOP_PLAYERS);
        Assert.Equal("nick x", panel.rows[0].nickname!.Text);
        Assert.False(popups.isPopupOpen());
    }

    [Fact]
    public void Lists_other_than_the_best_players_need_experience()
    {
        DataLoader.player.online.coins_earned = 100;
        panel.client = () => throw new InvalidOperationException("nothing is asked of the server");
        panel.load(LeaderboardPanelView.GROUP_TYPE_MY_POSITION);
        // The text is read only after one step of the host, so the panel has had a frame to show
        // it.
        host.Step();
        Assert.Equal("You need 850 more experience.", textOf("Description"));
    }

    /// <summary>
    /// The search text already equals "ana", so onSearch must return before it reaches the throwing
    /// client. With rich text off, the tags in the nickname are shown as plain characters.
    /// </summary>
    [Fact]
    public void The_same_search_again_does_nothing_and_a_peer_nickname_cannot_format_its_row()
    {
        LeaderboardPanelView.SearchStr = "ana";
        panel.client = () => throw new InvalidOperationException("nothing is asked of the server");
        panel.onSearch("ana");
        Assert.Equal("ana", LeaderboardPanelView.SearchStr);
        var r = new RequestLeaderboard();
        r.rows.Add(new LearboardRowData { id = "z", nickname = "<color=#FF0000>red</color>", score = 5 });
        r.setTypeCode(RequestFactory.PACKAGE_TYPE_LEADERBOARD);
        panel.showLeaderboard(new DrelLeaderboardDTO(r));
        Assert.False(panel.rows[0].nickname!.RichText);
    }
}
