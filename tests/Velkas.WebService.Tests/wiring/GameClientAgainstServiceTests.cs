/*
 * Runs the game's client code against the running service. One test steps the start-up request by
 * hand and checks that a later connect uses the address from the reply; the other renews a token,
 * computes the client's identification answer and verifies it against the credential in the
 * service's store. Both read static client state (DataLoader.player, HttpTokenRequest.TOKEN), and
 * xUnit does not run tests of one collection in parallel.
 */
using Velkas.App;
using Velkas.App.Platform;
using Velkas.Net;
using Velkas.Store;

namespace Velkas.WebService.Tests.Wiring;

/// <summary>The game's own client, with the settings the game gives it, against the running service.</summary>
[Collection(WebCollection.Name)]
public sealed class GameClientAgainstServiceTests(ServiceFixture service) : ServiceTest(service)
{
    /// <summary>
    /// Advances the coroutine one step per poll and ignores what it yields; the condition turns
    /// true when MoveNext returns false.
    /// </summary>
    private static void RunToEnd(System.Collections.IEnumerator routine) => Pump.UntilDone(() => !routine.MoveNext());

    [Fact]
    public void The_clients_start_up_request_gets_the_reply_that_names_the_game_server()
    {
        var tcp = new DrelTCPClient(AppServices.gameServerClientSettings(), startThreads: false);
        try
        {
            RunToEnd(tcp.getExternalIPAddress());

            Assert.True(tcp.startupProcessed);
            Assert.Equal(nameof(WebResult.Success), tcp.startupStatus);
            Assert.Equal(("127.0.0.1", ServiceFixture.GameHost, ServiceFixture.GamePort, "New tables & prizes"),
                (tcp.external_address, tcp.switch_server, tcp.switch_port, tcp.server_info));
            Assert.True(tcp.server_require_update);
            Assert.Equal("ES", DataLoader.player.country_code);

            // the menu's connect names the default host and 443; the service's game server wins
            tcp.connect("", 443, "player-1", "Ana");
            Assert.Equal((ServiceFixture.GameHost, ServiceFixture.GamePort), (tcp.server, tcp.port));
        }
        finally
        {
            tcp.destroy();
        }
    }

    [Fact]
    public void A_renewal_gives_the_token_whose_identification_digest_the_game_server_accepts()
    {
        // Taken before the renewal on purpose to the check below: serviceToken() must return the
        // token current when it is called.
        var settings = AppServices.gameServerClientSettings();
        var player = Renewed("wiring");
        Assert.Equal(player.Token, HttpTokenRequest.TOKEN);
        Assert.Equal(player.Token, settings.serviceToken());

        var timeText = HandshakeDigest.timeText("1767225600");
        var answer = HandshakeDigest.answer(settings, timeText, player.Id);

        var credential = Service.Store.GetCredential(player.Id);
        Assert.True(Credentials.VerifyIdentification(credential, timeText, player.Id, answer, DateTime.UtcNow));
        // the same answer does not pass for another player, nor once the token has been renewed again
        Assert.False(Credentials.VerifyIdentification(credential, timeText, "someone-else", answer, DateTime.UtcNow));
        // The answer still rests on the first token, so it must fail against the credential read
        // afresh from the store.
        Renew(player);
        Assert.False(Credentials.VerifyIdentification(Service.Store.GetCredential(player.Id), timeText, player.Id, answer, DateTime.UtcNow));
    }
}
