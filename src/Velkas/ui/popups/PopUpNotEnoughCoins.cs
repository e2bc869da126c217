using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Rules;

namespace Velkas.UI;

/// <summary>Missing coins and the ways to get more (templates 8, 14 and 15 show different buttons).</summary>
public class PopUpNotEnoughCoins : Component, IPopUpNotEnoughCoins
{
    public Label? textNeeded;
    public ulong amount_needed { get; set; }
    public Label? collectText;
    public Button? collectButton;

    protected override void Start()
    {
        if (textNeeded is null) return;
        textNeeded.Text = amount_needed == 0
            ? UiText.get("generic.popup.not_enough_coins_zero_desc")
            : UiText.get("generic.popup.not_enough_coins_desc", GameUtils.formatThousands(amount_needed));
    }

    protected override void Update()
    {
        if (collectButton is null) return;
        var left = UiPlatform.collectSecondsLeft();
        if (left is null or <= 0)
        {
            collectButton.Interactable = left is not null;
            UiKit.setText(collectText, UiText.get("menu.shop.collect_button"));
            return;
        }
        collectButton.Interactable = false;
        UiKit.setText(collectText, GameUtils.secondsToTime(left.Value));
    }

    public void onConvertClick() => Popups.ui.showConvertDiamondsPopup(amount_needed);

    public void onGetFreeCoinsClick() => Popups.ui.showGetFreeCoinsPopup(amount_needed);

    public void onInviteClick() => PopupButtons.close(UiPlatform.inviteFriends);

    public void onShareClick()
    {
        if (GameUtils.isFacebookAccount(UiPlatform.playerId()))
        {
            PopupButtons.close(UiPlatform.shareAppLink);
            return;
        }
        Popups.ui.showInfoPopup(UiText.get("generic.popup.facebook_title"), UiText.get("generic.popup.facebook_needed"), null, "generic.buttons.ok");
    }

    public void onCollectClick() => PopupButtons.close(UiPlatform.sendCollectReward);

    public void onWatchAdsClick()
    {
        PopupButtons.close(null);
        if (!UiPlatform.playVideoAd(true, false))
            Popups.ui.showInfoPopup(UiText.get("generic.popup.system_info_title"), UiText.get("generic.popup.no_ads_available"), null, "generic.buttons.ok");
    }

    public void onBackClick() => PopupButtons.close(null);
}
