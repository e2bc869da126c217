using System.Globalization;
using Velkas.App;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>A task that closes a game: it reads the table's model and asks the application for the rest.</summary>
public abstract class MatchEndTask : ActionTask
{
    /// <summary>The match model; the table's unless the task is given one.</summary>
    public VelkasGameModel model
    {
        get => _model ?? TableContext.of(this).model;
        set => _model = value;
    }

    private VelkasGameModel? _model;

    /// <summary>The application's side of the end of a game; the table's unless the task is given its own.</summary>
    public IMatchEndServices services
    {
        get => _services ?? TableContext.of(this).matchEnd;
        set => _services = value;
    }

    private IMatchEndServices? _services;
}

/// <summary>Holds the graph between rounds while the server reports a break; in a replay shows the coming hands face up.</summary>
public class CheckForBreakTime : ActionTask
{
    public VelkasGameModel model
    {
        get => _model ?? TableContext.of(this).model;
        set => _model = value;
    }

    private VelkasGameModel? _model;
    public Func<GameData> game = () => DataLoader.game;

    public override string Label => "Check For Break Time";

    protected override void OnExecute()
    {
        var g = game();
        if (!g.replay || g.history is not { } history || history.EndOfEventsReached()) return;
        if (history.GetEvent(false, true) is not { } next) return;
        for (byte seat = 1; seat < TableLimits.SEATS; seat++)
        {
            var s = seat;
            var hand = GameData.DecisionEntry.GetDice(next.GetDiceValue(ref s));
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Dice for player {0} => {1}", seat, string.Join(",", hand)));
            var views = model.view.diceViewsOf(seat);
            var i = 0;
            foreach (var face in hand)
            {
                if (face is < DieFace.ONE or > DieFace.SIX || i >= views.Length) continue;
                var die = views[i++];
                die.setFace(face);
                die.SetMeshFromCostume(false);
                die.setFaceRotationPointingUp();
            }
        }
    }

    protected override void OnUpdate()
    {
        var table = TableContext.of(this);
        table.showBreakTimer = true;
        if (table.breakTime is { status: 1 }) return;
        table.showBreakTimer = false;
        EndAction(true);
    }
}

/// <summary>After a short pause plays the end sound, reports the campaign's end-of-level goals and closes the game in the model.</summary>
public class ReportGameOver : MatchEndTask
{
    public const float ONLINE_DELAY = 3f, OFFLINE_DELAY = 1f;

    public float DelayLimit;
    public float _timer;
    public bool completed;

    public override string Label => "ReportGameOver";

    protected override void OnExecute()
    {
        DelayLimit = services.section == GameSectionMode.OFFLINE ? OFFLINE_DELAY : ONLINE_DELAY;
        _timer = 0;
        completed = false;
        services.play("minigame-noRollsLeft");
        services.vibrate();
    }

    protected override void OnUpdate()
    {
        if (completed) return;
        _timer += DeltaTime;
        if (_timer <= DelayLimit) return;
        completed = true;
        var won = model.didLocalPlayerWinTheEntireGame();
        Log.Info("ReportGameOver Action...");
        Log.Info("Report GameOver, Did didLocalPlayerWinTheEntireGame:" + won);
        if (won)
        {
            services.play("gameEnd-win");
            if (services.section == GameSectionMode.OFFLINE) reportGoals(services.game, model.localPlayerDiceDef.Count);
        }
        else
        {
            services.play("gameEnd-gameOver");
        }
        model.gameOver(won);
        EndAction(true);
    }

