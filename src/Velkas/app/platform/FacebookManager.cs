/*
 * Runs the social login in steps, each started by the SDK's answer to the one before: login,
 * HandleResult, OnLoginResult and, with the friends permission, OnFriendsResult. The public fields
 * hold the profile; SavedData copies the login part to the player file, from which OnInitComplete
 * restores it at the next start. Friends and profile extras go to the game server through the
 * replaceable send delegate. The picture is fetched separately, when LoadFacebookPicture finds
 * that a login has asked for it.
 */
using System.Globalization;
using System.Text.Json;
using Velkas.App.Rewards;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.App.Platform;

/// <summary>
/// The social network facade: the login with read permissions and the profile it reads, the login remembered in
/// the player file, the profile extras and friend ids sent to the game server, invitations and table
/// announcements, the profile picture and the app events. Main thread only.
/// </summary>
public sealed class FacebookManager : IDrelSocialLogin
{
    /// <summary>
    /// Why the last login attempt ended. ERROR means that the dialog answered but the SDK has no
    /// session, DEFINED_ERROR that the answer carried an error text, which LastResponse then holds.
    /// </summary>
    public enum ErrorResponses
    {
        NONE = 0,
        NULL = 1,
        DEFINED_ERROR = 2,
        CANCELLED = 3,
        ERROR = 4,
        NO_ID_FOUND = 5,
        UNDEFINED = 6,
    }

    /// <summary>A friend on the network, from its profile dictionary.</summary>
    public sealed class FacebookFriend
    {
        public string id;
        public string name;
        public bool valid;

        /// <summary>
        /// A missing or null id or name becomes an empty text. An entry without an id is still
        /// built but marked invalid, and the friend texts and the upload leave it out.
        /// </summary>
        public FacebookFriend(IReadOnlyDictionary<string, string> profile)
        {
            ArgumentNullException.ThrowIfNull(profile);
            id = profile.TryGetValue("id", out var i) ? i ?? "" : "";
            name = profile.TryGetValue("name", out var n) ? n ?? "" : "";
            valid = id.Length > 0;
        }
    }

    public const string APP_TITLE = "Velkas Dice Online";
    public const string INVITE_MESSAGE = "Let's Play Velkas Dice together!";
    public const string PUBLIC_TABLE_MESSAGE = "I just created a public table, shared code: ";
    public const string PRIVATE_GAME_MESSAGE = "I just created a private game, Let's play together!";

    // the permissions that ask for no profile field of their own
    private static readonly string[] NoFieldPermissions = ["user_friends", "user_location", "public_profile", "basic_info", "openid"];

    public bool isLoggedIn;
    public bool isInitialized;
    /// <summary>
    /// True from login until the attempt ends, which spans both the permission dialog and the
    /// profile read. Every path that ends an attempt has to clear it.
    /// </summary>
    public bool logging;
    public string LastResponse = "";
    public string user_id = "", first_name = "", email = "";
    public string gender = "", locale = "", age_range = "", location = "", timezone = "";
    public ErrorResponses responseError = ErrorResponses.NONE;
    public bool emailAvailable;
    /// <summary>
    /// Set by loginAndUploadFriendList and cleared by uploadFriendsList, it carries the server's
    /// wish across the asynchronous login steps.
    /// </summary>
    public bool uploadFriendListAfterPopulate;
    public List<FacebookFriend> friends = [];
    /// <summary>
    /// Built together with the names below from the same valid friends in the same order, so the
    /// second id belongs to the second name.
    /// </summary>
    public string friends_ids_coma_separated = "";
    public string friends_names_pipe_separated = "";
    private IPictureTransfer? pictureDownload;
    /// <summary>
    /// Raised by a login and lowered by LoadFacebookPicture, so repeated calls start one download
    /// for each login.
    /// </summary>
    public bool _requireLoadProfilePicture;

    private readonly ISocialNetworkSdk sdk;

    /// <summary>Queues a package for the game server; the application's client by default.</summary>
    public Action<byte[]> send = package =>
    {
        // Without an application, or with another kind of client, the package is dropped and not
        // kept for later.
        if (VelkasApplication.exists && VelkasApplication.instance.tcp_client is DrelGameServerClient drel) drel.client.addToWriteBuffer(package, true);
    };

    /// <summary>Starts a picture download; over HTTP by default.</summary>
    public Func<string, Action<byte[]?>, IPictureTransfer> downloadPicture = PictureTransfers.http;

