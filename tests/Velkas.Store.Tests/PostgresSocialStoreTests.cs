/*
 * Runs the social half of the store, and the creation of its schema, against a real PostgreSQL
 * server. The first test walks two players through follows, likes, blocks, profiles, leaderboards
 * and chat notices in one sequence, where later steps rely on the rows left by earlier ones. The
 * second opens several stores at once on an empty schema. Both use random names, since the
 * database may hold rows from other runs.
 */
using Velkas.Store;

namespace Velkas.Store.Tests;

public sealed class PostgresSocialStoreTests
{
    private static readonly DateTime Noon = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    [PostgresFact]
    public void Every_social_statement_runs_on_postgresql()
    {
        var store = StoreFactory.Open(new StoreOptions
        {
            Provider = StoreProvider.PostgreSql,
            ConnectionString = Environment.GetEnvironmentVariable(PostgresFactAttribute.Variable)!,
            StartingCoins = 0,
        });
        var run = Guid.NewGuid().ToString("N")[..8];
        // The quote and comment mark in Bo's id would break any statement that pasted the id into
        // its text.
        string ana = "ana" + run, bo = "bo'; --" + run;
        Assert.True(store.CreatePlayer(ana, "dev-a", "Ana " + run, Noon));
        Assert.True(store.CreatePlayer(bo, "dev-b", "Bo_% " + run, Noon));
        store.AddToCounter(ana, ScoreCounters.COINS_EARNED, 10);
        // Sixty dice are worth one point, so 1200 dice give Bo a score of 20 against Ana's 10 from
        // coins.
        store.AddToCounter(bo, ScoreCounters.DICE_COLLECTED, 60 * 20);
        store.AddToCounter(bo, ScoreCounters.CROWN_WINS, 2);

        Assert.Equal(FollowResult.Started, store.Follow(ana, bo, true, Noon));
        Assert.Equal(FollowResult.Updated, store.Follow(ana, bo, true, Noon));
        store.Follow(bo, ana, false, Noon);
        Assert.Equal([ana], store.GetNotifiedFollowers(bo));
        var following = Assert.Single(store.GetFollowing(ana, 10));
        Assert.Equal((bo, 20.0, true), (following.Id, following.Score, following.Active));
        Assert.True(Assert.Single(store.GetFollowers(ana, 10)).Active);
        Assert.True(store.AddLike(ana, bo, Noon));
        Assert.False(store.AddLike(ana, bo, Noon));
        Assert.Equal(new SocialCounts(1, 1, 1, 1), store.GetSocialCounts(bo));
        // Ends only Bo's follow. Ana still follows Bo, which the friends list further down depends
        // on.
        Assert.True(store.Unfollow(bo, ana));

        Assert.True(store.SetBlocked(ana, bo, true, Noon));
        Assert.True(store.IsBlocked(ana, bo));
        Assert.Equal([bo], store.GetBlocked(ana, 5));
        Assert.True(store.SetBlocked(ana, bo, false, Noon));

        store.SetProfileValue(ana, ProfileField.CountryCode, "ES");
        store.SetProfileValue(ana, ProfileField.PublicProfile, "0");
        store.SetLastSeen(ana, Noon);
        // The stored "0" reads back as a profile that is not public, and the two values never set
        // read back as empty text.
        Assert.Equal(new ProfileExtras("ES", "", "", false, Noon), store.GetProfileExtras(ana));
        long number = store.GetPlayerNumber(bo);
        Assert.Equal(number, store.GetPlayerNumber(bo));
        Assert.Equal(bo, store.FindPlayerByNumber(number));

        var search = store.GetLeaderboard(new LeaderboardQuery(ana, LeaderboardScore.Experience, LeaderboardScope.Search, 10, "bo_% " + run));
        Assert.Equal(bo, Assert.Single(search.Rows).Id);
        // Bo's nickname holds "_%" after "Bo". If underscores acted as wildcards, "bo__" would
        // match it, so an empty result shows they are taken literally.
        Assert.Empty(store.GetLeaderboard(new LeaderboardQuery(ana, LeaderboardScore.Experience, LeaderboardScope.Search, 10, "bo__ " + run)).Rows);
        var friends = store.GetLeaderboard(new LeaderboardQuery(ana, LeaderboardScore.Experience, LeaderboardScope.Friends, 10));
        Assert.Equal([bo, ana], friends.Rows.Select(r => r.Id));
        Assert.Equal("ES", friends.Rows[1].CountryCode);
        var around = store.GetLeaderboard(new LeaderboardQuery(bo, LeaderboardScore.Tournament, LeaderboardScope.AroundPlayer, 3));
        Assert.Contains(around.Rows, r => r.Id == bo && r.Score == 2);
        // Players of other runs may be ranked as well, so the total only has a lower bound.
        Assert.True(around.Total >= 2);
        Assert.NotEmpty(store.GetLeaderboard(new LeaderboardQuery(ana, LeaderboardScore.Coins, LeaderboardScope.Top, 5)).Rows);

        store.AddChatMessage(bo, ana, "hi", Noon);
        Assert.True(store.HasChatNotice(ana));
        store.AcknowledgeChatNotice(ana, Noon.AddMinutes(1));
        Assert.False(store.HasChatNotice(ana));
    }
}

public sealed class PostgresSchemaTests
{
    [PostgresFact]
    public async Task Servers_starting_at_once_on_a_new_database_all_get_the_schema()
    {
        string baseConnection = Environment.GetEnvironmentVariable(PostgresFactAttribute.Variable)!;
        // A schema name cannot be sent as a parameter, so it is joined into the command; it
        // consists of fixed text and hex digits.
        string schema = "fresh_" + Guid.NewGuid().ToString("N")[..8];
        await using (var c = new Npgsql.NpgsqlConnection(baseConnection))
        {
            await c.OpenAsync();
            await using var create = new Npgsql.NpgsqlCommand("CREATE SCHEMA " + schema, c);
            await create.ExecuteNonQueryAsync();
        }
        // With the search path set to the new schema, unqualified table names are created and
        // looked up there, away from tables that already exist in the database.
        var options = new StoreOptions
        {
            Provider = StoreProvider.PostgreSql,
            ConnectionString = new Npgsql.NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = schema }.ToString(),
        };
        // Four opens run on pool threads and compete to create the tables. WhenAll throws if one
        // of them fails.
        var stores = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => StoreFactory.Open(options))));
        Assert.True(stores[0].CreatePlayer("p", "d", "P", DateTime.UtcNow));
        // Written through one store and read through another, which shows they ended up on the
        // same tables.
        Assert.Equal("P", stores[3].FindPlayer("p")!.Nickname);
    }
}