    /// <summary>The end-of-level goals of a won game, reported without their notices.</summary>
    public static void reportGoals(GameData game, int diceLeft)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.reportGoalAchieved(GameData.GOAL_0_WIN_LEVEL, false);
        if (game.plus_btn_counter == 0) game.reportGoalAchieved(GameData.GOAL_23_DO_NOT_PRESS_PLUS_BUTTON, false);
        if (game.ones_counter == 0) game.reportGoalAchieved(GameData.GOAL_24_DO_NOT_BID_ONES, false);
        if (game.calza_counter == 0) game.reportGoalAchieved(GameData.GOAL_27_DONT_USE_CALZA, false);
        if (diceLeft >= 2) game.reportGoalAchieved(GameData.GOAL_2_COMPLETED_WITH_2_DICE, false);
        if (diceLeft >= 3) game.reportGoalAchieved(GameData.GOAL_3_COMPLETED_WITH_3_DICE, false);
        if (diceLeft >= 4) game.reportGoalAchieved(GameData.GOAL_4_COMPLETED_WITH_4_DICE, false);
        if (diceLeft >= 5) game.reportGoalAchieved(GameData.GOAL_5_COMPLETED_WITH_5_DICE, false);
    }
}

/// <summary>
/// Shows the results: the campaign level's stars, online the won or the lost popup with back and rematch, or for
/// practice, the demonstration deal and spectators straight back to the menu.
/// </summary>
public class ShowGameOverResults : MatchEndTask
{

    public override string Label => "Show GameOver Results";

    protected override void OnExecute()
    {
        var gameOver = model.game_over_dto;
        var s = services;
        if (gameOver is null || s.room is null)
        {
            // without the records there is nothing to show: the menu is the only way on
            Log.Info("INVALID END GAME");
            onBackClick(s);
            EndAction(true);
            return;
        }
        if (s.section == GameSectionMode.OFFLINE)
        {
            var g = s.game;
            // the finished game's saved data is already cleared: its level index no longer tells a practice game
            bool noLevel = Velkas.Lobby.OfflineTables.current is Velkas.Lobby.OfflineGameKind.Practise
                or Velkas.Lobby.OfflineGameKind.Demo or Velkas.Lobby.OfflineGameKind.Replay;
            if (noLevel || !g.isChallengeLevelIndex() || s.isDemo || g.levelIndex < 0 || g.levelIndex >= s.levels.Count)
            {
                // no results card: the table says who won for a while before it goes back to the menu
                announceWinner(gameOver.pack, s.room);
                ceremonyLeft = WINNER_SECONDS;
                return;
            }
            var level = s.levels[g.levelIndex];
            TableContext.of(this).popups.showOfflineResultsPopup(level, starsOf(level, s.progressionOf(level.id), g));
            return;
        }
        if (s.isSpectator)
        {
            onBackClick(s);
            EndAction(true);
            return;
        }
        var popups = TableContext.of(this).popups;
        if (model.didLocalPlayerWinTheEntireGame()) popups.showYouWonPopup(gameOver.pack, () => onBackClick(s), () => onRematchClick(s));
        else popups.showYouLostPopup(gameOver.pack, () => onBackClick(s), () => onRematchClick(s));
    }

    /// <summary>How long an offline game without a results card shows its winner.</summary>
    public const float WINNER_SECONDS = 4f;

    private float ceremonyLeft;

