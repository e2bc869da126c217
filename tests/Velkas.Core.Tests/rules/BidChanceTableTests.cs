/*
 * Checks the table of bid chances: the committed file, its parser, the lookups and the loading
 * through VelkaDiceProbabilities. The expected numbers come from a binomial tail computed here, so
 * they don't depend on the code that builds the table. Messages of CoreLog are captured for each
 * test, because the lookups and the loader report trouble there and return 0 or an empty table
 * instead of throwing.
 */
using System.Buffers.Binary;
using Velkas.Diagnostics;
using Velkas.Rules;

namespace Velkas.Core.Tests.Rules;

// the log and the loaded table are process-wide: these tests run alone
[CollectionDefinition(nameof(BidChanceCollection), DisableParallelization = true)]
public class BidChanceCollection;

[Collection(nameof(BidChanceCollection))]
public sealed class BidChanceTableTests : IDisposable
{
    private readonly List<(CoreLogLevel level, string message)> _log = [];

    /// <summary>
    /// xUnit makes a new instance for each test, so subscribing here and unsubscribing in Dispose
    /// gives each test only its own messages. Without Dispose the static event would keep old
    /// instances alive.
    /// </summary>
    public BidChanceTableTests() => CoreLog.Written += Capture;

    public void Dispose() => CoreLog.Written -= Capture;

    private void Capture(CoreLogLevel level, string message, string? stack)
    {
        lock (_log) _log.Add((level, message));
    }

    private List<string> Logged(CoreLogLevel level)
    {
        // ToList copies inside the lock, so the caller never walks the list while Capture adds to
        // it.
        lock (_log) return _log.Where(e => e.level == level).Select(e => e.message).ToList();
    }

    private static string RepositoryFile(string relative)
    {
        // Tests run from a build output folder, so the search climbs from there to the folder
        // holding the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velkas.sln"))) return Path.Combine(dir.FullName, relative);
        throw new InvalidOperationException("repository root not found");
    }

    private static byte[] CommittedTable() => File.ReadAllBytes(RepositoryFile("assets/dice/prob"));

    private static BidChanceTable Committed() => BidChanceTable.Parse(CommittedTable(), out _);

    // an independent reckoning: the binomial tail summed in doubles
    private static double Tail(int a, int d, double p)
    {
        double sum = 0;
        for (int k = a; k <= d; k++)
        {
            // Builds the binomial coefficient by multiplying before dividing, which keeps the
            // steps whole: for 3 of 5 it goes 3, 6, 10. With k at 0 the loop is skipped and 1
            // remains.
            double c = 1;
            for (int i = 1; i <= k; i++) c = c * (d - k + i) / i;
            sum += c * Math.Pow(p, k) * Math.Pow(1 - p, d - k);
        }
        return sum;
    }

    /// <summary>
    /// Lays out one ten-byte record: amount, number of dice, then two little-endian floats at
    /// offsets 2 and 6.
    /// </summary>
    private static byte[] Record(byte a, byte d, float ones, float any)
    {
        var r = new byte[10];
        r[0] = a;
        r[1] = d;
        BinaryPrimitives.WriteSingleLittleEndian(r.AsSpan(2), ones);
        BinaryPrimitives.WriteSingleLittleEndian(r.AsSpan(6), any);
        return r;
    }

    [Fact]
    public void Committed_table_is_the_generators_output_byte_for_byte()
    {
        // A change to the builder's output must come with a regenerated file, or this fails.
        Assert.Equal(DiceProbabilityTableBuilder.Build(), CommittedTable());
    }

    [Fact]
    public void Committed_table_is_complete_without_warnings()
    {
        var table = BidChanceTable.Parse(CommittedTable(), out var problem);
        Assert.Null(problem);
        // One entry for each amount from 1 up to the number of dice, for 1 to 50 dice: 50 * 51 / 2
        // = 1275.
        Assert.Equal(1275, table.EntryCount);
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(8, 25)]
    [InlineData(1, 1)]
    [InlineData(3, 5)]
    [InlineData(12, 30)]
    [InlineData(25, 50)]
    [InlineData(50, 50)]
    [InlineData(40, 41)]
    public void Entries_match_an_independent_binomial_tail(int a, int d)
    {
        var entry = Committed().Entry(a, d);
        Assert.NotNull(entry);
        // A bid on ones is matched by one face in six, any other bid by its own face or a ONE, so
        // by two in six.
        double ones = Tail(a, d, 1.0 / 6), any = Tail(a, d, 1.0 / 3);
        // The tolerance is relative, with a floor for tiny values: fifty ones among fifty dice is
        // about 1.2e-39, where a float has lost precision and a millionth of the value is finer
        // than its steps.
        Assert.Equal(ones, entry.ones, Math.Max(ones * 1e-6, 1e-44));
        Assert.Equal(any, entry.any, Math.Max(any * 1e-6, 1e-44));
    }

    [Fact]
    public void Check_values_of_one_among_ten_and_eight_among_twenty_five()
    {
        var table = Committed();
        // reckoned with exact fractions
        Assert.Equal(0.8384944171, table.Entry(1, 10)!.ones, 1e-7);
        // At least one match among ten dice is 1 - (2/3)^10, and for ones, above, 1 - (5/6)^10.
        Assert.Equal(0.9826584701, table.Entry(1, 10)!.any, 1e-7);
        Assert.Equal(0.0447319275, table.Entry(8, 25)!.ones, 1e-7);
        Assert.Equal(0.6297361912, table.Entry(8, 25)!.any, 1e-7);
    }

