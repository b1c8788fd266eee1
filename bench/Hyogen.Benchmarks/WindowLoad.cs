using System.Globalization;
using System.Numerics;
using Hyogen.Desktop.Host;
using Hyogen.Platform;
using Hyogen.Platform.Diagnostics;

namespace Hyogen.Benchmarks;

/// <summary>
/// The window at full load: the headless benchmark's battle drawn in a real window with the camera over the fight,
/// the fallen replaced every half second so both sides stay at full strength, frames uncapped and timed by the host.
/// </summary>
public static class WindowLoad
{
    public const int UnitsPerSide = 20;

    public static void Run(float gameSeconds, TextWriter output)
    {
        var frameLog = Path.Combine(Path.GetTempPath(), $"hyogen-frames-{Environment.ProcessId}.txt");
        Environment.SetEnvironmentVariable(RaylibHost.FrameLogSetting, frameLog);
        try
        {
            using var host = RaylibHost.Open(new DesktopOptions(), Log.Silent());
            var engine = FullLoadBattle.CreateEngine(new EngineOptions { AudioDevice = host.AudioDevice, App = host.App });
            FullLoadBattle.SetUp(engine, UnitsPerSide);
            var camera = FullLoadBattle.Map(engine).Object;
            camera.Position = new Vector3(FullLoadBattle.Middle, camera.Position.Z);
            var scheduler = engine.World.Scheduler;
            void Refill()
            {
                FullLoadBattle.TopUp(engine, UnitsPerSide);
                scheduler.Invoke(camera, Refill, 0.5f);
            }
            scheduler.Invoke(camera, Refill, 0.5f);
            scheduler.Invoke(camera, host.App.Quit, gameSeconds);
            host.Run(engine);
            Report(File.ReadAllLines(frameLog), output);
        }
        finally
        {
            File.Delete(frameLog);
        }
    }

    private static void Report(string[] lines, TextWriter output)
    {
        // The first second holds the first drawing of every picture; the rest is the battle.
        var times = lines.Skip(60).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).Order().ToArray();
        if (times.Length == 0)
        {
            output.WriteLine("no frames were drawn");
            return;
        }
        double At(double share) => times[Math.Min(times.Length - 1, (int)Math.Ceiling(share * times.Length) - 1)];
        // The managed share of the peak, to tell it from the graphics driver's and the textures' native memory.
        var heap = GC.GetGCMemoryInfo(GCKind.Any);
        var peak = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal)) ?? "VmHWM: ? kB";
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames: {times.Length}, median {At(0.5):F2} ms, 95th percentile {At(0.95):F2} ms, 99th {At(0.99):F2} ms, worst {times[^1]:F2} ms; peak memory {peak.Split(':')[1].Trim()}; managed heap {heap.HeapSizeBytes / 1048576.0:F1} MB, committed {heap.TotalCommittedBytes / 1048576.0:F1} MB, {GC.CollectionCount(2)} full collections"));
    }
}
