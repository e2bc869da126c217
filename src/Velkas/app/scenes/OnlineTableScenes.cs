using Velkas.Engine.Core;
using Velkas.Lobby;
using Velkas.Match;
using Velkas.Match.Flow;
using Velkas.Match.View;

namespace Velkas.App;

/// <summary>
/// The table scenes by name: the online rooms' tables by the theme of their buy-in, over the game-server client.
/// The wood table serves both the offline games and the online rooms of the buy-ins without a theme of their own:
/// the section the application is in when it loads decides which.
/// </summary>
public static class OnlineTableScenes
{
    public static void Register()
    {
        SceneManager.Register(SceneNames.TABLE_JUNGLE, _ => Build(TableLook.Jungle));
        SceneManager.Register(SceneNames.TABLE_TOKIO, _ => Build(TableLook.Tokio));
        SceneManager.Register(SceneNames.TABLE_SAND, _ => Build(TableLook.Sand));
        SceneManager.Register(SceneNames.TABLE_WOOD, _ =>
        {
            if (VelkasApplication.instance.gameSectionMode == GameSectionMode.ONLINE) Build(TableLook.Wood);
            else OfflineTableScene.Build();
        });
    }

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
