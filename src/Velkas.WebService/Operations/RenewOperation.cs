/*
 * Gives a player a new token without asking for a valid one first, which is why NeedsToken is
 * false and the handler does its own checks. An unknown id is created with the sending device, a
 * known one must pass MayRenew, and both paths then meet at TokenService.Issue, which stores the
 * digest and returns the token for the reply.
 */
using System.Globalization;
using Velkas.Store;

namespace Velkas.WebService;

/// <summary>
/// "renew": issues a fresh random token. A new player id is bound to the device of its first contact; a known one
/// renews with its current token or from its bound device.
/// </summary>
public sealed class RenewOperation(IVelkasStore store, TokenService tokens, TimeProvider clock, ILogger<RenewOperation> log) : IOperation
{
    public const int MaxIdLength = 128;

    public string Name => "renew";
    public bool NeedsToken => false;

    public Task<KeyValueReply> HandleAsync(OperationRequest request)
    {
        var form = request.Form;
        var uid = form["uid"];
        var did = form["did"];
        if (!IsId(uid) || !IsId(did)) return Task.FromResult(KeyValueReply.Error("invalid player"));

        var player = store.FindPlayer(uid);
        if (player is null)
        {
            if (store.CreatePlayer(uid, did, "", clock.GetUtcNow().UtcDateTime))
                log.LogInformation("Player {PlayerId} bound to its first device", uid);
            // Read back because the reply below needs the stored record, and the variable is still
            // null from the first lookup.
            player = store.FindPlayer(uid);
        }
        else if (!MayRenew(player, form["token"], did))
        {
            log.LogWarning("Renewal refused for {PlayerId}: neither its token nor its device", uid);
            return Task.FromResult(KeyValueReply.Error("invalid token", tokenRefused: true));
        }
        if (player is null) return Task.FromResult(KeyValueReply.Error("invalid player"));

        var issued = tokens.Issue(uid);
        log.LogInformation("Token issued for {PlayerId} until {ExpiresUtc:o}", uid, issued.ExpiresUtc);
        // The two times differ in form: "now" is UTC calendar text, "expire" is Unix seconds.
        // ExpiresUtc has the UTC kind, so DateTimeOffset gives it a zero offset instead of the
        // local one.
        var reply = new KeyValueReply()
            .Add("e", "")
            .Add("r", "done")
            .Add("token_err", 0)
            .Add("hash", player.AvatarKind)
            .Add("now", issued.NowUtc.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture))
            .Add("expire", new DateTimeOffset(issued.ExpiresUtc).ToUnixTimeSeconds())
            .Add("token", issued.Token);
        return Task.FromResult(reply);
    }

    private bool MayRenew(PlayerRecord player, string token, string did)
    {
        // A matching device is enough and the token is not looked at; from another device the
        // token's digest must match the stored credential.
        if (player.DeviceId == did) return true;
        var credential = store.GetCredential(player.Id);
        return credential is not null && Credentials.Matches(token, credential.Digest);
    }

    /// <summary>
    /// Accepts 1 to 128 characters: "p1" passes, while "", "a|b" and a text of 129 characters fail.
    /// </summary>
    internal static bool IsId(string value) =>
        value.Length is > 0 and <= MaxIdLength && !value.Any(char.IsControl) && !value.Contains('|');
}
