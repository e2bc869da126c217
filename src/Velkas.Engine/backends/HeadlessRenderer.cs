using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;

namespace Velkas.Engine.Backends;

/// <summary>
/// The headless backend's renderer: draws nothing, measures text like <see cref="NullRenderer"/>, and keeps the colour
/// settings that the last frame drew meshes with, so that tests can see what a window would have shown.
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    private readonly NullRenderer measure = new();
    private readonly List<(Material Material, ColorAdjust Adjust)> adjusted = [];

    /// <summary>Every mesh of the last frame drawn with settings that change its colour, with those settings.</summary>
    public IReadOnlyList<(Material Material, ColorAdjust Adjust)> AdjustedDraws => adjusted;

    public void BeginFrame() => adjusted.Clear();
    public void BeginCamera(in CameraView view) { }

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world)
    {
        if (!material.ColorAdjust.IsNeutral) adjusted.Add((material, material.ColorAdjust));
    }

    public void DrawBillboard(Texture? texture, Vector3 position, Vector2 size, Color color) { }
    public void EndCamera() { }
    public void DrawRect(Rect rect, Color color) { }
    public void DrawTexture(Texture texture, Rect source, Rect destination, Color tint) { }
    public void DrawText(string text, Vector2 position, float fontSize, Color color, bool bold) { }
    public Vector2 MeasureText(string text, float fontSize, bool bold) => measure.MeasureText(text, fontSize, bold);
    public void PushClip(Rect rect) { }
    public void PopClip() { }
    public void EndFrame() { }
}
