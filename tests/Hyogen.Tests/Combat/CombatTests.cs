/*
 * Plays small fights in the battle simulation, one fixed step at a time, and pins down who is
 * targeted, how much a hit takes and what it pays. Every test builds its own CombatField, so no
 * state passes between tests. Spawn starts an actor before returning it, and the tests then
 * overwrite its stats and step the field until the effect shows. Loops that wait for a hit have a
 * step limit, so a fight that never connects fails its assertion rather than hanging. Side 1 is
 * the player, whose purse is Bgold, and side 0 is the enemy.
 */
using System.Numerics;
using Hyogen.Actors;
using Hyogen.Battle;
using Hyogen.Platform.Objects;
using Xunit;

namespace Hyogen.Tests.Combat;

public sealed class SearchTests
{
    [Fact]
    public void A_candidate_at_distance_zero_wins_over_a_nearer_earlier_one_and_ties_go_to_the_first()
    {
        // The first seeker stands exactly on one soldier, with an earlier-spawned one 2.7 away.
        // The second, at -6, has knights at -8 and -4, both 2 away, so only spawn order can
        // decide.
        var f = new CombatField();
        var near = f.Spawn("heisi", 0, 2.3f);
        var exact = f.Spawn("heisi", 0, 5f);
        var zeroSeeker = f.Spawn("heisi", 1, 5f);
        var left = f.Spawn("knight", 0, -8f, 4f);
        var right = f.Spawn("knight", 0, -4f, 4f);
        var tieSeeker = f.Spawn("heisi", 1, -6f, 4f);
        f.Step(1);
        Assert.Same(exact.Object, zeroSeeker.target);
        Assert.Same(left.Object, tieSeeker.target);
        _ = near;
        _ = right;
    }

    [Theory]
    [InlineData("heisi", false)]
    [InlineData("yumi", true)]
    public void Flyers_are_taken_only_by_actors_that_may_attack_them(string seeker, bool takesFairy)
    {
        // The fairy is the nearer candidate, 1 away against 4, so a seeker that ends up with the
        // walker must have ruled the fairy out.
        var f = new CombatField();
        var fairy = f.Spawn("faily", 0, 1f);
        var walker = f.Spawn("heisi", 0, 4f);
        var actor = f.Spawn(seeker, 1, 0f);
        f.Step(1);
        Assert.Same(takesFairy ? fairy.Object : walker.Object, actor.target);
    }

    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5.0f, false)]
    public void A_ballista_takes_nothing_five_or_more_away_whatever_its_range(float distance, bool taken)
    {
        var f = new CombatField();
        var ballista = f.Spawn("arch", 1, 0f);
        // A reach of 8 covers both tested distances, which leaves the limit of five as the only
        // thing that can reject the enemy at 5.0.
        ballista.syatei = 8f;
        var enemy = f.Spawn("knight", 0, distance);
        f.Step(1);
        Assert.Equal(taken ? enemy.Object : null, ballista.target);
    }

    /// <summary>
    /// The player's side needs both the permission and a harvesting kind. Side 0 harvests without
    /// permission and with a knight too, but still not with an archer.
    /// </summary>
    [Theory]
    [InlineData("heisi", 1, true, true)]
    [InlineData("baba", 1, true, true)]
    [InlineData("heisi", 1, false, false)]
    [InlineData("yumi", 1, true, false)]
    [InlineData("heisi", 0, false, true)]
    [InlineData("knight", 0, false, true)]
    [InlineData("yumi", 0, true, false)]
    public void Ripe_fields_compete_by_distance_only_for_the_kinds_and_sides_that_harvest(string kind, int side, bool allowed, bool harvests)
    {
        var f = new CombatField();
        f.Map.syukaku = allowed;
        // The field is 1 away and the enemy 4, so the enemy is chosen only when the field is no
        // candidate at all.
        var field = f.Field(1f);
        var enemy = f.Spawn("knight", 1 - side, 4f);
        var actor = f.Spawn(kind, side, 0f);
        f.Step(1);
        Assert.Same(harvests ? field.Object : enemy.Object, actor.target);
    }

    [Fact]
    public void A_soldier_harvests_a_ripe_field_for_fifty_gold_and_the_field_starts_over()
    {
        var f = new CombatField();
        f.Map.syukaku = true;
        var field = f.Field(0.3f);
        var soldier = f.Spawn("heisi", 1, 0f);
        var gold = f.Map.Bgold;
        // Stops in the step that harvests the field, before it can grow again; the stage is then
        // exactly 1.
        for (var i = 0; i < 300 && field.hp >= 6; i++)
        {
            f.Step(1);
        }
        Assert.Equal(1, field.hp);
        Assert.Equal(gold + 50, f.Map.Bgold);
        Assert.Equal(1, f.Count("GoldADD(Clone)"));
        // Growth resumes by itself: 2.2 seconds are enough for one stage and too short for two.
        f.Seconds(2.2f);
        Assert.Equal(2, field.hp);
        _ = soldier;
    }
}

