using System.Numerics;
using Velkas.Engine.Core;

namespace Velkas.Engine.Rendering;

/// <summary>What one camera pass needs: where it looks from, how it projects, the light.</summary>
public readonly record struct CameraView(
    Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfView, bool Orthographic, float OrthographicSize,
    CameraClear Clear, Color Background, Vector3 LightDirection, Color LightColor, Color Ambient,
    Color? BackgroundBottom = null);

/// <summary>Draws what the engine hands it. Implementations never touch scene state.</summary>
public interface IRenderer
{
    void BeginFrame();
    void BeginCamera(in CameraView view);
    void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world);

    /// <summary>
    /// The meshes up to <see cref="EndDrawLast"/> are opaque ones drawn after the others (<see cref="MeshRenderer.DrawLast"/>):
    /// where one of them is exactly as near as what is drawn already, what is drawn already stays, as if they had come first.
    /// </summary>
    void BeginDrawLast() { }

    void EndDrawLast() { }

    void DrawBillboard(Texture? texture, Vector3 position, Vector2 size, Color color);
    void EndCamera();
    void DrawRect(Rect rect, Color color);
    void DrawTexture(Texture texture, Rect source, Rect destination, Color tint);
    void DrawText(string text, Vector2 position, float fontSize, Color color, bool bold);
    Vector2 MeasureText(string text, float fontSize, bool bold);
    void PushClip(Rect rect);
    void PopClip();
    void EndFrame();
}

/// <summary>Draws nothing; text is measured with a fixed advance so that layout is the same on every machine.</summary>
public sealed class NullRenderer : IRenderer
{
    public void BeginFrame() { }
    public void BeginCamera(in CameraView view) { }
    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world) { }
    public void DrawBillboard(Texture? texture, Vector3 position, Vector2 size, Color color) { }
    public void EndCamera() { }
    public void DrawRect(Rect rect, Color color) { }
    public void DrawTexture(Texture texture, Rect source, Rect destination, Color tint) { }
    public void DrawText(string text, Vector2 position, float fontSize, Color color, bool bold) { }
    public Vector2 MeasureText(string text, float fontSize, bool bold) => new(text.Length * fontSize * 0.5f, fontSize);
    public void PushClip(Rect rect) { }
    public void PopClip() { }
    public void EndFrame() { }
}
