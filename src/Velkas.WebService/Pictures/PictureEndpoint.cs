/*
 * Serves avatars from the store and table clips from disk through one route. The file name
 * decides: a clip name is tried first, then ".jpg", and other names get 404.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Options;
using Velkas.Store;

namespace Velkas.WebService;

/// <summary>GET PicturePath + "{player id}.jpg": the stored avatar; PicturePath + "video{n}.mov": a default table clip.</summary>
public static partial class PictureEndpoint
{
    /// <summary>
    /// Clips are numbered 0 to 8; "video9.mov" matches the pattern but is answered with 404.
    /// </summary>
    public const int VIDEO_CLIPS = 9;

    /// <summary>
    /// One ASCII digit is captured, so the int.Parse in the handler cannot fail. "video12.mov" does
    /// not match and ends at the ".jpg" test.
    /// </summary>
    [GeneratedRegex("^video([0-9])\\.mov$")]
    private static partial Regex ClipName();

    public static void Map(WebApplication app, WebServiceOptions options)
    {
        var path = options.PicturePath.TrimEnd('/');
        // Resolved once at mapping, so a folder created later is found only after a restart.
        var clips = videoFolder(options);
        app.MapGet(path + "/{file}", (string file, IVelkasStore store) =>
        {
            if (ClipName().Match(file) is { Success: true } clip)
            {
                int n = int.Parse(clip.Groups[1].Value, CultureInfo.InvariantCulture);
                var video = clips is null || n >= VIDEO_CLIPS ? null : Path.Combine(clips, file);
                return video is not null && File.Exists(video) ? Results.File(video, "video/quicktime") : Results.NotFound();
            }
            if (!file.EndsWith(".jpg", StringComparison.Ordinal)) return Results.NotFound();
            // Drops the four characters of ".jpg": "p1.jpg" looks up "p1".
            var jpeg = store.GetAvatar(file[..^4]);
            return jpeg is null ? Results.NotFound() : Results.Bytes(jpeg, "image/jpeg");
        });
    }

    /// <summary>The configured clip folder, else assets/Videos in the first folder above the program that has one.</summary>
    public static string? videoFolder(WebServiceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // A configured folder is returned without an existence check; a missing clip shows up per
        // request as 404.
        if (options.VideoFolder.Length > 0) return Path.GetFullPath(options.VideoFolder);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "Videos");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
