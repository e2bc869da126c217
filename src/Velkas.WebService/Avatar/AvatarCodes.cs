using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.Extensions.Options;

namespace Velkas.WebService;

/// <summary>
/// One-time codes that open the avatar page for a player, so that the address the browser keeps (history, logs)
/// holds no session token: each code is random, lives <see cref="Lifetime"/> and opens the page once. A player has
/// at most one code waiting; a new one replaces it.
/// </summary>
public sealed class AvatarCodes(IOptions<WebServiceOptions> options, TimeProvider clock)
{
    public const int MaxCodeLength = 64;

    private readonly ConcurrentDictionary<string, (string player, DateTimeOffset expires)> codes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> byPlayer = new(StringComparer.Ordinal);

    public TimeSpan Lifetime { get; } = TimeSpan.FromSeconds(Math.Max(1, options.Value.AvatarCodeLifetimeSeconds));

    /// <summary>Codes waiting to be redeemed.</summary>
    public int Count => codes.Count;

    public string Issue(string playerId)
    {
        var now = clock.GetUtcNow();
        foreach (var (code, entry) in codes)
            if (entry.expires <= now) forget(code);
        var fresh = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).Replace('+', '-').Replace('/', '_');
        codes[fresh] = (playerId, now + Lifetime);
        if (byPlayer.TryGetValue(playerId, out var previous)) codes.TryRemove(previous, out _);
        byPlayer[playerId] = fresh;
        return fresh;
    }

    /// <summary>The player a waiting, unexpired code was issued to, and the code is spent; null for anything else.</summary>
    public string? Redeem(string? code)
    {
        if (string.IsNullOrEmpty(code) || code.Length > MaxCodeLength) return null;
        if (!codes.TryRemove(code, out var entry)) return null;
        byPlayer.TryRemove(new KeyValuePair<string, string>(entry.player, code));
        return entry.expires > clock.GetUtcNow() ? entry.player : null;
    }

    private void forget(string code)
    {
        if (codes.TryRemove(code, out var entry)) byPlayer.TryRemove(new KeyValuePair<string, string>(entry.player, code));
    }
}
