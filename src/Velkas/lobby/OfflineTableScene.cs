using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Net;

namespace Velkas.Lobby;

/// <summary>
/// The offline table scene that the menu's games load: the table, the in-match controller over the virtual host
/// the menu prepared, the match graph, and the end-of-game records of the saved data.
/// </summary>
public static class OfflineTableScene
{
    /// <summary>The game server of the next offline table, prepared by the menu.</summary>
    public static VirtualHost? host { get; set; }

    /// <summary>The table built last (tests).</summary>
    public static MainGame? current { get; private set; }

    public static void Register() => SceneManager.Register(SceneNames.TABLE_WOOD, _ => Build());

    public static MainGame? Build()
    {
        var model = Velkas.Rules.VelkasGameModel.instance;
        model.offlineRecords = OfflineGameRecords.application;
        var o = TableSceneBuilder.Build(TableLook.ByName("wood"));
        BiddingInputSetup.attach(o);
        TableEffectsSetup.attach(o);
        if (host is not { } h)
        {
            Engine.Diagnostics.Log.Error("an offline table without its game server");
            return null;
        }
        MainMenuScene.tableSceneController();
        var client = new VirtualHostTableClient(h);
        var controller = OfflineTableController.attach(o, TableLook.ByName("wood").Theme, model, client);
        current = controller;
        return controller;
    }
}
