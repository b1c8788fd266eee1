using System.Numerics;
using Hyogen.Platform.Objects;
using Hyogen.Actors;

namespace Hyogen.Tests.Combat;

/// <summary>Where a hit kills, where it just misses killing, and what each hit pays: the rules at their edges.</summary>
public sealed class KillAndGainTests
{
    /// <summary>Lets the striker hit the victim until the victim's hit points change, then half a second more.</summary>
    private static void UntilHit(CombatField f, c4 victim, int before)
    {
        for (var i = 0; i < 400 && victim.hp == before; i++)
        {
            f.Step(1);
        }
        Assert.NotEqual(before, victim.hp);
        f.Seconds(c4.DeathDelay + 0.1f);
    }

    [Theory]
    // victim's hit points before a blow of 10: at 10 it dies, at 11 it lives on with 1
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void A_melee_blow_removes_exactly_the_victims_it_takes_to_zero(int hp, bool survives)
    {
        var f = new CombatField();
        var victim = f.Spawn("heisi", 0, 0.4f);
        victim.at = 0;
        var striker = f.Spawn("heisi", 1, 0f);
        striker.at = 10;
        victim.MaxHp = 100;
        victim.hp = hp;
        UntilHit(f, victim, hp);
        Assert.Equal(survives, victim.Object.Exists());
        if (survives)
        {
            Assert.Equal(1, victim.hp);
        }
    }

    [Theory]
    // the striker's hit points before a blow on a wall that recoils 5 (5 % of 100)
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void A_striker_the_walls_recoil_takes_to_zero_leaves_the_field(int hp, bool survives)
    {
        var f = new CombatField();
        var wall = f.Spawn("Wall", 0, 0.9f);
        wall.hp = wall.MaxHp = 1000;
        var striker = f.Spawn("heisi", 1, 0f);
        striker.at = 10;
        striker.MaxHp = 100;
        striker.hp = hp;
        for (var i = 0; i < 400 && wall.hp == 1000; i++)
        {
            striker.target = wall.Object;
            f.Step(1);
        }
        Assert.Equal(990, wall.hp);
        f.Seconds(c4.DeathDelay + 0.1f);
        Assert.Equal(survives, striker.Object.Exists());
    }

    [Theory]
    // what hits a soldier of the given hit points: the lightning (300) or a fire blast of 50 (no guard)
    [InlineData("lightning", 301, true)]
    [InlineData("lightning", 300, false)]
    [InlineData("blast", 51, true)]
    [InlineData("blast", 50, false)]
    public void A_spell_or_blast_removes_a_unit_only_when_it_takes_it_to_zero(string what, int hp, bool survives)
    {
        var f = new CombatField();
        var victim = f.Spawn("heisi", 0, 0f);
        victim.MaxHp = 1000;
        victim.hp = hp;
        victim.MagicGuard = 0;
        if (what == "lightning")
        {
            f.World.Instantiate(f.Map.Deployment.llight, Vector3.Zero).Require<lightning>().PorE = 1;
        }
        else
        {
            var blast = f.World.Instantiate(f.Combat.fire, Vector3.Zero).Require<fire>();
            blast.at = 50;
            blast.PorE = 1;
        }
        f.Step(3);
        Assert.Equal(survives, victim.Object.Exists());
        if (survives)
        {
            Assert.Equal(1, victim.hp);
        }
    }

    [Theory]
    // side of the shooter, gold per attack, life drain: gold to the player's purse, to the enemy's, hit points gained
    [InlineData(1, 1, 0, 1, 0, 0)]
    [InlineData(1, 0, 1, 0, 0, 1)]
    [InlineData(0, 1, 1, 0, 0, 1)]
    [InlineData(1, 1, 1, 1, 0, 1)]
    public void Each_attack_pays_its_gold_to_the_player_only_and_drains_life_from_one(int side, int goldGet, int kaihuku, int playerGold, int enemyGold, int hpGain)
    {
        var f = new CombatField();
        var enemy = f.Spawn("knight", 1 - side, 2f);
        var archer = f.Spawn("yumi", side, 0f);
        archer.target = enemy.Object;
        archer.GoldGet = goldGet;
        archer.Kaihuku = kaihuku;
        archer.MaxHp = 100;
        archer.hp = 50;
        var (blue, red) = (f.Map.Bgold, f.Map.Rgold);
        archer.AtaackSwitch = false;
        archer.yautu();
        Assert.Equal((blue + playerGold, red + enemyGold, 50 + hpGain), (f.Map.Bgold, f.Map.Rgold, archer.hp));
    }

    [Theory]
    // an arrow of 10 with or without the dragon bonus, on a dragon or a soldier (no guards)
    [InlineData(20, "doragon", 30)]
    [InlineData(0, "doragon", 10)]
    [InlineData(20, "heisi", 10)]
    public void Arrows_add_the_dragon_bonus_only_on_a_dragon(int doragonAt, string victimKind, int expected)
    {
        var f = new CombatField();
        var victim = f.Spawn(victimKind, 0, 2f);
        victim.hp = victim.MaxHp = 1000;
        victim.at = 0;
        victim.YumiDef = 0;
        var shot = f.World.Instantiate(f.Combat.ByName("ya")!, Vector3.Zero).Require<ya>();
        shot.PorE = 1;
        shot.at = 10;
        shot.DoragonAt = doragonAt;
        shot.target = victim.Object;
        shot.rot = 180;
        f.Seconds(1f);
        Assert.Equal(1000 - expected, victim.hp);
    }

    [Theory]
    [InlineData(20, "doragon", 50)]
    [InlineData(0, "doragon", 30)]
    [InlineData(20, "heisi", 30)]
    public void Blasts_add_their_dragon_bonus_only_on_a_dragon(int doragonAt, string victimKind, int expected)
    {
        var f = new CombatField();
        var victim = f.Spawn(victimKind, 0, 0f);
        victim.hp = victim.MaxHp = 1000;
        victim.TaihouGuard = 0;
        var blast = f.World.Instantiate(f.Combat.kemuri, Vector3.Zero).Require<fire>();
        blast.at = 30;
        blast.PorE = 1;
        blast.DoragonAt = doragonAt;
        f.Step(3);
        Assert.Equal(1000 - expected, victim.hp);
    }
}
