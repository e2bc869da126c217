/*
 * Keeps the lists that mesh renderers, billboards, particle bursts and colliders join in Register
 * and leave in Unregister, and turns them into draw calls. DrawWorld settles the lighting once,
 * then gives each camera its own pass between BeginCamera and EndCamera: opaque meshes,
 * transparent meshes, billboards, then particles. Colliders are not drawn; Physics.Raycast walks
 * that list.
 */
using System.Numerics;
using Velkas.Engine.Core;

namespace Velkas.Engine.Rendering;

/// <summary>The live cameras, lights, renderers and colliders of the running scenes.</summary>
internal sealed class RenderRegistry
{
    public readonly List<Camera> Cameras = [];
    public readonly List<Light> Lights = [];
    public readonly List<MeshRenderer> Meshes = [];
    public readonly List<Billboard> Billboards = [];
    public readonly List<ParticleBurst> Particles = [];
    public readonly List<BoxCollider> Colliders = [];

    /// <summary>Draws every camera pass in depth order. Reads the scene, never changes it.</summary>
    public void DrawWorld(IRenderer r)
    {
        // Only the first light in the list counts. Without one, a fixed slanting direction, a warm
        // white and a grey ambient stand in.
        var light = Lights.Count > 0 ? Lights[0] : null;
        var lightDir = light?.Transform.Forward ?? Vector3.Normalize(new Vector3(-0.4f, -1f, -0.5f));
        var lightColor = light is null ? new Color(1, 0.97f, 0.92f) : light.Color * new Color(light.Intensity, light.Intensity, light.Intensity);
        var ambient = light?.Ambient ?? new Color(0.35f, 0.36f, 0.4f);
        // Lower depths draw first. OrderBy is stable, so cameras of equal depth keep their list
        // order.
        foreach (var cam in Cameras.OrderBy(c => c.Depth))
        {
            // a layer camera over the others clears depth for its own things: with none in sight it has nothing to do
            if (cam.Clear != CameraClear.SolidColor && !SeesAnything(cam)) continue;
            var t = cam.Transform;
            var pos = t.Position;
            r.BeginCamera(new CameraView(pos, pos + t.Forward, t.Up, cam.DrawnFieldOfView, cam.Orthographic, cam.OrthographicSize,
                cam.Clear, cam.Background, lightDir, lightColor, ambient, cam.BackgroundBottom));
            // the opaque meshes, those that others lie on last
            bool drawingLast = false;
            // Two walks over the same list, false then true, put the DrawLast meshes behind the
            // others without sorting or allocating.
            foreach (var last in DrawLastPasses)
                foreach (var m in Meshes)
                {
                    if (m.DrawMesh is null || m.DrawMaterial is null || !cam.Sees(m.GameObject) || m.DrawMaterial.Transparent
                        || m.DrawLast != last) continue;
                    // BeginDrawLast waits for the first mesh that qualifies, so a camera that sees
                    // none makes neither that call nor EndDrawLast.
                    if (last && !drawingLast)
                    {
                        r.BeginDrawLast();
                        drawingLast = true;
                    }
                    r.DrawMesh(m.DrawMesh, m.DrawMaterial, m.Transform.LocalToWorldMatrix);
                }
            if (drawingLast) r.EndDrawLast();
            // Transparent meshes follow in list order; DrawLast has no effect on them.
            foreach (var m in Meshes)
            {
                if (m.DrawMesh is null || m.DrawMaterial is null || !cam.Sees(m.GameObject) || !m.DrawMaterial.Transparent) continue;
                r.DrawMesh(m.DrawMesh, m.DrawMaterial, m.Transform.LocalToWorldMatrix);
            }
            foreach (var b in Billboards)
                if (cam.Sees(b.GameObject)) r.DrawBillboard(b.Texture, b.Transform.Position, b.Size, b.Color);
            foreach (var p in Particles)
                if (cam.Sees(p.GameObject)) p.Draw(r);
            r.EndCamera();
        }
    }

    private static readonly bool[] DrawLastPasses = [false, true];

    /// <summary>
    /// Repeats the visibility tests of DrawWorld and stops at the first match. A new kind of
    /// drawable must be added in both places, or a camera that sees only that kind is skipped.
    /// </summary>
    private bool SeesAnything(Camera cam)
    {
        foreach (var m in Meshes)
            if (m.DrawMesh is not null && m.DrawMaterial is not null && cam.Sees(m.GameObject)) return true;
        foreach (var b in Billboards)
            if (cam.Sees(b.GameObject)) return true;
        foreach (var p in Particles)
            if (cam.Sees(p.GameObject)) return true;
        return false;
    }
}
