using Velkas.Engine.Graph;
using Velkas.Match.View;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>
/// The match graph: one state per step of a round, switched by "MatchState" (camera down, roll, sort, camera up,
/// bidding, reveal, end check, ceremony), a new game first while "GameState" is StartNewGame, and the bidding as its
/// own machine that drains every "PlayerDecision" and "PlayerDirection". Each place takes its step by name.
/// </summary>
public class MatchGraph
{
    public const string SET_VIEW_ELEMENTS = "SetViewElements";
    public const string NEW_GAME = "NewGameSetup";
    public const string RESUME_GAME = "RestoreGameFromRoom";
    public const string CAMERA_DOWN = "MoveCameraToDropPosition";
    public const string ROLL = "ThrowingDiceAnimating";
    public const string SORT = "SortDicePositions";
    public const string CAMERA_UP = "MoveCameraToBiddingPosition";
    public const string LOCAL_TURN = "LocalPlayerPlaceBid";
    public const string BOT_TURN = "BotTakesAction";
    public const string BID_ANIMATION = "AnimateBid";
    public const string REVEAL = "RevealDiceResults";
    public const string END_CHECK = "CheckEndOfGame";
    public const string NEXT_ROUND = "ContinueGame";
    public const string CEREMONY = "GameOverCeremony";

    public readonly Blackboard board = new();
    public readonly ProcessCommunicationPackages drain;
    public readonly ExecutePendingDecision pending;

    /// <summary>The table's scene objects, bound into the model's view as the graph starts; none for a table without a scene.</summary>
    public TableSceneObjects? scene;

    private readonly VelkasGameModel model;

    /// <summary>The graph of <paramref name="table"/>, which its blackboard carries for every task.</summary>
    public MatchGraph(TableContext table)
    {
        ArgumentNullException.ThrowIfNull(table);
        model = table.model;
        board.Add(TableContext.VARIABLE, table);
        drain = new ProcessCommunicationPackages(model);
        pending = new ExecutePendingDecision(model);
        board.Add("GameType", BTGameType.TurnsMode);
        board.Add("GameState", (int)BTGameStates.StartNewGame);
        board.Add("MatchState", (int)BTGameMatchStates.MoveCameraToDropPosition);
        board.Add("startingPlayer", BTPlayers.LocalPlayer);
        foreach (var name in new[] { "localPlayerDiceDef", "bot1DiceDef", "bot2DiceDef", "bot3DiceDef", "bot4DiceDef" })
            board.Add(name, new List<BTDieFaces>());
        board.Add(ProcessNewBid.BID_DATA, new PlayerBid());
        board.Add(ProcessNewBid.BID_OWNER, BTPlayers.InvalidPlayer);
        board.Add(ProcessNewBid.BID_DOUBT, false);
        board.Add(ProcessNewBid.BID_CALZA, false);
    }

    /// <summary>The step at the place named <paramref name="name"/>; a place without one is a mistake in the graph.</summary>
    protected virtual Node task(string name) => MatchEndSteps.node(model, name, playStep) ?? playStep(name);

    private static Node playStep(string name) =>
        PlayTasks.node(name) ?? throw new ArgumentException("the match graph has no step named \"" + name + "\"", nameof(name));

    private static Node next(BTGameMatchStates state) =>
        Nodes.Do("MatchState = " + state, b => b.Set("MatchState", (int)state));

    /// <summary>The graph, to be run by a <see cref="GraphOwner"/> whose blackboard is <see cref="board"/>.</summary>
    public Node Build()
    {
        var bidding = new StateMachineBuilder("Bidding")
            .State("Turn", Nodes.Sequence("Turn",
                Nodes.Selector(
                    Nodes.Sequence(Nodes.Check("IsLocalTurn?", isLocalTurn), task(LOCAL_TURN)),
                    task(BOT_TURN)),
                Nodes.RepeatForever(Nodes.Wait(1f))))
            .State("Drain", drain)
            .State("Show", Nodes.Sequence("Show", task(BID_ANIMATION)))
            .Final("Challenged")
            .OnEvent("Turn", MainGame.EVENT_PLAYER_DECISION, "Drain")
            .OnEvent("Turn", MainGame.EVENT_PLAYER_DIRECTION, "Drain")
            .OnFinish("Drain", "Show")
            .When("Show", "Challenged?", PlayTasks.biddingOver, "Challenged")
            .OnFinish("Show", "Turn")
            .Build();

        var machine = new StateMachineBuilder("Match")
            .State("Start", Nodes.Sequence("Start",
                Nodes.Do("match variables", b => model.blackboard = b),
                Nodes.Do("scene objects", _ => scene?.bindInto(model.view)),
                task(SET_VIEW_ELEMENTS),
                Nodes.Selector(MatchEndSteps.resume(model),
                    Nodes.Sequence(Nodes.Check("StartNewGame?", b => b.Get<int>("GameState") == (int)BTGameStates.StartNewGame), task(NEW_GAME),
                        new ShowOfflineMessage()),
                    task(RESUME_GAME)),
                Nodes.Do("GameState = MatchCicle", b => b.Set("GameState", (int)BTGameStates.MatchCicle)),
                Nodes.Do("enter round", b => b.Set("MatchState", -1)),
                next(BTGameMatchStates.MoveCameraToDropPosition)))
            .State(nameof(BTGameMatchStates.MoveCameraToDropPosition), Nodes.Selector(MatchEndSteps.rejoin(model),
                Nodes.Sequence(task(CAMERA_DOWN), next(BTGameMatchStates.RollDiceAnimation))))
            .State(nameof(BTGameMatchStates.RollDiceAnimation), Nodes.Sequence(task(ROLL), next(BTGameMatchStates.SortDicePositions)))
            .State(nameof(BTGameMatchStates.SortDicePositions), Nodes.Sequence(task(SORT), next(BTGameMatchStates.MoveCameraToBiddingPosition)))
            .State(nameof(BTGameMatchStates.MoveCameraToBiddingPosition), Nodes.Sequence(task(CAMERA_UP), next(BTGameMatchStates.AllPlayersBidding)))
            .State(nameof(BTGameMatchStates.AllPlayersBidding), Nodes.Sequence(Nodes.SubGraph("Bidding", bidding), next(BTGameMatchStates.RevealDiceResults)))
            .State(nameof(BTGameMatchStates.RevealDiceResults), Nodes.Sequence(task(REVEAL), next(BTGameMatchStates.CheckEndOfGame)))
            .State(nameof(BTGameMatchStates.CheckEndOfGame), Nodes.Sequence(task(END_CHECK), task(NEXT_ROUND),
                Nodes.Do("enter round", b => b.Set("MatchState", -1)), next(BTGameMatchStates.MoveCameraToDropPosition)))
            .State(nameof(BTGameMatchStates.GameOverCeremony), task(CEREMONY))
            .Start("Start");
        foreach (BTGameMatchStates s in Enum.GetValues<BTGameMatchStates>())
            machine.WhenVariable(StateMachineBuilder.AnyState, "MatchState", (int)s, s.ToString());
        machine.WhenVariable(StateMachineBuilder.AnyState, "GameState", GameStateValues.FINISHED, nameof(BTGameMatchStates.GameOverCeremony));
        return machine.Build();
    }

    private static bool isLocalTurn(Blackboard b) => b.TryGet("startingPlayer", out BTPlayers p) && p == BTPlayers.LocalPlayer;

    /// <summary>An owner for this graph on the object that carries it.</summary>
    public GraphOwner Owner(object? host) => new("Match", Build(), board) { Host = host };
}
