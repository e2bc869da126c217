using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.UI;

namespace Velkas.Engine.Backends;

/// <summary>
/// A host for tests: no window; <see cref="Step"/> runs one frame of <see cref="FrameTime"/> seconds,
/// <see cref="Input"/> injects clicks, keys and text.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(int width = 1280, int height = 720) : this(new HeadlessBackend { Width = width, Height = height }) { }

    private HeadlessHost(HeadlessBackend backend) : base(backend)
    {
        Headless = backend;
        Input = new HeadlessInput(this);
    }

    public HeadlessBackend Headless { get; }
    public HeadlessInput Input { get; }
    public HeadlessAudio Audio => Headless.HeadlessAudio;

    /// <summary>Seconds one <see cref="Step"/> takes (1/60 unless changed).</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Runs one frame: update, then a (silent) draw.</summary>
    public void Step() => Step(FrameTime);

    public void Step(float seconds)
    {
        RunFrame(seconds);
        DrawFrame();
    }

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of time have passed.</summary>
    public void Advance(float seconds)
    {
        var left = seconds;
        while (left > 1e-6f)
        {
            var dt = MathF.Min(FrameTime, left);
            Step(dt);
            left -= dt;
        }
    }

    /// <summary>Steps until the condition holds; false when it did not within <paramref name="seconds"/> of game time.</summary>
    public bool StepUntil(Func<bool> condition, float seconds = 2f)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void SetFocus(bool focused) { Headless.IsFocused = focused; Step(); }
    public void SetPaused(bool paused) { Headless.IsMinimized = paused; Step(); }
    public void Resize(int width, int height) { Headless.Width = width; Headless.Height = height; }
    public void Quit() => Application.Quit();
}

/// <summary>Injected input for a <see cref="HeadlessHost"/>. Each helper steps the frames it needs.</summary>
public sealed class HeadlessInput
{
    private readonly HeadlessHost host;

    internal HeadlessInput(HeadlessHost host) => this.host = host;

    private HeadlessBackend B => host.Headless;

    public void PointerDown(float x, float y) { B.SetPointer(0, true, new Vector2(x, y)); host.Step(); }
    public void PointerMove(float x, float y) { B.SetPointer(0, B.Pending.Pointers[0].Down, new Vector2(x, y)); host.Step(); }
    public void PointerUp() { B.SetPointer(0, false, B.Pending.Pointers[0].Position); host.Step(); }

    /// <summary>Presses and releases at a screen point (two frames).</summary>
    public void Click(float x, float y)
    {
        PointerDown(x, y);
        PointerUp();
    }

    public void Click(Vector2 p) => Click(p.X, p.Y);

    /// <summary>Clicks the centre of the active object with that name; false when there is none (or it has never been laid out).</summary>
    public bool ClickButton(string name)
    {
        var go = GameObject.Find(name);
        var rect = go?.GetComponent<RectTransform>()?.Rect;
        if (rect is not { Width: > 0, Height: > 0 } r) return false;
        Click(r.Center);
        return true;
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        PointerDown(from.X, from.Y);
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / steps);
            PointerMove(p.X, p.Y);
        }
        PointerUp();
    }

    /// <summary>Puts a second finger down or lifts it (index 1), for two-touch code.</summary>
    public void SecondTouch(bool down, float x, float y) { B.SetPointer(1, down, new Vector2(x, y)); host.Step(); }

    public void KeyDown(Key key) { B.Pending.Keys.Add(key); host.Step(); }
    public void KeyUp(Key key) { B.Pending.Keys.Remove(key); host.Step(); }

    /// <summary>Presses and releases a key (two frames).</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>Types text in one frame (into the focused input field, and <see cref="Core.Input.InputString"/>).</summary>
    public void TypeText(string text)
    {
        B.Pending.Text.Append(text);
        host.Step();
    }

    /// <summary>Drops files on the window, as a file manager does (one frame).</summary>
    public void DropFiles(params string[] paths)
    {
        B.Pending.DroppedFiles.AddRange(paths);
        host.Step();
    }

    public void Scroll(float x, float y, float wheel)
    {
        B.SetPointer(0, B.Pending.Pointers[0].Down, new Vector2(x, y));
        B.Pending.Wheel = wheel;
        host.Step();
    }
}
