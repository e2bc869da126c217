/*
 * Checks the general popups: messages, questions, status tickers, coin and ad notices, consent,
 * the invitation and the goals sheet. A test shows one through popups, usually steps the host so
 * that its texts can be read, then clicks, presses a key or advances time. The outcome is read
 * from isPopupOpen, soundNames, Prefs or a variable set in the callback. Hooks on the static
 * UiPlatform outlive a test, so they are put back in a finally block.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.IO;
using Velkas.Engine.UI;
using Velkas.Net;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.UI;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which these need because they change
/// static state such as DataLoader.player and the UiPlatform hooks.
/// </summary>
[Collection(AppDataCollection.Name)]
public sealed class GenericPopupTests : UiHost
{
    [Fact]
    public void OK_on_a_message_plays_the_close_sound_dismisses_and_then_runs_its_callback()
    {
        // Starts as null so that Assert.False also fails when the callback never runs. The
        // callback reads isPopupOpen at the moment it is called, which proves that the dismissal
        // came first.
        bool? openDuringCallback = null;
        popups.showInfoPopup("Title", "Something happened", () => openDuringCallback = popups.isPopupOpen(), "generic.buttons.ok");
        host.Step();
        Assert.Equal("Something happened", textOf("Description"));
        Assert.Equal("OK", textOf("OkButton/Caption"));
        click("OkButton");
        Assert.False(openDuringCallback);
        Assert.False(popups.isPopupOpen());
        Assert.Equal(["ui-popUpClose"], soundNames);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.KeypadEnter)]
    public void Return_and_keypad_Enter_close_a_message_and_run_its_OK(Key key)
    {
        var ok = 0;
        popups.showInfoPopup("T", "C", () => ok++, "generic.buttons.ok");
        host.Input.PressKey(key);
        Assert.Equal(1, ok);
        Assert.False(popups.isPopupOpen());
    }

    [Fact]
    public void Return_does_nothing_to_a_question()
    {
        var answers = 0;
        // Both callbacks raise the same counter, so zero shows that Enter chose neither answer.
        popups.showConfirmPopup("T", "Sure?", () => answers++, () => answers++, "generic.buttons.ok", "generic.buttons.cancel");
        host.Input.PressKey(Key.Enter);
        Assert.Equal(0, answers);
        Assert.True(popups.isPopupOpen());
    }

    [Fact]
    public void A_callback_may_open_the_next_popup_and_exactly_one_stays_open()
    {
        // The cancel callback shows a new popup while the first is still handling its click, so
        // the dismissal must not take the new one down with it.
        popups.showConfirmPopup("Leave", "Really?", null,
            () => popups.showInfoPopup("Stayed", "You stay", null, "generic.buttons.ok"), "generic.buttons.leave", "generic.buttons.stay");
        host.Step();
        Assert.Equal("Stay", textOf("CancelButton/Caption"));
        click("CancelButton");
        host.Step();
        Assert.NotNull(popup?.GetComponent<PopUpInfo>());
        // Counts active children, so a closed popup left inactive under the canvas would do no
        // harm.
        Assert.Single(canvas.Transform.Children, c => c.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_back_button_cancels_a_question_but_leaves_a_status_ticker_open()
    {
        var cancelled = 0;
        popups.showConfirmPopup("T", "C", null, () => cancelled++, "generic.buttons.ok", "generic.buttons.cancel");
        // Back counts as the cancel answer: the callback runs and the popup closes. The same call
        // on the ticker below must change nothing.
        popups.dismissPopupAfterSystemBackButton();
        Assert.Equal(1, cancelled);
        Assert.False(popups.isPopupOpen());

        popups.showStatusPopup("Loading...");
        popups.dismissPopupAfterSystemBackButton();
        Assert.True(popups.isPopupOpen());
    }

    /// <summary>
    /// Elapsed time is cut to whole seconds and left out below one: 0.5 s shows the bare text, and
    /// 0.5 + 2.6 = 3.1 s shows 3. Waiting up to 23 s more reaches 26.1 s, just past the close at
    /// 25. Closing by itself makes no sound.
    /// </summary>
    [Fact]
    public void The_status_ticker_counts_whole_seconds_after_the_first_and_closes_at_25()
    {
        popups.showStatusPopup("Loading...");
        host.Advance(0.5f);
        Assert.Equal("Loading...", textOf("Content"));
        host.Advance(2.6f);
        Assert.Equal("Loading... 3 secs.", textOf("Content"));
        Assert.True(host.StepUntil(() => !popups.isPopupOpen(), 23));
        Assert.Empty(sounds);
    }

    /// <summary>
    /// Showing a status again reuses the popup but sets its clock to zero. After 20 + 10 s it reads
    /// 10 secs., whereas a clock that ran on would have closed it at 25 s. The last wait reaches 26
    /// s of the second count.
    /// </summary>
    [Fact]
    public void A_status_reopened_at_20_s_restarts_and_keeps_the_same_popup()
    {
        popups.showStatusPopup("Joining the table...");
        var first = popup;
        host.Advance(20f);
        popups.showStatusPopup("Rejoining your game...");
        Assert.Same(first, popup);
        host.Advance(10f);
        Assert.True(popups.isPopupOpen());
        Assert.Equal("Rejoining your game... 10 secs.", textOf("Content"));
        Assert.True(host.StepUntil(() => !popups.isPopupOpen(), 16));
    }

    /// <summary>
    /// Readiness ends the ticker that carries the reconnecting text, within one frame of ready
    /// turning true. The second part keeps ready true and shows another text, which must still be
    /// open after 3 s.
    /// </summary>
    [Fact]
    public void The_reconnection_ticker_closes_once_the_client_is_ready_and_another_text_waits()
    {
        client.ready = false;
        popups.showStatusPopup(UiText.get("generic.popup.status_reconnecting"));
        host.Advance(2f);
        Assert.True(popups.isPopupOpen());
        client.ready = true;
        host.Step();
        Assert.False(popups.isPopupOpen());

        popups.showStatusPopup("Loading...");
        host.Advance(3f);
        Assert.True(popups.isPopupOpen());
    }

    /// <summary>
    /// An amount of 0 gets a sentence without a figure; other amounts are printed with thousands
    /// separators, as 1234567 becomes 1,234,567.
    /// </summary>
    [Theory]
    [InlineData(0ul, "You have run out of coins. Collect free coins in the shop.")]
    [InlineData(1234567ul, "You need 1,234,567 more coins.")]
    public void The_missing_coins_popup_names_the_amount(ulong amount, string text)
    {
        popups.showNotEnoughMoneyPopup(amount);
        host.Step();
        Assert.Equal(text, textOf("Description"));
    }

    [Fact]
    public void Missing_coins_lead_to_the_free_coins_popup_with_the_same_amount()
    {
        popups.showNotEnoughMoneyPopup(500);
        host.Step();
        click("FreeCoinsButton");
        // The click swaps one popup for another, so the new one gets a frame of its own before it
        // is looked up.
        host.Step();
        var free = popupOf<PopUpNotEnoughCoins>();
        Assert.Equal(500ul, free.amount_needed);
        Assert.NotNull(free.collectButton);
    }

    [Fact]
    public void Watching_an_ad_when_none_is_available_says_so()
    {
        popups.showGetFreeCoinsPopup(100);
        host.Step();
        click("WatchAdButton");
        host.Step();
        Assert.Equal(UiText.get("generic.popup.no_ads_available"), textOf("Description"));
    }

    [Fact]
    public void The_collect_button_shows_the_time_left_until_the_coins_are_ready()
    {
        // 3725 s is 3600 + 120 + 5, hence 1H 2M 5S. The lambda below captures this variable, so
        // setting it to 0 later changes what the open popup reads in its next frame.
        double left = 3725;
        var previous = UiPlatform.collectSecondsLeft;
        UiPlatform.collectSecondsLeft = () => left;
        try
        {
            popups.showGetFreeCoinsPopup(0);
            host.Step();
            var collect = popupOf<PopUpNotEnoughCoins>().collectButton!;
            Assert.Equal("1H 2M 5S", textOf("CollectButton/Caption"));
            Assert.False(collect.Interactable);
            left = 0;
            host.Step();
            Assert.Equal("Collect", textOf("CollectButton/Caption"));
            Assert.True(collect.Interactable);
        }
        finally
        {
            UiPlatform.collectSecondsLeft = previous;
        }
    }

    /// <summary>
    /// Creates the record without running a constructor, so fields not set here stay zero or null.
    /// If the popup comes to read another field, set it here as well.
    /// </summary>
    private static DrelVelkasBasicRoomInfoDTO room(ushort buyin, params string[] ids)
    {
        var r = (DrelVelkasBasicRoomInfoDTO)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(DrelVelkasBasicRoomInfoDTO));
        r.buyin = buyin;
        r.name = "";
        r.players_ids = ids;
        return r;
    }

    /// <summary>
    /// One buyin value decides cost, heading and currency together. The coin prices are multiples
    /// of it: 5 × 230, 3 × 350 and 77 × 350. The gem table, 13, does not follow that pattern.
    /// </summary>
    [Theory]
    [InlineData((ushort)5, "1,150", "3 dice", false)]
    [InlineData((ushort)3, "1,050", "Points table", false)]
    [InlineData((ushort)13, "15,000", "Diamond table", true)]
    [InlineData((ushort)77, "26,950", "Private table", false)]
    public void A_friends_table_shows_its_cost_heading_and_currency(ushort buyin, string cost, string heading, bool gems)
    {
        popups.showAvailablePopup(room(buyin, "11", "0", ""), null, null);
        host.Step();
        var p = popupOf<PopUpAvailable>();
        Assert.Equal(cost, textOf("TableCost"));
        Assert.Equal(heading, textOf("TableName"));
        Assert.Same(gems ? p.gemIcon : p.coinIcon, p.currencyIcon!.Sprite);
        // The id "0" counts as an empty seat like "" does: slot 1 shows no id and asks for no
        // avatar, while slot 0 with "11" asks for one without forcing it.
        Assert.Equal("11", p.slots[0]!.id);
        Assert.True(p.slots[0]!.avatarRequested);
        Assert.False(p.slots[0]!.avatarForced);
        Assert.False(p.slots[1]!.avatarRequested);
        Assert.Equal("", p.slots[1]!.id);
    }

    [Fact]
    public void Later_lets_the_invitation_come_again_and_OK_ends_it_for_good()
    {
        var urls = new List<string>();
        var previous = UiPlatform.openUrl;
        // Records the address instead of opening a browser.
        UiPlatform.openUrl = urls.Add;
        try
        {
            popups.showDiscordPopup();
            host.Step();
            click("CancelButton");
            // The default of -1 tells a stored 0, meaning ask again, from a key that was never
            // written.
            Assert.Equal(0, Prefs.GetInt("DiscordPopupShown", -1));
            popups.showDiscordPopup();
            host.Step();
            Assert.True(popups.isPopupOpen());
            click("OkButton");
            Assert.Equal(1, Prefs.GetInt("DiscordPopupShown"));
            Assert.Equal([UiPlatform.discordInviteUrl], urls);
            // With the flag at 1 the call shows nothing, so there is no popup left to close.
            popups.showDiscordPopup();
            Assert.False(popups.isPopupOpen());
        }
        finally
        {
            UiPlatform.openUrl = previous;
        }
    }

    [Fact]
    public void Outside_the_consent_region_consent_counts_as_given_without_a_popup()
    {
        DataLoader.player.country_code = "US";
        popups.showAdsConsentPopup();
        Assert.False(popups.isPopupOpen());
        Assert.Equal(1, Prefs.GetInt("IsTargetedAdsPopupShown"));
        // "not required" is kept apart from an answer the player never gave
        Assert.False(Prefs.HasKey("IsConsentGiven"));
        Assert.Equal(1, Prefs.GetInt("IsConsentNotRequired"));
        // True although the IsConsentGiven key is absent, so callers must ask this method and not
        // read that key themselves.
        Assert.True(GDPRFlow.IsConsentGiven());
    }

    /// <summary>
    /// An unknown country must lead to the question; treating it as outside the region would mark
    /// consent as not required for a player who may live inside it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ZZ")]
    public void A_country_not_known_yet_is_asked_as_one_inside_the_region(string country)
    {
        DataLoader.player.country_code = country;
        popups.showAdsConsentPopup();
        host.Step();
        Assert.True(popups.isPopupOpen());
        Assert.False(Prefs.HasKey("IsConsentNotRequired"));
        click("OkButton");
        Assert.Equal(1, Prefs.GetInt("IsConsentGiven"));
        Assert.True(GDPRFlow.IsConsentGiven());
    }

    [Fact]
    public void Declining_targeted_ads_stores_the_refusal()
    {
        DataLoader.player.country_code = "ES";
        popups.showAdsConsentPopup();
        host.Step();
        Assert.Equal(1, Prefs.GetInt("IsTargetedAdsPopupShown"));
        // Read just before the click, as showing the popup could already have raised the count;
        // the refusal itself must add exactly one.
        var refreshed = ads.consentRefreshed;
        click("CancelButton");
        // A refusal is stored as 0, and the -1 default keeps it apart from no answer at all.
        Assert.Equal(0, Prefs.GetInt("IsConsentGiven", -1));
        Assert.Equal(refreshed + 1, ads.consentRefreshed);
    }

    [Fact]
    public void The_reward_notice_shows_the_amount_and_plays_its_own_opening_sound()
    {
        popups.showRewardedVideoPopup(35000);
        host.Step();
        Assert.Equal("35,000", textOf("Amount"));
        Assert.Equal(["ui-popUpOpen"], soundNames);
    }

    [Fact]
    public void A_practice_option_reaches_its_callback_after_the_popup_is_gone()
    {
        // Starts at a number other than the expected 1, so the final value proves that the
        // callback ran with the option's index.
        var chosen = -1;
        popups.showPractisePopup(o => chosen = o, null);
        host.Step();
        click("Option1");
        Assert.Equal(1, chosen);
        Assert.False(popups.isPopupOpen());
    }

    [Fact]
    public void Without_a_canvas_nothing_is_shown_and_the_open_popup_is_closed()
    {
        popups.showInfoPopup("T", "C", null, "generic.buttons.ok");
        EngineObject.Destroy(canvas.GameObject);
        host.Step();
        // Finds no canvas to hang a popup on. The call must not throw, and the popup shown earlier
        // must no longer count as open.
        popups.showInfoPopup("T2", "C2", null, "generic.buttons.ok");
        Assert.False(popups.isPopupOpen());
    }

    [Fact]
    public void The_goals_sheet_shows_each_goal_with_its_star()
    {
        var campaign = new OfflineLevelsData();
        campaign.load();
        var level = campaign.levels[0];
        // The flags go by index to pairs of objects: stars_on[i] is active when flag i is true and
        // stars_off[i] when it is false, so a goal shows exactly one of its two stars.
        popups.showGoalsStarsPopup(level, [true, false, true]);
        host.Step();
        var sheet = popupOf<PopUpGoalsStarsInfo>();
        Assert.Equal([true, false, true], sheet.stars_on.Select(s => s!.ActiveSelf));
        Assert.Equal([false, true, false], sheet.stars_off.Select(s => s!.ActiveSelf));
        // A goal's description is a text key, not a sentence, so the expected text goes through
        // the same lookup.
        Assert.Equal(UiText.get(level.goals[0]!.description), sheet.goal0!.Text);
        Assert.Equal(UiText.get(level.goals[2]!.description), sheet.goal2!.Text);
        Assert.Equal(["ui-popUpOpen"], soundNames);
    }
}
