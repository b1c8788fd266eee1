using BenchmarkDotNet.Attributes;
using Hyogen.Platform.Hosting;

namespace Hyogen.Benchmarks;

/// <summary>
/// The battle at full load (<see cref="FullLoadBattle"/>), headless, twenty units a side. One operation is two
/// seconds of battle time (100 fixed steps and the frames around them) of one battle; battle seconds per wall second
/// = 2 / (operation time in seconds). An iteration plays <see cref="BattlesPerIteration"/> such battles, each freshly
/// set up, so that it lasts long enough (over 100 ms) to be timed well on a shared machine.
/// The whole scenario is first played through enough times for the runtime to have optimised the code, as it has
/// in a long battle; what a short command pays before that is measured by timing the command itself.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 25)]
[MedianColumn]
[MemoryDiagnoser]
public class BattleBenchmarks
{
    public const float BattleSeconds = 2f;
    public const int WarmUpRounds = 300;
    public const int BattlesPerIteration = 32;

    private readonly HeadlessHost[] hosts = new HeadlessHost[BattlesPerIteration];
    private HeadlessHost host = null!;

    [Params(20)]
    public int UnitsPerSide { get; set; }

    [GlobalSetup]
    public void WarmUp()
    {
        if (!File.Exists(Path.Combine(GameContent.Root, "layouts", "01-sapporo.tmj")))
        {
            throw new InvalidOperationException($"no battle layouts under {GameContent.Root}: the benchmark would fight on an empty field");
        }
        for (var i = 0; i < WarmUpRounds; i++)
        {
            FullLoad();
            FullLoadTwoBattleSeconds();
        }
    }

    [IterationSetup]
    public void FullLoads()
    {
        for (var i = 0; i < hosts.Length; i++)
        {
            hosts[i] = FullLoadBattle.SetUp(FullLoadBattle.CreateEngine(), UnitsPerSide);
        }
    }

    [Benchmark(OperationsPerInvoke = BattlesPerIteration)]
    public long FullLoadBattles()
    {
        var steps = 0L;
        foreach (var battle in hosts)
        {
            battle.RunGameSeconds(BattleSeconds);
            steps += battle.Engine.Clock.FixedSteps;
        }
        return steps;
    }

    /// <summary>One battle set up, for the soak loop and the warm-up.</summary>
    public void FullLoad() => host = FullLoadBattle.SetUp(FullLoadBattle.CreateEngine(), UnitsPerSide);

    /// <summary>Two battle seconds of the battle set up last.</summary>
    public long FullLoadTwoBattleSeconds()
    {
        host.RunGameSeconds(BattleSeconds);
        return host.Engine.Clock.FixedSteps;
    }
}
