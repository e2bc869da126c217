using System.Collections.Concurrent;
using Microsoft.Extensions.Logging.Abstractions;
using Velkas.Net;
using Velkas.Store;

namespace Velkas.Server.Tests;

/// <summary>
/// What a written batch leads to happens in the order it was told: each connection hears its new balance before the
/// purchase that made it is answered and before a later mark runs (the mark a game over waits for).
/// </summary>
public sealed class LedgerTellingTests() : EmptyLedgerStore("ledger-tell")
{
    private sealed class RecordingPeer(ConcurrentQueue<string> events, string name) : IPeer
    {
        public long connectionId => 1;

        public void Send(byte[] frame) => Send(frame.AsSpan());

        public void Send(ReadOnlySpan<byte> frames)
        {
            var processor = new RequestProcessor(new RequestFactory());
            foreach (byte b in frames)
                if (processor.execute(b) == RequestProcessor.Status.READY && processor.req is RequestByteAndDouble balance)
                    events.Enqueue(name + " " + balance.doubleValue);
        }

        public void Close() { }
    }

    [Fact]
    public async Task Balances_are_told_before_their_purchase_is_answered_and_before_a_later_mark_runs()
    {
        store.CreatePlayer("ana", "dev-a", "Ana", DateTime.UtcNow);
        store.CreatePlayer("bo", "dev-b", "Bo", DateTime.UtcNow);
        var events = new ConcurrentQueue<string>();
        var ledger = new Ledger(store, NullLogger<Ledger>.Instance);
        var ana = new RecordingPeer(events, "ana");
        var bo = new RecordingPeer(events, "bo");

        for (int round = 1; round <= 50; round++)
        {
            ledger.Tell(BalanceChange.coins("ana", 100, ana));
            int r = round;
            ledger.Tell(BalanceChange.purchase("ana", Currency.Coins, 60, ana, (made, _) => events.Enqueue("answer " + r + " " + made)));
            ledger.Tell(BalanceChange.coins("bo", 7, bo));
            ledger.Tell(new LedgerMark(() => events.Enqueue("mark " + r)));
        }
        await ledger.drainAsync();

        var seen = events.ToList();
        var expected = Enumerable.Range(1, 50).SelectMany(r => new[] { "ana " + (r * 40 + 60), "ana " + r * 40, "answer " + r + " True", "bo " + r * 7 });
        Assert.Equal(expected, seen.Where(e => !e.StartsWith("mark ", StringComparison.Ordinal)));
        // a mark runs after everything told before it, its batch's later changes included
        var marks = seen.Select((e, at) => (e, at)).Where(x => x.e.StartsWith("mark ", StringComparison.Ordinal)).ToList();
        Assert.Equal(Enumerable.Range(1, 50).Select(r => "mark " + r), marks.Select(m => m.e));
        for (int r = 1; r <= 50; r++) Assert.True(marks[r - 1].at > seen.IndexOf("bo " + r * 7), "mark " + r + " ran before its round was told");
        Assert.Equal(2000, store.FindPlayer("ana")!.Coins);
    }
}
