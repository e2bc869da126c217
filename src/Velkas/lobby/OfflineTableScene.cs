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

    /// <summary>The offline table in the look of <paramref name="look"/>.</summary>
    public static MainGame? Build(TableLook look) => Build(ApplicationOfflineTableServices.instance.host, look);

    /// <summary>The table over the game server <paramref name="host"/>; none without one.</summary>
    public static MainGame? Build(Net.VirtualHost? host, TableLook? look = null)
    {
        look ??= TableLook.Wood;
        var model = Velkas.Rules.VelkasGameModel.instance;
        model.offlineRecords = OfflineGameRecords.application;
        var o = TableSceneBuilder.Build(look);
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
        var controller = OfflineTableController.attach(o, look.Theme, table, new VirtualHostTableClient(host));
        table.enter();
        return controller;
    }
}
