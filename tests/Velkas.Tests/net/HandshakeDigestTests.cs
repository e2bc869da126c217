/*
 * Pins down how the handshake answer is derived: the server's seconds, sent as decimal text,
 * become a fourteen-digit UTC date, and that date and a player id are digested under a key chosen
 * by the client settings. The expected digests are literals, so a change of key, encoding or input
 * order fails here.
 */
using Velkas.Net;

namespace Velkas.Tests.Net;

public class HandshakeDigestTests
{
    /// <summary>
    /// 86399 is the last second of the first day, and its padding shows that surrounding spaces are
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("0", "19700101000000")]
    [InlineData("1700000000", "20231114221320")]
    [InlineData(" 86399 ", "19700101235959")]
    public void The_server_seconds_become_the_utc_date_text(string seconds, string expected) =>
        Assert.Equal(expected, HandshakeDigest.timeText(seconds));

    [Theory]
    [InlineData("")]
    [InlineData("12.5")]
    [InlineData("soon")]
    public void A_server_time_that_is_not_whole_seconds_is_refused(string seconds) =>
        Assert.Throws<FormatException>(() => HandshakeDigest.timeText(seconds));

    [Fact]
    public void The_answer_is_keyed_by_the_digest_of_the_players_own_token()
    {
        var settings = new DrelClientSettings { serviceToken = () => "tok" };

        Assert.Equal("1a7c09e7d140caa96c0fddaead959423925f08c2b09ed6665dfde8af6dab7e99", HandshakeDigest.credentialOf("tok"));
        Assert.Equal("6fd005946eb9cd9323474fcf61dbfc38", HandshakeDigest.answer(settings, "20231114221320", "p1"));
        // Only the token differs between these two calls, so unequal answers show that it reaches
        // the key.
        Assert.NotEqual(HandshakeDigest.answer(settings, "20231114221320", "p1"),
            HandshakeDigest.answer(new DrelClientSettings { serviceToken = () => "other" }, "20231114221320", "p1"));
    }

    [Fact]
    public void A_deployment_may_keep_the_shared_salt_over_utf8_text()
    {
        var settings = new DrelClientSettings { identificationSecret = IdentificationSecret.SharedSalt, serviceToken = () => "ignored" };

        Assert.Equal(15, DrelClientSettings.DEFAULT_HANDSHAKE_SALT.Length);
        Assert.Equal("ed9e8641cc324550ca3a0d77bdccdf60", HandshakeDigest.answer(settings, "19700101000000", "ñandú"));
    }
}
