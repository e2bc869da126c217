/*
 * Sends malformed, forged and oversize requests to the running test service and checks the error
 * as well as what the store holds afterwards. Tests that need full control of the fields post a
 * RawForm, which is signed last, once its fields are complete. The others go through the client's
 * request classes to see how a refusal reaches the player. Several end with a valid request to
 * show that the service still answers.
 */
using Velkas.Net;

namespace Velkas.WebService.Tests;

[Collection(WebCollection.Name)]
public sealed class BadInputTests(ServiceFixture service) : ServiceTest(service)
{
    public enum Fault { WrongPass, StaleTimestamp, FutureTimestamp, ReusedNonce, OtherPlayersToken, NoToken, DuplicateField }

    /// <summary>
    /// Only the two token faults set token_err to 1. Faults of signature, time or nonce leave it at
    /// 0, so a client can tell from it whether its token was the problem.
    /// </summary>
    [Theory]
    [InlineData(Fault.WrongPass, "invalid signature", "0")]
    [InlineData(Fault.DuplicateField, "invalid signature", "0")]
    [InlineData(Fault.StaleTimestamp, "stale request", "0")]
    [InlineData(Fault.FutureTimestamp, "stale request", "0")]
    [InlineData(Fault.ReusedNonce, "repeated request", "0")]
    [InlineData(Fault.OtherPlayersToken, "invalid token", "1")]
    [InlineData(Fault.NoToken, "invalid token", "1")]
    public async Task A_bad_nickname_form_is_refused_with_its_error_and_changes_nothing(Fault fault, string error, string tokenError)
    {
        var victim = Renewed("victim");
        var attacker = Renewed("attacker");
        var token = fault switch
        {
            Fault.OtherPlayersToken => attacker.Token,
            Fault.NoToken => "",
            _ => victim.Token,
        };
        var form = new RawForm().Add("version", "1.64").Add("did", victim.DeviceId).Add("uid", victim.Id).Add("ftl", "1").Add("token", token).Add("str", "Hacked");
        // Added before signing, so the repeated field is part of the form that gets signed, and
        // the service still answers with a signature error.
        if (fault == Fault.DuplicateField) form.Add("str", "Again");
        var rad = "nonce-" + Guid.NewGuid().ToString("N");
        if (fault == Fault.ReusedNonce)
        {
            // The nonce counts as reused only if its first use was accepted, hence the check for
            // an empty error. This request also changes the nickname to Fine.
            var first = await RawForm.PostAsync(Service.Http, "?p=nickname", new RawForm().Add("token", victim.Token).Add("str", "Fine").Signed(ServiceFixture.Secret, rad));
            Assert.Equal("", first["e"]);
        }
        // Six minutes to either side must fall outside the accepted window, while the current time
        // must fall inside it.
        var at = fault switch
        {
            Fault.StaleTimestamp => DateTimeOffset.UtcNow.AddMinutes(-6),
            Fault.FutureTimestamp => DateTimeOffset.UtcNow.AddMinutes(6),
            _ => DateTimeOffset.UtcNow,
        };
        var signed = form.Signed(ServiceFixture.Secret, rad, at, fault == Fault.WrongPass ? new string('a', 32) : null);

        var reply = await RawForm.PostAsync(Service.Http, "?p=nickname", signed);

        Assert.Equal(error, reply["e"]);
        Assert.Equal(tokenError, reply["token_err"]);
        // Compared with the refused name rather than with an empty one, because in the
        // reused-nonce case the victim is already called Fine.
        Assert.NotEqual("Hacked", Service.Store.FindPlayer(victim.Id)!.Nickname);
        // With the attacker's token in the form, the refused name must not land on the attacker's
        // account either.
        Assert.Equal("", Service.Store.FindPlayer(attacker.Id)!.Nickname);
        // still answering
        var after = await RawForm.PostAsync(Service.Http, "?p=nickname", new RawForm().Add("token", victim.Token).Add("str", "Later").Signed(ServiceFixture.Secret));
        Assert.Equal("", after["e"]);
    }

