using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.UI;

[Collection(AppDataCollection.Name)]
public sealed class PopupRegistryTests : UiHost
{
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
    [InlineData(typeof(IPopUpInfo), PopupIndex.INFO)]
    public void Each_popup_class_has_its_numbered_template(Type popup, int index)
    {
        Assert.Equal(index, PopupTemplates.indexOf(popup));
        Assert.Same(PopupTemplates.all.Single(e => e.index == index).template, App.popup_templates[index]);
    }

    [Fact]
    public void The_missing_coins_class_serves_three_templates_so_its_class_alone_names_none()
    {
        var coins = PopupTemplates.all.Where(e => e.popup == typeof(PopUpNotEnoughCoins)).Select(e => e.index);
        Assert.Equal([PopupIndex.NOT_ENOUGH_MONEY, PopupIndex.CONVERT_DIAMONDS, PopupIndex.GET_FREE_COINS], coins);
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
            Assert.Equal(entry.template.Name, built.Name);
            Assert.Contains(built.GetComponents<Component>(), c => c.GetType() == entry.popup);
            EngineObject.Destroy(built);
        }
    }

    [Fact]
    public void A_popup_opens_by_its_class_alone_as_its_show_operation_opens_it()
    {
        var reward = popups.open<PopUpRewaredVideo>(p => p.setup(35000));
        host.Step();

        Assert.Same(popupOf<PopUpRewaredVideo>(), reward);
        Assert.Equal("35,000", textOf("Amount"));
        Assert.True(App.canClosePopupFromSystemBackButton);
        click("OkButton");
        Assert.False(popups.isPopupOpen());
        Assert.Equal(["ui-popUpOpen", "ui-popUpClose"], soundNames);
    }

    [Fact]
    public void A_popup_class_behind_several_templates_opens_by_number_and_not_by_class()
    {
        Assert.Null(popups.open<PopUpNotEnoughCoins>(p => p.amount_needed = 5));
        Assert.False(popups.isPopupOpen());

        popups.open<PopUpNotEnoughCoins>(PopupIndex.CONVERT_DIAMONDS, p => p.amount_needed = 1234567);
        host.Step();
        Assert.Equal(UiText.get("menu.shop.convert_title"), textOf("Title"));
        Assert.Equal("You need 1,234,567 more coins.", textOf("Description"));
        Assert.False(App.canClosePopupFromSystemBackButton);
    }
}
