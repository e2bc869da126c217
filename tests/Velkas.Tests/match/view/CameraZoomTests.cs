/*
 * Checks the eased move of a camera between two poses, and the player's zoom by pinch and mouse
 * wheel with its bounds and delayed save. Tween tests call CameraControl.initialise once, then
 * move with a time step until it returns true. Zoom tests first step the headless host, which
 * brings the camera to the stored view, then either feed PinchZoom.zoomStep directly or send
 * touches and scrolls through host.Input. The zoom lives in the static DataLoader.device, so a
 * test that sets it does so before that step.
 */
using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Match.View;
using Velkas.Tests.App;

namespace Velkas.Tests.Match.View;

/// <summary>The table camera's tween between its two views, and the player's zoom kept in "device.dat".</summary>
[Collection(AppDataCollection.Name)]
public sealed class CameraZoomTests : AppDataFolder, IDisposable
{
    private const float Frame = 1f / 60;
    private readonly HeadlessHost host = new();

    /// <summary>
    /// DataLoader.device is static and outlives a test, so the zoom is put back before and after;
    /// otherwise a value such as the 20 set below could become another test's starting view.
    /// </summary>
    public CameraZoomTests() => DataLoader.device.fov = DeviceData.DEFAULT_FOV;

    /// <summary>
    /// Hides the base Dispose, and because the class lists IDisposable again, a call through the
    /// interface lands here. The base must be called by hand or its own clean-up would be skipped.
    /// </summary>
    public new void Dispose()
    {
        DataLoader.device.fov = DeviceData.DEFAULT_FOV;
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The camera starts at 47 degrees, below the lowest zoom of 55, so a view that reads as the
    /// default or the saved value must have been written by PinchZoom.
    /// </summary>
    private static (Camera camera, PinchZoom zoom) tableCamera()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = go.AddComponent(new Camera { FieldOfView = 47 });
        return (camera, go.AddComponent<PinchZoom>());
    }

    /// <summary>
    /// Gives the whole line, key included, and the same result whether the file or the line is
    /// missing.
    /// </summary>
    private string savedFov()
    {
        var file = PathOf(DeviceData.deviceFileName);
        if (!File.Exists(file)) return "";
        return File.ReadAllLines(file).FirstOrDefault(l => l.StartsWith("fov=", StringComparison.Ordinal)) ?? "";
    }

    [Fact]
    public void A_tween_of_half_a_second_eases_in_and_out_and_ends_on_its_thirtieth_frame_exactly_at_the_target()
    {
        var (camera, _) = tableCamera();
        camera.Transform.Position = new Vector3(0, 12, 11);
        camera.Transform.Rotation = Transform.FromEuler(new Vector3(40, 0, 0));
        var control = new CameraControl { camera = camera };
        var target = new Vector3(0, 16, 12);
        control.initialise(0.5f, target, new Vector3(55, 10, 0));
        var path = new List<float>();
        int frames = 0;
        // The move that arrives returns true and leaves the loop uncounted: 0.5 s at 1/60 is 30
        // moves, so 29 are counted. The limit of 100 keeps a tween that never arrives from hanging
        // the run.
        while (!control.move(Frame) && frames < 100)
        {
            frames++;
            path.Add(camera.Transform.Position.Y);
        }
        Assert.Equal(29, frames);
        Assert.Equal(target, camera.Transform.Position);
        var end = Transform.FromEuler(new Vector3(55, 10, 0));
        // A quaternion and its negative are the same rotation, so the dot product is compared
        // without its sign.
        Assert.True(MathF.Abs(Quaternion.Dot(end, camera.Transform.Rotation)) > 0.99999f);
        // slow at both ends, fastest in the middle
        float first = path[0] - 12, middle = path[15] - path[14], last = 16 - path[^1];
        Assert.True(first < middle && last < middle, $"{first} {middle} {last}");
    }

