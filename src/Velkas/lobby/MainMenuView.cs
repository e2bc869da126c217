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
    public readonly ProfileViews profile = new();

    /// <summary>Pages of the online menu shown in place of the sections, by online section.</summary>
    public readonly Dictionary<BTOnlineMenuSections, GameObject> onlinePages = [];

    public BTMainMenuSections shown { get; private set; } = BTMainMenuSections.Invalid;
    public int offlinePanel { get; private set; } = OFFLINE_MENU;

    public void show(BTMainMenuSections section)
    {
        shown = section;
        foreach (var (s, root) in sections)
            if (EngineObject.IsAlive(root)) root.SetActive(s == section);
        foreach (var page in onlinePages.Values)
            if (EngineObject.IsAlive(page)) page.SetActive(false);
    }

    /// <summary>Shows one page of the online menu in place of every section.</summary>
    public void showOnlinePage(BTOnlineMenuSections page)
    {
        show(BTMainMenuSections.Invalid);
        shownPage = page;
        if (onlinePages.TryGetValue(page, out var root) && EngineObject.IsAlive(root)) root.SetActive(true);
    }

    /// <summary>Shows the waiting room in place of the sections.</summary>
    public void showWaitingRoom() => showOnlinePage(BTOnlineMenuSections.MatchMaking);

    /// <summary>The online page shown last by <see cref="showOnlinePage"/>.</summary>
    public BTOnlineMenuSections? shownPage { get; private set; }

    public void showOfflinePanel(int panel)
    {
        offlinePanel = panel;
        for (var i = 0; i < offlinePanels.Length; i++)
            if (offlinePanels[i] is { } p && EngineObject.IsAlive(p)) p.SetActive(i == panel);
    }
}
