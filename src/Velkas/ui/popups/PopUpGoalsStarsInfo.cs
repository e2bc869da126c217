/*
 * Shows a level's three goals and which stars were earned. The template has goalSheet build the
 * widgets, setup has GoalSheet.show fill them and then connects the button, and the click closes
 * the popup without a callback. GoalSheet keeps no state: it works on the widgets passed in, so
 * another popup can use it with its own.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>The goals of a campaign level with the stars earned for each.</summary>
public class PopUpGoalsStarsInfo : Component, IPopUpGoalsStarsInfo
{
    /// <summary>
    /// stars_on[i] and stars_off[i] are the two looks of star i; show makes one visible and hides
    /// the other.
    /// </summary>
    public GameObject?[] stars_on = [];
    public GameObject?[] stars_off = [];
    public Label? goal0;
    public Label? goal1;
    public Label? goal2;
    public Button? button;

    /// <summary>
    /// The lambda copies the built widgets onto the component, where setup finds them.
    /// </summary>
    [PopupTemplate(PopupIndex.GOALS_STARS)]
    public static GameObject template(Transform? parent) =>
        goalSheet<PopUpGoalsStarsInfo>(parent, "menu.offline.goals_title", "OkButton", "generic.buttons.ok", 240, (p, g) =>
            (p.stars_on, p.stars_off, p.goal0, p.goal1, p.goal2, p.button) = (g.on, g.off, g.goals[0], g.goals[1], g.goals[2], g.button));

    public void setup(LevelData level, bool[] stars)
    {
        GoalSheet.show(level, stars, stars_on, stars_off, goal0, goal1, goal2);
        button?.OnClick.AddListener(OnButtonClick);
        UiSound.play("ui-popUpOpen");
    }

    public void OnButtonClick() => PopupButtons.close(null);
}

/// <summary>Stars and goal texts of a level, shared by the goals sheet and the offline results.</summary>
public static class GoalSheet
{
    public static void show(LevelData level, bool[] stars, GameObject?[] starsOn, GameObject?[] starsOff, Label? goal0, Label? goal1, Label? goal2)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(stars);
        for (var i = 0; i < stars.Length; i++)
        {
            // The arrays are checked separately, so a sheet with fewer widgets than stars skips
            // the extra ones.
            if (i < starsOn.Length) UiKit.show(starsOn[i], stars[i]);
            if (i < starsOff.Length) UiKit.show(starsOff[i], !stars[i]);
        }
        UiKit.setText(goal0, goalText(level, 0));
        UiKit.setText(goal1, goalText(level, 1));
        UiKit.setText(goal2, goalText(level, 2));
    }

    /// <summary>
    /// A level with fewer than three goals, or a null entry, gives empty text, which also clears
    /// what the label held before.
    /// </summary>
    private static string goalText(LevelData level, int k) =>
        k < level.goals.Length && level.goals[k] is { } goal ? UiText.get(goal.description) : "";
}
