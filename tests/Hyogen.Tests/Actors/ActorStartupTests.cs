/*
 * Checks the figures an actor holds once its first frame has run, when its start turns template,
 * scan and save values into its own. Each test builds an ActorField for a town, filling the save
 * beforehand where stored stats matter, then creates actors through it and reads them back. Create
 * assigns side, unit number and any given hit points before that frame, so the start works from
 * them. Which rule applies depends on side, kind, town strength and whether the battle is online.
 * In the cases here strength n multiplies by 1 + n/10, so strength 5 gives 1.5 and strength 10
 * gives 2.
 */
using Hyogen.Actors;
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Platform.Rendering;

namespace Hyogen.Tests.Actors;

public class ActorStartupTests
{
    [Fact]
    public void An_enemy_town_building_is_scaled_by_the_scan_and_twice_more_at_its_start()
    {
        // Town 6 fights at strength 5.
        var f = new ActorField(6);
        Assert.Equal(5, f.Map.TownLv);
        var scanned = f.Map.Scaled(TemplateStats.Castle.MaxHp);
        Assert.Equal(1500, scanned);
        // The scan's 1500 goes in as the creator's value, and the start raises it by half twice:
        // 1500 to 2250, then 2250 to 3375. The maximum must end at the same figure, so the
        // building starts undamaged.
        var castle = f.Create("tatemo", side: 0, unitNo: 0, hp: scanned);
        Assert.Equal((3375, 3375), (castle.hp, castle.MaxHp));
        // The castles the scan placed itself must match the one made by hand, which shows that
        // Create sets up the same state as the scan does.
        Assert.All(f.Actors("siro(Clone)", 0), c => Assert.Equal((3375, 3375), (c.hp, c.MaxHp)));
        // The player's castle: its raised maximum less 50, marked as a base until its number is first written.
        var own = f.Actors("siro(Clone)", 1).First();
        Assert.Equal((1450, 1500), (own.hp, own.MaxHp));
        Assert.Equal((c4.OwnBaseLabel, true, Color.White), (own.hptext!.Text, own.hptext.Enabled, own.hptext.Color));
        var enemy = f.Actors("siro(Clone)", 0).First();
        Assert.Equal((false, Color.Red), (enemy.hptext!.Enabled, enemy.hptext.Color));
    }

    [Theory]
    [InlineData("heisi", 0, 1, 64, 8)]
    [InlineData("king", 0, 7, 800, 56)]
    [InlineData("doragon", 0, 13, 1600, 160)]
    [InlineData("doragon", 1, 13, 1600, 160)]
    [InlineData("arch", 0, 100, 400, 40)]
    public void In_the_tutorial_town_enemy_units_and_every_dragon_get_80_percent(string kind, int side, int unitNo, int hp, int at)
    {
        // The expected figures are the template's times 0.8: a soldier goes from 80 and 10 to 64
        // and 8, a king from 1000 and 70 to 800 and 56. The dragon appears for both sides because
        // its reduction does not depend on the side.
        var f = new ActorField(map.TutorialTown);
        // A pre-placed structure comes with its scanned hit points; units with their template's.
        var actor = unitNo == 100 ? f.Create(kind, side, unitNo, hp: f.Map.Scaled(TemplateStats.Ballista.MaxHp)) : f.Create(kind, side, unitNo);
        // The maximum is compared with the same number as the current value, so a reduction
        // applied to only one of them fails.
        Assert.Equal((hp, at, hp), (actor.hp, actor.at, actor.MaxHp));
    }

    [Fact]
    public void A_fresh_save_gives_player_units_the_actors_defaults_not_the_panels()
    {
        var f = new ActorField();
        // Nothing is stored, so the start falls back on defaults. The default depends on who
        // reads: the actor ends with 250 and 15, while the info panel's reader gets 50 for both
        // stats.
        var cavalry = f.Create("uma", 1, 9);
        Assert.Equal((250, 15, 250), (cavalry.hp, cavalry.at, cavalry.MaxHp));
        Assert.Equal(50, SaveDefaults.StatDefault(SaveKeys.Uma, UnitStat.HP, StatReader.InfoPanel));
        Assert.Equal(50, SaveDefaults.StatDefault(SaveKeys.Uma, UnitStat.AT, StatReader.InfoPanel));

        var soldier = f.Create("heisi", 1, 1);
        Assert.Equal(0.98f, soldier.AtSpeed);
        // The current attack speed and the animation speed must both begin at the base value;
        // otherwise a new unit would start out slowed or its animation would run out of step with
        // its attacks.
        Assert.Equal(0.98f, soldier.AtSpeedNow);
        Assert.Equal(0.98f, soldier.anim!.Speed);
        var ninja = f.Create("ninja", 1, 6);
        Assert.Equal((15, 10), (ninja.MagicGuard, ninja.YumiDef));
    }

