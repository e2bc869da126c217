using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.Voice;

/// <summary>
/// The voice glow of one server seat: it rises towards the loudness of the seat's last voice frame, falls back while
/// the voice goes on (the next frame raises it again) and fades out once the seat is silent.
/// </summary>
public sealed class MicGlowing
{
    public const float RATE = 10f;

    public bool animating;
    public bool complete = true;
    public float maxAmplitude;
    public float amplitude;

    public void reset()
    {
        animating = false;
        complete = true;
        maxAmplitude = 0;
        amplitude = 0;
    }

    /// <summary>What the seat's voice is doing this frame.</summary>
    public void hear(bool playing, float peak)
    {
        if (playing)
        {
            maxAmplitude = peak;
            animating = true;
            complete = false;
        }
        else
        {
            maxAmplitude = 0;
            complete = true;
        }
    }

    /// <summary>One frame of the glow; the brightness to show, or null when it has stopped (show none).</summary>
    public float? step(float deltaTime)
    {
        if (!animating) return null;
        float a = maxAmplitude, b = amplitude;
        amplitude = b + deltaTime * (a - b) * RATE;
        if (Math.Abs(a - b) <= 0.001f)
        {
            if (!complete) maxAmplitude = 0;
            else if (maxAmplitude <= 0)
            {
                animating = false;
                return 0f;
            }
        }
        return Math.Clamp(amplitude, 0f, 1f);
    }

    public static MicGlowing[] five() => [new(), new(), new(), new(), new()];
}

/// <summary>
/// The voice indicators of the five seats, once a frame: the voice's housekeeping, then for each server seat its
/// speaker mark while it plays and its glow.
/// </summary>
public static class VoiceIndicators
{
    /// <param name="speakerOf">the speaker mark of a server seat's view, when the seat has one</param>
    /// <param name="glow">shows a server seat's glow brightness (0 to 1)</param>
    public static void frame(MicrophoneControl mic, MicGlowing[] glows, float deltaTime, Func<int, SpeakerMark?> speakerOf,
        Action<int, float>? glow)
    {
        ArgumentNullException.ThrowIfNull(mic);
        ArgumentNullException.ThrowIfNull(glows);
        ArgumentNullException.ThrowIfNull(speakerOf);
        for (int k = 0; k < glows.Length && k < MicrophoneControl.SEATS; k++)
        {
            var speaker = speakerOf(k);
            if (speaker is null) continue;
            bool show = mic.isRemoteMicPlaying(k);
            speaker.show(show);
            glows[k].hear(show, mic.GetRemoteMicAmplitude(k));
        }
        for (int k = 0; k < glows.Length; k++)
        {
            if (glows[k].step(deltaTime) is not { } brightness) continue;
            glow?.Invoke(k, brightness);
            speakerOf(k)?.fill(brightness);
        }
    }
}

/// <summary>A seat's speaker mark: a small loudspeaker with a bar filled by the loudness, shown while the seat talks.</summary>
public sealed class SpeakerMark : Component
{
    public Image? amplitude;

    public bool shown => GameObject.ActiveSelf;

    public void show(bool on)
    {
        if (GameObject.ActiveSelf != on) GameObject.SetActive(on);
    }

    public void fill(float value)
    {
        if (amplitude is not null) amplitude.FillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>A hidden mark of <paramref name="size"/> (icon and bar side by side) placed on <paramref name="parent"/>.</summary>
    public static SpeakerMark build(Transform parent, Vector2 anchor, Vector2 position, float size, Vector2? pivot = null)
    {
        var go = new GameObject("speaker", parent);
        go.AddComponent<RectTransform>().Place(anchor, position, new Vector2(size * 2.2f, size), pivot ?? anchor);
        var mark = go.AddComponent<SpeakerMark>();
        var icon = new GameObject("icon", go.Transform);
        icon.AddComponent(new Image { Texture = speakerIcon, Color = new Color(0.55f, 1f, 0.6f), RaycastTarget = false }).RectTransform
            .Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size, size), new Vector2(0f, 0.5f));
        var back = new GameObject("bar", go.Transform);
        back.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.55f), RaycastTarget = false }).RectTransform
            .Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(size * 1.1f, size * 0.36f), new Vector2(1f, 0.5f));
        var fill = new GameObject("amplitude", back.Transform);
        mark.amplitude = fill.AddComponent(new Image
        {
            Color = new Color(0.45f, 1f, 0.5f), FillMethod = FillMethod.Horizontal, FillAmount = 0f, RaycastTarget = false,
        });
        mark.amplitude.RectTransform.Stretch();
        go.SetActive(false);
        return mark;
    }

    private static Texture? _icon;

    /// <summary>A loudspeaker with two sound arcs, white so that images tint it.</summary>
    public static Texture speakerIcon => _icon ??= Texture.Create(32, 32, (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f - 16f;
        bool body = px is >= 4 and < 10 && Math.Abs(py) < 5;
        bool cone = px is >= 10 and < 17 && Math.Abs(py) < 5 + (px - 10) * 1.2f;
        float r = MathF.Sqrt((px - 14) * (px - 14) + py * py);
        bool arcs = px > 19 && (Math.Abs(r - 8) < 1.3f || Math.Abs(r - 13) < 1.3f) && Math.Abs(py) < (px - 14) * 1.1f;
        return body || cone || arcs ? Color.White : new Color(1f, 1f, 1f, 0f);
    }, "speaker");
}
