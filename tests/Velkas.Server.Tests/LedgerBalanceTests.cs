/*
 * Puts one player's balance under load in two ways and compares it with the ledger's own totals.
 * The first test runs in this process, with workers mixing changes told to the ledger and direct
 * calls to the store. The second runs the server as a separate process over a data folder that the
 * test also has open, floods it with purchases over the network, and reads the result through its
 * own store. In both, the server must have ended before the balances are compared.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Store;

namespace Velkas.Server.Tests;

/// <summary>
/// A balance is always the sum of its ledger entries: many purchases, collects, conversions and pots at once against
/// one player, and a game server process killed in the middle of them and started again on the same store.
/// </summary>
public sealed class LedgerBalanceTests
{
    /// <summary>
    /// Reads the balance and the totals in two separate calls, so a write between them would look
    /// like a mismatch. Call it only once the server has stopped.
    /// </summary>
    private static void assertBalanced(IVelkasStore store, string player)
    {
        var p = store.FindPlayer(player)!;
        var totals = store.SumLedgerEntries(player);
        Assert.Equal(p.Coins, totals.Coins);
        Assert.Equal(p.Diamonds, totals.Diamonds);
        Assert.True(p.Coins >= 0 && p.Diamonds >= 0, "a purchase overdrew the balance: " + p.Coins + " coins, " + p.Diamonds + " diamonds");
    }

    [Fact]
    public async Task Concurrent_purchases_collects_conversions_and_pots_against_one_player_leave_the_balance_equal_to_its_entries()
    {
        await using var t = await TestServer.StartAsync();
        const string player = "busy";
        t.addPlayer(player, 5_000);
        // The 80 conversions below would cost 9,600,000 diamonds if all went through, so the store
        // must refuse some spending to keep the balance from going negative.
        t.store.AddDiamonds(player, 2_000_000);
        var ledger = t.server.context.ledger;
        int made = 0, refused = 0;
        var now = DateTime.UtcNow;
        // Sixty steps are ten full rounds of the six cases, so each worker runs each case ten
        // times, and the eight workers start at shifted cases to mix different operations at the
        // same moment.
        var work = Enumerable.Range(0, 8).Select(worker => Task.Run(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                switch ((worker + i) % 6)
                {
                    case 0:
                        // a pot won, a seat paid
                        ledger.Tell(BalanceChange.coins(player, 900, null));
                        ledger.Tell(BalanceChange.coins(player, -300, null));
                        break;
                    case 1:
                        // The callback reports the outcome later, possibly on another thread, so
                        // the counters are raised with Interlocked.
                        ledger.Tell(BalanceChange.purchase(player, Currency.Coins, 350, null, (ok, _) =>
                            Interlocked.Increment(ref ok ? ref made : ref refused)));
                        break;
                    case 2:
                        t.store.CollectReward(player, 1400, now.AddDays(i), ShopPrices.COLLECT_INTERVAL);
                        break;
                    case 3:
                        // Worker and step together give each call its own time, as i stays below
                        // 100: worker 2 at step 1 is 201 hours ahead.
                        t.store.ConvertDiamonds(player, 120_000, 100_000, now.AddHours(worker * 100 + i), ShopPrices.CONVERT_INTERVAL);
                        break;
                    case 4:
                        // Numbers run from 1 to 30 and workers collide on them: costume 5 is asked
                        // for by worker 0 at step 4 and by worker 1 at step 27.
                        t.store.BuyCostume(player, 1 + (worker * 7 + i) % 30, 30_000);
                        break;
                    default:
                        // Ticket numbers do not repeat, because i + 1 stays below 1000.
                        t.store.BuyLotteryTicket(player, (uint)(worker * 1000 + i + 1), LotteryRules.TICKET_PRICE, 1000,
                            PlayerCounters.LOTTERY_TICKETS_WON, now);
                        break;
                }
            }
        })).ToArray();
        await Task.WhenAll(work);
        // Eight workers with ten purchases each make 80 answers. Told changes are answered later,
        // so finished workers do not mean finished purchases.
        await Eventually.HoldsAsync(() => Volatile.Read(ref made) + Volatile.Read(ref refused) == 80);
        // The plain coin changes give no answer to count, so the server is stopped before the
        // balance is read.
        await t.server.StopAsync(CancellationToken.None);
        assertBalanced(t.store, player);
        Assert.True(made > 0);
    }

    [Fact]
    public async Task A_server_killed_in_the_middle_of_purchases_and_started_again_leaves_every_balance_equal_to_its_entries()
    {
        string folder = Path.Combine(Path.GetTempPath(), "velkas-ledger-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // With nothing given at creation, the player holds exactly the amounts added below, and
        // the sums at the end count from those.
        var store = StoreFactory.Open(new StoreOptions { DataFolder = folder, StartingCoins = 0, StartingDiamonds = 0 });
        const string player = "spender";
        store.CreatePlayer(player, "device", "Spender", DateTime.UtcNow);
        store.AddCoins(player, 1_000_000);
        store.AddDiamonds(player, 5_000_000);
        string digest = Credentials.Digest(Credentials.NewToken());
        store.SetCredential(player, digest, DateTime.UtcNow.AddDays(1));
        try
        {
            // The first run ends in a kill and the second in an orderly stop, so the second also
            // shows that a server can carry on from what the kill left.
            for (int run = 0; run < 2; run++)
            {
                int port = freePort();
                using var server = startServer(folder, port);
                try
                {
                    var endPoint = new IPEndPoint(IPAddress.Loopback, port);
                    await using var c = await connectAsync(endPoint, player, digest);
                    // a flood of purchases: tickets, costumes, conversions, collects
                    for (int i = 0; i < 200; i++)
                    {
                        // Fifty packages of each kind per run. Ticket numbers start at 1 in the
                        // first run and at 1001 in the second, so they never meet, while the
                        // costume requests reach only the 15 even numbers from 2 to 30 and
                        // therefore repeat.
                        byte[] frame = (i % 4) switch
                        {
                            0 => PackageFormatter.make(RequestFactory.PACKAGE_TYPE_BUY_RUVORUDI_TICKET, (uint)(run * 1000 + i + 1)),
                            1 => PackageFormatter.make(RequestFactory.PACKAGE_TYPE_BUY_DIE, (byte)(1 + i % 30)),
                            2 => PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CONVERT_TICKETS, 120_000u),
                            _ => PackageFormatter.make(RequestFactory.PACKAGE_TYPE_COLLECT_REWARD),
                        };
                        await c.SendAsync(frame);
                    }
                    // some of them have been answered: the server is at work when it is killed
                    await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_BUY_RUVORUDI_TICKET);
                }
                finally
                {
                    if (run == 0) server.Kill(entireProcessTree: true);
                    else stop(server);
                    // Until the process is gone it could still write to the store, and the next
                    // run would start beside it.
                    await server.WaitForExitAsync();
                }
                assertBalanced(store, player);
            }
            // what was spent is what was bought
            long tickets = store.GetLotteryTickets(player).Count;
            long costumes = store.GetCostumes(player).Sum(ShopPrices.costumePrice);
            var p = store.FindPlayer(player)!;
            Assert.True(tickets > 0);
            // Diamonds are spent on three things only, so what is missing from the 5,000,000 must
            // equal the price of the goods the store lists. A purchase paid but not delivered, or
            // delivered but not paid, breaks the equation.
            Assert.Equal(5_000_000 - p.Diamonds, tickets * LotteryRules.TICKET_PRICE + costumes + conversions(store, player, p) * 120_000);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    // the coins beyond the start and the collects are the conversions' coins
    private static long conversions(IVelkasStore store, string player, PlayerRecord p)
    {
        long collects = store.GetCounter(player, ShopCounters.COLLECT_COUNTER);
        long collectedCoins = 0;
        // The reward depends on how many were collected before, so the sum runs through the counts
        // from 0 up to the last one.
        for (long k = 0; k < collects; k++) collectedCoins += ShopPrices.collectCoins(k);
        long converted = p.Coins - 1_000_000 - collectedCoins;
        // A conversion yields 100,000 coins, so 300,000 left over means three of them; a remainder
        // would mean coins of unknown origin.
        Assert.Equal(0, converted % 100_000);
        return converted / 100_000;
    }

    private static int freePort()
    {
        // Port 0 lets the system choose an unused port, which is known only after Start.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// Returns as soon as the process is launched, before it listens, which is why connectAsync
    /// retries.
    /// </summary>
    private static Process startServer(string folder, int port)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Velkas.Server.dll");
        var info = new ProcessStartInfo("dotnet", "\"" + dll + "\"")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.Environment["VELKAS_Store__DataFolder"] = folder;
        info.Environment["VELKAS_GameServer__Port"] = port.ToString(CultureInfo.InvariantCulture);
        info.Environment["VELKAS_GameServer__FallbackPort"] = "0";
        info.Environment["VELKAS_GameServer__UdpPort"] = "-1";
        info.Environment["Logging__LogLevel__Default"] = "Warning";
        var process = Process.Start(info)!;
        // The redirected output has to be read even though it is thrown away: a full pipe would
        // block the server on its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Only sends the signal and waits for the kill command itself; the caller waits for the server
    /// to exit.
    /// </summary>
    private static void stop(Process server)
    {
        if (server.HasExited) return;
        // a polite stop: SIGTERM lets the host drain its ledger
        Process.Start("kill", "-TERM " + server.Id.ToString(CultureInfo.InvariantCulture))?.WaitForExit();
    }

    /// <summary>
    /// Tries again every 200 ms with a new client while the connection fails, for up to 30 seconds,
    /// after which the SocketException goes to the caller. A refused identification is not retried
    /// and fails the test at once.
    /// </summary>
    private static async Task<TestClient> connectAsync(IPEndPoint endPoint, string player, string digest)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            var c = new TestClient();
            try
            {
                await c.ConnectToAsync(endPoint);
                Assert.True(await c.IdentifyAsync(player, digest));
                return c;
            }
            catch (SocketException) when (DateTime.UtcNow < deadline)
            {
                await c.DisposeAsync();
                await Task.Delay(200);
            }
        }
    }
}
