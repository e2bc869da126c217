/*
 * Hands out and redeems referral codes; both operations run for the player that the request's
 * token resolved to. The store keeps the codes and decides each redemption, while this code draws
 * the random text, normalises what was typed and turns the result into a reply.
 */
using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Velkas.Store;

namespace Velkas.WebService;

/// <summary>"VOUCHER_GET_CODE": the player's own referral code in "r".</summary>
public sealed class GetVoucherCodeOperation(IVelkasStore store, IOptions<WebServiceOptions> options) : IOperation
{
    // no 0/O or 1/I, so a code read aloud cannot be mistyped
    private const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public string Name => "VOUCHER_GET_CODE";
    public bool NeedsToken => true;

    public Task<KeyValueReply> HandleAsync(OperationRequest request)
    {
        // The store gets a function instead of a finished code, so the drawing is left to it when
        // the player has none. The alphabet has 32 characters and the default length is 8.
        var code = store.GetOrCreateVoucherCode(request.Player,
            () => RandomNumberGenerator.GetString(Alphabet, options.Value.VoucherCodeLength));
        return Task.FromResult(new KeyValueReply().Add("e", "").Add("r", code).Add("token_err", 0));
    }
}

/// <summary>"VOUCHER_REDEEM_CODE": another player's code, once per player; errors are localisation keys.</summary>
public sealed class RedeemVoucherCodeOperation(IVelkasStore store, IOptions<WebServiceOptions> options, TimeProvider clock,
    ILogger<RedeemVoucherCodeOperation> log) : IOperation
{
    public const string UnknownCode = "referral.error.invalid_code";
    public const string OwnCode = "referral.error.own_code";
    public const string AlreadyRedeemed = "referral.error.already_redeemed";

    public string Name => "VOUCHER_REDEEM_CODE";
    public bool NeedsToken => true;

    public Task<KeyValueReply> HandleAsync(OperationRequest request)
    {
        // Codes are drawn in upper case, so " ab2c " must become "AB2C" before the lookup.
        var code = request.Form["code"].Trim().ToUpperInvariant();
        // Empty or overlong input is answered as unknown without a store call. VoucherCodeLength
        // must stay at 32 or below, or issued codes would be refused here.
        var result = code.Length is 0 or > 32
            ? VoucherRedeemResult.UnknownCode
            : store.RedeemVoucher(request.Player, code, options.Value.VoucherReward, clock.GetUtcNow().UtcDateTime);
        log.LogInformation("Voucher redeem by {PlayerId}: {Result}", request.Player, result);
        // "coins" repeats the reward passed to the store, and the last arm also catches results
        // not named here.
        return Task.FromResult(result switch
        {
            VoucherRedeemResult.Redeemed => KeyValueReply.Done().Add("coins", options.Value.VoucherReward),
            VoucherRedeemResult.OwnCode => KeyValueReply.Error(OwnCode),
            VoucherRedeemResult.AlreadyRedeemed => KeyValueReply.Error(AlreadyRedeemed),
            _ => KeyValueReply.Error(UnknownCode),
        });
    }
}
