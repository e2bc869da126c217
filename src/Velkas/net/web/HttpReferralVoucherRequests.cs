namespace Velkas.Net;

/// <summary>"VOUCHER_GET_CODE": the player's own referral code.</summary>
public sealed class HttpGetReferralVoucherCodeRequest : HttpRequestBase
{
    private Action<string>? codeField;

    public HttpGetReferralVoucherCodeRequest() : base("VOUCHER_GET_CODE") => OnComplete = OnResponse;

    /// <param name="codeField">sets the text of the label that shows the code</param>
    public bool send(Action<string>? codeField)
    {
        if (!CanSend()) return false;
        this.codeField = codeField;
        var client = Host.Client;
        fields.Clear();
        AddField("version", client.Version);
        AddField("did", client.DeviceId);
        AddField("uid", client.PlayerId);
        AddField("token", HttpTokenRequest.TOKEN);
        createWWW("");
        return SendRequest();
    }

    private void OnResponse(WebExchange result)
    {
        foreach (var (key, value) in response)
        {
            if (key == "e" && value.Length > 0)
                Host.ShowInfoPopup("referral.popup.get_code_failed", Host.Localize(WebReply.Decode(value)), "generic.buttons.ok");
            else if (key == "r")
            {
                codeField?.Invoke(value);
                Host.ShowReferralVoucherCodePopup(value);
            }
        }
    }
}

/// <summary>"VOUCHER_REDEEM_CODE": redeems another player's code.</summary>
public sealed class HttpRedeemReferralVoucherCodeRequest : HttpRequestBase
{
    public const int Reward = 35000;

    public HttpRedeemReferralVoucherCodeRequest() : base("VOUCHER_REDEEM_CODE") => OnComplete = OnResponse;

    public bool send(string code)
    {
        if (!CanSend()) return false;
        var client = Host.Client;
        fields.Clear();
        AddField("version", client.Version);
        AddField("did", client.DeviceId);
        AddField("uid", client.PlayerId);
        AddField("token", HttpTokenRequest.TOKEN);
        AddField("code", code);
        createWWW("");
        return SendRequest();
    }

    private void OnResponse(WebExchange result)
    {
        foreach (var (key, value) in response)
        {
            if (key == "e" && value.Length > 0)
            {
                Host.ShowInfoPopup("referral.popup.redeem_failed", Host.Localize(WebReply.Decode(value)), "generic.buttons.ok");
                return;
            }
            if (key == "r" && value == "done") Host.ShowRewardedVideoPopup(Reward);
        }
    }
}
