/*
 * Plays complete offline games against the virtual host and checks what a registered listener
 * receives. The main test sends a decision for the seat whose turn the host's table shows, pumps
 * the client until an answer arrives, and repeats until a record of type 31 ends the game.
 * Recorder keeps the records in arrival order and the threads its callbacks ran on, and the
 * assertions read both afterwards. The shorter tests cover closing, resetting and pinging.
 */
using Velkas.Net;
using Velkas.Rules;
using static Velkas.Rules.DieFace;

namespace Velkas.Tests.Net;

/// <summary>Whole offline games: the client's bytes go through the timer thread to the host and back through the reader thread.</summary>
public class VirtualHostGameTests : ClientTestKit
{
    /// <summary>A five-seat turns table as the offline set-up builds it.</summary>
    internal static DrelVelkasRoomInfoDTO Room()
    {
        var r = new RequestVelkasRoomInfo { playerSlot = 0, currentTurn = 0, mode = 52, animation = 3, buyin = 1 };
        r.setTypeCode(RequestFactory.PACKAGE_TYPE_GET_ROOM_STATE);
        return new DrelVelkasRoomInfoDTO(r);
    }

    private static DieFace[][] Hands() =>
    [
        [TWO, THREE, FOUR, FIVE, SIX], [ONE, TWO, THREE, FOUR, FIVE], [SIX, SIX, ONE, TWO, TWO],
        [THREE, THREE, FIVE, ONE, FOUR], [FIVE, FIVE, SIX, TWO, ONE],
    ];

    private sealed class Recorder
    {
        public readonly List<DrelServerPackageBaseDTO> records = [];
        public readonly HashSet<int> threads = [];
        public readonly DrelVelkasListener listener = new("offline game test");

        public Recorder()
        {
            // Callbacks are registered for these codes only, so a record of another type never
            // reaches the list.
            foreach (byte code in new byte[] { 14, 16, 31, 79, 80, 81, 93, 96 })
                listener.setFunc(code, p =>
                {
                    records.Add((DrelServerPackageBaseDTO)p);
                    threads.Add(Environment.CurrentManagedThreadId);
                });
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_seeded_offline_game_plays_to_its_end_through_the_client_threads(int seed)
    {
        // Dice and challenge policy both take the row's seed, so a failing game can be played
        // again.
        DiceRNG.setSeed(seed);
        var policy = new Random(seed);
        var client = NewClient();
        var host = client.createVirtualHost(Room(), Hands());
        var table = host.table;
        var recorder = new Recorder();
        client.addListener(recorder.listener);
        Assert.True(PumpUntil(client, () => recorder.records.Count(r => r.type == 96) == 5), "the seats' statistics of the construction");

        int decisions = 0;
        // The cap of 2000 steps bounds a game that does not finish; the check of the last type
        // then fails.
        for (int step = 0; step < 2000 && !recorder.records.Exists(r => r.type == 31); step++)
        {
            int before = recorder.records.Count;
            byte seat = table.turn;
            var last = table.bids.Count == 0 ? null : table.bids[^1];
            // An opening seat has nothing to challenge. Once the last amount reaches the number of
            // dice on the table a challenge is forced, so raising by one stays within the total:
            // with 25 dice, a bid of 24 may become 25, and 25 must be challenged.
            bool challenge = last is not null && (last.amount >= table.getTableTotalDice() || policy.Next(100) < 35);
            byte[] decision = challenge
                ? PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, (byte)0, (byte)8, seat, (byte)0)
                : PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, (byte)(last is null ? 1 : last.amount + 1),
                    Dice.dieFaceToNum(last?.die ?? THREE), seat, (byte)0);
            Assert.True(client.addToWriteBuffer(decision, true));
            // Only records after the saved count are examined; an answer to an earlier decision
            // would otherwise end the wait at once.
            Assert.True(PumpUntil(client, () => recorder.records.Skip(before).Any(r => r.type is 16 or 31 or 81)), "the host answered");
            decisions++;
        }

        var types = recorder.records.Select(r => r.type).ToList();
        Assert.Equal(31, types[^1]);
        Assert.DoesNotContain((byte)80, types);
        // every accepted decision carries the next count, in the order the host made them
        var counts = recorder.records.OfType<DrelPlayerDecisionDTO>().Select(d => (int)d.decisions_made).ToList();
        // One decision record is expected for each decision sent, so a lost or doubled one shows
        // up here.
        Assert.Equal(decisions, counts.Count);
        Assert.Equal(Enumerable.Range(1, counts.Count), counts);
        // each judged round is revealed before the next one is rolled
        for (int i = 0; i < types.Count; i++)
            if (types[i] == 81) Assert.Equal(79, types[..i].Last(t => t is 79 or 81));
        // Callbacks have to run on the thread that pumps the client, which is the test's own, and
        // not on the timer or reader thread.
        Assert.Single(recorder.threads);
        Assert.Equal(Environment.CurrentManagedThreadId, recorder.threads.Single());
        Assert.Equal(0ul, client.GetBytesSent());
    }

    [Fact]
    public void With_a_virtual_host_closing_does_nothing_and_reset_leaves_the_offline_state()
    {
        var client = NewClient();
        client.createVirtualHost(Room(), Hands());
        client.AsSpectator = true;
        client.createVirtualHost(Room(), Hands());
        // Creating a second host over the first clears the spectator flag set just before.
        Assert.False(client.AsSpectator);

        client.disconnect(true);
        Assert.True(client.isReady());

        client.resetVHost();
        Assert.False(client.isReady());
        Assert.Equal(DrelTCPClient.Status.DISCONNECTED, client.getStatus());
    }

    [Fact]
    public void A_ping_through_the_virtual_host_comes_back()
    {
        var client = NewClient();
        client.createVirtualHost(Room(), Hands());
        var echoed = new List<string>();
        client.sendPing();

        // The reply is looked for in the log lines, so no listener is registered.
        Assert.True(WaitUntil(() => logLines.Any(l => l.Contains("PING (hi)", StringComparison.Ordinal))));
    }
}
