/*
 * Covers the store's general behaviour on a database file in a temporary folder: accounts,
 * credentials, nonces, timed collects, vouchers, chat, progression, tracking, balances, fees and
 * ledger batches. The constructor opens the store and creates Ana and Bo with nothing, so expected
 * sums start at zero. Time is passed in as an argument, which lets the tests step to the exact
 * edge of an interval without waiting. A few tests open the file a second time, through the store
 * or directly with SQLite, to see what was really written.
 */
using Microsoft.Data.Sqlite;
using Velkas.Store;

namespace Velkas.Store.Tests;

public sealed class StoreTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velkas-store-" + Guid.NewGuid().ToString("N"));
    private readonly IVelkasStore store;

    /// <summary>
    /// Runs before each test, since xUnit makes a new instance for each, so no test sees another's
    /// rows.
    /// </summary>
    public StoreTests()
    {
        store = StoreFactory.Open(new StoreOptions { DataFolder = folder, StartingCoins = 0, StartingDiamonds = 0 });
        store.CreatePlayer("ana", "dev-a", "Ana", Noon);
        store.CreatePlayer("bo", "dev-b", "Bo", Noon);
    }

    public void Dispose()
    {
        // the pool keeps its connections to the deleted file; clearing every pool would close other tests' connections in use
        Directory.Delete(folder, true);
    }

    [Fact]
    public void The_schema_is_created_once_and_a_second_open_keeps_the_data()
    {
        var again = StoreFactory.Open(new StoreOptions { DataFolder = folder });

        Assert.True(File.Exists(Path.Combine(folder, StoreOptions.DatabaseFileName)));
        Assert.Equal("Ana", again.FindPlayer("ana")!.Nickname);
        // The id is taken, so nothing is created, even with another device and nickname.
        Assert.False(again.CreatePlayer("ana", "dev-x", "Other", Noon));
    }

    [Fact]
    public void A_credential_finds_its_player_only_until_it_expires()
    {
        var digest = Credentials.Digest("token-1");
        store.SetCredential("ana", digest, Noon.AddHours(6));

        Assert.Equal("ana", store.FindPlayerByCredential(digest, Noon));
        // The end is exclusive: at the very moment of expiry the credential no longer finds its
        // player.
        Assert.Null(store.FindPlayerByCredential(digest, Noon.AddHours(6)));
        Assert.Null(store.FindPlayerByCredential(Credentials.Digest("token-2"), Noon));
        Assert.Equal(new PlayerCredential("ana", digest, Noon.AddHours(6)), store.GetCredential("ana"));
        Assert.Null(store.GetCredential("bo"));
    }

    [Fact]
    public void A_nonce_is_refused_while_it_lives_and_free_again_after()
    {
        Assert.True(store.TryUseNonce("n1", Noon.AddMinutes(10), Noon));
        // Five minutes in, the first use still holds until minute ten, so the nonce is refused.
        Assert.False(store.TryUseNonce("n1", Noon.AddMinutes(15), Noon.AddMinutes(5)));
        // Free again at exactly minute ten. The refused attempt asked for minute fifteen; had it
        // been recorded, this one would fail.
        Assert.True(store.TryUseNonce("n1", Noon.AddMinutes(30), Noon.AddMinutes(10)));
    }

    [Fact]
    public void A_collect_needs_a_whole_interval_since_the_last_one()
    {
        var interval = TimeSpan.FromHours(3);

        Assert.True(store.TryCollect("device:x", Noon, interval));
        // One second short of the three hours is still refused.
        Assert.False(store.TryCollect("device:x", Noon.AddHours(3).AddSeconds(-1), interval));
        // The interval is kept per key, so another device may collect at the same moment.
        Assert.True(store.TryCollect("device:y", Noon, interval));
        Assert.True(store.TryCollect("device:x", Noon.AddHours(3), interval));
        // Measured from the last collect that succeeded, at three hours, so only one hour has
        // passed.
        Assert.False(store.TryCollect("device:x", Noon.AddHours(4), interval));
    }

    [Fact]
    public void A_voucher_pays_once_and_never_its_owner()
    {
        var code = store.GetOrCreateVoucherCode("ana", () => "CODE1");
        // Ana already has a code, so it is returned and the second one offered is not taken.
        Assert.Equal("CODE1", store.GetOrCreateVoucherCode("ana", () => "CODE2"));

        Assert.Equal(VoucherRedeemResult.OwnCode, store.RedeemVoucher("ana", code, 35000, Noon));
        // Text that looks like SQL is just a code nobody has.
        Assert.Equal(VoucherRedeemResult.UnknownCode, store.RedeemVoucher("bo", "' OR 1=1 --", 35000, Noon));
        Assert.Equal(VoucherRedeemResult.Redeemed, store.RedeemVoucher("bo", code, 35000, Noon));
        Assert.Equal(VoucherRedeemResult.AlreadyRedeemed, store.RedeemVoucher("bo", code, 35000, Noon));
        // Paid a single time despite the second attempt, and the owner receives nothing for it.
        Assert.Equal(35000, store.FindPlayer("bo")!.Coins);
        Assert.Equal(0, store.FindPlayer("ana")!.Coins);
    }

    [Fact]
    public void A_taken_voucher_code_is_drawn_again()
    {
        store.GetOrCreateVoucherCode("ana", () => "SAME");
        // The first draw collides with Ana's code and forces a second. The queue holds just two,
        // so a third draw would throw.
        var draws = new Queue<string>(["SAME", "OTHER"]);

        Assert.Equal("OTHER", store.GetOrCreateVoucherCode("bo", draws.Dequeue));
    }

    [Fact]
    public void Chat_peers_count_unread_messages_and_know_an_unanswered_request()
    {
        var first = store.AddChatMessage("ana", "bo", "hi", Noon);
        store.AddChatMessage("ana", "bo", "there", Noon.AddMinutes(1));

        var bosView = Assert.Single(store.GetChatPeers("bo", 10));
        // The last message and its sender are shown with two unread. The final flag is true while
        // Bo has not answered.
        Assert.Equal(new ChatPeer("ana", "Ana", "ana", "there", Noon.AddMinutes(1), 2, true), bosView);

        // Only the receiver can mark a message as seen; Ana sent this one, so nothing changes.
        Assert.Equal(0, store.MarkChatMessagesSeen("ana", [first]));
        // The answer counts the messages actually marked, and an id without a message is passed
        // over.
        Assert.Equal(1, store.MarkChatMessagesSeen("bo", [first, 999]));
        store.AddChatMessage("bo", "ana", "yo", Noon.AddMinutes(2));

        // "there" is still unread, so one remains. Bo's reply clears the request flag, and the
        // last sender is now Bo.
        Assert.Equal(new ChatPeer("ana", "Ana", "bo", "yo", Noon.AddMinutes(2), 1, false), Assert.Single(store.GetChatPeers("bo", 10)));
        Assert.Equal(["hi", "there", "yo"], store.GetConversation("ana", "bo", 10).Select(m => m.Text));
        // A limit of two keeps the newest messages but still lists them oldest first. The order of
        // the two players does not matter.
        Assert.Equal(["there", "yo"], store.GetConversation("bo", "ana", 2).Select(m => m.Text));
    }

    [Fact]
    public void Progression_keeps_one_record_per_device_and_number_and_the_newest_takes_a_reused_number()
    {
        var record = new ProgressionRecord("dev-a", 3, "android", "ES", 900, "4", 2, "ana", "", "en");

        Assert.True(store.StoreProgression(record, Noon));
        Assert.True(store.StoreProgression(record, Noon));
        // a device that lost its profile numbers from the start again: what it is told is stored must be stored
        Assert.True(store.StoreProgression(record with { Balance = 1, Level = "7" }, Noon));
        Assert.True(store.StoreProgression(record with { Counter = 4 }, Noon));

        // Reads the table directly, because what matters is the rows on disk and not only the
        // answers given above.
        using var c = new SqliteConnection("Data Source=" + Path.Combine(folder, StoreOptions.DatabaseFileName) + ";Mode=ReadOnly");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT counter, balance, level FROM progression WHERE device_id = 'dev-a' ORDER BY counter";
        using var r = q.ExecuteReader();
        var rows = new List<(long, long, string)>();
        while (r.Read()) rows.Add((r.GetInt64(0), r.GetInt64(1), r.GetString(2)));
        // Number 3 was sent three times and holds the last version, with balance 1 and level "7".
        // Number 4 was copied from the first record and so keeps 900 and "4".
        Assert.Equal([(3L, 1L, "7"), (4L, 900L, "4")], rows);
    }

    [Fact]
    public void Tracking_keeps_to_its_limit_per_device_and_window()
    {
        var entry = new TrackingEntry("dev-a", "app_error", "False", "boom", "1.64", "m");
        var window = TimeSpan.FromHours(1);

        Assert.True(store.TryAddTracking(entry, Noon, window, 2));
        Assert.True(store.TryAddTracking(entry, Noon.AddMinutes(1), window, 2));
        // Two entries within the hour have used up the limit of two.
        Assert.False(store.TryAddTracking(entry, Noon.AddMinutes(2), window, 2));
        // Each device has its own count, so dev-b is not held back by dev-a.
        Assert.True(store.TryAddTracking(entry with { DeviceId = "dev-b" }, Noon.AddMinutes(2), window, 2));
        // After 61 minutes the entry made at noon has left the window, which makes room for one
        // more.
        Assert.True(store.TryAddTracking(entry, Noon.AddMinutes(61), window, 2));
    }

    [Fact]
    public void Coins_counters_and_avatars_belong_to_their_player()
    {
        Assert.Equal(150, store.AddCoins("ana", 150));
        Assert.Equal(100, store.AddCoins("ana", -50));
        // An unknown player answers null, which sets it apart from a balance of zero.
        Assert.Null(store.AddCoins("nobody", 5));
        Assert.Equal(3, store.AddDiamonds("bo", 3));
        Assert.Equal(2, store.AddToCounter("ana", "wins", 2));
        Assert.Equal(5, store.AddToCounter("ana", "wins", 3));
        // A counter never written reads as zero, and Ana's wins do not show up for Bo.
        Assert.Equal(0, store.GetCounter("bo", "wins"));

        store.SetAvatar("ana", [0xFF, 0xD8, 1], "custom", Noon);
        Assert.Equal(new byte[] { 0xFF, 0xD8, 1 }, store.GetAvatar("ana"));
        Assert.Equal("custom", store.FindPlayer("ana")!.AvatarKind);
        Assert.Null(store.GetAvatar("bo"));
    }

    [Fact]
    public void Identification_is_proven_only_by_the_current_credential()
    {
        var digest = Credentials.Digest("tok");
        store.SetCredential("ana", digest, Noon.AddHours(6));
        // The answer is computed from the credential digest, the time text and the player id, so
        // changing one of them makes it fail.
        var answer = Credentials.IdentificationDigest(digest, "1700000000", "ana");

        Assert.True(Credentials.VerifyIdentification(store.GetCredential("ana"), "1700000000", "ana", answer, Noon));
        Assert.False(Credentials.VerifyIdentification(store.GetCredential("ana"), "1700000000", "bo", answer, Noon));
        // Bo has no credential, so null is passed in and the check answers false instead of
        // throwing.
        Assert.False(Credentials.VerifyIdentification(store.GetCredential("bo"), "1700000000", "bo", answer, Noon));
        // A new credential replaces the old one, so the answer made from the old digest stops
        // working although its time had not run out.
        store.SetCredential("ana", Credentials.Digest("newer"), Noon.AddHours(6));
        Assert.False(Credentials.VerifyIdentification(store.GetCredential("ana"), "1700000000", "ana", answer, Noon));
    }

    [Theory]
    [InlineData(10_000, 0)]
    [InlineData(250, 40)]
    public void A_new_player_starts_with_the_configured_balances_once(long coins, long diamonds)
    {
        // A second store on the same folder with its own options: the starting balances come from
        // the store that creates the player, here not the zeros used by the constructor.
        var other = StoreFactory.Open(new StoreOptions { DataFolder = folder, StartingCoins = coins, StartingDiamonds = diamonds });
        Assert.True(other.CreatePlayer("cy", "dev-c", "Cy", Noon));
        Assert.Equal((coins, diamonds), (other.FindPlayer("cy")!.Coins, other.FindPlayer("cy")!.Diamonds));

        // a second creation of the same id gives nothing more
        other.AddCoins("cy", -coins);
        Assert.False(other.CreatePlayer("cy", "dev-c", "Cy", Noon));
        // The balance was emptied first, so a second grant would show up here as the starting
        // coins.
        Assert.Equal(0, other.FindPlayer("cy")!.Coins);
    }

    [Fact]
    public void Table_fees_add_up_in_their_account_and_survive_a_second_open()
    {
        Assert.Equal(new TableFees(0, 0), store.GetTableFees());
        Assert.Equal(new TableFees(250, 0), store.AddTableFees(250, 0));
        // Amounts are added with their sign: 250 - 50 = 200 coins, while the diamonds go from 0 to
        // 36000.
        Assert.Equal(new TableFees(200, 36000), store.AddTableFees(-50, 36000));
        Assert.Equal(new TableFees(200, 36000), StoreFactory.Open(new StoreOptions { DataFolder = folder }).GetTableFees());
    }

    [Fact]
    public void A_player_is_read_with_all_its_counters_at_once()
    {
        store.AddToCounter("ana", "games_played", 4);
        store.AddToCounter("ana", "games_won", 1);
        store.AddToCounter("bo", "games_won", 9);

        var ana = store.FindPlayerWithCounters("ana")!;
        Assert.Equal("Ana", ana.Player.Nickname);
        // Asking for a counter the player does not have gives zero.
        Assert.Equal((4, 1, 0), (ana.Counter("games_played"), ana.Counter("games_won"), ana.Counter("knockout")));
        // Holds just the counters stored for Ana: neither the missing "knockout" nor Bo's row is
        // in it.
        Assert.Equal(2, ana.Counters.Count);
        store.CreatePlayer("cy", "dev-c", "Cy", Noon);
        Assert.Empty(store.FindPlayerWithCounters("cy")!.Counters);
        // Null means no such player, whereas a known player without counters gets an empty set.
        Assert.Null(store.FindPlayerWithCounters("nobody"));
    }

    [Fact]
    public void The_file_keeps_write_ahead_logging_for_every_connection()
    {
        // SQLite stores this journal mode in the database file, so a plain connection that sets
        // nothing must find it there.
        using var c = new SqliteConnection("Data Source=" + Path.Combine(folder, StoreOptions.DatabaseFileName));
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", q.ExecuteScalar() as string);
    }

    [Fact]
    public void A_ledger_batch_writes_counters_fees_and_balances_together_and_answers_their_values()
    {
        store.AddToCounter("ana", "wins", 2);
        // Covers each kind of change in one batch: counters on top of an existing value, a
        // negative fee, both currencies, an unknown player and a change of zero.
        var result = store.ApplyLedger(new LedgerBatch(
            [new CounterDelta("ana", "wins", 1), new CounterDelta("bo", "wins", 4)], 50, -120,
            [new BalanceDelta("ana", false, 300), new BalanceDelta("ana", true, 120), new BalanceDelta("ghost", false, 10), new BalanceDelta("bo", false, 0)]));

        Assert.Equal([3L, 4L], result.Counters);
        // The ghost answers null without failing the batch, and the zero change simply reports
        // Bo's balance.
        Assert.Equal([300L, 120L, null, 0L], result.Balances);
        Assert.Equal((300L, 120L), (store.FindPlayer("ana")!.Coins, store.FindPlayer("ana")!.Diamonds));
        Assert.Equal(new TableFees(50, -120), store.GetTableFees());
    }

    [Fact]
    public void A_ledger_batch_that_fails_part_way_writes_nothing()
    {
        // a counter without a name breaks the batch after the first change
        var broken = new LedgerBatch([new CounterDelta("ana", "wins", 1), new CounterDelta("ana", null!, 1)], 50, 0,
            [new BalanceDelta("ana", false, 300)]);

        // Any exception will do; what counts is the state it leaves behind.
        Assert.ThrowsAny<Exception>(() => store.ApplyLedger(broken));

        // The first counter change was valid and came before the broken one, so zero here means
        // the whole batch was rolled back, along with its fees and balances.
        Assert.Equal(0, store.GetCounter("ana", "wins"));
        Assert.Equal(0, store.FindPlayer("ana")!.Coins);
        Assert.Equal(new TableFees(0, 0), store.GetTableFees());
    }
}
