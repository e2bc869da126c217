/*
 * Takes two test clients, ana and bo, through one long session at package level, with no UI in
 * between. Most steps wait for a reply or notice before the next one, because later steps rely on
 * what earlier ones stored: the nickname, the follow and the like come back in the profile,
 * leaderboard and search checks. Midway bo's connection is replaced by a new one, so he has to
 * enter the room again before the chat at the end.
 */
using Velkas.Net;
using Velkas.Store;
using static Velkas.Net.RequestFactory;

namespace Velkas.Server.Tests;

/// <summary>Two players meet at a table and use every social package, as their clients would, against one real server.</summary>
public sealed class SocialFlowTests
{
    [Fact]
    public async Task Two_players_talk_look_each_other_up_follow_block_and_compare_themselves()
    {
        await using var t = await TestServer.StartAsync();
        var (clients, room, seats) = await TableSetup.SeatedAsync(t, "ana", "bo");
        var (ana, bo) = (clients[0], clients[1]);
        try
        {
            await ana.SendAsync(ClientPackages.NICKNAME("Ana Banana"));
            Assert.Equal("Ana Banana", (await ana.WaitForAsync(PACKAGE_TYPE_NICKNAME)).text);

            // a line and an emote reach both, the sender's own once, from the server's echo
            await ana.SendAsync(ClientPackages.SEND_TEXT("good luck"));
            await ana.SendAsync(ClientPackages.EMOTION_ICON(2, 0));
            foreach (var c in clients)
            {
                var line = await c.WaitForAsync(PACKAGE_TYPE_SEND_TEXT);
                // A chat record carries the sender's seat in value, so both clients have to see
                // ana's seat there, ana herself included.
                Assert.Equal(("good luck", seats[0]), (line.text, line.value));
                Assert.Equal(seats[0], Assert.IsType<DrelEmoticonDTO>((await c.WaitForAsync(PACKAGE_TYPE_EMOTION_ICON)).record).slot);
            }
            await bo.SendAsync(ClientPackages.SEND_TEXT("thanks"));
            Assert.Equal("thanks", (await ana.WaitForAsync(PACKAGE_TYPE_SEND_TEXT)).text);
            // The snapshot still contains records that WaitForAsync has already returned, so
            // exactly one match proves that ana's line wasn't delivered to her twice.
            Assert.Single(ana.snapshot(), r => r.type == PACKAGE_TYPE_SEND_TEXT && r.text == "good luck");

            // ana opens bo's card, likes and follows
            await ana.SendAsync(ClientPackages.GET_PLAYER_INFO("bo"));
            Assert.Equal("nick-bo", Assert.IsType<DrelPublicPlayerProfileDTO>((await ana.WaitForAsync(PACKAGE_TYPE_GET_PLAYER_INFO)).record).nickname);
            // No answer to the like is awaited here; it is checked further down, as the 1 in the
            // pokes of bo's leaderboard row.
            await ana.SendAsync(ClientPackages.POKE_PLAYER("bo"));
            await ana.SendAsync(ClientPackages.FOLLOW_PLAYER(1, "bo"));
            Assert.Equal("bo", Assert.IsType<DrelFollowPlayerDTO>((await ana.WaitForAsync(PACKAGE_TYPE_FOLLOW_PLAYER)).record).player_id);
            await bo.WaitForAsync(PACKAGE_TYPE_NEW_FOLLOWER_NOTIFICATION);

            // bo comes back on a new connection: ana hears of it
            await bo.DisposeAsync();
            // The new client also replaces the old one in the array, because the finally block
            // disposes what the array holds.
            clients[1] = bo = await t.identifiedAsync("bo");
            Assert.Equal("nick-bo", (await ana.WaitForAsync(PACKAGE_TYPE_FRIEND_ONLINE)).text);
            await bo.SendAsync(ClientPackages.GET_PLAYER_INFO("ana"));
            var card = Assert.IsType<DrelPublicPlayerProfileDTO>((await bo.WaitForAsync(PACKAGE_TYPE_GET_PLAYER_INFO)).record);
            Assert.Equal(("Ana Banana", 1u), (card.nickname, card.total_following));

            // the leaderboard holds both, and the search finds ana by her new nickname
            t.store.AddToCounter("bo", ScoreCounters.COINS_EARNED, 40);
            t.store.AddToCounter("ana", ScoreCounters.COINS_EARNED, 20);
            await bo.SendAsync(ClientPackages.LEADERBOARD(0));
            var top = Assert.IsType<DrelLeaderboardDTO>((await bo.WaitForAsync(PACKAGE_TYPE_LEADERBOARD)).record);
            Assert.Equal(["bo", "ana"], top.rows.Select(r => r.id));
            Assert.Equal(1u, top.rows[0].pokes);
            await bo.SendAsync(ClientPackages.SEARCH_STR("banana"));
            // Board type 2 returns the result of the search, so the search text has to be sent
            // before it.
            await bo.SendAsync(ClientPackages.LEADERBOARD(2));
            var found = Assert.IsType<DrelLeaderboardDTO>((await bo.WaitForAsync(PACKAGE_TYPE_LEADERBOARD)).record);
            Assert.Equal(("ana", "Ana Banana"), (Assert.Single(found.rows).id, found.rows[0].nickname));

            // back at the table, ana blocks bo: his lines stop reaching her, hers still reach him
            await TableSetup.EnterAsync(bo, room, 1);
            await ana.SendAsync(ClientPackages.MUTE_PLAYER(1, "bo"));
            await ana.WaitForAsync(PACKAGE_TYPE_MUTE_PLAYER);
            await bo.SendAsync(ClientPackages.SEND_TEXT("hello?"));
            Assert.Equal("hello?", (await bo.WaitForAsync(PACKAGE_TYPE_SEND_TEXT, r => r.text == "hello?")).text);
            await ana.SendAsync(ClientPackages.SEND_TEXT("bye"));
            Assert.Equal("bye", (await bo.WaitForAsync(PACKAGE_TYPE_SEND_TEXT, r => r.text == "bye")).text);
            // The predicate skips only the two lines ana already knew. A leaked "hello?" was sent
            // before "bye", so it would be returned here in its place and fail the comparison.
            Assert.Equal("bye", (await ana.WaitForAsync(PACKAGE_TYPE_SEND_TEXT, r => r.text != "good luck" && r.text != "thanks")).text);
            Assert.DoesNotContain(ana.snapshot(), r => r.type == PACKAGE_TYPE_SEND_TEXT && r.text == "hello?");
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }
}