    [Fact]
    public void A_player_unit_takes_every_stored_stat_and_an_enemy_one_ignores_them()
    {
        // The save is filled through the prepare callback, which goes into the harness as the
        // battle is built, so the values are there before any actor starts. The numbers all
        // differ, so a stat read into the wrong field shows up as a mismatch.
        var f = new ActorField(3, s =>
        {
            foreach (var (stat, value) in new[]
            {
                (UnitStat.HP, 300), (UnitStat.AT, 40), (UnitStat.AS, 100), (UnitStat.MagicGuard, 3), (UnitStat.YumiDef, 4),
                (UnitStat.KnightGuard, 5), (UnitStat.TaihouGuard, 6), (UnitStat.Kaihuku, 7), (UnitStat.Gold, 8), (UnitStat.Weapon, 205),
            })
            {
                s.SetInt(SaveKeys.UnitKey(SaveKeys.Heisi, stat), value);
            }
        });
        var own = f.Create("heisi", 1, 1);
        Assert.Equal((300, 300, 40), (own.hp, own.MaxHp, own.at));
        // Attack speed is the only stat here that is converted on reading: a stored 100 becomes
        // 100 × 0.014 = 1.4. The others are taken over as they are.
        Assert.Equal(100 * 0.014f, own.AtSpeed);
        Assert.Equal((3, 4, 5, 6, 7, 8, 205), (own.MagicGuard, own.YumiDef, own.KnightDamage, own.TaihouGuard, own.Kaihuku, own.GoldGet, own.Buki));
        // Town 3 is of strength 0: the enemy soldier is the template's.
        var foe = f.Create("heisi", 0, 1);
        // The save still holds 300, 40, 8 and 205 for this kind, so getting 80, 10, 0 and 0 proves
        // that the side decides whether it is read.
        Assert.Equal((80, 10, 0, 0), (foe.hp, foe.at, foe.GoldGet, foe.Buki));
    }

    [Theory]
    [InlineData("arch", 100, 490)]
    [InlineData("arch", 100, 20)]
    [InlineData("taiho", 101, 490)]
    public void A_player_ballista_or_cannon_grows_with_its_level_and_keeps_its_creators_hit_points(string kind, int unitNo, int hp)
    {
        var f = new ActorField(3, s =>
        {
            s.SetInt(SaveKeys.UnitKey(SaveKeys.Arch, UnitStat.Lv), 3);
            s.SetInt(SaveKeys.UnitKey(SaveKeys.Taiho, UnitStat.Lv), 3);
        });
        var stat = TemplateStats.Of(kind);
        var actor = f.Create(kind, 1, unitNo, hp: hp, underConstruction: hp == 20);
        // Level 3 multiplies the template's figures by 1.3, which for the ballista gives 50 to 65
        // and 500 to 650. The current hit points stay at the creator's 490 or 20 and are not
        // filled up to the new maximum.
        Assert.Equal((map.Scale(3, stat.At), map.Scale(3, stat.MaxHp), hp), (actor.at, actor.MaxHp, actor.hp));
        if (kind == "arch")
        {
            Assert.Equal((65, 650), (actor.at, actor.MaxHp));
        }
        Assert.Equal(hp == 20, actor.daiku!.ActiveSelf);
        // The tower is the contrast: with the same save its maximum stays at the fixed structure
        // value.
        var tower = f.Create("tower", 1, 102, hp: 20, underConstruction: true);
        Assert.Equal(c4.StructureMaxHp, tower.MaxHp);
    }

    [Fact]
    public void Online_structures_start_under_construction_and_built_walls_at_10_of_1000()
    {
        var f = new ActorField(online: true);
        foreach (var (kind, unitNo) in new[] { ("arch", 100), ("taiho", 101), ("tower", 102) })
        {
            var s = f.Create(kind, 1, unitNo, hp: 20, underConstruction: true);
            Assert.Equal((20, 500, true, true), (s.hp, s.MaxHp, s.TaihouNaositeiru, s.daiku!.ActiveSelf));
        }
        // Create is bypassed because a built wall begins on the unit layer with 1 hit point and
        // its own unit number. All of this must be set before the frame below, since the start
        // moves it to the wall layer and sets 10 of 1000.
        var wall = f.World.Instantiate(f.Map.Templates.Wall, f.At(ActorField.Spot));
        wall.Layer = BattleLayers.Unit;
        var w = wall.Require<c4>();
        w.PorE = 0;
        w.UnitNo = UnitCatalogue.BuiltWallUnitNo;
        w.hp = 1;
        f.B.Host.Frame();
        Assert.Equal((BattleLayers.Wall, 10, 1000), (wall.Layer, w.hp, w.MaxHp));
        // Each device marks both sides' bases; a player unit keeps its template's values online.
        Assert.All(f.World.FindAll<c4>().Where(a => a.Object.Layer == BattleLayers.Building && a.UnitNo == 0),
            b => Assert.Equal(c4.OwnBaseLabel, b.hptext!.Text));
        var soldier = f.Create("heisi", 1, 1);
        Assert.Equal((TemplateStats.Heisi.MaxHp, TemplateStats.Heisi.MaxHp), (soldier.hp, soldier.MaxHp));
        Assert.Equal(0, soldier.ADDGold);
    }

