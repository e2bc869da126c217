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

    /// <summary>Checks the answer to the server time <paramref name="serverSeconds"/> that was sent to the client.</summary>
    public Result verify(string playerId, string serverSeconds, string answer)
    {
        var now = time.GetUtcNow().UtcDateTime;
        string serverTime = timeText(serverSeconds);
        var credential = store.GetCredential(playerId);
        if (credential is not null)
            return Credentials.VerifyIdentification(credential, serverTime, playerId, answer, now) ? Result.Accepted : Result.Refused;
        if (string.IsNullOrEmpty(handshakeSalt) || !saltedMatches(serverTime, playerId, answer))
            return Result.Refused;
        return store.FindPlayer(playerId) is null ? Result.AcceptedNewGuest : Result.Accepted;
    }

    /// <summary>
    /// The time text both sides put into the digest: the server's Unix seconds as the UTC date yyyyMMddHHmmss
    /// (the year in plain decimal, the rest two digits each).
    /// </summary>
    public static string timeText(string serverSeconds)
    {
        long seconds = long.Parse(serverSeconds, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);
        var date = DateTime.UnixEpoch.AddSeconds(seconds);
        return date.Year.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + date.ToString("MMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The salted digest: MD5 over salt, time text, "::" and the player id.</summary>
    public static string saltedDigest(string salt, string serverTime, string playerId) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(salt + serverTime + "::" + playerId)));

    private bool saltedMatches(string serverTime, string playerId, string answer) =>
        CryptographicOperations.FixedTimeEquals(
            Encoding.ASCII.GetBytes(saltedDigest(handshakeSalt, serverTime, playerId)),
            Encoding.ASCII.GetBytes(answer ?? ""));
}
