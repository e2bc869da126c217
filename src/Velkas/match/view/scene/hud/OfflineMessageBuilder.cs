/*
 * Builds a bubble panel with an empty, wrapping text whose label is reachable later only through
 * the TutorialUIBubble component or the object tree, since no field of TableSceneObjects is set.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using static Velkas.Match.View.SceneParts;

namespace Velkas.Match.View;

/// <summary>The message bubble of an offline table, above the tokens; hidden at first.</summary>
internal static class OfflineMessageBuilder
{
    public static void Build(TableSceneObjects o)
    {
        var message = new GameObject("offlineMessage", o.hud.Transform);
        message.AddComponent(new Panel()).RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(620, 110), new Vector2(0.5f, 0f));
        var messageText = message.AddComponent(new TutorialUIBubble()).description = Child(message, "Text", "", 20, Color.White);
        messageText.WordWrap = true;
        // The margin of 16 on each side leaves 588 by 78 of the 620 by 110 panel for the text.
        messageText.RectTransform.Stretch(16);
        message.SetActive(false);
    }
}
