using System.Numerics;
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

    private bool clicked;

    [PopupTemplate(PopupIndex.OFFLINE_RESULTS)]
    public static GameObject template(Transform? parent)
    {
        var g = goalRows(parent, "PopUpOfflineResults", "menu.offline.results_title");
        var popup = g.root.AddComponent<PopUpOfflineResults>();
        (popup.stars_on, popup.stars_off) = (g.on, g.off);
        (popup.goal0, popup.goal1, popup.goal2) = (g.goals[0], g.goals[1], g.goals[2]);
        var (button, caption) = UiKit.CaptionButton("ContinueButton", g.card.Transform, UiKit.Ok, Bottom, new Vector2(0, -24), new Vector2(260, 64));
        caption.Text = UiText.get("generic.buttons.continue");
        popup.button = button;
        return g.root;
    }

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
