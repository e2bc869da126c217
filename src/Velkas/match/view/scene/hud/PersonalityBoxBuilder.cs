/*
 * Adds a PlayerPersonality component to an existing name plate and builds the hidden box that it
 * controls. Build creates the rows from top to bottom through Line, Bar and BoxButton, and stores
 * each result in the component, which is the one link between the built pieces and the later
 * logic. Positions are fixed offsets from the box's top-left corner, so the size constants and the
 * row offsets have to change together.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using static Velkas.Match.View.SceneParts;

namespace Velkas.Match.View;

/// <summary>
/// The box under a seat's name plate that a tap on the plate opens: truths and bluffs with their bars, and the like,
/// information, follow and mute buttons.
/// </summary>
internal static class PersonalityBoxBuilder
{
    /// <summary>
    /// The rows use the height as follows: text at 6 to 28, bar at 30 to 36, text at 38 to 60, bar
    /// at 62 to 68, buttons at 78 to 118, which leaves 6 below.
    /// </summary>
    public const float WIDTH = 236, HEIGHT = 124;

    public static PlayerPersonality Build(GameObject plate, int s)
    {
        var p = plate.AddComponent<PlayerPersonality>();
        p.slot = s;
        // The plate may already carry a button, so that one is reused rather than a second one
        // added.
        p.toggleOnOffButton = plate.GetOrAddComponent<Button>();
        var box = new GameObject("personality", plate.Transform);
        box.AddComponent(new Image { Color = new Color(0.06f, 0.07f, 0.1f, 0.94f) }).RectTransform
            .Place(new Vector2(0f, 1f), new Vector2(0, 4), new Vector2(WIDTH, HEIGHT), new Vector2(0f, 0f));
        p.box = box;
        p.truths = Line(box, "truths", 6);
        // The field names differ from the object names: velkaometer is the bar under the truths,
        // trustometer the one under the lies.
        p.velkaometer = Bar(box, "truthsBar", 30, new Color(0.3f, 0.8f, 0.4f));
        p.lies = Line(box, "lies", 38);
        p.trustometer = Bar(box, "liesBar", 62, new Color(0.9f, 0.4f, 0.25f));
        p.likeButton = BoxButton(box, "likeButton", "online.gameplay.like", 0, new Color(0.8f, 0.3f, 0.45f));
        p.infoButton = BoxButton(box, "infoButton", "online.gameplay.info", 1, new Color(0.25f, 0.5f, 0.85f));
        p.followButton = BoxButton(box, "followButton", "online.gameplay.follow", 2, new Color(0.2f, 0.6f, 0.35f));
        p.muteButton = BoxButton(box, "muteButton", "menu.profile.mute_button", 3, PlayerPersonality.red);
        box.SetActive(false);
        return p;
    }

    private static Label Line(GameObject box, string name, float y)
    {
        var label = Child(box, name, "", 15, Color.White);
        // With rich text off, markup characters in the text are drawn as they are.
        label.RichText = false;
        label.Alignment = TextAlign.Left;
        label.RectTransform.Place(Vector2.Zero, new Vector2(10, y), new Vector2(WIDTH - 20, 22), Vector2.Zero);
        return label;
    }

    private static Image Bar(GameObject box, string name, float y, Color colour)
    {
        var back = new GameObject(name + "Back", box.Transform);
        back.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.15f) }).RectTransform
            .Place(Vector2.Zero, new Vector2(10, y), new Vector2(WIDTH - 20, 6), Vector2.Zero);
        var fill = new GameObject(name, back.Transform);
        // The fill starts empty and is stretched over its track, so a FillAmount of 1 covers the
        // track's whole width.
        var image = fill.AddComponent(new Image { Color = colour, FillMethod = FillMethod.Horizontal, FillAmount = 0 });
        image.RectTransform.Stretch();
        return image;
    }

    private static Button BoxButton(GameObject box, string name, string key, int column, Color colour)
    {
        var go = new GameObject(name, box.Transform);
        // A step of 57 is the width of 53 plus a gap of 4: the columns start at 6, 63, 120 and
        // 177, and the last ends at 230, 6 short of the box's edge.
        go.AddComponent(new Image { Color = colour }).RectTransform
            .Place(Vector2.Zero, new Vector2(6 + column * 57, 78), new Vector2(53, 40), Vector2.Zero);
        Localized(Child(go, "Text", "", 12, Color.White), key);
        return go.AddComponent<Button>();
    }
}
