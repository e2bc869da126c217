/*
 * Builds a centred panel with an empty title and two localized buttons, and hands it to
 * TableSceneObjects as a GameplayConfirmPanel that holds all three. The title is left empty
 * because it depends on the action to confirm.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using static Velkas.Match.View.SceneParts;

namespace Velkas.Match.View;

/// <summary>The panel that asks the local seat to confirm a rule action, yes or cancel; hidden at first.</summary>
internal static class RuleConfirmBuilder
{
    public static void Build(TableSceneObjects o)
    {
        var confirm = new GameObject("ruleConfirmPanelUI", o.hud.Transform);
        confirm.AddComponent(new Panel()).RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 120));
        var confirmTitle = Child(confirm, "ruleConfirmTitleUI", "", 22, Color.White);
        confirmTitle.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(340, 34), new Vector2(0.5f, 0f));
        // The initialiser runs before AddComponent is called, so both buttons exist and the
        // component has its references by the time it is attached.
        o.ruleConfirmPanelUI = confirm.AddComponent(new GameplayConfirmPanel
        {
            ruleConfirmTitleUI = confirmTitle,
            ruleConfirmYesButton = Localized(SmallButton(confirm, "ruleConfirmYesButton", "", new Vector2(-80, -14)), "table.yes"),
            ruleConfirmCancelButton = Localized(SmallButton(confirm, "ruleConfirmCancelButton", "", new Vector2(80, -14)), "generic.buttons.cancel"),
        });
        confirm.SetActive(false);
    }
}
