using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>
/// The match graph's steps built from the real tasks: the set-up, the round's camera, roll and sorting, every seat's
/// turn, the bid animation, the reveal with verdict and dice loss, the end check and the next round. The graph asks
/// for a step by the name of its place.
/// </summary>
public static class PlayTasks
{
    public const string SORTED_POSITIONS = "localPlayerDiceSortedPos";
    public const string LAST_PLAYER_ACTING = "lastPlayerActing";

    /// <summary>
    /// The camera over the dice while they are thrown, and the bidding view, framed for the table camera's usual
    /// field of view (<see cref="App.DeviceData.DEFAULT_FOV"/>); the player's zoom widens or narrows it from there.
    /// </summary>
    public static readonly Vector3 dropPosition = new(0, 12.34f, 11.38f), dropLookAt = new(0, 0, 5.5f);
    public static readonly Vector3 biddingPosition = new(0, 16.16f, 12.28f), biddingLookAt = new(0, 0, 3.0f);

    /// <summary>The step that takes the place named <paramref name="name"/>; none for a name that is no place of the graph.</summary>
    public static Node? node(string name) => name switch
    {
        MatchGraph.SET_VIEW_ELEMENTS => Nodes.Sequence("Set-up", new WireTable(), new SetViewElements()),
        MatchGraph.NEW_GAME => Nodes.Sequence("New game", new StartNewGame(), new ResetAllDice(), new ResetTableSegments(),
            new UpdateThermometer { reset = true }, save(BTGameMatchStates.MoveCameraToDropPosition)),
        MatchGraph.CAMERA_DOWN => Nodes.Sequence("Camera down", new ToggleBiddingUI { show = false },
            Nodes.Do("hide verdict", b => TableContext.of(b).model.view.hideVerdict()), new ResetAllDice(),
            new MoveCamera { seconds = 0.6f, targetPosition = dropPosition, targetRotation = look(dropPosition, dropLookAt) }),
        MatchGraph.ROLL => Nodes.Sequence("Roll", new RollDiceStart(), new ThrowingDiceAnimating()),
        MatchGraph.SORT => Nodes.Sequence("Sort", new SortDicePositions(), save(BTGameMatchStates.MoveCameraToBiddingPosition)),
        MatchGraph.CAMERA_UP => Nodes.Sequence("Camera up",
            new MoveCamera { seconds = 0.6f, targetPosition = biddingPosition, targetRotation = look(biddingPosition, biddingLookAt) },
            new MoveAllDice { direction = DiceDirection.MOVE_IN, excludeLocalPlayerDice = true }, new SetTokenValues(),
            new ResetTableSegments()),
        MatchGraph.LOCAL_TURN or MatchGraph.BOT_TURN => turn(),
        MatchGraph.BID_ANIMATION => Nodes.Sequence("Show bid", new AnimateNewBid(), new MoveTurnIndicator(), new UpdateThermometer(),
            save(BTGameMatchStates.AllPlayersBidding)),
        MatchGraph.REVEAL => Nodes.Sequence("Reveal", new ToggleBiddingUI { show = false }, new RevealDice(), new ResolveWinner(),
            Nodes.Wait(0.6f), new SubstractDiceFromLosers(), new MoveTurnIndicator { setOnLoser = true }, new CounterAnimation()),
        MatchGraph.END_CHECK => new GameOverCheck(),
        MatchGraph.NEXT_ROUND => Nodes.Sequence("Next round", new MoveAllDice { direction = DiceDirection.MOVE_OUT },
            new CarryOnGame(), new UpdateThermometer { reset = true }, save(BTGameMatchStates.MoveCameraToDropPosition)),
        _ => null,
    };

    private static Quaternion look(Vector3 from, Vector3 at)
    {
        var probe = new GameObject("camera-probe");
        probe.Transform.Position = from;
        probe.Transform.LookAt(at);
        var r = probe.Transform.Rotation;
        EngineObject.Destroy(probe);
        return r;
    }

    private static Node save(BTGameMatchStates next) => new SaveGameState { state = "SavedMatchState", value = (int)next };

