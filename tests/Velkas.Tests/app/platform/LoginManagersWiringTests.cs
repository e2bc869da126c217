/*
 * Exercises the wiring between the application, its service factories and the social,
 * game-services and Apple login managers. Most tests act through App, whose social manager talks
 * to the scripted network in social, and then read what that script recorded. Tests that swap a
 * factory on VelkasApplication.services do it before they first read App, so that the application
 * is built with the replacement. Logins and pictures go through the managers' own code; only the
 * network end is scripted or served locally.
 */
using Velkas.App;
using Velkas.App.Platform;
using Velkas.App.Rewards;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.Net;

namespace Velkas.Tests.App.Platform;

/// <summary>Where the application hands the login managers to the rest of the game.</summary>
[Collection(AppDataCollection.Name)]
public sealed class LoginManagersWiringTests : PlatformFixture
{
    [Fact]
    public void The_desktop_builds_all_three_over_layers_that_report_not_available()
    {
        var services = new AppServices();
        var games = services.createPlatformManager();
        var social = services.createFacebookManager();

        Assert.True(games.isReady());
        Assert.False(games.isPlatformAvailable);
        Assert.False(social.isInitialized);
        // With no network behind it, the login must be refused and finished in the same call; a
        // flag left set would look like a login still under way.
        social.login();
        Assert.False(social.logging);
        // no Apple sign-in object has woken in this process
        Assert.Null(services.findAppleLoginManager());
    }

