using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Match;
using Velkas.Match.Flow;
using Velkas.Match.View;

namespace Velkas.Lobby;

/// <summary>
/// The tutorial's table: the wood table over the virtual host of the fixed tutorial deal, its bubble, and the match
/// graph with the tutorial's script.
/// </summary>
public static class TutorialTableScene
{
    public static void Register() => SceneManager.Register(SceneNames.TUTORIAL, _ => Build());

    public static MainGame? Build() => Build(ApplicationOfflineTableServices.instance.host, TutorialScript.load());

    /// <summary>The tutorial table over the game server <paramref name="host"/>; none without one.</summary>
    public static MainGame? Build(Net.VirtualHost? host, TutorialScript script)
    {
        ArgumentNullException.ThrowIfNull(script);
        var model = Velkas.Rules.VelkasGameModel.instance;
        var look = TableLook.ByName("wood");
        var o = TableSceneBuilder.Build(look);
        BiddingInputSetup.attach(o);
        TableEffectsSetup.attach(o);
        if (host is null)
        {
            Engine.Diagnostics.Log.Error("the tutorial table without its game server");
            return null;
        }
        MainMenuScene.tableSceneController();
        var table = ApplicationTable.context(model);
        var bubble = TutorialBubbleBuilder.Build(o, table.text);
        var controller = OfflineTableController.attach(o, look.Theme, table, new VirtualHostTableClient(host),
            graphOf: t => new TutorialMatchGraph(t, script) { dialog = bubble });
        table.enter();
        return controller;
    }
}
