/*
 * Checks the server's rules for follows, likes, blocks, profiles, nicknames, chat, search,
 * leaderboards and notices, and the counters that a finished game writes. Each test starts its own
 * server, prepares players through the store or by connecting them, sends packages and compares
 * the replies, often together with what the store then holds. To prove that something did not
 * happen, a test waits for an answer that must come later, such as a ping's or another chat
 * line's, before it looks. Without that wait, a package still on its way would go unnoticed.
 */
using Velkas.Net;
using Velkas.Store;
using static Velkas.Net.RequestFactory;

namespace Velkas.Server.Tests;

public sealed class SocialTests
{
    /// <summary>
    /// Returns the text of the next info message, which is how the server words its refusals.
    /// Callers compare it with the message constants, so a refusal for the wrong reason fails too.
    /// </summary>
    private static async Task<string> infoAsync(TestClient c) => (await c.WaitForAsync(PACKAGE_TYPE_SERVER_INFO_MESSAGE)).text;

    /// <summary>A ping answered: everything the server did for earlier packages of this connection was sent before it.</summary>
    private static async Task pingAsync(TestClient c, string text)
    {
        // The server sends the text back, so the predicate can tell this ping's answer from that
        // of another ping on the same connection.
        await c.SendAsync(PackageFormatter.make(PACKAGE_TYPE_PING, text));
        Assert.Equal(text, (await c.WaitForAsync(PACKAGE_TYPE_PING, r => r.text == text)).text);
    }

    /// <summary>
    /// Following oneself has its own message; the other cases share one. "b" is the beginning of
    /// the existing id "bo" and "bo|x" extends it, so both show that an id has to match as a whole.
    /// </summary>
    [Theory]
    [InlineData("ana", PlayerSession.NOT_YOURSELF)]
    [InlineData("nobody", PlayerSession.UNKNOWN_PLAYER)]
    [InlineData("b", PlayerSession.UNKNOWN_PLAYER)]
    [InlineData("bo|x", PlayerSession.UNKNOWN_PLAYER)]
    public async Task A_follow_of_oneself_or_of_an_unknown_id_is_refused_and_nothing_is_stored(string target, string message)
    {
        await using var t = await TestServer.StartAsync();
        t.addPlayer("bo");
        await using var ana = await t.identifiedAsync("ana");
        await ana.SendAsync(ClientPackages.FOLLOW_PLAYER(1, target));
        Assert.Equal(message, await infoAsync(ana));
        await pingAsync(ana, "alive");
        Assert.Empty(t.store.GetFollowing("ana", 10));
        Assert.DoesNotContain(ana.snapshot(), r => r.type == PACKAGE_TYPE_FOLLOW_PLAYER);
    }

    [Fact]
    public async Task A_follow_is_answered_stored_told_to_the_followed_player_and_listed_on_both_sides()
    {
        await using var t = await TestServer.StartAsync();
        await using var ana = await t.identifiedAsync("ana");
        await using var bo = await t.identifiedAsync("bo");
        // bo has no dice counted, so his score in the follow list below is the coin counter alone:
        // 300.
        t.store.AddToCounter("bo", ScoreCounters.COINS_EARNED, 300);

        await ana.SendAsync(ClientPackages.FOLLOW_PLAYER(1, "bo"));
        var followed = Assert.IsType<DrelFollowPlayerDTO>((await ana.WaitForAsync(PACKAGE_TYPE_FOLLOW_PLAYER)).record);
        Assert.Equal(("bo", (byte)1), (followed.player_id, followed.active));
        await bo.WaitForAsync(PACKAGE_TYPE_NEW_FOLLOWER_NOTIFICATION);
        // The snapshot is read without a further wait, so the new total of 1 has to reach bo ahead
        // of the notification.
        Assert.Contains(bo.snapshot(), r => r.record is DrelFollowerDTO { amount: 1 });

        await ana.SendAsync(ClientPackages.FOLLOW_LISTS());
        var mine = Assert.IsType<DrelFollowListsDTO>((await ana.WaitForAsync(PACKAGE_TYPE_FOLLOW_LISTS)).record);
        var row = Assert.Single(mine.following);
        Assert.Equal(("bo", "nick-bo", 300.0, true), (row.id, row.nickname, row.score, row.active));
        Assert.Empty(mine.followers);
        await bo.SendAsync(ClientPackages.FOLLOW_LISTS());
        var theirs = Assert.IsType<DrelFollowListsDTO>((await bo.WaitForAsync(PACKAGE_TYPE_FOLLOW_LISTS)).record);
        Assert.Equal("ana", Assert.Single(theirs.followers).id);
        // This flag is not ana's notice setting, which is on at this point. bo does not follow
        // her, and his row for her is inactive.
        Assert.False(theirs.followers[0].active);

        // notices off keeps the follow
        await ana.SendAsync(ClientPackages.FOLLOW_PLAYER(0, "bo"));
        // A 0 turns off the notices only: the row stays in ana's following list with Active false.
        // Ending the follow takes UNFOLLOW_PLAYER.
        Assert.Equal(0, Assert.IsType<DrelFollowPlayerDTO>((await ana.WaitForAsync(PACKAGE_TYPE_FOLLOW_PLAYER)).record).active);
        Assert.False(Assert.Single(t.store.GetFollowing("ana", 10)).Active);
    }

