using System.Security.Cryptography;
using System.Text;

namespace Velkas.Rules;

public static partial class GameUtils
{
    /// <summary>MD5 of the ASCII bytes of the text, as 32 lower-case hexadecimal digits (the web service signs with it).</summary>
    public static string GetMD5Hash(string str)
    {
        return Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(str)));
    }

    /// <summary>MD5 of every byte of the stream from the start, or the empty text for an empty stream.</summary>
    public static string GetFileMD5(MemoryStream mem)
    {
        if (mem is null || mem.Length == 0) return string.Empty;
        return Convert.ToHexStringLower(MD5.HashData(mem.ToArray()));
    }
}
