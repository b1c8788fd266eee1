using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;
using Hyogen.Benchmarks;

// Run with: dotnet run -c Release --project bench/Hyogen.Benchmarks -- --filter '*'
// For a profiler: `-- soak SECONDS` plays the full-load battle over and over for that long and prints the rate.
// `soak SECONDS setup` plays only the set-up of each round. Under `perf record --control` (bench/profile.sh) the
// measured stretches alone are sampled (see PerfControl). `soak SECONDS turns FOLDER first|second` takes turns round by
// round with another soak (see Turns; bench/soak-pair.sh runs two builds so).
if (args is ["soak", var text, ..] && int.TryParse(text, out var wallSeconds))
{
    var setupOnly = args is [_, _, "setup"];
    using var turns = args is [_, _, "turns", var folder, var side and ("first" or "second")] ? Turns.Open(folder, side == "first") : null;
    var battle = new BattleBenchmarks { UnitsPerSide = 20 };
    var watch = Stopwatch.StartNew();
    var simulated = 0.0;
    var measured = TimeSpan.Zero;
    var ran = 0L;
    var allocated = 0L;
    using var profiler = PerfControl.FromEnvironment();
    while (watch.Elapsed.TotalSeconds < wallSeconds && (turns?.Wait() ?? true))
    {
        battle.FullLoad();
        profiler?.Enable();
        var start = watch.Elapsed;
        var ranBefore = ThreadRunningNanoseconds();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        if (!setupOnly)
        {
            battle.FullLoadTwoBattleSeconds();
        }
        measured += watch.Elapsed - start;
        ran += ThreadRunningNanoseconds() - ranBefore;
        allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        profiler?.Disable();
        simulated += BattleBenchmarks.BattleSeconds;
        if (turns?.Pass() == false)
        {
            break;
        }
    }
    Console.WriteLine(setupOnly
        ? $"{simulated / BattleBenchmarks.BattleSeconds:F0} rounds set up"
        : $"{simulated / measured.TotalSeconds:F0} battle seconds per wall second over {simulated:F0} battle seconds, {simulated / BattleBenchmarks.BattleSeconds:F0} rounds"
            + (ran > 0 ? $"; {simulated / (ran / 1e9):F0} per second of the thread's own running time" : "")
            + $"; {allocated / simulated / 1024:F0} KiB allocated per battle second");
    return;
}
// `rounds N [setup]`: plays N full-load rounds (or their set-up only) and nothing else, for counting instructions
// under valgrind: the counts of two values of N give the cost of a round, which a loaded machine does not change.
if (args is ["rounds", var countText, ..] && int.TryParse(countText, out var roundCount))
{
    var battle = new BattleBenchmarks { UnitsPerSide = 20 };
    for (var round = 0; round < roundCount; round++)
    {
        battle.FullLoad();
        if (args is not [_, _, "setup"])
        {
            battle.FullLoadTwoBattleSeconds();
        }
    }
    return;
}
// `systems`: the time of one fixed step of each world system at full load, the world held still around it. Besides
// the wall time it gives the thread's own running time, which other work on a shared machine does not inflate.
if (args is ["systems"])
{
    var battle = new BattleBenchmarks { UnitsPerSide = 20 };
    for (var round = 0; round < BattleBenchmarks.WarmUpRounds; round++)
    {
        battle.FullLoad();
        battle.FullLoadTwoBattleSeconds();
    }
    var engine = FullLoadBattle.SetUp(FullLoadBattle.CreateEngine(), battle.UnitsPerSide).Engine;
    const int Steps = 20000;
    foreach (var system in engine.Systems)
    {
        var wall = new double[7];
        var running = new double[wall.Length];
        for (var run = 0; run < wall.Length; run++)
        {
            var ranBefore = ThreadRunningNanoseconds();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < Steps; i++)
            {
                system.FixedStep(engine.World);
            }
            wall[run] = watch.Elapsed.TotalMicroseconds / Steps;
            running[run] = (ThreadRunningNanoseconds() - ranBefore) / 1000.0 / Steps;
        }
        Array.Sort(wall);
        Array.Sort(running);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{system.GetType().Name}: median {wall[wall.Length / 2]:F2} us a step, running {running[running.Length / 2]:F2} us"));
    }
    return;
}

