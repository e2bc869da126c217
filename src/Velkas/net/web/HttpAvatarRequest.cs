/*
 * Posts the player's picture and reports the outcome as status text. send either refuses early or
 * fills the form, which createWWW signs over the values in order, so that call comes after the
 * last field. When the exchange ends, OnResponse walks the reply. Text from both paths goes
 * through NotifyPopup, which stays silent unless the flag kept by send is set.
 */
using Velkas.Engine.Diagnostics;

namespace Velkas.Net;

/// <summary>"avatar": uploads the profile picture (JPEG bytes in Base64).</summary>
public sealed class HttpAvatarRequest : HttpRequestBase
{
    public const int MaxBase64Chars = 950000;

    private bool notifyProfilePicturePopup;

    public HttpAvatarRequest() : base("avatar") => OnComplete = OnResponse;

    /// <summary>False when nothing was sent: a hand-made picture kept, a payload too big, or an upload in flight.</summary>
    public bool send(string did, string base64pic, bool notifyProfilePicturePopup)
    {
        if (!CanSend()) return false;
        // Stored before the checks below because NotifyPopup reads the field, yet after CanSend,
        // so a refused call leaves the running upload's flag alone.
        this.notifyProfilePicturePopup = notifyProfilePicturePopup;
        // CUSTOM_HASH is set from the "hash" value of a token renewal reply.
        if (!notifyProfilePicturePopup && HttpTokenRequest.CUSTOM_HASH) return false;
        if (base64pic.Length > MaxBase64Chars)
        {
            NotifyPopup("payload is too big");
            return false;
        }
        Log.Info("avatar upload for device " + did);
        fields.Clear();
        AddSessionFields();
        AddDeviceFields();
        AddField("pack", base64pic);
        if (notifyProfilePicturePopup) AddField("ftl", "1");
        createWWW("");
        return SendRequest();
    }

    public void NotifyPopup(string text)
    {
        if (notifyProfilePicturePopup) Host.PopulateProfilePictureStatus(text);
    }

    private void OnResponse(WebExchange result)
    {
        foreach (var (key, value) in response)
        {
            if (key == "e" && value.Length > 0) NotifyPopup(value);
            else if (key == "token_err" && TokenRefused(value))
            {
                NotifyPopup("invalid token, try again.");
                RenewToken();
            }
            else if (key == "r") NotifyPopup(value);
        }
    }
}