    /// <summary>Uploads the profile picture (the player id and the JPEG in Base64); the avatar request by default.</summary>
    public Action<string, string> uploadPicture = (id, base64) =>
    {
        if (VelkasApplication.exists && VelkasApplication.instance.httpManager is { } http)
            http.GetRequest<HttpAvatarRequest>(HttpManager.AVATAR).send(id, base64, false);
    };

    /// <summary>Pays the invitation reward for the number of people invited; the application's payout by default.</summary>
    public Action<uint> payInviteReward = invited =>
    {
        if (VelkasApplication.exists && VelkasApplication.instance.rewardPayout is RewardPayout payout)
            payout.processReward(RewardType.REWARD_TYPE_INVITE_SENT, true, invited);
    };

    public FacebookManager(ISocialNetworkSdk sdk)
    {
        this.sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        // The field has to be set before Init, since OnInitComplete reads it and an SDK may answer
        // within the call.
        sdk.Init(OnInitComplete, OnHideUnity);
    }

    public void OnInitComplete()
    {
        isInitialized = sdk.IsInitialized;
        isLoggedIn = sdk.IsLoggedIn;
        var player = DataLoader.player;
        // A live SDK session takes the remembered name, id and friend texts from the player file
        // and asks for the picture.
        if (sdk.IsLoggedIn)
        {
            first_name = player.fb_name;
            user_id = player.fb_id;
            friends_ids_coma_separated = player.fb_friends;
            friends_names_pipe_separated = player.fb_friends_name;
            // Only the two texts are restored; the list stays empty, with nothing to upload, until
            // OnFriendsResult fills it.
            friends = [];
            _requireLoadProfilePicture = true;
        }
        else if (player.IsValid() && player.fb_id.Length > 0)
        {
            // Without an SDK session, an id remembered in a valid player file still counts as a
            // login, so isValidLogin can be true while sdk.IsLoggedIn is false.
            first_name = player.fb_name;
            user_id = player.fb_id;
            email = player.fb_email;
            emailAvailable = email.Length > 0;
            isLoggedIn = true;
        }
    }

    private static void OnHideUnity(bool hidden) => Log.Info("social network: game " + (hidden ? "hidden" : "shown"));

    /// <summary>
    /// The id is tested as well because logout empties user_id and leaves isLoggedIn as it was.
    /// </summary>
    public bool isValidLogin() => isLoggedIn && user_id.Length > 0;

    // ---- login ----

    public void login()
    {
        // A call before the SDK is ready is ignored, and logging stays false.
        if (!isInitialized) return;
        logging = true;
        responseError = ErrorResponses.NONE;
        sdk.LogInWithReadPermissions(["public_profile"], HandleResult);
    }

    /// <summary>The server asked for the profile again: the friend list goes up once the profile is read.</summary>
    public void loginAndUploadFriendList()
    {
        uploadFriendListAfterPopulate = true;
        login();
    }

    public void HandleResult(SocialResult? result)
    {
        // The tests run from the most specific cause to the least: no answer or an error, then a
        // cancelled dialog, an empty answer, and last a missing session. The first that fits sets
        // responseError.
        if (failed(result)) return;
        if (result.Cancelled)
        {
            endAttempt(ErrorResponses.CANCELLED, result.RawResult);
            return;
        }
        if (result.RawResult.Length == 0)
        {
            endAttempt(ErrorResponses.UNDEFINED, result.RawResult);
            return;
        }
        if (!sdk.IsLoggedIn)
        {
            endAttempt(ErrorResponses.ERROR, result.RawResult);
            return;
        }
        isLoggedIn = true;
        LastResponse = "Login was successful!";
        // The query grows with the granted permissions: public_profile and email give
        // "first_name,email". A permission outside NoFieldPermissions is appended under its own
        // name.
        var fields = "first_name";
        foreach (var permission in sdk.GrantedPermissions)
        {
            if (permission == "email")
            {
                emailAvailable = true;
                fields += ",email";
            }
            else if (Array.IndexOf(NoFieldPermissions, permission) < 0) fields += "," + permission;
        }
        // logging stays set until the profile is read
        sdk.GraphGet("/me?fields=" + fields, OnLoginResult);
    }

