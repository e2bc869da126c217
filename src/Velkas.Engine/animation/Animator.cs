using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;

namespace Velkas.Engine.Animation;

/// <summary>A named animation: <see cref="Sample"/> gets the object and the time from 0 to 1.</summary>
public sealed record AnimationClip(string Name, float Duration, Action<GameObject, float> Sample, bool Loop = false);

/// <summary>
/// Plays named clips on its object, one at a time. Bool parameters can pick a clip when they change
/// (<see cref="BindBool"/>); <see cref="ClipEnded"/> and the callback given to <see cref="Play"/> run when a clip ends.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private Dictionary<string, (string? whenTrue, string? whenFalse)> bindings = new(StringComparer.Ordinal);
    private AnimationClip? playing;
    private float time;
    private Action? onEnd;

    public event Action<string>? ClipEnded;
    public float Speed { get; set; } = 1f;
    public string? CurrentClip => playing?.Name;
    public bool IsPlaying(string name) => playing?.Name == name;

    public void AddClip(AnimationClip clip) => clips[clip.Name] = clip;

    /// <summary>Starts a clip from its beginning; false (with a warning) when there is no such clip.</summary>
    public bool Play(string name, Action? onEnd = null)
    {
        if (!clips.TryGetValue(name, out var clip))
        {
            Log.Warning($"missing animation \"{name}\" on \"{Name}\"");
            return false;
        }
        playing = clip;
        time = 0;
        this.onEnd = onEnd;
        Sample(clip, 0);
        return true;
    }

    public void Stop() => playing = null;

    /// <summary>When parameter <paramref name="parameter"/> becomes true, plays <paramref name="clipWhenTrue"/>; when false, the other.</summary>
    public void BindBool(string parameter, string? clipWhenTrue, string? clipWhenFalse) =>
        bindings[parameter] = (clipWhenTrue, clipWhenFalse);

    public bool GetBool(string parameter) => bools.GetValueOrDefault(parameter);

    public void SetBool(string parameter, bool value)
    {
        var had = bools.TryGetValue(parameter, out var old);
        bools[parameter] = value;
        if (had && old == value) return;
        if (bindings.TryGetValue(parameter, out var b) && (value ? b.whenTrue : b.whenFalse) is { } clip) Play(clip);
    }

    protected override void Update()
    {
        if (playing is null) return;
        time += Time.DeltaTime * Speed;
        var clip = playing;
        if (time < clip.Duration)
        {
            Sample(clip, clip.Duration <= 0 ? 1 : time / clip.Duration);
            return;
        }
        if (clip.Loop && clip.Duration > 0)
        {
            time %= clip.Duration;
            Sample(clip, time / clip.Duration);
            return;
        }
        Sample(clip, 1);
        playing = null;
        var end = onEnd;
        onEnd = null;
        end?.Invoke();
        ClipEnded?.Invoke(clip.Name);
    }

    private void Sample(AnimationClip clip, float t)
    {
        try { clip.Sample(GameObject, t); }
        catch (Exception e) { Log.Exception(e); }
    }

    protected override void OnCloned()
    {
        clips = new(clips, StringComparer.Ordinal);
        bools = new(bools, StringComparer.Ordinal);
        bindings = new(bindings, StringComparer.Ordinal);
        playing = null;
        onEnd = null;
        ClipEnded = null;
    }
}
