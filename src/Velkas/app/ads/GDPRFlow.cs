using Velkas.Engine.IO;

namespace Velkas.App;

/// <summary>
/// The consent rule for targeted ads: the countries whose players are asked, and the two answers kept in the
/// key-value store (1 for true, 0 or absent for false).
/// </summary>
public static class GDPRFlow
{
    public const string CONSENT_GIVEN_KEY = "IsConsentGiven";
    public const string POPUP_SHOWN_KEY = "IsTargetedAdsPopupShown";

    /// <summary>Set when the question was settled without asking because the player's country needs no consent; never read as consent.</summary>
    public const string NOT_REQUIRED_KEY = "IsConsentNotRequired";

    /// <summary>The player's country before the start-up reply names it.</summary>
    public const string UNKNOWN_COUNTRY = "ZZ";

    /// <summary>The countries whose players are asked, compared exactly (two upper-case letters).</summary>
    public static readonly IReadOnlyList<string> EEACountryCodes =
    [
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "EL", "HU", "IE", "IT", "LV", "LT",
        "LU", "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "UK", "GB", "NO", "IS", "LI", "BR", "CA",
    ];

    /// <summary>The player's country as the start-up reply set it.</summary>
    public static Func<string?> countryCode { get; set; } = () => DataLoader.player.country_code;

    public static bool IsEEAUser(string? countryCode) => countryCode is not null && EEACountryCodes.Contains(countryCode, StringComparer.Ordinal);

    /// <summary>Whether the country is known yet: neither empty nor "ZZ", the code a player has before the service tells it.</summary>
    public static bool IsCountryKnown(string? countryCode) =>
        !string.IsNullOrWhiteSpace(countryCode) && !string.Equals(countryCode, UNKNOWN_COUNTRY, StringComparison.Ordinal);

    /// <summary>
    /// Accepted, or the country is known and outside the list. A country not known yet counts as inside it, so a
    /// player outside the list counts as consenting even after declining, and a player not yet placed does not.
    /// </summary>
    public static bool IsConsentGiven()
    {
        if (Prefs.GetInt(CONSENT_GIVEN_KEY, 0) != 0) return true;
        var country = countryCode();
        if (!IsCountryKnown(country)) return false;
        return !IsEEAUser(country);
    }

    /// <summary>Whether the player must be asked: the country is in the list or not known yet.</summary>
    public static bool IsConsentRequired(string? countryCode) => !IsCountryKnown(countryCode) || IsEEAUser(countryCode);

    public static void SaveConsentGiven(bool consent) => store(CONSENT_GIVEN_KEY, consent);

    public static bool IsTargetedAdsPopupShown() => Prefs.GetInt(POPUP_SHOWN_KEY, 0) != 0;

    public static void SaveTargetedAdsPopupShown(bool shown) => store(POPUP_SHOWN_KEY, shown);

    /// <summary>Notes that the player's country needs no consent; the stored answer is left as it is.</summary>
    public static void SaveConsentNotRequired() => store(NOT_REQUIRED_KEY, true);

    public static bool IsConsentNotRequired() => Prefs.GetInt(NOT_REQUIRED_KEY, 0) != 0;

    private static void store(string key, bool value)
    {
        Prefs.SetInt(key, value ? 1 : 0);
        Prefs.Save();
    }
}
