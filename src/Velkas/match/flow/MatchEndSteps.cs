using Velkas.Engine.Graph;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>
/// The match graph's places that close a game or resume one: the restore at the start when a resume is due, the
/// break check before the next round, and the game-over ceremony with its results and, online, the break after it.
/// </summary>
public static class MatchEndSteps
{
    public const string SAVED_GAME_STATE = "SavedGameState";

    /// <summary>The step for a place of the match graph; none for a place filled elsewhere (<paramref name="others"/>).</summary>
    public static Node? node(VelkasGameModel model, string name, Func<string, Node> others) => name switch
    {
        MatchGraph.RESUME_GAME => restore(model),
        MatchGraph.NEXT_ROUND => Nodes.Sequence("Break, next round", new CheckForBreakTime(), others(name)),
        MatchGraph.CEREMONY => Nodes.Sequence("Game over", new ReportGameOver(),
            Nodes.Parallel("Results", ParallelPolicy.FirstFailure, new ShowGameOverResults(), onlineBreak())),
        _ => null,
    };

    /// <summary>
    /// At the start of a table: when a resume is due the table is rebuilt from the room and the round goes on where
    /// the saved game left it (the bidding comes back through the camera move that sets its tokens).
    /// </summary>
    public static Node resume(VelkasGameModel model) => Nodes.Sequence("Resume?",
        new CheckResumeGame { model = model, isSpectator = () => model.session.isConnectedAsSpectator }, restore(model));

    /// <summary>
    /// Online the server's break between games runs while the results show: the break-time clock counts it down.
    /// Offline there is no break.
    /// </summary>
    private static Node onlineBreak() =>
        Nodes.Selector("Break after the game", Nodes.Check("offline?", b => TableContext.of(b).isOfflineSection), new CheckForBreakTime());

    /// <summary>
    /// At the start of each round: when the server has granted the room again during the match (a lost connection
    /// or a forced resynchronisation), the table is rebuilt from the new room once and the round goes on from there.
    /// </summary>
    public static Node rejoin(VelkasGameModel model) =>
        Nodes.Sequence("Rejoined?", Nodes.Check("doResumeOnlineGame?", _ => model.doResumeOnlineGame), restore(model));

    private static Node restore(VelkasGameModel model) => Nodes.Sequence("Restore",
        Nodes.Do("scratch variables", b =>
        {
            if (!b.Has(SAVED_GAME_STATE)) b.Add(SAVED_GAME_STATE, 0);
            if (!b.Has("ResumeMatchState")) b.Add("ResumeMatchState", 0);
            if (!b.Has(PlayTasks.SORTED_POSITIONS)) b.Add(PlayTasks.SORTED_POSITIONS, new List<int>());
        }),
        restoreTask(model),
        Nodes.Do("GameState = MatchCicle", b => b.Set("GameState", (int)BTGameStates.MatchCicle)),
        new ResumeGame
        {
            gameState = BlackboardParam.Bind<int>(SAVED_GAME_STATE),
            matchState = BlackboardParam.Bind<int>("ResumeMatchState"),
        },
        Nodes.Do("MatchState = resumed", b => b.Set("MatchState", (int)resumedState(b.TryGet("ResumeMatchState", out int s) ? s : 0))));

    /// <summary>
    /// The restore on the table's own model, room and spectator state: another table's model or the application's
    /// leftovers must never be rebuilt in its place.
    /// </summary>
    private static RestoreAllGameData restoreTask(VelkasGameModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        return new RestoreAllGameData
        {
            gameType = BlackboardParam.Bind<BTGameType>("GameType"),
            localPlayerDiceSortedPos = BlackboardParam.Bind<List<int>>(PlayTasks.SORTED_POSITIONS),
            model = model,
            room = () => model.session.currentRoom,
            isSpectator = () => model.session.isConnectedAsSpectator,
        };
    }

    /// <summary>The round step a restored game goes on from: the bidding through its camera move, or the end check.</summary>
    public static BTGameMatchStates resumedState(int saved) => saved switch
    {
        (int)BTGameMatchStates.CheckEndOfGame or (int)BTGameMatchStates.GameOverCeremony => BTGameMatchStates.CheckEndOfGame,
        _ => BTGameMatchStates.MoveCameraToBiddingPosition,
    };
}
