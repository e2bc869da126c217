using System.Numerics;
using Velkas.Engine.Core;

namespace Velkas.Engine.Rendering;

public enum CameraClear { SolidColor, DepthOnly, Nothing }

/// <summary>
/// A 3D camera looking along its transform's Forward. Cameras draw in order of <see cref="Depth"/>; a second camera with
/// <see cref="CameraClear.DepthOnly"/> draws a layer (a tray) over the first. <see cref="CullingMask"/> picks layers.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The vertical field of view in degrees, as drawn in a window at least <see cref="FitAspect"/> wide.</summary>
    public float FieldOfView { get; set; } = 45f;

    /// <summary>
    /// Above 0: a window narrower than this aspect (width over height) still sees as far to the sides as a window of
    /// this aspect, its vertical field widened; a wider window draws <see cref="FieldOfView"/> as it is.
    /// </summary>
    public float FitAspect { get; set; }
    public float Near { get; set; } = 0.05f;
    public float Far { get; set; } = 500f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public int Depth { get; set; }
    public CameraClear Clear { get; set; } = CameraClear.SolidColor;
    public Color Background { get; set; } = new(0.1f, 0.1f, 0.12f);
    /// <summary>With a solid clear: the colour at the bottom of the window, the background fading to it from the top.</summary>
    public Color? BackgroundBottom { get; set; }
    public int CullingMask { get; set; } = ~0;
    /// <summary>Whether pointer events reach the 3D objects this camera sees.</summary>
    public bool ReceivesPointerEvents { get; set; } = true;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in GameHost.Current.Render.Cameras)
            {
                if (c.GameObject.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    public bool Sees(GameObject go) => (CullingMask & (1 << go.Layer)) != 0;

    private static Vector2 ScreenSize => new(Screen.Width, Screen.Height);

    private static float ScreenAspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

    /// <summary>The vertical field of view in degrees drawn in the window as it is now.</summary>
    public float DrawnFieldOfView => VerticalFieldOfView(FieldOfView, FitAspect, ScreenAspect);

    /// <summary>
    /// The vertical field (degrees) that a window of <paramref name="aspect"/> draws for <paramref name="fieldOfView"/>
    /// kept as wide as at <paramref name="fitAspect"/>: the same field in wider windows, a wider one in narrower ones.
    /// </summary>
    public static float VerticalFieldOfView(float fieldOfView, float fitAspect, float aspect)
    {
        if (fitAspect <= 0 || aspect <= 0 || aspect >= fitAspect) return fieldOfView;
        var half = MathF.Atan(MathF.Tan(fieldOfView * MathF.PI / 360f) * fitAspect / aspect);
        return MathF.Min(half * 360f / MathF.PI, 170f);
    }

    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(Transform.Position, Transform.Position + Transform.Forward, Transform.Up);

    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var aspect = ScreenAspect;
            return Orthographic
                ? Matrix4x4.CreateOrthographic(OrthographicSize * 2 * aspect, OrthographicSize * 2, Near, Far)
                : Matrix4x4.CreatePerspectiveFieldOfView(DrawnFieldOfView * MathF.PI / 180f, aspect, Near, Far);
        }
    }

    /// <summary>The ray from the camera through a screen point (pixels, top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = Unproject(screen, 0f);
        var far = Unproject(screen, 1f);
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>The world point under a screen point at <paramref name="depth"/> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, float depth)
    {
        var ray = ScreenPointToRay(screen);
        var along = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.Origin + ray.Direction * ((depth - Vector3.Dot(ray.Origin - Transform.Position, Transform.Forward)) / MathF.Max(along, 1e-6f));
    }

    /// <summary>Screen pixels of a world point; Z is the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix);
        var depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(0, 0, depth);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        var size = ScreenSize;
        return new Vector3((ndc.X + 1) / 2 * size.X, (1 - ndc.Y) / 2 * size.Y, depth);
    }

    private Vector3 Unproject(Vector2 screen, float z)
    {
        var size = ScreenSize;
        var ndc = new Vector4(screen.X / size.X * 2 - 1, 1 - screen.Y / size.Y * 2, z, 1);
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inv);
        var p = Vector4.Transform(ndc, inv);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    internal override void Register(GameHost host) => host.Render.Cameras.Add(this);
    internal override void Unregister(GameHost host) => host.Render.Cameras.Remove(this);
}

/// <summary>The scene's directional light and ambient colour; without one a soft default light is used.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.35f, 0.36f, 0.4f);

    internal override void Register(GameHost host) => host.Render.Lights.Add(this);
    internal override void Unregister(GameHost host) => host.Render.Lights.Remove(this);
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
