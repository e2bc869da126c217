/*
 * Takes a Base64 picture from a player, has it re-encoded and stores the result, never the
 * uploaded bytes. HandleAsync goes from the cheapest check to the dearest: text length, Base64
 * decoding, then the image work, and each failure returns an error before the store is touched.
 */
using Microsoft.Extensions.Options;
using Velkas.Store;

namespace Velkas.WebService;

/// <summary>"avatar": the picture in "pack" (Base64). "ftl" = "1" marks a picture the player chose by hand.</summary>
public sealed class AvatarOperation(IVelkasStore store, IOptions<WebServiceOptions> options, TimeProvider clock, ILogger<AvatarOperation> log) : IOperation
{
    public const string HandMade = "custom";
    public const string Automatic = "auto";

    public string Name => "avatar";
    public bool NeedsToken => true;

    public Task<KeyValueReply> HandleAsync(OperationRequest request)
    {
        var o = options.Value;
        var pack = request.Form["pack"];
        if (pack.Length > o.MaxAvatarBase64Chars) return Task.FromResult(KeyValueReply.Error("payload is too big"));

        // Four Base64 characters carry three bytes, so 8 characters get 6 + 3 = 9 bytes. The
        // buffer is never too short, and a failed decode therefore means invalid Base64.
        var bytes = new byte[pack.Length * 3 / 4 + 3];
        if (pack.Length == 0 || !Convert.TryFromBase64String(pack, bytes, out var length))
            return Task.FromResult(KeyValueReply.Error("invalid picture"));
        // The buffer is larger than the data, so only the decoded part is passed on.
        var jpeg = AvatarImage.Reencode(bytes[..length], o.MaxAvatarSourcePixels, o.AvatarSide, o.AvatarJpegQuality);
        if (jpeg is null)
        {
            log.LogWarning("Avatar of {PlayerId} refused: not a picture or too large", request.Player);
            return Task.FromResult(KeyValueReply.Error("invalid picture"));
        }

        // Anything but exactly "1", including a missing field, counts as automatic.
        var kind = request.Form["ftl"] == "1" ? HandMade : Automatic;
        store.SetAvatar(request.Player, jpeg, kind, clock.GetUtcNow().UtcDateTime);
        log.LogInformation("Avatar stored for {PlayerId}: {Bytes} bytes, {Kind}", request.Player, jpeg.Length, kind);
        return Task.FromResult(KeyValueReply.Done());
    }
}