    [Fact]
    public void A_player_layout_wall_keeps_the_templates_maximum_and_hides_its_label()
    {
        // Town 1 fights at strength 10: the scan doubles a wall's hit points, a player wall's start leaves them.
        var f = new ActorField(1);
        var own = f.Create("Wall", 1, UnitCatalogue.LayoutWallUnitNo, hp: f.Map.Scaled(TemplateStats.Wall.MaxHp));
        // The template's 300 doubles to 600 in the scan, but the maximum stays 300. Current hit
        // points therefore exceed the maximum, which counts as undamaged and hides the label.
        Assert.Equal((600, 300, false), (own.hp, own.MaxHp, own.hptext!.Enabled));
        var walls = f.World.FindAll<c4>().Where(a => a.Object.Layer == BattleLayers.Wall).ToList();
        // Without an enemy wall in the list, the check over all enemy walls would pass on an empty
        // sequence.
        Assert.Contains(walls, w => w.PorE == 0);
        // An enemy wall's start raises the template's maximum and fills it.
        Assert.All(walls.Where(w => w.PorE == 0), w => Assert.Equal((600, 600), (w.hp, w.MaxHp)));
    }

    [Theory]
    [InlineData(BattleLayers.Wall, 299, 300, true)]
    [InlineData(BattleLayers.Wall, 300, 300, false)]
    [InlineData(BattleLayers.Building, 301, 300, false)]
    [InlineData(BattleLayers.Building, -5, 300, true)]
    [InlineData(BattleLayers.Unit, 500, 80, true)]
    public void The_label_of_walls_and_buildings_shows_only_while_damaged_and_always_the_number(int layer, int hp, int maxHp, bool shown)
    {
        var f = new ActorField();
        // The actor's own routine is off, so the label changes only through the direct call below.
        // The unit number is chosen to suit the layer: 10 for a wall, 1 for a unit, 0 for a
        // building.
        var actor = f.CreateStill(layer == BattleLayers.Unit ? "heisi" : layer == BattleLayers.Wall ? "Wall" : "ie", 0, layer == BattleLayers.Wall ? 10 : layer == BattleLayers.Unit ? 1 : 0);
        // A unit's label is never hidden by the refresh; a wall's or building's starts the other way round.
        actor.hptext!.Enabled = layer == BattleLayers.Unit || !shown;
        (actor.hp, actor.MaxHp) = (hp, maxHp);
        // A wall or building shows its label only when hit points are strictly below the maximum:
        // 299 of 300 shows, 300 and 301 do not. The text is written even while hidden, and a
        // negative value is printed unclamped as -5.
        actor.slidervar();
        Assert.Equal((shown, hp.ToString(System.Globalization.CultureInfo.InvariantCulture)), (actor.hptext.Enabled, actor.hptext.Text));
    }

    [Fact]
    public void Walkers_get_their_sides_areas_and_the_cavalry_avoids_its_own_walls()
    {
        var f = new ActorField();
        var own = f.Create("uma", 1, 9);
        var foe = f.Create("uma", 0, 9);
        Assert.Equal((c4.PlayerAreaMask, c4.EnemyAreaMask), (own.agent!.AreaMask, foe.agent!.AreaMask));
        // Cost 6 makes a detour around the side's own walls cheaper than crossing them, without
        // forbidding it.
        Assert.Equal((6f, 1f), (own.agent.GetAreaCost(map.PlayerWallArea), own.agent.GetAreaCost(map.EnemyWallArea)));
        Assert.Equal((1f, 6f), (foe.agent.GetAreaCost(map.PlayerWallArea), foe.agent.GetAreaCost(map.EnemyWallArea)));
        Assert.Equal(TemplateStats.Uma.MoveSpeed, own.agent.Speed);
        // The other side's wall area is missing from the mask altogether, so its cost of 1 never
        // opens a way through.
        Assert.Equal(0, own.agent.AreaMask & (1 << map.EnemyWallArea));
        Assert.Equal(0, foe.agent.AreaMask & (1 << map.PlayerWallArea));
        // A flier has no agent to carry its speed, so its current speed must be filled from the
        // base speed at the start.
        var fairy = f.Create("faily", 1, 5);
        Assert.Null(fairy.agent);
        Assert.Equal(fairy.MoveSpeed, fairy.MoveSpeedNow);
    }
}
