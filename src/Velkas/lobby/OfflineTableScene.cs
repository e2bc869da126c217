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
        var controller = o.root.AddComponent(new MainGame
        {
            board_theme = TableLook.ByName("wood").Theme,
            graphObject = o.graphObject,
            tokensHolder = o.tokensHolderObject,
            avatars = o.avatars,
            playerColours = o.playerColourObjects,
            reverseUI = o.reverseUI,
            reverseRightButton = o.reverseRightButton,
            reverseLeftButton = o.reverseLeftButton,
            ruleConfirmPanelUI = o.ruleConfirmPanelUI,
            playerSegmentColours = o.playerSegmentColours,
            playerSegmentAnimationControllers = o.playerSegmentAnimationControllers,
            turnArrowRight = o.turnArrowRight,
            turnArrowLeft = o.turnArrowLeft,
            directionRing = o.directionRing,
            swipePanelTemplate = o.swipePanelTemplate,
            backButton = o.backButton,
            arms = o.arms,
            lives = o.lives,
            model = model,
            client = client,
        });
        controller.graphFactory = mg =>
        {
            var graph = new MatchGraph(mg.model);
            graph.drain.client = () => client;
            graph.drain.forceResynch = mg.forceResynch;
            graph.work[MatchGraph.SET_VIEW_ELEMENTS] = b =>
            {
                o.bindInto(mg.model.view);
                mg.model.blackboard = b;
                return true;
            };
            return graph.Owner(o.graphObject);
        };
        current = controller;
        return controller;
    }
}
