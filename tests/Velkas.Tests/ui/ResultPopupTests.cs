/*
 * Checks what players see when a match ends: how the pots are worked out, the prize table, the won
 * and lost popups and the offline results. The constructor replaces static hooks for seats,
 * confirmed rematches and wins with test versions, and Finish puts the earlier ones back. Most
 * result tests build a finished match with gameOver(), show a popup, step the host and read the
 * labels, while watch() records how a label changes during the counting. Because the hooks are
 * static, the class belongs to a collection whose tests do not run in parallel.
 */
using Velkas.Rules;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Net;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.UI;

[Collection(AppDataCollection.Name)]
public sealed class ResultPopupTests : UiHost
{
    /// <summary>
    /// Field initializers run before the base constructor and this class's constructor body, so
    /// these fields hold the hooks as they were before either could replace them.
    /// </summary>
    private readonly Func<int, (string id, string country, string nickname)?> previousSeat = UiPlatform.roomSeat;
    private readonly Func<byte> previousConfirmed = UiPlatform.confirmedPlayAgain;
    private readonly Action<byte, ushort> previousWon = UiPlatform.onLocalPlayerWon;
    private readonly Func<float> previousNow = PopUpYouWon.now;
    private readonly Action previousLeave = UiPlatform.leaveOfflineGameToTitle;
    private readonly Func<GameObject?> previousContainer = UiPlatform.matchGraphContainer;
    private byte confirmed;
    private readonly List<(byte mode, ushort buyin)> wins = [];

    public ResultPopupTests()
    {
        // Seat 3 answers with empty strings to stand for a place without a player; the other seats
        // get an id and nickname built from their number.
        UiPlatform.roomSeat = seat => seat == 3 ? ("", "", "") : ("player" + seat, "ES", "Nick" + seat);
        // The lambda reads the field at each call, so a test can change the count after the popup
        // is already up.
        UiPlatform.confirmedPlayAgain = () => confirmed;
        UiPlatform.onLocalPlayerWon = (m, b) => wins.Add((m, b));
    }

    /// <summary>
    /// In these rows each paying player adds 300 coins per unit of buy-in in modes 51 and 52, and
    /// 180 in mode 32. The first coin pot takes two thirds and the second one third: 4 × 3 × 300 =
    /// 3,600 gives 2,400 and 1,200. The gem pots add up to 60% of the coins, here 2,160, with a
    /// split that depends on the number of paying players; seven of them give no gems.
    /// </summary>
    [Theory]
    [InlineData((byte)52, (ushort)3, 4, 2400, 1200, new[] { 1320, 480, 240, 120, 0 })]
    [InlineData((byte)32, (ushort)5, 2, 1200, 600, new[] { 720, 360, 0, 0, 0 })]
    [InlineData((byte)52, (ushort)3, 7, 4200, 2100, new[] { 0, 0, 0, 0, 0 })]
    [InlineData((byte)51, (ushort)1, 5, 1000, 500, new[] { 525, 200, 100, 50, 25 })]
    public void Pots_follow_the_dice_factor_the_paying_players_and_the_buy_in(byte mode, ushort buyin, int paying, int coins1, int coins2, int[] gems)
    {
        var pots = PrizePots.of(mode, buyin, paying);
        Assert.Equal(coins1, pots.coins1st);
        Assert.Equal(coins2, pots.coins2nd);
        Assert.Equal(gems, Enumerable.Range(1, 5).Select(pots.gems));
    }

    [Fact]
    public void The_prize_table_lists_both_coin_pots_and_the_five_gem_pots()
    {
        popups.showPrizeTablePopup(52, false, 3, 4);
        host.Step();
        Assert.Equal("Turns mode", textOf("GameType"));
        Assert.Equal(["2,400", "1,200"], new[] { textOf("Coins0"), textOf("Coins1") });
        Assert.Equal(["1,320", "480", "240", "120", "0"], Enumerable.Range(0, 5).Select(k => textOf("Gems" + k)));
    }

    [Fact]
    public void With_one_paying_player_the_prize_table_joins_the_coin_pots_on_the_first_line()
    {
        popups.showPrizeTablePopup(52, false, 3, 1);
        host.Step();
        // One paying player brings 3 × 300 = 900 coins, shown as one sum while the second line
        // stays empty.
        Assert.Equal("900", textOf("Coins0"));
        Assert.Equal("", textOf("Coins1"));
    }

