/*
 * Checks that screen points and world rays agree, using a row of five dice seen from above at an
 * angle. Table builds the camera and dice; the tests project a world point to the screen and pick
 * through that pixel, expecting a certain die or nothing. The last test goes the other way, from a
 * pixel and a depth to a world point and back.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;

namespace Velkas.Engine.Tests.Rendering;

public class RaycastTests : EngineTest
{
    private static (Camera cam, GameObject[] dice) Table()
    {
        var camGo = new GameObject("Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        camGo.Transform.LocalPosition = new Vector3(0, 6, 6);
        camGo.Transform.LookAt(Vector3.Zero);
        var mesh = MeshBuilder.Box(new Vector3(0.5f));
        var dice = new GameObject[5];
        for (var i = 0; i < 5; i++)
        {
            var die = new GameObject("Die" + i);
            // Centres lie at x = -2, -1, 0, 1 and 2. The dice are 0.5 high, so y = 0.25 rests them
            // on the plane y = 0.
            die.Transform.LocalPosition = new Vector3(-2 + i, 0.25f, 0);
            // Different turns, 0.3 radians more per die, make picking work with rotated boxes too.
            die.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.3f);
            die.AddComponent(new MeshRenderer { SharedMesh = mesh, SharedMaterial = new Material(Color.White) });
            die.AddComponent<BoxCollider>().FitTo(mesh);
            dice[i] = die;
        }
        return (cam, dice);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void Ray_through_a_die_on_screen_hits_that_die(int index)
    {
        var (cam, dice) = Table();
        var screen = cam.WorldToScreenPoint(dice[index].Transform.Position);
        Assert.InRange(screen.X, 0, Screen.Width);
        Assert.Same(dice[index], Physics.PickObject(cam, new Vector2(screen.X, screen.Y)));
    }

    [Fact]
    public void Ray_between_dice_hits_nothing()
    {
        var (cam, dice) = Table();
        // This is x = -0.5. Even turned, die 1 reaches only to about -0.69 and die 2 to about
        // -0.35, so the point lies in a real gap.
        var mid = (dice[1].Transform.Position + dice[2].Transform.Position) / 2;
        var screen = cam.WorldToScreenPoint(mid);
        Assert.Null(Physics.PickObject(cam, new Vector2(screen.X, screen.Y)));
    }

    [Fact]
    public void Inactive_die_is_not_hit_and_layer_mask_filters()
    {
        var (cam, dice) = Table();
        var screen = cam.WorldToScreenPoint(dice[3].Transform.Position);
        dice[3].SetActive(false);
        Assert.Null(Physics.PickObject(cam, new Vector2(screen.X, screen.Y)));
        // The die is made active again so that the next miss can come only from the mask, which
        // has bit 5 cleared for layer 5.
        dice[3].SetActive(true);
        dice[3].Layer = 5;
        cam.CullingMask = ~(1 << 5);
        Assert.Null(Physics.PickObject(cam, new Vector2(screen.X, screen.Y)));
    }

    [Fact]
    public void Screen_to_world_at_a_depth_lies_on_the_ray_at_that_depth()
    {
        var (cam, _) = Table();
        var p = cam.ScreenToWorldPoint(new Vector2(300, 200), 4f);
        // Depth is measured along the camera's forward axis, not as the distance to the point,
        // which is longer away from the centre of the view.
        var depth = Vector3.Dot(p - cam.Transform.Position, cam.Transform.Forward);
        Assert.Equal(4f, depth, 3);
        var back = cam.WorldToScreenPoint(p);
        Assert.Equal(300f, back.X, 1);
        Assert.Equal(200f, back.Y, 1);
    }
}
