using Velkas.Net;

namespace Velkas.App;

/// <summary>
/// The addresses the game opens in the browser or the mail application. Each is a deployment setting read from the
/// environment at start ($VELKAS_SITE_URL, $VELKAS_STORE_URL, $VELKAS_SUPPORT_MAIL, $VELKAS_COMMUNITY_URL,
/// $VELKAS_PRIVACY_URL, $VELKAS_TERMS_URL), else
/// our own values; the web site defaults to the web service's address.
/// </summary>
public static class LinkSettings
{
    public const string SUPPORT_SUBJECT = "VelkasDiceSupport";

    private static string? site = Environment.GetEnvironmentVariable("VELKAS_SITE_URL");

    /// <summary>The web site whose pages the menu opens, ending in "/"; null goes back to the web service's address.</summary>
    public static string? WebSite
    {
        get => WithSlash(site ?? WebServiceSettings.Endpoint);
        set => site = value;
    }

    /// <summary>Where a new version of the game is offered.</summary>
    public static string AppStorePage { get; set; } = Environment.GetEnvironmentVariable("VELKAS_STORE_URL") ?? "https://velkas.net/download/";

    public static string SupportAddress { get; set; } = Environment.GetEnvironmentVariable("VELKAS_SUPPORT_MAIL") ?? "support@velkas.net";

    /// <summary>The invitation to the players' chat server.</summary>
    public static string CommunityInvite { get; set; } = Environment.GetEnvironmentVariable("VELKAS_COMMUNITY_URL") ?? "https://discord.gg/velkas";

    /// <summary>The privacy policy, where the player reviews the use of their data for ads.</summary>
    public static string PrivacyPage { get; set; } = Environment.GetEnvironmentVariable("VELKAS_PRIVACY_URL") ?? "https://velkas.net/privacy/";

    /// <summary>The terms of use.</summary>
    public static string TermsPage { get; set; } = Environment.GetEnvironmentVariable("VELKAS_TERMS_URL") ?? "https://velkas.net/terms/";

    private static string WithSlash(string address) => address.EndsWith('/') ? address : address + "/";
}