    [Fact]
    public async Task Unfollowing_and_removing_a_follower_end_the_follow_and_answer_with_the_id()
    {
        await using var t = await TestServer.StartAsync();
        t.addPlayer("bo");
        t.addPlayer("cy");
        var now = DateTime.UtcNow;
        // The two follows run in opposite directions, ana to bo and cy to ana. Unfollowing
        // therefore has to empty her following list, and removing a follower her followers list.
        t.store.Follow("ana", "bo", true, now);
        t.store.Follow("cy", "ana", true, now);
        await using var ana = await t.identifiedAsync("ana");

        await ana.SendAsync(ClientPackages.UNFOLLOW_PLAYER("bo"));
        Assert.Equal("bo", Assert.IsType<DrelUnfollowPlayerDTO>((await ana.WaitForAsync(PACKAGE_TYPE_UNFOLLOW_PLAYER)).record).player_id);
        await ana.SendAsync(ClientPackages.REMOVE_FOLLOWER_PLAYER("cy"));
        Assert.Equal("cy", Assert.IsType<DrelRemoveFollowerPlayerDTO>((await ana.WaitForAsync(PACKAGE_TYPE_REMOVE_FOLLOWER_PLAYER)).record).player_id);
        Assert.Empty(t.store.GetFollowing("ana", 10));
        Assert.Empty(t.store.GetFollowers("ana", 10));
    }

