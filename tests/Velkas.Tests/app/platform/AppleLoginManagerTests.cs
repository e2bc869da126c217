/*
 * Exercises AppleLoginManager in a hosted scene against a scripted sign-in platform. A test sets
 * up stored ids and scripted answers, calls started() to create the manager and run its quick
 * login, and may then call login() for the full one. Requests are answered only while the host
 * steps, so the order is always script, call, step, assert. The platform is a static field shared
 * by all managers, which is why it is set in the constructor and put back in Dispose.
 */
using System.Text.RegularExpressions;
using Velkas.App;
using Velkas.App.Platform;
using Velkas.Engine.Core;
using Velkas.Engine.IO;

namespace Velkas.Tests.App.Platform;

[Collection(AppDataCollection.Name)]
public sealed partial class AppleLoginManagerTests : PlatformFixture, IDisposable
{
    private readonly ScriptedAppleSignIn apple = new();
    /// <summary>
    /// Counts the completion events of the managers made by started(); a failed login raises one
    /// too, so it is no count of successes.
    /// </summary>
    private int completions;

    public AppleLoginManagerTests() => AppleLoginManager.platform = apple;

    /// <summary>A manager woken and started in the scene, with the SDK's answers delivered.</summary>
    private AppleLoginManager started()
    {
        var manager = new GameObject("AppleLoginManager").AddComponent<AppleLoginManager>();
        manager.onAuthenticationComplete += () => completions++;
        // Two frames are stepped so that the manager has started and the answer to its quick login
        // has arrived before the test goes on.
        host.Step();
        host.Step();
        return manager;
    }

    [Fact]
    public void Where_the_platform_has_no_sign_in_nothing_starts_and_a_login_does_nothing()
    {
        AppleLoginManager.platform = DesktopAppleSignIn.instance;
        var manager = started();
        manager.login();
        host.Step();
        Assert.True(logged("Apple Login : Platform not supported"));
        Assert.False(manager.authenticating);
        Assert.False(manager.isValid());
        Assert.Null(manager.appleAuthManager);
    }

    [Fact]
    public void The_first_manager_to_wake_is_the_one_kept_across_scenes()
    {
        var first = started();
        var second = new GameObject("AppleLoginManager").AddComponent<AppleLoginManager>();
        Assert.Same(first, AppleLoginManager.instance);
        // No frame is stepped after adding the second component, so the first manager must hold
        // its place from the moment the other is added.
        Assert.NotSame(second, AppleLoginManager.instance);
    }

    [Fact]
    public void A_stored_id_whose_credential_is_authorised_logs_in_quickly_with_the_stored_name()
    {
        // The id must be stored before started() runs, since the quick login reads it then. Name
        // and e-mail come from the player data, because the state query is answered with a state
        // alone.
        Prefs.SetString(AppleLoginManager.AppleUserIdKey, "apple-1");
        (DataLoader.player.apple_name, DataLoader.player.apple_email) = ("Rosa", "r@icloud.test");

        var manager = started();

        Assert.Equal(["apple-1"], apple.stateQueries);
        Assert.True(manager.isValid());
        Assert.Equal(("apple-1", "Rosa", "r@icloud.test"), (manager.user_id, manager.first_name, manager.email));
    }

