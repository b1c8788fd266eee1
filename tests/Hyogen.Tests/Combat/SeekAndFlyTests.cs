/*
 * Plays small fights on a CombatField in fixed steps, then reads the units' target, position and
 * mode. The enemies have their agents stopped, so a change in distance comes from the walker or
 * the fairy. Each test builds its own field and shares nothing with the other.
 */
using System.Numerics;

namespace Hyogen.Tests.Combat;

/// <summary>A walker looks again every second for a nearer enemy; a fairy flies straight at its target and stops in range.</summary>
public sealed class SeekAndFlyTests
{
    [Fact]
    public void A_walker_takes_a_nearer_enemy_within_a_second_or_so()
    {
        var f = new CombatField();
        var far = f.Spawn("knight", 0, 9f);
        far.agent!.IsStopped = true;
        var walker = f.Spawn("heisi", 1, 0f);
        f.Step(5);
        Assert.Same(far.Object, walker.target);

        var near = f.Spawn("knight", 0, 0f, 3f);
        near.agent!.IsStopped = true;
        f.Seconds(1.2f);
        Assert.Same(near.Object, walker.target);
    }

    [Fact]
    public void A_fairy_flies_straight_at_its_target_and_stops_within_its_range()
    {
        var f = new CombatField();
        var enemy = f.Spawn("knight", 0, 6f, 0f);
        enemy.agent!.IsStopped = true;
        enemy.at = 0;
        var fairy = f.Spawn("faily", 1, 0f, 0f);
        // A step counts as 0.02 seconds, so the ten steps measured below should cover ten times
        // this length.
        var step = fairy.MoveSpeedNow * 0.02f;
        f.Step(3);
        var before = fairy.Position;
        f.Step(10);
        var flown = fairy.Position - before;
        Assert.Equal(10 * step, flown.Length(), 2);
        Assert.True(Vector3.Normalize(flown).X > 0.99f);

        f.Seconds(20f);
        var distance = Vector3.Distance(fairy.Position, enemy.Position);
        Assert.True(fairy.AtMode);
        // The fairy may overshoot the edge of its range by up to two steps, but may not stop short
        // of it.
        Assert.InRange(distance, fairy.syatei - 2 * step, fairy.syatei);
    }
}
