using System.Numerics;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.UI;

namespace Velkas.Match.View;

/// <summary>
/// The bubble an emote pops up in over a seat: its frame (the first child) and the animated emote (the second child,
/// with its <see cref="SpriteSwap"/>). It pops in, plays the emote, fades and removes itself.
/// </summary>
public class EmoticonControl : Component
{
    public const float SIZE = 120f, POP_SECONDS = 0.15f, SHOWN_SECONDS = 2.4f, FADE_SECONDS = 0.3f;

    public GameObject? bubble;

    /// <summary>The angle the bubble is turned by so that its tail points into the table, in degrees.</summary>
    public float angle;

    public int slot, icon;

    /// <summary>Seats 1 to 4 turn by a fifth of a turn less each; seat 0 and any other value stay unturned.</summary>
    public static float seatAngle(int slot) => slot switch
    {
        1 => 288f,
        2 => 216f,
        3 => 144f,
        4 => 72f,
        _ => 0f,
    };

    /// <summary>The bubble template: a round frame with its tail, and the emote image in front.</summary>
    public static Template template { get; } = Template.FromFactory("emoteBubble", parent =>
    {
        var root = new GameObject("emoteBubble", parent);
        root.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(SIZE, SIZE));
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var frame = new GameObject("bubble", root.Transform);
        frame.AddComponent<RectTransform>().Stretch();
        frame.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.92f), Texture = UiArt.disc });
        var tail = new GameObject("tail", frame.Transform);
        tail.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26, 26));
        tail.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.92f), Texture = UiArt.disc });
        var emote = new GameObject("emote", root.Transform);
        emote.AddComponent<RectTransform>().Stretch(10);
        emote.AddComponent(new Image { PreserveAspect = true });
        emote.AddComponent<SpriteSwap>();
        root.AddComponent<EmoticonControl>();
        return root;
    });

    /// <summary>Places the bubble at a canvas point and starts the emote; a table seat's bubble points into the table.</summary>
    public void setup(Vector2 screenPos, int slot, int icon, bool pointToTableSlot)
    {
        GameObject.SetActive(true);
        this.slot = slot;
        this.icon = icon;
        var rt = GameObject.GetOrAddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = screenPos;
        var children = Transform.Children;
        bubble = children.Count > 0 ? children[0].GameObject : null;
        if (children.Count > 1) children[1].GameObject.GetComponent<SpriteSwap>()?.setAnimation(icon);
        angle = pointToTableSlot ? seatAngle(slot) : 0f;
        placeTail(rt.SizeDelta.X);
        animate();
    }

    /// <summary>Turns the tail to <paramref name="degrees"/> (0 up, 180 down), for a bubble that points at what is under it.</summary>
    public void pointTail(float degrees)
    {
        angle = degrees;
        placeTail(GameObject.GetComponent<RectTransform>()?.SizeDelta.X ?? SIZE);
    }

    private void placeTail(float size)
    {
        if (bubble?.Transform.Find("tail")?.GameObject.GetComponent<RectTransform>() is not { } tail) return;
        // unturned, the tail points up, into the table from the local seat; the screen's y axis points down
        float r = angle * MathF.PI / 180f;
        tail.AnchoredPosition = new Vector2(MathF.Sin(r), -MathF.Cos(r)) * (size * 0.48f);
    }

    private void animate()
    {
        var group = GameObject.GetComponent<CanvasGroup>();
        if (group is null)
        {
            Tween.Delay(SHOWN_SECONDS, bubbleEnds, GameObject);
            return;
        }
        group.Alpha = 0;
        Tween.Alpha(group, 1, POP_SECONDS).OnComplete(() =>
            Tween.Delay(SHOWN_SECONDS, () => Tween.Alpha(group, 0, FADE_SECONDS).OnComplete(bubbleEnds), GameObject));
    }

    /// <summary>The end of the bubble's animation: the bubble goes.</summary>
    public void bubbleEnds()
    {
        if (EngineObject.IsAlive(GameObject)) EngineObject.Destroy(GameObject);
    }
}
