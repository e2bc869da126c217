using System.Globalization;
using FFMpegCore;
using FFMpegCore.Pipes;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;

namespace Velkas.Engine.Video;

/// <summary>
/// What a clip may be: the addresses it may come from and its caps. A clip outside
/// them is refused before anything is decoded.
/// </summary>
public sealed class VideoLimits
{
    /// <summary>Whether a clip may come from an address: the application's allow-list; nothing passes without one.</summary>
    public Func<string?, bool> allows { get; init; } = _ => false;

    public long maxBytes { get; init; } = 2_000_000;
    public double maxSeconds { get; init; } = 8;
    public int maxWidth { get; init; } = 320;
    public int maxHeight { get; init; } = 240;

    /// <summary>Frames a second at most; a faster clip is decoded at this rate.</summary>
    public int maxFrameRate { get; init; } = 15;

    public bool isAllowed(string? url) => allows(url);
}

/// <summary>
/// A clip player without sound: fetches a clip from an allowed address (within the size cap), checks its duration
/// and frame size, decodes it with FFmpeg into RGBA frames read from a pipe, and shows them in <see cref="texture"/>
/// at the clip's pace. Loading and decoding run on a worker; every event is raised from <see cref="Update"/>, on
/// the caller's thread. The frames of the first pass are kept, so later passes decode nothing.
/// </summary>
public sealed class VideoPlayer : IDisposable
{
    private static readonly HttpClient http = new(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(10) };

    public VideoPlayer(VideoLimits limits) => this.limits = limits ?? throw new ArgumentNullException(nameof(limits));

    public VideoLimits limits { get; }
    public string url { get; set; } = "";
    public bool isLooping { get; set; } = true;

    /// <summary>Raise <see cref="frameReady"/> for every frame shown.</summary>
    public bool sendFrameReadyEvents { get; set; }

    public event Action<VideoPlayer>? prepareCompleted;
    public event Action<VideoPlayer>? loopPointReached;
    public event Action<VideoPlayer, string>? errorReceived;
    public event Action<VideoPlayer>? frameReady;

    /// <summary>The shown frame; made when the clip is prepared.</summary>
    public Texture? texture { get; private set; }
    public bool isPrepared { get; private set; }
    public bool isPlaying { get; private set; }
    public int width { get; private set; }
    public int height { get; private set; }
    public double frameRate { get; private set; }

    /// <summary>Frames copied into the texture since loading (the headless backend's record of what was shown).</summary>
    public int framesShown { get; private set; }

    /// <summary>The frame shown now, −1 before the first.</summary>
    public int frameIndex { get; private set; } = -1;

    /// <summary>Frames decoded so far, and whether the decoding has ended.</summary>
    public int framesDecoded
    {
        get { lock (gate) return frames.Count; }
    }

    private readonly object gate = new();
    private readonly List<byte[]> frames = [];
    private bool decodeEnded;
    private volatile string? failure;
    private CancellationTokenSource? cancel;
    private double clock;
    private bool preparedRaised;

    // the last clip's picture, used again by a clip of the same size so that the backend keeps one texture
    private Texture? spare;

    public void Prepare()
    {
        Stop();
        var c = cancel = new CancellationTokenSource();
        string address = url;
        if (!limits.isAllowed(address))
        {
            failure = "the address is not an allowed clip address: " + address;
            return;
        }
        _ = Task.Run(() => load(address, c.Token));
    }

    public void Play()
    {
        if (isPrepared) isPlaying = true;
    }

    public void Pause() => isPlaying = false;

    /// <summary>Stops and forgets the clip, its frames and its texture.</summary>
    public void Stop()
    {
        try
        {
            cancel?.Cancel();
        }
        catch (AggregateException e) when (e.InnerExceptions.All(x => x is IOException or ObjectDisposedException or InvalidOperationException))
        {
            // the decoder had ended on its own: there was nothing left to tell it to stop
        }
        cancel = null;
        lock (gate)
        {
            frames.Clear();
            decodeEnded = false;
        }
        failure = null;
        isPrepared = preparedRaised = isPlaying = false;
        spare = texture ?? spare;
        texture = null;
        frameIndex = -1;
        framesShown = 0;
        clock = 0;
    }

    public void Dispose() => Stop();

    /// <summary>Raises what the worker found and, while playing, moves the clip on by <paramref name="deltaTime"/>.</summary>
    public void Update(float deltaTime)
    {
        if (failure is { } error)
        {
            failure = null;
            Log.Warning("clip not played: " + error);
            Stop();
            errorReceived?.Invoke(this, error);
            return;
        }
        if (!preparedRaised)
        {
            if (framesDecoded == 0) return;
            preparedRaised = isPrepared = true;
            texture = spare is { } s && s.Width == width && s.Height == height ? s : new Texture(width, height, "clip");
            show(0);
            prepareCompleted?.Invoke(this);
            return;
        }
        if (!isPlaying) return;
        clock += deltaTime;
        int next = (int)(clock * frameRate);
        int count;
        bool ended;
        lock (gate)
        {
            count = frames.Count;
            ended = decodeEnded;
        }
        if (next >= count)
        {
            // still decoding: hold the last frame until more arrive
            if (!ended) return;
            clock = 0;
            if (!isLooping) isPlaying = false;
            loopPointReached?.Invoke(this);
            if (isPlaying && texture is not null) show(0);
            return;
        }
        if (next != frameIndex) show(next);
    }

