using System.Diagnostics;
using BenchmarkDotNet.Running;
using Hyogen.Benchmarks;

// Run with: dotnet run -c Release --project bench/Hyogen.Benchmarks -- --filter '*'
// For a profiler: `-- soak SECONDS` plays the full-load battle over and over for that long and prints the rate.
// With PERF_CTL naming the control fifo of `perf record --control fifo:...`, only the measured stretches are recorded,
// not the set-up of each battle.
if (args is ["soak", var text] && int.TryParse(text, out var wallSeconds))
{
    using var perf = Environment.GetEnvironmentVariable("PERF_CTL") is { Length: > 0 } fifo ? new StreamWriter(fifo) { AutoFlush = true } : null;
    perf?.WriteLine("disable");
    var battle = new BattleBenchmarks { UnitsPerSide = 20 };
    var watch = Stopwatch.StartNew();
    var simulated = 0.0;
    var measured = TimeSpan.Zero;
    while (watch.Elapsed.TotalSeconds < wallSeconds)
    {
        battle.FullLoad();
        perf?.WriteLine("enable");
        var start = watch.Elapsed;
        battle.FullLoadTwoBattleSeconds();
        measured += watch.Elapsed - start;
        perf?.WriteLine("disable");
        simulated += BattleBenchmarks.BattleSeconds;
    }
    Console.WriteLine($"{simulated / measured.TotalSeconds:F0} battle seconds per wall second over {simulated:F0} battle seconds");
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

internal sealed partial class Program;