    [Fact]
    public void In_auction_mode_the_prize_table_shows_only_the_whole_pots()
    {
        popups.showPrizeTablePopup(51, true, 3, 4);
        host.Step();
        Assert.Equal("Auction mode", textOf("GameType"));
        // Both coin pots are added together, 2,400 + 1,200, and the gems likewise, so the lines
        // for lower places stay blank.
        Assert.Equal("3,600", textOf("Coins0"));
        Assert.Equal("2,160", textOf("Gems0"));
        Assert.Equal("", textOf("Gems1"));
    }

    [Fact]
    public void A_prize_table_refreshed_in_place_keeps_its_popup_and_plays_the_sound_again()
    {
        popups.showPrizeTablePopup(52, false, 3, 2);
        var first = popup;
        popups.refreshPrizeTablePopupIfOpen(52, false, 3, 3);
        host.Step();
        // The same object must still be open, which shows that the refresh updates it instead of
        // opening a new popup. Three paying players make 2,700 coins and 1,620 gems, of which the
        // first place gets 990.
        Assert.Same(first, popup);
        Assert.Equal("990", textOf("Gems0"));
        Assert.True(popupOf<PopUpPrizeTable>().anim!.IsPlaying(PopUpPrizeTable.REFRESH_CLIP));
    }

    /// <summary>
    /// Builds a match with four buy-ins of 3 in which the local player, in slot 1, came first. The
    /// position array is indexed by seat and holds the place from 1, so seat 0 is second and seat
    /// 3, the empty one, is fourth. The tickets go to the local player's slot only.
    /// </summary>
    private static RequestVelkasGameOver gameOver(byte mode, ushort tickets, float stamp = 0)
    {
        var g = new RequestVelkasGameOver { mode = mode, totalPlayersBuyIn = 4, buyin = 3, slot = 1, winnerSlot = 1, time_stamp = stamp };
        g.position[0] = 2;
        g.position[1] = 1;
        g.position[2] = 3;
        g.position[3] = 4;
        g.position[4] = 5;
        g.tickets_collected[1] = tickets;
        return g;
    }

    /// <summary>Steps until the counting ends, noting every distinct text a label showed.</summary>
    private List<string> watch(PopUpYouWon p, Func<PopUpYouWon, string> text)
    {
        var seen = new List<string>();
        // The state is tested before each step, so the text left by the step that ends the
        // counting is recorded too. The limit of 600 steps keeps a popup that never reaches that
        // state from hanging the test.
        for (var f = 0; f < 600 && p.state != PopUpYouWon.STATE.SECONDS_LEFT; f++)
        {
            host.Step();
            var t = text(p);
            // Compares with the last entry only, so a text that came back after another one would
            // be listed again.
            if (seen.Count == 0 || seen[^1] != t) seen.Add(t);
        }
        return seen;
    }

    [Fact]
    public void The_results_count_the_pots_up_then_ten_tickets_then_show_them_all()
    {
        popups.showYouWonPopup(gameOver(52, 25), null, null);
        var p = popupOf<PopUpYouWon>();
        // Checked before any step: the coin sound belongs to showing the popup, not to its first
        // update.
        Assert.Equal(["endResult-coin"], soundNames);
        var tickets = watch(p, w => w.ticketsText!.Text);
        // Each ticket is worth 100. Ten are counted one by one, then the label jumps to the full
        // 25 × 100 = 2,500.
        Assert.Equal(["", "100", "200", "300", "400", "500", "600", "700", "800", "900", "1,000", "2,500"], tickets);
        Assert.Equal("1,320", p.pot1stText!.Text);
        Assert.Equal("0", p.pot5thText!.Text);
        Assert.Equal("2,400", p.pot1stTextCoins!.Text);
        // The ticket sound carries the running number from 1 to 10 as its first parameter, and the
        // fifteen uncounted tickets make no sound.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (float)i), sounds.Where(s => s.name == "endResult-ticket").Select(s => s.p1));
        Assert.Single(soundNames, "endResult-coinEnd");
        Assert.Equal([((byte)52, (ushort)3)], wins);
    }

