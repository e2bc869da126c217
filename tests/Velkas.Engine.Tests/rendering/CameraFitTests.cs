/*
 * Checks how Camera widens its vertical field of view when the window's aspect falls below
 * FitAspect, and that projection to and from the screen uses the widened field. Each test sizes
 * the host window first and then reads the result from a new camera.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;

namespace Velkas.Engine.Tests.Rendering;

/// <summary>A camera that keeps its sideways reach in windows narrower than its fitting aspect.</summary>
public class CameraFitTests : EngineTest
{
    /// <summary>
    /// Half the view's width at distance 1. Dividing by 360 both halves the angle and turns degrees
    /// into radians: 73 degrees at aspect 1.2 gives about 0.74 * 1.2 = 0.888.
    /// </summary>
    private static float halfWidth(float verticalFov, float aspect) => MathF.Tan(verticalFov * MathF.PI / 360f) * aspect;

    /// <summary>
    /// The last row has an aspect of exactly 1.2, the limit at which nothing is widened yet.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 800)]
    [InlineData(2520, 1080)]
    [InlineData(1200, 1000)]
    public void A_window_as_wide_as_the_fitting_aspect_or_wider_draws_the_field_as_set(int width, int height)
    {
        Host.Resize(width, height);
        var cam = new GameObject("cam").AddComponent(new Camera { FieldOfView = 73, FitAspect = 1.2f });
        Assert.Equal(73f, cam.DrawnFieldOfView);
    }

    [Theory]
    [InlineData(720, 720)]
    [InlineData(600, 800)]
    [InlineData(1000, 1000)]
    [InlineData(1100, 1000)]
    public void A_narrower_window_sees_as_far_to_the_sides_as_the_fitting_aspect(int width, int height)
    {
        Host.Resize(width, height);
        var cam = new GameObject("cam").AddComponent(new Camera { FieldOfView = 73, FitAspect = 1.2f });
        float aspect = (float)width / height;
        Assert.True(cam.DrawnFieldOfView > 73f);
        // In a square window the half width of 0.888 needs a vertical field of about 83.2 degrees
        // instead of 73.
        Assert.Equal(halfWidth(73, 1.2f), halfWidth(cam.DrawnFieldOfView, aspect), 4);
    }

    [Fact]
    public void Without_a_fitting_aspect_a_square_window_draws_the_field_as_set()
    {
        Host.Resize(720, 720);
        var cam = new GameObject("cam").AddComponent(new Camera { FieldOfView = 60 });
        Assert.Equal(60f, cam.DrawnFieldOfView);
    }

    [Theory]
    [InlineData(720, 720)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void A_point_at_the_fitting_aspects_side_edge_lies_on_the_side_edge_of_a_narrower_window(int width, int height)
    {
        Host.Resize(width, height);
        var go = new GameObject("cam");
        var cam = go.AddComponent(new Camera { FieldOfView = 60, FitAspect = 4f / 3f });
        go.Transform.Position = Vector3.Zero;
        go.Transform.LookAt(new Vector3(0, 0, -10));
        // on the edge of the view a 4:3 window has at 10 units in front
        var edge = new Vector3(halfWidth(60, 4f / 3f) * 10, 0, -10);
        var p = cam.WorldToScreenPoint(edge);
        float aspect = (float)width / height;
        // In a wider window the point lies inside the edge: 1280x720 has aspect 1.778, so it lands
        // at 640 * (1 + 0.75) = 1120. At 4:3 or narrower it lies on the edge itself, at the full
        // width.
        float expected = aspect >= 4f / 3f ? width / 2f * (1 + 4f / 3f / aspect) : width;
        Assert.Equal(expected, p.X, 1);
        // and a ray back through that pixel finds the point again
        var ray = cam.ScreenPointToRay(new Vector2(p.X, p.Y));
        Assert.True(Vector3.Distance(ray.GetPoint(Vector3.Distance(ray.Origin, edge)), edge) < 0.01f);
    }
}
