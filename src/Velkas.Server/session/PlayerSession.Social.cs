/*
 * Handles what players do to one another and see of one another. onSocialPackage routes each
 * request to a handler, which checks the named id, changes the store and then answers, often with
 * counts read back from it. Another online player is reached through ctx.players.find and a
 * Deliver message to that player's session. Two fields last between requests: blocked, loaded by
 * sendBlockedList, changed by onBlock and read by tellFollowers, and search, set by onSearch and
 * read by queryOf. onSocialIdentified sends the starting state and must load blocked before
 * followers are told.
 */
using System.Collections.Frozen;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Velkas.Net;
using Velkas.Store;
using static Velkas.Net.RequestFactory;

namespace Velkas.Server;

// Likes, follows, blocks, public profiles, leaderboards and the notices between players.
internal sealed partial class PlayerSession
{
    public const string UNKNOWN_PLAYER = "That player does not exist.";
    public const string NOT_YOURSELF = "You cannot do that to yourself.";

    /// <summary>Rows of each follow list (the list's count is one byte).</summary>
    public const int MAX_FOLLOW_ROWS = 200;

    public const int MAX_BLOCKED = 500;
    /// <summary>
    /// Also the row limit of a nickname search.
    /// </summary>
    public const int TOP_ROWS = 50;
    public const int AROUND_ROWS = 21;
    public const int FRIEND_ROWS = 100;

    // the largest whole number a double carries exactly
    private const long LARGEST_EXACT_NUMBER = 1L << 53;

    /// <summary>
    /// Empty until sendBlockedList loads it at identification. The set is replaced as a whole and
    /// never edited, because onBlock hands the same reference to the room, which may be reading it
    /// while this session goes on.
    /// </summary>
    private IReadOnlySet<string> blocked = FrozenSet<string>.Empty;

    // the text the next search leaderboard looks for; null after a refused search
    private string? search = "";

    /// <summary>
    /// Several requests share a package class, such as TextPackage, so the type constant tells them
    /// apart. False means that no social request matched; true only says the package was taken, not
    /// that the request succeeded.
    /// </summary>
    private bool onSocialPackage(ClientPackage p)
    {
        switch (p)
        {
            case TextPackage { type: PACKAGE_TYPE_POKE_PLAYER } like: onLike(like.text); return true;
            case PlayerFlagPackage { type: PACKAGE_TYPE_FOLLOW_PLAYER } follow: onFollow(follow.active, follow.player_id); return true;
            case TextPackage { type: PACKAGE_TYPE_UNFOLLOW_PLAYER } unfollow: onUnfollow(unfollow.text); return true;
            case TextPackage { type: PACKAGE_TYPE_REMOVE_FOLLOWER_PLAYER } remove: onRemoveFollower(remove.text); return true;
            case EmptyPackage { type: PACKAGE_TYPE_FOLLOW_LISTS }: sendFollowLists(); return true;
            case TextPackage { type: PACKAGE_TYPE_GET_PLAYER_INFO } info: onPlayerInfo(info.text); return true;
            case PlayerFlagPackage { type: PACKAGE_TYPE_MUTE_PLAYER } block: onBlock(block.active, block.player_id); return true;
            case TextPackage { type: PACKAGE_TYPE_SEARCH_STR } find: onSearch(find.text); return true;
            case ChoicePackage { type: PACKAGE_TYPE_LEADERBOARD } board: onLeaderboard(board.index); return true;
            case ChoicePackage { type: PACKAGE_TYPE_NOTIFY_OFFLINE_CHAT }:
                ctx.store.AcknowledgeChatNotice(playerId, ctx.time.GetUtcNow().UtcDateTime);
                return true;
            case ProfileDataPackage data: onProfileData(data.index, data.value); return true;
        }
        return false;
    }

    private void inform(string message) => send(ServerPackages.SERVER_INFO_MESSAGE(message));