    /// <summary>
    /// Whoever may act now: a requested single-seat reveal first; in auction mode every seat that may decide at once,
    /// in turns mode the one seat whose turn it is.
    /// </summary>
    private static Node turn()
    {
        Node seat(BTPlayers s) => s == BTPlayers.LocalPlayer
            ? Nodes.Sequence("Local turn", new CanPlayerBid { player = s }, turnLight(s), new ToggleBiddingUI { show = true },
                new LocalPlayerPlaceBid())
            : Nodes.Sequence(s + " turn", new CanPlayerBid { player = s }, turnLight(s), new BotPlayer { aiSlot = s });
        Node[] seats(int from = 0) => [.. Enumerable.Range(from, TableLimits.SEATS).Select(i => seat((BTPlayers)i))];
        // asked again every frame: a seat may become free to act later, and the decision's event ends the turn
        return Nodes.RepeatForever(Nodes.Sequence("Turn",
            Nodes.Do("lastPlayerActing", b => b.Set(LAST_PLAYER_ACTING, TurnRules.currentTurn(TableContext.of(b).model))),
            new ToggleUIVisibility { show = true, player = BTPlayers.LocalPlayer },
            Nodes.Selector("Who acts",
                new DrainWithoutEvent(),
                Nodes.Sequence("Single reveal", Nodes.Check("single reveal?",
                    b => TableContext.of(b).model.revealSinglePlayerDice != BTPlayers.InvalidPlayer), new RevealSinglePlayerDice(),
                    Nodes.Check("then the turn", _ => false)),
                Nodes.Sequence("Auction", Nodes.Check("auction?", b => TableContext.of(b).model.isAuctionMode()),
                    Nodes.Parallel("Everyone decides", ParallelPolicy.FirstSuccess, seats())),
                Nodes.Selector("Turns", seats()))));
    }

    // in turns mode the seat that acts is lit, whoever bid last
    private static Node turnLight(BTPlayers s) => Nodes.Do("turn light", b =>
    {
        var m = TableContext.of(b).model;
        if (!m.isAuctionMode()) m.view.showAvatarGlow(s);
    });

    /// <summary>Whether the bidding of the round is over once the decisions applied so far have been shown.</summary>
    public static bool biddingOver(Blackboard b)
    {
        var table = TableContext.of(b);
        return table.model.getNextUnseenDecision() is null && CheckForEndOfMatch.isOver(table);
    }
}

/// <summary>
/// Game-play packages that come without a graph event (a reroll, a skip) still have to be drained before anyone acts:
/// sends the event that leads the bidding to its draining step. Fails when nothing waits.
/// </summary>
public class DrainWithoutEvent : ActionTask
{
    public override string Label => "DrainWithoutEvent";

    protected override void OnExecute()
    {
        if (!TableContext.of(this).model.isThereAnyPendingPackage())
        {
            EndAction(false);
            return;
        }
        EndAction(true);
        SendEvent(MainGame.EVENT_PLAYER_DIRECTION);
    }
}

/// <summary>
/// Connects the match tasks to the table they run on: its client, its resynchronisation, the drain the auction end
/// needs and the reveal package that the verdict waits for. Runs once per table, first in the set-up.
/// </summary>
public class WireTable : ActionTask
{
    public override string Label => "WireTable";

    protected override void OnExecute()
    {
        var b = Blackboard;
        if (!b.Has(PlayTasks.SORTED_POSITIONS)) b.Add(PlayTasks.SORTED_POSITIONS, new List<int>());
        if (!b.Has(PlayTasks.LAST_PLAYER_ACTING)) b.Add(PlayTasks.LAST_PLAYER_ACTING, BTPlayers.InvalidPlayer);
        if (!b.Has(BotPlayer.BOTS_FIXED_DECISIONS)) b.Add(BotPlayer.BOTS_FIXED_DECISIONS, new List<PlayerBid>());
        if (!b.Has("SavedMatchState")) b.Add("SavedMatchState", 0);
        var main = EngineObject.FindObjectsOfType<MainGame>(true).FirstOrDefault(g => g.bt == Owner)
                   ?? (Owner?.Host as GameObject)?.GetComponentInParent<MainGame>();
        var table = main?.table ?? TableContext.of(this);
        var view = table.view;
        // a replay tells on the status line which recorded event it is at
        if (table.isReplay && Velkas.App.DataLoader.game.history is { } history) history.showStatusText = view.ShowStatusText;
        if (table.objects is { } o)
        {
            BiddingInputSetup.attach(o);
            TableEffectsSetup.attach(o);
            view.revealCounter ??= o.revealCounter;
        }
        else
        {
            BiddingInputSetup.attach(view);
            TableEffectsSetup.attach(view);
        }
        // every die records its resting pose from the scene before anything moves it
        for (int s = 0; s < TableLimits.SEATS; s++)
            foreach (var d in view.diceViewsOf(s))
                if (d is not null && d.initialPosition == Vector3.Zero) d.initialize();
        if (main is not null) attach(main, b);
        EndAction(true);
    }

