using Velkas.Engine.Core;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.App.Platform;

/// <summary>
/// How the application controller makes each of its managers. Every default does nothing and reports
/// "not available", so that start-up never waits on a service this device lacks; the issues that bring a
/// service replace its factory before the controller is first used.
/// </summary>
public sealed class AppServices
{
    public Action configureScreen { get; set; } = () =>
    {
        Application.TargetFrameRate = FrameRateSetting(Environment.GetEnvironmentVariable("VELKAS_FPS"));
        Screen.SleepTimeout = Screen.NeverSleep;
    };

    public const int DEFAULT_FRAME_RATE = 60;

    /// <summary>"VELKAS_FPS": the window's frame cap, 10 to 240 frames a second; 60 when unset or not a number.</summary>
    public static int FrameRateSetting(string? value) =>
        int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int fps)
            ? Math.Clamp(fps, 10, 240)
            : DEFAULT_FRAME_RATE;

    public Action loadData { get; set; } = DataLoader.loadAll;
    public Func<string> pushToken { get; set; } = () => DataLoader.device.push_token;
    public Func<long> startUpCounter { get; set; } = () => DataLoader.device.startUpCounter;

    public Func<IPushNotifications> createPushNotifications { get; set; } = () => new NoPushNotifications();
    /// <summary>The desktop's own notifications where it has a notification service; skipped where it has none.</summary>
    public Func<Velkas.App.Progression.ILocalNotifications> createLocalNotifications { get; set; } =
        () => Velkas.App.Notifications.DesktopNotifications.application;

    public Func<HttpManager> createHttpManager { get; set; } = () => new HttpManager();
    public Func<IVelkasAnalytics> createAnalytics { get; set; } = VelkasAnalytics.desktop;
    /// <summary>The game services over this desktop's layer, which has none: no login ever starts.</summary>
    public Func<PlatformManager> createPlatformManager { get; set; } = () => new PlatformManager(new DesktopGameServices());

    /// <summary>The Apple sign-in scene singleton as it is now; none when its object has not woken.</summary>
    public Func<AppleLoginManager?> findAppleLoginManager { get; set; } = () => AppleLoginManager.instance;

    public Func<IAdsManager> createAdsManager { get; set; } = () => new AdsManager();
    /// <summary>The social network over this desktop's layer, which has none: it never initialises.</summary>
    public Func<FacebookManager> createFacebookManager { get; set; } = () => new FacebookManager(new DesktopSocialNetwork());
    public Func<IGameServerClient> createGameServerClient { get; set; } = () => new DrelGameServerClient(new DrelTCPClient(gameServerClientSettings()));
    public Func<IRewardPayout> createRewardPayout { get; set; } = () =>
        new Velkas.App.Rewards.RewardPayout(() => DataLoader.player, new Velkas.App.Rewards.ApplicationRewardHost(() => VelkasApplication.instance),
            Velkas.UI.PopUpShopOffline.videoCounter);
    public Func<IConsentRegion> createConsentRegion { get; set; } = () => new EeaConsentRegion();

    /// <summary>
    /// The game-server client's settings in the game: the identification proves the service token that the web
    /// service issued to this player.
    /// </summary>
    public static DrelClientSettings gameServerClientSettings() => new() { serviceToken = () => HttpTokenRequest.TOKEN };

    /// <summary>Where the match set-up values go; the match model once it is attached.</summary>
    public Func<IMatchEntry> matchEntry { get; set; } = () => new ModelMatchEntry();

    /// <summary>
    /// Hands the controller to the match model, the game-server client and the web requests once every manager
    /// exists.
    /// </summary>
    public Action<VelkasApplication> attachNeighbours { get; set; } = app =>
    {
        HttpRequestBase.Host = new ApplicationWebRequestHost(app);
        var session = new AppSession(app);
        VelkasGameModel.instance.session = session;
        if (app.tcp_client is DrelGameServerClient drel)
        {
            drel.client.services.session = session;
            if (app.facebook is { } social) drel.client.services.social = social;
            drel.client.services.popups = new ClientPopups(app);
        }
    };
}
