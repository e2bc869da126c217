using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;

namespace Velkas.WebService;

/// <summary>
/// Short-lived links to a player's own pages: "{player, base64url}.{expiry, unix seconds}.{HMAC-SHA256, base64url}",
/// signed with a secret only the service knows and bound to the page they open. A link proves who asked for it
/// without carrying the token or naming the player in a way that can be changed.
/// </summary>
public sealed class PageTokens
{
    public const int MaxTokenLength = 512;

    private readonly byte[] key;
    private readonly TimeSpan lifetime;
    private readonly TimeProvider clock;

    public PageTokens(IOptions<WebServiceOptions> options, TimeProvider clock, ILogger<PageTokens> log)
    {
        var o = options.Value;
        this.clock = clock;
        lifetime = TimeSpan.FromSeconds(Math.Max(1, o.PageTokenLifetimeSeconds));
        if (o.PageTokenSecret.Length > 0) key = Encoding.UTF8.GetBytes(o.PageTokenSecret);
        else
        {
            // links live minutes: a secret of this run only costs the links open across a restart
            key = RandomNumberGenerator.GetBytes(32);
            log.LogWarning("WebService:PageTokenSecret is not set; page links are signed with a key of this run only");
        }
    }

    public TimeSpan Lifetime => lifetime;

    public string Issue(string page, string playerId)
    {
        var player = Base64Url(Encoding.UTF8.GetBytes(playerId));
        var expires = (clock.GetUtcNow() + lifetime).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        return player + "." + expires + "." + Base64Url(Sign(page, player, expires));
    }

    /// <summary>The player a valid, unexpired link of <paramref name="page"/> was issued to; null for anything else.</summary>
    public string? Verify(string page, string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > MaxTokenLength) return null;
        var parts = token.Split('.');
        if (parts.Length != 3) return null;
        if (!long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var expires)) return null;
        var signature = FromBase64Url(parts[2]);
        if (signature is null || !CryptographicOperations.FixedTimeEquals(signature, Sign(page, parts[0], parts[1]))) return null;
        if (clock.GetUtcNow().ToUnixTimeSeconds() >= expires) return null;
        var player = FromBase64Url(parts[0]);
        return player is null ? null : Encoding.UTF8.GetString(player);
    }

    private byte[] Sign(string page, string player, string expires) =>
        HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(page + "|" + player + "|" + expires));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromBase64Url(string text)
    {
        if (text.Length == 0 || text.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))) return null;
        var padded = text.Replace('-', '+').Replace('_', '/');
        padded += new string('=', (4 - padded.Length % 4) % 4);
        try { return Convert.FromBase64String(padded); }
        catch (FormatException) { return null; }
    }
}
