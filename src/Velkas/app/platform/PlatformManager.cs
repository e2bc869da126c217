/*
 * Logs the player in to the game services and keeps the identity and picture that come back. The
 * constructor subscribes to the status event and calls connect(); the answer reaches
 * OnAuthStatusChange, which stores id and name, asks for the picture and tells the listener. The
 * picture then arrives in onLoadProfilePicture, which publishes it only when its hash differs from
 * the one stored for the device.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using SkiaSharp;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;
using Velkas.Rules;

namespace Velkas.App.Platform;

/// <summary>
/// The platform's game services: one login at start-up, the player's id, name and picture, and the score
/// "DiceCollected". Main thread only.
/// </summary>
public sealed class PlatformManager
{
    public enum PlatformType
    {
        IOS = 0,
        ANDROID = 1,
        EDITOR = 2,
        UNKNOWN = 3,
    }

    public const string DICE_COLLECTED_LEADERBOARD = "DiceCollected";
    public const int JPEG_QUALITY = 90;

    public PlatformType type;
    public Action? onProfilePictureReady;
    /// <summary>
    /// Runs after each login answer, failures included, so a listener has to ask isValid() for the
    /// outcome.
    /// </summary>
    public Action? onAuthenticationComplete;
    public Sprite? profilePicture;
    public bool authenticating;
    public bool isAuthenticated;
    public bool isPlatformAvailable;
    public string user_id = "", first_name = "";
    public byte[]? jpeg;

    private readonly IGameServicesSdk sdk;

    public PlatformManager(IGameServicesSdk sdk)
    {
        this.sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        type = PlatformType.ANDROID;
        sdk.LoginStatusChanged += OnAuthStatusChange;
        connect();
    }

    /// <summary>
    /// Without game services no login starts and authenticating stays false, so isReady() is true
    /// while isValid() is false.
    /// </summary>
    public void connect()
    {
        isPlatformAvailable = sdk.IsAvailable;
        if (!isPlatformAvailable) return;
        // Set before Login(), because the answer clears it and could arrive inside that call.
        authenticating = true;
        sdk.Login();
    }

    public void OnAuthStatusChange(GameServicesLogin? result, string? error)
    {
        authenticating = false;
        if (!string.IsNullOrEmpty(error)) Log.Info("Failed login with error => " + error);
        else if (result is { status: GameServicesStatus.Authenticated })
        {
            user_id = result.playerId;
            first_name = result.displayName;
            sdk.LoadPlayerPicture(onLoadProfilePicture);
            isAuthenticated = true;
        }
        onAuthenticationComplete?.Invoke();
    }

    public void onLoadProfilePicture(Texture? texture)
    {
        // a social-network account shows the network's picture
        if (DataLoader.player.IsCurrentPlatformFacebook()) return;
        if (texture is null)
        {
            Log.Info("PlatformManager picture is NULL.");
            return;
        }
        // A failure while encoding, hashing or saving is only logged and does not reach the SDK's
        // callback; running out of memory still passes through.
        try
        {
            jpeg = encodeJpeg(texture);
            if (jpeg is not { Length: > 0 })
            {
                ClearPicture();
                return;
            }
            using var stream = new MemoryStream(jpeg);
            var hash = GameUtils.GetFileMD5(stream);
            var device = DataLoader.device;
            // An empty stored hash never matches, so a first picture is published. A repeated one
            // is dropped without calling onProfilePictureReady.
            if (device.avatar_hash.Length > 0 && device.avatar_hash == hash)
            {
                ClearPicture();
                return;
            }
            device.avatar_hash = hash;
            device.avatar_size = jpeg.Length;
            device.save();
            profilePicture = Sprite.Whole(texture);
            onProfilePictureReady?.Invoke();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "PlatformManager processing picture error. {0}", e.Message));
        }
    }

    /// <summary>
    /// The pixels must fill the bitmap exactly at 4 bytes each: 64 by 64 takes 16,384 bytes. A
    /// failed encode gives null, which the caller treats like an empty picture.
    /// </summary>
    private static byte[]? encodeJpeg(Texture texture)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Marshal.Copy(texture.Pixels, 0, bitmap.GetPixels(), texture.Pixels.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, JPEG_QUALITY);
        return data?.ToArray();
    }

    /// <summary>
    /// Means that no login is pending, not that one succeeded.
    /// </summary>
    public bool isReady() => !authenticating;

    public bool isValid() => isAuthenticated && user_id.Length > 0;

    public void ClearPicture()
    {
        jpeg = null;
        profilePicture = null;
    }

    /// <summary>Reports the dice collected as the player's score; only once the login succeeded.</summary>
    public void reportDiceCollected(long amount)
    {
        if (!isAuthenticated) return;
        sdk.SubmitScore(DICE_COLLECTED_LEADERBOARD, amount, error => Log.Info(error is null
            ? "Request to submit progress finished successfully."
            : "Request to submit progress failed with error. Error: " + error));
    }
}
