/*
 * Each request is sent by an identified client and answered under the same package type, which is
 * what the wait filters on before the record is checked.
 */
using Velkas.Net;

namespace Velkas.Server.Tests;

/// <summary>The profile page's requests are answered, so a page that asks and waits is never left without data.</summary>
public sealed class ProfileRequestTests
{
    [Fact]
    public async Task The_follow_lists_are_answered_empty_and_the_online_count_counts_the_identified_players()
    {
        await using var t = await TestServer.StartAsync();
        // Both clients stay connected until the test ends, and identification is awaited here, so
        // the online count asked for below must be 2.
        await using var a = await t.identifiedAsync("pa");
        await using var b = await t.identifiedAsync("pb");

        await a.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FOLLOW_LISTS));
        var lists = Assert.IsType<DrelFollowListsDTO>((await a.WaitForAsync(RequestFactory.PACKAGE_TYPE_FOLLOW_LISTS)).record);
        Assert.Empty(lists.following);
        Assert.Empty(lists.followers);

        await a.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_ONLINE_PLAYERS));
        var online = Assert.IsType<DrelOnlinePlayersDTO>((await a.WaitForAsync(RequestFactory.PACKAGE_TYPE_GET_ONLINE_PLAYERS)).record);
        Assert.Equal(2, online.amount);
    }
}
