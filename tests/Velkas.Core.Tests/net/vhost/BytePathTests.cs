/*
 * Checks the byte stream between a client and a VirtualHost, and what the host makes of broken or
 * hostile input. Most tests build a HostHarness, send packages made by PackageFormatter and
 * inspect the parsed answers, while a few read the raw bytes themselves. The harness adds the wire
 * offset on the way in and its parser removes it on the way out, so test data is written without
 * it. HostHarness.Create drains the packages sent at construction; tests that want to see them
 * wrap a new VirtualHost directly.
 */
using Velkas.Core.Tests.Rules;
using Velkas.Net;
using Velkas.Rules;
using static Velkas.Net.Tests.VHost.HostHarness;
using static Velkas.Rules.DieFace;

namespace Velkas.Net.Tests.VHost;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because DiceRNG keeps
/// static state that a parallel test could disturb.
/// </summary>
[Collection(nameof(DiceRNGCollection))]
public class BytePathTests
{
    /// <summary>
    /// Dice per seat are 3, 2, 0, 5 and, filled in by Hands, 0 for seat 4: ten dice over three
    /// seats, with a gap at seat 2.
    /// </summary>
    private static readonly DieFace[][] ThreeSeats = Hands(Hand(TWO, THREE, FOUR), Hand(FIVE, SIX), [], Hand(ONE, ONE, TWO, TWO, SIX));

    [Fact]
    public void Construction_sends_one_stats_package_per_seat_holding_dice()
    {
        var harness = new HostHarness(new VirtualHost(Room(), ThreeSeats));

        var answer = harness.ReadAll();

        Assert.Equal([96, 96, 96], Types(answer));
        var stats = answer.Select(a => a.As<DrelUpdatePlayerStatsDTO>()).ToArray();
        // Seat 2 holds no dice and is left out, so the slots jump from 1 to 3 and index 2 of the
        // answer is seat 3.
        Assert.Equal([0, 1, 3], stats.Select(s => s.slot));
        Assert.Equal("ID_3|5|0|0|0|0|ZZ|Nickname_3|0|0|5|3|0", stats[2].raw);
        Assert.Equal([3, 2, 5], stats.Select(s => (int)s.data.total_dice));
        Assert.All(stats, s => Assert.True(s.data.enabled));
        Assert.Equal(5, stats[0].data.rollAgainCounter);
        Assert.Equal(3, stats[0].data.skipCounter);
    }

    [Fact]
    public void Construction_takes_the_room_record_state()
    {
        // A decision is an amount and one packed byte: the seat in the low three bits and the face
        // number less one above them. Amount 0 stands for a challenge, so the second entry is a
        // challenge by seat 0.
        var room = Room(turn: 3, clockwise: false, edit: r =>
        {
            r.total_decisions_made = 12;
            r.wave = 4;
            // seat 3 opened with two FOURs, seat 0 challenged
            r.decisions.Add(new RequestHistoricDecision(2, (byte)((Dice.dieFaceToNum(FOUR) - 1) << 3 | 3)));
            r.decisions.Add(new RequestHistoricDecision(0, 0));
        });
        var host = new VirtualHost(room, ThreeSeats);

        Assert.Equal(-1, host.table.direction);
        Assert.Equal(3, host.getTurn());
        Assert.Equal(4, host.getWave());
        Assert.Equal(12, host.table.decisions_made);
        Assert.Equal(3, host.table.buyIn);
        Assert.Equal(7, host.table.dice_animation);
        Assert.Equal(52, host.table._groupMode);
        Assert.True(host.table.isTurnsMode);
        // The challenge counts as a decision but not as a bid, hence one bid beside two decisions.
        Assert.Equal(new PlayerBid(2, FOUR), Assert.Single(host.getBids()));
        Assert.Equal(2, host.getDecisions().Count);
        Assert.True(host.getDecisions()[1].doubt);
        Assert.True(host.table.doubt[0]);
        Assert.Equal(10, host.getTableTotalDice());
        Assert.Equal(3, host.getTotalPlayersWithAtLeastOneDie());
        Assert.Equal(3 * 10 * 60, host.getPot());
    }

