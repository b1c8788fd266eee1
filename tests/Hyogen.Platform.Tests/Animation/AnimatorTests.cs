/*
 * Runs an Animator inside a real Engine and checks on which fixed step its window flags, events
 * and sprite changes land. The constructor puts a sprite renderer, a Recorder and an animator on
 * one object; the animator reports to the Recorder, which stamps each report with the clock's
 * step. A test adds its states, calls Steps to move the engine on, then compares the records with
 * step numbers, written out or worked out by StepReaching. At speed 1 a one-second clip moves 0.02
 * of its length each step.
 */
using Hyogen.Platform.Animation;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;

namespace Hyogen.Platform.Tests.Animation;

/// <summary>Records every flag switch and event with the fixed step it came in.</summary>
internal sealed class Recorder : Behaviour, IAnimationTarget, IAnimationEventReceiver
{
    /// <summary>
    /// Holds switches on and off together in the order they came, so a test can tell on from off
    /// even when both fall in one step.
    /// </summary>
    public List<(long Step, string Property, bool Value)> Flags { get; } = new();
    public List<(long Step, string Name)> Events { get; } = new();

    public void SetAnimatedFlag(string property, bool value) => Flags.Add((Clock.FixedSteps, property, value));

    public void OnAnimationEvent(string name) => Events.Add((Clock.FixedSteps, name));

    /// <summary>
    /// Leaves out the switches to false; a test that needs those filters Flags itself.
    /// </summary>
    public List<long> OnSteps(string property) => Flags.Where(f => f.Property == property && f.Value).Select(f => f.Step).ToList();
}

