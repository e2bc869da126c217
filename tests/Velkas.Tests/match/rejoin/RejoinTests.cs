using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Match;
using Velkas.Match.Flow;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.Match.Flow;
using Velkas.Tests.Net;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Match.Rejoin;

/// <summary>
/// A table on a real client and a scripted game server on loopback: the connection is cut in the middle of a round,
/// the client comes back, the server grants the room again with its state and the hand a skip revealed.
/// </summary>
// it runs after the whole program has left its own match model behind: the table must restore only itself
[Collection(Velkas.Tests.Lobby.EndToEndCollection.NAME)]
public sealed class RejoinTests : ClientTestKit, IDisposable
{
    private const uint ROOM_ID = 77;
    private const string RESTORE_LOG = "RestoreAllGameData! EXECUTE!";

    private readonly HeadlessHost host = new();

    public new void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    private sealed class Table
    {
        public readonly FakeTableServices services = new();
        public readonly VelkasGameModel model = NewModel();
        public readonly MainGame game;

        public Table(DrelTCPClient client)
        {
            services.room = Room();
            model.mainMenuSetup = true;
            game = new GameObject("MainGame").AddComponent(new MainGame { client = new DrelTableClient(client), services = services, table = services.table(model) });
            game.graphFactory = mg =>
            {
                var graph = new MatchGraph(mg.table);
                graph.drain.client = () => mg.client;
                graph.drain.forceResynch = mg.forceResynch;
                return graph.Owner(null);
            };
            game.startTable();
            TableScene.AttachDice(model.view);
            StartWithDice(model, 5, 5, 5, 5, 5);
        }

        public int matchState => game.bt!.Blackboard.Get<int>("MatchState");

        /// <summary>Runs frames until the condition holds; the limit only guards against a hang.</summary>
        public bool RunUntil(Func<bool> condition, int frames = 4000)
        {
            for (int i = 0; i < frames; i++)
            {
                game.frame(0.02f);
                if (condition()) return true;
                Thread.Sleep(1);
            }
            return false;
        }
    }

    private static byte[] Decision(byte seat, byte amount, DieFace face, ushort decisions) =>
        PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, amount, Dice.dieFaceToNum(face), seat, (byte)0, decisions);

    private static RequestHistoricDecision Historic(byte seat, byte amount, DieFace face) =>
        new(amount, (byte)(seat + 8 * (Dice.dieFaceToNum(face) - 1)));

    /// <summary>The room as the server holds it after three bids, seat 3 to act.</summary>
    private static byte[] GrantedAgain()
    {
        var r = new RequestVelkasRoomInfo
        {
            playerSlot = 0, currentTurn = 3, status = 2, mode = 52, buyin = 1, total_player_buyin = 5, wave = 1,
            total_decisions_made = 3,
            playerHand = GameUtils.get5DiceHandInUShort([DieFace.TWO, DieFace.TWO, DieFace.SIX, DieFace.ONE, DieFace.FOUR]),
        };
        r.decisions.Clear();
        r.decisions.AddRange([Historic(0, 2, DieFace.TWO), Historic(1, 3, DieFace.TWO), Historic(2, 4, DieFace.TWO)]);
        for (int i = 0; i < r.slots.Length; i++)
        {
            r.slots[i].enabled = true;
            r.slots[i].total_dice = 5;
            r.slots[i].id = "p" + (i + 1);
            r.slots[i].nickname = "seat" + i;
        }
        return PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED, r);
    }

    private int logged(string line) => logLines.Count(l => l.Contains(line, StringComparison.Ordinal));

    private static int sentOn(ScriptedServer server, int connection, byte type) =>
        server.all.Count(p => p.connection == connection && p.type == type);

    [Fact]
    public void A_connection_cut_mid_round_restores_the_table_once_and_play_goes_on()
    {
        var server = NewServer();
        var client = Identified(server);
        var t = new Table(client);
        Assert.True(t.RunUntil(() => t.matchState == (int)BTGameMatchStates.AllPlayersBidding), "the round reaches the bidding");
        server.Send(Decision(0, 2, DieFace.TWO, 1), Decision(1, 3, DieFace.TWO, 2));
        bool ok2 = t.RunUntil(() => t.model.bids.Count == 2 && t.model.comm_packs.Count == 0);
        Assert.True(ok2, "the first two bids are applied");

        // the link drops; seat 2 bids while the table is away
        server.CloseCurrent();
        Assert.True(WaitUntil(() => server.acceptedConnections == 2 && client.isReady()), "the client comes back");
        server.Send(Packages.BasicRoom(ROOM_ID, 2, "p1"));
        Assert.True(t.RunUntil(() => sentOn(server, 2, RequestFactory.PACKAGE_TYPE_REENTER_ROOM) == 1), "the table asks to re-enter");

        // the room again, then the hand that seat 4 showed by skipping
        server.Send(GrantedAgain(),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SKIP_TURN_STATE, (byte)4,
                GameUtils.get5DiceHandInUShort([DieFace.THREE, DieFace.THREE, DieFace.FIVE, DieFace.INVALID, DieFace.INVALID])));
        Assert.True(t.RunUntil(() => logged(RESTORE_LOG) == 1 && t.matchState == (int)BTGameMatchStates.AllPlayersBidding),
            "the table is restored and the bidding goes on");
        Assert.False(client.gamePlayPackageReceived);

        Assert.Equal([2, 3, 4], t.model.bids.Select(b => (int)b.amount));
        Assert.Equal(BTPlayers.Bot2, t.model.bids[^1].owner);
        Assert.True(t.model.doResumeSkipDice.ContainsKey(4));
        Assert.False(t.model.doResumeOnlineGame);

        // the next bid is drained with the counts agreeing
        server.Send(Decision(3, 5, DieFace.TWO, 4));
        Assert.True(t.RunUntil(() => t.model.bids.Count == 4 && t.model.comm_packs.Count == 0), "the bid after the rejoin is applied");
        Assert.Equal((5, BTPlayers.Bot3), (t.model.bids[^1].amount, t.model.bids[^1].owner));
        Assert.Equal(4, t.services.room!.total_decisions_made);

        // a while later the table has neither reconnected nor restored again
        t.RunUntil(() => false, frames: 100);
        Assert.Equal(0, t.game.forcedResynchronisations);
        Assert.Equal(0, logged(MainGame.FORCE_SYNC_LOG));
        Assert.Equal(1, logged(RESTORE_LOG));
        Assert.Equal(2, server.acceptedConnections);
        Assert.Equal(1, sentOn(server, 2, RequestFactory.PACKAGE_TYPE_REENTER_ROOM));
    }
}
