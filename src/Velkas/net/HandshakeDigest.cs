using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Velkas.Net;

/// <summary>The digest with which the client answers the server's time in the identification handshake.</summary>
public static class HandshakeDigest
{
    /// <summary>
    /// The server's Unix seconds written as the UTC date yyyyMMddHHmmss (the year in plain decimal, the rest two
    /// digits each), with no time-zone conversion.
    /// </summary>
    /// <exception cref="FormatException">The text is not a whole number of seconds.</exception>
    public static string timeText(string serverSeconds)
    {
        if (!long.TryParse(serverSeconds?.Trim(), NumberStyles.Integer, CultureInfo.GetCultureInfo("en-US"), out long seconds))
            throw new FormatException("server time is not a number");
        var date = DateTime.UnixEpoch.AddSeconds(seconds);
        return date.Year.ToString(CultureInfo.InvariantCulture) + date.ToString("MMddHHmmss", CultureInfo.InvariantCulture);
    }

    /// <summary>The credential both servers store for a token: lower-case hexadecimal SHA-256 of its UTF-8 bytes.</summary>
    public static string credentialOf(string token) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token ?? "")));

    /// <summary>Lower-case hexadecimal MD5 of the UTF-8 bytes of secret, time text, "::" and the player id.</summary>
    public static string compute(string secret, string timeText, string playerID) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(secret + timeText + "::" + playerID)));

    /// <summary>The answer the settings call for to the server's time text.</summary>
    public static string answer(DrelClientSettings settings, string timeText, string playerID)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string secret = settings.identificationSecret == IdentificationSecret.SharedSalt
            ? settings.handshakeSalt
            : credentialOf(settings.serviceToken());
        return compute(secret, timeText, playerID);
    }
}
