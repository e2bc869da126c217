/*
 * Asks for consent to targeted ads and stores the answer as 1 or 0.
 */
using Velkas.App;
using Velkas.Engine.Core;

namespace Velkas.UI;

/// <summary>The targeted-ads consent question; the answer stays in the key-value store.</summary>
public class PopUpTargetedAds : QuestionPopup, IPopUpTargetedAds
{
    public const string SHOWN_KEY = GDPRFlow.POPUP_SHOWN_KEY;
    public const string CONSENT_KEY = GDPRFlow.CONSENT_GIVEN_KEY;

    [PopupTemplate(PopupIndex.ADS_CONSENT)]
    public static GameObject template(Transform? parent) => card<PopUpTargetedAds>(parent);

    public void setup()
    {
        show(UiText.get("dialog.ads.consent.title"), UiText.get("dialog.ads.consent.text"),
            UiText.get("dialog.ads.consent.accept"), UiText.get("dialog.ads.consent.decline"));
        // Marked as shown when the question appears, not when it is answered.
        UiPlatform.storeInt(SHOWN_KEY, 1);
    }

    protected override void answered(bool consent, Action? callback)
    {
        // The answer is stored before the consent is refreshed, and the callback runs last, when
        // both are done.
        UiPlatform.storeInt(CONSENT_KEY, consent ? 1 : 0);
        UiPlatform.refreshAdsConsent();
        callback?.Invoke();
    }
}
