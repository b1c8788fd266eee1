/*
 * Checks how the relay on an actor's sprite object turns animation windows and events into the
 * actor's AtPoint and AtaackSwitch flags. A hit window raises AtPoint, a strike or a shot sets
 * AtaackSwitch, and a rearm window clears that switch for the next cycle. StrikeProbe stands in
 * for the targeting routine and counts what comes through, while the actor's own routine is off.
 * The first tests let the animator drive the windows; the later ones set flags or send events
 * directly.
 */
using Hyogen.Actors;
using Hyogen.Platform.Objects;

namespace Hyogen.Tests.Actors;

public class RelayTests
{
    /// <summary>Strikes as the targeting routine does when the hit moment comes: once, then disarmed.</summary>
    private sealed class StrikeProbe : Behaviour
    {
        public required c4 Actor { get; init; }
        public int Strikes { get; private set; }
        public int Shots { get; private set; }
        /// <summary>
        /// The switch as it stood at the end of the previous step, so that a shot is counted only
        /// when the switch goes from clear to set.
        /// </summary>
        private bool wasSpent;

        protected override void FixedStep()
        {
            // A strike sets the switch itself and wasSpent records it in the same step, so the
            // next step does not count it again as a shot. A switch set from elsewhere reaches the
            // second branch instead.
            if (Actor.AtPoint && !Actor.AtaackSwitch)
            {
                Strikes++;
                Actor.AtPoint = false;
                Actor.AtaackSwitch = true;
            }
            else if (Actor.AtaackSwitch && !wasSpent)
            {
                Shots++;
            }
            wasSpent = Actor.AtaackSwitch;
        }
    }

    private static (c4 Actor, StrikeProbe Probe) Attacking(ActorField f, string kind, int unitNo, float speed)
    {
        var actor = f.CreateStill(kind, 1, unitNo);
        var probe = f.World.Create("probe").AddBehaviour(new StrikeProbe { Actor = actor });
        // The speed is set after creation because the actor's start writes the animation speed too
        // and would overwrite it.
        actor.anim!.Speed = speed;
        actor.anim.SetBool(UnitAnimator.AttackUp, true);
        return (actor, probe);
    }

