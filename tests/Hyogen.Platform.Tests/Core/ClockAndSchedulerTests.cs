/*
 * Checks how real frames become game time, and how behaviours, delayed calls, routines and delayed
 * destruction follow that time. Each test builds a fresh host, adds objects to its world, then
 * drives it by real frames or by game seconds. Nothing advances between those calls, so the setup
 * is complete before the first step. Results come from Recorder behaviours or from lists that the
 * callbacks fill.
 */
using Hyogen.Platform.Objects;
using Hyogen.Platform.Timing;

namespace Hyogen.Platform.Tests.Core;

public class ClockAndSchedulerTests
{
    /// <summary>
    /// Sixty frames make one real second and a step is 0.02 game seconds, so scale 2 gives 2 / 0.02
    /// = 100 steps. The frame count stays at 60 whatever the scale. One step fewer is accepted, as
    /// the last may fall just past the final frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(2f, 100)]
    [InlineData(0.5f, 25)]
    public void One_real_second_runs_steps_in_proportion_to_the_time_scale(float scale, int steps)
    {
        var host = TestWorld.Host();
        var r = host.Engine.World.Create("r").AddBehaviour<Recorder>();
        host.Engine.Clock.TimeScale = scale;
        host.Frames(60);
        Assert.InRange(r.Steps, steps - 1, steps);
        Assert.Equal(60, r.Frames);
    }

    [Fact]
    public void Start_runs_once_before_the_first_step_and_frame()
    {
        var host = TestWorld.Host();
        var r = host.Engine.World.Create("r").AddBehaviour<Recorder>();
        // Adding a behaviour must not start it; the start waits for a frame.
        Assert.Empty(r.Calls);
        host.Frames(3);
        Assert.Equal(["start"], r.Calls);
    }

    [Fact]
    public void Inactive_objects_are_neither_started_nor_stepped_until_activated()
    {
        var host = TestWorld.Host();
        var obj = host.Engine.World.Create("r");
        var r = obj.AddBehaviour<Recorder>();
        obj.SetActive(false);
        host.Frames(10);
        Assert.Empty(r.Calls);
        Assert.Equal(0, r.Steps);
        obj.SetActive(true);
        host.Frames(10);
        Assert.Equal(["start"], r.Calls);
        Assert.True(r.Steps > 0);
    }

    [Fact]
    public void Behaviours_step_in_creation_order()
    {
        var host = TestWorld.Host();
        var log = new List<string>();
        foreach (var name in new[] { "a", "b", "c" })
        {
            host.Engine.World.Create(name).AddBehaviour(new Recorder { Label = name, Shared = log });
        }
        // This is the length of one step. The log therefore shows that all three starts come
        // before the first step, not start and step in turn for each object.
        host.RunGameSeconds(0.02f);
        Assert.Equal(["a:start", "b:start", "c:start", "a:step", "b:step", "c:step"], log);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Delayed_calls_run_on_game_time_in_the_order_they_were_made(float scale)
    {
        var host = TestWorld.Host();
        var owner = host.Engine.World.Create("owner");
        var fired = new List<(string, float)>();
        var clock = host.Engine.Clock;
        clock.TimeScale = scale;
        // The latest call is queued first, so the firing order must come from the due time. The
        // two calls at 0.1 tie, and there the order of queuing decides.
        host.Engine.World.Scheduler.Invoke(owner, () => fired.Add(("late", clock.Time)), 0.5f);
        host.Engine.World.Scheduler.Invoke(owner, () => fired.Add(("first", clock.Time)), 0.1f);
        host.Engine.World.Scheduler.Invoke(owner, () => fired.Add(("second", clock.Time)), 0.1f);
        // Enough real frames to pass 0.6 game seconds, with two to spare: 36 + 2 = 38 at scale 1
        // and 18 + 2 = 20 at scale 2.
        var realFrames = (int)MathF.Ceiling(0.6f / scale * 60f) + 2;
        host.Frames(realFrames);
        Assert.Equal(["first", "second", "late"], fired.Select(f => f.Item1));
        // Three decimals are much finer than a frame of 1/60 second, so the callback must see the
        // clock at its due time and not at the end of the frame.
        Assert.Equal(0.1f, fired[0].Item2, 3);
        Assert.Equal(0.5f, fired[2].Item2, 3);
    }

    [Fact]
    public void A_delayed_call_of_a_destroyed_owner_never_runs()
    {
        var host = TestWorld.Host();
        var owner = host.Engine.World.Create("owner");
        var ran = false;
        host.Engine.World.Scheduler.Invoke(owner, () => ran = true, 0.1f);
        host.Engine.World.Destroy(owner);
        host.RunGameSeconds(0.5f);
        Assert.False(ran);
    }

    [Fact]
    public void Routines_wait_for_game_seconds()
    {
        var host = TestWorld.Host();
        var owner = host.Engine.World.Create("owner");
        var marks = new List<float>();
        var clock = host.Engine.Clock;
        System.Collections.IEnumerator Routine()
        {
            marks.Add(clock.Time);
            yield return new WaitSeconds(1f);
            marks.Add(clock.Time);
            yield return new WaitSeconds(1f);
            marks.Add(clock.Time);
        }
        host.Engine.World.Scheduler.StartRoutine(owner, Routine());
        host.RunGameSeconds(2.5f);
        Assert.Equal(3, marks.Count);
        // Only differences are compared, so the time at which the routine first runs does not
        // matter.
        Assert.Equal(1f, marks[1] - marks[0], 3);
        Assert.Equal(1f, marks[2] - marks[1], 3);
    }

    [Fact]
    public void Destroy_after_a_delay_keeps_the_object_until_then()
    {
        var host = TestWorld.Host();
        var obj = host.Engine.World.Create("x");
        host.Engine.World.Destroy(obj, 0.5f);
        // The two runs stop at 0.4 and 0.6 seconds, on either side of the 0.5 second delay.
        host.RunGameSeconds(0.4f);
        Assert.True(obj.Exists());
        host.RunGameSeconds(0.2f);
        Assert.False(obj.Exists());
    }
}
