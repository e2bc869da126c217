/*
 * Builds the waiting room's dice panel on the test host's canvas and checks how it reacts to roll
 * and purchase requests. build() brings the view to a known state with the mini game on; each test
 * then sets counters, rolls or coins by hand and calls the static request methods on the view.
 * Results are read back from the view's flags and texts, the host's recorded sounds and the
 * current popup.
 */
using Velkas.App;
using Velkas.Lobby;
using Velkas.Rules;
using Velkas.Tests.App;
using Velkas.Tests.UI;
using Velkas.UI;

namespace Velkas.Tests.Lobby;

/// <summary>The waiting room's dice panel without a server: a roll request, the holds, the counts, the buy offer.</summary>
[Collection(AppDataCollection.Name)]
public sealed class MiniGameViewTests : UiHost
{
    private MatchmakingView build()
    {
        // The reset comes before the toggle, because what a toggle does depends on the state it
        // starts from.
        var view = MatchmakingView.build(canvas.Transform, _ => { });
        host.Step();
        view.resetMiniGame();
        view.toggleMiniGameOnOff();
        return view;
    }

    /// <summary>
    /// The number shown is the counter less two, so 5 reads "3" and 2 reads "0". At 1 the frame
    /// stays but the number's group is hidden, as 1 - 2 would be negative; at 0 the frame goes too.
    /// </summary>
    [Theory]
    [InlineData(5, true, "3")]
    [InlineData(4, true, "2")]
    [InlineData(2, true, "0")]
    [InlineData(1, true, "")]
    [InlineData(0, false, "")]
    public void A_hold_counter_shows_the_frame_and_the_count_less_two(int counter, bool frame, string count)
    {
        var die = build().diceCombo[0];
        die.setCounterValue(counter);
        Assert.Equal(frame, die.frame!.GameObject.ActiveSelf);
        Assert.Equal(count, die.counter!.Text);
        Assert.Equal(counter > 1, die.counterGroup!.ActiveSelf);
    }

    [Fact]
    public void A_roll_request_frees_a_die_whose_counter_is_1_keeps_one_at_2_and_a_second_request_waits()
    {
        var view = build();
        view.rolls_left = 10;
        // A request takes one from a held die's counter: die 0 at 1 is released and rolls now,
        // while die 1 at 2 stays still and drops to 1, which frees it on the next roll.
        view.wildDiceHoldCounters[0] = 1;
        view.wildDiceHoldCounters[1] = 2;
        GetRandomYahtzeeDie.roll(view, null);
        Assert.True(view.waiting_for_roll);
        Assert.Equal(9, view.rolls_left);
        Assert.True(view.diceCombo[0].animating);
        Assert.False(view.diceCombo[1].animating);
        Assert.Equal(1, view.wildDiceHoldCounters[1]);
        Assert.Contains(sounds, s => s.name == "minigame-roll");
        // No answer to the first request has arrived, so waiting_for_roll still holds and this
        // call must not spend another roll.
        GetRandomYahtzeeDie.roll(view, null);
        Assert.Equal(9, view.rolls_left);
    }

    [Fact]
    public void With_no_roll_left_a_request_shows_the_offer_at_the_price_charged_and_buying_with_rolls_left_does_nothing()
    {
        var view = build();
        view.showBuyPrice(3);
        view.rolls_left = 0;
        GetRandomYahtzeeDie.roll(view, null);
        Assert.True(view.buyOfferShown);
        Assert.False(view.waiting_for_roll);
        Assert.Contains(UiText.n0(MiniDiceGame.topUpPrice(3)), view.buyRollsText!.Text, StringComparison.Ordinal);
        Assert.Contains(sounds, s => s.name == "minigame-noRollsLeft");

        // The offer is opened by hand so that it can act as the witness: a purchase that went
        // through would close it.
        view.rolls_left = 3;
        view.showBuyOffer(true);
        BuyMoreRolls.buy(view, null, 3);
        Assert.True(view.buyOfferShown);
    }

    [Fact]
    public void Without_the_coins_for_more_rolls_the_shortfall_popup_opens()
    {
        var view = build();
        view.rolls_left = 0;
        DataLoader.player.online.coins = 1000;
        BuyMoreRolls.buy(view, null, 3);
        Assert.NotNull(popups.getCurrentPopup());
        // Exactly the price is the boundary case and must be enough. The popup of the failed
        // attempt is dismissed and the offer reopened first, so the closing seen below comes from
        // this purchase.
        DataLoader.player.online.coins = (ulong)MiniDiceGame.topUpPrice(3);
        popups.dismissPopup();
        view.showBuyOffer(true);
        BuyMoreRolls.buy(view, null, 3);
        // with exactly the price the purchase goes to the server and the offer closes
        Assert.False(view.buyOfferShown);
    }
}
