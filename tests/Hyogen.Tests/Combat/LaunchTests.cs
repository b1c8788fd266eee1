using System.Numerics;
using Hyogen.Actors;
using Hyogen.Battle;
using Hyogen.Platform.Objects;

namespace Hyogen.Tests.Combat;

/// <summary>What a shot takes with it from its shooter, and the contacts that steer a walking unit.</summary>
public sealed class LaunchTests
{
    /// <summary>A shooter of the player at the origin that launches one shot at the victim and then stands idle.</summary>
    private static void LaunchOnce(CombatField f, string shooterKind, c4 victim, int weapon = 0)
    {
        var shooter = f.Spawn(shooterKind, 1, 0f);
        shooter.at = 10;
        shooter.Buki = weapon;
        shooter.KnightDamage = shooter.GoldGet = shooter.Kaihuku = 0;
        shooter.target = victim.Object;
        shooter.AtaackSwitch = false;
        shooter.yautu();
        shooter.Enabled = false;
    }

    private static c4 StandingVictim(CombatField f, string kind, float x, float y = 0)
    {
        var victim = f.Spawn(kind, 0, x, y);
        victim.hp = victim.MaxHp = 1000;
        victim.at = 0;
        victim.YumiDef = victim.MagicGuard = victim.TaihouGuard = 0;
        victim.agent!.IsStopped = true;
        return victim;
    }

    [Theory]
    // the shooter's weapon and the victim: only the dragon slayer (205) adds its 20 on a dragon
    [InlineData(c4.DragonSlayerWeapon, "doragon", 30)]
    [InlineData(204, "doragon", 10)]
    [InlineData(c4.DragonSlayerWeapon, "heisi", 10)]
    public void An_archers_dragon_slayer_goes_with_its_arrow(int weapon, string victimKind, int damage)
    {
        var f = new CombatField();
        var victim = StandingVictim(f, victimKind, 2f);
        LaunchOnce(f, "yumi", victim, weapon);
        f.Seconds(1f);
        Assert.Equal(1000 - damage, victim.hp);
    }

    [Theory]
    // where the enemy stands from the sage: the wind keeps the direction it was launched in
    [InlineData(2f, 0f)]
    [InlineData(0f, 2f)]
    [InlineData(-1.5f, -1.5f)]
    public void A_sages_wind_flies_towards_the_enemy_it_was_launched_at(float x, float y)
    {
        var f = new CombatField();
        var victim = StandingVictim(f, "heisi", x, y);
        LaunchOnce(f, "seiji", victim);
        var wind = Assert.Single(f.World.Objects, o => o.Name == ya.WindName && o.Exists());
        f.Step(5);
        var flown = wind.Position;
        Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(flown.X, flown.Y)), Vector2.Normalize(new Vector2(x, y))) > 0.99f);
        f.Seconds(1f);
        Assert.True(victim.hp < 1000);
    }

    [Theory]
    // who touches the trigger on the targeting layer that an enemy carries: a walking unit takes that enemy, a fairy does not
    [InlineData("heisi", true)]
    [InlineData("faily", false)]
    public void A_targeting_trigger_makes_a_walking_unit_take_its_owner(string kind, bool taken)
    {
        var f = new CombatField();
        var owner = StandingVictim(f, "knight", 6f);
        var trigger = f.World.Create("lure", new Vector3(0.5f, 0, 0), owner.Object);
        trigger.Layer = BattleLayers.Targeting;
        trigger.SetActive(false);
        trigger.AddBehaviour(new Platform.Physics.CircleCollider { IsTrigger = true, Radius = 0.3f });
        var unit = f.Spawn(kind, 1, 0.5f);
        unit.target = null;
        unit.Enabled = false;

        trigger.SetActive(true);
        f.Step(1);

        Assert.Equal(taken, ReferenceEquals(unit.target, owner.Object));
    }

    [Theory]
    // what a walking unit (or a fairy) bumps into while it has an enemy far away as its target
    [InlineData("heisi", "Wall", 0, true)]
    [InlineData("heisi", "Wall", 1, true)]
    [InlineData("heisi", "heisi", 1, false)]
    [InlineData("heisi", "knight", 0, false)]
    [InlineData("faily", "Wall", 0, false)]
    public void Only_a_wall_bumped_into_becomes_a_walkers_target(string walkerKind, string bumpedKind, int bumpedSide, bool taken)
    {
        var f = new CombatField();
        var far = StandingVictim(f, "knight", 8f);
        var bumped = f.Spawn(bumpedKind, bumpedSide, 4f);
        bumped.Enabled = false;
        var walker = f.Spawn(walkerKind, 1, 0f);
        walker.Enabled = false;
        walker.target = far.Object;

        walker.Object.Position = bumped.Position with { X = bumped.Position.X - 0.3f };
        f.Step(1);

        Assert.Same(taken ? bumped.Object : far.Object, walker.target);
    }
}
