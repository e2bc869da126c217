using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>The goals of a campaign level with the stars earned for each.</summary>
public class PopUpGoalsStarsInfo : Component, IPopUpGoalsStarsInfo
{
    public GameObject?[] stars_on = [];
    public GameObject?[] stars_off = [];
    public Label? goal0;
    public Label? goal1;
    public Label? goal2;
    public Button? button;

    [PopupTemplate(PopupIndex.GOALS_STARS)]
    public static GameObject template(Transform? parent)
    {
        var g = goalRows(parent, "PopUpGoalsStarsInfo", "menu.offline.goals_title");
        var popup = g.root.AddComponent<PopUpGoalsStarsInfo>();
        (popup.stars_on, popup.stars_off) = (g.on, g.off);
        (popup.goal0, popup.goal1, popup.goal2) = (g.goals[0], g.goals[1], g.goals[2]);
        var (button, caption) = UiKit.CaptionButton("OkButton", g.card.Transform, UiKit.Ok, Bottom, new Vector2(0, -24), new Vector2(240, 64));
        caption.Text = UiText.get("generic.buttons.ok");
        popup.button = button;
        return g.root;
    }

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
            if (i < starsOn.Length) UiKit.show(starsOn[i], stars[i]);
            if (i < starsOff.Length) UiKit.show(starsOff[i], !stars[i]);
        }
        UiKit.setText(goal0, goalText(level, 0));
        UiKit.setText(goal1, goalText(level, 1));
        UiKit.setText(goal2, goalText(level, 2));
    }

    private static string goalText(LevelData level, int k) =>
        k < level.goals.Length && level.goals[k] is { } goal ? UiText.get(goal.description) : "";
}
