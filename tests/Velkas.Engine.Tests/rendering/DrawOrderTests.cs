/*
 * Checks the order in which a frame reaches the renderer: cameras by depth, meshes within a
 * camera, then the UI. A Recorder takes the place of the host's renderer and turns the calls into
 * a list of strings. Most tests step the host once, clear the list and step again, so that the
 * list compared holds exactly one frame. The last test calls the drawing methods directly to show
 * that they leave the scene and the clock alone.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.Engine.Tests.Rendering;

public class DrawOrderTests : EngineTest
{
    /// <summary>
    /// Writes one entry per call, with the mesh name, clear mode or text where it identifies the
    /// call.
    /// </summary>
    private sealed class Recorder : IRenderer
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Text measuring must return usable sizes for the layout, so it is passed on, and it is
        /// left out of the list because it draws nothing.
        /// </summary>
        private readonly NullRenderer measure = new();
        public void BeginFrame() => Calls.Add("frame");
        public void BeginCamera(in CameraView view) => Calls.Add("camera:" + view.Clear);
        public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world) => Calls.Add("mesh:" + mesh.Name);
        public void BeginDrawLast() => Calls.Add("last");
        public void EndDrawLast() => Calls.Add("/last");
        public void DrawBillboard(Texture? texture, Vector3 position, Vector2 size, Color color) => Calls.Add("billboard");
        /// <summary>
        /// Not recorded, so the expected lists show only where a camera begins.
        /// </summary>
        public void EndCamera() { }
        public void DrawRect(Rect rect, Color color) => Calls.Add("rect");
        public void DrawTexture(Texture texture, Rect source, Rect destination, Color tint) => Calls.Add("texture");
        public void DrawText(string text, Vector2 position, float fontSize, Color color, bool bold) => Calls.Add("text:" + text);
        public Vector2 MeasureText(string text, float fontSize, bool bold) => measure.MeasureText(text, fontSize, bold);
        public void PushClip(Rect rect) => Calls.Add("clip");
        public void PopClip() => Calls.Add("unclip");
        public void EndFrame() => Calls.Add("end");
    }

    [Fact]
    public void Cameras_draw_in_depth_order_with_their_layers_then_the_ui_on_top()
    {
        var recorder = new Recorder();
        Host.Headless.Renderer = recorder;
        var tray = new GameObject("TrayCamera");
        // Made before the main camera but with the higher depth, so an order by creation would
        // fail. The mask has only bit 3 set and sees layer 3 alone.
        tray.AddComponent(new Camera { Depth = 1, Clear = CameraClear.DepthOnly, CullingMask = 1 << 3 });
        var main = new GameObject("MainCamera");
        // The inverted mask sees every layer except 3, so the tray die is drawn by the tray camera
        // only.
        main.AddComponent(new Camera { Depth = 0, CullingMask = ~(1 << 3) });
        new GameObject("Table").AddComponent(new MeshRenderer { SharedMesh = MeshBuilder.Disc(1), SharedMaterial = new Material(Color.Green) });
        var trayDie = new GameObject("TrayDie") { Layer = 3 };
        trayDie.AddComponent(new MeshRenderer { SharedMesh = MeshBuilder.Box(Vector3.One), SharedMaterial = new Material(Color.White) });
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        new GameObject("Title", canvas.Transform).AddComponent(new Label { Text = "hi" }).RectTransform.Stretch();
        Host.Step();
        // Drops the first frame's calls so that the second frame is compared alone.
        recorder.Calls.Clear();
        Host.Step();
        // The names "sector" and "box" are those the meshes from Disc and Box carry.
        Assert.Equal(["frame", "camera:SolidColor", "mesh:sector", "camera:DepthOnly", "mesh:box", "text:hi", "end"], recorder.Calls);
    }

    [Fact]
    public void A_mesh_drawn_last_follows_the_other_opaque_meshes_and_precedes_the_transparent_ones()
    {
        var recorder = new Recorder();
        Host.Headless.Renderer = recorder;
        new GameObject("MainCamera").AddComponent<Camera>();
        new GameObject("Cloth").AddComponent(new MeshRenderer
        {
            SharedMesh = MeshBuilder.Disc(1), SharedMaterial = new Material(Color.Green), DrawLast = true,
        });
        // An alpha of 0.5 puts this quad among the transparent meshes, which come after the opaque
        // ones and the last-drawn group.
        new GameObject("Glow").AddComponent(new MeshRenderer
        {
            SharedMesh = MeshBuilder.Quad(1, 1), SharedMaterial = new Material(new Color(1, 1, 1, 0.5f)),
        });
        // Made after the cloth and the quad yet expected first, so the list cannot come from
        // creation order.
        new GameObject("Die").AddComponent(new MeshRenderer { SharedMesh = MeshBuilder.Box(Vector3.One), SharedMaterial = new Material(Color.White) });
        Host.Step();
        recorder.Calls.Clear();
        Host.Step();
        Assert.Equal(["frame", "camera:SolidColor", "mesh:box", "last", "mesh:sector", "/last", "mesh:quad", "end"], recorder.Calls);
    }

    [Fact]
    public void A_layer_camera_with_nothing_in_its_layers_draws_no_pass_until_something_appears_there()
    {
        var recorder = new Recorder();
        Host.Headless.Renderer = recorder;
        new GameObject("TrayCamera").AddComponent(new Camera { Depth = 1, Clear = CameraClear.DepthOnly, CullingMask = 1 << 3 });
        new GameObject("MainCamera").AddComponent(new Camera { Depth = 0, CullingMask = ~(1 << 3) });
        new GameObject("Table").AddComponent(new MeshRenderer { SharedMesh = MeshBuilder.Disc(1), SharedMaterial = new Material(Color.Green) });
        var trayDie = new GameObject("TrayDie") { Layer = 3 };
        trayDie.AddComponent(new MeshRenderer { SharedMesh = MeshBuilder.Box(Vector3.One), SharedMaterial = new Material(Color.White) });
        // The die is the only object in layer 3, so hiding it leaves the tray camera nothing to
        // draw.
        trayDie.SetActive(false);
        Host.Step();
        recorder.Calls.Clear();
        Host.Step();
        // The tray camera is missing altogether: its depth clear is skipped too, not just its
        // meshes.
        Assert.Equal(["frame", "camera:SolidColor", "mesh:sector", "end"], recorder.Calls);

        trayDie.SetActive(true);
        recorder.Calls.Clear();
        // No extra frame to settle this time: the pass must be back in the first step after the
        // die is shown.
        Host.Step();
        Assert.Equal(["frame", "camera:SolidColor", "mesh:sector", "camera:DepthOnly", "mesh:box", "end"], recorder.Calls);
    }

    [Fact]
    public void Drawing_changes_nothing_in_the_scene()
    {
        Host.Headless.Renderer = new Recorder();
        var die = new GameObject("Die");
        die.AddComponent(new MeshRenderer { SharedMesh = MeshBuilder.Box(Vector3.One), SharedMaterial = new Material(Color.White) });
        new GameObject("Camera").AddComponent<Camera>();
        Host.Step();
        // A tuple of values, so later changes to the transform or the clock cannot alter this
        // snapshot.
        var before = (die.Transform.Position, die.Transform.Rotation, Time.FrameCount, Time.ElapsedTime);
        // Draws outside Host.Step, which would move the clock on by itself and hide what drawing
        // does.
        Host.Headless.Renderer.BeginFrame();
        Host.Render.DrawWorld(Host.Headless.Renderer);
        Host.Ui.Draw(Host.Headless.Renderer);
        Assert.Equal(before, (die.Transform.Position, die.Transform.Rotation, Time.FrameCount, Time.ElapsedTime));
    }
}
