/*
 * Plays whole fights around walls on a CombatField and judges them by hit points and positions.
 * Walled builds the enemy house and its ring, Soldier adds attackers by cell, and EverHurt runs
 * the clock until one of the watched actors is damaged. A test then looks at the state at that
 * very moment, so what it asserts after EverHurt holds for the first hit and not for the end of
 * the fight.
 */
using System.Numerics;
using Hyogen.Actors;
using Hyogen.Battle;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Tiles;

namespace Hyogen.Tests.Combat;

/// <summary>What must hold in play when walls, crowds and ranges meet: the units find their own way.</summary>
public class WallBehaviourTests
{
    /// <summary>
    /// The ring around this cell covers x 14 to 16 and y 4 to 6, which makes eight walls when no
    /// gap is given.
    /// </summary>
    private static readonly Cell House = new(15, 5);

    /// <summary>An enemy house inside a ring of enemy walls, leaving out the cells given.</summary>
    private static (CombatField Field, c4 House, List<c4> Walls) Walled(params Cell[] gaps)
    {
        var f = new CombatField(3);
        var map = f.Map;
        var house = f.World.Instantiate(map.Templates.ie, map.Objmap!.CellCenter(House)).Require<c4>();
        house.Object.Layer = BattleLayers.Building;
        house.SetSide(0);
        house.hp = 500;
        map.Objmap.SetTile(House, map.Tiles.Tie);
        var walls = new List<c4>();
        for (var x = House.X - 1; x <= House.X + 1; x++)
        {
            for (var y = House.Y - 1; y <= House.Y + 1; y++)
            {
                var cell = new Cell(x, y);
                if (cell == House || gaps.Contains(cell))
                {
                    continue;
                }
                map.Twallmap!.SetTile(cell, map.Tiles.tw[0]);
                var wall = f.World.Instantiate(map.Templates.Wall, map.Twallmap.CellCenter(cell)).Require<c4>();
                wall.Object.Layer = BattleLayers.Wall;
                wall.PorE = 0;
                wall.UnitNo = 10;
                wall.hp = 300;
                walls.Add(wall);
            }
        }
        map.p();
        f.Step(0);
        return (f, house, walls);
    }

    private static c4 Soldier(CombatField f, Cell at) => f.Spawn("heisi", 1, f.Map.Daitimap!.CellCenter(at).X, f.Map.Daitimap.CellCenter(at).Y);

    /// <summary>Runs the fight and says whether an actor ever lost hit points (walls and buildings grow them back).</summary>
    private static bool EverHurt(CombatField f, IEnumerable<c4> actors, float seconds)
    {
        // Damage is measured against the hit points at the start, so an actor healed above that
        // value must lose the surplus before it counts as hurt.
        var start = actors.ToDictionary(a => a, a => a.hp);
        // Looks every tenth of a second, because a check at the end alone could miss damage that
        // has grown back.
        for (var t = 0f; t < seconds; t += 0.1f)
        {
            f.Seconds(0.1f);
            // A destroyed actor counts as hurt, and testing that first keeps its hit points from
            // being read.
            if (start.Any(kv => !kv.Key.Object.Exists() || kv.Key.hp < kv.Value))
            {
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void Units_enclosed_away_from_their_target_break_the_walls()
    {
        var (f, house, walls) = Walled();
        // Select is lazy, so without ToList no soldier would be spawned.
        Enumerable.Range(0, 3).Select(i => Soldier(f, new Cell(8, 4 + i))).ToList();
        Assert.True(EverHurt(f, walls, 20), "no wall of the ring was attacked");
        Assert.Equal(500, house.hp);
    }

    [Fact]
    public void Units_walk_through_a_gap_in_the_other_sides_walls_to_reach_their_target()
    {
        // The gap is at (14,5), on the side facing the soldier, who starts at (8,5) in the same
        // row.
        var (f, house, walls) = Walled(new Cell(House.X - 1, House.Y));
        Soldier(f, new Cell(8, 5));
        Assert.True(EverHurt(f, [house], 20), "the house behind the gap was never reached");
        Assert.All(walls, w => Assert.Equal(300, w.hp));
    }

    [Fact]
    public void A_crowd_sent_at_one_target_does_not_collapse_onto_one_point()
    {
        var f = new CombatField(3);
        var target = f.Spawn("knight", 0, 6, 12);
        target.hp = target.MaxHp = 100000;
        // Two rows of four, one unit apart: i = 5 gives x = -4 + 1 = -3 and y = 6 + 1 = 7.
        var crowd = Enumerable.Range(0, 8).Select(i => f.Spawn("heisi", 1, -4 + (i % 4), 6 + i / 4)).ToList();
        f.Seconds(15);
        var points = crowd.Where(c => c.Object.Exists()).Select(c => new Vector2(c.Position.X, c.Position.Y)).ToList();
        Assert.True(points.Count >= 6);
        // Skip(i + 1) pairs a soldier with those after it, so no soldier is compared with itself
        // at distance zero.
        var closest = points.SelectMany((a, i) => points.Skip(i + 1).Select(b => Vector2.Distance(a, b))).Min();
        Assert.True(closest > 0.15f, $"two soldiers stand {closest:0.00} apart");
    }

    [Fact]
    public void A_ranged_unit_stops_at_its_range_and_shoots()
    {
        var (f, house, _) = Walled(new Cell(House.X - 1, House.Y));
        var archer = f.Spawn("yumi", 1, f.Map.Daitimap!.CellCenter(6, 5).X, f.Map.Daitimap.CellCenter(6, 5).Y);
        Assert.True(EverHurt(f, [house], 20), "no arrow hit the house");
        var distance = Vector2.Distance(new Vector2(archer.Position.X, archer.Position.Y), new Vector2(house.Position.X, house.Position.Y));
        Assert.True(archer.AtMode, "the archer is not standing to shoot");
        Assert.InRange(distance, archer.syatei - 0.5f, archer.syatei);
    }
}