public sealed class StrikeTests
{
    /// <summary>
    /// The base blow is 10. Knights and cavalry add KnightDamage, 10 + 7 = 17; a dragon adds 20
    /// only against weapon 205, giving 30. A soldier takes the plain 10 even from that weapon.
    /// </summary>
    [Theory]
    [InlineData("knight", 0, 17)]
    [InlineData("uma", 0, 17)]
    [InlineData("heisi", 0, 10)]
    [InlineData("doragon", 205, 30)]
    [InlineData("heisi", 205, 10)]
    public void A_blow_adds_the_knight_and_dragon_bonuses(string victimKind, int weapon, int expected)
    {
        var f = new CombatField();
        var victim = f.Spawn(victimKind, 0, 0.4f);
        var striker = f.Spawn("heisi", 1, 0f);
        striker.at = 10;
        striker.KnightDamage = 7;
        striker.Buki = weapon;
        // With 5000 hit points the victim outlives the blow, and the loop ends at the first loss,
        // so a single blow is measured.
        victim.hp = victim.MaxHp = 5000;
        victim.at = 0;
        f.Harness.Engine.Clock.TimeScale = 1;
        for (var i = 0; i < 400 && victim.hp == 5000; i++)
        {
            f.Step(1);
        }
        Assert.Equal(5000 - expected, victim.hp);
    }

    /// <summary>
    /// The soldier's blow of 10 costs the wall 10 and the soldier 5, which is 5 % of its maximum of
    /// 100. Cavalry doubles its 10 to 20 and loses nothing.
    /// </summary>
    [Theory]
    [InlineData("heisi", 10, 10, 5)]
    [InlineData("uma", 10, 20, 0)]
    public void Walls_recoil_on_every_striker_but_cavalry_which_hits_them_twice_as_hard(string kind, int at, int wallLoss, int recoil)
    {
        var f = new CombatField();
        var wall = f.Spawn("Wall", 0, 0.9f);
        wall.hp = wall.MaxHp = 1000;
        var striker = f.Spawn(kind, 1, 0f);
        striker.at = at;
        striker.hp = striker.MaxHp = 100;
        striker.target = wall.Object;
        for (var i = 0; i < 400 && wall.hp == 1000; i++)
        {
            // Set again before each step so that the striker keeps to the wall whatever its own
            // search chose in the step before.
            striker.target = wall.Object;
            f.Step(1);
        }
        Assert.Equal(1000 - wallLoss, wall.hp);
        Assert.Equal(100 - recoil, striker.hp);
    }

    [Fact]
    public void Life_drain_stops_at_twice_the_maximum_and_gold_per_hit_goes_to_the_player()
    {
        var f = new CombatField();
        var victim = f.Spawn("knight", 0, 0.4f);
        victim.hp = victim.MaxHp = 5000;
        // The striker's hit points are compared exactly below, so the victim gets no attack that
        // could lower them.
        victim.at = 0;
        var striker = f.Spawn("heisi", 1, 0f);
        striker.MaxHp = 100;
        // Draining 10 would give 205; the cap of twice the maximum, 2 * 100, cuts it to 200.
        striker.hp = 195;
        striker.Kaihuku = 10;
        striker.GoldGet = 3;
        var gold = f.Map.Bgold;
        for (var i = 0; i < 400 && victim.hp == 5000; i++)
        {
            f.Step(1);
        }
        Assert.Equal(200, striker.hp);
        Assert.Equal(gold + 3, f.Map.Bgold);
    }

    [Fact]
    public void A_shot_while_the_attack_switch_is_set_creates_nothing_and_earns_nothing()
    {
        var f = new CombatField();
        var enemy = f.Spawn("knight", 0, 2f);
        var archer = f.Spawn("yumi", 1, 0f);
        archer.target = enemy.Object;
        archer.GoldGet = 5;
        archer.Kaihuku = 5;
        archer.hp = 10;
        archer.AtaackSwitch = true;
        var gold = f.Map.Bgold;
        // The shot is called directly and no step runs in between, so the counts show what this
        // call alone did.
        archer.yautu();
        Assert.Equal(0, f.Count("ya(Clone)"));
        Assert.Equal(gold, f.Map.Bgold);
        Assert.Equal(10, archer.hp);
        // The same archer with the switch cleared proves that the switch alone held the shot back:
        // one arrow, 5 gold and 5 hit points follow.
        archer.AtaackSwitch = false;
        archer.yautu();
        Assert.Equal(1, f.Count("ya(Clone)"));
        Assert.Equal(gold + 5, f.Map.Bgold);
        Assert.Equal(15, archer.hp);
    }
}