    [Fact]
    public async Task A_signed_form_of_the_wrong_secret_is_refused()
    {
        var player = Renewed("secret");
        // The token is valid, so the only thing wrong is the secret, and the answer names the
        // signature.
        var reply = await RawForm.PostAsync(Service.Http, "?p=nickname", new RawForm().Add("token", player.Token).Add("str", "X").Signed("other-secret"));
        Assert.Equal("invalid signature", reply["e"]);
    }

    [Fact]
    public void A_client_with_the_wrong_secret_gets_its_error_shown_by_the_handler()
    {
        Renewed("wrongsecret");
        // Changed only after Renewed has run, because the renewal itself has to be signed with the
        // right secret.
        WebServiceSettings.Secret = "not-the-one1";

        var request = Run(Manager.GetRequest<HttpNicknameRequest>(HttpManager.NICKNAME), r => r.send("Name"));

        Assert.True(request.lastRequestFailed);
        // The handler passes the service's error on in percent-encoded form, hence %20 for the
        // space.
        Assert.Contains("nickname|invalid%20signature", Host.Calls);
    }

    [Fact]
    public void An_avatar_upload_with_another_players_token_asks_for_a_renewal_and_stores_nothing()
    {
        var victim = Renewed("pic-victim");
        var other = Renewed("pic-other");
        Act(victim);
        // a forged token next to a real one: one digit changed
        HttpTokenRequest.TOKEN = (other.Token[0] == 'f' ? "e" : "f") + other.Token[1..];

        // A real 4 by 4 PNG, so the picture itself gives no cause for refusal and only the token
        // can.
        var avatar = Run(Manager.GetRequest<HttpAvatarRequest>(HttpManager.AVATAR), r => r.send(victim.DeviceId, Convert.ToBase64String(Pictures.Png(4, 4)), true));

        Assert.True(Host.Calls.Contains("picture|invalid token, try again."), string.Join("\n", Host.Calls));
        // The refusal has started a token renewal by itself. It is still under way here and is
        // pumped to its end before the store is checked.
        Assert.True(Manager.GetRequest<HttpTokenRequest>(HttpManager.TOKEN).IsLoading());
        Pump.UntilDone(Manager.GetRequest<HttpTokenRequest>(HttpManager.TOKEN).Update);
        Assert.Null(Service.Store.GetAvatar(victim.Id));
        Assert.Null(Service.Store.GetAvatar(other.Id));
        Assert.True(avatar.lastRequestFailed);
    }