    [Fact]
    public void A_restored_one_die_opener_locks_the_face_when_palifico_is_set()
    {
        var hands = Hands(Hand(TWO, THREE), Hand(FIVE));
        // Seat 1 opens with its only die, which is what makes the face a candidate for locking.
        var room = Room(turn: 0, edit: r => r.decisions.Add(new RequestHistoricDecision(1, (byte)((Dice.dieFaceToNum(SIX) - 1) << 3 | 1))));
        var host = new VirtualHost(room, hands);
        Assert.Equal(SIX, host.table.detected_palifico);
        Assert.Equal(INVALID, host.table.palifico);

        // Rules are set only after construction, when the restored decisions have been read
        // already. The host therefore keeps the face in detected_palifico and applies it once the
        // rule arrives.
        host.setRule(TableRules.PALIFICO);

        Assert.Equal(SIX, host.table.palifico);
        Assert.True(host.hasRule(TableRules.PALIFICO));
        Assert.False(host.hasRule(TableRules.CALZA));
    }

    [Fact]
    public void A_ping_is_echoed_with_its_text()
    {
        var harness = Create(ThreeSeats);

        var answer = harness.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PING, "hi"));

        Assert.Equal(17, Assert.Single(answer).type);
        Assert.Equal("hi", answer[0].text);
    }

    [Fact]
    public void Turn_time_query_answers_255_and_animation_end_is_echoed()
    {
        var harness = Create(ThreeSeats);

        var answer = harness.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_TURN_SECONDS_LEFT),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_DICE_ANIMATION_ENDED));

        Assert.Equal([92, 153], Types(answer));
        Assert.Equal(255, answer[0].As<DrelSecondsLeftDTO>().seconds);
    }

    [Fact]
    public void An_address_gets_no_answer()
    {
        var harness = Create(ThreeSeats);

        Assert.Empty(harness.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ADDRESS, "10.0.0.1")));
    }

    [Fact]
    public void Two_packages_in_one_block_are_both_handled_in_order()
    {
        var harness = Create(ThreeSeats);

        var answer = harness.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PING, "a"),
            PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PING, "b"));

        Assert.Equal(["a", "b"], answer.Select(a => a.text));
    }

    [Fact]
    public void A_package_split_across_blocks_is_handled_when_its_last_byte_arrives()
    {
        var harness = Create(ThreeSeats);
        var ping = PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PING, "split");

        // The cut at six bytes falls after the four marker bytes, the type and one byte of the
        // length, so the host must keep its parsing state between calls.
        harness.SendRaw(ping[..6]);
        Assert.Equal(0, harness.host.pendingBytes);
        var answer = harness.Send(ping[6..]);

        Assert.Equal("split", Assert.Single(answer).text);
    }

    [Fact]
    public void Read_takes_at_most_max_bytes_and_leaves_the_rest()
    {
        var harness = Create(ThreeSeats);
        harness.SendRaw(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PING, "0123456789"));
        // Create has emptied the queue, so this is exactly the size of the one echoed ping.
        int queued = harness.host.pendingBytes;
        var buffer = new byte[64];

        Assert.Equal(5, harness.host.Read(buffer, 10, 5));
        Assert.Equal(queued - 5, harness.host.pendingBytes);
        // Reading starts at index 10 of the buffer, and the first byte there is the 0xFF marker
        // plus the offset, wrapped to a byte.
        Assert.Equal(unchecked((byte)(0xFF + PackageFormatter.BYTES_SHIFTED)), buffer[10]);
        // Asking for more than is queued returns just what is left, and an empty queue gives 0,
        // the value on which HostHarness.ReadAll stops.
        Assert.Equal(queued - 5, harness.host.Read(buffer, 0, 64));
        Assert.Equal(0, harness.host.Read(buffer, 0, 64));
    }

    /// <summary>
    /// In the first case the factor 37 is odd, so the first 256 values modulo 256 run through every
    /// byte value once. The truncated decision ends inside the length field, which leaves the
    /// parser waiting in the middle of a header.
    /// </summary>
    public static TheoryData<string, byte[]> Garbage => new()
    {
        { "random bytes", Enumerable.Range(0, 300).Select(i => (byte)(i * 37 + 11)).ToArray() },
        { "truncated decision", PackageFormatter.make(14, 1, 3, 0, 0)[..7] },
        { "bad checksum", Corrupt(PackageFormatter.make(14, 1, 3, 0, 0)) },
        { "oversize ping", Oversize() },
        { "server-only type", PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ROLLING_DICE, 1, 2, (ushort)3) },
        { "markers only", [0xFF, 0xFD, 0xFD, 0xFF, 0xFF, 0xFD, 0xFD, 0xFF] },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void Bad_bytes_from_the_client_are_dropped_and_the_game_goes_on(string what, byte[] bytes)
    {
        var harness = Create(ThreeSeats);

        var answer = harness.Send(bytes);
        // No decision may come out of the bad bytes; otherwise the turn would have left seat 0 and
        // the bid below would be refused.
        Assert.DoesNotContain(answer, a => a.type == RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION);
        // whatever was left half-read, a clean ping and a bid after it are handled
        harness.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PING, new string('x', 40)));
        var bid = harness.Bid(0, 1, THREE);

        // Type 14 is the accepted decision and 16 the new turn; the case name is passed along as
        // the failure message.
        Assert.True(Types(bid).SequenceEqual(new byte[] { 14, 16 }), what);
    }

    [Fact]
    public void Every_byte_sequence_is_survived()
    {
        // The fixed seed gives the same blocks on each run, so a failure can be repeated.
        var random = new Random(1234);
        var harness = Create(Hands(Hand(TWO, THREE, FOUR, FIVE, SIX), Hand(FIVE, SIX, ONE, ONE, TWO)));
        var templates = new[]
        {
            PackageFormatter.make(14, 1, 3, 0, 0), PackageFormatter.make(14, 0, 8, 9, 1), PackageFormatter.make(95, 200),
            PackageFormatter.make(137, 7), PackageFormatter.make(91, 250, 1), PackageFormatter.make(17, "ping"),
        };
        for (int i = 0; i < 2000; i++)
        {
            var block = (byte[])templates[random.Next(templates.Length)].Clone();
            // About half the blocks get one byte overwritten, from index 5 on, so the markers and
            // the type stay intact and the damage lands in the length or behind it.
            if (random.Next(2) == 0) block[random.Next(5, block.Length)] = (byte)random.Next(256);
            // The block is cut to between one byte and its full length, so leftovers run into the
            // next block. Send also asserts that no answer has a bad checksum.
            harness.Send(block[..random.Next(1, block.Length + 1)]);
        }
        Assert.Equal(17, Assert.Single(harness.Send(PackageFormatter.make(17, "still here"))).type);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(200)]
    [InlineData(255)]
    public void A_seat_byte_outside_the_table_is_rejected(byte seat)
    {
        // Seats run from 0 to 4, so 5 is the first value outside. Both kinds of table are tried
        // because a turn table stops at the turn check, while the auction gets as far as asking
        // whether the seat holds dice.
        var turns = Create(ThreeSeats);
        var auction = Create(ThreeSeats, kind: AUCTION);

        Assert.Equal(RequestFactory.DECISION_REJECTED_REASON_1_INVALID_TURN, Rejection(turns.Bid(seat, 1, TWO)).reason);
        Assert.Equal(RequestFactory.DECISION_REJECTED_REASON_3_HAS_NO_DICE, Rejection(auction.Bid(seat, 1, TWO)).reason);
        var reroll = Rejection(turns.Reroll(seat));
        Assert.Equal(RequestFactory.DECISION_REJECTED_REASON_12_PLAYER_IS_SPECTATOR, reroll.reason);
        // A refused reroll carries the seat that asked, not the seat whose turn it is.
        Assert.Equal(seat, reroll.turn);
        Assert.Equal(RequestFactory.DECISION_REJECTED_REASON_1_INVALID_TURN, Rejection(turns.Skip(seat)).reason);
        Assert.Equal(RequestFactory.DECISION_REJECTED_REASON_1_INVALID_TURN, Rejection(turns.Direction(seat, 1)).reason);
        Assert.Empty(auction.table.auction_decisions);
    }

    [Fact]
    public void Answers_are_offset_from_the_first_package_on()
    {
        // The bytes are read straight from the host, since the harness would strip the offset
        // before they could be compared.
        var host = new VirtualHost(Room(), ThreeSeats);
        var buffer = new byte[4];

        host.Read(buffer, 0, 4);

        Assert.Equal(new byte[] { 0xFF, 0xFD, 0xFD, 0xFF }.Select(b => (byte)(b + PackageFormatter.BYTES_SHIFTED)), buffer);
    }

    [Fact]
    public async Task Bots_on_the_main_thread_and_the_client_on_the_timer_thread_do_not_interleave()
    {
        var harness = Create(Hands(Hand(TWO, THREE, FOUR, FIVE, SIX), Hand(FIVE, SIX, ONE, ONE, TWO)));
        var host = harness.host;
        var ping = PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PING, "p");
        // The offset is added in place and only once, before the loop, because the same array is
        // sent 500 times.
        PackageFormatter.addWireOffset(ping);
        var reader = Task.Run(() =>
        {
            var parser = new RequestProcessor(new RequestFactory());
            // Thirteen bytes rarely end where a package ends, so the parser has to carry partial
            // packages from one read to the next.
            var buffer = new byte[13];
            int pings = 0;
            // Only pings are counted; the statistics packages written by the main thread are
            // parsed as well and show up only through their checksums.
            while (pings < 500)
            {
                int n = host.Read(buffer, 0, buffer.Length);
                ReadOnlySpan<byte> bytes = buffer.AsSpan(0, n);
                while (parser.TryParse(ref bytes, PackageFormatter.BYTES_SHIFTED))
                    if (parser.req!.getTypeCode() == 17) pings++;
            }
            // If two writers mixed their bytes inside one package, its checksum would fail and be
            // counted here.
            return parser.invalidChecksums;
        });
        var timer = Task.Run(() => { for (int i = 0; i < 500; i++) host.processPackageFromClient(ping); });
        for (int i = 0; i < 500; i++)
            host.runLocked(() => host.table.sendAllPlayersStats());

        await timer;
        // A lost ping would keep the reader looping for ever, so the wait is limited to a minute
        // and then throws.
        Assert.Equal(0L, await reader.WaitAsync(TimeSpan.FromMinutes(1)));
    }

    /// <summary>
    /// Changes the given array itself; the XOR flips four bits, so the last byte is sure to differ.
    /// </summary>
    private static byte[] Corrupt(byte[] package)
    {
        package[^1] ^= 0x55;
        return package;
    }

    /// <summary>
    /// The payload stays one character long, so the announced bytes never come. The host must give
    /// the package up rather than wait for them, or the later bid would go unanswered.
    /// </summary>
    private static byte[] Oversize()
    {
        var package = PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PING, "x");
        package[5] = 0x7F; // announces a length of about two gigabytes
        return package;
    }

    [Fact]
    public void Leaving_an_offline_table_is_a_package_the_host_knows_and_answers_with_nothing()
    {
        var harness = new HostHarness(new VirtualHost(Room(), ThreeSeats));
        harness.ReadAll();
        // CoreLog.Written is static and may carry messages from other threads. The harness calls
        // the host on this thread, so filtering by thread id keeps just the messages of this test.
        int thread = Environment.CurrentManagedThreadId;
        var logged = new List<string>();
        void Sink(Velkas.Diagnostics.CoreLogLevel level, string message, string? _)
        {
            if (Environment.CurrentManagedThreadId == thread) logged.Add(message);
        }
        Velkas.Diagnostics.CoreLog.Written += Sink;
        List<Received> answer;
        try
        {
            answer = harness.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_LEAVE_ROOM));
        }
        finally
        {
            // Unsubscribing in the finally block keeps the sink from outliving a failed test.
            Velkas.Diagnostics.CoreLog.Written -= Sink;
        }
        Assert.Empty(answer);
        // An unknown package could also go unanswered, so the log is what tells the two apart. The
        // comparison is case-sensitive, hence the two spellings.
        Assert.DoesNotContain(logged, m => m.Contains("NOT FOUND", StringComparison.Ordinal) || m.Contains("not found", StringComparison.Ordinal));
    }
}
