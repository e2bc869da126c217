/*
 * Drives simulated clicks, presses and moves through the host's input and checks which object
 * receives them. The helpers make buttons placed from the canvas's top left corner and a large box
 * in the world that counts its clicks. Tests add listeners, step the host so that the interface is
 * laid out, and then send input. Together they cover UI in front of the world, overlapping
 * buttons, disabled controls, a release outside the button, and a button destroyed by its own
 * handler.
 */
using Velkas.Engine.Diagnostics;
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.Engine.Tests.UI;

public class PointerTests : EngineTest
{
    /// <summary>
    /// Counts clicks that get past the interface to a collider in the world.
    /// </summary>
    private sealed class WorldClicks : Component, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEventData e) => Clicks++;
    }

    /// <summary>
    /// The anchor is the top left corner, so position and size are the button's rectangle in
    /// pixels. The Image gives the button an area that can be hit.
    /// </summary>
    private static Button MakeButton(Transform canvas, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, canvas);
        go.AddComponent<Image>().RectTransform.Place(new Vector2(0, 0), position, size);
        return go.AddComponent<Button>();
    }

    private static WorldClicks MakeWorldBox()
    {
        var cam = new GameObject("Camera");
        cam.AddComponent<Camera>();
        // The camera stands 10 units in front of the origin, where the box is left, so the middle
        // of the window looks onto the box.
        cam.Transform.LocalPosition = new Vector3(0, 0, 10);
        var box = new GameObject("Box");
        box.AddComponent<BoxCollider>().Size = new Vector3(20, 20, 1);
        return box.AddComponent<WorldClicks>();
    }

    [Fact]
    public void Click_reaches_the_button_and_not_the_world_behind_it()
    {
        var world = MakeWorldBox();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        // Covers x 600 to 680 and y 320 to 400, around the middle of a 1280 by 720 window, with
        // the world box behind it.
        var ok = MakeButton(canvas.Transform, "OkButton", new Vector2(600, 320), new Vector2(80, 80));
        var clicks = 0;
        ok.OnClick.AddListener(() => clicks++);
        Host.Step();

        Assert.True(Host.Input.ClickButton("OkButton"));
        Assert.Equal(1, clicks);
        Assert.Equal(0, world.Clicks);

        // This point is outside the button, which proves the box can be clicked and that the zero
        // above was due to the button.
        Host.Input.Click(100, 100);
        Assert.Equal(1, clicks);
        Assert.Equal(1, world.Clicks);
    }

    [Fact]
    public void Top_most_element_gets_the_click()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var below = MakeButton(canvas.Transform, "Below", new Vector2(100, 100), new Vector2(200, 200));
        var above = MakeButton(canvas.Transform, "Above", new Vector2(150, 150), new Vector2(50, 50));
        int b = 0, a = 0;
        below.OnClick.AddListener(() => b++);
        above.OnClick.AddListener(() => a++);
        Host.Step();
        // The point lies in both rectangles, 100 to 300 and 150 to 200. The later sibling is on
        // top, so Above gets the click until Below is moved to the end.
        Host.Input.Click(170, 170);
        Assert.Equal((0, 1), (b, a));
        below.Transform.SetAsLastSibling();
        Host.Step();
        Host.Input.Click(170, 170);
        Assert.Equal((1, 1), (b, a));
    }

    [Fact]
    public void Non_interactable_button_or_group_ignores_clicks_but_still_blocks_the_world()
    {
        var world = MakeWorldBox();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var group = canvas.AddComponent<CanvasGroup>();
        var ok = MakeButton(canvas.Transform, "OkButton", new Vector2(600, 320), new Vector2(80, 80));
        var clicks = 0;
        ok.OnClick.AddListener(() => clicks++);
        Host.Step();
        group.Interactable = false;
        Host.Input.ClickButton("OkButton");
        // Group and button are disabled in turn, so each has to stop the click without help from
        // the other.
        group.Interactable = true;
        ok.Interactable = false;
        Host.Input.ClickButton("OkButton");
        Assert.Equal(0, clicks);
        Assert.Equal(0, world.Clicks);
    }

    [Fact]
    public void Release_outside_the_button_is_no_click_and_raises_exit()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var ok = MakeButton(canvas.Transform, "OkButton", new Vector2(100, 100), new Vector2(80, 40));
        int clicks = 0, downs = 0, exits = 0;
        ok.OnClick.AddListener(() => clicks++);
        ok.OnPointerDownEvent.AddListener(() => downs++);
        ok.OnPointerExitEvent.AddListener(() => exits++);
        Host.Step();
        // Pressed inside the button, which spans 100 to 180 by 100 to 140, then moved out and
        // released there: one down, one exit and no click.
        Host.Input.PointerDown(120, 120);
        Host.Input.PointerMove(400, 400);
        Host.Input.PointerUp();
        Assert.Equal((0, 1, 1), (clicks, downs, exits));
    }

    [Fact]
    public void Destroying_the_button_in_its_own_click_handler_is_safe()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var ok = MakeButton(canvas.Transform, "OkButton", new Vector2(100, 100), new Vector2(80, 40));
        var after = false;
        ok.OnClick.AddListener(() => EngineObject.Destroy(ok.GameObject));
        // Runs after Destroy in the same click, so the remaining listeners must still be called
        // and the object's name must still be readable.
        ok.OnClick.AddListener(() => after = ok.GameObject.Name == "OkButton");
        Host.Step();
        Host.Input.ClickButton("OkButton");
        Assert.True(after);
        Assert.True(ok.GameObject.IsDestroyed);
        // Further frames give a late use of the destroyed button the chance to show up as a logged
        // exception.
        Host.StepFrames(2);
        Assert.DoesNotContain(LogEntries, e => e.Type == LogType.Exception);
    }
}
