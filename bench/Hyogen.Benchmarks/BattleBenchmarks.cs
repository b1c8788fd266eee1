using BenchmarkDotNet.Attributes;
using Hyogen.Platform.Hosting;

namespace Hyogen.Benchmarks;

/// <summary>
/// The battle at full load (<see cref="FullLoadBattle"/>), headless, twenty units a side. One operation is two
/// seconds of battle time (100 fixed steps and the frames around them); battle seconds per wall second = 2 /
/// (operation time in seconds).
/// With <see cref="Warm"/> the whole scenario is first played through enough times for the runtime to have
/// optimised the code, as it has in a long battle; without, the figure includes that settling, as a short
/// headless command sees it. One operation is short and noisy on a shared machine, so the job takes many of them.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 10, iterationCount: 40)]
[MedianColumn]
[MemoryDiagnoser]
public class BattleBenchmarks
{
    public const float BattleSeconds = 2f;
    public const int WarmUpRounds = 300;

    private HeadlessHost host = null!;

    [Params(20)]
    public int UnitsPerSide { get; set; }

    [Params(false, true)]
    public bool Warm { get; set; }

    [GlobalSetup]
    public void WarmUp()
    {
        if (!File.Exists(Path.Combine(GameContent.Root, "layouts", "01-sapporo.tmj")))
        {
            throw new InvalidOperationException($"no battle layouts under {GameContent.Root}: the benchmark would fight on an empty field");
        }
        for (var i = 0; Warm && i < WarmUpRounds; i++)
        {
            FullLoad();
            FullLoadTwoBattleSeconds();
        }
    }

    [IterationSetup]
    public void FullLoad() => host = FullLoadBattle.SetUp(FullLoadBattle.CreateEngine(), UnitsPerSide);

    [Benchmark]
    public long FullLoadTwoBattleSeconds()
    {
        host.RunGameSeconds(BattleSeconds);
        return host.Engine.Clock.FixedSteps;
    }
}
