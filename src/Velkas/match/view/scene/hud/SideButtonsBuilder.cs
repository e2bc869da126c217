using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using static Velkas.Match.View.SceneParts;

namespace Velkas.Match.View;

/// <summary>
/// The column of round buttons on the right edge: the emote panel (emotes, chat, microphone, autoplay and the clip
/// button) and the sound button.
/// </summary>
internal static class SideButtonsBuilder
{
    private const float EDGE = 12, WIDTH = 64;

    /// <summary>How far the column reaches in from the right edge.</summary>
    public const float COLUMN_WIDTH = EDGE + WIDTH;

    public static void Build(TableSceneObjects o)
    {
        var column = new GameObject("sideButtons", o.hud.Transform);
        column.AddComponent<RectTransform>().Place(new Vector2(1f, 1f), new Vector2(-EDGE, -150), new Vector2(WIDTH, 330), new Vector2(1f, 1f));
        // the emote panel is shown at online tables only; the sound button stays at every table
        var buttons = new GameObject("emotesPanel", column.Transform);
        buttons.AddComponent<EmotesPanel>();
        buttons.AddComponent<RectTransform>().Stretch();
        o.emotesButton = Round(buttons, "emotesButton", ":)", 0);
        o.chatButton = Round(buttons, "chatButton", "...", 1);
        o.micButton = Localized(Round(buttons, "micButton", "", 2), "table.mic");
        o.autoButton = Localized(Round(buttons, "autoButton", "", 3), "table.auto");
        o.soundButton = Localized(Round(column, "soundButton", "", 4), "table.sound");
        o.videoClipButton = Localized(Round(buttons, "videoClipButton", "", 5), "table.clip");
        o.videoClipButton.SetActive(false);
        chatMarker(o.chatButton);
        wire(o, buttons.GetComponent<EmotesPanel>()!, column);
    }

    /// <summary>A red dot on the chat button while a line nobody here has seen waits.</summary>
    private static void chatMarker(GameObject chat)
    {
        var dot = new GameObject("newMessage", chat.Transform);
        dot.AddComponent(new Image { Color = new Color(0.9f, 0.15f, 0.15f), Texture = Velkas.UI.UiArt.disc }).RectTransform
            .Place(new Vector2(1f, 0f), new Vector2(4, -4), new Vector2(16, 16), new Vector2(1f, 0f));
        dot.AddComponent(new CanvasGroup { Alpha = 0, BlocksRaycasts = false });
        dot.AddComponent<ChatNewMessageNotification>();
    }

    private static void wire(TableSceneObjects o, EmotesPanel panel, GameObject column)
    {
        panel.emotesButton = o.emotesButton;
        panel.soundIcon = o.soundButton.GetComponentInChildren<Label>();
        panel.spectatorsButton = o.spectatorsButton;
        o.emotesButton.GetComponent<Button>()!.OnClick.AddListener(panel.toggleEmotes);
        o.chatButton.GetComponent<Button>()!.OnClick.AddListener(panel.showChatPopUp);
        o.autoButton.GetComponent<Button>()!.OnClick.AddListener(panel.ToggleAuto);
        o.videoClipButton.GetComponent<Button>()!.OnClick.AddListener(panel.showVideoClipPopUp);
        if (o.spectatorsButton is { } watchers) watchers.GetOrAddComponent<Button>().OnClick.AddListener(panel.onSpectatorClick);
        // the list opens to the left of the column, level with its top
        panel.buildList(column.Transform, Vector2.Zero, new Vector2(-8, 0));
    }
}
