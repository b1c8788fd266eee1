/*
 * Drives actors to zero hit points and checks what the next fixed step makes of them. Each test
 * places an actor on a BuildingField, sets its state by hand, lets game time run and compares
 * sides, tags, tiles, purse and sounds with values read beforehand. Town buildings, ballistas and
 * cannons change sides, walls and finished watch-towers are removed, and an unfinished watch-tower
 * is completed instead. Side 1 is the player and side 0 the enemy throughout.
 */
using Hyogen.Actors;
using Hyogen.Battle;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Tiles;

namespace Hyogen.Tests.Buildings;

/// <summary>Walls at 0 leave the field, buildings at 0 change sides with their tiles, structures rebuild.</summary>
public sealed class CaptureTests
{
    /// <summary>
    /// Pairs the tiles of one kind so that a test can set the old side's tile and expect the other.
    /// An unlisted kind falls through to the doukutu pair, so a new kind needs its own arm.
    /// </summary>
    private static (TileAsset Player, TileAsset Enemy) TilesOf(BattleTiles t, string kind) => kind switch
    {
        "tatemo" => (t.Psiro, t.Esiro),
        "ie" => (t.Pie, t.Tie),
        "pub" => (t.Ppub, t.Tpub),
        "farm" => (t.Pfarm, t.Tfarm),
        _ => (t.Pdoukutu, t.Tdoukutu),
    };

    /// <summary>
    /// The last column tells whether the capture moves the base counts. An enemy pub would shift
    /// one count from the enemy to the player, whereas a farm or doukutu changes its tile and owner
    /// but leaves both counts alone.
    /// </summary>
    [Theory]
    [InlineData("ie", 0, true)]
    [InlineData("ie", 1, true)]
    [InlineData("tatemo", 0, true)]
    [InlineData("pub", 1, true)]
    [InlineData("farm", 0, false)]
    [InlineData("doukutu", 1, false)]
    public void A_town_building_at_zero_changes_sides_with_its_tile_and_is_counted_for_its_new_side(string kind, int from, bool countsForResult)
    {
        var field = new BuildingField();
        var m = field.Map;
        var cell = field.FreeCell();
        var (playerTile, enemyTile) = TilesOf(m.Tiles, kind);
        field.Objects.SetTile(cell, from == 1 ? playerTile : enemyTile);
        var building = field.Place(m.Templates.ForKind(kind), from, cell: cell);
        // The layout's tiles remain on the field, so the counts do not start from zero; they are
        // taken here and compared as differences after the capture.
        m.CountBases();
        var (enemyBefore, playerBefore) = (m.E, m.P);
        var maxHp = building.MaxHp;
        var shouts = field.Played(m.Sakebi);

        building.hp = 0;
        field.Step();

        // Sides are 0 and 1, so 1 - from names the other one: an enemy building (0) goes to 1 and
        // a player building (1) goes to 0.
        var to = 1 - from;
        Assert.Equal(to, building.PorE);
        Assert.Equal(c4.TagOf(to), building.Object.Tag);
        Assert.True(building.Object.Exists());
        Assert.Same(to == 1 ? playerTile : enemyTile, field.Objects.GetTile(cell));
        Assert.Equal(20, building.hp);
        Assert.Equal(maxHp, building.MaxHp);
        Assert.Equal(to == 1 ? Platform.Rendering.Color.White : Platform.Rendering.Color.Red, building.hptext!.Color);
        // Played counts since the battle began, hence the comparison with the earlier figure: one
        // more shout when the player gains the building, none when it is lost.
        Assert.Equal(to == 1 ? shouts + 1 : shouts, field.Played(m.Sakebi));
        m.CountBases();
        var moved = countsForResult ? 1 : 0;
        Assert.Equal(to == 1 ? playerBefore + moved : playerBefore - moved, m.P);
        Assert.Equal(to == 1 ? enemyBefore - moved : enemyBefore + moved, m.E);
    }

