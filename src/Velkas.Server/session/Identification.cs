using System.Security.Cryptography;
using System.Text;
using Velkas.Store;

namespace Velkas.Server;

/// <summary>
/// Checks a client's identification answer. A player with a credential in the store must prove it (the digest
/// keyed by the credential); without one, only a deployment that configured the shared handshake salt accepts
/// the salted digest, and such a guest is created on first contact.
/// </summary>
internal sealed class Identification(IVelkasStore store, string handshakeSalt, TimeProvider time)
{
    public enum Result { Accepted, AcceptedNewGuest, Refused }

    public Result verify(string playerId, string serverTime, string answer)
    {
        var now = time.GetUtcNow().UtcDateTime;
        var credential = store.GetCredential(playerId);
        if (credential is not null)
            return Credentials.VerifyIdentification(credential, serverTime, playerId, answer, now) ? Result.Accepted : Result.Refused;
        if (string.IsNullOrEmpty(handshakeSalt) || !saltedMatches(serverTime, playerId, answer))
            return Result.Refused;
        return store.FindPlayer(playerId) is null ? Result.AcceptedNewGuest : Result.Accepted;
    }

    /// <summary>The salted digest: MD5 over salt, server time, "::" and the player id.</summary>
    public static string saltedDigest(string salt, string serverTime, string playerId) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(salt + serverTime + "::" + playerId)));

    private bool saltedMatches(string serverTime, string playerId, string answer) =>
        CryptographicOperations.FixedTimeEquals(
            Encoding.ASCII.GetBytes(saltedDigest(handshakeSalt, serverTime, playerId)),
            Encoding.ASCII.GetBytes(answer ?? ""));
}