    private void announceWinner(RequestVelkasGameOver pack, DrelVelkasRoomInfoDTO room)
    {
        var t = TableContext.of(this);
        var w = pack.winnerSlot;
        // the name as its plate shows it
        var plates = model.view.playerAvatarSlots;
        room = model.session.currentRoom ?? room;
        int seat = room.slotRemoteToLocal(w);
        string name = seat >= 0 && seat < plates.Length && plates[seat] is { nickname.Length: > 0 } plate ? plate.nickname
            : w < room.slots.Length ? room.slots[w].nickname : "?";
        string text = w == pack.slot ? t.text("table.over.you_won")
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, t.text("table.over.winner"), name);
        model.view.showVerdict(text);
        // nobody's turn any more: the light goes to the seat the banner names
        if (seat is >= 0 and < TableLimits.SEATS) model.view.showAvatarGlow((BTPlayers)seat);
        else model.view.hideAvatarGlow();
    }

    protected override void OnUpdate()
    {
        if (ceremonyLeft <= 0) return;
        ceremonyLeft -= DeltaTime;
        if (ceremonyLeft > 0) return;
        onBackClick(services);
        EndAction(true);
    }

    /// <summary>A star is on when it was earned before or its goal was reached in this game.</summary>
    public static bool[] starsOf(LevelData level, LevelProgression progression, GameData game)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(progression);
        ArgumentNullException.ThrowIfNull(game);
        var stars = new bool[3];
        for (var k = 0; k < 3; k++)
        {
            var before = k < progression.stars.Length && progression.stars[k];
            var now = k < level.goals.Length && level.goals[k] is { } goal && game.hasGoalAchieved(GameData.getGoalID(goal.index));
            stars[k] = before || now;
        }
        return stars;
    }

    /// <summary>Leaves the table for the menu. Only an offline game forgets the saved offline game.</summary>
    public static void onBackClick(IMatchEndServices s)
    {
        ArgumentNullException.ThrowIfNull(s);
        s.hideMatchGraph();
        s.send(ClientPackages.LEAVE_ROOM());
        s.logEvent("OnlineGame", "BackToMenu", "LocalPlayer", 0);
        var online = s.section == GameSectionMode.ONLINE;
        if (!online) s.game.clear();
        s.clearRoom();
        if (online) s.loadMainMenu(true, BTMainMenuSections.OnlineMenu, BTOnlineMenuSections.SelectBar);
        else s.loadMainMenu(true, BTMainMenuSections.TitleScreen, BTOnlineMenuSections.PlayerProfile);
    }

    public void onRematchClick(IMatchEndServices s)
    {
        ArgumentNullException.ThrowIfNull(s);
        model.rematch = true;
        s.hideMatchGraph();
        s.send(ClientPackages.PLAYER_CONFIRM_PLAY_AGAIN());
        s.logEvent("OnlineGame", "Rematch", "LocalPlayer", 0);
    }
}

/// <summary>True once the match model holds a game-over record.</summary>
public class CheckForEndOfGame : ConditionTask
{
    public VelkasGameModel model
    {
        get => _model ?? TableContext.of(this).model;
        set => _model = value;
    }

    private VelkasGameModel? _model;
    public override string Label => "CheckForEndOfGame";
    protected override bool OnCheck() => model.game_over_dto is not null;
}

/// <summary>The local player won the whole game (never as a spectator, never before the record).</summary>
public class DidLocalPlayerWin : ConditionTask
{
    public VelkasGameModel model
    {
        get => _model ?? TableContext.of(this).model;
        set => _model = value;
    }

    private VelkasGameModel? _model;
    public override string Label => "DidLocalPlayerWin";
    protected override bool OnCheck() => model.didLocalPlayerWinTheEntireGame();
}

/// <summary>The local seat still has at least <see cref="amountRequired"/> dice; online the seats are redrawn first.</summary>
public class HasDiceAmount : ConditionTask
{
    public int amountRequired;
    public VelkasGameModel model
    {
        get => _model ?? TableContext.of(this).model;
        set => _model = value;
    }

    private VelkasGameModel? _model;
    /// <summary>Whether the table is played without the virtual host; the table's own unless the task is given a check.</summary>
    public Func<bool>? online;

    public override string Label => "LocalPlayer Has at least " + amountRequired.ToString(CultureInfo.InvariantCulture) + " dice?";

    protected override bool OnCheck()
    {
        if (online?.Invoke() ?? !TableContext.of(this).isOfflineSection) model.view.refreshPlayersAvatars();
        return model.localPlayerDiceDef.Count >= amountRequired;
    }
}

/// <summary>Leaves the table at once for the menu, without a remembered section; online the seat is given up.</summary>
public class ReturnToMainMenu : MatchEndTask
{

    public override string Label => "ReturnToMainMenu";

    protected override void OnExecute()
    {
        var s = services;
        s.hideMatchGraph();
        // the server keeps the seat of a player who does not say he leaves
        if (s.section == GameSectionMode.ONLINE) s.send(ClientPackages.LEAVE_ROOM());
        s.loadMainMenu(false, BTMainMenuSections.TitleScreen, BTOnlineMenuSections.PlayerProfile);
    }
}