    /// <summary>
    /// The other player a request names, compared as a whole id; null after the refusal with its message when the
    /// id is malformed, the player's own or unknown.
    /// </summary>
    private PlayerRecord? otherPlayer(string id, bool quiet = false)
    {
        // The cheap checks come first, so a malformed id or the player's own never reaches the
        // store. With quiet set, the null comes back without a message and the caller decides what
        // to do.
        if (!PlayerTexts.isValidPlayerId(id))
        {
            if (!quiet) inform(UNKNOWN_PLAYER);
            return null;
        }
        if (string.Equals(id, playerId, StringComparison.Ordinal))
        {
            if (!quiet) inform(NOT_YOURSELF);
            return null;
        }
        var found = ctx.store.FindPlayer(id);
        if (found is null && !quiet) inform(UNKNOWN_PLAYER);
        return found;
    }

    // ---- likes and follows ----

    private void onLike(string id)
    {
        if (otherPlayer(id) is not { } other) return;
        ctx.store.AddLike(playerId, other.Id, ctx.time.GetUtcNow().UtcDateTime);
        // Read after AddLike, so the count includes this like if the store counted it. Both
        // players get the same total.
        uint likes = clampUint(ctx.store.GetSocialCounts(other.Id).Likes);
        send(ServerPackages.POKE_PLAYER(likes));
        // The other session is an actor, so it gets a message instead of a direct call; a player
        // who is offline is skipped.
        ctx.players.find(other.Id)?.Tell(new Deliver(ServerPackages.PLAYER_PROFILE_UINT(PLAYER_PROFILE_POKES, likes)));
    }

    private void onFollow(byte active, string id)
    {
        // The active byte does not mean follow or unfollow: it chooses whether this player wants
        // notices about the other. Unfollowing has its own request.
        if (otherPlayer(id) is not { } other) return;
        var result = ctx.store.Follow(playerId, other.Id, notify: active != 0, ctx.time.GetUtcNow().UtcDateTime);
        log.LogInformation("Player {PlayerId} follows {OtherId} (notices {Notices}, {Result})", playerId, other.Id, active != 0, result);
        send(ServerPackages.FOLLOW_PLAYER(active, other.Id));
        // Only a follow that has just started is announced, so sending the request again to switch
        // notices does not alert the other player twice. Someone who blocked this player hears
        // nothing, while the follower still gets the normal reply above.
        if (result == FollowResult.Started && !ctx.store.IsBlocked(other.Id, playerId) && ctx.players.find(other.Id) is { } followed)
        {
            followed.Tell(new Deliver(ServerPackages.PLAYER_PROFILE_UINT(PLAYER_PROFILE_FOLLOWER,
                clampUint(ctx.store.GetSocialCounts(other.Id).Followers))));
            followed.Tell(new Deliver(ServerPackages.NEW_FOLLOWER_NOTIFICATION()));
        }
    }

    /// <summary>
    /// Checks only the form of the id, not whether the player exists, so an entry can be removed
    /// even if its player can no longer be found.
    /// </summary>
    private void onUnfollow(string id)
    {
        if (!PlayerTexts.isValidPlayerId(id))
        {
            inform(UNKNOWN_PLAYER);
            return;
        }
        ctx.store.Unfollow(playerId, id);
        send(ServerPackages.UNFOLLOW_PLAYER(id));
    }

    private void onRemoveFollower(string id)
    {
        if (!PlayerTexts.isValidPlayerId(id))
        {
            inform(UNKNOWN_PLAYER);
            return;
        }
        // The same store call as in onUnfollow with the arguments swapped: the first is the one
        // who follows, the second the one followed.
        ctx.store.Unfollow(id, playerId);
        send(ServerPackages.REMOVE_FOLLOWER_PLAYER(id));
    }