public class AnimatorTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so step numbers start afresh
    /// every time.
    /// </summary>
    private readonly Engine engine = new();
    private readonly SpriteRenderer sprite;
    private readonly Recorder recorder;
    private readonly Animator animator;

    public AnimatorTests()
    {
        var obj = engine.World.Create("unit");
        sprite = obj.AddBehaviour<SpriteRenderer>();
        recorder = obj.AddBehaviour<Recorder>();
        // Given no renderer or target, the animator uses the ones on its own object.
        animator = obj.AddBehaviour<Animator>();
    }

    /// <summary>
    /// Four frames take a quarter of the clip each. Without windows given, the clip gets one, "at",
    /// from 0.5 to 0.6.
    /// </summary>
    private static AnimationClip Attack(float length = 1f, bool loop = true, params AnimationWindow[] windows) =>
        new("attack", length, loop, ["a0", "a1", "a2", "a3"], windows.Length > 0 ? windows : [new("at", 0.5f, 0.6f)]);

    private void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // A frame of exactly one fixed delta runs one fixed step, so the counts passed to
            // Steps add up to the step numbers the recorder notes.
            engine.Frame(Timing.Clock.FixedDelta);
        }
    }

    // First fixed step n (counted from 1) at which n × 0.02 × speed / length reaches the position.
    private static long StepReaching(decimal position, decimal speed, decimal length = 1m) =>
        (long)Math.Ceiling(position * length / (0.02m * speed));

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(3.5f)]
    public void A_window_switches_on_once_per_cycle_at_its_time(float speed)
    {
        animator.AddState("attack", Attack(length: 0.8f));
        animator.Speed = speed;
        var cycles = 6;
        // Runs to the step that completes the sixth cycle: 240 at speed 1, and 4.8 / 0.07 = 68.6,
        // so 69, at speed 3.5. The seventh window is still half a cycle away.
        Steps((int)StepReaching(cycles, (decimal)speed, 0.8m));

        // Each step is rounded up from the whole distance, not from the previous cycle, so gaps
        // may differ: at speed 3.5 the window opens on steps 6, 18 and 29. A drift in the
        // animator's time would show here.
        var expectedOn = Enumerable.Range(0, cycles).Select(k => StepReaching(k + 0.5m, (decimal)speed, 0.8m)).ToList();
        Assert.Equal(expectedOn, recorder.OnSteps("at"));
        var expectedOff = Enumerable.Range(0, cycles).Select(k => StepReaching(k + 0.6m, (decimal)speed, 0.8m)).ToList();
        Assert.Equal(expectedOff, recorder.Flags.Where(f => !f.Value).Select(f => f.Step).ToList());
        Assert.Equal(cycles, animator.CompletedCycles);
    }

    /// <summary>
    /// The window is 0.1 of the clip wide, and even the slowest case moves 0.2 a step, from 0.4 to
    /// 0.6 across both edges. At speed 100 a step covers two whole cycles and must yield two on and
    /// off pairs.
    /// </summary>
    [Theory]
    [InlineData(10f, 6)]
    [InlineData(100f, 60)]
    [InlineData(250f, 150)]
    public void A_window_jumped_over_in_one_step_is_still_seen_on_then_off(float speed, int cyclesIn30Steps)
    {
        animator.AddState("attack", Attack(windows: new AnimationWindow("at", 0.45f, 0.55f)));
        animator.Speed = speed;
        Steps(30);

        var flags = recorder.Flags;
        Assert.Equal(2 * cyclesIn30Steps, flags.Count);
        for (var i = 0; i < flags.Count; i += 2)
        {
            Assert.Equal(("at", true), (flags[i].Property, flags[i].Value));
            Assert.Equal(("at", false), (flags[i + 1].Property, flags[i + 1].Value));
            Assert.Equal(flags[i].Step, flags[i + 1].Step);
        }
    }

    [Fact]
    public void Events_fire_once_per_cycle_including_the_start()
    {
        var clip = new AnimationClip("shoot", 1f, true, ["s"], events: [new("yautu", 0f), new("atture", 0.3f)]);
        animator.AddState("shoot", clip);
        animator.Speed = 2f;
        Steps(100); // four cycles

        // A cycle takes 25 steps at 0.04 each. The event at 0 fires on the very first step and
        // again at each wrap, so four cycles give five: step 100 already reaches the fifth cycle's
        // start.
        Assert.Equal([1L, 25, 50, 75, 100], recorder.Events.Where(e => e.Name == "yautu").Select(e => e.Step));
        // 0.3 / 0.04 = 7.5, so the event waits for step 8; a cycle later 32.5 becomes 33.
        Assert.Equal([8L, 33, 58, 83], recorder.Events.Where(e => e.Name == "atture").Select(e => e.Step));
    }

    [Fact]
    public void A_disabled_animator_stands_still_and_goes_on_where_it_stopped()
    {
        animator.AddState("attack", Attack());
        Steps(10);
        var time = animator.NormalizedTime;
        animator.Enabled = false;
        Steps(40);
        Assert.Equal(time, animator.NormalizedTime);
        Assert.Equal("a0", sprite.Sprite);
        Assert.Empty(recorder.Flags);

        animator.Enabled = true;
        Steps(15);
        Assert.Equal(0.5f, animator.NormalizedTime, 5);
        // The engine's clock runs on while the animator is disabled: 10 steps played, 40 idle and
        // 15 more make 65, though the clip has only played 25.
        Assert.Equal([65L], recorder.OnSteps("at"));
    }

    [Theory]
    [InlineData(false, false, "idle")]
    [InlineData(true, false, "walk")]
    [InlineData(false, true, "strike")]
    [InlineData(true, true, "strike")]
    public void The_first_state_whose_condition_holds_plays(bool walking, bool attacking, string expected)
    {
        static AnimationClip Still(string name) => new(name, 1, true, [name]);
        // Added out of precedence order: the order numbers decide.
        animator.AddState("walk", Still("walk"), AnimatorCondition.IsTrue("xw"), order: 2);
        animator.AddState("strike", Still("strike"), AnimatorCondition.IsTrue("xa"), order: 1);
        animator.AddState("idle", Still("idle"));
        // Idle has no condition, so it plays as the default when neither bool is true.
        animator.DefaultState = animator.States.Single(s => s.Name == "idle");
        animator.SetBool("xw", walking);
        animator.SetBool("xa", attacking);
        Steps(1);
        Assert.Equal(expected, animator.CurrentState!.Name);
        Assert.Equal(expected, sprite.Sprite);
    }

    [Fact]
    public void A_parameter_set_by_number_is_the_one_of_that_name()
    {
        static AnimationClip Still(string name) => new(name, 1, true, [name]);
        animator.AddState("idle", Still("idle"));
        animator.AddState("walk", Still("walk"), AnimatorCondition.IsTrue("xw"));
        // Asking for a name's number gives the same one each time, and the number and the name
        // reach the same bool, which is false until set.
        var xw = animator.ParameterId("xw");
        Assert.Equal(xw, animator.ParameterId("xw"));
        Assert.NotEqual(xw, animator.ParameterId("xa"));
        Assert.False(animator.GetBool("xw"));

        animator.SetBool(xw, true);
        Steps(1);
        Assert.True(animator.GetBool("xw"));
        Assert.Equal("walk", animator.CurrentState!.Name);
        animator.SetBool("xw", false);
        Steps(1);
        Assert.Equal("idle", animator.CurrentState!.Name);
        // Assert.Throws wants this exact exception type, not one derived from it.
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.SetBool(99, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.SetBool(-1, true));
    }

    [Fact]
    public void The_choice_follows_every_later_change_of_bools_states_and_default()
    {
        static AnimationClip Still(string name) => new(name, 1, true, [name]);
        animator.AddState("idle", Still("idle"));
        Steps(2);
        Assert.Equal("idle", animator.CurrentState!.Name);

        var rest = animator.AddState("rest", Still("rest"));
        // With no condition true, a new default replaces the running state on the next step.
        animator.DefaultState = rest;
        Steps(1);
        Assert.Equal("rest", animator.CurrentState!.Name);

        animator.AddState("walk", Still("walk"), AnimatorCondition.IsTrue("xw"));
        animator.SetBool("xw", true);
        Steps(1);
        Assert.Equal("walk", animator.CurrentState!.Name);

        // Setting a bool to the value it has keeps the clip running rather than restarting it.
        Steps(10);
        // Holds the position within the clip, about 0.22 after 11 steps; a restart would bring it
        // down to 0.02 on the next step.
        var cycles = animator.NormalizedTime;
        animator.SetBool("xw", true);
        animator.SetBool("never", false);
        Steps(1);
        Assert.True(animator.NormalizedTime > cycles);

        // Shares walk's condition but has the lower order number, so it takes over although walk
        // is already running.
        animator.AddState("run", Still("run"), AnimatorCondition.IsTrue("xw"), order: -1);
        Steps(1);
        Assert.Equal("run", animator.CurrentState!.Name);
        animator.SetBool("xw", false);
        Steps(1);
        Assert.Equal("rest", animator.CurrentState!.Name);
    }

    [Fact]
    public void A_state_change_restarts_the_clip_and_closes_open_windows()
    {
        animator.AddState("walk", new AnimationClip("walk", 1, true, ["w"]));
        animator.AddState("attack", Attack(windows: new AnimationWindow("at", 0f, 0.6f)), AnimatorCondition.IsTrue("xa"));
        animator.SetBool("xa", true);
        Steps(20);
        // After 20 steps the clip stands at 0.4, inside the window, so only the switch on has been
        // seen.
        Assert.Equal([("at", true)], recorder.Flags.Select(f => (f.Property, f.Value)));

        animator.SetBool("xa", false);
        Steps(1);
        Assert.Equal("walk", animator.CurrentState!.Name);
        // The step that changes state also advances the new clip, hence 0.02 and not 0.
        Assert.Equal(0.02f, animator.NormalizedTime, 5);
        // The window closes because its state was left; its end at 0.6 was never reached.
        Assert.Equal(("at", false), (recorder.Flags[^1].Property, recorder.Flags[^1].Value));

        animator.SetBool("xa", true);
        Steps(1);
        Assert.Equal(0.02f, animator.NormalizedTime, 5);
        Assert.Equal(0, animator.CompletedCycles);
        // Coming back starts the attack over instead of resuming at 0.4, so its window opens a
        // second time.
        Assert.Equal(2, recorder.OnSteps("at").Count);
        Assert.Equal("a0", sprite.Sprite);
    }

    [Fact]
    public void Switching_between_clips_with_as_many_windows_starts_the_new_ones_closed()
    {
        // Both clips have two windows and share the name "hit" at different positions, so open
        // windows carried over by position or by name would show in the records.
        animator.AddState("strike", new AnimationClip("strike", 1, true, ["s"], [new("hit", 0f, 0.6f), new("arm", 0.1f, 0.3f)]));
        animator.AddState("shoot", new AnimationClip("shoot", 1, true, ["t"], [new("shot", 0.5f, 0.6f), new("hit", 0.2f, 0.4f)]),
            AnimatorCondition.IsTrue("xa"));
        Steps(10);
        animator.SetBool("xa", true);
        Steps(1);
        // Both of the strike's windows were on: both close, and the shooting clip's flags wait for their own times.
        Assert.Equal([("hit", true), ("arm", true), ("hit", false), ("arm", false)], recorder.Flags.Select(f => (f.Property, f.Value)));
        Steps(26);
        // Now 27 steps in, at 0.54: "hit" opened at 0.2 and closed at 0.4, "shot" opened at 0.5
        // and has not reached 0.6. Skip(4) passes over the records checked above.
        Assert.Equal([("hit", true), ("hit", false), ("shot", true)], recorder.Flags.Skip(4).Select(f => (f.Property, f.Value)));
        Assert.Equal("t", sprite.Sprite);
    }

    /// <summary>
    /// Each step moves 0.04 and each frame lasts 0.25, so step 6 (0.24) still shows a0 and step 7
    /// (0.28) shows a1. Step 25 lands on 1.0 and wraps to a0.
    /// </summary>
    [Theory]
    [InlineData(1, "a0")]
    [InlineData(6, "a0")]
    [InlineData(7, "a1")]
    [InlineData(13, "a2")]
    [InlineData(19, "a3")]
    [InlineData(25, "a0")]
    [InlineData(32, "a1")]
    public void Frames_are_spread_evenly_over_the_clip(int steps, string frame)
    {
        animator.AddState("attack", Attack(length: 1f));
        animator.Speed = 2f;
        Steps(steps);
        Assert.Equal(frame, sprite.Sprite);
    }

    [Fact]
    public void A_frame_starts_on_the_step_that_reaches_its_time()
    {
        // 25 steps of 0.02 s in single precision fall a hair short of 0.5.
        animator.AddState("attack", Attack(length: 1f));
        Steps(25);
        // Halfway is where the third of four frames begins; a bare comparison with the short sum
        // would still show a1.
        Assert.Equal("a2", sprite.Sprite);
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_on_its_last_frame_with_its_windows_closed()
    {
        animator.AddState("die", Attack(loop: false, windows: new AnimationWindow("anim", 0.9f, 1f)));
        Steps(200);
        Assert.Equal(1f, animator.NormalizedTime);
        Assert.Equal("a3", sprite.Sprite);
        // A window ending exactly at the clip's end still closes, on step 50, and the 150 steps
        // after it add no records.
        Assert.Equal([(45L, true), (50L, false)], recorder.Flags.Select(f => (f.Step, f.Value)));
    }

    /// <summary>
    /// In turn: no width, end before start, start below 0, end above 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-0.1f, 0.5f)]
    [InlineData(0.5f, 1.1f)]
    public void Windows_that_are_empty_or_outside_the_clip_are_refused(float start, float end) =>
        Assert.Throws<ArgumentException>(() => new AnimationClip("c", 1, true, [], [new("at", start, end)]));

    [Fact]
    public void An_explicit_renderer_and_target_are_used_instead_of_the_objects_own()
    {
        var other = engine.World.Create("body");
        var otherSprite = other.AddBehaviour<SpriteRenderer>();
        var otherRecorder = other.AddBehaviour<Recorder>();
        var obj = engine.World.Create("relay");
        // The animator's object has no renderer or recorder, so the sprite and flags can only
        // reach the ones passed in.
        var a = obj.AddBehaviour(new Animator(otherSprite, otherRecorder));
        a.AddState("attack", Attack());
        Steps(30);
        Assert.Equal("a2", otherSprite.Sprite);
        Assert.Equal([25L], otherRecorder.OnSteps("at"));
    }
}
