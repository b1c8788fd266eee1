namespace Hyogen.Tests.Online;

/// <summary>
/// Two devices given the same confirmed steps and calls compute the same battle, however the confirmations are
/// spread over their frames: late, bunched, or there before a device's first frame of the battle.
/// </summary>
public sealed class LockstepScheduleTests
{
    [Fact]
    public void The_battle_starts_on_the_same_step_whether_or_not_its_first_frame_has_steps_to_run()
    {
        var room = new ScriptedRoom(11);
        var early = new ScriptedDevice(room, creator: true);
        var late = new ScriptedDevice(room, creator: false, homeFrames: 37);
        var states = new[] { early.RecordEveryStep(), late.RecordEveryStep() };
        // The first device's first frame of the battle finds steps waiting; the second's finds none yet.
        room.Confirm(3);
        early.Deliver(room.Confirmations.Count);
        early.Frame();
        late.Frame();
        late.Deliver(room.Confirmations.Count);
        for (var i = 0; i < 200; i++)
        {
            room.Confirm(1);
            early.Deliver(room.Confirmations.Count);
            late.Deliver(room.Confirmations.Count);
            early.Frame();
            late.Frame();
        }

        var last = AssertSame(states, 150);
        Assert.Contains("siro(Clone)", states[0][last], StringComparison.Ordinal);
    }

    /// <summary>The two devices' states agree at every step both ran; returns the last of those.</summary>
    private static long AssertSame(Dictionary<long, string>[] states, int atLeast)
    {
        var common = states[0].Keys.Intersect(states[1].Keys).Order().ToList();
        Assert.True(common.Count > atLeast, $"{common.Count} steps in common");
        var apart = common.FindIndex(s => states[0][s] != states[1][s]);
        Assert.True(apart < 0, apart < 0 ? "" : $"apart from step {common[apart]}:\n{OnlineFixture.Diff(states[0][common[apart]], states[1][common[apart]])}");
        return common[^1];
    }

    [Fact]
    public void A_frame_that_runs_several_steps_computes_what_one_step_a_frame_computes()
    {
        var room = new ScriptedRoom(23);
        var single = new ScriptedDevice(room, creator: true);
        var bunched = new ScriptedDevice(room, creator: false);
        single.Lockstep!.MaxStepsPerFrame = 1;
        single.Host.FrameSeconds = Hyogen.Platform.Timing.Clock.FixedDelta;
        bunched.Host.FrameSeconds = 4 * Hyogen.Platform.Timing.Clock.FixedDelta;
        var states = new[] { single.RecordEveryStep(), bunched.RecordEveryStep() };
        for (var i = 0; i < 3000 && room.Desyncs.Count == 0 && !single.Battle!.ResultShown; i++)
        {
            room.Confirm(1);
            single.Deliver(room.Confirmations.Count);
            single.Frame();
            // The other device hears of the steps four at a time and runs them in one frame.
            if (i % 4 == 3)
            {
                bunched.Deliver(room.Confirmations.Count);
                bunched.Frame();
            }
        }
        AssertSame(states, 2000);
    }

    /// <summary>
    /// A seeded schedule per device: steps confirmed one to three at a time, deliveries that fall behind by up to
    /// four seconds and then come in a bunch, zero to six frames between looks, different time spent at home first,
    /// and frames that run one step or a whole backlog.
    /// </summary>
    [Theory]
    [InlineData(71, 1)]
    [InlineData(86, 100)]
    [InlineData(40, 100)]
    public void Late_bunched_and_uneven_deliveries_leave_both_devices_in_the_same_state(int seed, int maxStepsPerFrame)
    {
        var random = new Random(seed);
        var room = new ScriptedRoom((ulong)seed * 7919);
        var devices = new[] { new ScriptedDevice(room, true, random.Next(0, 300)), new ScriptedDevice(room, false, random.Next(0, 300)) };
        var lag = new int[2];
        foreach (var d in devices)
        {
            d.Lockstep!.MaxStepsPerFrame = maxStepsPerFrame;
        }
        const long battleSteps = 4000;
        while (devices.Any(d => d.Lockstep!.Step < battleSteps && d.Battle?.ResultShown != true) && room.Desyncs.Count == 0)
        {
            if (room.Step < battleSteps)
            {
                room.Confirm(random.Next(0, 4));
            }
            for (var i = 0; i < 2; i++)
            {
                if (random.Next(10) == 0)
                {
                    lag[i] = random.Next(0, random.Next(3) == 0 ? 200 : 30);
                }
                devices[i].Deliver(room.Confirmations.Count - lag[i]);
                var frames = random.Next(0, random.Next(2) == 0 ? 3 : 7);
                for (var f = 0; f < frames; f++)
                {
                    devices[i].Frame();
                }
            }
        }

        Assert.True(room.Compared > 40, $"only {room.Compared} reports compared");
        var first = room.Desyncs.FirstOrDefault();
        Assert.True(first == 0, first == 0 ? "" : $"apart from step {first}:\n{OnlineFixture.Diff(devices[0].States[first], devices[1].States[first])}");
        Assert.True(devices.All(d => d.Battle!.RefusedCalls == 0), "calls refused");
        Assert.All(devices, d => Assert.DoesNotContain("call refused", d.LogText.ToString(), StringComparison.Ordinal));
    }
}
