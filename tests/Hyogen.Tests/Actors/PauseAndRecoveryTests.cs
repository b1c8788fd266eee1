/*
 * Steps a CombatField by hand and compares actors before and after a change of state. One test
 * switches the map's placement flag on and off and watches position, agent and animator. The other
 * lowers a unit's current speeds below its base speeds and follows them upward. In both, a distant
 * enemy knight stands with its agent stopped.
 */
using Hyogen.Tests.Combat;

namespace Hyogen.Tests.Actors;

/// <summary>Offline placement holds every actor where it is; a slowed unit wins its speeds back a little each step.</summary>
public sealed class PauseAndRecoveryTests
{
    [Fact]
    public void Offline_placement_holds_walkers_and_structures_and_they_go_on_after_it()
    {
        var f = new CombatField();
        f.Spawn("knight", 0, 9f).agent!.IsStopped = true;
        var walker = f.Spawn("heisi", 1, 0f);
        var ballista = f.Spawn("arch", 1, 0f, 4f);
        ballista.TaihouNaositeiru = false;
        f.Step(10);
        Assert.True(walker.anim!.Enabled);

        f.Map.HaitiBool = true;
        // The flag takes hold during a step, so one must pass before the position is recorded.
        f.Step(1);
        var held = walker.Position;
        f.Step(20);
        Assert.Equal(held, walker.Position);
        Assert.True(walker.agent!.IsStopped);
        Assert.False(walker.anim.Enabled);
        Assert.False(ballista.anim!.Enabled);

        f.Map.HaitiBool = false;
        f.Step(20);
        Assert.True(walker.anim.Enabled);
        Assert.True(ballista.anim.Enabled);
        Assert.True(System.Numerics.Vector3.Distance(held, walker.Position) > 0.2f);
    }

    [Fact]
    public void A_slowed_unit_wins_back_its_speeds_step_by_step_and_its_agent_and_animation_follow()
    {
        var f = new CombatField();
        f.Spawn("knight", 0, 9f).agent!.IsStopped = true;
        var unit = f.Spawn("heisi", 1, 0f);
        unit.MoveSpeed = 1f;
        unit.AtSpeed = 1f;
        unit.MoveSpeedNow = 0.3f;
        unit.AtSpeedNow = 0.3f;

        f.Step(1);
        Assert.Equal(0.33f, unit.MoveSpeedNow, 4);
        Assert.Equal(0.303f, unit.AtSpeedNow, 4);
        Assert.Equal(unit.MoveSpeedNow, unit.agent!.Speed, 4);
        Assert.Equal(unit.AtSpeedNow, unit.anim!.Speed, 4);

        // The walking speed may overshoot by one increment, and then stays.
        f.Step(30);
        // At 0.03 a step the walking speed goes from 0.3 to 1.02 in 24 steps, so it has settled
        // within the 31 run so far.
        var walking = unit.MoveSpeedNow;
        Assert.InRange(walking, 1f, 1.03f);
        f.Step(5);
        Assert.Equal(walking, unit.MoveSpeedNow);
        // The attack speed gains only 0.003 a step, so after 1 + 30 + 5 = 36 steps it is at 0.408
        // and still climbing.
        Assert.Equal(0.3f + 36 * 0.003f, unit.AtSpeedNow, 3);
    }
}
