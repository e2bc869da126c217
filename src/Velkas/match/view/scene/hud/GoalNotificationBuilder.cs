/*
 * Builds a gold strip on the heads-up layer with an empty label, and hands its GoalNotification
 * component, not the object, to TableSceneObjects.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using static Velkas.Match.View.SceneParts;

namespace Velkas.Match.View;

/// <summary>The strip that announces a goal reached during the game; hidden at first.</summary>
internal static class GoalNotificationBuilder
{
    public static void Build(TableSceneObjects o)
    {
        var goal = new GameObject("goal_notification", o.hud.Transform);
        // Anchor and pivot are both at the top, so the strip spans 110 to 156 below the edge,
        // clear of the 54-high top bar.
        goal.AddComponent(new Image { Color = new Color(0.95f, 0.75f, 0.2f, 0.92f) }).RectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(460, 46), new Vector2(0.5f, 0f));
        o.goal_notification = goal.AddComponent<GoalNotification>();
        o.goal_notification.description = Child(goal, "Text", "", 20, new Color(0.1f, 0.08f, 0.04f));
        goal.SetActive(false);
    }
}
