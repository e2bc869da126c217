/*
 * Follows PlatformManager from login to picture and score, first alone over scripted game services
 * and then as the application uses it. The constructor starts the login, and the script answers
 * either at once or when the test calls answer, so the script must be set up before the manager is
 * built. A loaded picture is encoded as JPEG, and its hash is compared with the one in the device
 * record, which the fixture clears around each test. The last tests go through App, where saving
 * the player and processing the profile picture drive the manager.
 */
using System.Security.Cryptography;
using Velkas.App;
using Velkas.App.Platform;
using Velkas.Engine.Rendering;

namespace Velkas.Tests.App.Platform;

[Collection(AppDataCollection.Name)]
public sealed class PlatformManagerTests : PlatformFixture
{
    private ScriptedGameServices sdk => platform;

    /// <summary>
    /// The red value alone decides the content, so two calls with the same value encode to the same
    /// bytes and hash, while different values stand for different pictures.
    /// </summary>
    private static Texture picture(float red) => Texture.Create(16, 16, (x, y) => new Color(red, x / 16f, y / 16f, 1f), "player");

    private PlatformManager signedIn()
    {
        // Both fields must be set before the constructor runs, because the login is answered
        // inside it. The error starts as the not-available status and would fail the login if it
        // were not cleared.
        sdk.loginAnswer = new GameServicesLogin(GameServicesStatus.Authenticated, "g-77", "Rosa");
        sdk.loginError = null;
        return new PlatformManager(sdk);
    }

    [Fact]
    public void Without_game_services_no_login_starts_and_the_loading_screen_need_not_wait()
    {
        // The manager checks availability before logging in, so Login is never called and isReady
        // is true straight away; waiting for an answer would hold up the loading screen for good.
        sdk.available = false;
        var games = new PlatformManager(sdk);
        Assert.Equal(0, sdk.logins);
        Assert.False(games.isPlatformAvailable);
        Assert.True(games.isReady());
        Assert.False(games.isValid());
        Assert.Equal(PlatformManager.PlatformType.ANDROID, games.type);
    }

    [Fact]
    public void The_desktops_layer_reports_not_available()
    {
        var games = new PlatformManager(new DesktopGameServices());
        games.reportDiceCollected(5);
        Assert.True(games.isReady());
        Assert.False(games.isPlatformAvailable);
    }

