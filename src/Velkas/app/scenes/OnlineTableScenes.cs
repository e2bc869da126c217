using Velkas.Engine.Core;
using Velkas.Lobby;
using Velkas.Match;
using Velkas.Match.Flow;
using Velkas.Match.View;

namespace Velkas.App;

/// <summary>
/// The table scenes by name: the online rooms' tables by the theme of their buy-in, over the game-server client, and
/// the offline games over the virtual host. The section the application is in when a scene loads decides which; the
/// offline games load the wood table.
/// </summary>
public static class OnlineTableScenes
{
    public static void Register()
    {
        foreach (var (scene, look) in Themes)
            SceneManager.Register(scene, _ =>
            {
                if (VelkasApplication.instance.gameSectionMode == GameSectionMode.ONLINE) Build(look);
                else OfflineTableScene.Build(look);
            });
        TutorialTableScene.Register();
    }

    /// <summary>The four table scenes and their looks.</summary>
    public static readonly (string scene, TableLook look)[] Themes =
    [
        (SceneNames.TABLE_WOOD, TableLook.Wood),
        (SceneNames.TABLE_TOKIO, TableLook.Tokio),
        (SceneNames.TABLE_JUNGLE, TableLook.Jungle),
        (SceneNames.TABLE_SAND, TableLook.Sand),
    ];

    /// <summary>An online table of <paramref name="look"/>: the room the player holds, played over the socket client.</summary>
    public static MainGame Build(TableLook look)
    {
        // the table's own curtains lead back to the menu
        MainMenuScene.tableSceneController();
        var game = TableScenes.Build(look);
        game.table.enter();
        return game;
    }
}
