/*
 * Tests limits at which a structure's behaviour turns: the range of fire, the last hit point, the
 * count of units that still allows a dragon, the stage at which a field is ripe, and the loss of
 * the last enemy base. Most tests build their scene on an emptied BuildingField; the harvest uses
 * a CombatField, and the final capture keeps the whole layout of town 3. State is set directly
 * after placing, because Place already runs one step.
 */
using Hyogen.Actors;
using Hyogen.Battle;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Tiles;

namespace Hyogen.Tests.Buildings;

/// <summary>Structures that fire, stand or fall at the edge of their rules, and a capture that ends the battle.</summary>
public sealed class StructureEdgeTests
{
    [Theory]
    // kind (ballista 100, cannon 101), its range, distance of the enemy, hit?
    [InlineData(100, 4.5f, 3f, true)]
    [InlineData(101, 4.5f, 3f, true)]
    [InlineData(100, 2f, 3f, false)]
    public void A_finished_ballista_or_cannon_fires_on_an_enemy_in_its_range(int unitNo, float range, float distance, bool hit)
    {
        var field = new BuildingField();
        var m = field.Map;
        var cell = field.FreeCell();
        var structure = field.Place(unitNo == 100 ? m.Templates.arch : m.Templates.taiho, 1, unitNo, cell);
        structure.TaihouNaositeiru = false;
        structure.syatei = range;
        var at = structure.Position;
        var enemy = field.Place(m.Templates.knight, 0, 3);
        // Place puts the knight on a free cell, so it is moved afterwards to the exact distance
        // from the structure. Its agent is stopped below to hold that distance.
        enemy.Object.Position = at with { X = at.X + distance };
        // With this many hit points the knight outlives the six seconds, and any loss below 5000
        // shows that a shot landed.
        enemy.hp = enemy.MaxHp = 5000;
        enemy.at = 0;
        enemy.agent!.IsStopped = true;
        enemy.TaihouGuard = 0;

        field.Battle.Host.RunGameSeconds(6f);

        Assert.Equal(hit, enemy.hp < 5000);
    }

    [Theory]
    // a wall or a finished watch-tower at 1 hit point stands; at 0 it goes
    [InlineData("Wall", 1, true)]
    [InlineData("tower", 1, true)]
    [InlineData("tower", 0, false)]
    public void A_wall_or_watch_tower_with_one_hit_point_left_stands_and_pays_nothing(string kind, int hp, bool stands)
    {
        var field = new BuildingField();
        var m = field.Map;
        var cell = field.FreeCell();
        if (kind == "Wall")
        {
            m.Twallmap!.SetTile(cell, m.Tiles.tw[0]);
        }
        var actor = field.Place(m.Templates.ForKind(kind), 0, kind == "Wall" ? 10 : 102, cell);
        // Marks the actor as finished, since a tower still under construction would be completed
        // at zero instead of removed.
        actor.TaihouNaositeiru = false;
        var gold = m.Bgold;

        actor.hp = hp;
        field.Step();

        Assert.Equal(stands, actor.Object.Exists());
        // The actor belongs to the enemy, yet the purse stays as it was, even in the case where
        // the tower falls.
        Assert.Equal(gold, m.Bgold);
        if (kind == "Wall")
        {
            Assert.NotNull(m.Twallmap!.GetTile(cell));
        }
    }

    [Fact]
    public void A_cave_still_brings_its_dragon_with_exactly_twenty_units_of_its_side()
    {
        var field = new BuildingField();
        var cave = field.Place(field.Map.Templates.doukutu, 0);
        // Twenty is the highest count that still lets a dragon come, because only more than twenty
        // block it. The fillers have no c4, so the check below sees the dragon alone.
        field.AddUnits(0, 20);
        cave.TekiDasuTime = 119.99f;
        field.Step();
        Assert.Single(field.Units(0), u => u.UnitNo == 13);
    }

