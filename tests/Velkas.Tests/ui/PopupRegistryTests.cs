/*
 * Checks the link between popup classes, their numbers and their templates, and the ways a popup
 * can be opened from them. PopupTemplates.indexOf turns a class into a number, which is also the
 * position in App.popup_templates. A class behind several templates has no single number and must
 * be opened by an explicit index. The last class forwards calls to the real popups but leaves out
 * the room operations, which lets a test run the default bodies in IPopupInterface.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.UI;

[Collection(AppDataCollection.Name)]
public sealed class PopupRegistryTests : UiHost
{
    /// <summary>
    /// The last row asks by interface instead of class: IPopUpInfo has to lead to the same number
    /// as PopUpInfo.
    /// </summary>
    [Theory]
    [InlineData(typeof(PopUpInfo), PopupIndex.INFO)]
    [InlineData(typeof(PopUpConfirm), PopupIndex.CONFIRM)]
    [InlineData(typeof(PopUpYouWon), PopupIndex.YOU_WON)]
    [InlineData(typeof(PopUpStatus), PopupIndex.STATUS)]
    [InlineData(typeof(PopUpGoalsStarsInfo), PopupIndex.GOALS_STARS)]
    [InlineData(typeof(PopUpOfflineResults), PopupIndex.OFFLINE_RESULTS)]
    [InlineData(typeof(PopUpPractise), PopupIndex.PRACTISE)]
    [InlineData(typeof(PopUpPrizeTable), PopupIndex.PRIZE_TABLE)]
    [InlineData(typeof(PopUpRewaredVideo), PopupIndex.REWARDED_VIDEO)]
    [InlineData(typeof(PopUpTargetedAds), PopupIndex.ADS_CONSENT)]
    [InlineData(typeof(PopUpDiscord), PopupIndex.DISCORD)]
    [InlineData(typeof(PopUpAvailable), PopupIndex.AVAILABLE)]
    [InlineData(typeof(PopUpRoom), PopupIndex.ROOM)]
    [InlineData(typeof(PopUpJoinRoom), PopupIndex.JOIN_ROOM)]
    [InlineData(typeof(PopUpWithFriends), PopupIndex.PLAY_WITH_FRIENDS)]
    [InlineData(typeof(PopUpSpectatorList), PopupIndex.SPECTATORS)]
    [InlineData(typeof(PopUpSearch), PopupIndex.SEARCH)]
    [InlineData(typeof(IPopUpInfo), PopupIndex.INFO)]
    public void Each_popup_class_has_its_numbered_template(Type popup, int index)
    {
        Assert.Equal(index, PopupTemplates.indexOf(popup));
        // Single throws if two entries share a number, so this also checks that the index is
        // unique, besides comparing the two template objects.
        Assert.Same(PopupTemplates.all.Single(e => e.index == index).template, App.popup_templates[index]);
    }

    [Fact]
    public void The_missing_coins_class_serves_three_templates_so_its_class_alone_names_none()
    {
        var coins = PopupTemplates.all.Where(e => e.popup == typeof(PopUpNotEnoughCoins)).Select(e => e.index);
        // The comparison is ordered, so the three entries must also keep this sequence in the
        // registry.
        Assert.Equal([PopupIndex.NOT_ENOUGH_MONEY, PopupIndex.CONVERT_DIAMONDS, PopupIndex.GET_FREE_COINS], coins);
        // -1 means that no single template fits. The class with three candidates gets it, and so
        // does Component, so a general base type is not matched to some popup at random.
        Assert.Equal(-1, PopupTemplates.indexOf(typeof(PopUpNotEnoughCoins)));
        Assert.Equal(-1, PopupTemplates.indexOf(typeof(Component)));
    }

    [Fact]
    public void Every_registered_template_builds_its_own_component_under_its_name()
    {
        Assert.NotEmpty(PopupTemplates.all);
        foreach (var entry in PopupTemplates.all)
        {
            var built = entry.template.Instantiate(canvas.Transform);
            // The copy must carry the template's exact name, with nothing added by Instantiate.
            Assert.Equal(entry.template.Name, built.Name);
            // Compares exact types, so a subclass of the registered popup would not pass.
            Assert.Contains(built.GetComponents<Component>(), c => c.GetType() == entry.popup);
            // Each copy is destroyed before the next is built, so they do not pile up on the
            // canvas.
            EngineObject.Destroy(built);
        }
    }

    [Fact]
    public void A_popup_opens_by_its_class_alone_as_its_show_operation_opens_it()
    {
        // The setup callback passes the amount to the popup, and open returns the very component
        // that is then on screen.
        var reward = popups.open<PopUpRewaredVideo>(p => p.setup(35000));
        host.Step();

        Assert.Same(popupOf<PopUpRewaredVideo>(), reward);
        Assert.Equal("35,000", textOf("Amount"));
        Assert.True(App.canClosePopupFromSystemBackButton);
        click("OkButton");
        Assert.False(popups.isPopupOpen());
        // The exact list means opening and closing each play one sound, in this order, and the
        // click on the button adds none.
        Assert.Equal(["ui-popUpOpen", "ui-popUpClose"], soundNames);
    }

    [Fact]
    public void Any_popup_interface_opens_the_room_popups_by_name_and_hands_them_their_replies()
    {
        // The variable must have the interface type: C# reaches default interface methods through
        // the interface, not through the class that inherits them.
        IPopupInterface generic = new GenericOnlyPopups(popups);
        // Collects whatever the friends popup answers. No choice is made in it, so the list must
        // still be empty at the end.
        var answers = new List<bool>();
        generic.showPlayWithFriendsPopup(answers.Add);
        Assert.NotNull(popup?.GetComponent<PopUpWithFriends>());
        // The system back button may not close this popup, unlike the search popup opened last.
        Assert.False(App.canClosePopupFromSystemBackButton);

        generic.showJoinRoomPopup(null);
        host.Step();
        var pad = popupOf<PopUpJoinRoom>();
        foreach (var d in new[] { 1, 2, 3, 4 }) pad.enterNumber(d);
        // The reply describes an existing room that already has five players, which the popup
        // reports as full.
        generic.refreshJoinRoomPopup(new Velkas.Net.DrelVelkasBasicRoomInfoDTO(new Velkas.Net.RequestVelkasBasicRoomInfo { empty = false, total_players = 5 }, "me"));
        Assert.Equal("The game is full.", textOf("Status"));

        generic.showRoomPopup(52, 5, 1);
        var room = popupOf<PopUpRoom>();
        // The reply has to reach the popup opened just above; its roomID of 100,001 comes back as
        // the id of lastDTO.
        generic.populateRoomPopup(new Velkas.Net.DrelFindAnyRoomDTO(new Velkas.Net.RequestFindAnyRoom { roomID = 100_001, entryFee = 1, status = 1, totalPlayers = 1 }));
        Assert.Equal(100_001u, room.lastDTO?.id);

        generic.showSpectatorsPopup();
        Assert.NotNull(popup?.GetComponent<PopUpSpectatorList>());
        generic.showSearchPopup("Ana", null, null);
        Assert.Equal("Ana", popupOf<PopUpSearch>().inputField!.Text);
        Assert.True(App.canClosePopupFromSystemBackButton);
        Assert.Empty(answers);
    }

    [Fact]
    public void A_popup_class_behind_several_templates_opens_by_number_and_not_by_class()
    {
        // Opening by class alone returns null and shows nothing, since choosing one of the three
        // templates would be a guess.
        Assert.Null(popups.open<PopUpNotEnoughCoins>(p => p.amount_needed = 5));
        Assert.False(popups.isPopupOpen());

        // The number settles which template is meant, and the setup supplies the amount that the
        // description prints with thousands separators.
        popups.open<PopUpNotEnoughCoins>(PopupIndex.CONVERT_DIAMONDS, p => p.amount_needed = 1234567);
        host.Step();
        Assert.Equal(UiText.get("menu.shop.convert_title"), textOf("Title"));
        Assert.Equal("You need 1,234,567 more coins.", textOf("Description"));
        Assert.False(App.canClosePopupFromSystemBackButton);
    }
}

/// <summary>A popup interface that has only the generic operations of its own: the room popups come from the interface's defaults.</summary>
internal sealed class GenericOnlyPopups(IPopupInterface inner) : IPopupInterface
{
    /// <summary>
    /// Both overloads hand the setup on unchanged, so the inner popups decide when it runs and
    /// whether null comes back.
    /// </summary>
    public T? open<T>(Action<T>? setup = null) where T : class => inner.open(setup);
    public T? open<T>(int index, Action<T>? setup = null) where T : class => inner.open(index, setup);
    /// <summary>
    /// This and the members below only forward. Declaring a room operation such as showRoomPopup
    /// here would replace the interface's default body, and the room test would no longer exercise
    /// it.
    /// </summary>
    public bool isPopupOpen() => inner.isPopupOpen();
    public GameObject? getCurrentPopup() => inner.getCurrentPopup();
    public void dismissPopup() => inner.dismissPopup();
    public void dismissStatusPopup() => inner.dismissStatusPopup();
    public void dismissPopupAfterSystemBackButton() => inner.dismissPopupAfterSystemBackButton();
    public void showInfoPopup(string title, string content, Action? onOk, string captionKey) => inner.showInfoPopup(title, content, onOk, captionKey);
    public void showErrorPopup(string title, string content) => inner.showErrorPopup(title, content);
    public void showConfirmPopup(string title, string content, Action? onOk, Action? onCancel, string okCaptionKey, string cancelCaptionKey) =>
        inner.showConfirmPopup(title, content, onOk, onCancel, okCaptionKey, cancelCaptionKey);
    public void showStatusPopup(string text) => inner.showStatusPopup(text);
    public void showYouWonPopup(Velkas.Net.RequestVelkasGameOver gameOver, Action? onBack, Action? onRematch) => inner.showYouWonPopup(gameOver, onBack, onRematch);
    public void showRulesPopup() => inner.showRulesPopup();
    public void showAuctionRulesPopup() => inner.showAuctionRulesPopup();
    public void showNotEnoughMoneyPopup(ulong amountNeeded) => inner.showNotEnoughMoneyPopup(amountNeeded);
    public void showConvertDiamondsPopup(ulong amountNeeded) => inner.showConvertDiamondsPopup(amountNeeded);
    public void showGetFreeCoinsPopup(ulong amountNeeded) => inner.showGetFreeCoinsPopup(amountNeeded);
    public void showGoalsStarsPopup(LevelData level, bool[] stars) => inner.showGoalsStarsPopup(level, stars);
    public void showOfflineResultsPopup(LevelData level, bool[] stars) => inner.showOfflineResultsPopup(level, stars);
    public void showPractisePopup(Action<int>? onSelectedOption, Action? onCancel) => inner.showPractisePopup(onSelectedOption, onCancel);
    public void showPrizeTablePopup(uint gameMode, bool auctionMode, uint multiplier, int totalPlayers) => inner.showPrizeTablePopup(gameMode, auctionMode, multiplier, totalPlayers);
    public void refreshPrizeTablePopupIfOpen(uint gameMode, bool auctionMode, uint multiplier, int totalPlayers) =>
        inner.refreshPrizeTablePopupIfOpen(gameMode, auctionMode, multiplier, totalPlayers);
    public void showRewardedVideoPopup(uint total) => inner.showRewardedVideoPopup(total);
    public void showAdsConsentPopup() => inner.showAdsConsentPopup();
    public void showDiscordPopup() => inner.showDiscordPopup();
    /// <summary>
    /// Takes a room reply but is forwarded like the rest, so it does not run through a default
    /// body.
    /// </summary>
    public void showAvailablePopup(Velkas.Net.DrelVelkasBasicRoomInfoDTO room, Action? onOk, Action? onCancel) => inner.showAvailablePopup(room, onOk, onCancel);
}
