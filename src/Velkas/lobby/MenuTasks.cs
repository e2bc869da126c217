using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Graph;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>Restores the section that a match left for the menu; changes nothing without the application's flag.</summary>
public class CheckAndResumeToSection : ActionTask
{
    public const string MAIN_MENU_SECTION = "MainMenuSection";
    public const string ONLINE_MENU_SECTION = "OnlineMenuSection";

    public override string Label => "CheckAndResumeToSection";

    protected override void OnExecute()
    {
        var app = VelkasApplication.instance;
        if (app.setMainMenu)
        {
            app.setMainMenu = false;
            Blackboard.Set(ONLINE_MENU_SECTION, app.mainMenuOnlineSection);
            Blackboard.Set(MAIN_MENU_SECTION, app.mainMenuSection);
        }
        EndAction(true);
    }
}

/// <summary>Covers the screen with the loading overlay, then sets <see cref="valueA"/> to <see cref="valueB"/> once both curtains are ready.</summary>
public class NavigateMenuSection<T> : ActionTask
{
    public BlackboardParam<T> valueA = new();
    public BlackboardParam<T> valueB = new();

    public override string Label => "<color=#FFCC44>" + valueA + "</color> = <color=#FFCC44>" + valueB + "</color>";

    protected override void OnExecute() => VelkasApplication.instance.executeLoader();

    protected override void OnUpdate()
    {
        var app = VelkasApplication.instance;
        var introReady = app.loading_intro?.ready ?? true;
        var outroReady = app.loading_outro?.ready ?? true;
        if (!introReady || !outroReady) return;
        valueA.Value = valueB.Value;
        EndAction(true);
    }
}

/// <summary>Sets the application's game section mode.</summary>
public class SetGameMode : ActionTask
{
    public GameSectionMode mode;

    public override string Label => "SetGameMode";

    protected override void OnExecute()
    {
        VelkasApplication.instance.SetGameSectionMode(mode);
        EndAction(true);
    }
}

/// <summary>The tutorial from the menu: the first-run question is no longer asked.</summary>
public class LaunchTutorial : ActionTask
{
    public override string Label => "LaunchTutorial";

    protected override void OnExecute()
    {
        MainMenuController.startTutorialGame();
        EndAction(true);
    }
}

public class ShowNotEnoughCoinsPopup : ActionTask
{
    public int amount_neeeded;

    public override string Label => "ShowNotEnoughCoinsPopup";

    protected override void OnExecute()
    {
        Popups.ui.showNotEnoughMoneyPopup((ulong)Math.Max(0, amount_neeeded));
        EndAction(true);
    }
}

/// <summary>The practice-choice popup: a chosen option n is stored as n + 1 and announced with "practise".</summary>
public class ShowPractisePopup : ActionTask
{
    public BlackboardParam<int> option = new();

    public override string Label => "ShowPractisePopup";

    protected override void OnExecute() => Popups.ui.showPractisePopup(onSelected, () => EndAction(true));

    private void onSelected(int n)
    {
        option.Value = n + 1;
        SendEvent(MainMenuController.EVENT_APPLICATION, "practise");
        EndAction(true);
    }
}

/// <summary>Answers <see cref="running"/>; an event named <see cref="eventName"/> (any letter case) sets it to the opposite of its value.</summary>
public class CheckForGameRunning : ConditionTask
{
    public BlackboardParam<bool> running = new();
    public string eventName = "";

    public override string Label => "CheckForGameRunning";

    protected override bool OnCheck() => running.Value;

    protected override void OnGraphEvent(GraphEvent e)
    {
        if (!string.Equals(e.Name.ToUpperInvariant(), eventName.ToUpperInvariant(), StringComparison.Ordinal)) return;
        running.Value = !e.BoolValue;
        ReportOnce(true);
    }
}

/// <summary>Makes a button interactive or not.</summary>
public class EnableButton : ActionTask
{
    public Velkas.Engine.UI.Button? button;
    public bool enabled;

    public override string Label => "EnableButton";

    protected override void OnExecute()
    {
        if (button is not null && EngineObject.IsAlive(button)) button.Interactable = enabled;
        EndAction(true);
    }
}

/// <summary>
/// Shows one section's panels and hides the others; it holds while the section is on screen, or, for a section
/// whose own task follows it, ends at once.
/// </summary>
public class ShowMenuSection : ActionTask
{
    private readonly BTMainMenuSections section;
    private readonly MainMenuView view;
    private readonly bool hold;

    public ShowMenuSection(BTMainMenuSections section, MainMenuView view, bool hold = true)
    {
        this.section = section;
        this.view = view;
        this.hold = hold;
    }

    public override string Label => "Show " + section;

    protected override void OnExecute()
    {
        view.show(section);
        if (!hold) EndAction(true);
    }
}

/// <summary>Shows the waiting room in place of the menu's sections, then ends.</summary>
public class ShowWaitingRoom : ActionTask
{
    private readonly MainMenuView view;

    public ShowWaitingRoom(MainMenuView view) => this.view = view;

    public override string Label => "Show WaitingRoom";

    protected override void OnExecute()
    {
        view.showWaitingRoom();
        EndAction(true);
    }
}