    [Theory]
    [InlineData(AppleCredentialState.Revoked, false)]
    [InlineData(AppleCredentialState.NotFound, false)]
    [InlineData(AppleCredentialState.Authorized, true)]
    public void A_revoked_unknown_or_failing_credential_leaves_the_player_unauthenticated(AppleCredentialState state, bool failing)
    {
        Prefs.SetString(AppleLoginManager.AppleUserIdKey, "apple-1");
        apple.state = state;
        // The last row pairs an Authorized state with an error, so the error has to outweigh the
        // state.
        if (failing) apple.stateError = new AppleSignInError(7, "keychain");
        var manager = started();
        Assert.False(manager.isAuthenticated);
        Assert.Equal("", manager.user_id);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Without_a_stored_id_the_quick_login_asks_nothing(string stored)
    {
        // For the empty row the key is not written at all, which covers a missing id; the other
        // row stores blanks, which must count as missing too.
        if (stored.Length > 0) Prefs.SetString(AppleLoginManager.AppleUserIdKey, stored);
        var manager = started();
        Assert.Empty(apple.stateQueries);
        Assert.False(manager.isAuthenticated);
    }

    [Fact]
    public void A_full_login_stores_the_id_name_and_e_mail_and_saves_the_player()
    {
        var manager = started();
        apple.credential = new AppleIdCredential("apple-9", "Rosa", "r@icloud.test");

        manager.login();
        // The login call only sends the request; the attempt stays open until the next step
        // delivers the answer.
        Assert.True(manager.authenticating);
        host.Step();

        Assert.False(manager.authenticating);
        Assert.True(manager.isValid());
        Assert.Equal(("apple-9", "Rosa", "r@icloud.test"), (manager.user_id, manager.first_name, manager.email));
        var player = DataLoader.player;
        Assert.Equal(("apple-9", "Rosa", "r@icloud.test", "r@icloud.test"), (player.apple_id, player.apple_name, player.apple_email, player.online.email));
        Assert.Equal("apple-9", Prefs.GetString(AppleLoginManager.AppleUserIdKey));
        // Looks at the saved values as well, because a change made only in memory would pass the
        // assertions above.
        Assert.Equal(("apple-9", "Rosa"), (savedPlayer("apple_id"), savedPlayer("apple_name")));
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_login_without_a_name_makes_one_up_and_the_next_login_keeps_it()
    {
        var manager = started();
        // A name of blanks counts as no name, just like an empty one.
        apple.credential = new AppleIdCredential("apple-9", " ", "");
        manager.login();
        host.Step();

        var name = DataLoader.player.apple_name;
        Assert.Matches(MadeUpName(), name);
        Assert.Equal(name, manager.first_name);
        Assert.Equal("", DataLoader.player.apple_email);

        // the next start finds the stored credential revoked: the full login runs again, still without a name
        apple.state = AppleCredentialState.Revoked;
        var again = started();
        again.login();
        host.Step();
        Assert.Equal(2, apple.logins);
        // The answer again has no name, so the name made up earlier must be found in the player
        // data and kept; a new draw would rename the player.
        Assert.Equal(name, DataLoader.player.apple_name);
        Assert.Equal(name, again.first_name);
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(9999999)]
    public void The_made_up_name_carries_the_number_drawn(int number)
    {
        var manager = started();
        // Replacing the draw makes the name predictable: 1000 must give Player_1000 and 9999999
        // must give Player_9999999, the two ends of the allowed range.
        manager.drawNameNumber = () => number;
        apple.credential = new AppleIdCredential("apple-9", "", "");
        manager.login();
        host.Step();
        Assert.Equal("Player_" + number, manager.first_name);
    }

    [Fact]
    public void The_default_draw_stays_within_four_to_seven_digits()
    {
        var draw = started().drawNameNumber;
        Assert.All(Enumerable.Range(0, 2000).Select(_ => draw()), n => Assert.InRange(n, 1000, 9999999));
    }

    [Fact]
    public void A_second_login_after_success_copies_the_stored_values_without_asking_again()
    {
        var manager = started();
        apple.credential = new AppleIdCredential("apple-9", "Rosa", "r@icloud.test");
        manager.login();
        host.Step();
        (manager.user_id, manager.first_name, manager.email) = ("", "", "");

        // The manager is already authenticated, so the emptied fields are refilled during the call
        // itself; no step is needed and the login count stays at 1.
        manager.login();

        Assert.Equal(1, apple.logins);
        Assert.False(manager.authenticating);
        Assert.Equal(("apple-9", "Rosa", "r@icloud.test"), (manager.user_id, manager.first_name, manager.email));
    }

    [Fact]
    public void A_failed_login_is_logged_and_reported_as_complete()
    {
        var manager = started();
        apple.loginError = new AppleSignInError(1001, "canceled");
        manager.login();
        host.Step();
        Assert.False(manager.authenticating);
        Assert.False(manager.isAuthenticated);
        Assert.True(logged("Apple Login error code: 1001 reason:canceled"));
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_credential_of_another_kind_only_ends_the_attempt()
    {
        var manager = started();
        apple.credential = new OtherAppleCredential("apple-9");
        manager.login();
        host.Step();
        Assert.False(manager.authenticating);
        Assert.False(manager.isAuthenticated);
        Assert.Equal("", DataLoader.player.apple_id);
        // Unlike a failed login, this answer raises no completion event, so listeners hear nothing
        // of the attempt's end.
        Assert.Equal(0, completions);
    }

    [GeneratedRegex("^Player_[0-9]{4,7}$")]
    private static partial Regex MadeUpName();

    /// <summary>
    /// Hides the fixture's Dispose. Because the class names IDisposable again, a call through the
    /// interface lands here, and the fixture's own clean-up runs only through the base call.
    /// </summary>
    public new void Dispose()
    {
        AppleLoginManager.platform = DesktopAppleSignIn.instance;
        base.Dispose();
    }
}
