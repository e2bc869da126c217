/*
 * Checks when consent for targeted ads counts as given, and how the ads facade answers when it can
 * show nothing. The consent rule combines the country code, which the tests supply through a
 * static hook, with the answer saved in Prefs. Both are shared by the whole process, so the
 * constructor clears and replaces them, disposal puts them back, and the collection keeps these
 * tests from running in parallel with others.
 */
using Velkas.App;
using Velkas.Engine.IO;

namespace Velkas.Tests.App;

/// <summary>The consent rule for targeted ads and the ads facade that has no ads service behind it.</summary>
[Collection(AppDataCollection.Name)]
public sealed class ConsentTests : AppDataFolder, IDisposable
{
    private string country = "";
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the hook as it was before
    /// the test replaced it.
    /// </summary>
    private readonly Func<string?> previousCountry = GDPRFlow.countryCode;

    public ConsentTests()
    {
        Prefs.DeleteAll();
        GDPRFlow.countryCode = () => country;
    }

    /// <summary>
    /// The interface is implemented again so that xUnit, which disposes through IDisposable, comes
    /// here first. Prefs are cleared while the test's data folder is still set; the last call then
    /// binds to the public Dispose of the base class, not to this method.
    /// </summary>
    void IDisposable.Dispose()
    {
        GDPRFlow.countryCode = previousCountry;
        Prefs.DeleteAll();
        Dispose();
    }

    [Fact]
    public void The_list_holds_the_34_codes_in_their_order()
    {
        Assert.Equal(34, GDPRFlow.EEACountryCodes.Count);
        Assert.Equal(34, GDPRFlow.EEACountryCodes.Distinct().Count());
        Assert.Equal(["AT", "BE", "BG"], GDPRFlow.EEACountryCodes.Take(3));
        Assert.Equal(["LI", "BR", "CA"], GDPRFlow.EEACountryCodes.TakeLast(3));
        Assert.All(GDPRFlow.EEACountryCodes, c => Assert.Matches("^[A-Z]{2}$", c));
    }

    /// <summary>
    /// Matching is by exact, case-sensitive code. Greece is found as EL and not as GR, and
    /// lower-case "es" is outside.
    /// </summary>
    [Theory]
    [InlineData("ES", true)]
    [InlineData("EL", true)]
    [InlineData("UK", true)]
    [InlineData("BR", true)]
    [InlineData("CA", true)]
    [InlineData("GR", false)]
    [InlineData("CH", false)]
    [InlineData("es", false)]
    [InlineData("US", false)]
    [InlineData("", false)]
    public void A_country_is_in_the_region_only_by_its_exact_code(string code, bool inside) =>
        Assert.Equal(inside, GDPRFlow.IsEEAUser(code));

    /// <summary>
    /// Three outcomes without a saved answer: a listed code gives no consent, another known country
    /// gives consent, and an empty or unknown code ("ZZ") is treated like a listed one. "es" is not
    /// in the list by its exact spelling and so gives consent.
    /// </summary>
    [Theory]
    [InlineData("ES", false)]
    [InlineData("US", true)]
    [InlineData("es", true)]
    [InlineData("", false)]
    [InlineData("ZZ", false)]
    public void Without_an_answer_consent_follows_the_country(string code, bool consent)
    {
        country = code;
        Assert.Equal(consent, GDPRFlow.IsConsentGiven());
    }

    [Theory]
    [InlineData("ES")]
    [InlineData("")]
    [InlineData("ZZ")]
    public void After_accepting_consent_is_given_everywhere(string code)
    {
        country = code;
        GDPRFlow.SaveConsentGiven(true);
        Assert.True(GDPRFlow.IsConsentGiven());
        // The answer decides in both directions here, because none of these codes belongs to a
        // country known to be outside the region.
        GDPRFlow.SaveConsentGiven(false);
        Assert.False(GDPRFlow.IsConsentGiven());
    }

    [Fact]
    public void Outside_the_region_declining_still_counts_as_consenting()
    {
        country = "US";
        GDPRFlow.SaveConsentGiven(false);
        Assert.True(GDPRFlow.IsConsentGiven());
    }

    [Fact]
    public void The_answers_survive_in_the_store()
    {
        GDPRFlow.SaveTargetedAdsPopupShown(true);
        GDPRFlow.SaveConsentGiven(true);
        // Reading the store again before the checks shows that the answers do not live only in
        // memory.
        Prefs.Reload();
        Assert.True(GDPRFlow.IsTargetedAdsPopupShown());
        Assert.Equal(1, Prefs.GetInt(GDPRFlow.CONSENT_GIVEN_KEY));
    }

    private static AdsManager ads(long starts, bool tutorial = false) => new() { startUpCounter = () => starts, inTutorial = () => tutorial };

    /// <summary>
    /// The boundary lies between 3 and 4 starts; the tutorial blocks ads however high the count is.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(3, false, false)]
    [InlineData(4, false, true)]
    [InlineData(9, false, true)]
    [InlineData(9, true, false)]
    public void Interstitials_and_the_banner_are_allowed_from_the_fourth_start_outside_the_tutorial(long starts, bool tutorial, bool allowed)
    {
        var manager = ads(starts, tutorial);
        Assert.Equal(allowed, manager.areAdsAllowed());
        Assert.Equal(allowed, manager.showInterstitial());
    }

    [Fact]
    public void No_ad_is_ever_shown_or_paid_for()
    {
        // Ten starts pass the start-count rule, so the refusals below come from the missing ads
        // service and not from that rule.
        var manager = ads(10);
        Assert.False(manager.isAvailable);
        Assert.False(manager.PlayVideoAd(true, false));
        Assert.True(manager.rewardAfterVideoCoins);
        Assert.True(manager.playVideoWhenLoaded);
        manager.showGamePlayBanner();
        Assert.False(manager.showingBanner);
        // Set by hand because showGamePlayBanner does not raise it; otherwise HideBanner would
        // have nothing to clear.
        manager.bannerShowing = true;
        manager.HideBanner();
        Assert.False(manager.bannerShowing);
    }

    [Fact]
    public void The_privacy_and_terms_pages_open_their_addresses()
    {
        var opened = new List<string>();
        var manager = new AdsManager { openUrl = u => { opened.Add(u); return true; } };
        Assert.True(manager.showEditGDPRPopup());
        Assert.True(manager.showTermsAndConditions());
        Assert.Equal([LinkSettings.PrivacyPage, LinkSettings.TermsPage], opened);
    }

    [Fact]
    public void Refreshing_takes_the_consent_rule_again()
    {
        country = "ES";
        // The instance is discarded: constructing it is enough to store the rule's result in the
        // static _consent. After a new answer RefreshConsent has to be called to bring that copy
        // up to date.
        _ = new AdsManager();
        Assert.False(AdsManager._consent);
        GDPRFlow.SaveConsentGiven(true);
        AdsManager.RefreshConsent();
        Assert.True(AdsManager._consent);
    }
}
