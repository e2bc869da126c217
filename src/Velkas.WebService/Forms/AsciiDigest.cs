using System.Security.Cryptography;
using System.Text;

namespace Velkas.WebService;

/// <summary>MD5 over the ASCII bytes of a text (letters outside ASCII become "?"), 32 lower-case hex digits.</summary>
public static class AsciiDigest
{
    public static string Of(string text)
    {
        var bytes = new byte[text.Length];
        for (var i = 0; i < text.Length; i++) bytes[i] = text[i] < 128 ? (byte)text[i] : (byte)'?';
        return Convert.ToHexStringLower(MD5.HashData(bytes));
    }

    public static bool Equal(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));
}
