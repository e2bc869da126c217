using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Graph;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;
using Velkas.UI;

namespace Velkas.Match;

/// <summary>
/// One table: its match model, its client, the popups, sound and texts it uses, its options and the state its
/// tasks and view components share. It is handed over when the table is built; the match graph carries it on its
/// blackboard (<see cref="VARIABLE"/>) and the scene carries it on its roots (<see cref="TableLink"/>), so two
/// tables never see each other's state. Main thread only.
/// </summary>
public sealed class TableContext
{
    /// <summary>The match graph's variable holding the table.</summary>
    public const string VARIABLE = "table";

    private static TableContext? _current;

    public TableContext(VelkasGameModel model, IPopupInterface popups, MatchSound? sound = null, Func<string, string>? texts = null)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(popups);
        this.model = model;
        this.popups = popups;
        this.sound = sound ?? new MatchSound();
        this.texts = texts ?? (key => LocalizationManager.instance.GetLocalizedValue(key));
        model.view.sound = this.sound;
        drainPending = () => model.comm_packs.Count == 0;
    }

    /// <summary>
    /// The table on screen, or the one the application sets up next; before any table, the application's own over
    /// a model of its own.
    /// </summary>
    public static TableContext current => _current ??= ApplicationTable.context(new VelkasGameModel());

    /// <summary>Makes this the current table.</summary>
    public TableContext enter()
    {
        _current = this;
        return this;
    }

    /// <summary>The table a graph runs on: the one on its blackboard, else the current one.</summary>
    public static TableContext of(Blackboard? board) => board?.Find<TableContext>(VARIABLE)?.Value ?? current;

    /// <summary>The table of a task: its graph's, else (outside any graph) the current one.</summary>
    public static TableContext of(GraphTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        return task.Joined ? of(task.Blackboard) : current;
    }

    /// <summary>The table a scene object belongs to, when it is under one of the table's roots.</summary>
    public static TableContext? find(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.GetComponentInParent<TableLink>()?.table;
    }

    /// <summary>The table of a scene object: the one whose roots it is under, else the current one.</summary>
    public static TableContext of(Component component) => find(component) ?? current;

    // ---------------------------------------------------------------- what the table is made of

    public VelkasGameModel model { get; }
    public GameView view => model.view;
    public IPopupInterface popups { get; }
    public MatchSound sound { get; }

    /// <summary>The text of a key in the interface language.</summary>
    public Func<string, string> texts { get; }

    /// <summary>The client as the match tasks use it; none until the in-match controller attaches one.</summary>
    public IMatchClient? client { get; set; }

    /// <summary>The scene objects of the table, once the table is built from them.</summary>
    public TableSceneObjects? objects { get; private set; }

    /// <summary>What closing a game needs of the application; the application's own unless the table is given others.</summary>
    public IMatchEndServices matchEnd
    {
        get => _matchEnd ??= new ApplicationMatchEndServices(this);
        set => _matchEnd = value;
    }

    private IMatchEndServices? _matchEnd;

    // ---------------------------------------------------------------- options

    /// <summary>Not an online game: offline, the tutorial or a replay.</summary>
    public bool isOfflineSection { get; set; } = true;

    /// <summary>Offline games are saved after every step; a table that only shows itself saves nothing.</summary>
    public bool saveGames { get; set; }

    /// <summary>The table's theme, as its view draws it.</summary>
    public BoardThemeType theme
    {
        get => view.theme;
        set => view.theme = value;
    }

    /// <summary>The scale factor of the canvas above the bidding area.</summary>
    public float scaleFactor { get; set; } = 1f;

    // ---------------------------------------------------------------- the in-match controller's hooks

    /// <summary>The table's own resynchronisation, when the in-match controller provides one.</summary>
    public Action? resync { get; set; }

    /// <summary>
    /// Applies the queued game-play packages now, so that none is lost when the auction ends; true when the queue is
    /// empty afterwards. The in-match controller sets it to its draining task.
    /// </summary>
    public Func<bool> drainPending { get; set; }

    /// <summary>Whether the hands of the round have been revealed; the reveal waits for them.</summary>
    public Func<bool> handsRevealed { get; set; } = () => true;

    /// <summary>Closes the open player card; set by the player cards.</summary>
    public Action? closeOpenCard { get; set; }

    // ---------------------------------------------------------------- state the table's tasks and components share

    /// <summary>Seconds the local player has been idle in the own turn; the tokens reset it.</summary>
    public float fingerTimer;

    /// <summary>A decision was asked for since the last start of any bot task: only one request per turn.</summary>
    public bool ai_done;

    /// <summary>The last risk state the meter showed, 0..6.</summary>
    public int thermometerState;

    /// <summary>Packages revealing every hand applied so far, and their count when the round started.</summary>
    public int revealsApplied, revealsAtRoundStart;

    /// <summary>The last break-time status from the server, or none; and whether the break-time task runs.</summary>
    public DrelBreakTimeStatusDTO? breakTime;
    public bool showBreakTimer;

    // ---------------------------------------------------------------- operations

    /// <summary>Puts the table on its scene objects: their roots carry it from now on.</summary>
    public void attach(TableSceneObjects o)
    {
        ArgumentNullException.ThrowIfNull(o);
        objects = o;
        link(o.root);
        if (o.hud is not null) link(o.hud);
    }

    /// <summary>Makes the objects under <paramref name="root"/> part of this table.</summary>
    public void link(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.GetComponent<TableLink>() is { } existing) existing.table = this;
        else root.AddComponent(new TableLink { table = this });
    }

    public bool isSpectator => client?.isSpectator ?? false;

    public bool isReplay => DataLoader.game.replay;

    public byte ownSlot => model.session.currentRoom?.playerSlot ?? 0;

    public string text(string key) => texts(key);

    public void send(byte[] package) => client?.addToWriteBuffer(package, true);

    /// <summary>The refusal popup of a tap: both keys looked up.</summary>
    public void refuse(string titleKey, string textKey) => popups.showInfoPopup(text(titleKey), text(textKey), null, "generic.buttons.ok");

    /// <summary>Asks the player to confirm on the table's confirm panel; the action runs on yes. Without a panel it runs at once.</summary>
    public void confirm(ConfirmPanelType type, Action yes)
    {
        ArgumentNullException.ThrowIfNull(yes);
        if (view.confirmPanelUI is { } panel) panel.Show(type, () => yes());
        else yes();
    }

    /// <summary>A package revealing every hand has been applied.</summary>
    public void onAllDiceRevealed() => revealsApplied++;

    /// <summary>A new round: the reveal of the round before no longer counts.</summary>
    public void roundStarted() => revealsAtRoundStart = revealsApplied;

    /// <summary>Drops what was received and reconnects, after which the server restores the table.</summary>
    public void forceResynch()
    {
        if (resync is { } own)
        {
            own();
            return;
        }
        Log.Info(MainGame.FORCE_SYNC_LOG);
        var c = client;
        if (c is null) return;
        c.gamePlayPackageReceived = false;
        c.clearAllCallbackPacks();
        c.disconnect(true);
    }
}

/// <summary>Marks a root of a table's scene objects with the table they belong to.</summary>
public sealed class TableLink : Component
{
    public TableContext? table;
}
