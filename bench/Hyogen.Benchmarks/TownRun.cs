using System.Diagnostics;
using System.Globalization;
using Hyogen.Autoplay;
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Platform;
using Hyogen.Platform.Hosting;
using Hyogen.Platform.Randomness;
using Hyogen.Platform.Store;

namespace Hyogen.Benchmarks;

/// <summary>
/// One town's headless autoplay battle, as `battle --headless --autoplay` fights it, played several times in one
/// process: the first round pays the runtime's warm-up as the command does, the later ones show what the battle itself
/// costs once the code is optimised. Each round is cut into stretches of battle time with the wall time and the bytes
/// allocated in each, so a stretch that allocates or runs slowly stands out.
/// </summary>
public static class TownRun
{
    /// <summary>The time this thread has run on a processor (Linux), which other work on a shared machine does not inflate; 0 elsewhere.</summary>
    public static long ThreadRunningNanoseconds()
    {
        try
        {
            return long.Parse(File.ReadAllText("/proc/thread-self/schedstat").Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return 0;
        }
        catch (UnauthorizedAccessException)
        {
            return 0;
        }
    }

    public static void Run(int town, int rounds, float seconds, float stretch, TextWriter output, AllocationSampler? sampler = null, ulong seed = 1)
    {
        for (var round = 1; round <= rounds; round++)
        {
            var store = new MemorySaveStore();
            store.SetInt(SaveKeys.Online, 0);
            store.SetInt(SaveKeys.City, town);
            var engine = HyogenGame.CreateEngine(new EngineOptions { Store = store, RandomForScene = _ => new SeededRandom(seed) });
            engine.Scenes.LoadNow(HyogenGame.BattleScene);
            var host = new HeadlessHost(engine);
            var hand = new AutoplayPlayer(engine);
            var clock = engine.Clock;
            var line = new System.Text.StringBuilder().Append(CultureInfo.InvariantCulture, $"round {round}:");
            var total = Stopwatch.StartNew();
            var ranBefore = ThreadRunningNanoseconds();
            var start = clock.Time;
            var next = stretch;
            var watch = Stopwatch.StartNew();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var collections = GC.CollectionCount(0);
            // Only the warm rounds are sampled: the first one's allocations are mostly the runtime's own warm-up.
            sampler?.Counting = round > 1;
            while (clock.Time - start < seconds)
            {
                host.Apply(hand.NextFrame());
                host.Frame();
                if (clock.Time - start >= next || clock.Time - start >= seconds)
                {
                    var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
                    line.Append(CultureInfo.InvariantCulture, $" {watch.Elapsed.TotalMilliseconds:F0}ms/{bytes / 1024}KB");
                    watch.Restart();
                    allocated = GC.GetAllocatedBytesForCurrentThread();
                    next += stretch;
                }
                if (engine.World.Find("Main Camera")?.GetBehaviour<map>() is { ResultShown: true })
                {
                    break;
                }
            }
            line.Append(CultureInfo.InvariantCulture,
                $" | {total.Elapsed.TotalSeconds:F3} s for {clock.Time - start:F0} battle s (running {(ThreadRunningNanoseconds() - ranBefore) / 1e9:F3} s), {GC.CollectionCount(0) - collections} gen0 collections");
            engine.Shutdown();
            output.WriteLine(line);
        }
    }
}
