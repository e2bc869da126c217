using System.Globalization;
using System.Text;
using Microsoft.Extensions.Options;
using Velkas.Store;

namespace Velkas.WebService;

public enum GuardVerdict { Accepted, BadSignature, Stale, Replayed }

/// <summary>
/// Checks a signed form: "pass" must be the digest of every other field's value, in the order sent, followed by the
/// shared secret; "_ts" must be within the window of the service's clock; "_rad" must not have been used before.
/// </summary>
public sealed class RequestGuard(IVelkasStore store, IOptions<WebServiceOptions> options, TimeProvider clock)
{
    public const int MaxNonceLength = 64;

    public GuardVerdict Check(FormBody form)
    {
        var o = options.Value;
        var pass = form.Get("pass");
        var rad = form.Get("_rad");
        var ts = form.Get("_ts");
        if (pass is null || rad is null || ts is null || form.Get("env") is null || form.HasDuplicates) return GuardVerdict.BadSignature;

        var signed = new StringBuilder();
        foreach (var (name, value) in form.Fields)
            if (name != "pass") signed.Append(value);
        signed.Append(o.SharedSecret);
        if (!AsciiDigest.Equal(AsciiDigest.Of(signed.ToString()), pass)) return GuardVerdict.BadSignature;

        var now = clock.GetUtcNow();
        if (!double.TryParse(ts, NumberStyles.Float, CultureInfo.InvariantCulture, out var sentMs) || double.IsNaN(sentMs))
            return GuardVerdict.Stale;
        var window = TimeSpan.FromSeconds(o.TimestampWindowSeconds);
        if (Math.Abs(now.ToUnixTimeMilliseconds() - sentMs) > window.TotalMilliseconds) return GuardVerdict.Stale;

        if (rad.Length == 0 || rad.Length > MaxNonceLength) return GuardVerdict.Replayed;
        // a nonce must outlive every "_ts" that could still pass with it
        return store.TryUseNonce(rad, (now + window + window).UtcDateTime, now.UtcDateTime) ? GuardVerdict.Accepted : GuardVerdict.Replayed;
    }

    public static string Message(GuardVerdict verdict) => verdict switch
    {
        GuardVerdict.BadSignature => "invalid signature",
        GuardVerdict.Stale => "stale request",
        GuardVerdict.Replayed => "repeated request",
        _ => "",
    };
}