    private void sendFollowLists()
    {
        // Each list is cut to MAX_FOLLOW_ROWS on its own, so that its count fits in one byte.
        var lists = new RequestFollowPlayerLists();
        lists.followers.AddRange(ctx.store.GetFollowers(playerId, MAX_FOLLOW_ROWS).Select(followRow));
        lists.following.AddRange(ctx.store.GetFollowing(playerId, MAX_FOLLOW_ROWS).Select(followRow));
        send(ServerPackages.FOLLOW_LISTS(lists));
    }

    private static FollowPlayerData followRow(FollowEntry e) => new()
    {
        id = e.Id,
        score = e.Score,
        active = e.Active,
        country_code = e.CountryCode,
        pokes = clampUint(e.Likes),
        nickname = e.Nickname,
    };

    // ---- blocks ----

    private void onBlock(byte active, string id)
    {
        // the client sends its whole saved list again at every connection: an id this server does not know is
        // dropped without a message rather than shown at each sign-in
        if (otherPlayer(id, quiet: true) is not { } other)
        {
            log.LogInformation("Player {PlayerId} asked to block an unknown id", playerId);
            return;
        }
        bool on = active != 0;
        // The store comes first, then the session's copy, then the room, so the room is never told
        // of a block that the store failed to record.
        ctx.store.SetBlocked(playerId, other.Id, on, ctx.time.GetUtcNow().UtcDateTime);
        // Works on a copy, since the current set may already be in the room's hands. Adding an id
        // twice or removing an absent one changes nothing, which suits a client that repeats its
        // list.
        var next = new HashSet<string>(blocked, StringComparer.Ordinal);
        if (on) next.Add(other.Id);
        else next.Remove(other.Id);
        blocked = next.ToFrozenSet(StringComparer.Ordinal);
        // No room, no message: the room keeps its own view of the blocks and has to be told of
        // each change while the player is in it.
        room?.Tell(new BlocksChanged(playerId, blocked));
        log.LogInformation("Player {PlayerId} {Action} {OtherId}", playerId, on ? "blocked" : "unblocked", other.Id);
        send(ServerPackages.MUTE_PLAYER(active, PackageFormatter.makeEnterLine(slotOf(other))));
    }

    /// <summary>
    /// The stored blocked list, one MUTED_PLAYER per blocked player with its place in the list: a reply of its own,
    /// so that no other list can stand for it.
    /// </summary>
    private void sendBlockedList()
    {
        // Replaces the session's set with the stored list, so this must run before anything that
        // relies on blocked.
        var ids = ctx.store.GetBlocked(playerId, MAX_BLOCKED);
        blocked = ids.ToFrozenSet(StringComparer.Ordinal);
        for (int i = 0; i < ids.Count; i++)
        {
            var other = ctx.store.FindPlayer(ids[i]);
            // The place is one byte, so it is held at 255 instead of wrapping round to 0 at entry
            // 256. An id whose player is not found is still sent, with the id alone, so the list
            // stays complete.
            send(ServerPackages.MUTED_PLAYER((byte)Math.Min(i, byte.MaxValue),
                PackageFormatter.makeEnterLine(other is null ? new RequestPlayerSlot { id = ids[i] } : slotOf(other))));
        }
    }

    private RequestPlayerSlot slotOf(PlayerRecord other)
    {
        var extras = ctx.store.GetProfileExtras(other.Id);
        return new RequestPlayerSlot
        {
            id = other.Id,
            nickname = other.Nickname,
            country_code = countryOrDefault(extras.CountryCode),
            create_date = unixSeconds(other.CreatedUtc),
        };
    }

    // ---- the public profile ----

    private void onPlayerInfo(string text)
    {
        // A malformed text, an unknown number and a missing record all lead to the same message.
        string? id = resolvePlayer(text);
        var found = id is null ? null : ctx.store.FindPlayerWithCounters(id);
        if (found is null)
        {
            inform(UNKNOWN_PLAYER);
            return;
        }
        send(ServerPackages.GET_PLAYER_INFO(publicProfile(found)));
    }

