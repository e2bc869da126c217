/*
 * Builds one seat's name plate as a tree of heads-up objects and returns the UIPlayerSlot
 * component that holds references to its pieces. Build first creates an anchor in the table scene
 * and a WorldAnchor that ties the plate to it, then adds the pieces from left to right at fixed
 * offsets within the plate. Pieces that depend on the state of play start inactive or empty, and
 * are filled in later through the component. For seat 0 it also calls SignalBars and stores that
 * panel in TableSceneObjects.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.UI;
using static Velkas.Match.View.SceneParts;
using static Velkas.Match.View.TableSceneBuilder;

namespace Velkas.Match.View;

/// <summary>
/// A seat's name plate, which follows a point beside the seat (the local seat's at the left of the table): the
/// seat colour, the picture with its crown, bluff bar and notification dot, the nickname and flag, the turn timer,
/// the autoplay mark and the counters; the local seat's plate also carries the connection bars.
/// </summary>
internal static class PlayerSlotBuilder
{
    /// <summary>
    /// The picture's frame is PICTURE + 4 = 48 high, which leaves 2 above and below it in the
    /// plate.
    /// </summary>
    public const float WIDTH = 214, HEIGHT = 52, PICTURE = 44;

    /// <summary>
    /// Drawn on first use and then shared by the plates, so the texture is generated once.
    /// </summary>
    private static Sprite? _silhouette;

    /// <summary>The picture of a seat whose player has none yet: a head and shoulders on a dark ground.</summary>
    public static Sprite silhouette => _silhouette ??= Sprite.Whole(Texture.Create(64, 64, (x, y) =>
    {
        var p = new Vector2(x + 0.5f, y + 0.5f);
        // Both values are signed distances to a circle's edge, positive inside. The shoulders'
        // circle is centred at y = 66, below the 64-pixel picture, so just its upper part from y =
        // 42 shows.
        float head = 11.5f - Vector2.Distance(p, new Vector2(32, 24));
        float shoulders = 24f - Vector2.Distance(p, new Vector2(32, 66));
        // The larger distance joins the two shapes. Adding a half and clamping gives a soft edge
        // one pixel wide: 0.5 on the outline, 0 half a pixel outside, 1 half a pixel inside.
        float a = Math.Clamp(MathF.Max(head, shoulders) + 0.5f, 0f, 1f);
        var ground = new Color(0.20f, 0.22f, 0.26f);
        var figure = new Color(0.55f, 0.58f, 0.64f);
        return new Color(ground.R + (figure.R - ground.R) * a, ground.G + (figure.G - ground.G) * a, ground.B + (figure.B - ground.B) * a);
    }, "silhouette"));

    public static UIPlayerSlot Build(TableSceneObjects o, int s)
    {
        var anchor = new GameObject("avatarAnchor" + s, o.root.Transform);
        // Seat 0 has a fixed point; the other seats' points lie 1.8 beyond the table's radius.
        anchor.Transform.Position = s == 0 ? new Vector3(-14.6f, 0.2f, 8.6f) : SeatPoint(s, TABLE_RADIUS + 1.8f, 0, 0.2f);
        var slot = new GameObject("playerSlot" + s, o.hud.Transform);
        var plate = slot.AddComponent(new Image { Color = new Color(0.05f, 0.05f, 0.06f, 0.8f) });
        plate.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(WIDTH, HEIGHT));
        var follow = slot.AddComponent<WorldAnchor>();
        follow.target = anchor.Transform;
        follow.camera = o.mainCamera;
        // a camera move or a narrow window must not push a name under the top bar or off the screen
        follow.keepOnScreen = true;
        // Four more than the top bar's height of 54.
        follow.topMargin = 58;
        // clear of the side buttons' column
        follow.rightMargin = 66;
        var ui = slot.AddComponent<UIPlayerSlot>();
        ui.localSlot = s;
        ui.defaultPicture = silhouette;

        var stripe = new GameObject("colour", slot.Transform);
        ui.imageFillColour = stripe.AddComponent(new Image { Color = UIPlayerSlot.DISABLED_COLOUR });
        ui.imageFillColour.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(6, HEIGHT), new Vector2(0f, 0.5f));

        var frame = new GameObject("pictureFrame", slot.Transform);
        // Despite its name, this field colours the picture's frame, of which a border of 2 shows
        // around the picture.
        ui.nicknameFillColour = frame.AddComponent(new Image { Color = UIPlayerSlot.DISABLED_COLOUR });
        // The frame spans x = 9 to 57, between the 6-wide stripe and the texts that start at 62.
        ui.nicknameFillColour.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(9, 0), new Vector2(PICTURE + 4, PICTURE + 4), new Vector2(0f, 0.5f));
        var picture = new GameObject("picture", frame.Transform);
        ui.picture = picture.AddComponent(new Image { Sprite = silhouette });
        ui.picture.RectTransform.Stretch(2);

        var bluff = new GameObject("velkaometer", frame.Transform);
        bluff.AddComponent(new Image { Color = new Color(0, 0, 0, 0.7f) }).RectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(0, -3), new Vector2(PICTURE - 4, 5), new Vector2(0.5f, 1f));
        var bluffFill = new GameObject("fill", bluff.Transform);
        var meter = bluff.AddComponent<VelkaOMeter>();
        meter.fill = bluffFill.AddComponent(new Image { Color = new Color(0.45f, 0.9f, 0.5f), FillMethod = FillMethod.Horizontal, FillAmount = 0 });
        // The inset of 1 keeps a dark rim around the fill, which is 38 by 3 at most.
        meter.fill.RectTransform.Stretch(1);
        ui.velkaometer = meter;
        bluff.SetActive(false);

        var crown = new GameObject("crownWinStreak", slot.Transform);
        crown.AddComponent(new Image { Texture = UiArt.star, Color = new Color(1f, 0.8f, 0.2f) }).RectTransform
            .Place(Vector2.Zero, new Vector2(-6, -9), new Vector2(24, 24), Vector2.Zero);
        var streak = Child(crown, "count", "", 12, new Color(0.25f, 0.15f, 0f));
        streak.Bold = true;
        ui.crownWinStreak = crown.AddComponent<CrownWinStreak>();
        crown.SetActive(false);

        var dot = new GameObject("notification", slot.Transform);
        ui.notification = dot.AddComponent(new Image { Texture = UiArt.disc, Color = new Color(1f, 0.35f, 0.25f) });
        // Sits over the frame's top-right corner, from x = 44 to 60.
        ui.notification.RectTransform.Place(Vector2.Zero, new Vector2(PICTURE, -3), new Vector2(16, 16), Vector2.Zero);
        dot.SetActive(false);

        ui.nicknameText = Child(slot, "nickname", "", 17, Color.White);
        // The width of 148 ends the nickname at x = 210, 4 before the plate's right edge.
        ui.nicknameText.RectTransform.Place(Vector2.Zero, new Vector2(62, 3), new Vector2(WIDTH - 66, 24), Vector2.Zero);
        ui.nicknameText.Alignment = TextAlign.Left;

        var flag = new GameObject("flag", slot.Transform);
        ui.flag = flag.AddComponent(new Image { PreserveAspect = true });
        ui.flag.RectTransform.Place(new Vector2(0f, 1f), new Vector2(62, -5), new Vector2(27, 18), new Vector2(0f, 1f));
        flag.SetActive(false);

        ui.timer = new GameObject("timer", slot.Transform);
        ui.timer.AddComponent(new Image { Color = new Color(0.9f, 0.25f, 0.2f, 0.95f) }).RectTransform
            .Place(new Vector2(1f, 0.5f), new Vector2(20, 0), new Vector2(36, 36), new Vector2(1f, 0.5f));
        ui.timerText = Child(ui.timer, "secs", "", 20, Color.White);
        ui.timer.SetActive(false);
        ui.autoPlayMarker = Localized(Child(slot, "auto", "", 12, new Color(0.5f, 0.9f, 1f)), "table.auto").GameObject;
        // The label was created on this same object one line earlier, so the lookup cannot return
        // null.
        ui.autoPlayMarker.GetComponent<Label>()!.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-4, 4), new Vector2(40, 14), new Vector2(1f, 0f));
        ui.autoPlayMarker.SetActive(false);
        ui.countersText = Child(slot, "counters", "", 12, new Color(0.85f, 0.85f, 0.9f));
        // The counters span x = 94 to 208, which keeps them clear of the flag that ends at 89.
        ui.countersText.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-6, -5), new Vector2(WIDTH - 100, 14), new Vector2(1f, 1f));
        ui.countersText.Alignment = TextAlign.Right;
        if (s == 0) o.connectionSignalPanel = SignalBars(slot);
        // above the plate, at its right end, clear of the nickname
        ui.speaker = Velkas.Voice.SpeakerMark.build(slot.Transform, new Vector2(1f, 0f), new Vector2(0, -3), 20, new Vector2(1f, 1f));
        // a received clip plays under the plate's left end (over the table, clear of the top bar), twice, then hides
        var clip = new GameObject("video", slot.Transform);
        // Hidden before its components are added, so the player, which has autoPlay set, joins an
        // object that is already inactive.
        clip.SetActive(false);
        clip.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.8f), RaycastTarget = false }).RectTransform
            .Place(new Vector2(0f, 1f), new Vector2(0, 4), new Vector2(132, 100), new Vector2(0f, 0f));
        var clipFrame = new GameObject("frame", clip.Transform);
        // Starts disabled, so the dark backing alone shows until the image is enabled.
        var display = clipFrame.AddComponent(new Image { Color = Color.White, RaycastTarget = false, PreserveAspect = true, Enabled = false });
        display.RectTransform.Stretch(2);
        ui.video = clip.AddComponent(new Velkas.UI.QvPlayerVideo { display = display, autoPlay = true, releaseAfterLoop = true });
        return ui;
    }

    /// <summary>Five rising bars and the last round trip in milliseconds, under the local seat's plate.</summary>
    private static GameObject SignalBars(GameObject slot)
    {
        var panel = new GameObject("connectionSignalPanel", slot.Transform);
        panel.AddComponent(new Image { Color = new Color(0.05f, 0.05f, 0.06f, 0.8f) }).RectTransform
            .Place(new Vector2(0f, 1f), new Vector2(0, 3), new Vector2(96, 20), Vector2.Zero);
        panel.AddComponent<Button>();
        var control = panel.AddComponent<SignalStrenghtControl>();
        control.bars = new Image[SignalStrenghtControl.MAX_BARS];
        for (int i = 0; i < control.bars.Length; i++)
        {
            var bar = new GameObject("bar" + i, panel.Transform);
            control.bars[i] = bar.AddComponent(new Image { Color = control.dim });
            // Five bars get heights of 4, 7, 10, 13 and 16 and share a bottom line, so they rise
            // to the right. The last ends at x = 34 and the latency text begins at 38; a sixth bar
            // would end at 40 and run into it.
            float h = 4 + i * 3;
            control.bars[i].RectTransform.Place(new Vector2(0f, 1f), new Vector2(6 + i * 6, -3), new Vector2(4, h), new Vector2(0f, 1f));
        }
        control.latency = Child(panel, "latency", "", 12, new Color(0.85f, 0.9f, 0.85f));
        control.latency.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-4, 0), new Vector2(54, 16), new Vector2(1f, 0.5f));
        control.latency.Alignment = TextAlign.Right;
        panel.SetActive(false);
        return panel;
    }
}
