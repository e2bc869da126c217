using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Rules;

namespace Velkas.Match;

/// <summary>
/// The table scenes of the game by name: each is built from generated geometry with its in-match controller, which
/// takes a table of the application's (its model, popups, sound and texts), its client and services and runs the
/// match graph when the scene starts.
/// </summary>
public static class TableScenes
{
    /// <summary>Registers the four table scenes and the tutorial's with the scene manager.</summary>
    public static void Register()
    {
        SceneManager.Register(SceneNames.TABLE_WOOD, _ => Build(TableLook.Wood));
        SceneManager.Register(SceneNames.TABLE_TOKIO, _ => Build(TableLook.Tokio));
        SceneManager.Register(SceneNames.TABLE_JUNGLE, _ => Build(TableLook.Jungle));
        SceneManager.Register(SceneNames.TABLE_SAND, _ => Build(TableLook.Sand));
        SceneManager.Register(SceneNames.TUTORIAL, _ => Build(TableLook.Tutorial));
    }

    /// <summary>A table scene for a real game: the application's client and services, the match graph with its set-up.</summary>
    public static MainGame Build(TableLook look)
    {
        var objects = TableSceneBuilder.Build(look);
        var table = ApplicationTable.context(VelkasGameModel.instance);
        table.attach(objects);
        var controller = AddController(objects, table, ApplicationTable.client(), new ApplicationTableServices());
        controller.graphFactory = mg =>
        {
            var graph = new MatchGraph(mg.table);
            graph.drain.client = () => mg.client;
            graph.drain.forceResynch = mg.forceResynch;
            graph.scene = objects;
            return graph.Owner(objects.graphObject);
        };
        return controller;
    }

    /// <summary>The in-match controller on the scene's root with every scene field the table gives it.</summary>
    public static MainGame AddController(TableSceneObjects objects, TableContext table, ITableClient? client, ITableServices services)
    {
        var controller = MainGame.ofScene(objects, table, client);
        controller.turnsPrizeListButton = objects.turnsPrizeListButton;
        controller.autionPrizeListButton = objects.autionPrizeListButton;
        controller.challengesButton = objects.challengesButton;
        controller.services = services;
        return objects.root.AddComponent(controller);
    }
}
