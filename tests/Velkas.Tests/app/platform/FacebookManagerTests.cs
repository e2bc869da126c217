/*
 * Exercises FacebookManager against a scripted social network: start-up from the remembered
 * player, the login and profile exchange, uploads to the game server, requests to friends, the
 * profile picture and app events. A test first sets the script and the player data, then builds
 * the manager with make(), whose delegates put packets, uploads, rewards and downloads into lists
 * for the assertions. A login runs in two answers, first the login's own and then the profile
 * query's, and friend uploads and the picture load follow from the profile. Answers come at once
 * unless holdAnswers is set, in which case answerAll releases them.
 */
using System.Security.Cryptography;
using Velkas.App;
using Velkas.App.Platform;
using Velkas.Net;
using static Velkas.App.Platform.FacebookManager;

namespace Velkas.Tests.App.Platform;

[Collection(AppDataCollection.Name)]
public sealed class FacebookManagerTests : PlatformFixture
{
    /// <summary>
    /// Another name for the fixture's scripted network, needed because most tests call their
    /// manager social and so hide the fixture's member.
    /// </summary>
    private ScriptedSocialNetwork sdk => social;
    /// <summary>
    /// Raw packets in the order they were sent; tests turn them back into requests with parse.
    /// </summary>
    private readonly List<byte[]> sent = [];
    private readonly List<(string id, string base64)> uploads = [];
    private readonly List<uint> rewards = [];
    /// <summary>
    /// Each entry keeps the callback of its download, so a picture arrives only when the test calls
    /// done, with null standing for a failed download.
    /// </summary>
    private readonly List<(string url, Action<byte[]?> done)> downloads = [];
    private int stoppedDownloads;

    /// <summary>
    /// Script and player data must be set before this is called: the manager is already initialised
    /// and has taken over a remembered login when it is returned.
    /// </summary>
    private FacebookManager make()
    {
        var manager = new FacebookManager(sdk)
        {
            send = sent.Add,
            uploadPicture = (id, base64) => uploads.Add((id, base64)),
            payInviteReward = rewards.Add,
        };
        manager.downloadPicture = (url, done) =>
        {
            downloads.Add((url, done));
            // Stopping a transfer only raises the counter, and the callback in the list stays
            // callable.
            return new StoppableTransfer(() => stoppedDownloads++);
        };
        return manager;
    }

    private sealed class StoppableTransfer(Action onStop) : IPictureTransfer
    {
        public void Stop() => onStop();
    }

    private static FacebookFriend friend(string id, string name = "Ana") => new(new Dictionary<string, string> { ["id"] = id, ["name"] = name });

    // ---- start-up ----

    [Fact]
    public void A_user_the_network_holds_at_start_takes_the_remembered_name_id_and_friends_and_asks_for_the_picture()
    {
        var player = DataLoader.player;
        (player.fb_name, player.fb_id, player.fb_email, player.fb_friends, player.fb_friends_name) = ("Rosa", "777", "r@x.test", "1,2", "A|B");
        // The valid flag of the player is not set here; a user held by the network is enough for
        // the remembered values to be taken.
        sdk.loggedIn = true;

        var social = make();

        Assert.True(social.isInitialized);
        Assert.True(social.isLoggedIn);
        Assert.Equal(("Rosa", "777", "1,2", "A|B"), (social.first_name, social.user_id, social.friends_ids_coma_separated, social.friends_names_pipe_separated));
        // the remembered e-mail is not taken in this case
        Assert.Equal("", social.email);
        Assert.Empty(social.friends);
        // The first load after such a start finds a picture due, so one download begins, with the
        // remembered id 777 in its address.
        social.LoadFacebookPicture();
        Assert.Equal("https://pictures.test/777/picture?type=square&width=256&height=256", Assert.Single(downloads).url);
    }

    [Theory]
    [InlineData("m@x.test", true)]
    [InlineData("", false)]
    public void A_login_remembered_in_a_valid_player_file_counts_as_logged_in_before_the_network_knows_the_user(string mail, bool emailAvailable)
    {
        var player = DataLoader.player;
        (player.fb_name, player.fb_id, player.fb_email, player.valid) = ("Rosa", "777", mail, true);

        // The network holds no user at this point; the stored id together with the valid flag
        // makes the login count. An empty e-mail only turns emailAvailable off.
        var social = make();

        Assert.True(social.isValidLogin());
        Assert.Equal(("Rosa", "777", mail, emailAvailable), (social.first_name, social.user_id, social.email, social.emailAvailable));
        // no picture load was asked for
        social.LoadFacebookPicture();
        Assert.Empty(downloads);
    }