    /// <summary>A player id as given, else the number of a friend-online notice; ids are compared whole.</summary>
    private string? resolvePlayer(string text)
    {
        if (!PlayerTexts.isValidPlayerId(text)) return null;
        // A real id wins over a number: if "42" is someone's id, that player is found, and only
        // otherwise is 42 looked up as a player number. This is the reverse of noticeNumber.
        if (ctx.store.FindPlayer(text) is not null) return text;
        // NumberStyles.None accepts digits only, so "+42" or "-42" is not taken for a number.
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long number) && number > 0
            ? ctx.store.FindPlayerByNumber(number)
            : null;
    }

    private RequestPublicPlayerProfile publicProfile(PlayerWithCounters found)
    {
        var player = found.Player;
        var extras = ctx.store.GetProfileExtras(player.Id);
        var profile = new RequestPublicPlayerProfile
        {
            id = player.Id,
            nickname = player.Nickname,
            country_code = extras.CountryCode,
            locale_code = extras.LocaleCode,
            os = extras.Os,
            // a private profile shows its name and nothing more; the own profile is always whole
            active = extras.PublicProfile || player.Id == playerId,
        };
        // Leaves before the counts are read, so the counters and dates of a private profile keep
        // their default values and the client learns nothing from them.
        if (!profile.active) return profile;
        var counts = ctx.store.GetSocialCounts(player.Id);
        profile.score = experience(found);
        profile.likes = clampUint(counts.Likes);
        profile.total_followers = clampUint(counts.Followers);
        profile.total_following = clampUint(counts.Following);
        profile.total_friends = clampUint(counts.Friends);
        profile.games_played = clampUint(found.Counter(PlayerCounters.GAMES_PLAYED));
        profile.games_completed = clampUint(found.Counter(PlayerCounters.GAMES_COMPLETED));
        profile.games_won = clampUint(found.Counter(PlayerCounters.GAMES_WON));
        profile.knockout = clampUint(found.Counter(PlayerCounters.KNOCKOUT));
        profile.dice_collected = clampUint(found.Counter(ScoreCounters.DICE_COLLECTED));
        profile.crown_wins = clampUint(found.Counter(ScoreCounters.CROWN_WINS));
        profile.create_date = unixSeconds(player.CreatedUtc);
        profile.last_update = unixSeconds(extras.LastSeenUtc);
        return profile;
    }

    /// <summary>
    /// Coins earned count in full, dice only after division by DICE_PER_POINT.
    /// </summary>
    private static double experience(PlayerWithCounters found) =>
        found.Counter(ScoreCounters.COINS_EARNED) + found.Counter(ScoreCounters.DICE_COLLECTED) / ScoreCounters.DICE_PER_POINT;

    // ---- leaderboards ----

    private void onSearch(string text)
    {
        // Only remembers the text; the rows come with the next request for board 2. The text stays
        // in force until another search replaces it, and a refused one leaves null, which makes
        // that board empty.
        search = PlayerTexts.searchText(text);
        if (search is null) inform(PlayerTexts.SEARCH_NOT_ALLOWED);
    }

    private void onLeaderboard(byte groupType)
    {
        var board = new RequestLeaderboard();
        // A null query skips the store, but the empty board is still sent, so the client is not
        // left waiting for a reply.
        if (queryOf(groupType) is { } query)
        {
            var page = ctx.store.GetLeaderboard(query);
            board.position = clampUint(page.First);
            board.total = clampUint(page.Total);
            foreach (var row in page.Rows)
                board.rows.Add(new LearboardRowData
                {
                    id = row.Id, score = row.Score, country_code = row.CountryCode, pokes = clampUint(row.Likes), nickname = row.Nickname,
                });
        }
        send(ServerPackages.LEADERBOARD(board));
    }

    /// <summary>
    /// The nine boards: top players, the player's position and the friends, each by experience, at the tournament
    /// tables and by coins. The friends board by experience is the nickname search when a search text was sent.
    /// Null for a refused search or an unknown type: the reply then has no rows.
    /// </summary>
    private LeaderboardQuery? queryOf(byte groupType)
    {
        if (groupType > 8) return null;
        // The type holds two choices: division by 3 gives the score and the remainder gives the
        // scope. Type 7 is 7 / 3 = 2, coins, and 7 % 3 = 1, around the player; type 5 is the
        // tournament score among friends.
        var score = (groupType / 3) switch { 0 => LeaderboardScore.Experience, 1 => LeaderboardScore.Tournament, _ => LeaderboardScore.Coins };
        switch (groupType % 3)
        {
            case 0: return new LeaderboardQuery(playerId, score, LeaderboardScope.Top, TOP_ROWS);
            case 1: return new LeaderboardQuery(playerId, score, LeaderboardScope.AroundPlayer, AROUND_ROWS);
        }
        // Types 5 and 8 end here as plain friends boards, so a search text, even a refused one,
        // affects type 2 alone.
        if (groupType != 2) return new LeaderboardQuery(playerId, score, LeaderboardScope.Friends, FRIEND_ROWS);
        if (search is null) return null;
        // An empty text means no search is active, as at the start of the session, and gives the
        // ordinary friends board.
        return search.Length == 0
            ? new LeaderboardQuery(playerId, score, LeaderboardScope.Friends, FRIEND_ROWS)
            : new LeaderboardQuery(playerId, score, LeaderboardScope.Search, TOP_ROWS, search);
    }

    // ---- profile values ----

    private void onProfileData(byte index, string value)
    {
        value = value.Trim();
        // Values that fail their check, and indexes not listed, are dropped without a reply, and
        // the stored value stays as it was.
        switch (index)
        {
            case PLAYER_EXTRA_LOCALE:
                // "es", "es_ES" or "es-ES": the language, and the country when the locale names one
                var parts = value.Split('_', '-');
                // Language and country are judged separately. "es_ES" stores "es" and "ES", "es"
                // leaves the stored country alone, "spa-ES" stores only the country, and
                // "zh_Hans_CN" only the language, because the second part is not two letters long.
                if (parts[0].Length == 2 && isLetters(parts[0]))
                    ctx.store.SetProfileValue(playerId, ProfileField.LocaleCode, parts[0].ToLowerInvariant());
                if (parts.Length > 1 && parts[1].Length == 2 && isLetters(parts[1]))
                    ctx.store.SetProfileValue(playerId, ProfileField.CountryCode, parts[1].ToUpperInvariant());
                break;
            case PLAYER_EXTRA_OS:
                // The text can be shown to others in the public profile, so it has to pass the
                // nickname rules as well as the length limit.
                if (value.Length <= 32 && PlayerTexts.nicknameRefusal(value) is null)
                    ctx.store.SetProfileValue(playerId, ProfileField.Os, value);
                break;
            case PLAYER_EXTRA_PUBLIC_PROFILE:
                if (value is "0" or "1") ctx.store.SetProfileValue(playerId, ProfileField.PublicProfile, value);
                break;
        }
    }

    /// <summary>
    /// ASCII letters only, so an accented letter fails. An empty string would pass; the callers
    /// test for a length of two first.
    /// </summary>
    private static bool isLetters(string s)
    {
        foreach (char c in s)
            if (c is not (>= 'a' and <= 'z' or >= 'A' and <= 'Z')) return false;
        return true;
    }

    /// <summary>
    /// Anything but a two-character code, an empty one included, becomes the default, so a slot
    /// always carries a country.
    /// </summary>
    private static string countryOrDefault(string code) => code.Length == 2 ? code : PlayerCard.COUNTRY_CODE;

    // ---- on identification ----

    /// <summary>The player's social state after identification: counters, the blocked list, notices, friends told.</summary>
    private void onSocialIdentified(PlayerWithCounters? found)
    {
        var now = ctx.time.GetUtcNow().UtcDateTime;
        ctx.store.SetLastSeen(playerId, now);
        var counts = ctx.store.GetSocialCounts(playerId);
        send(ServerPackages.PLAYER_PROFILE_DOUBLE(PLAYER_PROFILE_COINS_EARNED, (double)(found?.Counter(ScoreCounters.COINS_EARNED) ?? 0)));
        send(ServerPackages.PLAYER_PROFILE_UINT(PLAYER_PROFILE_DICE_COLLECTED, clampUint(found?.Counter(ScoreCounters.DICE_COLLECTED) ?? 0)));
        send(ServerPackages.PLAYER_PROFILE_UINT(PLAYER_PROFILE_CROWN_WINS, clampUint(found?.Counter(ScoreCounters.CROWN_WINS) ?? 0)));
        send(ServerPackages.PLAYER_PROFILE_UINT(PLAYER_PROFILE_POKES, clampUint(counts.Likes)));
        send(ServerPackages.PLAYER_PROFILE_UINT(PLAYER_PROFILE_FOLLOWER, clampUint(counts.Followers)));
        // Sent only when a usable code is stored; otherwise the client is told nothing about the
        // country here.
        if (ctx.store.GetProfileExtras(playerId).CountryCode is { Length: 2 } country)
            send(ServerPackages.PLAYER_PROFILE_STR(PLAYER_PROFILE_COUNTRY_CODE, country));
        if (ctx.store.HasChatNotice(playerId)) send(ServerPackages.PLAYER_PROFILE_BYTE(PLAYER_PROFILE_NOTIFY_OFFLINE_CHAT, 1));
        // The order matters: sendBlockedList fills blocked, which tellFollowers reads. The other
        // way round, followers this player has blocked would be told.
        sendBlockedList();
        tellFollowers();
    }

    /// <summary>Followers online who asked for it hear that the player came online, unless either blocked the other.</summary>
    private void tellFollowers()
    {
        var followers = ctx.store.GetNotifiedFollowers(playerId);
        if (followers.Count == 0) return;
        byte[]? notice = null;
        foreach (var follower in followers)
        {
            // The two lookups in memory come before the store query, which is then made only for
            // followers who are online and not blocked by this player.
            if (blocked.Contains(follower) || ctx.players.find(follower) is not { } session || ctx.store.IsBlocked(follower, playerId)) continue;
            // Built for the first follower who qualifies and shared by the rest, so the number
            // lookup and formatting are done once at most, and not at all when nobody is to be
            // told.
            notice ??= ServerPackages.FRIEND_ONLINE(noticeNumber(), nickname);
            session.Tell(new Deliver(notice));
        }
    }

    /// <summary>The number a friend-online notice carries: a numeric id itself, else the player's number.</summary>
    private double noticeNumber() =>
        long.TryParse(playerId, NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n > 0 && n <= LARGEST_EXACT_NUMBER
            && n.ToString(CultureInfo.InvariantCulture) == playerId
            ? n
            : ctx.store.GetPlayerNumber(playerId);

    /// <summary>
    /// Holds the value at the ends of the range where a bare cast would wrap: -1 becomes 0 instead
    /// of 4294967295, and anything above that maximum becomes the maximum.
    /// </summary>
    private static uint clampUint(long value) => (uint)Math.Clamp(value, 0, uint.MaxValue);

    /// <summary>
    /// The kind is set to UTC first, because DateTimeOffset would read a time of unspecified kind
    /// as local and shift it by the server's offset. Dates before 1970, such as an unset DateTime,
    /// give 0.
    /// </summary>
    private static uint unixSeconds(DateTime utc) =>
        (uint)Math.Clamp(new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeSeconds(), 0, uint.MaxValue);
}