    public void OnLoginResult(SocialResult? result)
    {
        if (failed(result)) return;
        // The session may have ended since the dialog answered; that counts as cancelled.
        if (!sdk.IsLoggedIn)
        {
            endAttempt(ErrorResponses.CANCELLED, result.RawResult);
            return;
        }
        JsonDocument document;
        try
        {
            // An empty answer is not valid JSON either and lands in the catch below. Nothing has
            // been copied by then, so the profile fields keep their earlier values.
            document = JsonDocument.Parse(result.RawResult);
        }
        catch (JsonException)
        {
            Log.Warning("social network: the profile is not readable");
            logging = false;
            return;
        }
        using (document)
        {
            var profile = document.RootElement;
            if (profile.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("social network: the profile is not readable");
                logging = false;
                return;
            }
            // Checked before anything is copied, so an answer without an id cannot mix new values
            // into the old profile.
            if (!profile.TryGetProperty("id", out var id))
            {
                responseError = ErrorResponses.NO_ID_FOUND;
                logging = false;
                return;
            }
            // Has to run inside the using block, because the elements cannot be read once the
            // document is disposed; the texts taken from them are separate strings.
            readProfile(profile, id);
        }
        _requireLoadProfilePicture = true;
        // Saved before the friends are requested, so the login is kept even if that answer never
        // comes.
        SavedData();
        logging = false;
        // with the friends permission the list comes from the network, and goes up once it has come
        if (sdk.GrantedPermissions.Contains(FRIENDS_PERMISSION))
        {
            sdk.GraphGet(FRIENDS_QUERY, OnFriendsResult);
            return;
        }
        if (uploadFriendListAfterPopulate) uploadFriendsList();
    }

    public const string FRIENDS_PERMISSION = "user_friends";
    public const string FRIENDS_QUERY = "/me/friends?fields=id,name";

    /// <summary>
    /// The network's friend list ({"data": [{"id", "name"}, ...]}) replaces <see cref="friends"/> and the two friend
    /// texts; an answer that is missing or unreadable leaves them as they were.
    /// </summary>
    public void OnFriendsResult(SocialResult? result)
    {
        // An empty data array is a readable answer and clears the list, whereas null from
        // readFriends leaves it alone.
        if (result is { Error.Length: 0, Cancelled: false } && readFriends(result.RawResult) is { } read)
        {
            friends = read;
            // Ids "12", "" and "34" give "12,34"; the entry without an id stays in friends but is
            // missing from both texts.
            var valid = read.Where(f => f.valid).ToList();
            friends_ids_coma_separated = string.Join(",", valid.Select(f => f.id));
            friends_names_pipe_separated = string.Join("|", valid.Select(f => f.name));
            SavedData();
        }
        else
        {
            Log.Warning("social network: the friend list is not readable");
        }
        // Runs after a failed read too: the server then gets the list held before, and the request
        // is not left pending.
        if (uploadFriendListAfterPopulate) uploadFriendsList();
    }

