using Velkas.App.Platform;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;

namespace Velkas.App;

/// <summary>
/// The ads facade: rewarded videos, interstitials and the play banner, with the consent rule. No ads service exists
/// on this platform, so it reports "not available", never shows an ad and never pays for one; the game plays
/// without ads. The privacy and terms pages open in the browser.
/// </summary>
public sealed class AdsManager : IAdsManager
{
    /// <summary>The consent as last computed; kept for a service that would be told of it.</summary>
    public static bool _consent = true;

    public bool showingBanner;
    public bool playVideoWhenLoaded;
    public bool rewardAfterVideoCoins;
    public bool beginnerTableTicket;

    /// <summary>The device's start-up counter.</summary>
    public Func<long> startUpCounter { get; set; } = () => DataLoader.device.startUpCounter;

    /// <summary>Whether the tutorial is the running section.</summary>
    public Func<bool> inTutorial { get; set; } = () => VelkasApplication.exists && VelkasApplication.instance.isTutorial;

    public Func<string, bool> openUrl { get; set; } = Device.OpenUrl;

    public AdsManager()
    {
        NotAvailable.Note("ads");
        _consent = GDPRFlow.IsConsentGiven();
        RefreshConsent();
    }

    public bool isAvailable => false;

    public bool bannerShowing
    {
        get => showingBanner;
        set => showingBanner = value;
    }

    /// <summary>Interstitials and the banner: from the fourth start of the application on, and never in the tutorial.</summary>
    public bool areAdsAllowed() => startUpCounter() >= 4 && !inTutorial();

    /// <summary>Whether ads are allowed; none is loaded here, so none is shown.</summary>
    public bool showInterstitial() => areAdsAllowed();

    public void requestInterstitial()
    {
    }

    public bool PlayVideoAd(bool rewardCoins, bool beginnerTableTicket)
    {
        rewardAfterVideoCoins = rewardCoins;
        this.beginnerTableTicket = beginnerTableTicket;
        return PlayVideoAd();
    }

    /// <summary>No video is ever loaded: the wish is kept for one that loads, which never happens here.</summary>
    public bool PlayVideoAd()
    {
        playVideoWhenLoaded = true;
        return false;
    }

    /// <summary>There is no banner to show, so <see cref="showingBanner"/> stays false.</summary>
    public void showGamePlayBanner()
    {
        if (areAdsAllowed()) NotAvailable.Note("banner");
    }

    public void hideGamePlayBanner(bool forceDestroy)
    {
        _ = forceDestroy;
        showingBanner = false;
    }

    public void HideBanner() => hideGamePlayBanner(false);

    public static void RefreshConsent() => _consent = GDPRFlow.IsConsentGiven();

    void IAdsManager.RefreshConsent() => RefreshConsent();

    /// <summary>Opens the privacy page.</summary>
    public bool showEditGDPRPopup() => openUrl(LinkSettings.PrivacyPage);

    /// <summary>Opens the terms of use.</summary>
    public bool showTermsAndConditions() => openUrl(LinkSettings.TermsPage);

    public void PrintStatus(string status) => Log.Info(status);
}