    [Fact]
    public void The_servers_profile_refresh_reaches_the_social_manager_on_the_main_thread()
    {
        // The host and the session are process-wide and building the application over this client
        // can change them, so both are kept here and put back in the finally block.
        var client = new DrelTCPClient(new DrelClientSettings(), false);
        var previousHost = HttpRequestBase.Host;
        var previousSession = VelkasGameModel.instance.session;
        VelkasApplication.services.createGameServerClient = () => new DrelGameServerClient(client);
        VelkasApplication.services.attachNeighbours = new AppServices().attachNeighbours;
        // Holding the answer keeps the login pending. Otherwise the scripted network would reply
        // inside the login call, and logging could be false again before the last check.
        social.holdAnswers = true;
        social.loginAnswer = new SocialResult("{\"access_token\":\"t\"}");
        DataLoader.player.connectionType = PlayerConnectionType.FACEBOOK;
        try
        {
            var manager = App.facebook!;
            // Receiving the package only queues its effect. The login list stays empty until
            // processCallback runs the queued work on the calling thread, which is how a network
            // package gets to touch the managers.
            Packages.Receive(client, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FORCE_REFRESH_FACEBOOK_PROFILE));
            Assert.Empty(social.loginsAsked);

            client.processCallback();

            Assert.Single(social.loginsAsked);
            Assert.True(manager.uploadFriendListAfterPopulate);
            Assert.True(manager.logging);
        }
        finally
        {
            client.destroy();
            HttpRequestBase.Host = previousHost;
            VelkasGameModel.instance.session = previousSession;
        }
    }

    [Fact]
    public void An_ad_reward_is_reported_to_the_social_network()
    {
        var host = new ApplicationRewardHost(() => App);
        host.trackRewardedAd("rewarded_video", 150, "coins");
        var e = Assert.Single(social.events);
        Assert.Equal("ad_reward", e.name);
        Assert.Equal(150L, e.parameters["reward_amount"]);
    }

    [Fact]
    public void An_invitation_the_network_sent_pays_the_invitation_reward()
    {
        // The player and the application are passed as functions, so the payout looks them up when
        // it pays, not when it is built.
        VelkasApplication.services.createRewardPayout = () => new RewardPayout(() => DataLoader.player, new ApplicationRewardHost(() => VelkasApplication.instance),
            new Counter());
        // Setting the login fields by hand skips the login exchange, which this test does not
        // need; the invitation only has to find a logged-in user.
        var manager = App.facebook!;
        (manager.isLoggedIn, manager.user_id) = (true, "5");
        var coins = DataLoader.player.coins;

        App.inviteFriend(true);
        // The scripted network never answers an app request by itself, so the test runs the stored
        // callback. The answer names two recipients, yet the coins are expected to rise by
        // COINS_OTHER once.
        Assert.Single(social.appRequests).callback!(new SocialResult("{\"to\":[\"1\",\"2\"]}"));

        // offline, an invitation pays its coins on the device
        Assert.Equal(coins + RewardPayout.COINS_OTHER, DataLoader.player.coins);
    }

    /// <summary>
    /// Holds the video count in memory, starting at 0, so the payout has a counter that leaves
    /// nothing behind.
    /// </summary>
    private sealed class Counter : IVideoCounter
    {
        public int value { get; set; }
    }

    [Fact]
    public void The_loading_scenes_apple_sign_in_is_the_one_the_application_takes()
    {
        // Puts in the real lookup, since the point is which object it finds once the loading scene
        // has built one.
        VelkasApplication.services.findAppleLoginManager = new AppServices().findAppleLoginManager;
        Velkas.Engine.Core.SceneManager.Register("AppleTest", Velkas.App.LoadingScene.Build);
        Velkas.Engine.Core.SceneManager.LoadScene("AppleTest");
        // One frame has to run before the scene's Apple object can be expected to exist.
        host.Step();
        Assert.NotNull(AppleLoginManager.instance);
        Assert.Same(AppleLoginManager.instance, App.appleLoginManager);
    }

    [Fact]
    public void The_window_coming_back_tells_the_social_network_the_app_is_active()
    {
        // Read only for its side effect: the application has to exist before the pause changes, or
        // nothing would pass them on to the network.
        _ = App;
        AppLifecycle.ensure();
        host.SetPaused(true);
        // Going into the background must not count as an activation; only the return does, so the
        // count goes 0, then 1.
        Assert.Equal(0, social.activations);
        host.SetPaused(false);
        Assert.Equal(1, social.activations);
    }

    [Fact]
    public void Logging_out_of_a_social_account_signs_out_of_the_network_and_forgets_its_id()
    {
        var manager = App.facebook!;
        (manager.isLoggedIn, manager.user_id, manager.first_name) = (true, "5", "Rosa");
        DataLoader.player.connectionType = PlayerConnectionType.FACEBOOK;

        Assert.Equal(Velkas.Engine.Graph.Status.Success, new Velkas.Lobby.ConnectionLogout().RunNow(new Velkas.Engine.Graph.Blackboard()));

        Assert.Equal(1, social.logouts);
        Assert.Equal("", manager.user_id);
        // An empty string here means the key was written with no value. A file never saved would
        // read "<no file>" and an absent key "<no key>", so this also proves that the logout saved
        // the player.
        Assert.Equal("", savedPlayer("fb_id"));
        Assert.Equal(PlayerConnectionType.NONE, DataLoader.player.connectionType);
    }

    [Fact]
    public void Logging_out_of_a_guest_leaves_the_social_network_alone()
    {
        _ = App;
        // The connection type decides: a BASIC player logs out through the same node, but the
        // network's LogOut is not called.
        DataLoader.player.connectionType = PlayerConnectionType.BASIC;
        new Velkas.Lobby.ConnectionLogout().RunNow(new Velkas.Engine.Graph.Blackboard());
        Assert.Equal(0, social.logouts);
    }

    [Fact]
    public void The_social_picture_is_downloaded_over_http_and_uploaded()
    {
        var picture = png(30);
        using var pictures = new System.Net.HttpListener();
        var port = freePort();
        pictures.Prefixes.Add($"http://127.0.0.1:{port}/");
        pictures.Start();
        var asked = "";
        // Serves exactly one request in the background. The path is stored before any bytes are
        // sent, so it is already set once an upload has been seen.
        _ = Task.Run(async () =>
        {
            var context = await pictures.GetContextAsync();
            asked = context.Request.Url!.PathAndQuery;
            await context.Response.OutputStream.WriteAsync(picture);
            context.Response.Close();
        });
        social.pictureHost = $"http://127.0.0.1:{port}";
        var manager = App.facebook!;
        var uploads = new List<(string id, string base64)>();
        // Replaces the upload with a recorder, so the picture ends in this list and no game server
        // is needed.
        manager.uploadPicture = (id, base64) => uploads.Add((id, base64));
        (manager.user_id, manager._requireLoadProfilePicture) = ("5", true);

        manager.LoadFacebookPicture();

        Assert.True(live(() => uploads.Count > 0, 10), "nothing was uploaded");
        Assert.Equal("/5/picture?type=square&width=256&height=256", asked);
        // The upload carries the downloaded bytes unchanged, as base64, under the user's id.
        Assert.Equal(("5", Convert.ToBase64String(picture)), Assert.Single(uploads));
    }

    private static int freePort()
    {
        // Binding to port 0 lets the system pick an unused port. The socket is closed on return,
        // which frees the number for the HTTP listener.
        using var socket = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        socket.Start();
        return ((System.Net.IPEndPoint)socket.LocalEndpoint).Port;
    }
}
