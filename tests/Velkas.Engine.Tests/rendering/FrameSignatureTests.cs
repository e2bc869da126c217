/*
 * Builds a small scene, a textured die and a label stretched over a canvas, and compares the
 * host's frame signature before and after a change. The constructor sets up the scene and steps
 * once, so a test starts from a frame that has already run. A test then alters one thing, or
 * nothing, steps the host again and reads the signature a second time.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.Engine.Tests.Rendering;

/// <summary>Two frames that would show the same picture have one signature; any change to what is drawn changes it.</summary>
public sealed class FrameSignatureTests : EngineTest
{
    private readonly MeshRenderer die;
    private readonly Label title;
    private readonly Texture picture = Texture.Create(2, 2, (_, _) => Color.White, "picture");

    public FrameSignatureTests()
    {
        new GameObject("Camera").AddComponent<Camera>();
        die = new GameObject("Die").AddComponent(new MeshRenderer { SharedMesh = MeshBuilder.Box(Vector3.One), SharedMaterial = new Material(Color.White, picture) });
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        title = new GameObject("Title", canvas.Transform).AddComponent(new Label { Text = "2 Fives" });
        title.RectTransform.Stretch();
        Host.Step();
    }

    [Fact]
    public void A_frame_where_nothing_moved_has_the_last_frames_signature()
    {
        int first = Host.FrameSignatureValue();
        Host.Step();
        Host.Step();
        Assert.Equal(first, Host.FrameSignatureValue());
    }

    /// <summary>
    /// These names pick the cases of the switch below; a name without a case would change nothing
    /// and fail the test.
    /// </summary>
    public static TheoryData<string> Changes => ["move", "text", "colour", "pixels", "hide"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Moving_a_die_changing_a_text_a_colour_or_a_textures_pixels_or_hiding_something_changes_the_signature(string change)
    {
        int before = Host.FrameSignatureValue();
        switch (change)
        {
            case "move": die.Transform.Position += new Vector3(0.01f, 0, 0); break;
            case "text": title.Text = "3 Fives"; break;
            case "colour": die.SharedMaterial!.Color = Color.Red; break;
            // No pixel is written first, so Apply alone has to count as a change.
            case "pixels": picture.Apply(); break;
            case "hide": die.GameObject.SetActive(false); break;
        }
        Host.Step();
        Assert.NotEqual(before, Host.FrameSignatureValue());
    }
}
