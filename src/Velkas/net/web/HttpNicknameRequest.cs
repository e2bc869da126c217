/*
 * Submits a nickname together with the device id, player id and token, signed by createWWW over
 * the values in the order added, and passes the service's answer to the host.
 */
namespace Velkas.Net;

/// <summary>"nickname": the new nickname in "str"; the reply's "e" becomes the nickname status line.</summary>
public sealed class HttpNicknameRequest : HttpRequestBase
{
    public HttpNicknameRequest() : base("nickname") => OnComplete = OnResponse;

    public bool send(string nickname)
    {
        if (!CanSend()) return false;
        var client = Host.Client;
        fields.Clear();
        AddField("version", client.Version);
        AddField("did", client.DeviceId);
        AddField("uid", client.PlayerId);
        AddField("ftl", "1");
        AddField("token", HttpTokenRequest.TOKEN);
        AddField("str", nickname);
        createWWW("");
        return SendRequest();
    }

    private void OnResponse(WebExchange result)
    {
        var e = response.Get("e");
        // An empty "e" is passed on too; a reply without the key leaves the host uncalled.
        if (e is not null) Host.PopulateProfilePictureNicknameStatus(e);
    }
}
