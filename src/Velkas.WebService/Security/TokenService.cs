/*
 * Issue draws a token and stores its digest with an expiry; FindPlayer digests a presented token
 * the same way, so the store compares digests.
 */
using Microsoft.Extensions.Options;
using Velkas.Store;

namespace Velkas.WebService;

/// <summary>Issues service tokens and finds the player a token belongs to. Only the token's digest is stored.</summary>
public sealed class TokenService(IVelkasStore store, IOptions<WebServiceOptions> options, TimeProvider clock)
{
    public sealed record Issued(string Token, DateTime NowUtc, DateTime ExpiresUtc);

    public Issued Issue(string playerId)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        var expires = now.AddSeconds(options.Value.TokenLifetimeSeconds);
        var token = Credentials.NewToken();
        store.SetCredential(playerId, Credentials.Digest(token), expires);
        // The plain token leaves only in this record; it cannot be read back from the store later.
        return new Issued(token, now, expires);
    }

    /// <summary>
    /// The current time goes along so that the store can judge expiry.
    /// </summary>
    public string? FindPlayer(string token) =>
        string.IsNullOrEmpty(token) || token.Length > 128
            ? null
            : store.FindPlayerByCredential(Credentials.Digest(token), clock.GetUtcNow().UtcDateTime);
}