    [Fact]
    public void A_successful_login_takes_the_players_id_and_name_and_asks_for_the_picture()
    {
        // Delays the answer so that the test can subscribe first. With an immediate answer the
        // completion event would be raised inside the constructor, before anyone could listen.
        sdk.isReady = false;
        var games = new PlatformManager(sdk);
        var completions = 0;
        games.onAuthenticationComplete += () => completions++;
        Assert.True(games.authenticating);
        Assert.False(games.isReady());

        sdk.answer(new GameServicesLogin(GameServicesStatus.Authenticated, "g-77", "Rosa"), null);

        Assert.True(games.isReady());
        Assert.True(games.isValid());
        Assert.Equal(("g-77", "Rosa"), (games.user_id, games.first_name));
        Assert.Equal(1, sdk.pictureRequests);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// The two rows fail for different reasons: the first has a wrong status and no error, the
    /// second a good status with an error. A login needs both to be right.
    /// </summary>
    [Theory]
    [InlineData(GameServicesStatus.Unauthenticated, null)]
    [InlineData(GameServicesStatus.Authenticated, "sign-in required")]
    public void An_error_or_another_status_leaves_the_player_unauthenticated(GameServicesStatus status, string? error)
    {
        sdk.isReady = false;
        var games = new PlatformManager(sdk);
        var completions = 0;
        games.onAuthenticationComplete += () => completions++;

        sdk.answer(new GameServicesLogin(status, "g-77", "Rosa"), error);

        Assert.False(games.isAuthenticated);
        // Ready means that the login has been answered, not that it succeeded, so a failed login
        // also lets loading go on.
        Assert.True(games.isReady());
        Assert.Equal("", games.user_id);
        Assert.Equal(1, completions);
        // The log line is tied to the error: the row with null must not write it, even though the
        // completion event is raised in both.
        Assert.Equal(error is not null, logged("Failed login with error => " + error));
    }

    [Fact]
    public void A_new_picture_is_encoded_hashed_remembered_and_announced()
    {
        var ready = 0;
        var games = signedIn();
        games.onProfilePictureReady += () => ready++;
        games.onLoadProfilePicture(picture(0.9f));

        Assert.Equal(1, ready);
        Assert.NotNull(games.profilePicture);
        var jpeg = games.jpeg!;
        // A JPEG stream starts with these two bytes, which shows that the texture was encoded and
        // not passed on raw.
        Assert.Equal([0xFF, 0xD8], jpeg[..2]);
        // The stored hash is the MD5 of the encoded JPEG bytes in lowercase hex, so a change of
        // encoder or quality would make an unchanged picture look new.
        var hash = Convert.ToHexStringLower(MD5.HashData(jpeg));
        Assert.Equal((hash, (long)jpeg.Length), (DataLoader.device.avatar_hash, DataLoader.device.avatar_size));
        // Read back from the device file, because the hash must outlast the process to recognise
        // the same picture next time.
        Assert.Equal(hash, savedDevice("avatar_hash"));
    }

    [Fact]
    public void A_picture_identical_to_the_stored_one_is_dropped()
    {
        var games = signedIn();
        games.onLoadProfilePicture(picture(0.4f));
        var hash = DataLoader.device.avatar_hash;
        var ready = 0;
        // Subscribed after the first load, so the counter sees only the repeat.
        games.onProfilePictureReady += () => ready++;

        games.onLoadProfilePicture(picture(0.4f));

        Assert.Equal(0, ready);
        // The repeat also clears the picture and the bytes that the first load left in the
        // manager; only the stored hash remains.
        Assert.Null(games.profilePicture);
        Assert.Null(games.jpeg);
        Assert.Equal(hash, DataLoader.device.avatar_hash);
    }

    [Fact]
    public void A_social_network_account_never_takes_the_game_services_picture()
    {
        // The connection type outranks a good game-services login: the picture is refused before
        // its hash is stored.
        DataLoader.player.connectionType = PlayerConnectionType.FACEBOOK;
        var games = signedIn();
        games.onLoadProfilePicture(picture(0.7f));
        Assert.Null(games.profilePicture);
        Assert.Null(games.jpeg);
        Assert.Equal("", DataLoader.device.avatar_hash);
    }

    [Fact]
    public void No_picture_is_only_logged()
    {
        var games = signedIn();
        games.onLoadProfilePicture(null);
        Assert.Null(games.profilePicture);
        Assert.True(logged("PlatformManager picture is NULL."));
    }

    [Fact]
    public void The_dice_collected_are_reported_only_after_the_login()
    {
        sdk.isReady = false;
        var games = new PlatformManager(sdk);
        // A report made before the login is dropped, not queued: after the login the list holds a
        // single 12, from the second call.
        games.reportDiceCollected(12);
        Assert.Empty(sdk.scores);

        sdk.answer(new GameServicesLogin(GameServicesStatus.Authenticated, "g-1", "Rosa"), null);
        games.reportDiceCollected(12);
        // A failed submission is still sent and recorded; the error only changes which line is
        // logged, and nothing is thrown.
        sdk.scoreError = "offline";
        games.reportDiceCollected(13);

        Assert.Equal([("DiceCollected", 12L), ("DiceCollected", 13L)], sdk.scores);
        Assert.True(logged("Request to submit progress finished successfully."));
        Assert.True(logged("Request to submit progress failed with error. Error: offline"));
    }

    // ---- the application's use ----

    [Fact]
    public void Saving_a_changed_player_reports_the_dice_collected_to_the_game_services()
    {
        sdk.loginAnswer = new GameServicesLogin(GameServicesStatus.Authenticated, "g-1", "Rosa");
        sdk.loginError = null;
        _ = App;
        var player = DataLoader.player;
        var before = player.dice_collected;

        // Nothing was collected yet, so this save reports nothing. After one increase the next
        // save sends the running total, for example 1 when before was 0, and the third save is
        // silent because the total has not moved.
        player.save();
        Assert.Empty(sdk.scores);
        player.increaseDiceCollected();
        player.save();
        player.save();

        Assert.Equal([("DiceCollected", (long)before + 1)], sdk.scores);
    }

    [Fact]
    public void The_game_services_picture_is_uploaded_once_it_is_ready_then_let_go()
    {
        sdk.loginAnswer = new GameServicesLogin(GameServicesStatus.Authenticated, "g-1", "Rosa");
        sdk.loginError = null;
        var games = App.platformManager!;
        // No picture has arrived yet, so the application can only wait for the ready event. Asking
        // twice must not register two handlers, or the one picture would be processed twice.
        App.ProcessProfilePicture();
        App.ProcessProfilePicture();

        games.onLoadProfilePicture(picture(0.2f));

        Assert.Equal(1, logLines.Count(l => l.StartsWith("OnProfilePictureReady processing... ", StringComparison.Ordinal)));
        // The manager lets go of the texture and the bytes after the hand-over, so they are not
        // kept in memory.
        Assert.Null(games.profilePicture);
        Assert.Null(games.jpeg);
    }

    [Fact]
    public void A_social_network_account_loads_the_networks_picture_instead()
    {
        DataLoader.player.connectionType = PlayerConnectionType.FACEBOOK;
        var downloads = new List<string>();
        // Records the address and never calls back, so the test stops at the request and touches
        // no network.
        App.facebook!.downloadPicture = (url, _) =>
        {
            downloads.Add(url);
            return new NoTransfer();
        };
        App.facebook._requireLoadProfilePicture = true;
        App.facebook.user_id = "5";

        App.ProcessProfilePicture();

        Assert.Equal(["https://pictures.test/5/picture?type=square&width=256&height=256"], downloads);
    }

    /// <summary>
    /// A transfer handle with nothing to stop, returned because the download delegate has to give
    /// one.
    /// </summary>
    private sealed class NoTransfer : IPictureTransfer
    {
        public void Stop() { }
    }
}
