using Velkas.Engine.Core;
using Velkas.Engine.Graph;
using Velkas.Match;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.Rules;

namespace Velkas.Tests.Match.Play;

/// <summary>A client that keeps what the match tasks send.</summary>
internal sealed class RecordingClient : IMatchClient
{
    public readonly List<byte[]> sent = [];
    public int resyncs;
    public bool spectator { get; set; }

    public bool addToWriteBuffer(byte[] package, bool ifFailsTryToReconnect)
    {
        sent.Add(package);
        return true;
    }

    public bool isReady() => true;
    public bool isSpectator => spectator;
    public bool gamePlayPackageReceived { get; set; }
    public void clearAllCallbackPacks() { }
    public void disconnect(bool reconnect) => resyncs++;
    public VirtualHost? vhost => null;
    public void setReversa(bool clockwise) { }

    /// <summary>The type byte of each package sent, after the four marker bytes.</summary>
    public IEnumerable<byte> types => sent.Select(p => p[4]);
}

/// <summary>A table of its own set up for one test, made the current table: a room, a session and empty view references.</summary>
internal static class PlayKit
{
    /// <summary>The match model of a new table (<see cref="TableContext.current"/> from now on).</summary>
    public static VelkasGameModel Model(TestSession? session = null, params int[] dicePerSeat) => Table(session, dicePerSeat).model;

    /// <summary>A new table whose information popups show nothing, made the current table.</summary>
    public static TableContext Table(TestSession? session = null, params int[] dicePerSeat)
    {
        var table = new TableContext(new VelkasGameModel(), new InfoPopups()).enter();
        var m = table.model;
        session ??= new TestSession { currentRoom = MatchTestKit.Room() };
        m.session = session;
        var v = m.view;
        v.biddingTokens = [];
        v.localPlayerSegmentUI = [];
        v.botsSegmentUI = [[], [], [], []];
        v.localPlayerBidUI = [];
        v.botsBidUI = [[], [], [], []];
        v.tokensHolder = null;
        v.bidAreaUI = null;
        v.flyingOpponentToken = null;
        v.plusBidUIButton = v.minusBidUIButton = v.doubtUIButton = v.calzaUIButton = null;
        v.reversaUIButton = v.rerollUIButton = v.skipUIButton = null;
        v.biddingOffSet = 0;
        TableScene.AttachDice(v);
        m.resetRules();
        var counts = dicePerSeat.Length == 0 ? [5, 5, 5, 5, 5] : dicePerSeat;
        MatchTestKit.StartWithDice(m, counts);
        m.comm_packs.Clear();
        m.processingRerollAgain = false;
        m.revealSinglePlayerDice = BTPlayers.InvalidPlayer;
        m.waiting_for_server_resposne = false;
        m.localPlayer_is_about_to_doubt = false;
        Velkas.App.DataLoader.game.replay = false;
        return table;
    }

    /// <summary>The popups of the current table, whose information popups a test may watch.</summary>
    public static InfoPopups Popups => (InfoPopups)TableContext.current.popups;

    /// <summary>The variables the tasks of a round read, and the current table.</summary>
    public static Blackboard Board()
    {
        var b = new Blackboard();
        b.Add(TableContext.VARIABLE, TableContext.current);
        b.Add("bidData", new PlayerBid());
        b.Add("bidOwner", BTPlayers.InvalidPlayer);
        b.Add("bidDoubt", false);
        b.Add("bidCalza", false);
        b.Add("lastPlayerActing", BTPlayers.InvalidPlayer);
        b.Add("localPlayerDiceSortedPos", new List<int>());
        return b;
    }

    /// <summary>Applies a bid of <paramref name="owner"/> to the model as the draining task would.</summary>
    public static void Bid(VelkasGameModel m, byte amount, DieFace face, BTPlayers owner, bool seen = true)
    {
        Assert.True(m.addBid(amount, face, owner));
        m.addPlayerDecision(owner, false, false, m.getLastBid());
        m.playersDecisions[^1].seen = seen;
    }

    public static T Run<T>(T task, Blackboard board, int frames = 1, float dt = 1f / 60) where T : ActionTask
    {
        var owner = new GraphOwner("test", task, board);
        owner.Start();
        for (int i = 1; i < frames && task.IsRunning; i++) owner.Update(dt);
        return task;
    }
}
