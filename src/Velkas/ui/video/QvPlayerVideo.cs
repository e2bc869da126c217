using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Engine.Video;

namespace Velkas.UI;

/// <summary>
/// A small clip player: streams a clip from an address into <see cref="display"/>, without sound. It starts loading
/// when its object becomes active; with <see cref="autoPlay"/> it plays at once, otherwise it pauses on the first
/// frame; with <see cref="releaseAfterLoop"/> it hides itself after the second pass. With <see cref="cacheTexture"/>
/// it keeps the frame shown as a still preview.
/// </summary>
public class QvPlayerVideo : Component
{
    public Image? display;
    public string videoUrl = "";
    public Action<QvPlayerVideo, bool>? OnReadyToPlay;
    public Action<QvPlayerVideo>? OnCacheReady;
    public bool loadedSuccessfully;
    public int tag;
    public VideoPlayer? vp;
    public bool autoPlay = true;
    public bool releaseAfterLoop = true;
    public int loopCount;
    public bool cacheTexture;
    public Texture? cachedTexture;

    /// <summary>What a clip may be; the picture store's limits unless a test gives others.</summary>
    public Func<VideoLimits> limits = () => PictureStore.clipLimits;

    public bool cacheImageReady => cachedTexture is not null;

    private bool displayOn => display is { Enabled: true };

    public void LoadAndPlay(string url)
    {
        if (cacheImageReady)
        {
            loadedSuccessfully = true;
            OnReadyToPlay?.Invoke(this, true);
            return;
        }
        if (!GameObject.ActiveSelf)
        {
            videoUrl = url ?? "";
            setDisplay(false);
            GameObject.SetActive(true);
            return;
        }
        // a clip that is still playing is not replaced
        if (!autoPlay && displayOn) Resume();
    }

    protected override void OnEnable() => activated();

    private void activated()
    {
        if (cacheTexture && cacheImageReady)
        {
            OnReadyToPlay?.Invoke(this, true);
            OnCacheReady?.Invoke(this);
            return;
        }
        if (!autoPlay && displayOn && vp is not null) return;
        setDisplay(false);
        loopCount = 0;
        if (string.IsNullOrEmpty(videoUrl))
        {
            Log.Error("Assign either a VideoClip or videoUrl.");
            return;
        }
        vp ??= new VideoPlayer(limits());
        detach();
        vp.url = videoUrl;
        loadedSuccessfully = false;
        vp.isLooping = true;
        vp.prepareCompleted += prepared;
        vp.loopPointReached += endReached;
        vp.errorReceived += errorReceived;
        if (cacheTexture && !cacheImageReady)
        {
            vp.sendFrameReadyEvents = true;
            vp.frameReady += frameReady;
        }
        vp.Prepare();
    }

    protected override void Update() => vp?.Update(Time.DeltaTime);

    private void prepared(VideoPlayer player)
    {
        if (display is not null) display.Texture = player.texture;
        setDisplay(true);
        loadedSuccessfully = true;
        if (autoPlay) player.Play();
        else player.Pause();
        OnReadyToPlay?.Invoke(this, true);
    }

    private void endReached(VideoPlayer player)
    {
        if (!releaseAfterLoop)
        {
            player.Pause();
            return;
        }
        loopCount++;
        if (loopCount > 1) Stop();
    }

    /// <summary>The shown frame becomes the preview, fully opaque; the preview's picture is reused while its size holds.</summary>
    private void frameReady(VideoPlayer player)
    {
        if (player.texture is not { } frame) return;
        if (cachedTexture is null || cachedTexture.Width != frame.Width || cachedTexture.Height != frame.Height)
            cachedTexture = new Texture(frame.Width, frame.Height, "clip preview");
        var pixels = cachedTexture.Pixels;
        frame.Pixels.AsSpan().CopyTo(pixels);
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        cachedTexture.Apply();
        OnCacheReady?.Invoke(this);
    }

    private void errorReceived(VideoPlayer player, string message)
    {
        var callback = OnReadyToPlay;
        Stop();
        callback?.Invoke(this, false);
    }

    public void Resume()
    {
        if (displayOn) vp?.Play();
    }

    public void Pause()
    {
        if (displayOn) vp?.Pause();
    }

    public void Stop()
    {
        StopAndReleaseVideo();
        setDisplay(false);
        GameObject.SetActive(false);
    }

    public void StopAndReleaseVideo()
    {
        if (vp is null) return;
        vp.Stop();
        detach();
        if (display is not null) display.Sprite = null;
        vp.url = "";
        videoUrl = "";
        OnReadyToPlay = null;
    }

    public void ClearCahce() => cachedTexture = null;

    protected override void OnDestroy()
    {
        StopAndReleaseVideo();
        vp?.Dispose();
    }

    private void detach()
    {
        if (vp is null) return;
        vp.prepareCompleted -= prepared;
        vp.loopPointReached -= endReached;
        vp.errorReceived -= errorReceived;
        vp.frameReady -= frameReady;
        vp.sendFrameReadyEvents = false;
    }

    private void setDisplay(bool on)
    {
        if (display is not null) display.Enabled = on;
    }
}
