using SkiaSharp;

namespace Velkas.WebService;

/// <summary>Turns an uploaded picture into the stored JPEG: decoded, checked, scaled to fit a square, re-encoded.</summary>
public static class AvatarImage
{
    /// <summary>The JPEG bytes, or null when the bytes are no picture or one larger than <paramref name="maxSourcePixels"/>.</summary>
    public static byte[]? Reencode(byte[] upload, int maxSourcePixels, int side, int quality)
    {
        using var data = SKData.CreateCopy(upload);
        using var codec = SKCodec.Create(data);
        if (codec is null) return null;
        var info = codec.Info;
        if (info.Width <= 0 || info.Height <= 0 || (long)info.Width * info.Height > maxSourcePixels) return null;

        using var decoded = SKBitmap.Decode(codec, new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (decoded is null) return null;

        var scale = Math.Min(1.0, (double)side / Math.Max(info.Width, info.Height));
        var width = Math.Max(1, (int)Math.Round(info.Width * scale));
        var height = Math.Max(1, (int)Math.Round(info.Height * scale));
        using var scaled = scale < 1.0
            ? decoded.Resize(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear))
            : decoded.Copy();
        if (scaled is null) return null;
        using var image = SKImage.FromBitmap(scaled);
        using var jpeg = image.Encode(SKEncodedImageFormat.Jpeg, quality);
        return jpeg?.ToArray();
    }
}
