using System.Diagnostics;
using SkiaSharp;

namespace Velkas.UI;

/// <summary>
/// A profile picture from a file: the middle square of the picture, 512 × 512, as JPEG of quality 90 in Base64.
/// Files that are not pictures, or too large to be one, are refused.
/// </summary>
public static class PictureFile
{
    public const int SIZE = 512, QUALITY = 90;

    /// <summary>The largest file read; a picture's file is far smaller.</summary>
    public const long MAX_FILE_BYTES = 20 * 1024 * 1024;

    public enum Problem { None, Missing, TooLarge, NotAPicture }

    /// <summary>The JPEG of the file's picture cropped square and resized, or why there is none.</summary>
    public static (byte[]? jpeg, Problem problem) load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return (null, Problem.Missing);
        if (info.Length > MAX_FILE_BYTES) return (null, Problem.TooLarge);
        return encode(File.ReadAllBytes(path));
    }

    public static (byte[]? jpeg, Problem problem) encode(byte[] file)
    {
        if (file.LongLength > MAX_FILE_BYTES) return (null, Problem.TooLarge);
        using var stream = new SKMemoryStream(file);
        using var codec = SKCodec.Create(stream);
        if (codec is null) return (null, Problem.NotAPicture);
        using var source = SKBitmap.Decode(codec);
        if (source is null || source.Width == 0 || source.Height == 0) return (null, Problem.NotAPicture);
        int side = Math.Min(source.Width, source.Height);
        var crop = SKRectI.Create((source.Width - side) / 2, (source.Height - side) / 2, side, side);
        using var square = new SKBitmap(SIZE, SIZE, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(square))
        {
            canvas.Clear(SKColors.White);
            using var image = SKImage.FromBitmap(source);
            canvas.DrawImage(image, crop, SKRect.Create(SIZE, SIZE), new SKSamplingOptions(SKCubicResampler.Mitchell));
        }
        using var data = square.Encode(SKEncodedImageFormat.Jpeg, QUALITY);
        return data is null ? (null, Problem.NotAPicture) : (data.ToArray(), Problem.None);
    }
}

/// <summary>The desktop's own file chooser (zenity or kdialog) where one is installed; none elsewhere.</summary>
public static class DesktopFilePicker
{
    /// <summary>The chooser program and its arguments, or none when the desktop has neither.</summary>
    public static (string program, string[] args)? chooser(string title)
    {
        if (onPath("zenity") is { } zenity)
            return (zenity, ["--file-selection", "--title=" + title, "--file-filter=*.png *.jpg *.jpeg *.webp *.bmp *.gif"]);
        if (onPath("kdialog") is { } kdialog) return (kdialog, ["--title", title, "--getopenfilename", ".", "*.png *.jpg *.jpeg *.webp *.bmp *.gif"]);
        return null;
    }

    private static string? onPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    /// <summary>Runs the chooser off the main thread; the path picked, or none when cancelled or missing.</summary>
    public static Task<string?> pick(string title)
    {
        if (chooser(title) is not { } c) return Task.FromResult<string?>(null);
        return Task.Run(() =>
        {
            try
            {
                var start = new ProcessStartInfo(c.program) { RedirectStandardOutput = true, UseShellExecute = false };
                foreach (var a in c.args) start.ArgumentList.Add(a);
                using var p = Process.Start(start);
                if (p is null) return null;
                var path = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit();
                return p.ExitCode == 0 && path.Length > 0 ? path : null;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return null;
            }
        });
    }
}