    /// <summary>Moments at <paramref name="at"/> of a cycle the animation has passed since the attack began.</summary>
    private static int Passed(c4 actor, float at)
    {
        var progress = actor.anim!.CompletedCycles + actor.anim.NormalizedTime;
        // With the moment at 0.5 and progress at 2.6 cycles, floor(2.1) + 1 = 3 moments have
        // passed: 0.5, 1.5 and 2.5. Below 0.5 the result is 0.
        return progress < at ? 0 : (int)Math.Floor(progress - at) + 1;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.98f)]
    [InlineData(3f)]
    [InlineData(10f)]
    public void A_melee_attack_strikes_once_per_cycle_at_any_speed(float speed)
    {
        var f = new ActorField();
        var (actor, probe) = Attacking(f, "heisi", 1, speed);
        f.B.Host.RunGameSeconds(4.3f);
        Assert.Equal("p.xa", actor.anim!.CurrentState!.Name);
        // At least two moments are required, so the equality below cannot hold as 0 = 0 and the
        // rearming between cycles is really exercised.
        Assert.True(Passed(actor, UnitAnimator.MeleeHit.Start) >= 2);
        Assert.Equal(Passed(actor, UnitAnimator.MeleeHit.Start), probe.Strikes);
    }

    [Theory]
    [InlineData(0.7f)]
    [InlineData(3f)]
    [InlineData(10f)]
    public void A_ranged_attack_shoots_once_per_cycle_and_never_strikes(float speed)
    {
        var f = new ActorField();
        var (actor, probe) = Attacking(f, "yumi", 2, speed);
        f.B.Host.RunGameSeconds(4.3f);
        Assert.Equal(0, probe.Strikes);
        Assert.True(Passed(actor, UnitAnimator.Shot.Start) >= 2);
        // Shots are counted from the switch alone, so a missed rearm would leave it set and the
        // count would stop at 1.
        Assert.Equal(Passed(actor, UnitAnimator.Shot.Start), probe.Shots);
    }

    [Fact]
    public void A_hit_window_held_open_strikes_once_until_the_rearm_window()
    {
        var f = new ActorField();
        var actor = f.CreateStill("heisi", 1, 1);
        // With the animator off, only the calls below open and close windows.
        actor.anim!.Enabled = false;
        var probe = f.World.Create("probe").AddBehaviour(new StrikeProbe { Actor = actor });
        var relay = actor.Object.GetBehaviourInChildren<mainchara>()!;
        Assert.Same(actor, relay.c4);

        relay.SetAnimatedFlag(mainchara.HitWindow, true);
        f.B.Host.RunGameSeconds(0.5f);
        Assert.Equal(1, probe.Strikes);

        // A short rearm pulse is enough to clear the switch. The hit window is still open, so the
        // second strike follows without reopening it.
        relay.SetAnimatedFlag(mainchara.RearmWindow, true);
        relay.SetAnimatedFlag(mainchara.RearmWindow, false);
        f.B.Host.RunGameSeconds(0.5f);
        Assert.Equal(2, probe.Strikes);

        // Closed: the hit moment is withdrawn in the relay's next step.
        relay.SetAnimatedFlag(mainchara.HitWindow, false);
        f.B.Host.RunGameSeconds(0.1f);
        Assert.False(actor.AtPoint);
    }

    [Fact]
    public void A_window_that_opens_and_closes_between_two_steps_still_strikes()
    {
        var f = new ActorField();
        var actor = f.CreateStill("heisi", 1, 1);
        actor.anim!.Enabled = false;
        var probe = f.World.Create("probe").AddBehaviour(new StrikeProbe { Actor = actor });
        var relay = actor.Object.GetBehaviourInChildren<mainchara>()!;
        relay.SetAnimatedFlag(mainchara.HitWindow, true);
        // Both calls come before any step runs, so the relay has to remember the opening rather
        // than look only at the current state. Fast animations depend on this.
        relay.SetAnimatedFlag(mainchara.HitWindow, false);
        f.B.Host.RunGameSeconds(0.2f);
        Assert.Equal(1, probe.Strikes);
        Assert.False(relay.at);
    }

    [Fact]
    public void The_stop_window_halts_the_animator_and_the_events_reach_the_actor()
    {
        var f = new ActorField();
        var actor = f.CreateStill("heisi", 1, 1);
        var relay = actor.Object.GetBehaviourInChildren<mainchara>()!;
        relay.SetAnimatedFlag(mainchara.StopWindow, true);
        f.B.Host.RunGameSeconds(0.04f);
        Assert.False(actor.anim!.Enabled);

        // Events arrive by method name and act at once; no step is run between the call and the
        // check.
        relay.OnAnimationEvent(nameof(mainchara.atture));
        Assert.True(actor.AtPoint);
        relay.OnAnimationEvent(nameof(mainchara.atfalse));
        Assert.False(actor.AtPoint);
        relay.OnAnimationEvent(nameof(mainchara.yautu));
        Assert.True(actor.AtaackSwitch);
    }

    [Fact]
    public void A_wall_pass_lets_go_of_the_wall_and_gives_the_collider_back_half_a_second_later()
    {
        var f = new ActorField();
        var wall = f.CreateStill("Wall", 0, 10);
        var unit = f.CreateStill("heisi", 1, 1);
        // The unit is put in the middle of an attack on the wall, with its agent halted, so each
        // thing the pass must undo starts out set.
        unit.target = wall.Object;
        unit.AtMode = unit.AtPoint = unit.AtaackSwitch = true;
        unit.agent!.IsStopped = true;
        unit.walldestroy();
        Assert.Equal((null, false, false, false, false, false),
            (unit.target, unit.AtMode, unit.AtPoint, unit.AtaackSwitch, unit.agent.IsStopped, unit.col!.Enabled));
        // The checks at 0.4 and 0.6 seconds bracket the half second after which the collider
        // returns.
        f.B.Host.RunGameSeconds(0.4f);
        Assert.False(unit.col.Enabled);
        f.B.Host.RunGameSeconds(0.2f);
        Assert.True(unit.col.Enabled);

        // Against anything but a wall it does nothing.
        var foe = f.CreateStill("heisi", 0, 1);
        unit.target = foe.Object;
        unit.AtMode = true;
        unit.walldestroy();
        Assert.Equal((foe.Object, true, true), (unit.target, unit.AtMode, unit.col.Enabled));
    }
}
