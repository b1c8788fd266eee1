using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hyogen.Data;
using Hyogen.Desktop.Host;
using Hyogen.Platform;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Input;
using Hyogen.Platform.Randomness;
using Hyogen.Platform.Store;

namespace Hyogen.Benchmarks;

/// <summary>
/// A player's session in one window: the game opens on the home scene (a save past the tutorial, the map on show),
/// goes to the full-load battle of <see cref="WindowLoad"/>, then comes home again. The process's peak memory is
/// what the player's machine must hold, so it is reported for the whole session and for each part of it.
/// </summary>
public static class WindowSession
{
    private static readonly string[] OpenTowns = ["sapporo", "obihiro", "kusiro", "asahikawa", "hakodate"];

    public static void Run(double homeSeconds, double battleSeconds, TextWriter output)
    {
        var frameLog = Path.Combine(Path.GetTempPath(), $"hyogen-session-frames-{Environment.ProcessId}.txt");
        Environment.SetEnvironmentVariable(RaylibHost.FrameLogSetting, frameLog);
        try
        {
            var store = new MemorySaveStore();
            foreach (var key in new[] { SaveKeys.TutorialTown, SaveKeys.WestGateTown, SaveKeys.GameStart })
            {
                store.SetInt(key, 3);
            }
            foreach (var town in OpenTowns)
            {
                store.SetInt(town, 1);
            }
            store.SetInt(SaveKeys.Online, 0);
            // As the game starts: the launch scene hands over to the home while the window opens.
            var (host, engine) = RaylibHost.Open(new DesktopOptions { MapFirst = true }, Log.Silent(), (audio, app) =>
            {
                var made = HyogenGame.CreateEngine(new EngineOptions
                {
                    Store = store,
                    AudioDevice = audio,
                    App = app,
                    RandomForScene = _ => new SeededRandom(5),
                });
                made.Scenes.LoadNow(HyogenGame.LaunchScene);
                made.Frame(0);
                return made;
            });
            using (host)
            {
                var session = new Phases(engine, store, homeSeconds, battleSeconds, host.App.Quit);
                // The hand is asked once a frame before the engine's frame: the session's clock.
                host.Hand = new HandOver(session.Next);
                host.Run(engine);
                Report(session.Peaks, File.ReadAllLines(frameLog), output);
            }
        }
        finally
        {
            File.Delete(frameLog);
        }
    }

    private sealed class Phases(Engine engine, MemorySaveStore store, double homeSeconds, double battleSeconds, Action quit)
    {
        private readonly long start = Stopwatch.GetTimestamp();
        private int phase;
        private int phaseFrames;

        public List<(string Name, long PeakKb, int Frames)> Peaks { get; } = new();

        private double Elapsed => Stopwatch.GetElapsedTime(start).TotalSeconds;

        public HandFrame? Next()
        {
            phaseFrames++;
            var ends = phase switch { 0 => homeSeconds, 1 => homeSeconds + battleSeconds, _ => 2 * homeSeconds + battleSeconds };
            if (phase < 3 && Elapsed >= ends)
            {
                EndPhase(phase switch { 0 => "home", 1 => "battle", _ => "home again" });
                phase++;
                if (phase == 1)
                {
                    store.SetInt(SaveKeys.City, FullLoadBattle.StrongTown);
                    FullLoadBattle.SetUp(engine, WindowLoad.UnitsPerSide);
                    var camera = FullLoadBattle.Map(engine).Object;
                    camera.Position = new Vector3(FullLoadBattle.Middle, camera.Position.Z);
                    void Refill()
                    {
                        FullLoadBattle.TopUp(engine, WindowLoad.UnitsPerSide);
                        engine.World.Scheduler.Invoke(camera, Refill, 0.5f);
                    }
                    engine.World.Scheduler.Invoke(camera, Refill, 0.5f);
                }
                else if (phase == 2)
                {
                    engine.Scenes.LoadNow(HyogenGame.HomeScene);
                }
                else
                {
                    quit();
                }
            }
            // Nowhere on the screen and never pressed: the session is not played through the pointer.
            return new HandFrame(false, new Vector2(-100, -100));
        }

        private void EndPhase(string name)
        {
            Peaks.Add((name, ResidentPeakKb(), phaseFrames));
            phaseFrames = 0;
            // Each part's own peak: the kernel starts the high-water mark again from what is resident now.
            try
            {
                File.WriteAllText("/proc/self/clear_refs", "5");
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    private static long ResidentPeakKb()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        return line != null && long.TryParse(line.Split(':')[1].Trim().Split(' ')[0], CultureInfo.InvariantCulture, out var kb) ? kb : -1;
    }

    private static void Report(List<(string Name, long PeakKb, int Frames)> peaks, string[] frameLines, TextWriter output)
    {
        foreach (var (name, peak, frames) in peaks)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: peak memory {peak} kB over {frames} frames"));
        }
        // The battle's frames: from the second after it starts to its end.
        var times = frameLines.Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToArray();
        var homeFrames = peaks.Count > 0 ? peaks[0].Frames : 0;
        var battleFrames = peaks.Count > 1 ? peaks[1].Frames : 0;
        var battle = times.Skip(homeFrames + 60).Take(Math.Max(0, battleFrames - 60)).Order().ToArray();
        if (battle.Length > 0)
        {
            double At(double share) => battle[Math.Min(battle.Length - 1, (int)Math.Ceiling(share * battle.Length) - 1)];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"battle frames: {battle.Length}, median {At(0.5):F2} ms, 95th percentile {At(0.95):F2} ms, 99th {At(0.99):F2} ms"));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"session: peak memory {peaks.Max(p => p.PeakKb)} kB"));
    }
}
