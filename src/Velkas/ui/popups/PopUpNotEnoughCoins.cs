/*
 * Tells the player how many coins are missing and offers ways to get more. Three templates share
 * build, which picks the height, title and buttons by kind. Start writes the message once from
 * amount_needed, and Update runs the countdown on the collect button where there is one. The
 * button handlers either close the popup with a follow-up action or open another popup.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Rules;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>Missing coins and the ways to get more (templates 8, 14 and 15 show different buttons).</summary>
public class PopUpNotEnoughCoins : Component, IPopUpNotEnoughCoins
{
    public Label? textNeeded;
    /// <summary>
    /// Has to be set before Start, which reads it once for the message; 0 selects the text without
    /// a sum.
    /// </summary>
    public ulong amount_needed { get; set; }
    public Label? collectText;
    /// <summary>
    /// Set for the free coins card and null for the other kinds, which is how Update knows there is
    /// nothing to count down.
    /// </summary>
    public Button? collectButton;

    [PopupTemplate(PopupIndex.NOT_ENOUGH_MONEY)]
    public static GameObject template(Transform? parent) => build(parent, PopupIndex.NOT_ENOUGH_MONEY);

    [PopupTemplate(PopupIndex.CONVERT_DIAMONDS, name = "PopUpConvertDiamonds")]
    public static GameObject convertDiamondsTemplate(Transform? parent) => build(parent, PopupIndex.CONVERT_DIAMONDS);

    [PopupTemplate(PopupIndex.GET_FREE_COINS, name = "PopUpFreeCoins")]
    public static GameObject freeCoinsTemplate(Transform? parent) => build(parent, PopupIndex.GET_FREE_COINS);

    /// <summary>The three templates share the card; each shows its own title and buttons.</summary>
    private static GameObject build(Transform? parent, int kind)
    {
        // The free coins card is taller to fit two rows of buttons, at 180 and 260 from the top.
        var height = kind == PopupIndex.GET_FREE_COINS ? 470 : 330;
        var (root, card) = UiKit.PopupFrame(kind switch
        {
            PopupIndex.CONVERT_DIAMONDS => "PopUpConvertDiamonds",
            PopupIndex.GET_FREE_COINS => "PopUpFreeCoins",
            _ => "PopUpNotEnoughCoins",
        }, parent, new Vector2(660, height));
        var popup = root.AddComponent<PopUpNotEnoughCoins>();
        title(card, 660, UiText.get(kind switch
        {
            PopupIndex.CONVERT_DIAMONDS => "menu.shop.convert_title",
            PopupIndex.GET_FREE_COINS => "menu.shop.freecoins_title",
            _ => "generic.popup.not_enough_coins_title",
        }));
        popup.textNeeded = body(card, new Vector2(0, 80), new Vector2(600, 80));
        // Makes a button of one common size with its caption and handler; the caller gives the
        // anchor, because the rows hang from the top on one card and stand on the bottom on
        // another.
        Button add(string name, string key, Color color, Vector2 anchor, Vector2 pos, Action click)
        {
            var (b, caption) = UiKit.CaptionButton(name, card.Transform, color, anchor, pos, new Vector2(280, 62), 22);
            caption.Text = UiText.get(key);
            b.OnClick.AddListener(click);
            return b;
        }
        switch (kind)
        {
            case PopupIndex.NOT_ENOUGH_MONEY:
                add("ConvertButton", "menu.shop.convert_button", UiKit.Neutral, Bottom, new Vector2(-150, -106), popup.onConvertClick);
                add("FreeCoinsButton", "menu.shop.freecoins_button", UiKit.Ok, Bottom, new Vector2(150, -106), popup.onGetFreeCoinsClick);
                break;
            case PopupIndex.GET_FREE_COINS:
                var collect = add("CollectButton", "menu.shop.collect_button", UiKit.Ok, Top, new Vector2(-150, 180), popup.onCollectClick);
                popup.collectButton = collect;
                // The caption is kept because Update replaces it with the time left.
                popup.collectText = collect.GetComponentInChildren<Label>();
                add("WatchAdButton", "menu.shop.watchad_button", UiKit.Neutral, Top, new Vector2(150, 180), popup.onWatchAdsClick);
                add("InviteButton", "menu.shop.invite_button", UiKit.Neutral, Top, new Vector2(-150, 260), popup.onInviteClick);
                add("ShareButton", "menu.shop.share_button", UiKit.Neutral, Top, new Vector2(150, 260), popup.onShareClick);
                break;
        }
        add("BackButton", "generic.buttons.back", UiKit.Cancel, Bottom, new Vector2(0, -26), popup.onBackClick);
        return root;
    }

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
        // Three cases: null disables the button but keeps its normal caption, zero or less enables
        // it, and a positive number such as 90 disables it and shows the time left.
        var left = UiPlatform.collectSecondsLeft();
        if (left is null or <= 0)
        {
            collectButton.Interactable = left is not null;
            // Written again here so that the caption returns once the countdown has run out.
            UiKit.setText(collectText, UiText.get("menu.shop.collect_button"));
            return;
        }
        collectButton.Interactable = false;
        UiKit.setText(collectText, GameUtils.secondsToTime(left.Value));
    }

    /// <summary>
    /// The amount goes along to the next popup, as it does for the free coins below.
    /// </summary>
    public void onConvertClick() => Popups.ui.showConvertDiamondsPopup(amount_needed);

    public void onGetFreeCoinsClick() => Popups.ui.showGetFreeCoinsPopup(amount_needed);

    public void onInviteClick() => PopupButtons.close(UiPlatform.inviteFriends);

    public void onShareClick()
    {
        // Sharing needs a Facebook account. Other players get a message explaining that, and this
        // handler does not close the popup for them.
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
        // Closing comes first, so the message shown when no ad can be played is not the popup that
        // gets closed.
        PopupButtons.close(null);
        if (!UiPlatform.playVideoAd(true, false))
            Popups.ui.showInfoPopup(UiText.get("generic.popup.system_info_title"), UiText.get("generic.popup.no_ads_available"), null, "generic.buttons.ok");
    }

    public void onBackClick() => PopupButtons.close(null);
}