    /// <summary>
    /// The last column starts the structure finished or still under construction; both must end in
    /// the same rebuilding state.
    /// </summary>
    [Theory]
    [InlineData(100, 0, true)]
    [InlineData(100, 1, false)]
    [InlineData(101, 0, false)]
    [InlineData(101, 1, true)]
    public void A_ballista_or_cannon_at_zero_changes_sides_and_rebuilds_from_30(int unitNo, int from, bool underConstruction)
    {
        var field = new BuildingField();
        var m = field.Map;
        var cell = field.FreeCell();
        var structure = field.Place(unitNo == 100 ? m.Templates.arch : m.Templates.taiho, from, unitNo, cell);
        structure.TaihouNaositeiru = underConstruction;
        // Aims the structure at itself only to have a target that is not null, so the later check
        // proves that the capture cleared it.
        structure.target = structure.Object;
        var fanfares = field.Played(m.Lare);

        structure.hp = 0;
        field.Step();

        var to = 1 - from;
        Assert.Equal(to, structure.PorE);
        Assert.Equal(c4.TagOf(to), structure.Object.Tag);
        Assert.Equal(30, structure.hp);
        Assert.True(structure.TaihouNaositeiru);
        Assert.True(structure.daiku!.ActiveSelf);
        Assert.Null(structure.target);
        Assert.Null(field.Objects.GetTile(cell));
        Assert.Equal(to == 1 ? fanfares + 1 : fanfares, field.Played(m.Lare));

        // One hit point per second of construction, 30 s to finish with 10.
        field.Battle.Host.RunGameSeconds(1.02f);
        Assert.Equal(29, structure.hp);
        // With the 1.02 s before, 31.52 s have passed, which is beyond the 30 one-second ticks.
        // Construction is then over and the hit points are set to 10 instead of staying at 0.
        field.Battle.Host.RunGameSeconds(30.5f);
        Assert.False(structure.TaihouNaositeiru);
        Assert.Equal(10, structure.hp);
        Assert.False(structure.daiku.ActiveSelf);
    }

    [Fact]
    public void A_watch_tower_knocked_to_zero_while_building_is_finished_at_once_and_only_a_finished_one_is_removed()
    {
        var field = new BuildingField();
        var tower = field.Place(field.Map.Templates.tower, 1, 102);
        tower.TaihouNaositeiru = true;
        tower.daiku!.SetActive(true);
        tower.hp = 20;
        field.Step();
        // While the tower is being built its collider is off; completion must switch it on again.
        Assert.False(tower.towercollider!.Enabled);

        // A value below zero must complete the tower just as zero does: it keeps its side and
        // stands with 10 hit points.
        tower.hp = -3;
        field.Step();
        Assert.True(tower.Object.Exists());
        Assert.False(tower.TaihouNaositeiru);
        Assert.Equal(10, tower.hp);
        Assert.Equal(1, tower.PorE);
        Assert.True(tower.towercollider.Enabled);
        Assert.False(tower.daiku.ActiveSelf);

        // The same tower is now finished, so zero hit points remove it. TaihouNaositeiru alone
        // makes the difference between the two outcomes.
        tower.hp = 0;
        field.Step();
        Assert.False(tower.Object.Exists());
    }

    [Fact]
    public void A_watch_tower_counts_its_construction_down_one_per_second()
    {
        var field = new BuildingField();
        var tower = field.Place(field.Map.Templates.tower, 1, 102);
        tower.TaihouNaositeiru = true;
        tower.hp = 20;
        // Starting the one-second timer at zero makes the ticks predictable: 5.1 s take five
        // points, 20 to 15, and 16 s more pass the end of the count.
        tower.time = 0;

        field.Battle.Host.RunGameSeconds(5.1f);
        Assert.Equal(15, tower.hp);
        Assert.Equal("15", tower.hptext!.Text);
        field.Battle.Host.RunGameSeconds(16f);
        Assert.False(tower.TaihouNaositeiru);
        Assert.Equal(10, tower.hp);
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 0)]
    public void A_wall_at_zero_clears_its_cell_and_an_enemy_wall_pays_the_player_100(int side, int bounty)
    {
        var field = new BuildingField();
        var m = field.Map;
        var cell = field.FreeCell();
        // Player walls have their tiles on Tmap and enemy walls on Twallmap, so the layer must
        // match the side for the cell to be cleared.
        var layer = side == 1 ? m.Tmap! : m.Twallmap!;
        layer.SetTile(cell, side == 1 ? m.Tiles.w[0] : m.Tiles.tw[0]);
        var wall = field.Place(m.Templates.Wall, side, 10, cell);
        var gold = m.Bgold;

        wall.hp = 0;
        field.Step();

        Assert.False(wall.Object.Exists());
        Assert.Null(layer.GetTile(cell));
        Assert.Equal(gold + bounty, m.Bgold);
        Assert.Equal($"自軍 {gold + bounty}/{m.MaxGold}", m.Hud.bgtx.Text);
        // Only popups of 100 are counted: one for the enemy wall's bounty, none when the player
        // loses a wall.
        var popups = field.Shown().Where(p => p.value == 100).ToList();
        Assert.Equal(bounty == 0 ? 0 : 1, popups.Count);
    }
}