    [Fact]
    public async Task A_followed_player_coming_online_is_announced_with_a_number_that_opens_the_profile()
    {
        await using var t = await TestServer.StartAsync();
        t.addPlayer("WWW_bo");
        t.store.Follow("ana", "WWW_bo", true, DateTime.UtcNow);
        // ana has to be connected before the player she follows, because the notice goes out when
        // that player identifies.
        await using var ana = await t.identifiedAsync("ana");
        await using var bo = await t.identifiedAsync("WWW_bo");

        var notice = await ana.WaitForAsync(PACKAGE_TYPE_FRIEND_ONLINE);
        Assert.Equal("nick-WWW_bo", notice.text);
        // This id has letters in it and can't travel in the notice's number field, so the store's
        // number for the player is sent instead. Sent back as plain digits in a profile request,
        // that number has to lead to the same id.
        long alias = t.store.GetPlayerNumber("WWW_bo");
        Assert.Equal(alias, notice.number);
        await ana.SendAsync(ClientPackages.GET_PLAYER_INFO(alias.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var profile = Assert.IsType<DrelPublicPlayerProfileDTO>((await ana.WaitForAsync(PACKAGE_TYPE_GET_PLAYER_INFO)).record);
        Assert.Equal("WWW_bo", profile.id);
    }

    [Fact]
    public async Task No_online_notice_passes_between_a_blocker_and_the_player_blocked()
    {
        await using var t = await TestServer.StartAsync();
        foreach (var id in new[] { "ana", "bo", "cy", "di" }) t.addPlayer(id);
        var now = DateTime.UtcNow;
        // ana blocked di, whom she follows; bo follows di, who blocked bo; cy follows di
        t.store.Follow("ana", "di", true, now);
        t.store.Follow("bo", "di", true, now);
        t.store.Follow("cy", "di", true, now);
        t.store.SetBlocked("ana", "di", true, now);
        t.store.SetBlocked("di", "bo", true, now);
        await using var ana = await t.identifiedAsync("ana");
        await using var bo = await t.identifiedAsync("bo");
        await using var cy = await t.identifiedAsync("cy");
        // di connects last: this identification sets off the notices, so the three followers have
        // to be online by now.
        await using var di = await t.identifiedAsync("di");

        // cy has no block with di in either direction. This notice shows that the arrival was
        // announced at all, without which the two absence checks below would prove nothing.
        Assert.Equal("nick-di", (await cy.WaitForAsync(PACKAGE_TYPE_FRIEND_ONLINE)).text);
        // di's session told every follower it tells before the ping it answers next
        await pingAsync(di, "told");
        // These pings run on the receiving connections. Once they are answered, a notice sent to
        // ana or bo earlier would already be in their snapshots.
        await pingAsync(ana, "a");
        await pingAsync(bo, "b");
        Assert.DoesNotContain(ana.snapshot(), r => r.type == PACKAGE_TYPE_FRIEND_ONLINE);
        Assert.DoesNotContain(bo.snapshot(), r => r.type == PACKAGE_TYPE_FRIEND_ONLINE);
    }

    [Fact]
    public async Task A_numeric_id_is_announced_as_itself()
    {
        await using var t = await TestServer.StartAsync();
        t.addPlayer("1234567890123");
        t.store.Follow("ana", "1234567890123", true, DateTime.UtcNow);
        await using var ana = await t.identifiedAsync("ana");
        await using var friend = await t.identifiedAsync("1234567890123");
        var notice = await ana.WaitForAsync(PACKAGE_TYPE_FRIEND_ONLINE);
        // An id made of digits is its own number, so no alias is used. The value is too large for
        // an int but exact in a double, which holds whole numbers exactly up to 2^53.
        Assert.Equal(1234567890123d, notice.number);
        Assert.Equal("nick-1234567890123", notice.text);
    }

    [Fact]
    public async Task A_like_counts_once_and_reaches_the_liked_player()
    {
        await using var t = await TestServer.StartAsync();
        await using var ana = await t.identifiedAsync("ana");
        await using var bo = await t.identifiedAsync("bo");
        await ana.SendAsync(ClientPackages.POKE_PLAYER("bo"));
        Assert.Equal(1u, Assert.IsType<DrelPokePlayerDTO>((await ana.WaitForAsync(PACKAGE_TYPE_POKE_PLAYER)).record).amount);
        // The repeated like is answered like the first, but the total stays at 1, so a player
        // can't raise another's count by sending it again.
        await ana.SendAsync(ClientPackages.POKE_PLAYER("bo"));
        Assert.Equal(1u, Assert.IsType<DrelPokePlayerDTO>((await ana.WaitForAsync(PACKAGE_TYPE_POKE_PLAYER)).record).amount);
        // The predicate passes over a total of 0, so only a count that includes the like can
        // match.
        var told = await bo.WaitForAsync(PACKAGE_TYPE_PLAYER_PROFILE_UINT, r => r.record is DrelPokesDTO { amount: > 0 });
        Assert.Equal(1u, Assert.IsType<DrelPokesDTO>(told.record).amount);
        Assert.Equal(1, t.store.GetSocialCounts("bo").Likes);

        await ana.SendAsync(ClientPackages.POKE_PLAYER("ana"));
        Assert.Equal(PlayerSession.NOT_YOURSELF, await infoAsync(ana));
    }

    [Fact]
    public async Task The_public_profile_carries_the_counters_and_a_private_one_only_the_name()
    {
        await using var t = await TestServer.StartAsync();
        t.addPlayer("bo");
        var now = DateTime.UtcNow;
        // The score of 102 expected below is the 100 coins earned plus 2 points for 120 dice, so
        // 60 dice make one point. The games played and won add nothing to it.
        t.store.AddToCounter("bo", PlayerCounters.GAMES_PLAYED, 7);
        t.store.AddToCounter("bo", PlayerCounters.GAMES_WON, 2);
        t.store.AddToCounter("bo", ScoreCounters.COINS_EARNED, 100);
        t.store.AddToCounter("bo", ScoreCounters.DICE_COLLECTED, 120);
        t.store.AddLike("ana", "bo", now);
        t.store.Follow("ana", "bo", true, now);
        // With a follow in each direction the two are friends, so the profile shows one follower,
        // one followed player and one friend.
        t.store.Follow("bo", "ana", true, now);
        await using var ana = await t.identifiedAsync("ana");

        await ana.SendAsync(ClientPackages.GET_PLAYER_INFO("bo"));
        var p = Assert.IsType<DrelPublicPlayerProfileDTO>((await ana.WaitForAsync(PACKAGE_TYPE_GET_PLAYER_INFO)).record);
        Assert.True(p.active);
        Assert.Equal(("bo", "nick-bo", 7u, 2u, 1u, 1u, 1u, 1u, 102.0),
            (p.id, p.nickname, p.games_played, p.games_won, p.likes, p.total_followers, p.total_following, p.total_friends, p.score));

        // bo is connected just long enough to store two settings. The ping makes sure that both
        // were handled before the connection closes, and the profile requested next is served
        // while he is offline.
        await using (var bo = await t.identifiedAsync("bo"))
        {
            await bo.SendAsync(ClientPackages.PLAYER_EXTRA_PROFILE_DATA(PLAYER_EXTRA_PUBLIC_PROFILE, "0"));
            await bo.SendAsync(ClientPackages.PLAYER_EXTRA_PROFILE_DATA(PLAYER_EXTRA_LOCALE, "es_ES"));
            await pingAsync(bo, "stored");
        }
        await ana.SendAsync(ClientPackages.GET_PLAYER_INFO("bo"));
        var hidden = Assert.IsType<DrelPublicPlayerProfileDTO>((await ana.WaitForAsync(PACKAGE_TYPE_GET_PLAYER_INFO)).record);
        // The store still has 7 games and 1 like for bo, but the private profile reports zeros.
        // Besides the nickname, the country still shows: "ES", taken from the locale es_ES.
        Assert.Equal((false, "nick-bo", 0u, 0u, 0.0, "ES"), (hidden.active, hidden.nickname, hidden.games_played, hidden.likes, hidden.score, hidden.country_code));

        await ana.SendAsync(ClientPackages.GET_PLAYER_INFO("b"));
        Assert.Equal(PlayerSession.UNKNOWN_PLAYER, await infoAsync(ana));
    }

    [Fact]
    public async Task A_blocked_player_s_chat_and_emotes_never_reach_the_blocker_while_the_others_get_them()
    {
        await using var t = await TestServer.StartAsync();
        var (clients, _, seats) = await TableSetup.SeatedAsync(t, "ana", "bo", "cy");
        try
        {
            var (ana, bo, cy) = (clients[0], clients[1], clients[2]);
            await ana.SendAsync(ClientPackages.MUTE_PLAYER(1, "bo"));
            var echo = Assert.IsType<DrelPlayerEnterDTO>((await ana.WaitForAsync(PACKAGE_TYPE_MUTE_PLAYER)).record);
            // In this reply slot is not a seat but the state of the block: 1 when set, and 0 when
            // lifted further down.
            Assert.Equal(("bo", "nick-bo", (byte)1), (echo.data.id, echo.data.nickname, echo.slot));
            Assert.True(t.store.IsBlocked("ana", "bo"));

            await bo.SendAsync(ClientPackages.SEND_TEXT("from bo"));
            await bo.SendAsync(ClientPackages.EMOTION_ICON(3, 0));
            Assert.Equal("from bo", (await cy.WaitForAsync(PACKAGE_TYPE_SEND_TEXT)).text);
            Assert.Equal(3, Assert.IsType<DrelEmoticonDTO>((await cy.WaitForAsync(PACKAGE_TYPE_EMOTION_ICON)).record).icon);
            // bo still gets his own line back. The block filters only what goes to ana, so neither
            // he nor cy sees a difference.
            Assert.Equal("from bo", (await bo.WaitForAsync(PACKAGE_TYPE_SEND_TEXT)).text);
            // the room relays in order: what reaches the blocker first is the next player's line
            await cy.SendAsync(ClientPackages.SEND_TEXT("from cy"));
            await cy.SendAsync(ClientPackages.EMOTION_ICON(5, 0));
            var first = await ana.WaitForAsync(PACKAGE_TYPE_SEND_TEXT);
            Assert.Equal(("from cy", seats[2]), (first.text, first.value));
            // bo's icon 3 was sent before cy's icon 5. Receiving 5 first shows that emotes are
            // held back just as chat lines are.
            Assert.Equal(5, Assert.IsType<DrelEmoticonDTO>((await ana.WaitForAsync(PACKAGE_TYPE_EMOTION_ICON)).record).icon);

            // unblocked, the player is heard again
            await ana.SendAsync(ClientPackages.MUTE_PLAYER(0, "bo"));
            Assert.Equal(0, Assert.IsType<DrelPlayerEnterDTO>((await ana.WaitForAsync(PACKAGE_TYPE_MUTE_PLAYER)).record).slot);
            await bo.SendAsync(ClientPackages.SEND_TEXT("bo again"));
            Assert.Equal("bo again", (await ana.WaitForAsync(PACKAGE_TYPE_SEND_TEXT)).text);
            Assert.False(t.store.IsBlocked("ana", "bo"));
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    /// <summary>
    /// Unlike a refused follow, a refused block is silent: the test expects neither an echo nor an
    /// info message. "b" again checks that the beginning of an existing id is not accepted.
    /// </summary>
    [Theory]
    [InlineData("ana")]
    [InlineData("nobody")]
    [InlineData("b")]
    public async Task A_block_of_oneself_or_of_an_unknown_id_stores_nothing_and_shows_nothing(string target)
    {
        await using var t = await TestServer.StartAsync();
        t.addPlayer("bo");
        await using var ana = await t.identifiedAsync("ana");
        await ana.SendAsync(ClientPackages.MUTE_PLAYER(1, target));
        await pingAsync(ana, "alive");
        Assert.Empty(t.store.GetBlocked("ana", 10));
        Assert.DoesNotContain(ana.snapshot(), r => r.type is PACKAGE_TYPE_MUTE_PLAYER or PACKAGE_TYPE_SERVER_INFO_MESSAGE);
    }

    [Fact]
    public async Task The_blocked_list_comes_in_its_own_reply_after_identification_and_is_honoured_at_the_next_table()
    {
        await using var t = await TestServer.StartAsync();
        t.addPlayer("bo");
        t.addPlayer("cy");
        var now = DateTime.UtcNow;
        t.store.SetBlocked("ana", "bo", true, now);
        // The later time gives the two blocks a definite order, which the list sent to ana is
        // expected to keep: bo, then cy.
        t.store.SetBlocked("ana", "cy", true, now.AddSeconds(1));
        var (clients, _, _) = await TableSetup.SeatedAsync(t, "ana", "bo");
        try
        {
            // Read without a wait, so the list has to be there by the time SeatedAsync returns.
            var listed = clients[0].snapshot().Where(r => r.type == PACKAGE_TYPE_MUTED_PLAYER)
                .Select(r => Assert.IsType<DrelPlayerEnterDTO>(r.record)).ToList();
            Assert.Equal(["bo", "cy"], listed.Select(r => r.data.id));
            // In these records slot is the position in the list, 0 for bo and 1 for cy. It is
            // neither a seat nor the on/off state that a MUTE_PLAYER reply carries.
            Assert.Equal([0, 1], listed.Select(r => (int)r.slot));
            Assert.DoesNotContain(clients[1].snapshot(), r => r.type == PACKAGE_TYPE_MUTED_PLAYER);

            // the blocked player's line is echoed to itself before the blocker speaks, so the order is fixed: the
            // blocker's first line is its own, the blocked one's never came
            await clients[1].SendAsync(ClientPackages.SEND_TEXT("unheard"));
            Assert.Equal("unheard", (await clients[1].WaitForAsync(PACKAGE_TYPE_SEND_TEXT)).text);
            await clients[0].SendAsync(ClientPackages.SEND_TEXT("mine"));
            Assert.Equal("mine", (await clients[0].WaitForAsync(PACKAGE_TYPE_SEND_TEXT)).text);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_private_table_of_a_blocked_player_does_not_admit_the_blocker()
    {
        await using var t = await TestServer.StartAsync();
        t.addPlayer("ana");
        t.store.SetBlocked("ana", "bo", true, DateTime.UtcNow);
        await using var bo = await t.identifiedAsync("bo");
        await using var ana = await t.identifiedAsync("ana");
        await using var cy = await t.identifiedAsync("cy");
        // ana is named among the friends admitted to the table, so only her block of bo can
        // explain the rejection. cy, who is named too and has blocked nobody, gets in.
        uint room = await TableSetup.CreateRoomAsync(bo, friends: "ana,cy");
        Assert.NotEqual(0u, room);
        await ana.SendAsync(PackageFormatter.make(PACKAGE_TYPE_ENTER_ROOM, room, (byte)1));
        Assert.IsType<DrelJoinGameRejectedDTO>((await ana.WaitForAsync(PACKAGE_TYPE_ENTER_ROOM_REJECTED)).record);
        Assert.IsType<DrelVelkasRoomInfoDTO>((await TableSetupEnter(cy, room)).record);
    }

    /// <summary>
    /// Asks for slot 2, since slot 1 is the one ana was refused, and waits for the grant alone. A
    /// rejection has another package type and would not satisfy the wait.
    /// </summary>
    private static async Task<Received> TableSetupEnter(TestClient c, uint room)
    {
        await c.SendAsync(PackageFormatter.make(PACKAGE_TYPE_ENTER_ROOM, room, (byte)2));
        return await c.WaitForAsync(PACKAGE_TYPE_ENTER_ROOM_GRANTED);
    }

    [Fact]
    public async Task Leaderboards_rank_the_players_and_the_search_finds_them_by_nickname()
    {
        await using var t = await TestServer.StartAsync();
        foreach (var (id, coins) in new[] { ("ana", 50L), ("bo", 500L), ("cy", 5L) })
        {
            // The balance is set to ten times the coins earned, so that the two can't be confused.
            // bo has earned 500 but holds 5000, and the 5000 expected from board 6 can only be his
            // balance.
            t.addPlayer(id, coins * 10);
            t.store.AddToCounter(id, ScoreCounters.COINS_EARNED, coins);
        }
        // "Cyana" has "ana" in the middle and in lower case, so the search for "ANA" finds cy only
        // if it ignores case and looks inside the name.
        t.store.SetNickname("cy", "Cyana");
        await using var ana = await t.identifiedAsync("ana");

        // Sends one request and takes its answer before returning, so the replies of successive
        // boards can't be mixed up.
        async Task<DrelLeaderboardDTO> board(byte type)
        {
            await ana.SendAsync(ClientPackages.LEADERBOARD(type));
            return Assert.IsType<DrelLeaderboardDTO>((await ana.WaitForAsync(PACKAGE_TYPE_LEADERBOARD)).record);
        }

        var top = await board(0);
        Assert.Equal(["bo", "ana", "cy"], top.rows.Select(r => r.id));
        // The position is 0 although ana, who asks, ranks second, so on this board it is not her
        // rank. The total counts the three players.
        Assert.Equal((0u, 3u), (top.position, top.total));
        var mine = await board(1);
        Assert.Equal(["bo", "ana", "cy"], mine.rows.Select(r => r.id));
        var rich = await board(6);
        Assert.Equal(5000, rich.rows[0].score);

        await ana.SendAsync(ClientPackages.SEARCH_STR("ANA"));
        var found = await board(2);
        // Sorted before comparing: the test fixes which players a search finds, not the order they
        // come in.
        Assert.Equal(["ana", "cy"], found.rows.Select(r => r.id).Order());

        // no search text: the player and the players followed
        t.store.Follow("ana", "cy", true, DateTime.UtcNow);
        await ana.SendAsync(ClientPackages.SEARCH_STR(""));
        // bo is missing in spite of the highest score, because ana does not follow him. Here the
        // rows are compared unsorted, so ana has to come before cy.
        Assert.Equal(["ana", "cy"], (await board(2)).rows.Select(r => r.id));

        await ana.SendAsync(ClientPackages.SEARCH_STR(new string('a', PlayerTexts.MAX_SEARCH_LENGTH + 1)));
        Assert.Equal(PlayerTexts.SEARCH_NOT_ALLOWED, await infoAsync(ana));
        // After a refused search text the board is empty. It shows neither the previous result nor
        // the list that an empty text gives.
        var refused = await board(2);
        Assert.Empty(refused.rows);
        // A type that the test uses for no other board is still answered, with no rows, so a
        // client waiting for the reply isn't left hanging.
        Assert.Empty((await board(200)).rows);
    }

    /// <summary>
    /// An opening tag without its closing one counts as markup too. U+FFFD is the character that
    /// decoders put in place of invalid bytes, so finding it in a line is treated as a sign of
    /// broken UTF-8.
    /// </summary>
    [Theory]
    [InlineData("<color=red>red</color>", PlayerTexts.CHAT_MARKUP)]
    [InlineData("<b>bold", PlayerTexts.CHAT_MARKUP)]
    [InlineData("bad \uFFFD bytes", PlayerTexts.TEXT_NOT_UTF8)]
    public async Task A_markup_laden_or_broken_chat_line_is_refused_with_its_message(string line, string message)
    {
        await using var t = await TestServer.StartAsync();
        var (clients, _, _) = await TableSetup.SeatedAsync(t, "ana", "bo");
        try
        {
            await clients[0].SendAsync(ClientPackages.SEND_TEXT(line));
            Assert.Equal(message, await infoAsync(clients[0]));
            await clients[0].SendAsync(ClientPackages.SEND_TEXT("i <3 dice"));
            // A "<" that opens no tag is allowed. As this is the first line the other player
            // receives, it also proves that the refused one was not relayed.
            Assert.Equal("i <3 dice", (await clients[1].WaitForAsync(PACKAGE_TYPE_SEND_TEXT)).text);
            await pingAsync(clients[0], "still here");
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task An_oversize_chat_line_is_refused_not_cut()
    {
        await using var t = await TestServer.StartAsync();
        var (clients, _, _) = await TableSetup.SeatedAsync(t, "ana", "bo");
        try
        {
            // One character over the limit is the smallest excess, and it has to be refused with a
            // message.
            await clients[0].SendAsync(ClientPackages.SEND_TEXT(new string('x', PlayerTexts.MAX_CHAT_LENGTH + 1)));
            Assert.Equal(PlayerTexts.CHAT_TOO_LONG, await infoAsync(clients[0]));
            string longest = new('x', PlayerTexts.MAX_CHAT_LENGTH);
            await clients[0].SendAsync(ClientPackages.SEND_TEXT(longest));
            // A line of exactly the greatest length passes unchanged. It is also the first to
            // arrive, so no shortened form of the refused line was relayed.
            Assert.Equal(longest, (await clients[1].WaitForAsync(PACKAGE_TYPE_SEND_TEXT)).text);
            // an emoji counts as one character, whole
            string smiles = string.Concat(Enumerable.Repeat("\U0001F600", 100));
            // This emoji takes two UTF-16 units in a C# string, so the Length of the 100 emoji is
            // 200. Counted by Length, the line would use up twice as much of the limit.
            await clients[0].SendAsync(ClientPackages.SEND_TEXT(smiles));
            Assert.Equal(smiles, (await clients[1].WaitForAsync(PACKAGE_TYPE_SEND_TEXT)).text);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    /// <summary>
    /// The cases cover a control character, a line break and a markup tag. Each stands among
    /// ordinary letters, so the whole name has to be checked, and one bad character refuses it.
    /// </summary>
    [Theory]
    [InlineData("Gi\u0001na")]
    [InlineData("Line\nbreak")]
    [InlineData("<b>Gina</b>")]
    public async Task A_nickname_with_control_characters_or_markup_is_refused_and_not_stored(string name)
    {
        await using var t = await TestServer.StartAsync();
        await using var c = await t.identifiedAsync("gina");
        await c.SendAsync(ClientPackages.NICKNAME(name));
        Assert.Equal(PlayerTexts.NICKNAME_NOT_ALLOWED, await infoAsync(c));
        await pingAsync(c, "after");
        // Read after the ping, when a late write would already show. The player still has the
        // nickname from before the attempt.
        Assert.Equal("nick-gina", t.store.FindPlayer("gina")!.Nickname);
        Assert.DoesNotContain(c.snapshot(), r => r.type == PACKAGE_TYPE_NICKNAME);
    }

    [Fact]
    public async Task Unread_offline_messages_raise_the_notice_until_it_is_acknowledged()
    {
        await using var t = await TestServer.StartAsync();
        t.addPlayer("ana");
        t.addPlayer("bo");
        // Dated a few seconds back, so that the message lies before the moment bo connects.
        t.store.AddChatMessage("ana", "bo", "are you there?", DateTime.UtcNow.AddSeconds(-5));
        await using (var bo = await t.identifiedAsync("bo"))
        {
            // The flag comes as text in the form key:value. Other values share this package type,
            // so the prefix up to the colon picks out the right one.
            var flag = await bo.WaitForAsync(PACKAGE_TYPE_PLAYER_PROFILE_BYTE, r => r.text.StartsWith(PLAYER_PROFILE_NOTIFY_OFFLINE_CHAT + ":", StringComparison.Ordinal));
            Assert.Equal(PLAYER_PROFILE_NOTIFY_OFFLINE_CHAT + ":1", flag.text);
            // A 0 acknowledges the notice. The ping after it makes sure that this was handled
            // before the connection closes, since the next identification depends on it.
            await bo.SendAsync(ClientPackages.NOTIFY_OFFLINE_CHAT(0));
            await pingAsync(bo, "seen");
        }
        await using var again = await t.identifiedAsync("bo");
        await pingAsync(again, "later");
        // The message is still in the store and was never deleted by the test, so only the
        // acknowledgement can keep the notice away this time.
        Assert.DoesNotContain(again.snapshot(), r => r.type == PACKAGE_TYPE_PLAYER_PROFILE_BYTE &&
            r.text.StartsWith(PLAYER_PROFILE_NOTIFY_OFFLINE_CHAT + ":", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Identification_tells_the_social_counters()
    {
        await using var t = await TestServer.StartAsync();
        t.addPlayer("bo");
        t.store.AddLike("x1", "bo", DateTime.UtcNow);
        t.store.AddLike("x2", "bo", DateTime.UtcNow);
        // Followed with notices off, yet the follower total below is 1: the setting does not
        // affect the count. x1 and x2 are never added as players, so likes and follows are counted
        // by id alone.
        t.store.Follow("x1", "bo", false, DateTime.UtcNow);
        await using var bo = await t.identifiedAsync("bo");
        await pingAsync(bo, "done");
        var uints = bo.snapshot().Where(r => r.type == PACKAGE_TYPE_PLAYER_PROFILE_UINT).Select(r => r.record).ToList();
        Assert.Contains(uints, r => r is DrelPokesDTO { amount: 2 });
        Assert.Contains(uints, r => r is DrelFollowerDTO { amount: 1 });
        // bo has not stored a locale yet, so there is no country to tell him.
        Assert.DoesNotContain(bo.snapshot(), r => r.type == PACKAGE_TYPE_PLAYER_PROFILE_STR);

        // a locale naming a country gives the player that country, told at the next identification and shown at the seats
        await bo.SendAsync(ClientPackages.PLAYER_EXTRA_PROFILE_DATA(PLAYER_EXTRA_LOCALE, "pt-BR"));
        await pingAsync(bo, "stored");
        await using var again = await t.identifiedAsync("bo");
        await pingAsync(again, "done");
        // The country is found behind a hyphen here and behind an underscore in the es_ES of
        // another test, so both spellings work. Single also fails if the value is told twice.
        Assert.Equal("BR", Assert.IsType<DrelCountryCodeDTO>(again.snapshot().Single(r => r.type == PACKAGE_TYPE_PLAYER_PROFILE_STR).record).value);
        // LastSeenUtc is filled in from the stored record itself, because its time can't be
        // predicted. The comparison is really about the country, the language and the other
        // fields.
        Assert.Equal(new ProfileExtras("BR", "pt", "", true, t.store.GetProfileExtras("bo").LastSeenUtc), t.store.GetProfileExtras("bo"));
        uint room = await TableSetup.CreateRoomAsync(again);
        await again.SendAsync(PackageFormatter.make(PACKAGE_TYPE_ENTER_ROOM, room, (byte)0));
        var state = Assert.IsType<DrelVelkasRoomInfoDTO>((await again.WaitForAsync(PACKAGE_TYPE_ENTER_ROOM_GRANTED)).record);
        Assert.Equal("BR", state.slots[state.playerSlot].country_code);
    }
}

/// <summary>
/// Plays a whole game with scripted players to check the counters where they arise, while
/// SocialTests writes them into the store directly.
/// </summary>
public sealed class SocialCounterTests
{
    [Fact]
    public async Task A_finished_game_counts_the_coins_earned_and_dice_collected_that_rank_the_players()
    {
        await using var t = await TestServer.StartAsync();
        var (clients, _, seats) = await TableSetup.SeatedAsync(t, "ann", "bob");
        try
        {
            var states = await TableSetup.VoteAndStartAsync(clients);
            var players = clients.Select((c, i) => new ScriptedPlayer(c, seats[i])).ToList();
            // Each scripted player takes over the state its own client received at the start; this
            // has to happen before it plays.
            for (int i = 0; i < 2; i++) players[i].restore(states[i]);
            // Both have to play at the same time. Awaiting one to the end before starting the
            // other would leave it without an opponent.
            var overs = await Task.WhenAll(players.Select(p => p.PlayAsync()));
            var pack = overs[0]!.pack;
            // The result names a seat. Its index in seats gives the client, 0 or 1, so 1 - winner
            // is the other player.
            int winner = Array.IndexOf(seats, pack.winnerSlot);
            var (first, second) = TablePrice.split(52, 1, 2);
            // Both players pay this price out of START_COINS; the winner then gets first and the
            // other second. The two waits below look for exactly these balances.
            long price = TablePrice.entryPrice(52, 1);
            // counters are written before the balance is told
            await clients[winner].WaitForAsync(PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE,
                r => r.record is DrelCoinsDTO c && c.amount == TestServer.START_COINS - price + first);
            await clients[1 - winner].WaitForAsync(PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE,
                r => r.record is DrelCoinsDTO c && c.amount == TestServer.START_COINS - price + second);

            string[] ids = ["ann", "bob"];
            // The counter takes the whole share, without subtracting the entry price, so it
            // differs from the change in the balance.
            Assert.Equal(first, t.store.GetCounter(ids[winner], ScoreCounters.COINS_EARNED));
            Assert.Equal(second, t.store.GetCounter(ids[1 - winner], ScoreCounters.COINS_EARNED));
            // dice_collected is indexed by seat, not by the order of the clients, hence the step
            // through seats[i].
            for (int i = 0; i < 2; i++)
                Assert.Equal(pack.dice_collected[seats[i]], t.store.GetCounter(ids[i], ScoreCounters.DICE_COLLECTED));
            // In a game without collected dice the comparisons above could pass on zeros alone;
            // this makes sure that there was something to count.
            Assert.True(pack.dice_collected[pack.winnerSlot] > 0);

            await clients[1 - winner].SendAsync(ClientPackages.LEADERBOARD(0));
            var board = Assert.IsType<DrelLeaderboardDTO>((await clients[1 - winner].WaitForAsync(PACKAGE_TYPE_LEADERBOARD)).record);
            Assert.Equal(ids[winner], board.rows[0].id);
            // The score is the coins earned plus the dice divided by DICE_PER_POINT. It is a
            // floating-point number, so it is compared to six decimal places.
            Assert.Equal(first + pack.dice_collected[pack.winnerSlot] / ScoreCounters.DICE_PER_POINT, board.rows[0].score, 6);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }
}