public sealed class DamageTests
{
    // Each row: blast, its attack and knight bonus; victim kind, its magic and cannon guard; expected loss.
    [Theory]
    [InlineData("fire", 50, 0, "faily", 0, 0, 2)]
    [InlineData("fire", 50, 0, "faily", 5, 0, 1)]
    [InlineData("kemuri", 50, 0, "faily", 0, 10, 40)]
    [InlineData("fire", 50, 0, "heisi", 20, 0, 30)]
    [InlineData("fire", 10, 5, "knight", 20, 0, 1)]
    [InlineData("kemuri", 40, 6, "uma", 0, 10, 36)]
    [InlineData("fire", 40, 0, "ie", 0, 0, 40)]
    public void Blasts_apply_the_victims_guards_with_a_minimum_of_one(string blastName, int at, int knightAt, string victimKind, int magicGuard, int cannonGuard, int expected)
    {
        var f = new CombatField();
        var victim = f.Spawn(victimKind, 0, 0f);
        victim.hp = victim.MaxHp = 1000;
        victim.MagicGuard = magicGuard;
        victim.TaihouGuard = cannonGuard;
        var template = blastName == "fire" ? f.Combat.fire : f.Combat.kemuri;
        var blast = f.World.Instantiate(template, Vector3.Zero).Require<fire>();
        // The blast gets its strength and side before the first step, since it starts on top of
        // the victim and can hit as soon as time runs.
        blast.at = at;
        blast.PorE = 1;
        blast.KnightAt = knightAt;
        f.Step(3);
        Assert.Equal(1000 - expected, victim.hp);
        f.Seconds(0.5f);
        Assert.Equal(0, f.Count(blastName + "(Clone)"));
    }

    /// <summary>
    /// An arrow of 10 against a guard of 15 still takes 1, while the house ignores the same guard
    /// and loses all 10. The knight row adds KnightAt, 10 + 4 = 14.
    /// </summary>
    [Theory]
    [InlineData("ya", 10, "heisi", 15, 1)]
    [InlineData("ya", 10, "ie", 15, 10)]
    [InlineData("ya", 10, "knight", 0, 14)]
    [InlineData("ArchYa", 50, "heisi", 20, 30)]
    public void Arrows_and_bolts_apply_their_guard_off_the_building_layer(string projectile, int at, string victimKind, int guard, int expected)
    {
        var f = new CombatField();
        var victim = f.Spawn(victimKind, 0, 2f);
        victim.hp = victim.MaxHp = 1000;
        victim.at = 0;
        // Both guards get the same value, so a row works for arrow and bolt alike without saying
        // which guard each one meets.
        victim.YumiDef = victim.TaihouGuard = guard;
        var shot = f.World.Instantiate(f.Combat.ByName(projectile)!, Vector3.Zero).Require<ya>();
        shot.PorE = 1;
        shot.at = at;
        shot.KnightAt = 4;
        shot.target = victim.Object;
        // Rotation 180 flies towards positive x, where the victim stands; 0 flies towards negative
        // x.
        shot.rot = 180;
        f.Seconds(1f);
        Assert.Equal(1000 - expected, victim.hp);
    }

    [Theory]
    [InlineData("heisi", 300)]
    [InlineData("Wall", 300)]
    [InlineData("arch", 300)]
    [InlineData("ie", 100)]
    public void The_lightning_takes_three_hundred_and_a_hundred_from_town_buildings(string kind, int expected)
    {
        var f = new CombatField();
        var victim = f.Spawn(kind, 0, 0f);
        victim.hp = victim.MaxHp = 1000;
        var spell = f.World.Instantiate(f.Map.Deployment.llight, Vector3.Zero).Require<lightning>();
        spell.PorE = 1;
        f.Step(3);
        Assert.Equal(1000 - expected, victim.hp);
        f.Seconds(0.7f);
        Assert.Equal(0, f.Count("llight(Clone)"));
    }

