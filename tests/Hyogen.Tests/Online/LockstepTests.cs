/*
 * Drives a small scene through a Lockstep gate without a real server and checks which steps run,
 * on which step each call takes effect, how a backlog is worked off and what is reported. Scene
 * builds an engine whose only behaviour records each step it runs. Tests then confirm steps with
 * their calls, advance frames on the headless host and compare the record with what was confirmed.
 */
using Hyogen.Platform;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Hosting;
using Hyogen.Platform.Networking;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Randomness;
using Hyogen.Platform.Scenes;

namespace Hyogen.Tests.Online;

/// <summary>The step gate of an online scene: only confirmed steps run, each call on its stamped step.</summary>
public sealed class LockstepTests
{
    private sealed class StepCounter : Behaviour
    {
        public List<(long Step, string? Call)> Seen { get; } = new();
        /// <summary>
        /// Holds the call name from the bound handler until the next fixed step records and clears
        /// it, so a second call on the same step would overwrite the first.
        /// </summary>
        public string? Pending;

        protected override void FixedStep()
        {
            Seen.Add((Engine.Clock.FixedSteps, Pending));
            Pending = null;
        }
    }

    private static (Engine Engine, HeadlessHost Host, Lockstep Steps, StepCounter Counter, StringWriter Log) Scene(ulong seed = 42)
    {
        var log = new StringWriter();
        var steps = new Lockstep(Log.ToWriter(log));
        var engine = new Engine();
        StepCounter? counter = null;
        // The counter is created only when the scene loads, so LoadNow has to run before the
        // counter is returned.
        engine.Scenes.Register("gated", w => counter = w.Create("counter").AddBehaviour(new StepCounter()));
        engine.Scenes.LoadNow("gated", new SceneStart(seed, steps));
        steps.Bind(call => counter!.Pending = call.Name, () => $"state at {engine.Clock.FixedSteps}");
        return (engine, new HeadlessHost(engine), steps, counter!, log);
    }

    private static RemoteCall Call(string name, long step) => new(name, [CallArg.Of(1)], 1, step);

    [Fact]
    public void Only_confirmed_steps_run_and_each_call_lands_on_its_stamped_step()
    {
        var (engine, host, steps, counter, _) = Scene();
        // Frames alone must not advance the battle: with nothing confirmed, thirty of them run no
        // step.
        host.Frames(30);
        Assert.Empty(counter.Seen);

        steps.Confirm(3, [Call("a", 2), Call("b", 3)]);
        host.Frames(30);
        Assert.Equal(3, steps.Step);
        Assert.Equal([(1L, null), (2L, "a"), (3L, "b")], counter.Seen.Select(s => (s.Step, s.Call)).ToArray());

        // A call for a step already run is refused, never carried out late.
        steps.Confirm(4, [Call("late", 3), Call("c", 4)]);
        host.Frames(5);
        Assert.Equal((4L, "c"), (counter.Seen[^1].Step, counter.Seen[^1].Call));
        Assert.DoesNotContain(counter.Seen, s => s.Call == "late");
        // The refused call uses up no step: the count stands at 4, the last confirmed.
        Assert.Equal(4, engine.Clock.FixedSteps);
    }

    [Theory]
    [InlineData(1, 0, 1)]   // the clock's one due step, all confirmed
    [InlineData(1, 2, 1)]   // a small backlog waits for the clock
    [InlineData(1, 5, 4)]   // a larger one is caught up beyond the slack
    [InlineData(1, 40, 11)] // a long stall is caught up over several frames
    [InlineData(0, 40, 10)]
    public void Backlogs_are_caught_up_in_bounded_strides(int due, int backlog, int admitted)
    {
        var (_, _, steps, _, _) = Scene();
        steps.Confirm(due + backlog, []);
        // The cases fit a slack of 2 and at most 10 extra steps: 1 due with 5 behind gives 1 + (5
        // - 2) = 4, while 40 behind gives 1 + 10 = 11.
        Assert.Equal(admitted, steps.Admit(due));
    }

    [Fact]
    public void The_state_is_reported_every_second_and_limits_hold()
    {
        var (_, host, steps, _, log) = Scene();
        var reports = new List<long>();
        steps.Reported += (step, _) => reports.Add(step);
        // The stop lies well below the 500 confirmed steps, so it is this limit that ends the run
        // at 120, after reports at 50 and 100.
        steps.StopAfter = 120;
        steps.MaxStepsPerFrame = 1;
        steps.Confirm(500, []);
        host.Frames(400);
        Assert.Equal(120, steps.Step);
        Assert.Equal([50L, 100L], reports);
        Assert.NotNull(steps.KeptState(100));

        steps.NoteDesync(100);
        Assert.Equal((1, 100L), (steps.DesyncCount, steps.FirstDesyncStep));
        Assert.Contains("differ at step 100", log.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_loaded_with_a_seed_draws_the_same_numbers()
    {
        var first = Scene(7).Engine.World.Random;
        var second = Scene(7).Engine.World.Random;
        Assert.Equal(Enumerable.Range(0, 8).Select(_ => first.Range(0, 1000)), Enumerable.Range(0, 8).Select(_ => second.Range(0, 1000)));
        Assert.IsType<SeededRandom>(first);
    }
}