    private void show(int index)
    {
        byte[] frame;
        lock (gate) frame = frames[index];
        if (texture is null) return;
        frame.AsSpan(0, Math.Min(frame.Length, texture.Pixels.Length)).CopyTo(texture.Pixels);
        texture.Apply();
        frameIndex = index;
        framesShown++;
        if (sendFrameReadyEvents) frameReady?.Invoke(this);
    }

    // ---- the worker ----

    private async Task load(string address, CancellationToken token)
    {
        string file = Path.Combine(Path.GetTempPath(), "velkas-clip-" + Guid.NewGuid().ToString("N"));
        try
        {
            await fetch(address, file, token).ConfigureAwait(false);
            var info = await FFProbe.AnalyseAsync(file, cancellationToken: token).ConfigureAwait(false);
            var stream = info.PrimaryVideoStream ?? throw new InvalidDataException("the file holds no video");
            if (stream.Width <= 0 || stream.Height <= 0) throw new InvalidDataException("the video has no frame size");
            if (stream.Width > limits.maxWidth || stream.Height > limits.maxHeight)
                throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture,
                    $"frames of {stream.Width}x{stream.Height} are larger than {limits.maxWidth}x{limits.maxHeight}"));
            if (info.Duration.TotalSeconds > limits.maxSeconds)
                throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture,
                    $"{info.Duration.TotalSeconds:F1} s is longer than {limits.maxSeconds} s"));
            double rate = stream.FrameRate is > 0 and < 1000 ? stream.FrameRate : limits.maxFrameRate;
            rate = Math.Min(rate, limits.maxFrameRate);
            (width, height, frameRate) = (stream.Width, stream.Height, rate);
            int frameBytes = stream.Width * stream.Height * 4;
            int maxFrames = (int)Math.Ceiling(limits.maxSeconds * rate) + 1;
            var sink = new StreamPipeSink(async (output, ct) =>
            {
                while (!ct.IsCancellationRequested)
                {
                    var frame = new byte[frameBytes];
                    int got = 0;
                    while (got < frameBytes)
                    {
                        int n = await output.ReadAsync(frame.AsMemory(got), ct).ConfigureAwait(false);
                        if (n == 0) return;
                        got += n;
                    }
                    lock (gate)
                    {
                        if (token.IsCancellationRequested || frames.Count >= maxFrames) return;
                        frames.Add(frame);
                    }
                }
            });
            // a small clip decodes on one thread: a burst of one decoding thread per core would slow the frame
            await FFMpegArguments.FromFileInput(file, true, i => i.WithCustomArgument("-threads 1"))
                .OutputToPipe(sink, o => o.ForceFormat("rawvideo")
                    .WithCustomArgument(string.Create(CultureInfo.InvariantCulture,
                        $"-an -pix_fmt rgba -vf fps={rate} -filter_threads 1 -threads 1 -t {limits.maxSeconds}")))
                .CancellableThrough(token)
                .ProcessAsynchronously(true).ConfigureAwait(false);
            lock (gate)
            {
                if (token.IsCancellationRequested) return;
                if (frames.Count == 0) throw new InvalidDataException("no frame was decoded");
                decodeEnded = true;
            }
        }
        catch (Exception e) when (!token.IsCancellationRequested)
        {
            failure = e.GetType().Name + ": " + e.Message;
        }
        catch (Exception) when (token.IsCancellationRequested)
        {
            // stopped on purpose
        }
        finally
        {
            try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Copies the clip into <paramref name="file"/>, refusing it once it passes the size cap.</summary>
    private async Task fetch(string address, string file, CancellationToken token)
    {
        var uri = new Uri(address);
        Stream source;
        HttpResponseMessage? response = null;
        if (uri.IsFile)
        {
            var info = new FileInfo(uri.LocalPath);
            if (!info.Exists) throw new FileNotFoundException("no clip at " + address);
            if (info.Length > limits.maxBytes) throw new InvalidDataException(tooBig(info.Length));
            source = info.OpenRead();
        }
        else
        {
            response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException("the clip's address answered " + (int)response.StatusCode);
            if (response.Content.Headers.ContentLength is { } length && length > limits.maxBytes) throw new InvalidDataException(tooBig(length));
            source = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        }
        try
        {
            await using var target = File.Create(file);
            var buffer = new byte[81920];
            long total = 0;
            int n;
            while ((n = await source.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
            {
                total += n;
                if (total > limits.maxBytes) throw new InvalidDataException(tooBig(total));
                await target.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
            }
        }
        finally
        {
            await source.DisposeAsync().ConfigureAwait(false);
            response?.Dispose();
        }
    }

    private string tooBig(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes} bytes is more than {limits.maxBytes}");
}