    [Fact]
    public void No_tickets_go_straight_to_zero()
    {
        popups.showYouWonPopup(gameOver(52, 0), null, null);
        var p = popupOf<PopUpYouWon>();
        var tickets = watch(p, w => w.ticketsText!.Text);
        Assert.Equal(["", "0"], tickets);
    }

    [Fact]
    public void In_auction_mode_counting_stops_past_the_first_pot_and_jumps_to_the_sum()
    {
        popups.showYouWonPopup(gameOver(51, 0), null, null);
        var p = popupOf<PopUpYouWon>();
        var shown = watch(p, w => w.pot1stText!.Text);
        // The last counted value is 1,512, and the next text is the whole gem sum, 2,160, equal to
        // the four mode 52 pots 1,320 + 480 + 240 + 120.
        Assert.Equal("1,512", shown[^2]);
        Assert.Equal("2,160", shown[^1]);
        Assert.Equal("3,600", p.pot1stTextCoins!.Text);
    }

    [Fact]
    public void Every_place_gets_its_number_and_the_own_one_is_highlighted()
    {
        popups.showYouWonPopup(gameOver(52, 0), null, null);
        var p = popupOf<PopUpYouWon>();
        Assert.Equal(["1.", "2.", "3.", "4.", "5."], p.positionsText.Select(t => t!.Text));
        // The local player's seat 1 came first, so the highlight falls on the first line.
        Assert.Equal(UiKit.Own, p.positionsText[0]!.Color);
        Assert.Equal(Color.White, p.positionsText[1]!.Color);
        // Lines are ordered by place, not by seat, so the first two seats appear swapped.
        Assert.Equal("player1", p.playerSlots[0]!.id);
        Assert.Equal("player0", p.playerSlots[1]!.id);
        Assert.Equal("Nick0", p.playerSlots[1]!.nameLabel!.Text);
        Assert.Equal("", p.playerSlots[3]!.id);
    }

    [Fact]
    public void Back_runs_its_callback_while_the_results_are_still_up()
    {
        bool? open = null;
        popups.showYouWonPopup(gameOver(52, 0), () => open = popups.isPopupOpen(), null);
        host.Step();
        click("BackButton");
        // The callback must see the popup still open; it closes afterwards, without the usual
        // closing sound. A null here would also fail, so this proves that the callback ran.
        Assert.True(open);
        Assert.False(popups.isPopupOpen());
        Assert.DoesNotContain("ui-popUpClose", soundNames);
    }

    [Fact]
    public void A_rematch_request_disables_both_buttons_and_the_results_stay()
    {
        var asked = 0;
        popups.showYouWonPopup(gameOver(52, 0), null, () => asked++);
        host.Step();
        click("RematchButton");
        var p = popupOf<PopUpYouWon>();
        Assert.Equal(1, asked);
        Assert.False(p.button_back!.Interactable);
        Assert.False(p.button_rematch!.Interactable);
        Assert.True(popups.isPopupOpen());
    }

    [Fact]
    public void Confirmed_rematches_show_with_the_players_still_missing_as_sound_parameter()
    {
        popups.showYouWonPopup(gameOver(52, 0), null, null);
        var p = popupOf<PopUpYouWon>();
        Assert.Equal("0", p.rematchReady!.Text);
        Assert.Equal("4", p.rematchAvailable!.Text);
        confirmed = 3;
        host.Step();
        Assert.Equal("3", p.rematchReady.Text);
        // The first parameter is the number still missing: 4 available less 3 ready leaves 1.
        Assert.Contains(("ui-startEarly", 1f, 0f), sounds);
        Assert.True(p.rematchAnimator!.GetBool("state"));
    }

