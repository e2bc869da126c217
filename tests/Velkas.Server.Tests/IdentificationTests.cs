/*
 * Exercises the identification handshake and what a connection may do before and after it. A
 * client sends its protocol version and player id, receives the server time, and answers with a
 * digest computed over that time; the server then confirms and sends balances and the pending
 * room, or sends an error. Tests that need only part of this send the packages by hand, while the
 * others go through IdentifyAsync or identifiedAsync. Apart from the time text check, each test
 * starts a server of its own, so player ids can repeat between tests.
 */
using Velkas.Net;
using Velkas.Store;

namespace Velkas.Server.Tests;

public sealed class IdentificationTests
{
    [Fact]
    public async Task Identified_player_gets_balances_and_an_empty_pending_room()
    {
        await using var t = await TestServer.StartAsync();
        await using var c = await t.identifiedAsync("alice", coins: 1234);

        // Both balances arrive under the same package type, so only their order tells them apart:
        // the first wait must yield the coins and the second the diamonds.
        var coins = await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE);
        var diamonds = await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE);
        var pending = await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM);
        Assert.Equal(1234, Assert.IsType<DrelCoinsDTO>(coins.record).amount);
        Assert.IsType<DrelDiamondsDTO>(diamonds.record);
        Assert.True(Assert.IsType<DrelVelkasBasicRoomInfoDTO>(pending.record).empty);
    }

    /// <summary>
    /// The text is year, month, day, hour, minute and second run together: 1700000000 is 2023-11-14
    /// 22:13:20 UTC, hence 20231114221320. Client and server must build the same text, as it goes
    /// into the digest, so a local time zone would break the match.
    /// </summary>
    [Theory]
    [InlineData("0", "19700101000000")]
    [InlineData("1700000000", "20231114221320")]
    public void Time_text_of_the_digest_is_the_utc_date(string seconds, string expected) =>
        Assert.Equal(expected, Identification.timeText(seconds));

    [Fact]
    public async Task Server_time_is_sent_as_decimal_unix_seconds()
    {
        await using var t = await TestServer.StartAsync();
        t.addPlayer("bob");
        await using var c = await TestClient.ConnectAsync(t.endPoint);
        // Sends only the first half of the handshake. The reply carries the same package type as
        // the request, with the time as its text.
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFY, RequestFactory.DIALOG_SERVER_VERSION, "bob"));
        var time = await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_IDENTIFY);
        long seconds = long.Parse(time.text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(seconds, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 60);
    }

    [Fact]
    public async Task Wrong_digest_gets_an_error_and_the_close()
    {
        await using var t = await TestServer.StartAsync();
        t.addPlayer("carol");
        await using var c = await TestClient.ConnectAsync(t.endPoint);
        // The player exists and the handshake is well formed, so the digest is the only thing
        // wrong.
        Assert.False(await c.IdentifyAsync("carol", Credentials.Digest("not the token")));
        var error = c.snapshot().Single(r => r.type == RequestFactory.PACKAGE_TYPE_NOTIFY_ERROR);
        Assert.Equal((byte)DrelErrorDTO.ConnectionError.INVALID_REQUEST, Assert.IsType<DrelErrorDTO>(error.record).code);
        Assert.True(await c.WaitClosedAsync());
        // Looked at after the close, when no late confirmation can still arrive.
        Assert.DoesNotContain(c.snapshot(), r => r.type == RequestFactory.PACKAGE_TYPE_IDENTIFIED);
    }

    [Fact]
    public async Task Another_players_credential_does_not_identify()
    {
        await using var t = await TestServer.StartAsync();
        // Both players are registered and the digest is a valid one for alice, so the refusal
        // shows that a credential counts only for its own id.
        string aliceDigest = t.addPlayer("alice");
        t.addPlayer("mallory");
        await using var c = await TestClient.ConnectAsync(t.endPoint);
        Assert.False(await c.IdentifyAsync("mallory", aliceDigest));
    }

    [Fact]
    public async Task Unknown_id_is_refused_without_a_configured_salt()
    {
        await using var t = await TestServer.StartAsync();
        await using var c = await TestClient.ConnectAsync(t.endPoint);
        Assert.False(await c.IdentifyAsync("stranger", Credentials.Digest("x")));
        // A refused attempt must leave no player record behind.
        Assert.Null(t.store.FindPlayer("stranger"));
    }

    [Fact]
    public async Task With_a_salt_an_unknown_guest_is_created_on_first_contact()
    {
        const string Salt = "0123456789abcde";
        // 777 is an amount set only here, so finding it in the balance below shows that the new
        // player was given the configured starting coins.
        await using var t = await TestServer.StartAsync(o => o.HandshakeSalt = Salt, s => s.StartingCoins = 777);
        await using var c = await TestClient.ConnectAsync(t.endPoint);
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFY, RequestFactory.DIALOG_SERVER_VERSION, "guest-1"));
        var time = await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_IDENTIFY);
        // The digest covers the salt, the time and the id. The time has to come from the server's
        // own reply, since a client clock that differs by a second would give another digest.
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFY, RequestFactory.DIALOG_SERVER_VERSION,
            Identification.saltedDigest(Salt, Identification.timeText(time.text), "guest-1")));
        await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_IDENTIFIED);
        var coins = await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE);
        Assert.Equal(777, Assert.IsType<DrelCoinsDTO>(coins.record).amount);
        Assert.NotNull(t.store.FindPlayer("guest-1"));
    }

    [Fact]
    public async Task A_player_with_a_credential_cannot_use_the_salt_instead()
    {
        const string Salt = "0123456789abcde";
        await using var t = await TestServer.StartAsync(o => o.HandshakeSalt = Salt);
        // Registering dave gives him a credential of his own. The salted digest sent below is
        // built just as in the guest test, so the stored credential is what makes the difference.
        t.addPlayer("dave");
        await using var c = await TestClient.ConnectAsync(t.endPoint);
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFY, RequestFactory.DIALOG_SERVER_VERSION, "dave"));
        var time = await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_IDENTIFY);
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFY, RequestFactory.DIALOG_SERVER_VERSION,
            Identification.saltedDigest(Salt, Identification.timeText(time.text), "dave")));
        // Waiting for either answer makes a wrong acceptance fail at the comparison instead of
        // running into a timeout.
        var answer = await c.WaitForAnyAsync(RequestFactory.PACKAGE_TYPE_IDENTIFIED, RequestFactory.PACKAGE_TYPE_NOTIFY_ERROR);
        Assert.Equal(RequestFactory.PACKAGE_TYPE_NOTIFY_ERROR, answer.type);
    }

    /// <summary>
    /// The two versions lie on either side of 26, and the error code tells the client in which
    /// direction it differs.
    /// </summary>
    [Theory]
    [InlineData(25, DrelErrorDTO.ConnectionError.LOWER_VERSION)]
    [InlineData(27, DrelErrorDTO.ConnectionError.HIGHER_VERSION)]
    public async Task Other_protocol_versions_are_refused(byte version, DrelErrorDTO.ConnectionError expected)
    {
        await using var t = await TestServer.StartAsync();
        await using var c = await TestClient.ConnectAsync(t.endPoint);
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFY, version, "erin"));
        var error = await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_NOTIFY_ERROR);
        Assert.Equal((byte)expected, Assert.IsType<DrelErrorDTO>(error.record).code);
        Assert.True(await c.WaitClosedAsync());
    }

    /// <summary>
    /// The bar, the comma and the space are refused along with the empty id, at the first package.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a|b")]
    [InlineData("a,b")]
    [InlineData("has space")]
    public async Task Empty_or_malformed_player_ids_are_refused(string id)
    {
        await using var t = await TestServer.StartAsync();
        await using var c = await TestClient.ConnectAsync(t.endPoint);
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_IDENTIFY, RequestFactory.DIALOG_SERVER_VERSION, id));
        var error = await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_NOTIFY_ERROR);
        Assert.NotEqual(0, Assert.IsType<DrelErrorDTO>(error.record).code);
        // No time was sent, so the handshake did not get as far as asking for a digest.
        Assert.DoesNotContain(c.snapshot(), r => r.type == RequestFactory.PACKAGE_TYPE_IDENTIFY);
    }

    [Fact]
    public async Task Ping_is_answered_before_and_after_identification()
    {
        await using var t = await TestServer.StartAsync();
        await using var anonymous = await TestClient.ConnectAsync(t.endPoint);
        await anonymous.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PING, "hi"));
        Assert.Equal("hi", (await anonymous.WaitForAsync(RequestFactory.PACKAGE_TYPE_PING)).text);

        await using var c = await t.identifiedAsync("frank");
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PING, "hi"));
        Assert.Equal("hi", (await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_PING)).text);
    }

    /// <summary>
    /// Separators go first and the cut comes second: "Gi|n,a the Great" becomes "Gina the Great",
    /// whose first 8 characters are "Gina the". Cutting first would leave "Gi|n,a t" and so "Gina
    /// t".
    /// </summary>
    [Fact]
    public async Task Nickname_is_stored_without_separators_and_cut_to_its_length()
    {
        await using var t = await TestServer.StartAsync(o => o.NicknameMaxLength = 8);
        await using var c = await t.identifiedAsync("gina");
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_NICKNAME, "Gi|n,a the Great"));
        var echo = await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_NICKNAME);
        Assert.Equal("Gina the", echo.text);
        // The echo and the stored name must agree, or the player would see a name that others do
        // not.
        Assert.Equal("Gina the", t.store.FindPlayer("gina")!.Nickname);
    }

    [Fact]
    public async Task Packages_before_identification_are_dropped()
    {
        await using var t = await TestServer.StartAsync();
        await using var c = await TestClient.ConnectAsync(t.endPoint);
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM, (byte)52, (ushort)1, 0u, ""));
        // The ping serves as a fence: it is sent after the room request on the same connection, so
        // once its answer is here the request has been passed over and the two checks below are
        // not made too early.
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PING, "after"));
        await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_PING);
        Assert.DoesNotContain(c.snapshot(), r => r.type == RequestFactory.PACKAGE_TYPE_CREATE_ROOM);
        Assert.Equal(0, t.server.roomCount);
    }
}
