using System.Globalization;
using Velkas.Engine.Diagnostics;
using Velkas.Net;

namespace Velkas.App;

/// <summary>What a notification's payload brings: a room to join, a reminder of our own, or nothing.</summary>
public readonly record struct NotificationPayload(bool isLocal, uint room)
{
    public const string TABLE_KEY = "table";

    /// <summary>
    /// A room invitation carries its number in the body after the first "#" (which may not open the body), or, when
    /// the body has none, under "table" of the user information. 0, an empty value or a value that is no number
    /// mean no room. Without user information and without such a "#" the notification is one of our reminders.
    /// </summary>
    public static NotificationPayload Parse(string? body, IReadOnlyDictionary<string, string>? userInfo)
    {
        body ??= "";
        var hash = body.IndexOf('#', StringComparison.Ordinal);
        if (hash > 0) return new(false, number(body[(hash + 1)..]));
        if (userInfo is null) return new(true, 0);
        return new(false, userInfo.TryGetValue(TABLE_KEY, out var table) ? number(table) : 0);
    }

    private static uint number(string text) =>
        uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
}

/// <summary>Notifications that reach the application and the referral vouchers of the web service.</summary>
public sealed partial class VelkasApplication
{
    /// <summary>A notification: our own reminder raises the local flag; a room invitation keeps its room for the menu.</summary>
    public void ProcessNotification(string? body, IReadOnlyDictionary<string, string>? userInfo)
    {
        Log.Info("notification: " + body);
        var payload = NotificationPayload.Parse(body, userInfo);
        if (payload.isLocal)
        {
            require_process_local_notification = true;
            return;
        }
        if (payload.room == 0) return;
        Log.Info(">>>>>>>>>>> NOTIFICATION > join right now table: " + payload.room.ToString(CultureInfo.InvariantCulture));
        table_from_notification = payload.room;
        require_process_notification = true;
    }

    public void ProcessAsLocalNotificationEvent(string? body)
    {
        Log.Info("notification: " + body);
        require_process_local_notification = true;
    }

    /// <summary>Asks the web service for the player's referral code; the reply fills <paramref name="code"/> and opens the code popup.</summary>
    public bool GetReferralVoucherCode(Action<string>? code) =>
        httpManager?.GetRequest<HttpGetReferralVoucherCodeRequest>(HttpManager.GET_VOUCHER_CODE).send(code) ?? false;

    /// <summary>Redeems a friend's referral code with the web service; the reply shows the coins granted or the reason.</summary>
    public bool RedeemReferralVoucherCode(string code) =>
        httpManager?.GetRequest<HttpRedeemReferralVoucherCodeRequest>(HttpManager.REDEEM_VOUCHER_CODE).send(code) ?? false;
}