    private static List<FacebookFriend>? readFriends(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array)
                return null;
            var read = new List<FacebookFriend>();
            foreach (var entry in data.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object) continue;
                var profile = new Dictionary<string, string>(StringComparer.Ordinal);
                // Other types are turned into text, so a numeric id 42 becomes "42". If a field
                // appears twice, the later value wins.
                foreach (var field in entry.EnumerateObject()) profile[field.Name] = textOf(field.Value);
                read.Add(new FacebookFriend(profile));
            }
            return read;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // profile texts are the network's data: kept as they are, never read as markup or logged
    private void readProfile(JsonElement profile, JsonElement id)
    {
        // The id is always replaced, while each field below is copied only when present, so an
        // absent one keeps its earlier value.
        user_id = textOf(id);
        if (profile.TryGetProperty("first_name", out var name)) first_name = GameUtils.decodeEncodedNonAsciiCharacters(textOf(name));
        if (profile.TryGetProperty("gender", out var g)) gender = textOf(g);
        if (profile.TryGetProperty("timezone", out var tz)) timezone = textOf(tz);
        if (profile.TryGetProperty("locale", out var l)) locale = textOf(l);
        if (profile.TryGetProperty("age_range", out var age) && age.ValueKind == JsonValueKind.Object)
            age_range = joined(age, "min", "max", ",");
        if (profile.TryGetProperty("location", out var place) && place.ValueKind == JsonValueKind.Object)
            location = joined(place, "id", "name", "|");
        if (profile.TryGetProperty("email", out var mail)) email = GameUtils.decodeEncodedNonAsciiCharacters(textOf(mail));
    }

    /// <summary>
    /// The second part is added only when the first is there. With "min" and "max", 18 and 20 give
    /// "18,20", a lone min of 21 gives "21", and a lone max gives an empty text.
    /// </summary>
    private static string joined(JsonElement value, string first, string second, string separator)
    {
        var hasFirst = value.TryGetProperty(first, out var a);
        var hasSecond = value.TryGetProperty(second, out var b);
        var text = hasFirst ? textOf(a) : "";
        if (hasFirst && hasSecond) text += separator + textOf(b);
        return text;
    }

    /// <summary>
    /// Numbers, booleans and nested values keep their raw JSON form, so a timezone of -3 becomes
    /// "-3"; null becomes an empty text.
    /// </summary>
    private static string textOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString() ?? "",
        JsonValueKind.Null or JsonValueKind.Undefined => "",
        _ => value.GetRawText(),
    };

    // no answer, or one carrying an error, ends the attempt
    private bool failed([System.Diagnostics.CodeAnalysis.NotNullWhen(false)] SocialResult? result)
    {
        if (result is null) endAttempt(ErrorResponses.NULL, "Null Response");
        else if (result.Error.Length > 0) endAttempt(ErrorResponses.DEFINED_ERROR, result.Error);
        else return false;
        return true;
    }

    /// <summary>
    /// Leaves isLoggedIn and the profile alone, so a failed new attempt does not discard an earlier
    /// login.
    /// </summary>
    private void endAttempt(ErrorResponses error, string response)
    {
        responseError = error;
        LastResponse = response;
        logging = false;
    }

    public void logout()
    {
        // Emptied before SavedData, so the file loses the id and OnInitComplete will not restore a
        // login from it. The name, e-mail and friend texts are written back unchanged.
        user_id = "";
        SavedData();
        sdk.LogOut();
    }

    /// <summary>The login into the player file's social fields, saved.</summary>
    public void SavedData()
    {
        var player = DataLoader.player;
        player.fb_name = first_name;
        player.fb_id = user_id;
        player.fb_email = email;
        player.fb_friends = friends_ids_coma_separated;
        player.fb_friends_name = friends_names_pipe_separated;
        player.save();
    }

    // ---- the game server ----

    /// <summary>Sends every valid friend whose id is an unsigned 64-bit decimal number.</summary>
    public void uploadFriendsList()
    {
        // Cleared first, so that one request leads to one upload and later logins send nothing
        // unasked.
        uploadFriendListAfterPopulate = false;
        foreach (var friend in friends)
        {
            // NumberStyles.None accepts digits alone, so "+12", " 12" and "-1" are skipped, as is
            // a number above 18446744073709551615.
            if (!friend.valid || !ulong.TryParse(friend.id, NumberStyles.None, CultureInfo.InvariantCulture, out var id)) continue;
            send(ClientPackages.FACEBOOK_FRIEND_UINT64(id));
        }
    }

    /// <summary>The profile extras that are known, in their fixed order.</summary>
    public void uploadExtraProfileData()
    {
        (byte index, string value)[] extras =
        [
            (RequestFactory.PLAYER_EXTRA_GENDER, gender),
            (RequestFactory.PLAYER_EXTRA_LOCALE, locale),
            (RequestFactory.PLAYER_EXTRA_AGE_RANGE, age_range),
            (RequestFactory.PLAYER_EXTRA_LOCATION, location),
            (RequestFactory.PLAYER_EXTRA_TIME_ZONE, timezone),
        ];
        // Each package names its field by index, so unknown values can be left out: with just
        // gender and timezone known, two packages are sent.
        foreach (var (index, value) in extras)
            if (value.Length > 0) send(ClientPackages.PLAYER_EXTRA_PROFILE_DATA(index, value));
    }

    // ---- app requests ----

    /// <summary>Tells the friends of a new table: its shared code, or 0 for a private game.</summary>
    public void notifyFriendsMyTable(uint value)
    {
        if (!isValidLogin()) return;
        // A value of 4821 ends the public message with "shared code: 4821"; 0 selects the private
        // text, which has no code.
        var message = value == 0 ? PRIVATE_GAME_MESSAGE : PUBLIC_TABLE_MESSAGE + value.ToString(CultureInfo.InvariantCulture);
        sdk.AppRequest(new SocialAppRequest(message, "turn", "", [.. friends.Select(f => f.id)], [], "", APP_TITLE), null);
    }

    public void inviteFriend()
    {
        if (!isValidLogin()) return;
        // No recipients are named; the filter narrows the choice instead. The answer goes to
        // HandleAppRequestInviteResult, which pays the reward.
        sdk.AppRequest(new SocialAppRequest(INVITE_MESSAGE, "", "", [], ["app_non_users"], "", APP_TITLE), HandleAppRequestInviteResult);
    }

    public void HandleAppRequestInviteResult(SocialResult? result)
    {
        if (result is null) return;
        if (result.Error.Length > 0 || result.Cancelled)
        {
            Log.Info("social network invitation: " + result.RawResult);
            return;
        }
        // An empty answer pays nothing, while a non-empty one that cannot be understood still
        // counts as one invitation.
        if (result.RawResult.Length == 0) return;
        payInviteReward(invitedCount(result.RawResult));
    }

    /// <summary>
    /// Counts the entries of the "to" array: {"to":["5","9"]} gives 2. A missing, empty or
    /// unreadable list gives 1, so the result is never 0.
    /// </summary>
    private static uint invitedCount(string raw)
    {
        try
        {
            using var document = JsonDocument.Parse(raw);
            if (document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("to", out var to)
                && to.ValueKind == JsonValueKind.Array && to.GetArrayLength() > 0)
                return (uint)to.GetArrayLength();
        }
        catch (JsonException)
        {
            // an answer that cannot be read still invited someone
        }
        return 1;
    }

    /// <summary>Has no effect: this game offers no link share.</summary>
    public void shareAppLink() { }

    // ---- the picture ----

    public void LoadFacebookPicture()
    {
        if (!_requireLoadProfilePicture) return;
        // Lowered before the transfer starts, so a failed download is not tried again until a
        // login raises it.
        _requireLoadProfilePicture = false;
        var address = sdk.PictureAddress("/" + user_id + "/picture?type=square&width=256&height=256");
        pictureDownload?.Stop();
        pictureDownload = downloadPicture(address, bytes =>
        {
            // Missing or undecodable bytes reach OnSpriteLoaded as a null sprite, which ends the
            // transfer without an upload.
            var texture = bytes is null ? null : Texture.Decode(bytes, "social picture");
            OnSpriteLoaded(texture is null ? null : Sprite.Whole(texture), bytes);
        });
    }

    public void OnSpriteLoaded(Sprite? sprite, byte[]? bytes)
    {
        pictureDownload = null;
        if (sprite is null || bytes is null) return;
        using var stream = new MemoryStream(bytes);
        // The hash covers the downloaded bytes and not the pixels, so the same image encoded
        // differently counts as new. With no hash stored yet, the picture is uploaded.
        var hash = GameUtils.GetFileMD5(stream);
        var device = DataLoader.device;
        // the same picture as last time: nothing to upload
        if (device.avatar_hash.Length > 0 && device.avatar_hash == hash) return;
        device.avatar_hash = hash;
        device.avatar_size = bytes.Length;
        device.save();
        uploadPicture(user_id, Convert.ToBase64String(bytes));
    }

    // ---- the application ----

    /// <summary>The application lost (true) or regained the focus: back in front, the network hears that the app is active.</summary>
    public void OnApplicationPause(bool pause)
    {
        if (!pause && isInitialized) sdk.ActivateApp();
    }

    // ---- app events ----

    private void logEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters)
    {
        // Events raised before the SDK is ready are dropped, not queued.
        if (isInitialized) sdk.LogAppEvent(name, valueToSum, parameters);
    }

    public void TrackEventTutorialStarts() => logEvent("tutorial_start", null, new Dictionary<string, object>());

    public void TrackEventTutorialComplete() =>
        logEvent("fb_mobile_tutorial_completion", null, new Dictionary<string, object> { ["step_count"] = 10, ["mode"] = "classic" });

    /// <summary>
    /// The buy-in is reported as the level reached, and each game adds 1 to the event's sum.
    /// </summary>
    public void TrackEventOnlineGame(long buyin) =>
        logEvent("fb_mobile_level_achieved", 1, new Dictionary<string, object> { ["fb_level"] = buyin, ["mode"] = "classic" });

    public void TrackEventConnectedOnline(string connection_type) =>
        logEvent("fb_mobile_complete_registration", null, new Dictionary<string, object> { ["fb_registration_method"] = connection_type });

    public void TrackRewardedAd(string category, long amount, string ctype) =>
        logEvent("ad_reward", null, new Dictionary<string, object> { ["placement"] = category, ["reward_type"] = ctype, ["reward_amount"] = amount });
}
