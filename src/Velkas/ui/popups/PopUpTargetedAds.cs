using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>The targeted-ads consent question; the answer stays in the key-value store.</summary>
public class PopUpTargetedAds : Component, IPopUpTargetedAds
{
    public const string SHOWN_KEY = GDPRFlow.POPUP_SHOWN_KEY;
    public const string CONSENT_KEY = GDPRFlow.CONSENT_GIVEN_KEY;

    public Label? confirm_description;
    public Label? confirm_title;
    public Label? confirm_button_caption_ok;
    public Label? confirm_button_caption_cancel;
    public Button? confirm_button_ok;
    public Button? confirm_button_cancel;
    public Action? onOk;
    public Action? onCancel;

    [PopupTemplate(PopupIndex.ADS_CONSENT)]
    public static GameObject template(Transform? parent) => question<PopUpTargetedAds>(parent, (p, q) =>
        (p.confirm_title, p.confirm_description, p.confirm_button_ok, p.confirm_button_caption_ok, p.confirm_button_cancel, p.confirm_button_caption_cancel) =
        (q.title, q.text, q.ok, q.okCaption, q.cancel, q.cancelCaption));

    public void setup()
    {
        UiKit.setText(confirm_title, UiText.get("dialog.ads.consent.title"));
        UiKit.setText(confirm_description, UiText.get("dialog.ads.consent.text"));
        UiKit.setText(confirm_button_caption_ok, UiText.get("dialog.ads.consent.accept"));
        UiKit.setText(confirm_button_caption_cancel, UiText.get("dialog.ads.consent.decline"));
        confirm_button_ok?.OnClick.AddListener(OnButtonOKClick);
        confirm_button_cancel?.OnClick.AddListener(OnButtonCancelClick);
        UiPlatform.storeInt(SHOWN_KEY, 1);
    }

    public void OnButtonOKClick() => answer(true, onOk);

    public void OnButtonCancelClick() => answer(false, onCancel);

    private static void answer(bool consent, Action? callback)
    {
        UiSound.play(PopupButtons.CLOSE_SOUND);
        Popups.ui.dismissPopup();
        UiPlatform.storeInt(CONSENT_KEY, consent ? 1 : 0);
        UiPlatform.refreshAdsConsent();
        callback?.Invoke();
    }
}
