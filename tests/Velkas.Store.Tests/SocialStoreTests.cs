/*
 * Covers follows, likes, blocks, leaderboards, profile values, player numbers and chat notices on
 * a store kept in a temporary folder. The constructor creates the same five players for every
 * test, with no coins, counters or relations, so each expected rank follows from what the test
 * itself adds. Most ranks rest on the experience score, which the store derives from two counters:
 * coins earned plus one point per sixty dice. The tests reach it through a small helper that adds
 * to both.
 */
using Velkas.Store;

namespace Velkas.Store.Tests;

public sealed class SocialStoreTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velkas-social-" + Guid.NewGuid().ToString("N"));
    private readonly IVelkasStore store;

    /// <summary>
    /// Two nicknames are chosen for the search test: "Diana" contains "ana", and "Ed_1" contains an
    /// underscore. Zero starting coins keep the coin ranking at what a test adds.
    /// </summary>
    public SocialStoreTests()
    {
        store = StoreFactory.Open(new StoreOptions { DataFolder = folder, StartingCoins = 0, StartingDiamonds = 0 });
        foreach (var (id, nick) in new[] { ("ana", "Ana"), ("bo", "Bo"), ("cy", "Cyrus"), ("di", "Diana"), ("ed", "Ed_1") })
            store.CreatePlayer(id, "dev-" + id, nick, Noon);
    }

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Adds to the counters rather than setting them, so a second call for the same player raises
    /// the score further. The dice counter is left untouched when no dice are given.
    /// </summary>
    private void experience(string id, long coins, long dice = 0)
    {
        store.AddToCounter(id, ScoreCounters.COINS_EARNED, coins);
        if (dice != 0) store.AddToCounter(id, ScoreCounters.DICE_COLLECTED, dice);
    }

    [Fact]
    public void A_follow_starts_once_then_changes_its_notices_and_ends()
    {
        Assert.Equal(FollowResult.Started, store.Follow("ana", "bo", notify: true, Noon));
        Assert.Equal(["ana"], store.GetNotifiedFollowers("bo"));
        // The pair already exists, so the call only switches the notices off; the follow itself
        // stays, as the list below shows.
        Assert.Equal(FollowResult.Updated, store.Follow("ana", "bo", notify: false, Noon));
        Assert.Empty(store.GetNotifiedFollowers("bo"));
        var row = Assert.Single(store.GetFollowing("ana", 10));
        // Active is false because Bo does not follow Ana back.
        Assert.Equal(("bo", "Bo", false), (row.Id, row.Nickname, row.Active));

        Assert.True(store.Unfollow("ana", "bo"));
        Assert.False(store.Unfollow("ana", "bo"));
        Assert.Empty(store.GetFollowing("ana", 10));
        Assert.Empty(store.GetFollowers("bo", 10));
    }

    [Fact]
    public void Follow_lists_rank_by_experience_and_mark_who_follows_back()
    {
        experience("bo", 100);
        experience("cy", 50, dice: 6000); // 50 + 100
        experience("di", 10);
        store.Follow("ana", "bo", true, Noon);
        store.Follow("ana", "cy", true, Noon);
        store.Follow("cy", "ana", true, Noon);
        store.Follow("di", "ana", true, Noon);

        var following = store.GetFollowing("ana", 10);
        Assert.Equal(["cy", "bo"], following.Select(f => f.Id));
        Assert.Equal(150, following[0].Score, 6);
        var followers = store.GetFollowers("ana", 10);
        Assert.Equal(["cy", "di"], followers.Select(f => f.Id));
        // Ana follows Cy back but not Di, which is what the flag tells in a list of followers.
        Assert.Equal([true, false], followers.Select(f => f.Active));
        Assert.Single(store.GetFollowing("ana", 1));
        // Ana has no likes, follows two players, is followed by two, and one of them, Cy, goes
        // both ways.
        Assert.Equal(new SocialCounts(0, 2, 2, 1), store.GetSocialCounts("ana"));
    }

    [Fact]
    public void A_like_counts_once_per_pair()
    {
        Assert.True(store.AddLike("ana", "bo", Noon));
        Assert.False(store.AddLike("ana", "bo", Noon.AddMinutes(1)));
        Assert.True(store.AddLike("cy", "bo", Noon));
        Assert.Equal(2, store.GetSocialCounts("bo").Likes);
        // A like counts for the player who receives it; giving one adds nothing to Ana.
        Assert.Equal(0, store.GetSocialCounts("ana").Likes);
    }

    [Fact]
    public void Blocks_are_set_to_the_state_wanted_and_listed_on_their_own()
    {
        Assert.True(store.SetBlocked("ana", "bo", true, Noon));
        // The answer tells whether the state changed, so blocking a blocked player gives false,
        // and so does lifting a block that is not there.
        Assert.False(store.SetBlocked("ana", "bo", true, Noon.AddMinutes(1)));
        Assert.True(store.SetBlocked("ana", "cy", true, Noon.AddMinutes(2)));
        Assert.True(store.IsBlocked("ana", "bo"));
        // A block has a direction: Ana blocking Bo does not make Bo block Ana.
        Assert.False(store.IsBlocked("bo", "ana"));
        Assert.Equal(["bo", "cy"], store.GetBlocked("ana", 10));

        Assert.True(store.SetBlocked("ana", "bo", false, Noon));
        Assert.False(store.SetBlocked("ana", "bo", false, Noon));
        Assert.Equal(["cy"], store.GetBlocked("ana", 10));
    }

    [Fact]
    public void Ids_match_as_whole_values_never_by_prefix()
    {
        // "an" is a prefix of "ana" and "b" of "bo", so a lookup that compared only the beginning
        // would find the rows set below.
        store.CreatePlayer("an", "dev-an", "An", Noon);
        store.SetBlocked("ana", "bo", true, Noon);
        store.Follow("ana", "bo", true, Noon);
        Assert.False(store.IsBlocked("an", "bo"));
        Assert.False(store.IsBlocked("ana", "b"));
        Assert.Empty(store.GetFollowing("an", 10));
        Assert.Empty(store.GetNotifiedFollowers("b"));
    }

    [Fact]
    public void The_top_list_ranks_by_score_with_ties_by_id()
    {
        experience("ana", 10);
        experience("bo", 30);
        experience("cy", 30);
        // 1200 dice / 60 = 20 points without a single coin, which puts Di between the tied pair
        // and Ana.
        experience("di", 0, dice: 60 * 20);
        var page = store.GetLeaderboard(new LeaderboardQuery("ana", LeaderboardScore.Experience, LeaderboardScope.Top, 3));
        Assert.Equal(0, page.First);
        // The total counts all five players, including Ed, who has no counter, although the page
        // holds three.
        Assert.Equal(5, page.Total);
        // Bo and Cy both have 30 and are ordered by id; Ana's 10 falls off the page.
        Assert.Equal(["bo", "cy", "di"], page.Rows.Select(r => r.Id));
        Assert.Equal(20, page.Rows[2].Score, 6);
    }

    [Fact]
    public void A_ledger_batch_moves_the_scores_with_the_counters()
    {
        // Bo gets 40 + 120 / 60 = 42 points in one batch. Cy's crown counts for the tournament
        // only, and games_played moves neither score.
        store.ApplyLedger(new LedgerBatch(
            [new CounterDelta("bo", ScoreCounters.COINS_EARNED, 40), new CounterDelta("bo", ScoreCounters.DICE_COLLECTED, 120),
             new CounterDelta("cy", ScoreCounters.CROWN_WINS, 1), new CounterDelta("ana", "games_played", 1)],
            0, 0, []));
        var top = store.GetLeaderboard(new LeaderboardQuery("ana", LeaderboardScore.Experience, LeaderboardScope.Top, 1));
        Assert.Equal(("bo", 42.0), (top.Rows[0].Id, top.Rows[0].Score));
        Assert.Equal("cy", store.GetLeaderboard(new LeaderboardQuery("ana", LeaderboardScore.Tournament, LeaderboardScope.Top, 1)).Rows[0].Id);
    }

    [Fact]
    public void The_list_around_a_player_starts_a_few_ranks_above_them()
    {
        for (int i = 0; i < 20; i++)
        {
            store.CreatePlayer("p" + i.ToString("00"), "d" + i, "P" + i, Noon);
            // Scores run from 1000 for p00 down to 810 for p19 in steps of 10, which leaves a gap
            // for Ana's 905.
            experience("p" + i.ToString("00"), 1000 - i * 10);
        }
        experience("ana", 905); // between p09 (910) and p10 (900): rank 10, 0-based
        var page = store.GetLeaderboard(new LeaderboardQuery("ana", LeaderboardScore.Experience, LeaderboardScope.AroundPlayer, 5));
        // A page of five puts the player in the middle: rank 10 less two gives 8.
        Assert.Equal(8, page.First);
        // The twenty new players and the five from the constructor.
        Assert.Equal(25, page.Total);
        Assert.Equal(["p08", "p09", "ana", "p10", "p11"], page.Rows.Select(r => r.Id));
    }

    [Fact]
    public void The_friends_list_holds_the_player_and_the_players_followed()
    {
        experience("bo", 5);
        // Cy has the highest score but is not followed by Ana, so a list that forgot the filter
        // would show Cy first.
        experience("cy", 50);
        store.Follow("ana", "bo", true, Noon);
        var page = store.GetLeaderboard(new LeaderboardQuery("ana", LeaderboardScore.Experience, LeaderboardScope.Friends, 10));
        Assert.Equal(2, page.Total);
        Assert.Equal(["bo", "ana"], page.Rows.Select(r => r.Id));
    }

    [Fact]
    public void The_millionaires_rank_by_coins_and_the_tournament_by_crowns()
    {
        // This ranking reads the coin balance, not the coins-earned counter, so AddCoins is what
        // moves it.
        store.AddCoins("cy", 500);
        store.AddCoins("bo", 900);
        store.AddToCounter("di", ScoreCounters.CROWN_WINS, 3);
        var rich = store.GetLeaderboard(new LeaderboardQuery("ana", LeaderboardScore.Coins, LeaderboardScope.Top, 2));
        Assert.Equal(["bo", "cy"], rich.Rows.Select(r => r.Id));
        Assert.Equal(900, rich.Rows[0].Score);
        var crowns = store.GetLeaderboard(new LeaderboardQuery("ana", LeaderboardScore.Tournament, LeaderboardScope.Top, 1));
        Assert.Equal("di", Assert.Single(crowns.Rows).Id);
    }

    /// <summary>
    /// Case is ignored, so "DIA" finds Diana. The wildcards "_" and "%" stand for themselves: the
    /// first is found only in "Ed_1", the second in no nickname.
    /// </summary>
    [Theory]
    [InlineData("ana", new[] { "ana", "di" })]
    [InlineData("DIA", new[] { "di" })]
    [InlineData("_", new[] { "ed" })]
    [InlineData("%", new string[0])]
    [InlineData("' OR 1=1 --", new string[0])]
    public void The_nickname_search_matches_the_text_itself(string search, string[] found)
    {
        var page = store.GetLeaderboard(new LeaderboardQuery("ana", LeaderboardScore.Experience, LeaderboardScope.Search, 10, search));
        // Sorted by id before comparing, so the case does not depend on how equal scores are
        // ranked.
        Assert.Equal(found, page.Rows.Select(r => r.Id).Order());
        Assert.Equal(found.Length, page.Total);
        // The unfiltered list still holds all five players, also after the search text that looks
        // like SQL.
        Assert.Equal(5, store.GetLeaderboard(new LeaderboardQuery("ana", LeaderboardScore.Experience, LeaderboardScope.Top, 10)).Total);
    }

    [Fact]
    public void Profile_values_and_the_last_appearance_are_kept_per_player()
    {
        // A player with nothing stored answers the None value, not null.
        Assert.Equal(ProfileExtras.None, store.GetProfileExtras("ana"));
        store.SetProfileValue("ana", ProfileField.CountryCode, "ES");
        store.SetProfileValue("ana", ProfileField.LocaleCode, "es");
        store.SetProfileValue("ana", ProfileField.PublicProfile, "0");
        store.SetLastSeen("ana", Noon);
        // The third value was never set and stays empty, while "0" turns the public flag to false.
        Assert.Equal(new ProfileExtras("ES", "es", "", false, Noon), store.GetProfileExtras("ana"));
        Assert.Equal("ES", store.GetLeaderboard(new LeaderboardQuery("ana", LeaderboardScore.Experience, LeaderboardScope.Search, 5, "Ana")).Rows[0].CountryCode);
    }

    [Fact]
    public void Players_stored_before_the_scores_were_kept_are_ranked_after_the_next_open()
    {
        experience("bo", 70);
        experience("cy", 30);
        // Goes round the store to empty the score table, which leaves the file as if the counters
        // had been written without scores.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(folder, StoreOptions.DatabaseFileName)))
        {
            c.Open();
            using var drop = c.CreateCommand();
            drop.CommandText = "DELETE FROM player_scores";
            drop.ExecuteNonQuery();
        }
        // The open store does not notice the loss: the leaderboard reads the score table and does
        // not fall back on the counters.
        Assert.Empty(store.GetLeaderboard(new LeaderboardQuery("ana", LeaderboardScore.Experience, LeaderboardScope.Top, 3)).Rows);

        // Opening the folder again fills the scores from the counters that are still there.
        var reopened = StoreFactory.Open(new StoreOptions { DataFolder = folder });
        var page = reopened.GetLeaderboard(new LeaderboardQuery("ana", LeaderboardScore.Experience, LeaderboardScope.Top, 2));
        Assert.Equal(["bo", "cy"], page.Rows.Select(r => r.Id));
        // Players without any counter get a row too, so all five are ranked again.
        Assert.Equal(5, page.Total);
    }

    [Fact]
    public void A_player_number_is_made_once_and_finds_its_player()
    {
        long ana = store.GetPlayerNumber("ana");
        long bo = store.GetPlayerNumber("bo");
        Assert.NotEqual(ana, bo);
        Assert.Equal(ana, store.GetPlayerNumber("ana"));
        Assert.Equal("bo", store.FindPlayerByNumber(bo));
        // Only two numbers have been handed out at this point, and an unknown one answers null.
        Assert.Null(store.FindPlayerByNumber(bo + 100));
    }

    [Fact]
    public void The_chat_notice_covers_messages_after_the_last_acknowledgement()
    {
        Assert.False(store.HasChatNotice("bo"));
        store.AddChatMessage("ana", "bo", "hi", Noon);
        Assert.True(store.HasChatNotice("bo"));
        // The acknowledgement carries its own time: one minute past noon covers the message sent
        // at noon but not the one sent at two minutes past.
        store.AcknowledgeChatNotice("bo", Noon.AddMinutes(1));
        Assert.False(store.HasChatNotice("bo"));
        store.AddChatMessage("ana", "bo", "again", Noon.AddMinutes(2));
        Assert.True(store.HasChatNotice("bo"));
        // The notice belongs to the receiver; Ana only sent messages.
        Assert.False(store.HasChatNotice("ana"));
    }
}