static long ThreadRunningNanoseconds() => TownRun.ThreadRunningNanoseconds();

// `town N [ROUNDS] [SECONDS] [allocations|-] [SEED]`: one town's headless autoplay battle played ROUNDS times in this process,
// in stretches of 100 battle seconds with the wall time and bytes allocated in each (the first round is the command's
// cold run); with "allocations", what the warm rounds allocate, by type.
if (args is ["town", var townText, ..] && int.TryParse(townText, out var town))
{
    var rounds = args.Length > 2 && int.TryParse(args[2], out var r) ? r : 3;
    var townSeconds = args.Length > 3 && float.TryParse(args[3], CultureInfo.InvariantCulture, out var f) ? f : 900f;
    using var sampler = args.Contains("allocations") ? new AllocationSampler() : null;
    var townSeed = args.Length > 4 && ulong.TryParse(args[4], out var k) ? k : 1;
    TownRun.Run(town, rounds, townSeconds, 100f, Console.Out, sampler, townSeed);
    sampler?.Report(Console.Out, 30);
    return;
}
// `window SECONDS`: the same battle in a window (needs a display), kept at full strength; frame times and peak memory.
if (args is ["window", var windowText] && float.TryParse(windowText, CultureInfo.InvariantCulture, out var gameSeconds) && gameSeconds > 0)
{
    WindowLoad.Run(gameSeconds, Console.Out);
    return;
}
// `session HOME BATTLE`: a player's session in a window: HOME seconds on the home scene, the full-load battle for BATTLE
// seconds, home again; the process's peak memory for each part and the whole.
if (args is ["session", var homeText, var battleText] && double.TryParse(homeText, CultureInfo.InvariantCulture, out var homeFor) && homeFor > 0
    && double.TryParse(battleText, CultureInfo.InvariantCulture, out var battleFor) && battleFor > 0)
{
    WindowSession.Run(homeFor, battleFor, Console.Out);
    return;
}
// `tap [N]` and `relay ROOMS SECONDS`: online latencies on loopback (see OnlineLatency).
if (args is ["tap", ..])
{
    OnlineLatency.Tap(args.Length > 1 && int.TryParse(args[1], out var taps) ? taps : 100, Console.Out);
    return;
}
// `cluster NODES ROOMS SECONDS [kill] --hyogen DLL [--rooms-per-process N] [--poll-ms MS]`: the relay under load, every node and share of bots a process of
// its own (see ClusterLoad); `bench/cluster-load.sh` builds the game and runs the usual sets.
if (args is ["cluster", var nodesText, var roomsText, var clusterSeconds, .. var rest]
    && int.TryParse(nodesText, out var nodes) && nodes is 1 or 2 && int.TryParse(roomsText, out var rooms) && rooms > 0
    && double.TryParse(clusterSeconds, CultureInfo.InvariantCulture, out var forSeconds) && forSeconds > 0
    && Array.IndexOf(rest, "--hyogen") is var at && at >= 0 && at + 1 < rest.Length)
{
    var per = Array.IndexOf(rest, "--rooms-per-process") is var p && p >= 0 && p + 1 < rest.Length && int.TryParse(rest[p + 1], out var n) && n > 0
        ? n : ClusterLoad.DefaultRoomsPerBotProcess;
    var poll = Array.IndexOf(rest, "--poll-ms") is var q && q >= 0 && q + 1 < rest.Length && int.TryParse(rest[q + 1], out var ms) && ms > 0
        ? ms : ClusterLoad.DefaultBotPollMilliseconds;
    ClusterLoad.Run(nodes, rooms, forSeconds, rest.Contains("kill"), rest[at + 1], per, poll, Console.Out);
    return;
}
// One bot process of the above.
if (args is ["bots", var ports, var fromText, var toText, var pollText] && int.TryParse(fromText, out var from) && int.TryParse(toText, out var to)
    && int.TryParse(pollText, out var pollMs))
{
    ClusterLoad.Bots(ports, from, to, pollMs, Console.Out);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(OnlineLatency).Assembly).Run(args);

internal sealed partial class Program;