    [Fact]
    public void Half_way_through_a_tween_the_camera_is_half_way_and_its_rotation_is_the_normalised_blend()
    {
        var (camera, _) = tableCamera();
        var from = Transform.FromEuler(new Vector3(30, 0, 0));
        var to = Transform.FromEuler(new Vector3(60, 90, 0));
        camera.Transform.Position = Vector3.Zero;
        camera.Transform.Rotation = from;
        var control = new CameraControl { camera = camera };
        control.initialise(1f, new Vector3(0, 10, 0), to);
        Assert.False(control.move(0.5f));
        Assert.Equal(5f, camera.Transform.Position.Y, 4);
        var expected = Quaternion.Normalize(Quaternion.Lerp(from, to, 0.5f));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, camera.Transform.Rotation)) > 0.99999f);
        // The curve fits 3t² - 2t³: 0.25 gives 0.1875 - 0.03125 = 0.15625. At 0.5 it gives 0.5,
        // which is why half the time above means half the way and an even blend.
        Assert.Equal(0.5f, CameraControl.smoothstep(0.5f));
        Assert.Equal(0.15625f, CameraControl.smoothstep(0.25f), 5);
        Assert.True(control.move(0.5f));
    }

    [Fact]
    public void A_tween_of_no_length_jumps_to_the_target_at_once()
    {
        var (camera, _) = tableCamera();
        var control = new CameraControl { camera = camera };
        control.initialise(0, new Vector3(1, 2, 3), Vector3.Zero);
        Assert.True(control.move(0));
        Assert.Equal(new Vector3(1, 2, 3), camera.Transform.Position);
    }

    [Fact]
    public void The_table_camera_starts_at_the_saved_zoom_and_a_saved_value_out_of_bounds_is_brought_within_them()
    {
        DataLoader.device.fov = 62;
        var (camera, _) = tableCamera();
        host.Step();
        Assert.Equal(62, camera.FieldOfView);

        DataLoader.device.fov = 20;
        var (other, _) = tableCamera();
        host.Step();
        Assert.Equal(PinchZoom.MIN_FOV, other.FieldOfView);
    }

    [Fact]
    public void Fingers_spread_200_pixels_beyond_their_start_narrow_the_view_by_a_fifth_of_a_degree_a_frame_down_to_55()
    {
        var (camera, zoom) = tableCamera();
        host.Step();
        Assert.Equal(DeviceData.DEFAULT_FOV, camera.FieldOfView);
        // The first reading only records the pinch's start. A later one narrows the view by 0.001
        // degrees for each pixel beyond it: 500 - 300 = 200 pixels gives 0.2.
        zoom.zoomStep(300, 0);
        Assert.Equal(300, zoom.init_magnitude);
        Assert.Equal(DeviceData.DEFAULT_FOV, camera.FieldOfView);
        zoom.zoomStep(500, 0);
        Assert.Equal(DeviceData.DEFAULT_FOV - 0.2f, camera.FieldOfView, 4);
        // a held spread keeps zooming, measured from the pinch's start
        zoom.zoomStep(500, 0);
        Assert.Equal(DeviceData.DEFAULT_FOV - 0.4f, camera.FieldOfView, 4);
        for (int i = 0; i < 200; i++) zoom.zoomStep(500, 0);
        Assert.Equal(PinchZoom.MIN_FOV, camera.FieldOfView);
        // at the bound the pinch starts again from where the fingers are
        Assert.Equal(500, zoom.init_magnitude);
        Assert.Equal(PinchZoom.MIN_FOV, DataLoader.device.fov);

        // Null means no pinch and clears the start, so 800 begins a new one. A spread of 100 is
        // then 700 pixels closer, which widens the view by 0.7 degrees a frame.
        zoom.zoomStep(null, 0);
        Assert.Equal(0, zoom.init_magnitude);
        zoom.zoomStep(800, 0);
        for (int i = 0; i < 200; i++) zoom.zoomStep(100, 0);
        Assert.Equal(PinchZoom.MAX_FOV, camera.FieldOfView);
    }

    [Fact]
    public void Two_fingers_on_the_screen_zoom_the_table_and_one_finger_does_not()
    {
        var (camera, _) = tableCamera();
        host.Step();
        host.Input.PointerDown(600, 360);
        Assert.Equal(DeviceData.DEFAULT_FOV, camera.FieldOfView);
        // The fingers are 100 pixels apart when the second lands and 300 after it moves, so about
        // 0.2 degrees should go; the check asks for more than 0.15.
        host.Input.SecondTouch(true, 700, 360);
        host.Input.SecondTouch(true, 900, 360);
        Assert.True(camera.FieldOfView < DeviceData.DEFAULT_FOV - 0.15f, camera.FieldOfView.ToString(CultureInfo.InvariantCulture));
        var pinched = camera.FieldOfView;
        host.Input.SecondTouch(false, 900, 360);
        host.Step();
        Assert.Equal(pinched, camera.FieldOfView);
        host.Input.PointerUp();
    }

    [Fact]
    public void The_zoom_is_saved_once_119_frames_after_the_last_pinch_frame()
    {
        var (_, zoom) = tableCamera();
        host.Step();
        // Ten frames at 300 pixels beyond the start take off 10 × 0.3 = 3 degrees. The save count
        // is still full after the last of them, so it runs down only once the pinch is over.
        zoom.zoomStep(100, 0);
        for (int i = 0; i < 10; i++) zoom.zoomStep(400, 0);
        var fov = DataLoader.device.fov;
        Assert.Equal(DeviceData.DEFAULT_FOV - 3f, fov, 3);
        Assert.Equal(PinchZoom.SAVE_DELAY_FRAMES, zoom.requireSave);
        for (int i = 0; i < PinchZoom.SAVE_DELAY_FRAMES - 1; i++) zoom.zoomStep(null, 0);
        Assert.Equal("", savedFov());
        zoom.zoomStep(null, 0);
        Assert.Equal("fov=" + fov.ToString(CultureInfo.InvariantCulture), savedFov());
        Assert.Equal(0, zoom.requireSave);

        var loaded = new DeviceData();
        loaded.load();
        Assert.Equal(fov, loaded.fov);
    }

    [Fact]
    public void The_mouse_wheel_zooms_the_table_within_the_bounds_but_not_over_the_interface()
    {
        var (camera, _) = tableCamera();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvas.Transform);
        panel.AddComponent(new Image { Color = Color.White }).RectTransform.Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 200));
        host.Step();
        host.Input.Scroll(640, 500, 2);
        Assert.Equal(DeviceData.DEFAULT_FOV - 2 * PinchZoom.WHEEL_DEGREES, camera.FieldOfView);
        // This scroll is aimed at the panel, so the view must stay where the scroll beside the
        // panel left it.
        host.Input.Scroll(200, 200, 2);
        Assert.Equal(DeviceData.DEFAULT_FOV - 2 * PinchZoom.WHEEL_DEGREES, camera.FieldOfView);
        for (int i = 0; i < 20; i++) host.Input.Scroll(640, 500, -1);
        Assert.Equal(PinchZoom.MAX_FOV, camera.FieldOfView);
        Assert.Equal(PinchZoom.MAX_FOV, DataLoader.device.fov);
        host.StepFrames(PinchZoom.SAVE_DELAY_FRAMES + 1);
        Assert.Equal("fov=80", savedFov());
    }
}
