/*
 * Checks the life of an avatar page code against the running test service. CodeFor asks for a code
 * through the client's own request, Page builds the address as the client does, and Open fetches
 * it over plain HTTP. A code works once, stops working when it expires or a newer one is issued,
 * and survives wrong guesses.
 */
using System.Net;
using Velkas.Net;

namespace Velkas.WebService.Tests;

/// <summary>The avatar page opens with a one-time code the service issued to its player, never with the session token.</summary>
[Collection(WebCollection.Name)]
public sealed class AvatarPageTests(ServiceFixture service) : ServiceTest(service)
{
    private string? CodeFor(TestPlayer player)
    {
        Act(player);
        // Stays null when the service refuses, which is what the test with the wrong token relies
        // on.
        string? code = null;
        Run(Manager.GetRequest<HttpAvatarCodeRequest>(HttpManager.AVATAR_CODE), r => r.send(c => code = c));
        return code;
    }

    private Uri Page(string nickname, string code) => HttpAvatarCodeRequest.PageAddress(Service.BaseAddress.ToString(), "es", nickname, code);

    private async Task<(HttpStatusCode status, string body, HttpResponseMessage response)> Open(Uri address)
    {
        var response = await Service.Http.GetAsync(address);
        return (response.StatusCode, await response.Content.ReadAsStringAsync(), response);
    }

    [Fact]
    public async Task A_code_opens_its_players_page_once_and_carries_neither_the_token_nor_the_id()
    {
        var player = Renewed("avatar");
        // The markup and the ampersand put two escapings to the test: percent encoding in the
        // address and HTML encoding in the page body.
        Run(Manager.GetRequest<HttpNicknameRequest>(HttpManager.NICKNAME), r => r.send("<i>Ana</i> & co"));
        var code = CodeFor(player);
        Assert.NotNull(code);
        Assert.DoesNotContain(player.Token, code, StringComparison.Ordinal);
        Assert.DoesNotContain(player.Id, code, StringComparison.Ordinal);

        var address = Page("<i>Ana</i> & co", code);
        Assert.Equal(Service.BaseAddress + "avatar/?lang=es&nickname=%3Ci%3EAna%3C%2Fi%3E%20%26%20co&code=" + Uri.EscapeDataString(code),
            address.AbsoluteUri);
        Assert.DoesNotContain("token", address.Query, StringComparison.Ordinal);
        var (status, body, response) = await Open(address);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("&lt;i&gt;Ana&lt;/i&gt; &amp; co", body, StringComparison.Ordinal);
        Assert.DoesNotContain("<i>Ana</i>", body, StringComparison.Ordinal);
        // The ID is kept out of the code, yet the page names its picture by it, so the service
        // must have found the player from the code alone.
        Assert.Contains(Uri.EscapeDataString(player.Id) + ".jpg", body, StringComparison.Ordinal);
        Assert.Contains("no-store", response.Headers.CacheControl!.ToString(), StringComparison.Ordinal);

        // spent: the same address opens nothing the second time
        var (again, againBody, _) = await Open(address);
        Assert.Equal(HttpStatusCode.Forbidden, again);
        Assert.DoesNotContain("Ana", againBody, StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_expired_replaced_unknown_or_missing_code_opens_nothing()
    {
        var ana = Renewed("late");
        var code = CodeFor(ana)!;
        Service.Clock.Advance(TimeSpan.FromSeconds(61));
        try
        {
            Assert.Equal(HttpStatusCode.Forbidden, (await Open(Page("late", code))).status);
        }
        finally
        {
            // The clock belongs to the shared service, so it is turned back even if the assertion
            // fails; otherwise later tests would run 61 seconds ahead.
            Service.Clock.Advance(TimeSpan.FromSeconds(-61));
        }

        // a new code replaces the one still waiting
        var first = CodeFor(ana)!;
        var second = CodeFor(ana)!;
        Assert.NotEqual(first, second);
        Assert.Equal(HttpStatusCode.Forbidden, (await Open(Page("late", first))).status);

        // The two values made from the second code differ from it by one character at the end, so
        // a comparison by prefix would let one through. The token and the ID show that no other
        // value of the player stands in for a code.
        foreach (var bad in new[] { "", "nonsense", second + "x", second[..^1], new string('A', 200), ana.Token, ana.Id })
            Assert.Equal(HttpStatusCode.Forbidden, (await Open(Page("late", bad))).status);
        // Here the query is missing altogether, not just empty.
        Assert.Equal(HttpStatusCode.Forbidden, (await Open(new Uri(Service.BaseAddress, "avatar/"))).status);
        // the wrong guesses left the real code alone
        Assert.Equal(HttpStatusCode.OK, (await Open(Page("late", second))).status);
    }

    [Fact]
    public void Without_a_valid_token_no_code_is_issued()
    {
        var player = Renewed("stale-avatar");
        // Only the client's copy changes; the service still holds the token from the renewal, so
        // the two no longer match.
        player.Token = "not-the-token";
        Assert.Null(CodeFor(player));
        Assert.Contains(Host.Calls, c => c.StartsWith("info|generic.popup.connection_error_title|", StringComparison.Ordinal));
    }
}