    [Fact]
    public void Chance_reads_ones_for_a_bid_on_ones_and_any_otherwise()
    {
        var table = Committed();
        Assert.Equal(table.Entry(1, 10)!.any, table.getBidChance(10, new PlayerBid(1, DieFace.FOUR)));
        Assert.Equal(table.Entry(1, 10)!.ones, table.getBidChance(10, new PlayerBid(1, DieFace.ONE)));
        Assert.Equal(table.Entry(8, 25)!.any, table.getBidChance(25, new PlayerBid(8, DieFace.SIX)));
    }

    [Theory]
    [InlineData(0, 0, 1f)]   // covered, nothing hidden
    [InlineData(10, 0, 1f)]  // covered by the visible dice
    [InlineData(0, 3, 0f)]   // something to find among no dice
    [InlineData(10, 11, 0f)] // more than is hidden
    [InlineData(2, 60, 0f)]
    public void Covered_bids_are_certain_and_impossible_ones_zero_without_errors(byte unknown, byte amount, float expected)
    {
        // These answers are settled without an entry, so even 60 among 2 dice, an amount past the
        // table, logs no error.
        var table = Committed();
        Assert.Equal(expected, table.getBidChance(unknown, new PlayerBid(amount, DieFace.FIVE)));
        Assert.Equal(expected, table.getBidChance(unknown, new PlayerBid(amount, DieFace.ONE)));
        Assert.Empty(Logged(CoreLogLevel.Error));
    }

    [Fact]
    public void A_question_past_the_table_logs_an_error_with_the_face_name()
    {
        // With 60 hidden dice a bid of 3 is possible, but the table stops at 50, so the answer is
        // 0 with an error.
        Assert.Equal(0f, Committed().getBidChance(60, new PlayerBid(3, DieFace.FIVE)));
        Assert.Equal(["bid (FIVE) higher than index, amount:3, dice:60"], Logged(CoreLogLevel.Error));
    }

    [Fact]
    public void A_missing_entry_logs_not_found()
    {
        // A table with a single record still loads and answers for it, but reports a problem
        // because it is incomplete.
        var table = BidChanceTable.Parse(Record(2, 4, 0.1f, 0.4f), out var problem);
        Assert.NotNull(problem);
        Assert.Equal(0.4f, table.getBidChance(4, new PlayerBid(2, DieFace.TWO)));
        Assert.Equal(0f, table.getBidChance(5, new PlayerBid(2, DieFace.TWO)));
        Assert.Equal(["bid (TWO) not found in table, amount:2, dice:5"], Logged(CoreLogLevel.Error));
    }

    [Fact]
    public void Records_past_fifty_and_a_trailing_partial_record_are_skipped()
    {
        // The first record has an amount past fifty, the second too many dice, and the last three
        // bytes are too few for a record. The two for 3 of 7 share one entry, so the count is 1.
        byte[] data = [.. Record(51, 10, 0.5f, 0.5f), .. Record(3, 200, 0.5f, 0.5f), .. Record(3, 7, 0.2f, 0.6f), .. Record(3, 7, 0.25f, 0.65f), 3, 8, 1];
        var table = BidChanceTable.Parse(data, out var problem);

        Assert.Equal(1, table.EntryCount);
        Assert.Equal(0.65f, table.Entry(3, 7)!.any); // a later record replaces an earlier one
        Assert.Null(table.Entry(3, 8));
        Assert.Contains("2 record(s)", problem);
        Assert.Contains("3 trailing byte(s)", problem);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void A_missing_or_short_resource_answers_zero_with_one_warning(int length)
    {
        // Length 0 stands for a resource that is absent; 9 is one byte short of a single record.
        byte[]? data = length == 0 ? null : new byte[length];
        var table = VelkaDiceProbabilities.LoadTable(_ => data);

        for (byte d = 1; d <= 50; d++)
            Assert.Equal(0f, table.getBidChance(d, new PlayerBid(1, DieFace.THREE)));
        // An empty table answers without logging an error for each question; the one warning comes
        // from loading.
        Assert.Single(Logged(CoreLogLevel.Warning));
        Assert.Empty(Logged(CoreLogLevel.Error));
    }

    [Fact]
    public void A_failing_reader_is_a_warning_not_an_exception()
    {
        // The exception must be caught inside LoadTable, which then returns a table without
        // entries.
        var table = VelkaDiceProbabilities.LoadTable(_ => throw new IOException("disk gone"));
        Assert.Equal(0, table.EntryCount);
        Assert.Single(Logged(CoreLogLevel.Warning));
    }

    [Fact]
    public void Initialize_loads_once_per_process()
    {
        int reads = 0;
        // The reader is static, so it is put back in the finally block even when an assertion
        // fails.
        var saved = VelkaDiceProbabilities.ResourceReader;
        VelkaDiceProbabilities.ResourceReader = name =>
        {
            Interlocked.Increment(ref reads);
            return name == VelkaDiceProbabilities.PROBABILITIES_RESOURCE ? CommittedTable() : null;
        };
        try
        {
            // true unless another test of this process loaded it first; only a loading call reads
            bool loadedNow = VelkaDiceProbabilities.initialize();
            Assert.Equal(loadedNow ? 1 : 0, reads);
            // A second call must report false and leave the read count as it was, whoever loaded
            // the table first.
            Assert.False(VelkaDiceProbabilities.initialize());
            Assert.Equal(loadedNow ? 1 : 0, reads);
            // Only a load made here surely used the committed file, so the value is compared just
            // in that case.
            if (loadedNow)
                Assert.Equal(Committed().Entry(8, 25)!.any, VelkaDiceProbabilities.getBidChance(25, new PlayerBid(8, DieFace.TWO)));
        }
        finally
        {
            VelkaDiceProbabilities.ResourceReader = saved;
        }
    }
}
