/*
 * Exercises the popup that pages through open tables one at a time, from its first request to
 * joining, watching or closing. A test opens the browser, feeds it a server reply through
 * answer(), then clicks and compares the recorded packages, labels, buttons and sounds. The
 * browser is either waiting for a reply, with its table buttons off, or showing the result for the
 * current page, and many tests check the step between those two. The base class records the
 * packages and builds the replies.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Net;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.UI;

[Collection(AppDataCollection.Name)]
public sealed class RoomBrowserTests : RoomPopupHost
{
    /// <summary>
    /// Builds the package expected for a page request, so the tests compare whole packages and not
    /// single fields. Pages count from 0 here, while the label on screen counts from 1.
    /// </summary>
    private static byte[] findRoom(byte mode, ushort buyin, uint page) =>
        PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FIND_ANY_ROOM, mode, buyin, page, "");

    private PopUpRoom open(uint mode = 52, uint buyin = 3)
    {
        popups.showRoomPopup(mode, 5, buyin);
        host.Step();
        return popupOf<PopUpRoom>();
    }

    /// <summary>
    /// Plays the server's part: the reply is handed to the popups directly, and one step lets the
    /// interface take it in.
    /// </summary>
    private void answer(DrelFindAnyRoomDTO reply)
    {
        popups.populateRoomPopup(reply);
        host.Step();
    }

    private bool enabled(string name) => buttonOf(name).Interactable;

    /// <summary>
    /// Three players around an empty third seat; the fifth is not given at all, and both gaps must
    /// read as free. The last field, the win streak, covers 3, 1 and 0 to test the crown's cases.
    /// </summary>
    private static readonly string[] seated = ["p1|Lucía|ES|3", "p2|Pablo|AR|1", "", "p4|Marta|MX|0"];

    [Fact]
    public void Opening_asks_for_the_first_page_and_waits_with_every_button_but_close_off()
    {
        open(mode: 31, buyin: 90);
        Assert.Equal([findRoom(31, 90, 0)], sent);
        Assert.Equal("Loading...", textOf("Title"));
        Assert.Equal("Loading...", textOf("TableStatus"));
        Assert.Equal("Loading...", textOf("TableInfo"));
        Assert.Equal("Table 1", textOf("Page"));
        // Nothing is known about the table yet, so only closing is possible, both by the button
        // and by the system back button.
        Assert.All(["PrevButton", "NextButton", "PlayButton", "SpectateButton"], b => Assert.False(enabled(b)));
        Assert.True(enabled("CloseButton"));
        Assert.Empty(sounds);
        Assert.True(App.canClosePopupFromSystemBackButton);
    }

    [Fact]
    public void A_waiting_table_shows_its_seats_round_and_price_and_can_be_joined()
    {
        var room = open();
        answer(foundRoom(100_200, 3, 1, 52, seated));

        Assert.Equal("Points table", textOf("Title"));
        // The price is 350 for each unit of the fee, here 3 × 350.
        Assert.Equal("1,050", textOf("TableCost"));
        Assert.Equal("Waiting", textOf("TableStatus"));
        // The label uses the platform's line break, so the expected text is converted to match on
        // any system.
        Assert.Equal("Round 3\nDecisions: 14\nDice on the table: 17".Replace("\n", Environment.NewLine), textOf("TableInfo"));
        Assert.Equal(["Lucía", "Pablo", "Free seat", "Marta", "Free seat"], Enumerable.Range(0, 5).Select(i => textOf("Nickname" + i)));
        Assert.Equal(["p1", "p2", "", "p4", ""], room.slots.Select(s => s!.id));
        // A streak of 1 already earns a crown, but its number stays blank; a streak of 3 shows
        // both, and 0 shows neither.
        Assert.Equal([true, true, false, false, false], room.crowns.Select(c => c!.ActiveSelf));
        Assert.Equal("3", room.crownTexts[0]!.Text);
        Assert.Equal("", room.crownTexts[1]!.Text);
        Assert.True(enabled("PlayButton"));
        Assert.True(enabled("SpectateButton"));
        Assert.True(enabled("NextButton"));
        // The first page has nothing before it.
        Assert.False(enabled("PrevButton"));
    }

    /// <summary>
    /// Fees 1, 2, 30 and 286 cost 350 each unit, for example 286 × 350 = 100,100. Fee 5 costs 1,150
    /// and fee 13 costs 15,000, outside that rule, and 13 is the one shown with the gem icon. Fee 2
    /// has a price but no name, so the title falls back to dashes.
    /// </summary>
    [Theory]
    [InlineData((ushort)1, "350", "Basic table", false)]
    [InlineData((ushort)5, "1,150", "3 dice", false)]
    [InlineData((ushort)13, "15,000", "Diamond table", true)]
    [InlineData((ushort)30, "10,500", "5 dice", false)]
    [InlineData((ushort)286, "100,100", "Millionaires table", false)]
    [InlineData((ushort)2, "700", "- - -", false)]
    public void The_price_and_name_follow_the_entry_fee(ushort fee, string cost, string name, bool gems)
    {
        var room = open(buyin: fee);
        answer(foundRoom(100_200, fee, 1, 52, seated));
        Assert.Equal(cost, textOf("TableCost"));
        Assert.Equal(name, textOf("Title"));
        Assert.Same(gems ? room.gemIcon : room.coinIcon, room.currencyIcon!.Sprite!.Texture);
    }

    [Fact]
    public void A_reply_without_a_fee_is_priced_at_the_browsers_buy_in_and_joined_with_it()
    {
        open(mode: 52, buyin: 7);
        answer(foundRoom(100_201, 0, 0, 52, seated));
        // The reply's fee is 0, so the browser's own buy-in of 7 sets the price, 7 × 350 = 2,450,
        // and must also go into the join package.
        Assert.Equal("2,450", textOf("TableCost"));
        Assert.Equal("Tournament", textOf("Title"));
        sent.Clear();
        click("PlayButton");
        Assert.Equal([PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM, 52, 7, 100_201u, "")], sent);
    }

    /// <summary>
    /// Several codes share a word: 0 and 1 wait, 2 and 9 play, 3 and 7 are finished. Code 6 has no
    /// word of its own and gives "n/a".
    /// </summary>
    [Theory]
    [InlineData((byte)0, "Waiting")]
    [InlineData((byte)1, "Waiting")]
    [InlineData((byte)2, "Playing")]
    [InlineData((byte)9, "Playing")]
    [InlineData((byte)3, "Finished")]
    [InlineData((byte)7, "Finished")]
    [InlineData((byte)5, "Starting")]
    [InlineData((byte)6, "n/a")]
    public void The_tables_state_is_told_in_words(byte roomStatus, string words)
    {
        open();
        answer(foundRoom(100_200, 3, roomStatus, 52, seated));
        Assert.Equal(words, labelOf("TableStatus").PlainText);
    }

    /// <summary>
    /// Joining needs a waiting table (1), while watching is also allowed when it is starting (5) or
    /// playing (2). Both end once the game is over (3 and 7).
    /// </summary>
    [Theory]
    [InlineData((byte)1, true, true)]
    [InlineData((byte)2, false, true)]
    [InlineData((byte)5, false, true)]
    [InlineData((byte)3, false, false)]
    [InlineData((byte)7, false, false)]
    public void A_seat_is_offered_while_the_table_waits_and_watching_until_its_game_is_over(byte roomStatus, bool play, bool watch)
    {
        open();
        answer(foundRoom(100_200, 3, roomStatus, 52, seated));
        Assert.Equal(play, enabled("PlayButton"));
        Assert.Equal(watch, enabled("SpectateButton"));
    }

    [Fact]
    public void Next_and_previous_page_through_the_tables_and_the_first_page_has_no_previous()
    {
        open(mode: 52, buyin: 3);
        answer(foundRoom(100_200, 3, 1, 52, seated));
        click("NextButton");
        Assert.Equal(findRoom(52, 3, 1), sent[^1]);
        Assert.Equal("Table 2", textOf("Page"));
        // The old table's players are cleared at once, so nobody sees them under the new page
        // number, and paging back waits for the reply.
        Assert.Equal("", textOf("Nickname0"));
        Assert.False(enabled("PrevButton"));

        answer(foundRoom(100_300, 3, 2, 52, "p9|Hugo|CL|0"));
        Assert.True(enabled("PrevButton"));
        click("PrevButton");
        Assert.Equal(findRoom(52, 3, 0), sent[^1]);
        Assert.Equal(["ui-scroll", "ui-scroll"], soundNames);

        var room = popupOf<PopUpRoom>();
        var requests = sent.Count;
        // Calls the handler directly, past the disabled button, to show that the handler itself
        // refuses. The page is unsigned and already 0, so it must not be lowered.
        room.OnPrevClick();
        Assert.Equal(requests, sent.Count);
        Assert.Equal(0u, room.page);
    }

    [Fact]
    public void A_page_without_a_table_lets_the_player_only_go_back()
    {
        open();
        answer(foundRoom(100_200, 3, 1, 52, seated));
        click("NextButton");
        answer(noRoom());
        Assert.Equal("- - -", textOf("TableInfo"));
        Assert.Equal("", textOf("Nickname0"));
        Assert.False(enabled("NextButton"));
        Assert.False(enabled("PlayButton"));
        Assert.False(enabled("SpectateButton"));
        // Going back is the one way out to a table, since a page without one ends the list.
        Assert.True(enabled("PrevButton"));
    }

    [Fact]
    public void Play_closes_the_browser_and_asks_for_a_seat_at_the_table_shown()
    {
        open();
        answer(foundRoom(100_200, 3, 1, 52, seated));
        // Forgets the page request, so the list holds only what the click sends.
        sent.Clear();
        click("PlayButton");
        Assert.Equal([PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM, 52, 3, 100_200u, "")], sent);
        Assert.False(popups.isPopupOpen());
        // The browser closes without the closing sound; only the sound of joining is heard.
        Assert.Equal(["ui-popUpOpenLong"], soundNames);
    }

    [Fact]
    public void Play_and_watch_do_nothing_before_a_reply_or_while_the_next_page_loads()
    {
        var room = open();
        // Both handlers are called directly because the buttons are off, and they must check for a
        // table themselves. They are tried twice: before the first reply, and again when a table
        // was shown but the next page is loading, so the old table cannot be joined by mistake.
        room.OnPlayClick();
        room.OnSpectateClick();
        answer(foundRoom(100_200, 3, 1, 52, seated));
        click("NextButton");
        sent.Clear();
        room.OnPlayClick();
        room.OnSpectateClick();
        Assert.Empty(sent);
        Assert.True(popups.isPopupOpen());
    }

    [Theory]
    [InlineData((byte)2, true)]
    [InlineData((byte)1, false)]
    public void Watching_asks_for_a_spectators_place_and_a_game_under_way_shows_the_joining_notice(byte roomStatus, bool notice)
    {
        open();
        answer(foundRoom(100_200, 3, roomStatus, 52, seated));
        sent.Clear();
        click("SpectateButton");
        Assert.Equal([PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM_AS_SPECTATOR, 52, 3, 100_200u, "")], sent);
        // A game being played (2) replaces the browser with the joining notice; for a waiting
        // table (1) the browser just closes and nothing else opens.
        Assert.Equal(notice, popup?.GetComponent<PopUpStatus>() is not null);
        if (notice) Assert.Equal("Joining the table...", textOf("Content"));
        else Assert.False(popups.isPopupOpen());
    }

    [Fact]
    public void A_tap_on_a_seated_player_asks_for_the_players_card()
    {
        open();
        answer(foundRoom(100_200, 3, 1, 52, seated));
        sent.Clear();
        click("Seat1");
        // Seat1 is the second seat, so the request carries the id of the player sitting there, p2.
        Assert.Equal([PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_PLAYER_INFO, "p2")], sent);
        Assert.Equal("Loading player...", textOf("Content"));
        Assert.Equal(["ui-scroll"], soundNames);
    }

    [Fact]
    public void A_tap_on_a_free_seat_or_before_a_reply_only_sounds_an_error()
    {
        open();
        // Before any reply the seats have no players, so this tap counts as one on a free seat and
        // gives the first of the two error sounds.
        click("Seat0");
        answer(foundRoom(100_200, 3, 1, 52, seated));
        sent.Clear();
        click("Seat2");
        Assert.Empty(sent);
        Assert.Equal(["ui-popError", "ui-popError"], soundNames);
        Assert.NotNull(popup?.GetComponent<PopUpRoom>());
    }

    [Fact]
    public void A_nickname_with_markup_is_shown_as_typed()
    {
        open();
        answer(foundRoom(100_200, 3, 1, 52, "p1|<color=#FF0000>Boss</color>|ES|0", "p2|<b>Hugo</b>|ES|0"));
        var name = labelOf("Nickname0");
        // The tags must appear as ordinary characters, so a nickname cannot change the colour or
        // weight of the label.
        Assert.Equal("<color=#FF0000>Boss</color>", name.PlainText);
        Assert.Equal("<b>Hugo</b>", labelOf("Nickname1").PlainText);
    }

    [Fact]
    public void Close_plays_its_sound_and_gives_the_cancel_answer()
    {
        var room = open();
        var cancelled = 0;
        room.onCancel = () => cancelled++;
        click("CloseButton");
        Assert.Equal(1, cancelled);
        Assert.False(popups.isPopupOpen());
        Assert.Equal(["ui-popUpClose"], soundNames);
    }

    [Fact]
    public void A_page_that_gets_no_reply_says_so_after_the_wait_and_the_previous_page_stays_reachable()
    {
        open();
        answer(foundRoom(100_200, 3, 1, 52, seated));
        click("NextButton");
        // One second short of the limit the browser must still be waiting; the next 1.5 seconds
        // carry it past.
        host.Advance(RoomPopupLink.REPLY_TIMEOUT_SECONDS - 1);
        Assert.Equal("Loading...", textOf("TableStatus"));
        Assert.False(enabled("PrevButton"));
        host.Advance(1.5f);
        Assert.Equal("No answer", labelOf("TableStatus").PlainText);
        // This is the second page, so giving up on the reply makes the previous one reachable
        // again.
        Assert.True(enabled("PrevButton"));
        Assert.True(enabled("CloseButton"));

        // Giving up does not shut the page: a reply that comes late still fills it in.
        answer(foundRoom(100_300, 3, 1, 52, seated));
        Assert.Equal("Waiting", textOf("TableStatus"));
    }

    [Fact]
    public void A_reply_reaches_only_an_open_browser()
    {
        // Another popup is open when the reply comes, and it must stay open and not be replaced by
        // a browser.
        popups.showSearchPopup("", null, null);
        popups.populateRoomPopup(foundRoom(100_200, 3, 1, 52, seated));
        Assert.NotNull(popup?.GetComponent<PopUpSearch>());
    }
}
