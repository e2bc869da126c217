/*
 * Drives the popup operations of App against fake popups in a small test scene. The constructor
 * fills a template table by popup number, hands it to App.init and loads a scene with a canvas and
 * a sound manager. Tests then open, replace and dismiss popups through App, and read the outcome
 * from the current popup, the calls its fake recorded, the clips played and the stored
 * preferences. App, Prefs and SceneManager are used statically, so the state they hold is shared
 * and the setup order matters.
 */
using Velkas.App;
using Velkas.Engine.Audio;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.IO;
using Velkas.Engine.UI;
using Velkas.Net;
using Velkas.Tests.App.Core;

namespace Velkas.Tests.App.Popups;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which keeps them from changing the
/// shared static state under each other.
/// </summary>
[Collection(AppDataCollection.Name)]
public sealed class PopupTests : AppHarness
{
    private const string SceneName = "PopupTest";
    /// <summary>
    /// Indexed by popup number. A slot that no Use call fills stays null, and the test of an
    /// unregistered template relies on that.
    /// </summary>
    private readonly Template?[] templates = new Template?[PopupIndex.COUNT];

    public PopupTests()
    {
        Use<FakeInfo>(PopupIndex.INFO);
        Use<FakeConfirm>(PopupIndex.CONFIRM);
        Use<FakeStatus>(PopupIndex.STATUS);
        Use<FakeShop>(PopupIndex.SHOP);
        Use<FakeShop>(PopupIndex.OFFLINE_SHOP);
        Use<FakeJoin>(PopupIndex.JOIN_ROOM);
        Use<FakeChat>(PopupIndex.CHAT);
        Use<FakeChat>(PopupIndex.CHAT_OFFLINE);
        Use<FakeVideo>(PopupIndex.PLAY_VIDEO);
        Use<FakeDiscord>(PopupIndex.DISCORD);
        Use<FakeAvailable>(PopupIndex.AVAILABLE);
        Use<FakePrizeTable>(PopupIndex.PRIZE_TABLE);
        Use<FakePractise>(PopupIndex.PRACTISE);
        Use<FakeTargetedAds>(PopupIndex.ADS_CONSENT);
        Use<FakeRoom>(PopupIndex.ROOM);
        // Comes after the Use calls, so App receives the filled table.
        App.init(templates);
        SceneManager.Register(SceneName, _ =>
        {
            // App needs a Canvas to put popups under; the second scene below leaves it out on
            // purpose.
            new GameObject("World");
            new GameObject("Canvas").AddComponent<Canvas>();
            var sound = new GameObject("Sound");
            // The clips are silent, as their sample arrays are all zeros. Only their names matter,
            // because tests compare the start of the last played name with the expected family.
            sound.AddComponent(new SoundManagerX
            {
                waveforms = [.. new[] { "ui-popUp-001", "ui-popUp-002", "ui-popUp-003", "ui-popError", "ui-popUpLong-001", "ui-popUpLong-002" }
                    .Select(n => new AudioClip(n, new float[2205], 22050, 1))],
            });
        });
        SceneManager.Register("NoCanvas", _ => new GameObject("World"));
        SceneManager.LoadScene(SceneName);
        host.Step();
        // Clears stored flags such as the Discord and consent ones, so that a test starts from the
        // defaults it asserts on.
        Prefs.DeleteAll();
    }

    /// <summary>
    /// Fills one slot with a factory that builds a game object under the given parent and adds a
    /// new T. The same fake may fill two slots, as FakeShop does, and then only the popup number
    /// tells them apart.
    /// </summary>
    private void Use<T>(int index) where T : FakePopup, new() =>
        templates[index] = Template.FromFactory(typeof(T).Name, parent =>
        {
            var go = new GameObject(typeof(T).Name, parent);
            go.AddComponent(new T());
            return go;
        });

    /// <summary>
    /// Needs an open popup, else the call fails on null. Wrapped in Assert.NotNull, it checks which
    /// kind of popup is open.
    /// </summary>
    private T Open<T>() where T : Component => App.getCurrentPopup()!.GetComponent<T>()!;

