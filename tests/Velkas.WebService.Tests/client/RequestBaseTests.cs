/*
 * Checks what the client's requests have in common: the signed form, the handling of failed
 * replies, the request lookup in HttpManager, and picture downloads. Form tests read what
 * FakeService received and compute the signature again with WebDigest; failure tests set its
 * status, body or hang before sending. Picture tests pump a download and check both its Result and
 * what the callback was given.
 */
using System.Net;
using Velkas.Net;

namespace Velkas.WebService.Tests.Client;

[Collection(WebCollection.Name)]
public sealed class RequestBaseTests : ClientTest
{
    [Fact]
    public void The_default_signature_covers_every_value_in_order_and_the_secret()
    {
        Fake.Text = "e=&r=done";
        var request = Run(Manager.GetRequest<HttpOfflineChatSendMessageRequest>(HttpManager.OFFLINE_CHAT_SEND_MESSAGE), r => r.send("A", "B"));

        var (uri, form) = Assert.Single(Fake.Received);
        Assert.Equal("http://fake.test/?p=send_message", uri.ToString());
        Assert.Equal(["version", "token", "to", "msg", "model", "sw", "sh", "lang", "env", "_rad", "_ts", "pass"], form.Select(f => f.Key));
        // The signature is the MD5 of the values alone, without keys or separators, in form order
        // and followed by the secret. The pass field comes last and is left out of its own input;
        // to=A and msg=B add "AB".
        var signed = string.Concat(form.Take(form.Count - 1).Select(f => f.Value)) + "client-test1";
        Assert.Equal(WebDigest.Md5Ascii(signed), form[^1].Value);
        Assert.Equal(request.pass, form[^1].Value);
        // Index 8 is env in the key list above.
        Assert.Equal("pro", form[8].Value);
    }

    [Fact]
    public void Letters_outside_ascii_are_sent_unchanged_but_signed_as_question_marks()
    {
        Fake.Text = "e=&r=done";
        Run(Manager.GetRequest<HttpOfflineChatSendMessageRequest>(HttpManager.OFFLINE_CHAT_SEND_MESSAGE), r => r.send("p", "ñu"));

        var form = Fake.Received[0].Form;
        Assert.Equal("ñu", form.First(f => f.Key == "msg").Value);
        Assert.Equal(WebDigest.Md5Ascii(string.Concat(form.Take(form.Count - 1).Select(f => f.Value)) + "client-test1"), form[^1].Value);
        // Signing converts to ASCII, where ñ becomes a question mark, so these two texts share a
        // digest. Both sides have to convert the same way or the signature will not match.
        Assert.Equal(WebDigest.Md5Ascii("?u"), WebDigest.Md5Ascii("ñu"));
    }

    [Fact]
    public void Each_send_carries_a_new_nonce()
    {
        Fake.Text = "e=&r=done";
        var request = Manager.GetRequest<HttpOfflineChatPeersRequest>(HttpManager.OFFLINE_CHAT_PEERS);
        Run(request, r => r.send());
        // The same request object can be sent again because Run waited for the first send to end.
        Run(request, r => r.send());

        Assert.NotEqual(Fake.Received[0].Form.First(f => f.Key == "_rad").Value, Fake.Received[1].Form.First(f => f.Key == "_rad").Value);
    }

    /// <summary>
    /// One case for each kind of failure: an empty body with a good status, a good body with an
    /// error status, and a good body that never arrives.
    /// </summary>
    public static TheoryData<HttpStatusCode, string, bool> Failures => new()
    {
        { HttpStatusCode.OK, "", false },
        { HttpStatusCode.InternalServerError, "e=&r=done", false },
        { HttpStatusCode.OK, "e=&r=done", true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void An_empty_body_an_error_status_or_a_time_out_shows_the_connection_popup_and_skips_the_handler(HttpStatusCode status, string body, bool hang)
    {
        Fake.Status = status;
        Fake.Text = body;
        Fake.Hang = hang;
        // Set before the send, so the hanging case ends after 200 ms and not after the usual 15
        // seconds.
        WebServiceSettings.OperationTimeout = TimeSpan.FromMilliseconds(200);

        var request = Run(Manager.GetRequest<HttpOfflineChatSendMessageRequest>(HttpManager.OFFLINE_CHAT_SEND_MESSAGE), r => r.send("a", "b"));

        Assert.True(request.lastRequestFailed);
        // -1 marks a request without a usable reply; a successful one has a latency of zero or
        // more.
        Assert.Equal(-1, request.latency);
        Assert.DoesNotContain("reload", Host.Calls);
        var popup = Assert.Single(Host.Calls);
        // The text between title and button is left open, since the check covers three different
        // failures.
        Assert.StartsWith("info|generic.popup.connection_error_title|", popup);
        Assert.EndsWith("|generic.buttons.ok", popup);
    }

    [Fact]
    public void A_reply_with_an_empty_error_and_done_is_no_failure_and_sets_the_latency()
    {
        Fake.Text = "e=&r=done";
        var request = Run(Manager.GetRequest<HttpOfflineChatSendMessageRequest>(HttpManager.OFFLINE_CHAT_SEND_MESSAGE), r => r.send("a", "b"));

        Assert.False(request.lastRequestFailed);
        Assert.True(request.latency >= 0);
        // The reload call shows that the operation's own handler ran, which the failure cases must
        // not reach.
        Assert.Equal(["reload"], Host.Calls);
    }

    [Fact]
    public void Get_request_of_the_wrong_class_is_an_invalid_cast()
    {
        // The cast fails in GetRequest itself, before anything is sent.
        Assert.Throws<InvalidCastException>(() => Manager.GetRequest<HttpAvatarRequest>(HttpManager.TOKEN));
        Assert.IsType<HttpNicknameRequest>(Manager.GetRequest<HttpNicknameRequest>(HttpManager.NICKNAME));
    }

    [Fact]
    public void A_picture_larger_than_the_cap_calls_back_with_nothing()
    {
        // One byte over the cap is the smallest body that must be refused. The reply itself is a
        // success, so the result is a data error and not a protocol error.
        Fake.Body = new byte[WebServiceSettings.MaxPictureBytes + 1];
        byte[]? bytes = [1];
        var download = Manager.GetImageFromURL("http://fake.test/avatars/x.jpg", b => bytes = b);
        Pump.UntilDone(download.Update);

        Assert.Null(bytes);
        Assert.Equal(WebResult.DataProcessingError, download.Result);
    }

    [Fact]
    public void A_picture_that_never_arrives_times_out()
    {
        Fake.Hang = true;
        WebServiceSettings.PictureTimeout = TimeSpan.FromMilliseconds(200);
        // Kept apart from bytes, so that a callback given null can be told from one that never
        // ran.
        var called = false;
        byte[]? bytes = [1];
        var download = Manager.GetImageFromURL("http://fake.test/avatars/x.jpg", b => { called = true; bytes = b; });
        Pump.UntilDone(download.Update);

        Assert.True(called);
        Assert.Null(bytes);
        Assert.Equal(WebResult.ConnectionError, download.Result);
    }

    [Fact]
    public void A_picture_address_that_is_not_a_web_address_is_not_fetched()
    {
        byte[]? bytes = [1];
        var download = Manager.GetImageFromURL("file:///etc/passwd", b => bytes = b);
        Pump.UntilDone(download.Update);

        Assert.Null(bytes);
        // The address is turned down before the HTTP handler is reached, and the callback still
        // runs with null.
        Assert.Empty(Fake.Received);
    }
}