    [Fact]
    public void Without_a_user_and_without_a_valid_remembered_login_nobody_is_logged_in()
    {
        // The valid flag is left unset, and a stored id alone is no remembered login.
        DataLoader.player.fb_id = "777";
        var social = make();
        Assert.True(social.isInitialized);
        Assert.False(social.isLoggedIn);
        Assert.False(social.isValidLogin());
    }

    [Fact]
    public void On_this_desktop_the_network_never_initialises_and_a_login_does_nothing()
    {
        var social = new FacebookManager(new DesktopSocialNetwork()) { send = sent.Add };
        social.login();
        social.inviteFriend();
        social.uploadExtraProfileData();
        Assert.False(social.isInitialized);
        Assert.False(social.logging);
        // A network that cannot initialise is not reported as an error, so callers have to look at
        // isInitialized to notice it.
        Assert.Equal(ErrorResponses.NONE, social.responseError);
        Assert.Empty(sent);
    }

    // ---- the login ----

    [Fact]
    public void A_login_before_the_network_initialised_asks_nothing()
    {
        sdk.initialized = false;
        var social = make();
        social.login();
        Assert.Empty(sdk.loginsAsked);
        Assert.False(social.logging);
    }

    /// <summary>
    /// Each row holds the answer, whether the network holds a user, the expected error and the
    /// expected LastResponse. A missing answer gives a fixed text, an error gives its own text, and
    /// the others keep the raw answer. With no user held a non-empty answer ends as ERROR, while an
    /// empty answer with a user held ends as UNDEFINED.
    /// </summary>
    public static TheoryData<SocialResult?, bool, ErrorResponses, string> FailedLogins => new()
    {
        { null, false, ErrorResponses.NULL, "Null Response" },
        { new SocialResult("{}", "network down"), false, ErrorResponses.DEFINED_ERROR, "network down" },
        { new SocialResult("{\"cancelled\":true}", "", true), false, ErrorResponses.CANCELLED, "{\"cancelled\":true}" },
        { new SocialResult("{\"access_token\":\"\"}"), false, ErrorResponses.ERROR, "{\"access_token\":\"\"}" },
        { new SocialResult(""), true, ErrorResponses.UNDEFINED, "" },
    };

    [Theory]
    [MemberData(nameof(FailedLogins))]
    public void Each_failed_login_answer_ends_the_attempt_with_its_error(SocialResult? answer, bool userHeld, ErrorResponses error, string response)
    {
        sdk.loginAnswer = answer;
        // Keeps the script from logging the user in on its own, so the row's userHeld alone
        // decides what the manager finds after the answer.
        sdk.loginLogsIn = false;
        sdk.loggedIn = userHeld;
        var social = make();

        social.login();

        Assert.Equal(["public_profile"], Assert.Single(sdk.loginsAsked));
        Assert.False(social.logging);
        Assert.Equal(error, social.responseError);
        Assert.Equal(response, social.LastResponse);
        // A failed login must stop before the profile query, or a later profile answer could still
        // fill in a user.
        Assert.Empty(sdk.graphQueries);
    }

