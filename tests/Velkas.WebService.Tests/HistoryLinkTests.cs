/*
 * Checks the history page from the issue of a link to the HTML it opens. LinkFor asks for a link
 * as a given player through the client classes, and Open fetches an address with the fixture's
 * plain HttpClient, which sends no player token, so the link alone decides access. The tests cover
 * the page content, altered and expired links, a stale token, the site's front page and the
 * start-up check on the signing secret. The expiry test moves the clock the service runs on and
 * has to move it back.
 */
using System.Net;
using Velkas.Net;

namespace Velkas.WebService.Tests;

/// <summary>The account history page opens only through a signed, short-lived link the service issued to its player.</summary>
[Collection(WebCollection.Name)]
public sealed class HistoryLinkTests(ServiceFixture service) : ServiceTest(service)
{
    /// <summary>
    /// The callback hands the link out of the request. If the service refuses, the local stays
    /// null, which callers use as the sign that no link was issued.
    /// </summary>
    private string? LinkFor(TestPlayer player)
    {
        Act(player);
        string? link = null;
        Run(Manager.GetRequest<HttpHistoryLinkRequest>(HttpManager.HISTORY_LINK), r => r.send(l => link = l));
        return link;
    }

    /// <summary>
    /// Returns the response too, because one test reads its headers; the body is already read into
    /// a string here.
    /// </summary>
    private async Task<(HttpStatusCode status, string body, HttpResponseMessage response)> Open(Uri address)
    {
        var response = await Service.Http.GetAsync(address);
        return (response.StatusCode, await response.Content.ReadAsStringAsync(), response);
    }

    [Fact]
    public async Task A_player_opens_its_own_history_with_the_link_and_the_page_is_not_kept()
    {
        var player = Renewed("history");
        // A nickname containing markup is accepted and stored, so the page has to encode it when
        // it is shown.
        Run(Manager.GetRequest<HttpNicknameRequest>(HttpManager.NICKNAME), r => r.send("<b>Bo</b> & co"));
        // Starting from 0 coins, the page must show this balance with separators, as 1,234,567.
        Service.Store.AddCoins(player.Id, 1234567);
        // The counter's key has an underscore, but the page is expected to print it as "games
        // won".
        Service.Store.AddToCounter(player.Id, "games_won", 3);

        var link = LinkFor(player);
        Assert.NotNull(link);
        // The link ends up in an address, so it must reveal neither the player id nor the token.
        Assert.DoesNotContain(player.Id, link, StringComparison.Ordinal);
        Assert.DoesNotContain(player.Token, link, StringComparison.Ordinal);

        var address = HttpHistoryLinkRequest.PageAddress(link);
        Assert.Equal(Service.BaseAddress + "history/?t=" + Uri.EscapeDataString(link), address.AbsoluteUri);
        var (status, body, response) = await Open(address);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("&lt;b&gt;Bo&lt;/b&gt; &amp; co", body, StringComparison.Ordinal);
        Assert.DoesNotContain("<b>Bo</b>", body, StringComparison.Ordinal);
        Assert.Contains("1,234,567", body, StringComparison.Ordinal);
        Assert.Contains("games won", body, StringComparison.Ordinal);
        Assert.Contains("no-store", response.Headers.CacheControl!.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_link_that_was_changed_forged_or_left_too_long_opens_nothing()
    {
        var ana = Renewed("ana");
        // A recognisable balance: finding "777,777" in a refused reply would mean that Ana's data
        // leaked.
        Service.Store.AddCoins(ana.Id, 777777);
        var link = LinkFor(ana)!;
        var bo = Renewed("bo");
        var boLink = LinkFor(bo)!;
        // A link has three parts joined by dots: the player's part, the expiry as a number, and
        // the signature. Swapping single parts gives forgeries that are still well formed.
        var parts = link.Split('.');
        var boParts = boLink.Split('.');

        string[] bad =
        [
            "",
            "nonsense",
            // Bo's signature on Ana's name, Ana's on a later expiry, a flipped signature
            parts[0] + "." + boParts[1] + "." + boParts[2],
            parts[0] + "." + (long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) + 3600) + "." + parts[2],
            parts[0] + "." + parts[1] + "." + (parts[2][0] == 'A' ? 'B' : 'A') + parts[2][1..],
            // the raw player id is no link
            ana.Id,
        ];
        foreach (var forged in bad)
        {
            var (status, body, _) = await Open(HttpHistoryLinkRequest.PageAddress(forged));
            Assert.Equal(HttpStatusCode.Forbidden, status);
            Assert.DoesNotContain("777,777", body, StringComparison.Ordinal);
        }
        // Leaving out the "t" parameter altogether is refused just like an empty one.
        var (missing, _, _) = await Open(new Uri(Service.BaseAddress, "history/"));
        Assert.Equal(HttpStatusCode.Forbidden, missing);

        // The untouched link still opens, which shows that the refusals above come from the
        // changes and not from age.
        Assert.Equal(HttpStatusCode.OK, (await Open(HttpHistoryLinkRequest.PageAddress(link))).status);
        // 121 seconds is enough to outlast the link. The clock belongs to the fixture shared with
        // other tests, so the finally block takes the same amount off again, even when the
        // assertion fails.
        Service.Clock.Advance(TimeSpan.FromSeconds(121));
        try
        {
            Assert.Equal(HttpStatusCode.Forbidden, (await Open(HttpHistoryLinkRequest.PageAddress(link))).status);
        }
        finally
        {
            Service.Clock.Advance(TimeSpan.FromSeconds(-121));
        }
    }

    [Fact]
    public void Without_a_valid_token_no_link_is_issued()
    {
        var player = Renewed("stale");
        // LinkFor calls Act, which copies this value into the client, so the request goes out with
        // a token the service did not issue.
        player.Token = "not-the-token";
        Assert.Null(LinkFor(player));
        Assert.Contains(Host.Calls, c => c.StartsWith("info|generic.popup.connection_error_title|", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_web_site_answers_with_its_page()
    {
        var (status, body, _) = await Open(new Uri(Service.BaseAddress, "?id=someone"));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("Velkas", body, StringComparison.Ordinal);
    }

    [Fact]
    public void The_service_refuses_to_sign_links_with_the_secret_every_client_holds()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velkas-ws-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Build itself has to throw, before anything is started, because both secrets have the
            // same value.
            Assert.Throws<Microsoft.Extensions.Options.OptionsValidationException>(() => WebServiceApp.Build(
            [
                "--urls", "http://127.0.0.1:0", "--Store:DataFolder", folder,
                "--WebService:SharedSecret", "same-secret1", "--WebService:PageTokenSecret", "same-secret1",
            ]));
        }
        finally
        {
            // Build may fail before the folder exists; the resulting DirectoryNotFoundException is
            // an IOException and is swallowed here.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
