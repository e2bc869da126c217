using System.Security.Cryptography;
using System.Text;

namespace Velkas.Net;

/// <summary>The digests of the web forms and of the credential.</summary>
public static class WebDigest
{
    /// <summary>MD5 of the ASCII bytes of the text (letters outside ASCII become "?"), 32 lower-case hex digits.</summary>
    public static string Md5Ascii(string text)
    {
        var bytes = new byte[text.Length];
        for (var i = 0; i < text.Length; i++) bytes[i] = text[i] < 128 ? (byte)text[i] : (byte)'?';
        return Convert.ToHexStringLower(MD5.HashData(bytes));
    }

    /// <summary>Lower-case hex SHA-256 of the UTF-8 bytes: the form in which both servers store a token.</summary>
    public static string Sha256(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>MD5 of the UTF-8 bytes of prefix, text and suffix, 32 lower-case hex digits.</summary>
    public static string Md5Utf8(string prefix, string text, string suffix) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(prefix + text + suffix)));
}
