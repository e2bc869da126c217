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
        fields.Clear();
        AddAccountFields();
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

/// <summary>"VOUCHER_REDEEM_CODE": redeems another player's code; the reward notice shows the coins the service granted.</summary>
public sealed class HttpRedeemReferralVoucherCodeRequest : HttpRequestBase
{
    /// <summary>The reply's count of the coins granted.</summary>
    public const string CoinsKey = "coins";

    public HttpRedeemReferralVoucherCodeRequest() : base("VOUCHER_REDEEM_CODE") => OnComplete = OnResponse;

    public bool send(string code)
    {
        if (!CanSend()) return false;
        fields.Clear();
        AddAccountFields();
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
        }
        if (response.Get("r") != "done") return;
        if (int.TryParse(response.Get(CoinsKey), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var coins))
            Host.ShowRewardedVideoPopup(coins);
        // a reply that does not say what was granted shows no made-up amount
        else Engine.Diagnostics.Log.Warning("voucher redeemed without the coins granted in the reply");
    }
}