    /// <summary>
    /// Each row fails at a different point. The first is sound base64 with a GIF signature but no
    /// image behind it. The third has a length divisible by four, as base64 needs, so only its size
    /// is at fault. The last is a real PNG of 25 million pixels.
    /// </summary>
    public static TheoryData<string, string> BadPictures => new()
    {
        { "not an image", Convert.ToBase64String("GIF89a but not really, just text"u8.ToArray()) },
        { "not base64", "@@@@not-base64@@@@" },
        { "oversize", new string('A', 950_004) },
        { "too many pixels", Convert.ToBase64String(Pictures.Png(5000, 5000)) },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public async Task A_bad_avatar_is_refused_and_nothing_is_stored(string why, string pack)
    {
        var player = Renewed("badpic");
        var reply = await RawForm.PostAsync(Service.Http, "?p=avatar",
            new RawForm().Add("version", "1.64").Add("token", player.Token).Add("pack", pack).Add("ftl", "1").Signed(ServiceFixture.Secret));

        // The size has its own message; the other three share one, so the name of the row decides
        // which is expected.
        Assert.Equal(why == "oversize" ? "payload is too big" : "invalid picture", reply["e"]);
        Assert.Null(Service.Store.GetAvatar(player.Id));
        Assert.Equal("", Service.Store.FindPlayer(player.Id)!.AvatarKind);
    }

    [Fact]
    public void The_client_refuses_to_send_an_oversize_avatar()
    {
        var player = Renewed("big");
        // No Run is needed: send refuses at once and returns false. The message recorded is the
        // same one the service gives for an oversize picture.
        var sent = Manager.GetRequest<HttpAvatarRequest>(HttpManager.AVATAR).send(player.DeviceId, new string('A', 950_001), true);

        Assert.False(sent);
        Assert.Contains("picture|payload is too big", Host.Calls);
    }

    [Fact]
    public async Task Metacharacters_in_every_text_field_are_stored_as_text()
    {
        const string evil = "x'); DELETE FROM players; --";
        // Both values hold quote characters, and the six random hex digits keep the player
        // distinct from those of other runs.
        var player = new TestPlayer("p'; DROP TABLE players;--" + Guid.NewGuid().ToString("N")[..6], "d\" OR \"1\"=\"1" + Guid.NewGuid().ToString("N")[..6]);
        Renew(player);
        Assert.NotEqual("", player.Token);
        Assert.NotNull(Service.Store.FindPlayer(player.Id));

        var peer = Renewed("peer");
        Act(player);
        // Sent first so that there is an unseen message for the mark-seen request further down to
        // hit.
        Run(Manager.GetRequest<HttpOfflineChatSendMessageRequest>(HttpManager.OFFLINE_CHAT_SEND_MESSAGE), r => r.send(peer.Id, evil));
        Run(Manager.GetRequest<HttpOfflineChatGetConversatioRequest>(HttpManager.OFFLINE_CHAT_GET_CONVERSATION), r => r.send(evil, evil));
        // Read as a condition, the second ID would match every row and mark the message as seen,
        // which the check on Seen would catch.
        Run(Manager.GetRequest<HttpOfflineChatMarkMessageSeenRequest>(HttpManager.OFFLINE_CHAT_MARK_MESSAGE_SEEN), r => r.send([evil, "1 OR 1=1"]));
        Run(Manager.GetRequest<HttpNicknameRequest>(HttpManager.NICKNAME), r => r.send("a'--"));
        var tracked = await RawForm.PostAsync(Service.Http, "track/", [new("did", evil), new("key", "loading_error"), new("value", evil), new("desc", evil), new("model", evil)]);
        var collected = await RawForm.PostAsync(Service.Http, "collect/", [new("id", evil)]);

        Assert.Equal("0", tracked["r"]);
        Assert.Equal("0", collected["r"]);
        Assert.Equal("a'--", Service.Store.FindPlayer(player.Id)!.Nickname);
        var message = Assert.Single(Service.Store.GetConversation(peer.Id, player.Id, 10));
        Assert.Equal(evil, message.Text);
        Assert.False(message.Seen);
        // The peer's row would be gone if the DELETE inside the text had been run.
        Assert.NotNull(Service.Store.FindPlayer(peer.Id));
    }

    [Fact]
    public async Task An_unknown_operation_is_not_found()
    {
        // The form is empty and unsigned, yet the answer is 404 rather than a signature error.
        using var response = await Service.Http.PostAsync("?p=drop_tables", new FormUrlEncodedContent([]));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, response.StatusCode);
    }
}

/// <summary>
/// Takes the fixture directly instead of deriving from ServiceTest, because it posts raw bodies and
/// needs no client state.
/// </summary>
[Collection(WebCollection.Name)]
public sealed class OversizeFormTests(ServiceFixture service)
{
    [Fact]
    public async Task A_body_over_the_request_limit_is_refused_and_the_service_still_answers()
    {
        // Stays null when the connection breaks off before an answer arrives, which the check
        // below accepts just like a 413.
        System.Net.HttpStatusCode? refused = null;
        try
        {
            using var big = await service.Http.PostAsync("?p=avatar", new StringContent(new string('a', 1_300_000), System.Text.Encoding.ASCII, "application/x-www-form-urlencoded"));
            refused = big.StatusCode;
        }
        catch (HttpRequestException)
        {
            // the service may close the connection before the client has finished sending the body
        }
        // This body is small but has 1100 fields. It has to come back as an ordinary reply with an
        // error, not as a failed request.
        var tooManyKeys = await RawForm.PostAsync(service.Http, "?p=nickname", Enumerable.Range(0, 1100).Select(i => new KeyValuePair<string, string>("k" + i, "v")));
        var after = await RawForm.PostAsync(service.Http, "startup/", [new("did", "still-here")]);

        Assert.True(refused is null or System.Net.HttpStatusCode.RequestEntityTooLarge, $"answered {refused}");
        Assert.Equal("invalid signature", tooManyKeys["e"]);
        // The startup reply carries the caller's address, here loopback, which proves that a real
        // answer came back after both refusals.
        Assert.Equal("127.0.0.1", after["ip"]);
    }
}
