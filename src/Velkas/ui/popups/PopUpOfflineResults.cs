/*
 * Shows the outcome of an offline level and leads back to the title screen. The template builds
 * the goal sheet and hands its parts to the component; setup must run after that, to fill them
 * through GoalSheet and attach the click handler.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>The end of a campaign level: its stars and goals; the button returns to the title screen.</summary>
public class PopUpOfflineResults : Component, IPopUpOfflineResults
{
    public GameObject?[] stars_on = [];
    public GameObject?[] stars_off = [];
    public Label? goal0;
    public Label? goal1;
    public Label? goal2;
    public Button? button;

    /// <summary>
    /// Set by the first click and not reset, so a repeated click can neither dismiss another popup
    /// nor leave the game a second time.
    /// </summary>
    private bool clicked;

    [PopupTemplate(PopupIndex.OFFLINE_RESULTS)]
    public static GameObject template(Transform? parent) =>
        goalSheet<PopUpOfflineResults>(parent, "menu.offline.results_title", "ContinueButton", "generic.buttons.continue", 260, (p, g) =>
            (p.stars_on, p.stars_off, p.goal0, p.goal1, p.goal2, p.button) = (g.on, g.off, g.goals[0], g.goals[1], g.goals[2], g.button));

    public void setup(LevelData level, bool[] stars)
    {
        GoalSheet.show(level, stars, stars_on, stars_off, goal0, goal1, goal2);
        button?.OnClick.AddListener(OnButtonClick);
        UiSound.play("ui-popUpOpen");
    }

    public void OnButtonClick()
    {
        if (clicked) return;
        clicked = true;
        UiPlatform.matchGraphContainer()?.SetActive(false);
        UiSound.play(PopupButtons.CLOSE_SOUND);
        Popups.ui.dismissPopup();
        UiPlatform.leaveOfflineGameToTitle();
    }
}