    /// <summary>
    /// The bar's scale is (29 - seconds since the record) / 14, held between 0 and 1. At 22 seconds
    /// that is 7 / 14 = 0.5; 10 seconds stays full and 40 stays empty.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(15f, 1f)]
    [InlineData(22f, 0.5f)]
    [InlineData(40f, 0f)]
    public void The_time_bar_empties_from_15_to_29_seconds_after_the_record(float now, float scale)
    {
        PopUpYouWon.now = () => now;
        popups.showYouWonPopup(gameOver(52, 0, 0), null, null);
        host.Step();
        Assert.Equal(scale, popupOf<PopUpYouWon>().time_bar!.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// The pot is the whole coin sum for four buy-ins of 3: 4 × 3 × 300 = 3,600 in mode 52 and 4 ×
    /// 3 × 180 = 2,160 in mode 31. Seven tickets show as 700.
    /// </summary>
    [Theory]
    [InlineData((byte)52, (ushort)7, "3,600", "700")]
    [InlineData((byte)31, (ushort)0, "2,160", "0")]
    public void The_lost_popup_shows_the_tables_pot_and_the_own_tickets(byte mode, ushort tickets, string pot, string ticketsText)
    {
        popups.showYouLostPopup(gameOver(mode, tickets), null, null);
        host.Step();
        Assert.Equal(UiText.get("menu.results.lost_title"), textOf("Title"));
        Assert.Equal(pot, textOf("Pot"));
        Assert.Equal(ticketsText, textOf("Tickets"));
        Assert.Equal("15 secs.", textOf("Seconds"));
        // the results are not closed by the system back button
        Assert.False(App.canClosePopupFromSystemBackButton);
    }

    [Fact]
    public void The_lost_popups_rematch_countdown_runs_from_fifteen_seconds_to_zero()
    {
        popups.showYouLostPopup(gameOver(52, 0), null, null);
        host.Advance(4.2f);
        // After 4.2 seconds 10.8 remain, shown rounded up as 11. The further 20 seconds overrun
        // the countdown, which must stop at 0 and not go negative.
        Assert.Equal("11 secs.", textOf("Seconds"));
        host.Advance(20f);
        Assert.Equal("0 secs.", textOf("Seconds"));
    }

    [Theory]
    [InlineData("BackButton")]
    [InlineData("RematchButton")]
    public void The_lost_popup_closes_before_its_button_acts_and_acts_once(string button)
    {
        var acted = new List<(string action, bool open)>();
        popups.showYouLostPopup(gameOver(52, 0), () => acted.Add(("back", popups.isPopupOpen())), () => acted.Add(("rematch", popups.isPopupOpen())));
        host.Step();
        // Kept before the click, because the closed popup can no longer be looked up for the
        // second press.
        var p = popupOf<PopUpYouLost>();
        click(button);
        // Unlike the won popup, this one is already closed when its callback runs, so the recorded
        // flag is false.
        Assert.Equal([(button == "BackButton" ? "back" : "rematch", false)], acted);
        (button == "BackButton" ? p.button_back : p.button_rematch)!.OnClick.Invoke();
        Assert.Single(acted);
    }

    [Fact]
    public void The_offline_results_end_the_game_after_closing()
    {
        var container = new GameObject("BTContainer");
        // Gives the popup a container to act on, so the test can see it switched off when the
        // player continues.
        UiPlatform.matchGraphContainer = () => container;
        bool? openWhenLeaving = null;
        UiPlatform.leaveOfflineGameToTitle = () => openWhenLeaving = popups.isPopupOpen();
        var campaign = new OfflineLevelsData();
        campaign.load();
        popups.showOfflineResultsPopup(campaign.levels[3], [true, true, false]);
        host.Step();
        Assert.Equal(["ui-popUpOpen"], soundNames);
        click("ContinueButton");
        Assert.False(container.ActiveSelf);
        // Leaving must come after the popup has closed; null would fail as well, so the hook is
        // known to have run.
        Assert.False(openWhenLeaving);
        Assert.Equal("ui-popUpClose", soundNames[^1]);
    }

    /// <summary>
    /// The hooks are static and outlive this object, so a hook left in place would leak this test's
    /// seats, clock or container into later tests.
    /// </summary>
    protected override void Finish()
    {
        UiPlatform.roomSeat = previousSeat;
        UiPlatform.confirmedPlayAgain = previousConfirmed;
        UiPlatform.onLocalPlayerWon = previousWon;
        PopUpYouWon.now = previousNow;
        UiPlatform.leaveOfflineGameToTitle = previousLeave;
        UiPlatform.matchGraphContainer = previousContainer;
    }
}
