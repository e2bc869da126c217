using System.Numerics;
using System.Runtime.CompilerServices;
using Velkas.Engine.Core;

namespace Velkas.Engine.Rendering;

/// <summary>
/// A renderer that draws nothing and sums up everything it is asked to draw in one number: two frames with the same
/// signature would show the same picture, so the second need not be drawn. Texts are measured by the real renderer,
/// so the layout is the one that would be drawn.
/// </summary>
public sealed class FrameSignature(IRenderer measuring) : IRenderer
{
    private HashCode hash;

    /// <summary>The signature of the calls since <see cref="BeginFrame"/>.</summary>
    public int Value => hash.ToHashCode();

    public void BeginFrame() => hash = new HashCode();

    public void BeginCamera(in CameraView view) => hash.Add(view);

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world)
    {
        hash.Add(RuntimeHelpers.GetHashCode(mesh));
        hash.Add(mesh.UvVersion);
        hash.Add(mesh.DrawnTriangles);
        material.AddTo(ref hash);
        hash.Add(world);
    }

    public void DrawBillboard(Texture? texture, Vector3 position, Vector2 size, Color color)
    {
        AddTexture(texture);
        hash.Add(position);
        hash.Add(size);
        hash.Add(color);
    }

    public void EndCamera() => hash.Add(1);

    public void DrawRect(Rect rect, Color color)
    {
        hash.Add(rect);
        hash.Add(color);
    }

    public void DrawTexture(Texture texture, Rect source, Rect destination, Color tint)
    {
        AddTexture(texture);
        hash.Add(source);
        hash.Add(destination);
        hash.Add(tint);
    }

    public void DrawText(string text, Vector2 position, float fontSize, Color color, bool bold)
    {
        hash.Add(text);
        hash.Add(position);
        hash.Add(fontSize);
        hash.Add(color);
        hash.Add(bold);
    }

    public Vector2 MeasureText(string text, float fontSize, bool bold) => measuring.MeasureText(text, fontSize, bold);

    public void PushClip(Rect rect)
    {
        hash.Add(2);
        hash.Add(rect);
    }

    public void PopClip() => hash.Add(3);

    public void EndFrame() { }

    private void AddTexture(Texture? texture)
    {
        hash.Add(texture is null ? 0 : RuntimeHelpers.GetHashCode(texture));
        hash.Add(texture?.Version ?? 0);
    }
}
