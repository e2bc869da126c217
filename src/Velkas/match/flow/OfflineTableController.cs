using Velkas.Match.View;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>Puts the in-match controller on a built offline table: its scene references, model, client and graph.</summary>
public static class OfflineTableController
{
    public static MainGame attach(TableSceneObjects o, BoardThemeType theme, VelkasGameModel model, ITableClient client,
        ITableServices? services = null)
    {
        var controller = MainGame.ofScene(o, model, client);
        controller.board_theme = theme;
        if (services is not null) controller.services = services;
        o.root.AddComponent(controller);
        controller.graphFactory = mg =>
        {
            var graph = new MatchGraph(mg.model);
            graph.drain.client = () => client;
            graph.drain.forceResynch = mg.forceResynch;
            graph.scene = o;
            return graph.Owner(o.graphObject);
        };
        return controller;
    }
}
