/*
 * Run is the controlling process: it starts the server nodes, then copies of this program that
 * enter Bots, and talks to those through lines of text. Each bot process prints "ready", waits for
 * "go SECONDS", taps, and prints its figures with "done" as the last line. Start gathers each
 * child's output in a queue, which Run polls. The real devices, the lone rooms and the probe live
 * on Run's own thread and advance only when it calls Step, so its long waits are built around
 * that. Processor and memory figures come from /proc, so it needs Linux.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Hyogen.Desktop.Net;
using Hyogen.Server;

namespace Hyogen.Benchmarks;

/// <summary>
/// The relay under load with every part in a process of its own, as they would run: one or two real `hyogen server`
/// nodes (primary:// clustering on loopback), and bot processes that each drive a share of the rooms. Room r is made
/// on node r mod N and every joiner reaches the last node, so on two nodes half of the joiners are sent to the first.
/// With a kill, the last node is killed (SIGKILL) halfway: the other node's rooms must lose no call, the killed node's
/// players and one real pair of game devices must reach the lost-connection path, and a probe asking the first node
/// for a room shows how long the lobby still hands out the dead node's rooms.
/// </summary>
internal static partial class ClusterLoad
{
    /// <summary>
    /// Node n listens on this port plus n and uses the silo port below plus n, so both ranges must
    /// be free on the machine.
    /// </summary>
    private const int FirstPort = 19050;
    private const int FirstSiloPort = 21211;
    public const int DefaultRoomsPerBotProcess = 500;
    /// <summary>
    /// Rooms with a maker and no joiner, so that the doomed node has open rooms to offer the probe.
    /// </summary>
    private const int LoneRooms = 20;
    private const double ProbeEverySeconds = 0.25;
    /// <summary>
    /// Bots waits this long after the tapping and Run takes the same time off its measuring window,
    /// so both sides must use the one value.
    /// </summary>
    private const double DrainSeconds = 2;
    public const int DefaultBotPollMilliseconds = 1;

    private sealed record Node(int Port, int SiloPort, Process Process, ConcurrentQueue<string> Lines);

    /// <summary>
    /// Needs at least one node, and a positive roomsPerBotProcess, since the loop that shares out
    /// the rooms advances by it.
    /// </summary>
    public static void Run(int nodeCount, int roomCount, double seconds, bool kill, string hyogenDll, int roomsPerBotProcess, int pollMilliseconds, TextWriter output)
    {
        var nodes = new List<Node>();
        var workers = new List<(Process Process, ConcurrentQueue<string> Lines)>();
        var extras = new List<LoadBot>();
        var devices = new List<OnlineBattleRun>();
        try
        {
            for (var n = 0; n < nodeCount; n++)
            {
                // Every node of a cluster, the first included, is given the first node's silo port
                // as the primary; a single node gets no cluster option.
                var cluster = nodeCount == 1 ? [] : new[] { "--cluster", $"primary://127.0.0.1:{FirstSiloPort}" };
                var process = Start("dotnet", [hyogenDll, "server", "--port", $"{FirstPort + n}", "--silo-port", $"{FirstSiloPort + n}", .. cluster]);
                var node = new Node(FirstPort + n, FirstSiloPort + n, process.Process, process.Lines);
                // Listed before the wait, so that the finally block also ends a node that never
                // comes up.
                nodes.Add(node);
                // Nodes start one after another, so the primary is already listening when the
                // second looks for it.
                WaitFor(() => node.Lines.Any(l => l.StartsWith("hyogen server: listening", StringComparison.Ordinal)), 60, $"node {n} did not start", node);
            }
            var last = nodes[^1];
            if (kill)
            {
                // Two real game devices in one battle on the node that will die, matched before any bot looks for a room.
                var address = new ServerAddress("127.0.0.1", last.Port);
                devices.Add(new OnlineBattleRun(OnlineLatency.Device(address).Engine, 3600, autoplay: false));
                // The second device is created only after this wait, so that the first is already
                // there to be matched with.
                RunUntil(() => devices[0].Steps != null || devices[0].Finished, devices, 30);
                devices.Add(new OnlineBattleRun(OnlineLatency.Device(address).Engine, 3600, autoplay: false));
                RunUntil(() => devices.All(d => d.Steps?.Step > 20) || devices.Any(d => d.Finished), devices, 60);
                if (devices.Any(d => d.Finished))
                {
                    throw new InvalidOperationException($"the real devices did not start their battle: {string.Join(", ", devices.Select(d => d.Describe()))}");
                }
            }

            var ports = string.Join(',', nodes.Select(n => n.Port.ToString(CultureInfo.InvariantCulture)));
            for (var from = 0; from < roomCount; from += roomsPerBotProcess)
            {
                // The upper end is exclusive: 1200 rooms at 500 a process give 0..500, 500..1000
                // and 1000..1200.
                var to = Math.Min(roomCount, from + roomsPerBotProcess);
                workers.Add(Start(Environment.ProcessPath!, [.. SelfArguments(), "bots", ports, $"{from}", $"{to}", $"{pollMilliseconds}"]));
            }
            var readyBy = Stopwatch.StartNew();
            // A bot process also prints "ready" when its own 120 s wait runs out, so the line
            // means that it has stopped waiting, not that every bot is in battle. The limit here
            // is longer, to let that happen first.
            while (!workers.All(w => w.Lines.Any(l => l.StartsWith("ready", StringComparison.Ordinal))))
            {
                Step(devices, extras);
                if (readyBy.Elapsed.TotalSeconds > 180)
                {
                    throw new TimeoutException("the bots never all reached their battles");
                }
            }
            // Adds the first number of each line: "ready 998/1000" counts 998.
            var inBattle = workers.Sum(w => int.Parse(Ready().Match(w.Lines.First(l => l.StartsWith("ready", StringComparison.Ordinal))).Groups[1].Value, CultureInfo.InvariantCulture));

            LoadBot? probe = null;
            if (kill && nodeCount > 1)
            {
                // Rooms waiting on the doomed node, and a player on the first node asking for any room again and again.
                for (var i = 0; i < LoneRooms; i++)
                {
                    extras.Add(new LoadBot(last.Port, $"Lone{i}", create: true));
                }
                // The lone bots connect and create their rooms only while they are polled, so
                // these 1.5 s must go through Step and not a plain sleep.
                var settle = Stopwatch.StartNew();
                while (settle.Elapsed.TotalSeconds < 1.5)
                {
                    Step(devices, extras);
                }
                // The probe connects to the first node, which survives the kill, so it can go on
                // asking afterwards.
                probe = new LoadBot(nodes[0].Port, "", create: false) { ProbeEvery = ProbeEverySeconds };
                extras.Add(probe);
            }

            // The counters run from each process's start; this reading is taken off later, so that
            // start-up and matching are not charged to the tapping.
            var cpuAtGo = nodes.Select(n => CpuSeconds(n.Process.Id)).ToList();
            var loadAtGo = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            var go = Stopwatch.GetTimestamp();
            foreach (var w in workers)
            {
                // The invariant culture matches the parsing in Bots, and the flush sends the line
                // at once, since the bots stay idle until they read it.
                w.Process.StandardInput.WriteLine(string.Create(CultureInfo.InvariantCulture, $"go {seconds:R}"));
                w.Process.StandardInput.Flush();
            }
            // Zero means that the kill has not happened yet; it keeps the kill to a single time
            // and the stall check below from starting early.
            long killedAt = 0;
            double killedCpu = 0;
            long killedPeak = 0;
            var stallSeen = new double[devices.Count];
            while (!workers.All(w => w.Lines.Contains("done")))
            {
                Step(devices, extras);
                var sinceGo = Seconds(Stopwatch.GetTimestamp() - go);
                if (kill && killedAt == 0 && sinceGo >= seconds / 2)
                {
                    // Both figures must be read before the signal, because the /proc entry goes
                    // away with the process.
                    killedCpu = CpuSeconds(last.Process.Id) - cpuAtGo[^1];
                    killedPeak = PeakMegabytes(last.Process.Id);
                    _ = SendSignal(last.Process.Id, 9);
                    killedAt = Stopwatch.GetTimestamp();
                }
                for (var d = 0; d < devices.Count; d++)
                {
                    // Keeps the first moment at which the silence passed the notice limit, in
                    // seconds after the kill; 0 stands for not seen.
                    if (killedAt != 0 && stallSeen[d] == 0 && devices[d].Steps?.SecondsSinceConfirmation > Hyogen.Battle.map.StallNoticeSeconds)
                    {
                        stallSeen[d] = Seconds(Stopwatch.GetTimestamp() - killedAt);
                    }
                }
                if (sinceGo > seconds + DrainSeconds + 120)
                {
                    throw new TimeoutException("the bot processes did not finish");
                }
            }
            // The divisor that turns processor seconds into cores: 20 s of processor time over a
            // window of 10 s is 2.00 cores.
            var window = Seconds(Stopwatch.GetTimestamp() - go) - DrainSeconds;
            // The killed node's players must reach the lost-connection path even when the run is shorter than the timeout.
            RunUntil(() => devices.All(d => d.Finished), devices, LoadBot.DisconnectTimeoutMilliseconds / 1000.0 + 10);

            var survivors = kill ? nodes.Take(nodeCount - 1).ToList() : nodes;
            var nodeLines = new List<string>();
            for (var n = 0; n < nodes.Count; n++)
            {
                var node = nodes[n];
                if (kill && node == last)
                {
                    // The kill comes at half the run, so the processor time up to it is divided by
                    // half the seconds.
                    nodeLines.Add(string.Create(CultureInfo.InvariantCulture,
                        $"  node {n + 1} (killed): CPU {killedCpu / (seconds / 2):F2} cores until the kill, peak memory {killedPeak} MB"));
                    continue;
                }
                // Read while the node still runs; the signal below makes it stop, and only then
                // are its closing lines looked for.
                var cpu = (CpuSeconds(node.Process.Id) - cpuAtGo[n]) / window;
                var peak = PeakMegabytes(node.Process.Id);
                _ = SendSignal(node.Process.Id, 15);
                WaitFor(() => node.Process.HasExited, 30, $"node {n + 1} did not stop", node);
                var stopped = node.Lines.LastOrDefault(l => l.Contains("stopped after relaying", StringComparison.Ordinal)) ?? "(no figures)";
                nodeLines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"  node {n + 1}: CPU {cpu:F2} cores, peak memory {peak} MB; {stopped[(stopped.IndexOf("stopped", StringComparison.Ordinal))..]}"));
            }

            var bots = new List<BotFigures>();
            var roundTrip = new LatencyHistogram();
            var botCpu = 0.0;
            foreach (var w in workers)
            {
                foreach (var line in w.Lines)
                {
                    if (line.StartsWith("bot ", StringComparison.Ordinal))
                    {
                        bots.Add(BotFigures.Parse(line));
                    }
                    else if (line.StartsWith("roundtrip ", StringComparison.Ordinal))
                    {
                        // The histograms are merged, so the summary is taken over all calls
                        // together and is not an average of each process's own summary.
                        roundTrip.Add(LatencyHistogram.Decode(line["roundtrip ".Length..]));
                    }
                    else if (line.StartsWith("cpu ", StringComparison.Ordinal))
                    {
                        botCpu += double.Parse(line[4..], CultureInfo.InvariantCulture);
                    }
                }
            }
            // No bot has port -1, so without a kill they all land in the surviving list. A bot's
            // port is that of the node it ended up on after any redirect.
            var killedPort = kill ? last.Port : -1;
            var (surviving, cut) = (bots.Where(b => b.Port != killedPort).ToList(), bots.Where(b => b.Port == killedPort).ToList());

            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{nodeCount} node(s), {roomCount} rooms, {bots.Count} bots in {workers.Count} processes ({inBattle} in battle at the start, " +
                $"{bots.Count(b => b.Moved)} sent to another node), {seconds:F0} s of tapping at {LoadBot.TapsPerSecond} a second, load average {loadAtGo} at the start"));
            foreach (var line in nodeLines)
            {
                output.WriteLine(line);
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  bots: round trip (to the call's coming back stamped) {roundTrip.Summary()} over {roundTrip.Count} calls; bot processes CPU {botCpu / window:F2} cores"));
            output.WriteLine($"  {(kill ? "rooms on the surviving node" : "all rooms")}: {Losses(surviving)}");
            if (kill)
            {
                output.WriteLine($"  rooms on the killed node (cut off at the kill): {Losses(cut)}");
                // LostAt comes from another process, but stopwatch ticks on Linux read one
                // monotonic clock for the whole machine, so the difference holds. A bot reports a
                // loss only if it noticed before its process ended: with a run of 10 s it has 5 s
                // plus the drain, less than the 10 s disconnect timeout, so the count can stay
                // below the total.
                var lost = cut.Where(b => b.LostAt > 0).Select(b => Seconds(b.LostAt - killedAt)).Order().ToList();
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  killed node's bots finding the connection lost: {lost.Count} of {cut.Count}, after {(lost.Count > 0 ? $"{lost[lost.Count / 2]:F1} s (median), {lost[^1]:F1} s (last)" : "-")}"));
                for (var d = 0; d < devices.Count; d++)
                {
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  real device {d + 1} on the killed node: \"{Hyogen.Battle.map.StalledText}\" after {stallSeen[d]:F1} s, outcome {devices[d].Outcome} after {FinishedSeconds(devices[d], killedAt):F1} s"));
                }
                if (probe != null)
                {
                    // Answers from before the kill are included, so the time of the last one can
                    // be negative; with none at all it is NaN.
                    var dead = probe.Answers.Where(a => a.Port == last.Port).ToList();
                    var lastDead = dead.Count > 0 ? Seconds(dead[^1].At - killedAt) : double.NaN;
                    // When nothing matches, the default tuple has At 0, which the report prints as
                    // "no answer". An answer with port 0 does match: it says that there was no
                    // open room.
                    var afterDead = probe.Answers.FirstOrDefault(a => a.Port != last.Port && a.At > (dead.Count > 0 ? dead[^1].At : killedAt));
                    // The kill itself is put in front, so the first wait is measured from it:
                    // answers 0.3, 4.3 and 4.6 s after the kill give waits of 0.3, 4.0 and 0.3,
                    // and 4.0 is reported.
                    var afterKill = probe.Answers.Where(a => a.At > killedAt).Select(a => a.At).Prepend(killedAt).ToList();
                    var longestSilence = afterKill.Zip(afterKill.Skip(1), (a, b) => Seconds(b - a)).DefaultIfEmpty(0).Max();
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  lobby: {probe.Answers.Count} answers to the probe (longest wait after the kill {longestSilence:F1} s); the dead node's rooms handed out until {lastDead:F1} s after the kill, " +
                        $"then {(afterDead.At == 0 ? "no answer" : $"\"{(afterDead.Port == 0 ? "no open room" : $"node port {afterDead.Port}")}\" at {Seconds(afterDead.At - killedAt):F1} s")}"));
                }
            }
        }
        finally
        {
            foreach (var bot in extras)
            {
                bot.Dispose();
            }
            // Runs after a failure too, so that no child process stays behind holding the ports
            // for the next run.
            foreach (var p in workers.Select(w => w.Process).Concat(nodes.Select(n => n.Process)))
            {
                if (!p.HasExited)
                {
                    p.Kill(entireProcessTree: true);
                }
                p.Dispose();
            }
        }
    }

    /// <summary>A bot process: drives rooms FROM..TO, tapping for the seconds its "go" line names.</summary>
    public static void Bots(string ports, int from, int to, int pollMilliseconds, TextWriter output)
    {
        var nodePorts = ports.Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        var bots = new List<LoadBot>();
        for (var r = from; r < to; r++)
        {
            // Room names are unique across the processes because their ranges do not overlap, and
            // Losses relies on that. The joiner asks for any open room, so it may meet a maker
            // from another process; that is why pairs are matched only after all figures are
            // gathered.
            bots.Add(new LoadBot(nodePorts[r % nodePorts.Length], $"Load{r}", create: true));
            bots.Add(new LoadBot(nodePorts[^1], $"Load{r}", create: false));
        }
        var running = true;
        // One thread for each 250 bots, from 1 to 4: 100 bots get 1, 500 get 2 and 5000 get 4.
        var threads = Math.Clamp(bots.Count / 250, 1, 4);
        var pollers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // The index modulo the thread count gives each bot to exactly one thread, as a LoadBot
            // must be polled by one thread only.
            var mine = bots.Where((_, i) => i % threads == t).ToList();
            var round = Stopwatch.StartNew();
            while (Volatile.Read(ref running))
            {
                // The time spent polling is taken off the pause: with 5 ms set, a round of 3 ms
                // sleeps 2, and one of 8 ms still sleeps 1.
                round.Restart();
                foreach (var bot in mine)
                {
                    bot.Poll();
                }
                // Every millisecond by default; a longer round (still shorter than a device's frame) spares the machine
                // for the servers when thousands of bots share it.
                Thread.Sleep(Math.Max(1, pollMilliseconds - (int)round.ElapsedMilliseconds));
            }
        })).ToList();
        pollers.ForEach(p => p.Start());
        var watch = Stopwatch.StartNew();
        while (!bots.All(b => b.InBattle) && watch.Elapsed.TotalSeconds < 120)
        {
            Thread.Sleep(50);
        }
        output.WriteLine($"ready {bots.Count(b => b.InBattle)}/{bots.Count}");
        output.Flush();
        var go = Console.In.ReadLine() ?? "";
        var seconds = double.Parse(go.Split(' ')[1], CultureInfo.InvariantCulture);
        var process = Process.GetCurrentProcess();
        // Taken after the connecting and matching, so the reported processor time covers the
        // tapping alone.
        var cpuBefore = process.TotalProcessorTime;
        watch.Restart();
        bots.ForEach(b => b.Tapping = true);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        bots.ForEach(b => b.Tapping = false);
        // Drops the cached process figures before the second reading, which comes ahead of the
        // drain so that the drain is not counted.
        process.Refresh();
        var cpu = (process.TotalProcessorTime - cpuBefore).TotalSeconds;
        // What is on the way still comes back.
        Thread.Sleep(TimeSpan.FromSeconds(DrainSeconds));
        Volatile.Write(ref running, false);
        // The bots are read and disposed below on this thread, so the pollers must have ended
        // first.
        pollers.ForEach(p => p.Join());
        var roundTrip = new LatencyHistogram();
        foreach (var bot in bots)
        {
            output.WriteLine(bot.Describe());
            roundTrip.Add(bot.RoundTrip);
            bot.Dispose();
        }
        output.WriteLine($"roundtrip {roundTrip.Encode()}");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cpu {cpu:R}"));
        // Must stay the last line: Run stops waiting when it sees it and then reads the figures
        // printed before it.
        output.WriteLine("done");
    }

    private sealed record BotFigures(string Room, int Port, int Number, int Opponent, int Sent, int OwnBack, int FromOpponent, int Reordered, long LostAt, bool Moved)
    {
        /// <summary>
        /// The positions follow LoadBot.Describe, and a change there must be made here too. The
        /// line is cut at spaces, so a room name must not hold one. "bot Load7 19051 2 1 40 40 39 0
        /// 0 1" is player 2 of Load7, which sent 40 calls, got all 40 back, heard 39 from player 1
        /// and was moved.
        /// </summary>
        public static BotFigures Parse(string line)
        {
            var f = line.Split(' ');
            int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
            return new(f[1], I(2), I(3), I(4), I(5), I(6), I(7), I(8), long.Parse(f[9], CultureInfo.InvariantCulture), f[10] == "1");
        }
    }

    /// <summary>Calls sent, lost on the way back to the sender or on the way to its opponent, and out of order.</summary>
    private static string Losses(List<BotFigures> bots)
    {
        // A player number is unique only within its room, so the key needs both. Bots that share a
        // key, such as those still at number 0, keep the first entry instead of failing.
        var bySender = bots.GroupBy(b => (b.Room, b.Number)).ToDictionary(g => g.Key, g => g.First());
        var sent = bots.Sum(b => (long)b.Sent);
        // A bot that sent 40 and got 38 back adds 2. The sums are taken as long because summing
        // int values throws on overflow.
        var lostBack = bots.Sum(b => (long)(b.Sent - b.OwnBack));
        // What an opponent got of this bot's calls, with the opponent found by its room and number.
        var lostOver = bots.Where(b => b.Opponent != 0 && bySender.ContainsKey((b.Room, b.Opponent)))
            .Sum(b => (long)(bySender[(b.Room, b.Opponent)].Sent - b.FromOpponent));
        // A bot that heard nobody has opponent 0 and cannot be counted in lostOver. Its partner is
        // found from the other side: it sent calls, yet no bot in its room names it as the
        // opponent.
        var heard = bots.Select(o => (o.Room, o.Opponent)).ToHashSet();
        var unpaired = bots.Count(b => b.Sent > 0 && !heard.Contains((b.Room, b.Number)));
        return string.Create(CultureInfo.InvariantCulture,
            $"{bots.Count} bots, {sent} calls sent; lost {lostBack} on the way back to their sender, {lostOver} on the way to the opponent" +
            $"{(unpaired > 0 ? $" (and {unpaired} bots whose opponent got none of their calls)" : "")}; reordered {bots.Sum(b => b.Reordered)}");
    }

    /// <summary>When each real device's run ended (stopwatch ticks).</summary>
    private static readonly ConditionalWeakTable<OnlineBattleRun, StrongBox<long>> FinishedAt = new();

    /// <summary>
    /// NaN when the device never finished while Step was watching it.
    /// </summary>
    private static double FinishedSeconds(OnlineBattleRun device, long since) =>
        FinishedAt.TryGetValue(device, out var at) ? Seconds(at.Value - since) : double.NaN;

    /// <summary>
    /// One turn of everything that this thread drives. It must be called often, since the devices
    /// and extra bots make no progress between calls.
    /// </summary>
    private static void Step(List<OnlineBattleRun> devices, List<LoadBot> extras)
    {
        var busy = false;
        foreach (var d in devices)
        {
            busy |= d.Step();
            // Only the first turn that finds the device finished is noted; adding the same key
            // again would throw.
            if (d.Finished && !FinishedAt.TryGetValue(d, out _))
            {
                FinishedAt.Add(d, new StrongBox<long>(Stopwatch.GetTimestamp()));
            }
        }
        foreach (var bot in extras)
        {
            bot.Poll();
        }
        // Pauses only when no device had work to do, so that a busy device is not slowed down.
        if (!busy)
        {
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Returns silently when the time runs out, so a caller that must know has to test the state
    /// again. Extra bots are not polled here, so the probe notes no answers meanwhile.
    /// </summary>
    private static void RunUntil(Func<bool> condition, List<OnlineBattleRun> devices, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.Elapsed.TotalSeconds < seconds)
        {
            Step(devices, []);
        }
    }

    /// <summary>
    /// Unlike RunUntil it throws when the time is up, with the node's output in the message, and it
    /// drives no devices while it waits.
    /// </summary>
    private static void WaitFor(Func<bool> condition, double seconds, string failure, Node? node = null)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException($"{failure}{(node == null ? "" : ": " + string.Join(" | ", node.Lines))}");
            }
            Thread.Sleep(20);
        }
    }

    private static (Process Process, ConcurrentQueue<string> Lines) Start(string file, string[] arguments)
    {
        // All the streams are redirected, so both output streams must be read continuously: a
        // child blocks once a pipe that nobody empties is full.
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        var lines = new ConcurrentQueue<string>();
        var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            // A null marks the end of the stream and is no line.
            if (e.Data != null)
            {
                lines.Enqueue(e.Data);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                // The prefix keeps error output from passing for one of the lines that Run
                // recognises by how they start.
                lines.Enqueue("stderr: " + e.Data);
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return (process, lines);
    }

    /// <summary>How this benchmark itself is started again: the host and its assembly, or its own executable.</summary>
    private static string[] SelfArguments() =>
        Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? [typeof(ClusterLoad).Assembly.Location] : [];

    private static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;

    /// <summary>The processor time a process has used, user and system (Linux).</summary>
    private static double CpuSeconds(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The process name stands in brackets and may itself hold spaces or brackets, so the
            // cut is made after the last one. What is left starts at the third field of the file,
            // which puts user time at index 11 and system time at 12, in hundredths of a second:
            // 1250 and 250 give 15 s.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (IOException)
        {
            // A process that has gone has no such file and counts as 0, so callers read the figure
            // while it still runs.
            return 0;
        }
    }

    private static long PeakMegabytes(int pid)
    {
        try
        {
            // The kernel's high-water mark of resident memory, in kilobytes: a line with 204800
            // gives 200 MB.
            var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            return long.Parse(Digits().Match(line).Value, CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>The system's own `kill -SIGNAL PID`.</summary>
    private static int SendSignal(int pid, int signal)
    {
        // Waits for the kill command, not for the target to end. Signal 9 gives the target no
        // chance to clean up, while 15 lets a node shut down and print its figures.
        using var kill = Process.Start("kill", [$"-{signal}", $"{pid}"]);
        kill.WaitForExit();
        return kill.ExitCode;
    }

    [GeneratedRegex(@"ready (\d+)")]
    private static partial Regex Ready();

    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();
}
