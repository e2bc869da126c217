/*
 * Follows a player's token, nickname and picture from the client's request classes through the
 * running service into its store. Most tests start with Renewed, which gives a player holding a
 * fresh token, then run a request from Manager and compare three places: the request's own result,
 * the calls noted by Host, and the rows read back through Service.Store. The token, its expiry and
 * the hand-made flag are static on HttpTokenRequest, so the order of renewals and direct
 * assignments inside a test matters. Pictures draws the PNG files that are uploaded.
 */
using System.Globalization;
using SkiaSharp;
using Velkas.Net;
using Velkas.Store;

namespace Velkas.WebService.Tests;

[Collection(WebCollection.Name)]
public sealed class TokenAndProfileTests(ServiceFixture service) : ServiceTest(service)
{
    [Fact]
    public void Renew_issues_a_random_token_whose_digest_is_the_stored_credential()
    {
        // Taken before the renewal, so the measured lifetime can exceed six hours by the time the
        // renewal itself took; the range below allows five seconds either way.
        var before = DateTime.UtcNow;
        var player = Renewed("renew");

        Assert.Matches("^[0-9a-f]{64}$", player.Token);
        Assert.Contains("process-picture", Host.Calls);
        var credential = Service.Store.GetCredential(player.Id);
        Assert.NotNull(credential);
        // The store keeps a digest, not the token. The service's helper and the client's own
        // CredentialDigest must both arrive at that stored value, or later identification would
        // fail.
        Assert.Equal(Credentials.Digest(player.Token), credential.Digest);
        Assert.Equal(HttpTokenRequest.CredentialDigest(), credential.Digest);
        // expiry is in UTC on both sides, six hours ahead
        Assert.InRange(HttpTokenRequest.SecondsLeft(before), 6 * 3600 - 5, 6 * 3600 + 5);
        Assert.False(HttpTokenRequest.NeedsRenewal(DateTime.UtcNow));
        Assert.Equal(player.DeviceId, Service.Store.FindPlayer(player.Id)!.DeviceId);
    }

    [Fact]
    public void The_game_server_can_check_the_identification_digest_against_the_stored_credential()
    {
        var player = Renewed("ident");
        const string serverTime = "1767225600";

        var answer = HttpTokenRequest.IdentificationDigest(serverTime, player.Id);

        var credential = Service.Store.GetCredential(player.Id);
        // The answer is bound to the server time it was made for: the same time passes, and a time
        // one second later fails. The last check moves the present seven hours on, past the
        // six-hour life of the credential, so a correct answer fails too.
        Assert.True(Credentials.VerifyIdentification(credential, serverTime, player.Id, answer, DateTime.UtcNow));
        Assert.False(Credentials.VerifyIdentification(credential, "1767225601", player.Id, answer, DateTime.UtcNow));
        Assert.False(Credentials.VerifyIdentification(credential, serverTime, player.Id, answer, DateTime.UtcNow.AddHours(7)));
    }

    [Fact]
    public void Renew_from_another_device_needs_the_current_token()
    {
        var player = Renewed("moving");
        var firstToken = player.Token;
        var onOtherDevice = new TestPlayer(player.Id, "other-" + player.DeviceId);

        // Without the current token the renewal issues nothing, and the credential of the first
        // device stays valid.
        onOtherDevice.Token = "";
        Renew(onOtherDevice);
        Assert.Equal("", onOtherDevice.Token);
        Assert.Equal(Credentials.Digest(firstToken), Service.Store.GetCredential(player.Id)!.Digest);

        // With the current token the second device gets a new one, and its digest replaces the
        // stored one, so the first token no longer matches.
        onOtherDevice.Token = firstToken;
        Renew(onOtherDevice);
        Assert.NotEqual(firstToken, onOtherDevice.Token);
        Assert.Equal(Credentials.Digest(onOtherDevice.Token), Service.Store.GetCredential(player.Id)!.Digest);
    }

    [Fact]
    public void Nickname_is_stored_and_the_empty_error_clears_the_status()
    {
        var player = Renewed("nick");
        // Quotes, a semicolon and dashes must come back from the store character for character.
        const string nickname = "O'B\"; DROP TABLE x;--";

        var request = Run(Manager.GetRequest<HttpNicknameRequest>(HttpManager.NICKNAME), r => r.send(nickname));

        Assert.False(request.lastRequestFailed);
        Assert.Contains("nickname|", Host.Calls);
        Assert.Equal(nickname, Service.Store.FindPlayer(player.Id)!.Nickname);
    }

