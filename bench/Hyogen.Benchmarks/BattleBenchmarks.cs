using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hyogen.Actors;
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Platform;
using Hyogen.Platform.Hosting;
using Hyogen.Platform.Randomness;
using Hyogen.Platform.Store;

namespace Hyogen.Benchmarks;

/// <summary>
/// The battle at full load, headless: the strongest town's layout with all its buildings and walls, twenty units of
/// each side made from the battle's own templates and set against each other in the middle of the field, so melee,
/// shots and projectiles run together. One operation is two seconds of battle time (100 fixed steps and the frames
/// around them); battle seconds per wall second = 2 / (operation time in seconds).
/// With <see cref="Warm"/> the whole scenario is first played through enough times for the runtime to have
/// optimised the code, as it has in a long battle; without, the figure includes that settling, as a short
/// headless command sees it. One operation is short and noisy on a shared machine, so the job takes many of them.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 10, iterationCount: 40)]
[MedianColumn]
[MemoryDiagnoser]
public class BattleBenchmarks
{
    public const int StrongTown = 1;
    public const float BattleSeconds = 2f;

    private static readonly string[] Army = ["heisi", "yumi", "knight", "wiz", "baba", "uma", "yumiL", "seiji", "yumi", "heisi"];

    private HeadlessHost host = null!;

    public const int WarmUpRounds = 300;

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
    public void FullLoad()
    {
        var store = new MemorySaveStore();
        store.SetInt(SaveKeys.Online, 0);
        store.SetInt(SaveKeys.City, StrongTown);
        var engine = HyogenGame.CreateEngine(new EngineOptions { Store = store, RandomForScene = _ => new SeededRandom(5) });
        engine.Scenes.LoadNow(HyogenGame.BattleScene);
        host = new HeadlessHost(engine);
        host.RunGameSeconds(0.3f);
        var m = engine.World.Find("Main Camera")!.Require<map>();
        var middle = new Vector2(0, 12.5f);
        for (var i = 0; i < UnitsPerSide; i++)
        {
            var row = i / 5 - 1.5f;
            var column = i % 5;
            Place(m, Army[i % Army.Length], 1, middle + new Vector2(-2.5f - column * 0.7f, row * 1.1f));
            Place(m, Army[(i + 3) % Army.Length], 0, middle + new Vector2(2.5f + column * 0.7f, row * 1.1f));
        }
        // The armies meet and the first shots are in the air before the measurement begins.
        host.RunGameSeconds(1.5f);
    }

    private static void Place(map m, string kind, int side, Vector2 at)
    {
        var actor = m.World.Instantiate(m.Templates.ForKind(kind), new Vector3(at, 0)).Require<c4>();
        actor.SetSide(side);
        actor.UnitNo = UnitCatalogue.ByInternalName(kind)!.UnitNo!.Value;
    }

    [Benchmark]
    public long FullLoadTwoBattleSeconds()
    {
        host.RunGameSeconds(BattleSeconds);
        return host.Engine.Clock.FixedSteps;
    }
}
