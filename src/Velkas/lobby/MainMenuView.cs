using Velkas.App;
using Velkas.Engine.Core;

namespace Velkas.Lobby;

/// <summary>The panels of the menu scene: one root per section, and the three panels of the offline section.</summary>
public sealed class MainMenuView
{
    public const int OFFLINE_MENU = 0, OFFLINE_PRACTISE = 1, OFFLINE_CAMPAIGN = 2;

    public readonly Dictionary<BTMainMenuSections, GameObject> sections = [];
    public readonly GameObject?[] offlinePanels = new GameObject?[3];
    public readonly OnlineViews online = new();

    public BTMainMenuSections shown { get; private set; } = BTMainMenuSections.Invalid;
    public int offlinePanel { get; private set; } = OFFLINE_MENU;

    public void show(BTMainMenuSections section)
    {
        shown = section;
        foreach (var (s, root) in sections)
            if (EngineObject.IsAlive(root)) root.SetActive(s == section);
    }

    public void showOfflinePanel(int panel)
    {
        offlinePanel = panel;
        for (var i = 0; i < offlinePanels.Length; i++)
            if (offlinePanels[i] is { } p && EngineObject.IsAlive(p)) p.SetActive(i == panel);
    }
}