    /// <summary>
    /// Collects the warnings logged while the action runs. The handler is removed in the finally
    /// block, because otherwise a failed assertion inside the action would leave it on the static
    /// event for later tests.
    /// </summary>
    private static List<string> WarningsDuring(Action action)
    {
        var warnings = new List<string>();
        void OnLog(string m, string s, LogType t) { if (t == LogType.Warning) warnings.Add(m); }
        Log.MessageReceived += OnLog;
        try
        {
            action();
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
        return warnings;
    }

    /// <summary>
    /// Skips inactive and destroyed children, so a hidden popup or one on its way out is not
    /// counted.
    /// </summary>
    private int PopupsUnderCanvas() => App.getCanvas()!.GameObject.Transform.Children.Count(c => c.GameObject.ActiveSelf && !c.GameObject.IsDestroyed);

    [Fact]
    public void Showing_a_popup_over_another_leaves_only_the_new_one()
    {
        App.showInfoPopup("t", "c", null, "generic.buttons.ok");
        var first = App.getCurrentPopup()!;
        App.showConfirmPopup("t2", "c2", null, null, "generic.buttons.ok", "generic.buttons.cancel");
        // One frame runs before the checks, so the old popup need not be destroyed within the show
        // call itself.
        host.Step();

        Assert.True(first.IsDestroyed);
        Assert.Equal(1, PopupsUnderCanvas());
        Assert.NotNull(Open<FakeConfirm>());
    }

    [Fact]
    public void Captions_are_localised_and_texts_shown_as_given()
    {
        // The caption key has no translation and comes through unchanged, so the expected text
        // does not depend on the language. Title and body are compared as given.
        App.showInfoPopup("Title", "Body", null, "no.such.key");
        Assert.Equal(["Title|Body|no.such.key"], Open<FakeInfo>().calls);
    }

    [Theory]
    [InlineData(false, "ui-popUp-")]
    [InlineData(true, "ui-popError")]
    public void The_info_and_error_popups_announce_themselves_with_their_sound(bool error, string clip)
    {
        if (error) App.showErrorPopup("t", "c");
        else App.showInfoPopup("t", "c", null, "generic.buttons.ok");
        // Three clips share the "ui-popUp-" prefix, so the test accepts whichever one was played.
        // The closing hyphen keeps "ui-popUpLong-" clips from matching.
        Assert.StartsWith(clip, host.Audio.Played[^1]);
        Assert.True(App.canClosePopupFromSystemBackButton);
    }

    [Fact]
    public void A_second_status_text_replaces_the_text_of_the_same_popup()
    {
        App.showStatusPopup("joining");
        var popup = App.getCurrentPopup();
        // Taken after the first show, so the later comparison proves that changing the text plays
        // nothing.
        var played = host.Audio.Played.Count;
        App.showStatusPopup("reconnecting");

        Assert.Same(popup, App.getCurrentPopup());
        Assert.Equal(["joining", "reconnecting"], Open<FakeStatus>().calls);
        Assert.Equal(played, host.Audio.Played.Count);
        Assert.False(App.canClosePopupFromSystemBackButton);
    }

    [Fact]
    public void The_online_shop_with_the_client_not_ready_closes_the_open_popup_and_shows_nothing()
    {
        App.SetGameSectionMode(GameSectionMode.ONLINE);
        client.ready = false;
        App.showInfoPopup("t", "c", null, "generic.buttons.ok");
        // The open info popup is closed even though no shop replaces it: the close is not undone
        // when the client turns out not to be ready.
        App.showShopPopup(false);
        Assert.False(App.isPopupOpen());

        client.ready = true;
        App.showShopPopup(true);
        Assert.NotNull(Open<FakeShop>());
    }

    [Fact]
    public void An_invitation_never_interrupts_a_chat()
    {
        App.showChatPopup();
        var chat = App.getCurrentPopup();
        // The invitation carries a real room object, so it is the open chat that holds it back and
        // not a missing argument.
        App.showAvailablePopup(new DrelVelkasBasicRoomInfoDTO(new RequestVelkasBasicRoomInfo(), "me"), null, null);
        Assert.Same(chat, App.getCurrentPopup());
    }

    [Fact]
    public void The_video_clip_popup_is_hidden_not_destroyed_and_shown_again()
    {
        App.showPlayVideoPopup(null);
        var video = App.getCurrentPopup()!;
        App.dismissPopup();
        // A frame passes before the check, which gives a delayed destruction time to show itself.
        host.Step();
        Assert.False(video.IsDestroyed);
        Assert.False(video.ActiveSelf);

        App.showPlayVideoPopup(_ => { });
        Assert.Same(video, App.getCurrentPopup());
        // Two setups on one component: showing the popup again reuses the object but runs its
        // setup anew. That replaces the null callback of the first show with the one passed
        // second.
        Assert.Equal(["setup", "setup"], Open<FakeVideo>().calls);
        Assert.NotNull(Open<FakeVideo>().onSendURL);
    }

    [Fact]
    public void The_discord_popup_once_shown_is_not_shown_again_and_leaves_the_open_popup()
    {
        App.showInfoPopup("t", "c", null, "generic.buttons.ok");
        // The test writes the flag itself. With 1 the call changes nothing and the info popup
        // stays; with 0 the Discord popup replaces it.
        Prefs.SetInt(VelkasApplication.PREF_DISCORD_SHOWN, 1);
        App.showDiscordPopup();
        Assert.NotNull(Open<FakeInfo>());

        Prefs.SetInt(VelkasApplication.PREF_DISCORD_SHOWN, 0);
        App.showDiscordPopup();
        Assert.NotNull(Open<FakeDiscord>());
    }

    [Fact]
    public void The_back_button_cancels_a_confirm_popup_through_its_cancel_path()
    {
        var cancelled = 0;
        App.showConfirmPopup("t", "c", null, () => cancelled++, "generic.buttons.ok", "generic.buttons.cancel");
        // Fetched before the back press, since afterwards there is no current popup to read the
        // recorded calls from.
        var confirm = Open<FakeConfirm>();
        App.dismissPopupAfterSystemBackButton();

        Assert.Equal(1, cancelled);
        Assert.Contains("cancel", confirm.calls);
        Assert.False(App.isPopupOpen());
    }

    [Fact]
    public void The_back_button_closes_a_chat_through_its_own_close()
    {
        App.showChatPopup();
        // Kept in a variable because the chat is no longer the current popup once the back button
        // has closed it.
        var chat = Open<FakeChat>();
        App.dismissPopupAfterSystemBackButton();
        Assert.Contains("close", chat.calls);
        Assert.False(App.isPopupOpen());
    }

    [Theory]
    [InlineData(PopupIndex.STATUS)]
    [InlineData(PopupIndex.JOIN_ROOM)]
    public void The_back_button_leaves_a_popup_without_the_back_flag(int index)
    {
        // The number only selects which show operation to call; both leave the back flag off, so
        // the back press must keep the same object open.
        if (index == PopupIndex.STATUS) App.showStatusPopup("loading");
        else App.showJoinRoomPopup(null);
        var popup = App.getCurrentPopup();
        App.dismissPopupAfterSystemBackButton();
        Assert.Same(popup, App.getCurrentPopup());
    }

    [Fact]
    public void Dismissing_keeps_the_back_flag_and_closing_the_status_popup_only_closes_a_status_popup()
    {
        App.showInfoPopup("t", "c", null, "generic.buttons.ok");
        // An info popup is open, so the status-only dismissal must leave it alone.
        App.dismissStatusPopup();
        Assert.True(App.isPopupOpen());
        App.dismissPopup();
        // The flag stays true after the popup is gone. It therefore says nothing about whether a
        // popup is open; isPopupOpen answers that.
        Assert.True(App.canClosePopupFromSystemBackButton);
        Assert.False(App.isPopupOpen());
    }

    [Fact]
    public void A_template_not_yet_registered_logs_a_warning_and_shows_nothing()
    {
        App.showInfoPopup("t", "c", null, "generic.buttons.ok");
        var open = App.getCurrentPopup();
        // The constructor fills no slot for the settings popup, so its template is null. The open
        // popup must survive, which means the template has to be checked before the current popup
        // is closed.
        var warnings = WarningsDuring(App.showSettingsPopup);
        Assert.Same(open, App.getCurrentPopup());
        Assert.Contains(warnings, w => w.Contains("popup template 9", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_canvas_nothing_shows_and_the_popup_that_was_open_is_closed()
    {
        App.showInfoPopup("t", "c", null, "generic.buttons.ok");
        var before = App.getCurrentPopup()!;
        // the popup goes with its scene; the next scene has no canvas
        SceneManager.LoadScene("NoCanvas");
        Assert.False(App.isPopupOpen());
        // With no canvas in the scene the call must end quietly: no exception, and no popup
        // counted as open.
        App.showInfoPopup("t", "c", null, "generic.buttons.ok");
        Assert.False(App.isPopupOpen());
        Assert.True(before.IsDestroyed);
    }

    [Fact]
    public void Refreshing_the_prize_table_acts_only_on_an_open_prize_table()
    {
        App.showInfoPopup("t", "c", null, "generic.buttons.ok");
        App.refreshPrizeTablePopupIfOpen(52, false, 2, 3);
        // The single entry is the setup from showInfoPopup, so the refresh neither reached this
        // popup nor opened a prize table.
        Assert.Single(Open<FakeInfo>().calls);

        App.showPrizeTablePopup(52, false, 1, 2);
        App.refreshPrizeTablePopupIfOpen(31, true, 2, 4);
        // The show gives the first entry. The refresh runs the setup again with its own values,
        // 31/True/2/4, and then restarts the table.
        Assert.Equal(["52/False/1/2", "31/True/2/4", "restart"], Open<FakePrizeTable>().calls);
    }

    [Fact]
    public void A_room_reply_is_dropped_unless_the_room_popup_is_open()
    {
        App.showChatPopup();
        // The reply is null, so the test passes only if the wrong popup is noticed before anything
        // is read from the reply.
        App.populateRoomPopup(null!);
        Assert.DoesNotContain("populate", Open<FakeChat>().calls);
    }

    [Fact]
    public void A_code_answer_is_dropped_unless_the_code_pad_is_open()
    {
        App.showChatPopup();
        App.refreshJoinRoomPopup(null);
        Assert.DoesNotContain("refresh none", Open<FakeChat>().calls);

        App.showJoinRoomPopup(null);
        App.refreshJoinRoomPopup(new DrelVelkasBasicRoomInfoDTO(new RequestVelkasBasicRoomInfo { empty = false, id = 42 }, "me"));
        // Exactly one entry: the null answer sent while the chat was open was not kept for the
        // code pad that opened later.
        Assert.Equal(["refresh 42"], Open<FakeJoin>().calls);
    }

    [Fact]
    public void The_back_button_gives_the_practice_popup_its_cancel_action()
    {
        var cancelled = false;
        // Only the cancel action is given. The back press has to run it, and not merely close the
        // popup.
        App.showPractisePopup(null, () => cancelled = true);
        App.dismissPopupAfterSystemBackButton();
        Assert.True(cancelled);
    }

    [Theory]
    [InlineData("US", false)]
    [InlineData("ES", true)]
    public void The_consent_question_is_asked_only_in_the_consent_region(string country, bool asked)
    {
        // Set before the call, because the country decides the outcome: ES opens the question,
        // while US opens nothing, stores 1 under the not-required key and refreshes the ads
        // consent once.
        DataLoader.player.country_code = country;
        App.showAdsConsentPopup();

        Assert.Equal(asked, App.isPopupOpen());
        // Stays 0 in both cases, since neither asking the question nor skipping it counts as
        // consent given.
        Assert.Equal(0, Prefs.GetInt(VelkasApplication.PREF_CONSENT_GIVEN, 0));
        Assert.Equal(asked ? 0 : 1, Prefs.GetInt(GDPRFlow.NOT_REQUIRED_KEY, 0));
        Assert.Equal(asked ? 0 : 1, ads.consentRefreshed);
    }

    [Theory]
    [InlineData(PopupIndex.INFO, true, "ui-popUp-")]
    [InlineData(PopupIndex.CONFIRM, true, "ui-popUpLong-")]
    [InlineData(PopupIndex.AVAILABLE, true, "ui-popUpLong-")]
    [InlineData(PopupIndex.JOIN_ROOM, false, "ui-popUp-")]
    [InlineData(PopupIndex.STATUS, false, null)]
    public void A_template_opened_by_its_number_gets_the_back_flag_and_sound_of_its_show_operation(int index, bool back, string? clip)
    {
        // Starts from the opposite of the expected value, so the test passes only if opening the
        // template really writes the flag.
        App.canClosePopupFromSystemBackButton = !back;
        var played = host.Audio.Played.Count;
        var popup = App.open<FakePopup>(index);

        Assert.Same(App.getCurrentPopup(), popup?.GameObject);
        Assert.Equal(back, App.canClosePopupFromSystemBackButton);
        // A null clip means silence: the number of played clips must not have changed.
        if (clip is null) Assert.Equal(played, host.Audio.Played.Count);
        else Assert.StartsWith(clip, host.Audio.Played[^1]);
    }

    [Fact]
    public void Opening_hands_the_new_component_to_its_setup_before_the_sound()
    {
        var seen = new List<string>();
        var played = host.Audio.Played.Count;
        // The setup notes how many clips were played since the start. "FakeConfirm 0" means none
        // yet, and the count of one afterwards places the sound after the setup.
        App.open<FakeConfirm>(PopupIndex.CONFIRM, p => seen.Add(p.GetType().Name + " " + (host.Audio.Played.Count - played)));
        Assert.Equal(["FakeConfirm 0"], seen);
        Assert.Equal(played + 1, host.Audio.Played.Count);
    }

    [Fact]
    public void The_offline_shop_is_not_opened_again_over_itself()
    {
        App.showOfflineShopPopup();
        var shop = App.getCurrentPopup();
        var played = host.Audio.Played.Count;
        App.showOfflineShopPopup();
        Assert.Same(shop, App.getCurrentPopup());
        // The second call must not even play the opening sound, so it has to stop before the
        // opening begins.
        Assert.Equal(played, host.Audio.Played.Count);

        App.showInfoPopup("t", "c", null, "generic.buttons.ok");
        App.showOfflineShopPopup();
        // The info popup closed the first shop, so this call builds a new object, unlike the video
        // popup, which is kept and reused.
        Assert.NotSame(shop, App.getCurrentPopup());
        Assert.NotNull(Open<FakeShop>());
        // Both shop slots build a FakeShop, so the component cannot tell which shop is open. App
        // has to remember the template number.
        Assert.True(App.isPopupOpen(PopupIndex.OFFLINE_SHOP));
        Assert.False(App.isPopupOpen(PopupIndex.SHOP));
    }

    [Fact]
    public void A_popup_closed_or_gone_with_its_scene_no_longer_counts_as_open_from_its_template()
    {
        App.showOfflineShopPopup();
        App.dismissPopup();
        Assert.False(App.isPopupOpen(PopupIndex.OFFLINE_SHOP));

        App.showOfflineShopPopup();
        // Loading a scene removes the popup without any dismiss call, yet the remembered template
        // number must not report it as open.
        SceneManager.LoadScene(SceneName);
        host.Step();
        Assert.False(App.isPopupOpen(PopupIndex.OFFLINE_SHOP));
    }

    [Fact]
    public void Opening_by_a_class_no_template_registers_logs_a_warning_and_keeps_the_open_popup()
    {
        App.showInfoPopup("t", "c", null, "generic.buttons.ok");
        var open = App.getCurrentPopup();
        // FakeInfo fills the INFO slot, but that is not enough to open it by class: the lookup
        // returns null and the warning names the class. The open popup must stay as it was.
        var warnings = WarningsDuring(() => Assert.Null(App.open<FakeInfo>()));
        Assert.Same(open, App.getCurrentPopup());
        Assert.Contains(warnings, w => w.Contains(nameof(FakeInfo), StringComparison.Ordinal));
    }

    [Fact]
    public void Asking_for_the_lottery_tickets_shows_the_loading_status_and_asks_the_client()
    {
        App.getMyRuvorudiTickets();
        Assert.NotNull(Open<FakeStatus>());
        Assert.Equal(1, client.ticketRequests);
    }
}
