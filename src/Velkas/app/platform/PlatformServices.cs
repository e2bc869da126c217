using Velkas.Engine.Diagnostics;

namespace Velkas.App.Platform;

/// <summary>The answer of a platform service that is not on this device.</summary>
public static class NotAvailable
{
    public const string Status = "not available";

    internal static void Note(string service) => Log.Info(service + ": " + Status);
}

/// <summary>Push notifications: callbacks, the delivered ones, the permission and the device token.</summary>
public interface IPushNotifications
{
    bool isAvailable { get; }
    void registerCallbacks();
    /// <summary>Handles the notifications the platform delivered while the application was closed.</summary>
    void handleDeliveredNotifications();
    void initializePushNotifications();
}

/// <summary>The analytics facade.</summary>
public interface IVelkasAnalytics
{
    bool isAvailable { get; }
    void LogEvent(string eventName, string category, string label, long value);
    void LogTutorialBegin();
    void LogTutorialEnd() { }
}

/// <summary>Ads with their consent question.</summary>
public interface IAdsManager
{
    bool isAvailable { get; }
    bool bannerShowing { get; set; }
    void HideBanner();
    /// <summary>Hands the stored consent to the ads service again.</summary>
    void RefreshConsent();
    void trackTutorialCompleted() { }
}

/// <summary>Pays the rewards for watched videos, interstitials, invites and shares.</summary>
public interface IRewardPayout
{
    bool isAvailable { get; }
}

/// <summary>The region rule of the consent question.</summary>
public interface IConsentRegion
{
    bool IsEEAUser(string countryCode);
}

public sealed class NoPushNotifications : IPushNotifications
{
    public bool isAvailable => false;
    public void registerCallbacks() { }
    public void handleDeliveredNotifications() { }
    public void initializePushNotifications() => NotAvailable.Note("push notifications");
}

public sealed class NoAnalytics : IVelkasAnalytics
{
    public bool isAvailable => false;
    public void LogEvent(string eventName, string category, string label, long value) { }
    public void LogTutorialBegin() { }
}

public sealed class NoAds : IAdsManager
{
    public bool isAvailable => false;
    public bool bannerShowing { get; set; }
    public void HideBanner() { }
    public void RefreshConsent() { }
}

public sealed class NoRewardPayout : IRewardPayout
{
    public bool isAvailable => false;
}

/// <summary>The consent region of <see cref="GDPRFlow"/>.</summary>
public sealed class EeaConsentRegion : IConsentRegion
{
    public bool IsEEAUser(string countryCode) => GDPRFlow.IsEEAUser(countryCode);
}
