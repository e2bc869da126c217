using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using static Velkas.Match.View.SceneParts;
using static Velkas.Match.View.TableSceneBuilder;

namespace Velkas.Match.View;

/// <summary>
/// A seat's name plate, which follows a point beside the seat (the local seat's at the left of the table): the
/// seat colour, the nickname, the turn timer, the autoplay mark and the counters.
/// </summary>
internal static class PlayerSlotBuilder
{
    public static UIPlayerSlot Build(TableSceneObjects o, int s)
    {
        var anchor = new GameObject("avatarAnchor" + s, o.root.Transform);
        anchor.Transform.Position = s == 0 ? new Vector3(-14.2f, 0.2f, 8.6f) : SeatPoint(s, TABLE_RADIUS + 1.6f, 0, 0.2f);
        var slot = new GameObject("playerSlot" + s, o.hud.Transform);
        slot.AddComponent(new Image { Color = new Color(0.05f, 0.05f, 0.06f, 0.78f) }).RectTransform
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(172, 44));
        var follow = slot.AddComponent<WorldAnchor>();
        follow.target = anchor.Transform;
        follow.camera = o.mainCamera;
        // a camera move or a narrow window must not push a name under the top bar or off the screen
        follow.keepOnScreen = true;
        follow.topMargin = 58;
        // clear of the side buttons' column
        follow.rightMargin = 66;
        var ui = slot.AddComponent<UIPlayerSlot>();
        ui.localSlot = s;
        var stripe = new GameObject("colour", slot.Transform);
        stripe.AddComponent(new Image { Color = TableColours.Slots[5] }).RectTransform
            .Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(8, 44), new Vector2(0f, 0.5f));
        ui.nicknameText = Child(slot, "nickname", "", 18, Color.White);
        ui.nicknameText.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(150, 40), new Vector2(0f, 0.5f));
        ui.nicknameText.Alignment = TextAlign.Left;
        ui.timer = new GameObject("timer", slot.Transform);
        ui.timer.AddComponent(new Image { Color = new Color(0.9f, 0.25f, 0.2f, 0.95f) }).RectTransform
            .Place(new Vector2(1f, 0.5f), new Vector2(20, 0), new Vector2(36, 36), new Vector2(1f, 0.5f));
        ui.timerText = Child(ui.timer, "secs", "", 20, Color.White);
        ui.timer.SetActive(false);
        ui.autoPlayMarker = Localized(Child(slot, "auto", "", 12, new Color(0.5f, 0.9f, 1f)), "table.auto").GameObject;
        ui.autoPlayMarker.GetComponent<Label>()!.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-4, 2), new Vector2(40, 14), new Vector2(1f, 0f));
        ui.autoPlayMarker.SetActive(false);
        ui.countersText = Child(slot, "counters", "", 12, new Color(0.85f, 0.85f, 0.9f));
        ui.countersText.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-4, -2), new Vector2(150, 14), new Vector2(1f, 1f));
        ui.countersText.Alignment = TextAlign.Right;
        return ui;
    }
}