    /// <summary>Attaches <paramref name="main"/>'s table to its client and graph.</summary>
    public static void attach(MainGame main, Blackboard board)
    {
        var client = main.client;
        var table = main.table;
        table.client = client is null ? null : new TableClientLink(client);
        table.resync = main.forceResynch;
        table.isOfflineSection = main.services.section != Velkas.App.GameSectionMode.ONLINE;
        table.saveGames = main.services.section == Velkas.App.GameSectionMode.OFFLINE
                          && (main.services is PracticeTable.ISavesGame { saves: true }
                              // the quick deal is a demonstration: resumed, it would come back as a campaign level
                              || (Velkas.App.VelkasApplication.initialized
                                  && Velkas.Lobby.OfflineTables.current is not (Velkas.Lobby.OfflineGameKind.Demo or Velkas.Lobby.OfflineGameKind.Replay)
                                  && !table.isReplay));
        var drain = new ProcessCommunicationPackages(main.model) { client = () => main.client, forceResynch = main.forceResynch };
        table.drainPending = () =>
        {
            if (main.model.comm_packs.Count > 0)
            {
                // this drain starts from the count the table holds, as the graph's own drain would
                if (main.services.room is { } r) drain.decisions_made = r.total_decisions_made;
                drain.RunNow(board);
            }
            return main.model.comm_packs.Count == 0;
        };
        // like the table's own listener, only at a table set up for a game
        if (client is not null && main.model.mainMenuSetup)
        {
            var listener = new TableListener("PLAYTASKS");
            listener.setFunc(RequestFactory.PACKAGE_TYPE_REVEAL_ALL_DICE, _ => table.onAllDiceRevealed());
            client.addListener(listener);
        }
        table.handsRevealed = () => client is null || table.revealsApplied > table.revealsAtRoundStart;
        table.roundStarted();
    }
}

/// <summary>
/// After the dice loss: waits for what the server sends next, the next round's roll or the game-over package, and
/// on game over ends the game.
/// </summary>
public class GameOverCheck : ActionTask
{
    public const float WAIT_SECONDS = 4f;

    public override string Label => "CheckEndOfGame";

    protected override void OnUpdate()
    {
        var table = TableContext.of(this);
        var m = table.model;
        if (m.game_over_dto is not null)
        {
            Log.Info("GAME OVER reached: the game ends");
            Blackboard.Set("GameState", GameStateValues.FINISHED);
            EndAction(false);
            return;
        }
        if (m.carry_on_dto is not null || table.client is null || ElapsedTime >= WAIT_SECONDS) EndAction(true);
    }
}

/// <summary>The match tasks' view of a table's client.</summary>
public sealed class TableClientLink(ITableClient client) : IMatchClient
{
    public bool addToWriteBuffer(byte[] package, bool ifFailsTryToReconnect) => client.addToWriteBuffer(package, ifFailsTryToReconnect);

    public bool isReady() => true;

    public bool isSpectator => client.AsSpectator;

    public bool gamePlayPackageReceived
    {
        get => client.gamePlayPackageReceived;
        set => client.gamePlayPackageReceived = value;
    }

    public void clearAllCallbackPacks() => client.clearAllCallbackPacks();

    public void disconnect(bool reconnect) => client.disconnect(reconnect);

    public VirtualHost? vhost => client.vhost;

    public void setReversa(bool clockwise)
    {
        if (client.vhost is not { } host || !host.hasRule(TableRules.REVERSE)) return;
        int withDice = 0;
        for (byte s = 0; s < VelkasTable.MAX_PLAYERS_PER_ROOM; s++)
            if (host.table.holdsDice(s)) withDice++;
        if (withDice <= 2) return;
        client.addToWriteBuffer(ClientPackages.SET_DIRECTION(host.table.turn,
            (byte)(clockwise ? 1 : 0)), true);
    }
}
