namespace Velkas.Net;

/// <summary>"avatar_code": a one-time, short-lived code that opens the avatar page for the player, handed to the caller.</summary>
public sealed class HttpAvatarCodeRequest() : HttpAccountTextRequest("avatar_code")
{
    /// <summary>
    /// The avatar page of the web site <paramref name="site"/> (ending in "/"): the language, the nickname and the
    /// one-time code, each escaped as one query value. A code, not the session token: the address stays in the
    /// browser's history and the server's logs.
    /// </summary>
    public static Uri PageAddress(string site, string lang, string nickname, string code) =>
        new(site + "avatar/?lang=" + Uri.EscapeDataString(lang) + "&nickname=" + Uri.EscapeDataString(nickname) + "&code=" + Uri.EscapeDataString(code));
}
