using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.UI;
using static Velkas.Match.View.SceneParts;

namespace Velkas.Match.View;

/// <summary>
/// The break-time clock under the top bar's right end: a round face with the seconds of the server's break. Its
/// holder stays active so that the clock can show and hide its face.
/// </summary>
internal static class BreakTimeBuilder
{
    public static void Build(TableSceneObjects o)
    {
        var holder = new GameObject("breakTime", o.hud.Transform);
        holder.AddComponent<RectTransform>().Place(new Vector2(1f, 0f), new Vector2(-16, 64), new Vector2(96, 122), new Vector2(1f, 0f));
        var container = new GameObject("breakTimeClock", holder.Transform);
        container.AddComponent<RectTransform>().Stretch();
        var clock = new GameObject("clock", container.Transform).AddComponent(new Image { Texture = UiArt.disc, Color = Color.White });
        clock.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(96, 96), new Vector2(0.5f, 0f));
        var seconds = Child(clock.GameObject, "seconds", "--", 34, new Color(0.08f, 0.08f, 0.1f));
        seconds.Bold = true;
        var caption = new GameObject("caption", container.Transform).AddComponent(new Label
        {
            Text = UiText.get("table.break"), FontSize = 16, Color = Color.White, Bold = true, WordWrap = false,
        });
        caption.GameObject.AddComponent(new LocalizedText { key = "table.break" });
        caption.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(96, 24), new Vector2(0.5f, 1f));
        container.SetActive(false);
        o.breakTimeUI = holder.AddComponent(new BreakTimeUI
        {
            clock = clock, seconds = seconds, container = container, emotesButton = o.emotesButton, chatButton = o.chatButton,
        });
    }
}
