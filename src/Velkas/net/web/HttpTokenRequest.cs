using System.Globalization;
using Velkas.Engine.Diagnostics;

namespace Velkas.Net;

/// <summary>
/// "renew": asks the service for a new token. The service issues a random token, proven by the current token or
/// by the device the player first used; <see cref="EXPIRE"/> is kept in UTC, as the service gives it.
/// </summary>
public sealed class HttpTokenRequest : HttpRequestBase
{
    public const double RenewWhenSecondsLeft = 3600;
    private static readonly TimeSpan DefaultLifetime = TimeSpan.FromHours(6);

    public static string TOKEN = "";
    public static DateTime EXPIRE = DateTime.UtcNow;
    public static bool CUSTOM_HASH;

    public HttpTokenRequest() : base("renew") => OnComplete = OnResponse;

    /// <summary>Seconds until the token expires, by the UTC clock.</summary>
    public static double SecondsLeft(DateTime utcNow) => (EXPIRE - utcNow).TotalSeconds;

    public static bool NeedsRenewal(DateTime utcNow) => SecondsLeft(utcNow) < RenewWhenSecondsLeft;

    /// <summary>The credential the game server stores for the player: the token's SHA-256 digest.</summary>
    public static string CredentialDigest() => WebDigest.Sha256(TOKEN);

    /// <summary>The answer to the game server's identification: the handshake digest keyed by the credential.</summary>
    public static string IdentificationDigest(string serverTime, string playerId) =>
        WebDigest.Md5Utf8(CredentialDigest(), serverTime, "::" + playerId);

    public bool send()
    {
        if (!CanSend()) return false;
        var client = Host.Client;
        fields.Clear();
        AddField("version", client.Version);
        AddField("did", client.DeviceId);
        AddField("uid", client.PlayerId);
        AddField("token", TOKEN);
        createWWW("");
        return SendRequest();
    }

    private void OnResponse(WebExchange result)
    {
        string now = "", token = "", expire = "";
        foreach (var (key, value) in response)
        {
            switch (key)
            {
                case "e" when value.Length > 0:
                    Log.Warning("renew: " + WebReply.Decode(value));
                    break;
                case "hash" when value.Length > 0:
                    CUSTOM_HASH = value is "custom" or "uploaded" or "approved";
                    break;
                case "now":
                    now = value;
                    break;
                case "token":
                    token = WebReply.Decode(value);
                    break;
                case "expire":
                    expire = value;
                    break;
            }
        }
        if (now.Length == 0 || token.Length == 0) return;
        if (!DateTime.TryParseExact(now, "yyyyMMddHHmmss", CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var serverNow))
            return;
        EXPIRE = long.TryParse(expire, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)
            ? DateTimeOffset.FromUnixTimeSeconds(seconds).UtcDateTime
            : serverNow + DefaultLifetime;
        TOKEN = token;
        Host.ProcessProfilePicture();
    }
}