    [Fact]
    public void A_unit_killed_by_the_lightning_goes_at_once()
    {
        var f = new CombatField();
        var victim = f.Spawn("heisi", 0, 0f);
        victim.hp = 300;
        f.World.Instantiate(f.Map.Deployment.llight, Vector3.Zero).Require<lightning>().PorE = 1;
        // The soldier has exactly the 300 that the lightning takes. Two steps leave no room for a
        // delayed removal.
        f.Step(2);
        Assert.False(victim.Object.Exists());
    }

    [Fact]
    public void A_wind_passes_through_every_enemy_hurting_and_slowing_all_but_the_ninja()
    {
        var f = new CombatField();
        var first = f.Spawn("heisi", 0, 1f);
        var ninja = f.Spawn("ninja", 0, 2f);
        var friend = f.Spawn("heisi", 1, 2.5f);
        var last = f.Spawn("knight", 0, 3.5f);
        foreach (var a in new[] { first, ninja, friend, last })
        {
            a.hp = a.MaxHp = 1000;
            a.at = 0;
            a.MagicGuard = 0;
            // Stopped units keep their places along the wind's path, so the order in which it
            // reaches them is fixed.
            a.agent!.IsStopped = true;
        }
        var wind = f.World.Instantiate(f.Combat.wind, Vector3.Zero).Require<ya>();
        wind.PorE = 1;
        wind.at = 20;
        wind.KnightAt = 5;
        wind.target = first.Object;
        wind.rot = 180;
        // The wind's own target disappears after 0.3 seconds, yet the wind has to go on and strike
        // the knight farther along.
        f.World.Destroy(first.Object, 0.3f);
        for (var i = 0; i < 49 && last.hp == 1000; i++)
        {
            f.Step(1);
        }
        // The knight loses 20 + 5 and drops to 0.3 of its speed. The ninja loses 20, which also
        // shows it was hit just once, and keeps its speed.
        Assert.Equal(975, last.hp);
        Assert.Equal(last.MoveSpeed * 0.3f, last.MoveSpeedNow, 3);
        Assert.Equal(980, ninja.hp);
        Assert.Equal(ninja.MoveSpeed, ninja.MoveSpeedNow, 3);
        Assert.Equal(1000, friend.hp);
    }

    [Fact]
    public void A_fireball_whose_target_died_bursts_where_it_is_after_a_second_without_bonuses()
    {
        var f = new CombatField();
        var target = f.Spawn("heisi", 0, -1f, 5f);
        var shot = f.World.Instantiate(f.Combat.fireball, new Vector3(0, 5, 0)).Require<ya>();
        shot.PorE = 1;
        shot.at = 30;
        shot.KnightAt = 9;
        shot.DoragonAt = 20;
        shot.target = target.Object;
        shot.rot = 0;
        // Destroyed before any step runs, so the fireball never flies with a living target.
        f.World.Destroy(target.Object);
        f.Step(51);
        var blast = Assert.Single(f.World.Objects, o => o.Name == "fire(Clone)" && o.Exists()).Require<fire>();
        // The blast inherits attack and side, but the shot's bonuses of 9 and 20 arrive as zero.
        Assert.Equal((30, 0, 0, 1), (blast.at, blast.KnightAt, blast.DoragonAt, blast.PorE));
        Assert.Equal(-5f, blast.Object.Position.X, 1);
        Assert.Equal(0, f.Count("fireball(Clone)"));
    }
}

public sealed class SkirmishTests
{
    [Fact]
    public void Two_small_armies_meet_fight_and_one_is_wiped_out()
    {
        var f = new CombatField();
        var blue = new[] { f.Spawn("heisi", 1, -4f, 0), f.Spawn("heisi", 1, -4f, 1), f.Spawn("yumi", 1, -5f, 0.5f), f.Spawn("knight", 1, -4f, -1) };
        var red = new[] { f.Spawn("heisi", 0, 4f, 0), f.Spawn("heisi", 0, 4f, 1), f.Spawn("wiz", 0, 5f, 0.5f), f.Spawn("baba", 0, 4f, -1) };
        var all = blue.Concat(red).ToArray();
        var hurt = false;
        for (var i = 0; i < 3000 && blue.Any(a => a.Exists()) && red.Any(a => a.Exists()); i++)
        {
            f.Step(1);
            // Collected during the fight, because a unit that is gone no longer counts and the
            // survivors might be unhurt.
            hurt |= all.Any(a => a.Exists() && a.hp < a.MaxHp);
        }
        Assert.True(hurt);
        Assert.True(blue.All(a => !a.Exists()) || red.All(a => !a.Exists()), "one side should be gone");
        // Rules out both armies vanishing together, which the check before it would accept.
        Assert.Contains(all, a => a.Exists());
    }
}
