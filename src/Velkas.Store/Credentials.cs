using System.Security.Cryptography;
using System.Text;

namespace Velkas.Store;

/// <summary>
/// The player's credential. The web service issues a random service token and keeps only
/// <see cref="Digest"/> of it; the client keeps the token. Both servers check proofs against the stored digest:
/// the web service hashes the token a request carries, the game server checks the identification answer
/// <see cref="IdentificationDigest"/> computed by the client from the digest of its token.
/// </summary>
public static class Credentials
{
    /// <summary>A new random token: 64 lower-case hexadecimal digits.</summary>
    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    /// <summary>Lower-case hexadecimal SHA-256 of the token's UTF-8 bytes.</summary>
    public static string Digest(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>
    /// The identification answer to the game server: lower-case hexadecimal MD5 of the UTF-8 bytes of the credential
    /// digest, the server's time text, "::" and the player id (the handshake's digest, keyed by the credential).
    /// </summary>
    public static string IdentificationDigest(string credentialDigest, string serverTime, string playerId) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(credentialDigest + serverTime + "::" + playerId)));

    /// <summary>True when the answer proves the player's current credential, compared in constant time.</summary>
    public static bool VerifyIdentification(PlayerCredential? credential, string serverTime, string playerId, string answer, DateTime nowUtc)
    {
        if (credential is null || !credential.IsValidAt(nowUtc) || credential.PlayerId != playerId) return false;
        var expected = IdentificationDigest(credential.Digest, serverTime, playerId);
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(answer ?? ""));
    }

    /// <summary>Whether a presented token matches the stored digest, compared in constant time.</summary>
    public static bool Matches(string token, string storedDigest) =>
        !string.IsNullOrEmpty(token) &&
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Digest(token)), Encoding.ASCII.GetBytes(storedDigest));
}
