using System.Collections;
using System.Globalization;
using Velkas.Engine.Rendering;
using EngineLog = Velkas.Engine.Diagnostics.Log;

namespace Velkas.Net;

/// <summary>The picture download the seats use for players' pictures.</summary>
public sealed partial class DrelTCPClient
{
    /// <summary>Whether a sent package waits for its answer (the round trip being measured).</summary>
    public bool isCalculatingLatency => Volatile.Read(ref calculatingLatency);

    /// <summary>
    /// A routine for the main thread: downloads the picture at <paramref name="url"/> and calls
    /// <paramref name="callback"/> with a sprite of the whole picture, or with none after an error.
    /// </summary>
    public static IEnumerator getSpriteFromURL(string url, Action<Sprite?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EngineLog.Info("loading sprite.... " + url);
        byte[]? bytes = null;
        var download = new PictureDownload(url, b => bytes = b);
        while (!download.Update()) yield return null;
        var texture = bytes is null ? null : Texture.Decode(bytes, url);
        if (texture is null)
        {
            EngineLog.Info("WWW Error: " + (download.Error.Length > 0 ? download.Error : "not a picture"));
            callback(null);
            yield break;
        }
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "image loaded {0} x {1}", texture.Width, texture.Height));
        callback(Sprite.Whole(texture));
    }
}
