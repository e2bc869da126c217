using System.Globalization;
using FFMpegCore;
using FFMpegCore.Pipes;
using Velkas.VideoGen;

// Renders the nine default table clips ("video0.mov" to "video8.mov", 160x120, 15 frames a second, 3 s each)
// into a folder (default assets/Videos): frames drawn here, encoded by ffmpeg. Usage: Velkas.VideoGen [folder]
var folder = args.Length > 0 ? args[0] : "assets/Videos";
Directory.CreateDirectory(folder);
long bytes = 0;
for (int clip = 0; clip < Scenes.COUNT; clip++)
{
    var frames = Enumerable.Range(0, Scenes.FRAMES).Select(f => (IVideoFrame)new RgbaFrame(Scenes.draw(clip, f)));
    string file = Path.Combine(folder, string.Format(CultureInfo.InvariantCulture, "video{0}.mov", clip));
    FFMpegArguments.FromPipeInput(new RawVideoPipeSource(frames) { FrameRate = Scenes.RATE })
        .OutputToFile(file, true, o => o.WithVideoCodec("libx264").WithCustomArgument("-pix_fmt yuv420p -crf 28 -preset veryslow -movflags +faststart -an"))
        .ProcessSynchronously();
    bytes += new FileInfo(file).Length;
}
Console.WriteLine($"{Scenes.COUNT} clips, {bytes / 1024} KiB in {folder}");
return 0;

internal sealed class RgbaFrame(byte[] pixels) : IVideoFrame
{
    public int Width => Scenes.W;
    public int Height => Scenes.H;
    public string Format => "rgba";
    public void Serialize(Stream pipe) => pipe.Write(pixels);
    public Task SerializeAsync(Stream pipe, CancellationToken token) => pipe.WriteAsync(pixels, token).AsTask();
}
