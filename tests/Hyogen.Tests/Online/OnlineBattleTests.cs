using Hyogen.Desktop.Net;

namespace Hyogen.Tests.Online;

/// <summary>Two devices matched by a real server on loopback fight one battle and stay in step all the way.</summary>
public sealed class OnlineBattleTests
{
    [Fact]
    public void Two_devices_fight_one_battle_to_the_same_state()
    {
        using var online = new OnlineFixture();
        var a = online.Device();
        var b = online.Device();
        var first = new OnlineBattleRun(a.Engine, 240, autoplay: true);
        // The second device looks for a room only once the first waits in its own.
        OnlineFixture.Until(() => a.Client.CurrentRoom != null, first);
        var second = new OnlineBattleRun(b.Engine, 240, autoplay: true);
        var reports = new[] { new Dictionary<long, string>(), new Dictionary<long, string>() };
        // The state behind each report, to show where two devices parted.
        var states = new[] { new Dictionary<long, string>(), new Dictionary<long, string>() };
        var runs = new[] { first, second };
        // The reports are watched from the moment each device's battle exists.
        var hooked = new bool[2];
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (runs.Any(r => !r.Finished) && watch.Elapsed < TimeSpan.FromSeconds(90))
        {
            var busy = false;
            for (var i = 0; i < 2; i++)
            {
                busy |= runs[i].Step();
                if (!hooked[i] && runs[i].Steps is { } steps)
                {
                    hooked[i] = true;
                    var mine = reports[i];
                    var mineStates = states[i];
                    var run = runs[i];
                    steps.Reported += (step, hash) =>
                    {
                        mine[step] = hash;
                        mineStates[step] = run.Battle!.SharedState();
                    };
                }
            }
            if (!busy)
            {
                Thread.Sleep(1);
            }
        }

        var ends = $"\n{first.Describe()}\n{second.Describe()}";
        Assert.All(runs, r => Assert.True(r.Finished, "unfinished" + ends));
        var common = reports[0].Keys.Intersect(reports[1].Keys).Order().ToList();
        Assert.True(common.Count > 10, $"only {common.Count} reports in common" + ends);
        var firstApart = common.FirstOrDefault(s => reports[0][s] != reports[1][s]);
        Assert.True(firstApart == 0, $"apart from step {firstApart}:\n{OnlineFixture.Diff(states[0][Math.Max(firstApart, common[0])], states[1][Math.Max(firstApart, common[0])])}" + ends);
        Assert.True(online.Server.Desyncs == 0, "the server saw the devices apart" + ends);
        Assert.True(first.Steps!.Step == second.Steps!.Step, "ended on different steps" + ends);
        Assert.Equal(new[] { "creator", "joiner" }.Order(), runs.Select(r => r.Role).Order());
        Assert.Equal(first.Room, second.Room);
        // Both sides placed, and both devices carried out every call of both, and saw the same end.
        Assert.True(first.AppliedCalls.Count == 2 && first.AppliedCalls.OrderBy(c => c.Key).SequenceEqual(second.AppliedCalls.OrderBy(c => c.Key)), "calls differ" + ends);
        Assert.True(first.Outcome == second.Outcome && Winner(first) == Winner(second), "ends differ" + ends);
    }

    private static string? Winner(OnlineBattleRun run) => OnlineBattleRun.Winner(run.Battle!.Object.World.Engine, run.Battle);
}
