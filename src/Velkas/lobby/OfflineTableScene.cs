using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Match;
using Velkas.Match.Flow;
using Velkas.Match.View;

namespace Velkas.Lobby;

/// <summary>
/// The offline table scene that the menu's games load: the table over the application's match model, the in-match
/// controller over the virtual host the menu prepared, the match graph, and the end-of-game records of the saved data.
/// </summary>
public static class OfflineTableScene
{
    public static void Register() => SceneManager.Register(SceneNames.TABLE_WOOD, _ => Build());

    public static MainGame? Build() => Build(ApplicationOfflineTableServices.instance.host);

    /// <summary>The table over the game server <paramref name="host"/>; none without one.</summary>
    public static MainGame? Build(Net.VirtualHost? host)
    {
        var model = Velkas.Rules.VelkasGameModel.instance;
        model.offlineRecords = OfflineGameRecords.application;
        var o = TableSceneBuilder.Build(TableLook.ByName("wood"));
        BiddingInputSetup.attach(o);
        TableEffectsSetup.attach(o);
        if (host is null)
        {
            Engine.Diagnostics.Log.Error("an offline table without its game server");
            return null;
        }
        MainMenuScene.tableSceneController();
        Velkas.App.Progression.ZeroBalanceReminder.application.checkForZeroBalance();
        var table = ApplicationTable.context(model);
        var controller = OfflineTableController.attach(o, TableLook.ByName("wood").Theme, table, new VirtualHostTableClient(host));
        table.enter();
        return controller;
    }
}
