/*
 * Starts the game server as a child process on a loopback port, seats bot clients at its tables
 * and prints decision rate, broadcast delay and CPU use. Run reads the arguments and RunAsync
 * keeps a fixed order: store the players, start the server, deal bots to tables and client loops,
 * wait for every table to start, then measure the stated window, the sweep and the closed loop.
 * The loops share one settings object, through which RunAsync changes the think time, switches
 * measuring on and off and stops them. The server's recent output sits in serverOutput, a locked
 * queue from which the ledger and shutdown reports are read.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Velkas.Server;
using Velkas.Store;

namespace Velkas.Bench;

/// <summary>
/// The game server in its own process under C loopback clients at T tables, each seat played by a bot (open with one
/// two, challenge any bid) that thinks a stated time before each decision. The bots run on a few client loops of
/// their own (epoll, a timer queue), not on the thread pool, so their own scheduling stays out of the figures.
/// Measures, each in its own window: the stated load (the think time given), the closed loop (no think time: every
/// table always has a decision in flight) and a sweep of think times for the highest decision rate whose 99th
/// percentile stays under the goal. A decision's time runs from its send to its broadcast read by every seat of
/// its table. With --hops the server records when each decision passed it, and the stated window's decisions are
/// split into their hops.
/// </summary>
public sealed class ServerBench : IBench
{
    public string Name => "server";
    public string Description => "server C T [seconds] [warm-up seconds] [--think MS] [--loops N] [--step S] [--no-sweep] [--hops] [--server DLL]: C bot clients at T tables; "
        + "decisions/s and broadcast p50/p99 at a stated think time, at saturation and the highest rate under the p99 goal; server CPU per decision; the ledger's backlog";

    public const double P99_GOAL_MS = 10;
    public const double RATE_GOAL = 40_000;

    // the think time of the stated load: 400 tables then offer about 25,000 decisions a second
    private const double DEFAULT_THINK_MS = 15;

    private sealed record Options(int clients, int tables, double seconds, double warmUp, double thinkMs, int loops, double stepSeconds, bool sweep, bool hops, string? serverDll);

    public int Run(string[] args)
    {
        var rest = args.ToList();
        // Takes a named option and its value out of the list, so that what remains can be read by
        // position. The named options must therefore be taken before the first positional one is
        // read.
        string? option(string name)
        {
            int at = rest.IndexOf(name);
            if (at < 0 || at + 1 >= rest.Count) return null;
            string value = rest[at + 1];
            rest.RemoveRange(at, 2);
            return value;
        }
        // Remove tells whether the flag was there and takes it out of the positional arguments in
        // the same step.
        bool flag(string name) => rest.Remove(name);
        double think = double.Parse(option("--think") ?? DEFAULT_THINK_MS.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        int loops = int.Parse(option("--loops") ?? "8", CultureInfo.InvariantCulture);
        double step = double.Parse(option("--step") ?? "5", CultureInfo.InvariantCulture);
        bool sweep = !flag("--no-sweep");
        bool hops = flag("--hops");
        // another build of the server (an earlier commit's, to compare before and after)
        string? serverDll = option("--server");
        int clients = rest.Count > 0 ? int.Parse(rest[0], CultureInfo.InvariantCulture) : 2000;
        int tables = rest.Count > 1 ? int.Parse(rest[1], CultureInfo.InvariantCulture) : 400;
        double seconds = rest.Count > 2 ? double.Parse(rest[2], CultureInfo.InvariantCulture) : 20;
        // play before the windows, so that they measure code the runtime has finished optimising
        double warmUp = rest.Count > 3 ? double.Parse(rest[3], CultureInfo.InvariantCulture) : 3;
        // With 400 tables, between 800 and 2000 clients are accepted. The bounds keep two to five
        // seats filled at each table once the clients are dealt round.
        if (tables <= 0 || clients < 2 * tables || clients > 5 * tables || loops < 1 || think < 0)
        {
            Console.Error.WriteLine("usage: server C T [seconds] [warm-up seconds] [--think MS] [--loops N] [--step S] [--no-sweep] [--hops], with 2 to 5 clients per table");
            return 2;
        }
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("the server benchmark's clients wait on their sockets with Linux's epoll");
            return 2;
        }
        // Tables are dealt to loops in turn, so more loops than tables would leave some with
        // nothing to do: 8 loops for 3 tables become 3.
        return RunAsync(new Options(clients, tables, seconds, warmUp, think, Math.Min(loops, tables), step, sweep, hops, serverDll)).GetAwaiter().GetResult();
    }

    /// <summary>One window's figures.</summary>
    private sealed record Window(double thinkMs, double seconds, long decisions, double p50, double p99, TimeSpan serverCpu, TimeSpan clientCpu, Measure measure)
    {
        public double rate => decisions / seconds;
        /// <summary>
        /// Microseconds of server CPU for one decision: 30 s of CPU over 500,000 decisions is 60.
        /// The floor of 1 avoids a division by zero in a window without decisions.
        /// </summary>
        public double cpuPerDecisionUs => serverCpu.TotalMilliseconds * 1000 / Math.Max(1, decisions);
        /// <summary>
        /// A window without decisions has no percentile and so misses the goal; a p99 of exactly
        /// the goal misses it too.
        /// </summary>
        public bool fast => decisions > 0 && p99 < P99_GOAL_MS;
    }

    private static async Task<int> RunAsync(Options o)
    {
        string folder = Path.Combine(Path.GetTempPath(), "velkas-server-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        int port = freePort();
        var ids = Enumerable.Range(0, o.clients).Select(i => "bench" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        // The players and their tokens are stored before the server process starts on the same
        // data folder, so the bots can sign in as soon as it listens.
        var tokens = seedPlayers(folder, ids);
        string traceFile = Path.Combine(folder, "decisions.trace");
        var extra = new Dictionary<string, string>();
        // its last line counts its collections
        extra["Logging__LogLevel__Velkas.Server.GameServer"] = "Information";
        if (o.hops) extra["VELKAS_GameServer__DecisionTraceFile"] = traceFile;

        using var server = startServer(folder, port, extra: extra, dll: o.serverDll);
        // One object for all loops: the think time, the current measure and the stop flag written
        // here reach them while they run.
        var settings = new ClientSettings { think = TimeSpan.FromMilliseconds(o.thinkMs) };
        var loops = Enumerable.Range(0, o.loops).Select(i => new ClientLoop(i, settings)).ToArray();
        try
        {
            await waitListeningAsync(port, server);
            var endPoint = new IPEndPoint(IPAddress.Loopback, port);
            var sw = Stopwatch.StartNew();
            var tables = Enumerable.Range(0, o.tables).Select(i => new ServerTable(loops[i % loops.Length])).ToArray();
            var bots = new List<ServerBot>(o.clients);
            // Client i goes to table i modulo the table count: with 2000 clients at 400 tables,
            // table 0 gets clients 0, 400, 800, 1200 and 1600. This first pass completes each
            // table's list of ids before any bot is made.
            for (int i = 0; i < o.clients; i++) tables[i % o.tables].ids.Add(ids[i]);
            for (int i = 0; i < o.clients; i++)
            {
                var table = tables[i % o.tables];
                // The seat number is the count of bots already at the table, so the bot must be
                // added to the list after it is made, not before.
                var bot = new ServerBot(ids[i], tokens[i], table, (byte)table.bots.Count, endPoint);
                table.bots.Add(bot);
                bots.Add(bot);
            }
            // Bots are handed to their loops before any loop starts, so the lists are not changed
            // from here while a loop's thread runs.
            foreach (var table in tables)
                foreach (var bot in table.bots) table.loop.add(bot);
            foreach (var loop in loops) loop.start();
            // The flag is read with Volatile because it is set outside this method while this loop
            // is polling. A dead server or a failed loop ends the wait through check, well before
            // the 120 s limit.
            while (!tables.All(t => Volatile.Read(ref t.started)))
            {
                if (sw.Elapsed > TimeSpan.FromSeconds(120)) throw new TimeoutException("the tables did not all start");
                check(server, loops);
                await Task.Delay(50);
            }
            Figures.note("seated", string.Create(CultureInfo.InvariantCulture, $"{o.clients} clients at {o.tables} tables on {o.loops} client loops in {sw.Elapsed.TotalSeconds:F1} s"));
            if (o.warmUp > 0)
            {
                await Task.Delay(TimeSpan.FromSeconds(o.warmUp));
                Figures.figure("warm-up", o.warmUp, "s");
            }

            // Highest memory seen in any of the windows, not only the stated one, as each call of
            // measure raises it.
            long peak = 0;
            // Runs one window at the given think time: change the pace, let it settle, publish a
            // fresh Measure, wait, withdraw it and sum up. The loops keep playing between windows;
            // only the recording starts and stops.
            async Task<Window> measure(double thinkMs, double seconds, bool keep)
            {
                settings.think = TimeSpan.FromMilliseconds(thinkMs);
                // the thinks under way end first, and the tables settle at the new pace
                await Task.Delay(TimeSpan.FromMilliseconds(Math.Max(1000, 4 * thinkMs)));
                var m = new Measure(loops.Length, keep);
                // A Process object caches its figures, so each reading of the server's CPU time or
                // memory needs a Refresh first.
                server.Refresh();
                var cpuBefore = server.TotalProcessorTime;
                var clientCpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
                var window = Stopwatch.StartNew();
                // Publishing the measure starts the recording. The CPU readings and the window's
                // clock are taken just before it, so that they cover the same stretch.
                settings.measure = m;
                while (window.Elapsed.TotalSeconds < seconds)
                {
                    await Task.Delay(100);
                    check(server, loops);
                    server.Refresh();
                    peak = Math.Max(peak, server.PeakWorkingSet64);
                }
                settings.measure = null;
                // The time that really passed, not the time asked for: the loop above looks at the
                // clock about every 100 ms and so runs a little over.
                double elapsed = window.Elapsed.TotalSeconds;
                server.Refresh();
                var cpu = server.TotalProcessorTime - cpuBefore;
                // Covers the whole bench process, this method's own polling included, not just the
                // client loops.
                var clientCpu = Process.GetCurrentProcess().TotalProcessorTime - clientCpuBefore;
                // the loops finish the decision they were adding
                await Task.Delay(100);
                var latencies = m.sortedLatencies();
                return new Window(thinkMs, elapsed, m.decisionCounts.Sum(), percentile(latencies, 0.50), percentile(latencies, 0.99), cpu, clientCpu, m);
            }

            var stated = await measure(o.thinkMs, o.seconds, o.hops);
            Figures.figure("window", stated.seconds, "s");
            Figures.figure("think time", o.thinkMs, "ms");
            Figures.figure("decisions", stated.rate, "per s", 0);
            Figures.figure("broadcast p50", stated.p50, "ms", 3);
            Figures.figure("broadcast p99", stated.p99, "ms", 3);
            Figures.figure("server CPU per decision", stated.cpuPerDecisionUs, "us");
            // CPU seconds per second of the window: 50 s of CPU in a 20 s window means 2.5 cores
            // busy on average.
            Figures.figure("server cores", stated.serverCpu.TotalSeconds / stated.seconds, "", 2);
            Figures.figure("bench client cores", stated.clientCpu.TotalSeconds / stated.seconds, "", 2);
            printGameGaps("", stated.measure);

            // the sweep before the closed loop, which leaves the ledger a backlog that holds up the next games
            Window? best = o.sweep ? await sweepAsync(o, stated, measure) : null;
            // A think time of 0 keeps a decision under way at the tables. The window is half the
            // stated one but no shorter than a sweep step: 10 s with the defaults.
            var closed = await measure(0, Math.Max(o.stepSeconds, o.seconds / 2), false);
            Figures.figure("closed loop decisions", closed.rate, "per s", 0);
            Figures.figure("closed loop broadcast p50", closed.p50, "ms", 3);
            Figures.figure("closed loop broadcast p99", closed.p99, "ms", 3);
            Figures.figure("closed loop server CPU per decision", closed.cpuPerDecisionUs, "us");
            Figures.figure("closed loop server cores", closed.serverCpu.TotalSeconds / closed.seconds, "", 2);
            printGameGaps("closed loop ", closed.measure);
            if (o.sweep)
            {
                Figures.note("sweep", string.Create(CultureInfo.InvariantCulture,
                    $"closed loop, {closed.rate:F0} per s, p99 {closed.p99:F3} ms, {(closed.fast ? "under" : "over")} the goal"));
                // The closed loop is measured after the sweep, so it is compared here and may take
                // the place of the sweep's best window.
                if (closed.fast && (best is null || closed.rate > best.rate)) best = closed;
                if (best is not null)
                {
                    Figures.figure("highest rate under p99 goal", best.rate, "per s", 0);
                    Figures.figure("highest rate think time", best.thinkMs, "ms", 2);
                    Figures.figure("highest rate broadcast p99", best.p99, "ms", 3);
                    Figures.figure("highest rate server CPU per decision", best.cpuPerDecisionUs, "us");
                    Figures.figure("highest rate server cores", best.serverCpu.TotalSeconds / best.seconds, "", 2);
                }
                else
                {
                    Figures.note("highest rate under p99 goal", "none found");
                }
            }
            Figures.figure("server peak memory", peak / (1024.0 * 1024), "MiB", 0);
            // These three totals run from the start of play, so they include the warm-up and the
            // pauses between windows.
            Figures.count("games over", tables.Sum(t => t.games));
            Figures.count("decisions refused", bots.Sum(b => b.rejections));
            Figures.count("send stalls", bots.Sum(b => b.sendStalls));

            string? ledger;
            // The queue is filled from the process's output callbacks, hence the lock. The last
            // matching line is the newest report among the lines still kept.
            lock (serverOutput) ledger = serverOutput.LastOrDefault(l => l.Contains("Ledger: ", StringComparison.Ordinal));
            // Stays true when there is no report to judge, so a short run does not fail for the
            // ledger's sake.
            bool ledgerKeptPace = true;
            if (ledger is not null && LedgerReport.parse(ledger) is { } report)
            {
                Figures.figure("ledger writes", report.rate, "changes per s", 0);
                Figures.count("ledger backlog", report.backlog, "changes");
                Figures.count("ledger peak backlog", report.peak, "changes");
                // The peak expressed as time at the reported write rate: 12,000 changes at 30,000
                // per second are 0.4 s of work and meet the goal. A rate of 0 gives 0.
                double backlogSeconds = report.rate > 0 ? report.peak / report.rate : 0;
                Figures.figure("ledger peak backlog", backlogSeconds, "s of changes", 2);
                if (report.batches > 0)
                {
                    // Rate times seconds restores the number of changes written, which is then
                    // shared out over the batches.
                    Figures.figure("ledger changes per batch", report.rate * report.seconds / report.batches, "", 0);
                    Figures.figure("ledger store time per batch", report.batchMs, "ms", 2);
                }
                ledgerKeptPace = Figures.goal("ledger backlog", backlogSeconds < 1, "under one second of changes");
            }
            else
            {
                Figures.note("ledger", "no report (the window was shorter than its report interval)");
            }

            // The bots stop before the server does, so that its shutdown does not cut their
            // connections in the middle of play.
            settings.stopping = true;
            foreach (var loop in loops) loop.join(TimeSpan.FromSeconds(5));
            await stopServerAsync(server);
            // Must come after the server has stopped, because it writes its decision times on the
            // way out.
            if (o.hops) printHops(traceFile, stated.measure);

            bool fast = Figures.goal("broadcast p99", stated.fast,
                string.Create(CultureInfo.InvariantCulture, $"under {P99_GOAL_MS} ms at {o.clients} clients, {o.tables} tables, think {o.thinkMs} ms"));
            // Without a sweep the rate goal is not put at all and cannot fail the run. Both goals
            // are worked out before the return, so that one miss does not hide the other's result.
            bool sustained = !o.sweep || Figures.goal("decisions under p99 goal", best is not null && best.rate >= RATE_GOAL,
                string.Create(CultureInfo.InvariantCulture, $"{RATE_GOAL:F0} per s with p99 under {P99_GOAL_MS} ms"));
            return fast && sustained && ledgerKeptPace ? 0 : 1;
        }
        catch (Exception e) when (e is ServerEndedException or ClientLoopFailedException or TimeoutException)
        {
            Console.Error.WriteLine(e is ClientLoopFailedException ? e.Message + ": " + e.InnerException?.Message + "; the server's last output:" : e.Message);
            lock (serverOutput) foreach (var line in serverOutput) Console.Error.WriteLine("server: " + line);
            return 1;
        }
        finally
        {
            settings.stopping = true;
            // Repeated for the paths that left early. After a normal stop the process has already
            // gone, which is why the exception is ignored.
            try { server.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            // Pooled SQLite connections keep the database files open, so the pool is emptied
            // before the folder is deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The highest decision rate whose p99 stays under the goal (the closed loop, measured after it, may beat it): think
    /// times stepped down from long ones (the rate rises as the think time falls) until two steps in a row miss the
    /// goal after one met it; each step is measured on its own, so one unlucky step does not end the search.
    /// </summary>
    private static async Task<Window?> sweepAsync(Options o, Window stated, Func<double, double, bool, Task<Window>> measure)
    {
        void show(Window w) => Figures.note("sweep", string.Create(CultureInfo.InvariantCulture,
            $"think {w.thinkMs:F2} ms, {w.rate:F0} per s, p99 {w.p99:F3} ms, {(w.fast ? "under" : "over")} the goal"));
        // The stated window counts as the sweep's first result. If it met the goal, best is set
        // from the start and misses count from the first step on.
        show(stated);
        Window? best = stated.fast ? stated : null;
        int missed = 0;
        foreach (double think in SWEEP_THINK_MS)
        {
            // A step equal to the stated think time reuses that window instead of measuring it
            // again; with the default of 15 ms this happens at the fourth step.
            var w = Math.Abs(think - o.thinkMs) < 0.01 ? stated : await measure(think, o.stepSeconds, false);
            if (!ReferenceEquals(w, stated)) show(w);
            if (w.fast)
            {
                missed = 0;
                if (best is null || w.rate > best.rate) best = w;
            }
            else if (best is not null && ++missed == 2)
            {
                break;
            }
        }
        return best;
    }

    // the think times the sweep steps through, longest first
    private static readonly double[] SWEEP_THINK_MS = [32, 24, 20, 15, 12, 10, 8, 7, 6, 5, 4, 3, 2, 1];

    // a table makes no decision between a game's last one and the next game's first: the game over waits for the
    // ledger to store the payout, then the break and the countdown run
    private static void printGameGaps(string prefix, Measure m)
    {
        var waits = m.gameOverWaits.SelectMany(l => l).Order().ToArray();
        var next = m.nextGameWaits.SelectMany(l => l).Order().ToArray();
        if (waits.Length == 0) return;
        Figures.figure(prefix + "game over after last decision p50", percentile(waits, 0.5), "ms", 2);
        Figures.figure(prefix + "game over after last decision p99", percentile(waits, 0.99), "ms", 2);
        if (next.Length > 0) Figures.figure(prefix + "next game after game over p50", percentile(next, 0.5), "ms", 2);
    }

    /// <summary>
    /// Brings failures from the server process and the loops' threads into RunAsync as exceptions.
    /// The waiting loops must call it regularly, or a dead server would show up only as missing
    /// decisions.
    /// </summary>
    private static void check(Process server, ClientLoop[] loops)
    {
        if (server.HasExited) throw new ServerEndedException($"server exited with {server.ExitCode}; its last output:");
        foreach (var loop in loops)
            if (loop.failure is { } e) throw new ClientLoopFailedException(e);
    }

    /// <summary>
    /// A type of its own, so that the catch in RunAsync can tell an ended server from a programming
    /// error.
    /// </summary>
    private sealed class ServerEndedException(string message) : Exception(message);

    private sealed class ClientLoopFailedException(Exception inner) : Exception("a client loop failed", inner);

    /// <summary>
    /// Called directly because Process.Kill ends a process outright on Linux, which would leave the
    /// server no chance to write its reports.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private const int SIGTERM = 15;

    /// <summary>Stops the server as an operator would: it writes its decision times and counts its collections.</summary>
    private static async Task stopServerAsync(Process server)
    {
        kill(server.Id, SIGTERM);
        // This wait blocks its thread, so it runs on the pool. On a timeout the method just
        // returns, and the finally block in RunAsync kills the server.
        if (!await Task.Run(() => server.WaitForExit(TimeSpan.FromSeconds(30))))
        {
            Figures.note("server", "did not stop within 30 s");
            return;
        }
        // The overload with a time limit may return before the redirected output has been read to
        // its end. This one waits for that too, so the server's closing line is in the queue
        // before it is looked for.
        server.WaitForExit();
        string? stopped;
        lock (serverOutput) stopped = serverOutput.LastOrDefault(l => l.Contains("Game server stopped", StringComparison.Ordinal));
        var m = stopped is null ? null : System.Text.RegularExpressions.Regex.Match(stopped, @"gen0 (\d+), gen1 (\d+), gen2 (\d+), paused (\d+) ms");
        if (m is not { Success: true }) return;
        // Adds the counts of the three generations: 40, 8 and 2 with 100 ms paused give 50
        // collections of 2 ms each.
        int collections = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) + int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)
            + int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        double paused = double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
        Figures.count("server collections", collections);
        Figures.figure("server collections paused", paused, "ms", 0);
        Figures.figure("server pause per collection", paused / Math.Max(1, collections), "ms");
    }

    /// <summary>
    /// Splits the window's decisions into their hops: the client's send, the server's read, the room's mailbox, the
    /// room and its writes, the seats' loops waking and reading.
    /// </summary>
    private static void printHops(string traceFile, Measure window)
    {
        if (!File.Exists(traceFile))
        {
            Figures.note("hops", "the server wrote no decision times");
            return;
        }
        var serverTimes = new Dictionary<(uint, int, int), DecisionTimes>();
        // Room, game and decision number together identify a decision on both sides. If the trace
        // holds a key twice, the later entry wins.
        foreach (var t in DecisionTrace.read(traceFile)) serverTimes[(t.room, t.game, t.decisions)] = t;
        var client = window.decisions.SelectMany(d => d).ToList();
        var joined = new List<(ClientDecision c, DecisionTimes s)>();
        foreach (var c in client)
            if (serverTimes.TryGetValue((c.room, c.game, c.decisions), out var s) && s.read > 0) joined.Add((c, s));
        Figures.note("hops", string.Create(CultureInfo.InvariantCulture, $"{joined.Count} of the window's {client.Count} decisions found in the server's {serverTimes.Count}"));
        if (joined.Count == 0) return;
        // Converts Stopwatch ticks to milliseconds: at 1,000,000,000 ticks per second, 2,500,000
        // ticks are 2.5 ms. Client and server stamps can be subtracted because both processes run
        // on one machine and its monotonic clock.
        double ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
        // The spans follow one another from the send to the last read, except that both woken
        // spans start at the server's write. The total is therefore the sum of the others without
        // the first seat's. The span to the server's read can be negative, when the server reads
        // before the client's send call has returned.
        var hops = new (string name, Func<ClientDecision, DecisionTimes, double> span)[]
        {
            ("client send", (c, s) => ms(c.sendBegan, c.sendReturned)),
            ("to server read", (c, s) => ms(c.sendReturned, s.read)),
            ("room mailbox", (c, s) => ms(s.read, s.handled)),
            ("room and writes", (c, s) => ms(s.handled, s.written)),
            ("to first seat woken", (c, s) => ms(s.written, c.firstWoke)),
            ("to last seat woken", (c, s) => ms(s.written, c.lastWoke)),
            ("last seat read", (c, s) => ms(c.lastWoke, c.lastRead)),
            ("total", (c, s) => ms(c.sendBegan, c.lastRead)),
        };
        var totals = joined.Select(j => ms(j.c.sendBegan, j.c.lastRead)).ToArray();
        // A sorted copy gives the threshold, while totals keeps the order of joined, so that the
        // same index means the same decision below.
        var sortedTotals = (double[])totals.Clone();
        Array.Sort(sortedTotals);
        double tail = percentile(sortedTotals, 0.99);
        foreach (var (name, span) in hops)
        {
            var values = joined.Select(j => span(j.c, j.s)).ToArray();
            // The mean of this hop over the slowest decisions by total time, which shows where
            // they lost it. It must be taken before values is sorted, while its indexes still
            // match those of totals.
            double tailMean = values.Where((_, i) => totals[i] >= tail).DefaultIfEmpty(0).Average();
            Array.Sort(values);
            Figures.note("hop " + name, string.Create(CultureInfo.InvariantCulture,
                $"p50 {percentile(values, 0.5):F3} ms, p99 {percentile(values, 0.99):F3} ms, mean in the slowest 1% {tailMean:F3} ms"));
        }
    }

    /// <summary>
    /// Written by the output callback of startServer and read by the reports, so each use locks the
    /// queue itself.
    /// </summary>
    internal static readonly Queue<string> serverOutput = new();

    /// <summary>
    /// Expects ascending input and takes the element at the share p of the length: with 200 values
    /// the median is index 100 and p99 index 198. Empty input gives NaN.
    /// </summary>
    internal static double percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    /// <summary>
    /// Binds to port 0 so that the system picks a port, and reads the number back. The probe is
    /// closed on return, which frees the port for the server to bind.
    /// </summary>
    internal static int freePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    /// <summary>
    /// Returns the tokens in the order of the ids. The store gets only each token's digest, so this
    /// array is the one place from which the bots can learn what to send.
    /// </summary>
    internal static string[] seedPlayers(string folder, string[] ids)
    {
        var store = StoreFactory.Open(new StoreOptions { DataFolder = folder });
        var now = DateTime.UtcNow;
        var tokens = new string[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            store.CreatePlayer(ids[i], "bench-device", ids[i], now);
            store.AddCoins(ids[i], 1_000_000_000);
            tokens[i] = Credentials.NewToken();
            store.SetCredential(ids[i], Credentials.Digest(tokens[i]), now.AddDays(1));
        }
        return tokens;
    }

    private const string SERVER_ENVIRONMENT_PREFIX = "VELKAS_BENCH_SERVER_";

    /// <summary>
    /// Starts the server with its settings passed as environment variables, in which a double
    /// underscore separates configuration sections. Later writes win: the fixed settings first,
    /// then extra, then the prefixed variables of the bench's own environment.
    /// </summary>
    internal static Process startServer(string folder, int port, int udpPort = -1, IReadOnlyDictionary<string, string>? extra = null, string? dll = null)
    {
        // Made absolute here, because the server gets another working directory and a relative
        // path would then point elsewhere.
        dll = Path.GetFullPath(dll ?? Path.Combine(AppContext.BaseDirectory, "Velkas.Server.dll"));
        var info = new ProcessStartInfo("dotnet", [dll])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        info.Environment["VELKAS_GameServer__Port"] = port.ToString(CultureInfo.InvariantCulture);
        info.Environment["VELKAS_GameServer__FallbackPort"] = "0";
        info.Environment["VELKAS_GameServer__UdpPort"] = udpPort.ToString(CultureInfo.InvariantCulture);
        // With no countdown and no break, the tables spend the windows deciding instead of waiting
        // for the next game.
        info.Environment["VELKAS_GameServer__CountdownSeconds"] = "0";
        info.Environment["VELKAS_GameServer__BreakSeconds"] = "0";
        info.Environment["VELKAS_GameServer__IdleSeconds"] = "60";
        info.Environment["VELKAS_GameServer__TurnSeconds"] = "30";
        // the bench's players show no rolls: their turns start at once
        info.Environment["VELKAS_GameServer__RollWaitSeconds"] = "0";
        info.Environment["VELKAS_Store__DataFolder"] = folder;
        info.Environment["Logging__LogLevel__Default"] = "Warning";
        // the ledger's reports: its write rate and backlog
        info.Environment["Logging__LogLevel__Velkas.Server.Ledger"] = "Information";
        info.Environment["Logging__Console__FormatterName"] = "simple";
        info.Environment["Logging__Console__FormatterOptions__SingleLine"] = "true";
        foreach (var (name, value) in extra ?? new Dictionary<string, string>()) info.Environment[name] = value;
        // VELKAS_BENCH_SERVER_X=v sets X=v for the server alone (its runtime's settings, say)
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
            if (e.Key is string key && key.StartsWith(SERVER_ENVIRONMENT_PREFIX, StringComparison.Ordinal) && key.Length > SERVER_ENVIRONMENT_PREFIX.Length)
                info.Environment[key[SERVER_ENVIRONMENT_PREFIX.Length..]] = e.Value as string;
        var process = Process.Start(info) ?? throw new InvalidOperationException("server did not start");
        // the last lines are shown when the server ends before the bench does
        process.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream and is not output.
            if (e.Data is null) return;
            lock (serverOutput)
            {
                serverOutput.Enqueue(e.Data);
                // Keeps the newest 40 lines, so a talkative server cannot grow the queue, but a
                // report followed by 40 other lines is lost.
                if (serverOutput.Count > 40) serverOutput.Dequeue();
            }
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
        // Both streams must be read all the time: a full pipe would block the server on its next
        // write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Tries to connect every 100 ms for up to 30 s. The successful probe is closed at once, so the
    /// server first sees a client that leaves without sending anything.
    /// </summary>
    internal static async Task waitListeningAsync(int port, Process server)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            if (server.HasExited) throw new InvalidOperationException("server exited with " + server.ExitCode);
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(100);
            }
        }
        throw new TimeoutException("server not listening");
    }

    /// <summary>
    /// The ledger's report line: "Ledger: W changes written in S s (R/s), backlog B, peak backlog P, N batches of M ms each".
    /// </summary>
    private sealed record LedgerReport(double rate, long backlog, long peak, double seconds, long batches, double batchMs)
    {
        /// <summary>
        /// Reads the line from the seconds on and returns null when it does not match. For "in 5.0
        /// s (30000/s), backlog 20, peak backlog 12000, 50 batches of 3.1 ms each" the seconds are
        /// 5 and the rate is 30000, from which RunAsync gets 3000 changes per batch. The batch part
        /// may be absent; its values are then 0 and the caller skips those figures.
        /// </summary>
        public static LedgerReport? parse(string line)
        {
            var inv = CultureInfo.InvariantCulture;
            var m = System.Text.RegularExpressions.Regex.Match(line,
                @"in ([0-9.]+) s \(([0-9.]+)/s\), backlog (-?[0-9]+), peak backlog ([0-9]+)(?:, ([0-9]+) batches of ([0-9.]+) ms each)?");
            if (!m.Success) return null;
            return new LedgerReport(double.Parse(m.Groups[2].Value, inv), long.Parse(m.Groups[3].Value, inv), long.Parse(m.Groups[4].Value, inv),
                double.Parse(m.Groups[1].Value, inv), m.Groups[5].Success ? long.Parse(m.Groups[5].Value, inv) : 0,
                m.Groups[6].Success ? double.Parse(m.Groups[6].Value, inv) : 0);
        }
    }
}