    [Theory]
    // the field's stage: ripe from 6 on
    [InlineData(6, true)]
    [InlineData(5, false)]
    public void A_soldier_harvests_a_field_from_its_sixth_stage_on(int stage, bool harvested)
    {
        var f = new Combat.CombatField();
        f.Map.syukaku = true;
        var field = f.Field(0.3f, stage: stage);
        // The knight stands farther off as the other possible target: the soldier turns to it when
        // the field is unripe and to the field when it is ripe.
        var enemy = f.Spawn("knight", 0, 6f);
        enemy.agent!.IsStopped = true;
        var soldier = f.Spawn("heisi", 1, 0f);
        var gold = f.Map.Bgold;
        // Short of the field's next growth, so an unripe one stays unripe.
        field.time = 0;
        f.Step(1);
        Assert.Same(harvested ? field.Object : enemy.Object, soldier.target);
        f.Seconds(1.5f);
        Assert.Equal(harvested ? gold + c4.HarvestGold : gold, f.Map.Bgold);
        // Harvesting sends the field back to stage 1 and pays HarvestGold once; an unripe field
        // keeps its stage 5.
        Assert.Equal(harvested ? 1 : stage, field.hp);
    }

    [Fact]
    public void Knocking_down_the_enemys_last_base_ends_the_battle_with_the_victory()
    {
        var field = new BuildingField(town: 3, keepLayout: true);
        var m = field.Map;
        var t = m.Tiles;
        // The alternatives all belong to the name pattern, so the side check holds for each of the
        // three names.
        var last = field.World.FindAll<c4>().First(a => a.PorE == 0 && a.Object.Name is c4.HouseName or c4.PubName or c4.CastleName);
        var lastCell = m.Objmap!.CellOf(last.Position);
        var pairs = new (TileAsset Enemy, TileAsset Player)[] { (t.Esiro, t.Psiro), (t.Tie, t.Pie), (t.Tpub, t.Ppub) };
        // The filled cells are copied to an array first because the loop replaces tiles in the
        // same layer.
        foreach (var (cell, tile) in m.Objmap.FilledCells().ToArray())
        {
            // For a tile that is no enemy base FirstOrDefault returns an empty pair, whose Player
            // is null; the pattern then fails and the tile stays as it is.
            if (cell != lastCell && pairs.FirstOrDefault(p => p.Enemy == tile) is { Player: { } player })
            {
                m.Objmap.SetTile(cell, player);
            }
        }
        // One enemy base is left at this point, so a step must not yet bring up the result.
        field.Step();
        Assert.False(m.ResultShown);

        last.hp = 0;
        field.Step();

        Assert.True(m.ResultShown);
        Assert.StartsWith(map.ConqueredText, m.Hud.InfoText.Text, StringComparison.Ordinal);
        Assert.Equal(1, field.Battle.Store.GetInt("simizu", 0));
    }

    [Theory]
    [InlineData(102)]
    [InlineData(100)]
    public void A_structure_under_construction_neither_regenerates_nor_takes_a_target(int unitNo)
    {
        var field = new BuildingField();
        var m = field.Map;
        var structure = field.Place(unitNo == 100 ? m.Templates.arch : m.Templates.tower, 1, unitNo);
        structure.TaihouNaositeiru = true;
        structure.MaxHp = 1000;
        structure.hp = 20;
        structure.time = 0;
        var enemy = field.Place(m.Templates.knight, 0, 3);
        enemy.Object.Position = structure.Position with { X = structure.Position.X + 2f };
        enemy.agent!.IsStopped = true;
        // Five steps add 0.1 s and carry this timer past its limit, so a finished structure would
        // heal here. The construction timer starts at 0 and stays below one second, so the count
        // of 20 must not move either.
        structure.tatemonotime = c4.RegenerationSeconds - 0.01f;

        field.Step(5);

        Assert.Equal(20, structure.hp);
        Assert.Null(structure.target);
    }
}
