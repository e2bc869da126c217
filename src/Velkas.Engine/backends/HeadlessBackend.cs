/*
 * Stands in for a window, input and sound so that a host can run without them. Injected input
 * collects in Pending, and PollInput hands it to the engine's RawInput. Sizes, focus and similar
 * state are plain properties the caller sets, while opened links are recorded for inspection.
 */
using System.Numerics;
using Velkas.Engine.Audio;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;

namespace Velkas.Engine.Backends;

/// <summary>No window and no GPU: input comes from <see cref="HeadlessInput"/>, drawing does nothing.</summary>
public sealed class HeadlessBackend : IBackend
{
    internal readonly RawInput Pending = new();

    public string Name => "headless";
    public bool IsHeadless => true;
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool IsFocused { get; set; } = true;
    public bool IsMinimized { get; set; }
    public bool CloseRequested { get; set; }
    /// <summary>Draws nothing by default (a <see cref="HeadlessRenderer"/>); a test may put a recording renderer here.</summary>
    public IRenderer Renderer { get; set; } = new HeadlessRenderer();
    public HeadlessAudio HeadlessAudio { get; } = new();
    public IAudioDevice Audio => HeadlessAudio;
    public FakeMicrophone FakeMicrophone { get; } = new();
    public IMicrophone Microphone => FakeMicrophone;
    public string ClipboardText { get; set; } = "";
    public List<string> OpenedUrls { get; } = [];
    public int TargetFrameRate { get; private set; }

    public void PollInput(RawInput input)
    {
        // Buttons, keys and pointers are states: they are copied on each poll and stay in Pending,
        // so a held key remains down until it is removed there.
        Array.Copy(Pending.Buttons, input.Buttons, input.Buttons.Length);
        input.Keys.Clear();
        input.Keys.UnionWith(Pending.Keys);
        Array.Copy(Pending.Pointers, input.Pointers, input.Pointers.Length);
        input.Text.Append(Pending.Text);
        input.Wheel = Pending.Wheel;
        input.DroppedFiles.AddRange(Pending.DroppedFiles);
        // Text, wheel and dropped files are events: they are cleared once handed over, or the next
        // poll would deliver them again.
        Pending.Text.Clear();
        Pending.Wheel = 0;
        Pending.DroppedFiles.Clear();
    }

    public void SetTargetFrameRate(int fps) => TargetFrameRate = fps;
    /// <summary>Whether links open (a test sets false for a system without a link opener).</summary>
    public bool CanOpenUrls { get; set; } = true;

    public bool OpenUrl(string url)
    {
        if (!CanOpenUrls) return false;
        OpenedUrls.Add(url);
        return true;
    }
    public bool SaveScreenshot(string path) => false;
    public void Dispose() { }

    internal void SetPointer(int index, bool down, Vector2 position)
    {
        Pending.Pointers[index] = (down, position);
        // The first pointer doubles as button 0, so a simulated touch also acts as a mouse press;
        // other pointers leave the buttons alone.
        if (index == 0) Pending.Buttons[0] = down;
    }
}
