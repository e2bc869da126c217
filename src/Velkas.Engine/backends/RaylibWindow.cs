using System.Runtime.InteropServices;
using Raylib_cs;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;

namespace Velkas.Engine.Backends;

/// <summary>
/// Opens the raylib window with the drawing quality the machine can afford. Multisampling is chosen when the window
/// opens, before the GL can be asked what it is; so with <see cref="Antialiasing.Auto"/> a hidden window without it
/// opens first, and only a hardware GL gets the multisampled window. A software GL (llvmpipe under Xvfb, a machine
/// without a graphics driver) keeps the first window and draws without multisampling, which costs it most.
/// </summary>
public static class RaylibWindow
{
    private const int GL_RENDERER = 0x1F01;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(int name);

    /// <summary>Opens the window; the returned quality says what was turned down, and is kept in <see cref="GraphicsQuality.Current"/>.</summary>
    public static GraphicsQuality Open(WindowOptions options, Antialiasing antialiasing)
    {
        ArgumentNullException.ThrowIfNull(options);
        var size = options.Resizable ? ConfigFlags.ResizableWindow : 0;
        if (antialiasing == Antialiasing.On) return Init(options, size | ConfigFlags.Msaa4xHint, multisampled: true);
        if (antialiasing == Antialiasing.Off) return Init(options, size, multisampled: false);

        var probe = Init(options, size | ConfigFlags.HiddenWindow, multisampled: false);
        if (probe.Software)
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            return probe;
        }
        Raylib.CloseWindow();
        return Init(options, size | ConfigFlags.Msaa4xHint, multisampled: true);
    }

    private static GraphicsQuality Init(WindowOptions options, ConfigFlags flags, bool multisampled)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady()) return GraphicsQuality.Current = new GraphicsQuality("", false, false);
        var renderer = RendererName();
        var quality = new GraphicsQuality(renderer, GraphicsQuality.IsSoftwareRenderer(renderer), multisampled);
        return GraphicsQuality.Current = quality;
    }

    private static string RendererName()
    {
        try
        {
            var text = GlGetString(GL_RENDERER);
            return text == IntPtr.Zero ? "" : Marshal.PtrToStringAnsi(text) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("the GL cannot be asked its name: " + e.Message);
            return "";
        }
    }
}
