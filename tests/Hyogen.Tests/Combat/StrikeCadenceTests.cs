using Hyogen.Actors;

namespace Hyogen.Tests.Combat;

/// <summary>A melee blow spends the hit moment: however long the hit window stays open, the next blow waits for the re-arm.</summary>
public sealed class StrikeCadenceTests
{
    /// <summary>A soldier of the player next to an enemy soldier that stands and never hits back, after its first blow of 10.</summary>
    private static (CombatField Field, c4 Striker, c4 Victim) AfterFirstBlow(float attackSpeed)
    {
        var f = new CombatField();
        var victim = f.Spawn("heisi", 0, 0.4f);
        victim.at = 0;
        victim.hp = victim.MaxHp = 100_000;
        victim.agent!.IsStopped = true;
        var striker = f.Spawn("heisi", 1, 0f);
        striker.at = 10;
        striker.AtSpeed = striker.AtSpeedNow = attackSpeed;
        for (var i = 0; i < 400 && victim.hp == 100_000; i++)
        {
            f.Step(1);
        }
        Assert.Equal(99_990, victim.hp);
        return (f, striker, victim);
    }

    private static double Progress(c4 actor) => actor.anim!.CompletedCycles + actor.anim.NormalizedTime;

    [Fact]
    public void A_hit_window_held_open_lands_one_blow_until_the_rearm()
    {
        var (f, striker, victim) = AfterFirstBlow(1f);

        // The animation stops where it is, and the hit window is held open from here on.
        striker.AtSpeed = striker.AtSpeedNow = 0f;
        var relay = striker.Relay!;
        relay.SetAnimatedFlag(mainchara.HitWindow, true);
        f.Seconds(1f);
        Assert.Equal(0f, striker.anim!.Speed);
        Assert.Equal(99_990, victim.hp);

        relay.SetAnimatedFlag(mainchara.RearmWindow, true);
        relay.SetAnimatedFlag(mainchara.RearmWindow, false);
        f.Seconds(1f);
        Assert.Equal(99_980, victim.hp);
    }

    [Theory]
    [InlineData(0.7f)]
    [InlineData(3f)]
    [InlineData(10f)]
    public void A_melee_unit_lands_one_blow_per_attack_cycle_at_any_speed(float attackSpeed)
    {
        var (f, striker, victim) = AfterFirstBlow(attackSpeed);
        var from = Progress(striker);
        f.Seconds(3f);
        var hitMoments = Math.Floor(Progress(striker) - UnitAnimator.MeleeHit.Start) - Math.Floor(from - UnitAnimator.MeleeHit.Start);
        Assert.True(hitMoments >= 2);
        Assert.Equal(hitMoments, (99_990 - victim.hp) / 10);
    }
}
