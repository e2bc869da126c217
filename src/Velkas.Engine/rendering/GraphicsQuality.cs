namespace Velkas.Engine.Rendering;

/// <summary>Whether the window draws with multisampling: chosen by the machine, or forced on or off.</summary>
public enum Antialiasing { Auto, On, Off }

/// <summary>
/// What the GL of this window is and what is turned down for it. A software GL draws every pixel on the CPU, so
/// it goes without multisampling, lights each vertex instead of each pixel, and the scenes draw their cheaper
/// variants (<see cref="ReducedFill"/>: no floor; dice, rim, reveal rings, bid segments and tray tokens' edges of
/// fewer triangles; the cloth and the table's base drawn after what lies on them); a hardware GL turns nothing down.
/// </summary>
public sealed record GraphicsQuality(string Renderer, bool Software, bool Multisampled)
{
    /// <summary>No window (headless, tests): nothing is drawn, nothing is turned down.</summary>
    public static GraphicsQuality Current { get; set; } = new("", false, false);

    /// <summary>Scenes draw large surfaces the cheap way.</summary>
    public bool ReducedFill => Software;

    /// <summary>"VELKAS_MSAA": "on", "off", else chosen by the machine.</summary>
    public static Antialiasing FromSetting(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "on" or "1" or "true" => Antialiasing.On,
        "off" or "0" or "false" => Antialiasing.Off,
        _ => Antialiasing.Auto,
    };

    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Length > 0 && new[] { "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "lavapipe", "basic render" }
            .Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>One line for the log: the GL and what it gets.</summary>
    public string Describe() =>
        "GL " + (Renderer.Length > 0 ? Renderer : "unknown") + (Software ? " (software)" : "") +
        ": " + (Multisampled ? "4x multisampling" : "no multisampling") + (ReducedFill ? ", light per vertex, cheap floor, fewer triangles in dice, rim, segments and tokens, cloth drawn last" : "");
}
