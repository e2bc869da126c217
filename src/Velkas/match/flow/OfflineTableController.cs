using Velkas.Match.View;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>Puts the in-match controller on a built offline table: its scene references, table, client and graph.</summary>
public static class OfflineTableController
{
    public static MainGame attach(TableSceneObjects o, BoardThemeType theme, TableContext table, ITableClient client,
        ITableServices? services = null, Func<TableContext, MatchGraph>? graphOf = null)
    {
        ArgumentNullException.ThrowIfNull(table);
        // the model outlives its tables: a game over kept from the previous game must not end this one at its start
        // (a resumed game plays no roll first, which is what forgets it otherwise)
        table.model.game_over_dto = null;
        table.attach(o);
        var controller = MainGame.ofScene(o, table, client);
        controller.board_theme = theme;
        if (services is not null) controller.services = services;
        o.root.AddComponent(controller);
        controller.graphFactory = mg =>
        {
            var graph = graphOf?.Invoke(mg.table) ?? new MatchGraph(mg.table);
            graph.drain.client = () => client;
            graph.drain.forceResynch = mg.forceResynch;
            graph.scene = o;
            return graph.Owner(o.graphObject);
        };
        return controller;
    }
}
