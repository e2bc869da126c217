using Velkas.Engine.Audio;
using Velkas.Engine.Rendering;

namespace Velkas.Engine.Core;

/// <summary>What a host needs of a platform: a window (or none), input, drawing, sound, clipboard.</summary>
public interface IBackend : IDisposable
{
    string Name { get; }
    bool IsHeadless { get; }
    int Width { get; }
    int Height { get; }
    bool IsFocused { get; }
    bool IsMinimized { get; }
    /// <summary>The window's close button was pressed.</summary>
    bool CloseRequested { get; }
    IRenderer Renderer { get; }
    IAudioDevice Audio { get; }

    /// <summary>Sound input; no microphone unless the backend has one.</summary>
    IMicrophone Microphone => NoMicrophone.Instance;
    string ClipboardText { get; set; }

    void PollInput(RawInput input);
    void SetTargetFrameRate(int fps);
    /// <summary>Hands the address to the system's opener; false when there is none to run.</summary>
    bool OpenUrl(string url);
    /// <summary>Saves the last drawn frame as PNG; false when there is no picture.</summary>
    bool SaveScreenshot(string path);
}