    [Fact]
    public void Nickname_with_a_bar_is_refused_and_not_stored()
    {
        var player = Renewed("bar");

        var request = Run(Manager.GetRequest<HttpNicknameRequest>(HttpManager.NICKNAME), r => r.send("a|b"));

        Assert.True(request.lastRequestFailed);
        // The error reaches the host still percent-encoded, as it stood in the reply.
        Assert.Contains("nickname|invalid%20nickname", Host.Calls);
        Assert.Equal("", Service.Store.FindPlayer(player.Id)!.Nickname);
    }

    [Fact]
    public void Avatar_upload_is_reencoded_served_as_jpeg_and_marks_the_picture_hand_made()
    {
        var player = Renewed("avatar");
        var png = Pictures.Png(600, 300);

        // The last argument marks the picture as chosen by hand; the automatic upload further down
        // passes false.
        Run(Manager.GetRequest<HttpAvatarRequest>(HttpManager.AVATAR), r => r.send(player.DeviceId, Convert.ToBase64String(png), true));
        Assert.Contains("picture|done", Host.Calls);

        byte[]? downloaded = null;
        var called = false;
        var download = Manager.GetImageFromURL(new Uri(Service.BaseAddress, $"avatars/{player.Id}.jpg").ToString(), b => { called = true; downloaded = b; });
        download.Start();
        Pump.UntilDone(download.Update);

        Assert.True(called);
        Assert.NotNull(downloaded);
        // FF D8 are the first two bytes of any JPEG, so the uploaded PNG was converted and not
        // handed back as it came.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, downloaded[..2]);
        using var bitmap = SKBitmap.Decode(downloaded);
        // The longer side is reduced to 256 and the proportions are kept: 600 x 300 becomes 256 x
        // 128.
        Assert.Equal(256, bitmap.Width);
        Assert.Equal(128, bitmap.Height);

        // The flag is read after another renewal because the token reply is what carries it back
        // to the client.
        Renew(player);
        Assert.True(HttpTokenRequest.CUSTOM_HASH);
    }

    [Fact]
    public void Automatic_upload_is_skipped_while_the_picture_is_hand_made()
    {
        var player = Renewed("kept");
        // Set after Renewed, since a renewal writes this flag itself.
        HttpTokenRequest.CUSTOM_HASH = true;

        var sent = Manager.GetRequest<HttpAvatarRequest>(HttpManager.AVATAR).send(player.DeviceId, Convert.ToBase64String(Pictures.Png(8, 8)), false);

        Assert.False(sent);
        Assert.Null(Service.Store.GetAvatar(player.Id));
    }

    [Fact]
    public void Missing_picture_calls_back_with_nothing()
    {
        // Starts as a non-null value, so the null at the end proves that the callback ran.
        byte[]? bytes = [1];
        var download = Manager.GetImageFromURL(new Uri(Service.BaseAddress, "avatars/nobody.jpg").ToString(), b => bytes = b);
        Pump.UntilDone(download.Update);
        Assert.Null(bytes);
        // The service did answer, with an error status, which is reported differently from a
        // failed connection.
        Assert.Equal(WebResult.ProtocolError, download.Result);
    }

    [Fact]
    public void A_second_send_while_the_first_is_in_flight_is_refused()
    {
        Renewed("twice");
        var request = Manager.GetRequest<HttpNicknameRequest>(HttpManager.NICKNAME);

        Assert.True(request.send("First"));
        // pass is the signature of the form in flight. A refused send must leave it alone, or the
        // request would no longer describe what was sent.
        var pendingPass = request.pass;
        Assert.False(request.send("Second"));
        Assert.Equal(pendingPass, request.pass);
        Pump.UntilDone(request.Update);

        Assert.Equal("First", Service.Store.FindPlayer(Host.Client.PlayerId)!.Nickname);
        // Once the first send has ended, the same request object accepts another. It is pumped to
        // its end so that nothing stays in flight after the test.
        Assert.True(request.send("Third"));
        Pump.UntilDone(request.Update);
    }
}

internal static class Pictures
{
    /// <summary>
    /// Draws a gold circle on dark red and returns the PNG bytes. The radius is a third of the
    /// shorter side, 100 for a 600 x 300 picture, so the circle fits any proportions.
    /// </summary>
    public static byte[] Png(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        // The canvas is disposed before the bitmap is read, so the drawing is finished when the
        // image is made from it.
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.DarkRed);
            using var paint = new SKPaint { Color = SKColors.Gold };
            canvas.DrawCircle(width / 2f, height / 2f, Math.Min(width, height) / 3f, paint);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
