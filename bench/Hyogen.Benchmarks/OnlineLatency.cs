/*
 * Times a call from the moment one device sends it until that same device applies it, with a match
 * server and two headless engines in one process talking over loopback. Tap starts the server,
 * brings both devices into a battle, then sends one call after another and prints percentiles of
 * the delays. Nothing moves the devices on but RunUntil, which steps the runs by hand until a
 * condition holds, so every wait goes through it. The Applied handler and the tap loop share the
 * start step, the stopwatch and the done flag, so only one call may be under way at a time.
 */
using System.Diagnostics;
using System.Net;
using System.Numerics;
using Hyogen.Desktop.Net;
using Hyogen.Platform;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Networking;
using Hyogen.Platform.Services;
using Hyogen.Platform.Store;
using Hyogen.Server;
using Hyogen.Server.Cluster;
using Hyogen.Server.Protocol;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Hyogen.Benchmarks;

/// <summary>
/// Online figures on loopback, with the server at the game's own pace (a step every 20 ms):
/// `tap`: two real devices in one battle; how many steps and milliseconds from a call being sent to its being
/// carried out on the sending device.
/// The relay under many rooms is <see cref="ClusterLoad"/>.
/// </summary>
internal static class OnlineLatency
{
    public static void Tap(int taps, TextWriter output)
    {
        using var server = new MatchServer(new ServerOptions { Port = 0 });
        server.Start();
        // Port 0 lets the system pick a free port, so the address can only be made once the server
        // has started.
        var address = new ServerAddress("127.0.0.1", server.Port);
        var creator = Device(address);
        var joinerDevice = Device(address);
        var a = new OnlineBattleRun(creator.Engine, 600, autoplay: false);
        // The first device must be in a room before the second run is created.
        RunUntil(() => creator.Client.CurrentRoom != null, a);
        var b = new OnlineBattleRun(joinerDevice.Engine, 600, autoplay: false);
        RunUntil(() => a.Battle?.Tmap != null && b.Battle?.Tmap != null && a.Steps?.Step > 20, a, b);

        var steps = new List<long>();
        var millis = new List<double>();
        long sentAtStep = 0;
        var watch = new Stopwatch();
        var done = false;
        a.Steps!.Applied += call =>
        {
            steps.Add(a.Steps.Step - sentAtStep);
            millis.Add(watch.Elapsed.TotalMilliseconds);
            done = true;
        };
        for (var i = 0; i < taps; i++)
        {
            // A tap lands at a random moment between two steps, as a person's does.
            var wait = Stopwatch.StartNew();
            // The upper bound is exclusive, so the pause is 5 to 39 ms, and both devices keep
            // stepping through it.
            var pause = Random.Shared.Next(5, 40);
            RunUntil(() => wait.ElapsedMilliseconds >= pause, a, b);
            // Flag, step and stopwatch are set before sending, because the handler reads the last
            // two and sets the first.
            done = false;
            sentAtStep = a.Steps.Step;
            watch.Restart();
            a.Battle!.Remote!.Send("Olight", new Vector2(0, 0), 1);
            RunUntil(() => done, a, b);
        }
        output.WriteLine($"tap to effect on the sending device over {taps} taps: steps p50 {Percentile(steps.Select(s => (double)s), 50)}, max {steps.Max()}; " +
            $"ms p50 {Percentile(millis, 50):F1}, p99 {Percentile(millis, 99):F1}, max {millis.Max():F1}");
    }

    internal sealed record BenchDevice(Engine Engine, LiteNetClient Client);

    internal static BenchDevice Device(ServerAddress address)
    {
        var client = new LiteNetClient(address, Log.Silent());
        var engine = HyogenGame.CreateEngine(new EngineOptions
        {
            Store = new MemorySaveStore(),
            Network = client,
            App = new HeadlessAppServices { InternetReachable = true },
        });
        return new BenchDevice(engine, client);
    }

    private static void RunUntil(Func<bool> condition, params OnlineBattleRun[] runs)
    {
        // Each wait has its own limit of 30 seconds, after which the exception tells how far each
        // run came.
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new TimeoutException($"the devices never got there: {string.Join(", ", runs.Select(r => $"{r.Steps?.Step}/{r.Steps?.Confirmed} {r.Outcome}"))}");
            }
            // The single | steps every run on each pass; a short-circuiting test could leave out
            // the second device while the first is busy. The thread sleeps only when no run had
            // work, which keeps idle waiting from adding much to the measured times.
            if (!runs.Aggregate(false, (busy, r) => r.Step() | busy))
            {
                Thread.Sleep(1);
            }
        }
    }

    private static double Percentile(IEnumerable<double> values, double p)
    {
        var sorted = values.Order().ToList();
        // Takes the value at index floor(p / 100 * count) without interpolating: of 100 values p50
        // is index 50, and p99 is index 99, the largest. The clamp keeps p = 100 inside the list,
        // and an empty list gives NaN.
        return sorted.Count == 0 ? double.NaN : sorted[(int)Math.Min(sorted.Count - 1, Math.Floor(p / 100 * sorted.Count))];
    }
}
