/*
 * Opens the spectator list popup on lists built in the test and checks its rows, height, texts,
 * taps, scrolling and closing. The popup fetches its data through the static
 * RoomPopupLink.spectators, which the constructor redirects to the list field, so a test sets list
 * first and then calls open. rowsOf reads the resulting rows back from the popup's content.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Net;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.UI;

[Collection(AppDataCollection.Name)]
public sealed class WatchersPopupTests : RoomPopupHost
{
    private readonly Func<DrelSpectatorListDTO?> previousSpectators = RoomPopupLink.spectators;
    private DrelSpectatorListDTO? list;

    /// <summary>
    /// The lambda reads the field at each call, so a test can change list between two openings
    /// without setting the link again.
    /// </summary>
    public WatchersPopupTests() => RoomPopupLink.spectators = () => list;

    protected override void Finish()
    {
        // The static link goes back first, then the base class does its own cleanup.
        RoomPopupLink.spectators = previousSpectators;
        base.Finish();
    }

    /// <summary>The server's list: "id|country|nickname||joined (Unix seconds)" per row, empty for a free row.</summary>
    private static DrelSpectatorListDTO spectators(params string[] rows) =>
        new(new RequestVelkasSpectatorList { slot = 255, total = (ushort)rows.Length, spectators = [.. rows] });

    private PopUpSpectatorList open()
    {
        popups.showSpectatorsPopup();
        host.Step();
        return popupOf<PopUpSpectatorList>();
    }

    /// <summary>
    /// Destroyed objects can still be among the content's children, so they are filtered out;
    /// otherwise rows of an earlier opening would be counted.
    /// </summary>
    private static List<RowRuvorudiTicketPlayerResult> rowsOf(PopUpSpectatorList popup) =>
        [.. popup.ticketPlayersContent!.Transform.Children.Select(c => c.GameObject).Where(g => !g.IsDestroyed)
            .Select(g => g.GetComponent<RowRuvorudiTicketPlayerResult>()!)];

    [Fact]
    public void Each_spectator_with_an_id_gets_a_row_top_down_with_nickname_and_the_time_they_came()
    {
        var joined = new DateTimeOffset(2026, 1, 1, 18, 30, 0, TimeSpan.Zero);
        // The middle entry is a free row. It yields no row and leaves no gap: s3 stands at 69, the
        // height of one row, not at 138.
        list = spectators("s1|ES|Carmen||" + joined.ToUnixTimeSeconds(), "", "s3|UY|Diego||0");
        var popup = open();

        var rows = rowsOf(popup);
        Assert.Equal(["s1", "s3"], rows.Select(r => r.id));
        Assert.Equal(["Carmen", "Diego"], rows.Select(r => r.playerNickname!.Text));
        Assert.Equal([0f, 69f], rows.Select(r => r.container!.AnchoredPosition.Y));
        // The expected text uses local time and the current culture, as the popup does. Some
        // cultures put a narrow no-break space (U+202F) before AM or PM, and the popup shows a
        // plain space there.
        var when = joined.LocalDateTime.ToString("F", System.Globalization.CultureInfo.CurrentCulture).Replace('\u202F', ' ');
        Assert.Equal("Watching since " + when, rows[0].playerMessage!.Text);
        // A joined time of 0 means no known time, so the message stays empty instead of showing
        // 1970.
        Assert.Equal("", rows[1].playerMessage!.Text);
        Assert.Equal(PopUpSpectatorList.MIN_CONTENT_HEIGHT, popup.ticketPlayersContent!.SizeDelta.Y);
        Assert.False(popup.emptyText!.GameObject.ActiveSelf);
        Assert.Equal(["ui-popUpOpenLong"], soundNames);
    }

    [Fact]
    public void Without_spectators_the_list_is_empty_at_its_least_height_and_says_nobody_watches()
    {
        // A null list must open the popup like an empty one, not fail.
        list = null;
        var popup = open();
        Assert.Empty(rowsOf(popup));
        Assert.Equal(PopUpSpectatorList.MIN_CONTENT_HEIGHT, popup.ticketPlayersContent!.SizeDelta.Y);
        Assert.True(popup.emptyText!.GameObject.ActiveSelf);
        Assert.Equal("Nobody is watching this table.", popup.emptyText.Text);
    }

    [Fact]
    public void A_long_list_grows_past_the_least_height_row_by_row()
    {
        list = spectators([.. Enumerable.Range(0, 10).Select(i => $"s{i}|ES|Fan {i}||1767225600")]);
        var popup = open();
        Assert.Equal(10, rowsOf(popup).Count);
        // Ten rows of 69 make 690, which is above the least height, so the rows now decide the
        // height.
        Assert.Equal(10 * 69f, popup.ticketPlayersContent!.SizeDelta.Y);
    }

    [Fact]
    public void Only_the_local_players_own_id_marks_a_row_not_an_id_that_begins_with_it()
    {
        // The local id is "me". "me2" begins with it and "m" is a beginning of it, so a prefix
        // comparison in either direction would colour a wrong row.
        list = spectators("me|ES|Myself||1767225600", "me2|ES|Other||1767225600", "m|ES|Short||1767225600");
        var rows = rowsOf(open());
        Assert.Equal([RowRuvorudiTicketPlayerResult.COLOR_MY_PLAYER, RowRuvorudiTicketPlayerResult.COLOR_OTHER_PLAYER, RowRuvorudiTicketPlayerResult.COLOR_OTHER_PLAYER],
            rows.Select(r => r.playerColor!.Color));
    }

    [Fact]
    public void A_nickname_with_markup_is_shown_as_typed()
    {
        list = spectators("s1|ES|<b>Big</b> <color=#FF0000>Red</color>||1767225600");
        var row = rowsOf(open())[0];
        // PlainText is compared so that tags taken as formatting, and thus missing from the shown
        // text, would fail the test.
        Assert.Equal("<b>Big</b> <color=#FF0000>Red</color>", row.playerNickname!.PlainText);
    }

    [Fact]
    public void Opening_again_lists_the_new_spectators_only()
    {
        list = spectators("s1|ES|Carmen||1767225600", "s2|ES|Diego||1767225600");
        open();
        // The first popup is not closed before the second opening, so the old rows have to be
        // cleared by opening again.
        list = spectators("s3|ES|Sofía||1767225600");
        var popup = open();
        Assert.Equal(["s3"], rowsOf(popup).Select(r => r.id));
    }

    [Fact]
    public void A_tap_on_a_row_asks_for_that_players_card()
    {
        list = spectators("s1|ES|Carmen||1767225600", "s2|ES|Diego||1767225600");
        var popup = open();
        // Runs one more frame before the row's rectangle is read, since the click is aimed at its
        // centre in screen coordinates.
        host.Step();
        var second = rowsOf(popup)[1].container!.Rect;
        host.Input.Click(second.Center.X, second.Center.Y);
        // The request must carry s2, the id of the tapped second row, and the loading text shows
        // at once without another frame.
        Assert.Equal([PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_PLAYER_INFO, "s2")], sent);
        Assert.Equal("Loading player...", textOf("Content"));
    }

    [Fact]
    public void Close_and_the_back_button_close_the_list_without_a_sound()
    {
        open();
        sounds.Clear();
        click("CloseButton");
        Assert.False(popups.isPopupOpen());
        open();
        sounds.Clear();
        // The system back button takes its own route into the popup manager, so it is tried apart
        // from the close button.
        popups.dismissPopupAfterSystemBackButton();
        Assert.False(popups.isPopupOpen());
        Assert.Empty(sounds);
    }

    [Fact]
    public void The_list_scrolls_with_the_wheel_when_it_is_longer_than_its_view()
    {
        // Twelve rows of 69 make 828, more than the view shows, so there is something to scroll.
        list = spectators([.. Enumerable.Range(0, 12).Select(i => $"s{i}|ES|Fan {i}||1767225600")]);
        var popup = open();
        host.Step();
        var view = popup.scroll!.RectTransform.Rect;
        // A negative wheel amount scrolls down, which raises VerticalPosition from 0.
        host.Input.Scroll(view.Center.X, view.Center.Y, -3);
        host.Step();
        Assert.True(popup.scroll.VerticalPosition > 0);
    }
}
