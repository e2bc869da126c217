/*
 * Checks the optional record of decision times, both through a whole game and on the trace class
 * alone. The server is given a file name, two scripted players finish a game, and the file appears
 * only when the server is disposed. Its records are then compared with the decisions that a client
 * saw. The direct test hands over lists, writes them and reads them back.
 */
using Velkas.Net;

namespace Velkas.Server.Tests;

public sealed class DecisionTraceTests
{
    [Fact]
    public async Task A_server_asked_for_decision_times_writes_one_record_per_decision_at_its_stop()
    {
        string file = Path.Combine(Path.GetTempPath(), "velkas-decisions-" + Guid.NewGuid().ToString("N"));
        try
        {
            // There is no await using here, because the file is written at the stop and must be
            // read afterwards. The test therefore disposes the server itself, halfway through.
            var t = await TestServer.StartAsync(o => o.DecisionTraceFile = file);
            var (clients, room, seats) = await TableSetup.SeatedAsync(t, "tr0", "tr1");
            int broadcasts;
            try
            {
                var states = await TableSetup.VoteAndStartAsync(clients);
                var players = clients.Select((c, i) => new ScriptedPlayer(c, seats[i])).ToList();
                for (int i = 0; i < 2; i++) players[i].restore(states[i]);
                await Task.WhenAll(players.Select(p => p.PlayAsync()));
                // One client's records are enough: every decision is broadcast to both, so
                // counting the two together would double the number.
                broadcasts = clients[0].snapshot().Count(r => r.record is DrelPlayerDecisionDTO);
            }
            finally
            {
                foreach (var c in clients) await c.DisposeAsync();
            }
            Assert.False(File.Exists(file));
            await t.DisposeAsync();

            var records = DecisionTrace.read(file).ToList();
            Assert.True(broadcasts > 0);
            Assert.Equal(broadcasts, records.Count);
            // the decisions of the room's first game, in the order the table took them
            Assert.Equal(Enumerable.Range(1, broadcasts), records.Select(r => r.decisions));
            Assert.All(records, r =>
            {
                Assert.Equal((room, 1), (r.room, r.game));
                Assert.True(r.read > 0);
                // The range includes its ends, so two times that fall on the same clock value
                // still pass. The order required is read, handled, written.
                Assert.InRange(r.handled, r.read, r.written);
            });
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public async Task A_server_not_asked_writes_no_decision_times()
    {
        await using var t = await TestServer.StartAsync();
        Assert.Null(t.server.context.trace);
    }

    [Fact]
    public void Decision_times_read_back_as_written()
    {
        string file = Path.Combine(Path.GetTempPath(), "velkas-decisions-" + Guid.NewGuid().ToString("N"));
        try
        {
            var trace = new DecisionTrace(file);
            var first = new List<DecisionTimes> { new(7, 1, 1, 10, 20, 30), new(7, 1, 2, 40, 50, 60) };
            // The largest values show that the room number and the times keep their full width in
            // the file.
            var second = new List<DecisionTimes> { new(uint.MaxValue, 3, 9, long.MaxValue - 2, long.MaxValue - 1, long.MaxValue) };
            // The list has to be built before the hand-over. Concat is lazy, and handOver empties
            // the first list, so a later evaluation would miss its two records.
            var expected = first.Concat(second).ToList();
            trace.handOver(first);
            trace.handOver(second);
            // a room's list is emptied for its next records
            Assert.Empty(first);

            // The result counts records from all lists handed over, here 2 + 1.
            Assert.Equal(3, trace.write());
            Assert.Equal(expected, DecisionTrace.read(file).ToList());
            // The exact size shows that the file holds fixed-size records and nothing else,
            // neither a header nor separators.
            Assert.Equal(3 * DecisionTimes.SIZE, new FileInfo(file).Length);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