    [Fact]
    public void A_successful_login_asks_for_the_fields_of_the_granted_permissions_and_stays_logging_until_the_profile()
    {
        sdk.loginAnswer = new SocialResult("{\"access_token\":\"t\"}");
        // Of these seven permissions three lead to a field: public_profile asks for first_name,
        // while email and user_gender keep their names. The friends, location, basic_info and
        // openid permissions add nothing to the query.
        sdk.permissions = ["public_profile", "email", "user_friends", "user_location", "basic_info", "openid", "user_gender"];
        // Held answers make the state between the login and the profile visible; otherwise both
        // would be over when login() returns.
        sdk.holdAnswers = true;
        var social = make();

        social.login();
        Assert.True(social.logging);
        // Releases the login answer only. The profile query it triggers is held in turn, which is
        // why logging is still true below.
        sdk.answerAll();

        Assert.True(social.isLoggedIn);
        Assert.True(social.emailAvailable);
        Assert.Equal("Login was successful!", social.LastResponse);
        Assert.Equal("/me?fields=first_name,email,user_gender", Assert.Single(sdk.graphQueries));
        Assert.True(social.logging);
        Assert.Equal(ErrorResponses.NONE, social.responseError);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_access_token_of_a_login_answer_never_reaches_the_log(bool userHeld)
    {
        sdk.loginAnswer = new SocialResult("{\"access_token\":\"SECRET-123\"}");
        sdk.loginLogsIn = userHeld;
        sdk.profileAnswer = new SocialResult("{\"id\":\"5\",\"first_name\":\"Rosa\"}");
        var social = make();
        social.login();
        Assert.Equal(userHeld, social.isValidLogin());
        // With no user held the answer ends as an error and its raw text is kept in LastResponse,
        // so that path must keep the token out of the log as well.
        Assert.False(logged("SECRET-123"));
    }

    [Fact]
    public void The_public_profile_alone_asks_for_the_first_name_only()
    {
        sdk.loginAnswer = new SocialResult("{\"access_token\":\"t\"}");
        sdk.permissions = ["public_profile"];
        var social = make();
        social.login();
        Assert.Equal("/me?fields=first_name", Assert.Single(sdk.graphQueries));
        Assert.False(social.emailAvailable);
    }

    /// <summary>
    /// Runs a whole login with the given profile text. Answers are not held, so the profile has
    /// been handled, or refused, by the time the manager is returned.
    /// </summary>
    private FacebookManager loggedInWithProfile(string profile)
    {
        sdk.loginAnswer = new SocialResult("{\"access_token\":\"t\"}");
        sdk.permissions = ["public_profile", "email"];
        sdk.profileAnswer = new SocialResult(profile);
        var social = make();
        social.login();
        return social;
    }

    [Fact]
    public void The_profile_fills_every_field_decodes_escapes_and_is_saved_in_the_player_file()
    {
        var social = loggedInWithProfile("""
            {"id":"10203040","first_name":"Jos\\u00e9 <b>R</b>","gender":"female","timezone":2,"locale":"es_ES",
             "age_range":{"min":18,"max":20},"location":{"id":"108","name":"Madrid"},"email":"jos\\u00e9@mail.test"}
            """);

        Assert.False(social.logging);
        Assert.Equal(ErrorResponses.NONE, social.responseError);
        Assert.Equal("10203040", social.user_id);
        // the escape is turned into its character; markup stays text
        Assert.Equal("José <b>R</b>", social.first_name);
        // The time zone is a JSON number, 2, but is kept as text like the other fields.
        Assert.Equal(("female", "2", "es_ES"), (social.gender, social.timezone, social.locale));
        Assert.Equal("18,20", social.age_range);
        Assert.Equal("108|Madrid", social.location);
        Assert.Equal("josé@mail.test", social.email);
        Assert.True(social.isValidLogin());
        Assert.Equal(("10203040", "José <b>R</b>", "josé@mail.test"), (DataLoader.player.fb_id, DataLoader.player.fb_name, DataLoader.player.fb_email));
        // The id is checked in the saved player too, since the next start relies on what was
        // stored there.
        Assert.Equal("10203040", savedPlayer("fb_id"));
        // the picture is to be loaded once the profile is known
        social.LoadFacebookPicture();
        Assert.Single(downloads);
    }

    /// <summary>
    /// The first part can stand alone: a minimum of 21 gives "21" and a lone location id gives
    /// "108". A location name without its id is dropped, because the joined form starts with the
    /// id.
    /// </summary>
    [Theory]
    [InlineData("\"age_range\":{\"min\":21}", "21", "")]
    [InlineData("\"age_range\":{\"min\":18,\"max\":20}", "18,20", "")]
    [InlineData("\"location\":{\"id\":\"108\"}", "", "108")]
    [InlineData("\"location\":{\"name\":\"Madrid\"}", "", "")]
    [InlineData("\"location\":{\"id\":\"108\",\"name\":\"Madrid\"}", "", "108|Madrid")]
    public void Age_range_and_location_join_their_parts_only_when_both_are_there(string field, string age, string place)
    {
        // The id is put in front because a profile without one is refused before its other fields
        // matter.
        var social = loggedInWithProfile("{\"id\":\"5\"," + field + "}");
        Assert.Equal((age, place), (social.age_range, social.location));
    }

    [Fact]
    public void A_profile_without_an_id_ends_with_no_id_found_and_saves_nothing()
    {
        var social = loggedInWithProfile("{\"first_name\":\"Rosa\"}");
        Assert.Equal(ErrorResponses.NO_ID_FOUND, social.responseError);
        Assert.False(social.logging);
        Assert.Equal("", social.user_id);
        // The marker for a missing file shows that no save took place at all, not merely that an
        // empty id was written.
        Assert.Equal("<no file>", savedPlayer("fb_id"));
    }

    /// <summary>
    /// The second row is valid JSON but an array, not an object, and must be handled like text that
    /// cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    public void An_unreadable_profile_ends_the_attempt_without_an_error(string profile)
    {
        var social = loggedInWithProfile(profile);
        Assert.False(social.logging);
        // The error stays NONE although nobody is logged in, so a caller must check isValidLogin
        // and not rely on responseError alone.
        Assert.Equal(ErrorResponses.NONE, social.responseError);
        Assert.False(social.isValidLogin());
    }

    [Fact]
    public void A_profile_request_that_fails_or_finds_the_user_gone_ends_with_its_error()
    {
        sdk.loginAnswer = new SocialResult("{\"access_token\":\"t\"}");
        sdk.profileAnswer = new SocialResult("", "expired");
        var social = make();
        social.login();
        Assert.Equal((ErrorResponses.DEFINED_ERROR, "expired", false), (social.responseError, social.LastResponse, social.logging));

        // The second half reuses the manager whose first attempt failed, so it also shows that a
        // new login can follow an error.
        sdk.holdAnswers = true;
        sdk.profileAnswer = new SocialResult("{\"id\":\"5\"}");
        social.login();
        // Delivers the login answer, which makes the manager ask for the profile; that query stays
        // held until the next release.
        sdk.answerAll();
        // the login answer arrived; the user logged out before the profile came
        sdk.loggedIn = false;
        // Delivers a good profile to a user who is gone. The manager must look at the network's
        // login state again here, or id 5 would be taken.
        sdk.answerAll();
        Assert.Equal((ErrorResponses.CANCELLED, false), (social.responseError, social.logging));
        Assert.Equal("", social.user_id);
    }

    [Fact]
    public void Logout_empties_the_user_id_saves_it_and_signs_out()
    {
        var social = loggedInWithProfile("{\"id\":\"5\",\"first_name\":\"Rosa\"}");
        social.logout();
        Assert.Equal("", social.user_id);
        Assert.Equal("", savedPlayer("fb_id"));
        // Only the id is emptied by the logout; the saved name stays.
        Assert.Equal("Rosa", savedPlayer("fb_name"));
        Assert.Equal(1, sdk.logouts);
    }

    // ---- the game server ----

    [Fact]
    public void Only_valid_friends_with_unsigned_64_bit_ids_are_uploaded()
    {
        var social = make();
        social.uploadFriendListAfterPopulate = true;
        // Only 123 and 18446744073709551615, the largest ulong, pass. One more,
        // 18446744073709551616, overflows and is skipped, as are letters, an empty id, either sign
        // and a leading space, so parsing must allow plain digits only.
        social.friends.AddRange([friend("123"), friend("18446744073709551615"), friend("abc"), friend("-5"), friend("+7"),
            friend("18446744073709551616"), friend(""), friend(" 9")]);

        social.uploadFriendsList();

        // The upload itself clears the flag, so a later profile does not send the same list again.
        Assert.False(social.uploadFriendListAfterPopulate);
        var ids = sent.Select(parse).Select(r =>
        {
            Assert.Equal(RequestFactory.PACKAGE_TYPE_FACEBOOK_FRIEND_UINT64, r.getTypeCode());
            return ((RequestUlong)r).ulongValue;
        });
        Assert.Equal([123ul, ulong.MaxValue], ids);
    }

    [Fact]
    public void The_profile_extras_go_up_in_their_order_and_empty_ones_are_skipped()
    {
        var social = make();
        (social.gender, social.locale, social.age_range, social.location, social.timezone) = ("male", "", "18,20", "108|Madrid", "-3");

        social.uploadExtraProfileData();

        var extras = sent.Select(parse).Cast<RequestByteAndString>().Select(r => (r.getTypeCode(), r.byteValue, r.utfString));
        // Five fields give four packets, since the empty locale sends none. The packets share one
        // type code, and the byte tells which extra the text belongs to.
        Assert.Equal(
        [
            (RequestFactory.PACKAGE_TYPE_PLAYER_EXTRA_PROFILE_DATA, RequestFactory.PLAYER_EXTRA_GENDER, "male"),
            (RequestFactory.PACKAGE_TYPE_PLAYER_EXTRA_PROFILE_DATA, RequestFactory.PLAYER_EXTRA_AGE_RANGE, "18,20"),
            (RequestFactory.PACKAGE_TYPE_PLAYER_EXTRA_PROFILE_DATA, RequestFactory.PLAYER_EXTRA_LOCATION, "108|Madrid"),
            (RequestFactory.PACKAGE_TYPE_PLAYER_EXTRA_PROFILE_DATA, RequestFactory.PLAYER_EXTRA_TIME_ZONE, "-3"),
        ], extras);
    }

    [Fact]
    public void A_refresh_the_server_asks_for_logs_in_again_and_uploads_the_friends_once_the_profile_is_read()
    {
        sdk.loginAnswer = new SocialResult("{\"access_token\":\"t\"}");
        sdk.profileAnswer = new SocialResult("{\"id\":\"5\"}");
        sdk.holdAnswers = true;
        var social = make();
        social.friends.Add(friend("42"));

        // Sets the flag and starts a login; nothing is sent yet, because the upload has to wait
        // for the profile.
        social.loginAndUploadFriendList();
        Assert.True(social.uploadFriendListAfterPopulate);
        Assert.Empty(sent);
        // Two releases are needed: the first delivers the login answer and triggers the profile
        // query, the second delivers the profile, after which the friends are uploaded.
        sdk.answerAll();
        sdk.answerAll();

        Assert.False(social.uploadFriendListAfterPopulate);
        Assert.Equal(42ul, ((RequestUlong)parse(Assert.Single(sent))).ulongValue);
    }

    [Fact]
    public void With_the_friends_permission_the_networks_friend_list_is_read_saved_and_uploaded_after_the_profile()
    {
        sdk.loginAnswer = new SocialResult("{\"access_token\":\"t\"}");
        sdk.permissions = ["public_profile", FacebookManager.FRIENDS_PERMISSION];
        sdk.profileAnswer = new SocialResult("{\"id\":\"5\"}");
        sdk.friendsAnswer = new SocialResult("{\"data\":[{\"id\":\"11\",\"name\":\"Ana\"},{\"name\":\"no id\"},{\"id\":\"12\",\"name\":\"Bo\"}]}");
        var social = make();
        // A friend known beforehand, who must be gone afterwards: the network's list replaces the
        // old one and is not added to it.
        social.friends.Add(friend("42"));

        social.loginAndUploadFriendList();

        Assert.Equal(["/me?fields=first_name", FacebookManager.FRIENDS_QUERY], sdk.graphQueries);
        // The entry without an id stays in the list with an empty id, but it is left out of the
        // saved texts and of the upload, which hold two friends each.
        Assert.Equal(["11", "", "12"], social.friends.Select(f => f.id));
        Assert.Equal(("11,12", "Ana|Bo"), (DataLoader.player.fb_friends, DataLoader.player.fb_friends_name));
        Assert.Equal([11ul, 12ul], sent.Select(parse).Cast<RequestUlong>().Select(r => r.ulongValue));
        Assert.False(social.uploadFriendListAfterPopulate);
    }

    /// <summary>
    /// One row is no JSON at all, the other is JSON whose data is a number where a list is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"data\":5}")]
    public void An_unreadable_friend_list_keeps_the_friends_known_and_still_uploads_them(string answer)
    {
        sdk.loginAnswer = new SocialResult("{\"access_token\":\"t\"}");
        sdk.permissions = [FacebookManager.FRIENDS_PERMISSION];
        sdk.profileAnswer = new SocialResult("{\"id\":\"5\"}");
        sdk.friendsAnswer = new SocialResult(answer);
        var social = make();
        social.friends.Add(friend("42"));

        social.loginAndUploadFriendList();

        // The known friend must survive, so the list may be emptied only after the answer has
        // proved readable.
        Assert.Equal("42", Assert.Single(social.friends).id);
        Assert.Equal(42ul, ((RequestUlong)parse(Assert.Single(sent))).ulongValue);
    }

    // ---- requests to friends ----

    [Theory]
    [InlineData(0u, "I just created a private game, Let's play together!")]
    [InlineData(4711u, "I just created a public table, shared code: 4711")]
    public void A_new_table_is_announced_to_every_friend(uint code, string message)
    {
        var social = make();
        (social.isLoggedIn, social.user_id) = (true, "5");
        social.friends.AddRange([friend("1"), friend("2")]);

        // Code 0 selects the text for a private game; 4711 selects the public one and is written
        // at its end.
        social.notifyFriendsMyTable(code);

        var (request, callback) = Assert.Single(sdk.appRequests);
        // Record equality compares the lists by reference, so the request's own recipient list
        // goes into the expected value, and the contents of both lists are checked separately.
        Assert.Equal(new SocialAppRequest(message, "turn", "", request.to, [], "", "Velkas Dice Online"), request with { filters = [] });
        Assert.Equal(["1", "2"], request.to);
        Assert.Empty(request.filters);
        // An announcement passes no callback, so unlike an invitation it can never lead to a
        // reward.
        Assert.Null(callback);
    }

    [Fact]
    public void Announcements_and_invitations_need_a_logged_in_user_with_an_id()
    {
        var social = make();
        // First a login without an id, then an id without a login: either half alone must block
        // both calls.
        social.isLoggedIn = true;
        social.notifyFriendsMyTable(1);
        social.inviteFriend();
        (social.isLoggedIn, social.user_id) = (false, "5");
        social.notifyFriendsMyTable(1);
        social.inviteFriend();
        Assert.Empty(sdk.appRequests);
    }

    [Fact]
    public void An_invitation_goes_to_people_who_do_not_play_yet()
    {
        var social = make();
        (social.isLoggedIn, social.user_id) = (true, "5");
        social.inviteFriend();
        var (request, callback) = Assert.Single(sdk.appRequests);
        Assert.Equal("Let's Play Velkas Dice together!", request.message);
        Assert.Empty(request.to);
        // The recipient list is empty and this filter limits the choice to people who do not use
        // the app.
        Assert.Equal(["app_non_users"], request.filters);
        Assert.Equal(("", "Velkas Dice Online"), (request.data, request.title));
        Assert.NotNull(callback);
    }

    /// <summary>
    /// The second value is the number of people paid for, and null means no payment call at all.
    /// Three recipients pay 3. An empty or missing list, or an answer that is no JSON, still pays
    /// 1. An empty answer, an error, a cancellation or no answer pays nothing, even when recipients
    /// are listed.
    /// </summary>
    public static TheoryData<SocialResult?, uint?> InviteAnswers => new()
    {
        { new SocialResult("{\"request\":\"9\",\"to\":[\"1\",\"2\",\"3\"]}"), 3u },
        { new SocialResult("{\"request\":\"9\",\"to\":[]}"), 1u },
        { new SocialResult("{\"request\":\"9\"}"), 1u },
        { new SocialResult("sent"), 1u },
        { new SocialResult(""), null },
        { new SocialResult("{\"to\":[\"1\"]}", "failed"), null },
        { new SocialResult("{\"to\":[\"1\"]}", "", true), null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(InviteAnswers))]
    public void An_invitation_answer_pays_for_the_people_invited(SocialResult? answer, uint? paid)
    {
        var social = make();
        (social.isLoggedIn, social.user_id) = (true, "5");
        social.inviteFriend();
        Assert.Single(sdk.appRequests).callback!(answer);
        // A null expectation becomes an empty list, which tells no payment apart from a payment of
        // 0.
        Assert.Equal(paid is { } n ? [n] : [], rewards);
    }

    // ---- the picture ----

    private FacebookManager withPictureDue()
    {
        // Reading a profile with an id is what makes a picture due, so the next
        // LoadFacebookPicture starts a download.
        var social = loggedInWithProfile("{\"id\":\"5\"}");
        uploads.Clear();
        return social;
    }

    [Fact]
    public void A_new_picture_is_hashed_remembered_and_uploaded_once()
    {
        var social = withPictureDue();
        var picture = png(200);

        social.LoadFacebookPicture();
        // The first call used up the due mark, so this one must not start a second download.
        social.LoadFacebookPicture();
        var (url, done) = Assert.Single(downloads);
        Assert.Equal("https://pictures.test/5/picture?type=square&width=256&height=256", url);
        done(picture);

        // The stored hash is the MD5 of the downloaded bytes in lower-case hex; another form would
        // never match on the next comparison and the picture would be uploaded again.
        var hash = Convert.ToHexStringLower(MD5.HashData(picture));
        Assert.Equal(("5", Convert.ToBase64String(picture)), Assert.Single(uploads));
        Assert.Equal((hash, (long)picture.Length), (DataLoader.device.avatar_hash, DataLoader.device.avatar_size));
        Assert.Equal(hash, savedDevice("avatar_hash"));
    }

    [Fact]
    public void A_picture_with_the_stored_hash_is_not_uploaded_again()
    {
        var picture = png(120);
        // Stores the hash these very bytes will give, as if the picture had been uploaded earlier.
        DataLoader.device.avatar_hash = Convert.ToHexStringLower(MD5.HashData(picture));
        var social = withPictureDue();
        social.LoadFacebookPicture();
        Assert.Single(downloads).done(picture);
        Assert.Empty(uploads);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_download_or_bytes_that_are_no_picture_leave_the_stored_hash(bool notAPicture)
    {
        DataLoader.device.avatar_hash = "abc";
        var social = withPictureDue();
        social.LoadFacebookPicture();
        Assert.Single(downloads).done(notAPicture ? "<html>no</html>"u8.ToArray() : null);
        Assert.Empty(uploads);
        // The old hash must stay, since replacing it would record a picture that was never
        // uploaded.
        Assert.Equal("abc", DataLoader.device.avatar_hash);
    }

    [Fact]
    public void A_new_load_stops_the_download_still_running()
    {
        var social = withPictureDue();
        social.LoadFacebookPicture();
        // The first load cleared this mark, so it is set again by hand; otherwise the second call
        // would return without touching the running download.
        social._requireLoadProfilePicture = true;
        social.LoadFacebookPicture();
        Assert.Equal(2, downloads.Count);
        // Two downloads began and one was stopped: the older, because its callback was never
        // called and it still counted as running.
        Assert.Equal(1, stoppedDownloads);
    }

    // ---- app events and the focus ----

    public static TheoryData<Action<FacebookManager>, string, float?, string> Events => new()
    {
        { s => s.TrackEventTutorialStarts(), "tutorial_start", null, "" },
        { s => s.TrackEventTutorialComplete(), "fb_mobile_tutorial_completion", null, "mode=classic;step_count=10" },
        { s => s.TrackEventOnlineGame(500), "fb_mobile_level_achieved", 1f, "fb_level=500;mode=classic" },
        { s => s.TrackEventConnectedOnline("FACEBOOK"), "fb_mobile_complete_registration", null, "fb_registration_method=FACEBOOK" },
        { s => s.TrackRewardedAd("rewarded_video", 150, "coins"), "ad_reward", null, "placement=rewarded_video;reward_amount=150;reward_type=coins" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_app_event_carries_its_name_parameters_and_value(Action<FacebookManager> track, string name, float? value, string parameters)
    {
        track(make());
        var e = Assert.Single(sdk.events);
        // The value is 1 for the online game event and null for the others, and it travels apart
        // from the parameters.
        Assert.Equal((name, value), (e.name, e.valueToSum));
        // Sorted by key in ordinal order, so the comparison does not depend on the order in which
        // parameters were added.
        Assert.Equal(parameters, string.Join(";", e.parameters.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value)));
        // whole numbers stay numbers
        Assert.All(e.parameters.Where(p => p.Key is "step_count" or "fb_level" or "reward_amount"), p => Assert.IsNotType<string>(p.Value));
    }

    [Fact]
    public void App_events_wait_for_the_network_to_initialise()
    {
        // Must be switched off before make(), because the manager initialises while it is being
        // built.
        sdk.initialized = false;
        var social = make();
        social.TrackEventTutorialStarts();
        social.TrackEventOnlineGame(1);
        Assert.Empty(sdk.events);
    }

    [Fact]
    public void Coming_back_to_the_front_tells_the_network_the_app_is_active()
    {
        var social = make();
        // Going to the background must not count as an activation; only the following call with
        // false does.
        social.OnApplicationPause(true);
        Assert.Equal(0, sdk.activations);
        social.OnApplicationPause(false);
        Assert.Equal(1, sdk.activations);
    }
}
