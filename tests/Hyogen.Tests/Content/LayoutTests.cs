/*
 * Reads the layout files from the checkout's content folder and tests them cell by cell against
 * the rules for a playable field. FindFolder locates the folder once, Load opens a map with its
 * layers and size demanded, and Cells supplies the coordinates that the checks run over. Most
 * rules are theories fed by AllLayouts, so a newly listed town is covered without a new test; the
 * online field, the tutorial town and the town levels have tests of their own. Several checks
 * gather their offending cells in a list and assert that it is empty, so one failure names them
 * together.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Platform;
using Hyogen.Platform.Tiles;

namespace Hyogen.Tests.Content;

/// <summary>
/// Checks the committed town layouts as the battle will read them: shape of the files, tiles on their layers,
/// walls joined, both sides present, every enemy building within walking reach, and the special towns.
/// </summary>
public sealed partial class LayoutTests
{
    private const int Width = 25;
    private const int Height = 22;
    private static readonly string[] Layers = ["daiti", "object", "wall", "twall"];

    /// <summary>
    /// The names allowed on the object layer. The same set is used the other way round to keep
    /// these tiles off the ground layer, so a new kind of building must be added here before a
    /// layout may use it.
    /// </summary>
    private static readonly HashSet<string> ObjectTiles =
    [
        "Psiro", "Esiro", "Pie", "Tie", "Ppub", "Tpub", "Pfarm", "Tfarm", "Pdoukutu", "Tdoukutu",
        "PcanonBase", "canonBase", "PtaihoBase", "taihoBase", "ineBase",
    ];

    /// <summary>
    /// What the reach test looks for and what counts as the enemy in the tutorial town. The
    /// player's buildings and ineBase are left out.
    /// </summary>
    private static readonly string[] EnemyBuildings = ["Esiro", "Tie", "Tpub", "Tfarm", "Tdoukutu", "canonBase", "taihoBase"];

    /// <summary>
    /// Written from the player's tile to the enemy's. The mirror test searches it by key and then
    /// by value, so one row serves both directions.
    /// </summary>
    private static readonly Dictionary<string, string> OtherSide = new()
    {
        ["Psiro"] = "Esiro", ["Pie"] = "Tie", ["Ppub"] = "Tpub", ["Pfarm"] = "Tfarm", ["Pdoukutu"] = "Tdoukutu",
        ["PcanonBase"] = "canonBase", ["PtaihoBase"] = "taihoBase",
    };

    /// <summary>
    /// The towns' files plus the online field, which has no town row and so is appended by hand.
    /// </summary>
    private static IEnumerable<string> LayoutFiles() =>
        CityCatalogue.Towns.Select(t => FileOf(t.Number, t.Layout)).Append("online.tmj");

    public static TheoryData<string> AllLayouts() => new(LayoutFiles());

    /// <summary>
    /// The number is padded to two digits: 7 with layout "abc" gives 07-abc.tmj.
    /// </summary>
    private static string FileOf(int number, string layout) => $"{number:00}-{layout}.tmj";

    private static string Folder { get; } = FindFolder();

    // Builds may put the binaries outside the checkout, so the source file's own place is the last resort.
    private static string FindFolder([CallerFilePath] string source = "")
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory(), Path.GetDirectoryName(source) ?? "" })
        {
            // Climbs from the start folder towards the root until the solution file is found.
            // Parent is null at the root, which ends this climb and lets the next start folder
            // have its turn.
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Hyogen.slnx")))
                {
                    return Path.Combine(dir.FullName, "content", "layouts");
                }
            }
        }
        throw new DirectoryNotFoundException("no Hyogen.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Demands the four layers and the 25 by 22 size before handing the map on, because the loops
    /// over Cells use the fixed Width and Height and not the map's own size.
    /// </summary>
    private static TiledMap Load(string file) =>
        TiledReader.Read(Path.Combine(Folder, file)).Require(Layers).RequireSize(Width, Height);

    /// <summary>
    /// Matches w1 to w11 and tw1 to tw11 and nothing beyond, so w0 or w12 is refused. The optional
    /// t marks the enemy's walls.
    /// </summary>
    [GeneratedRegex("^t?w([1-9]|1[01])$")]
    private static partial Regex WallName();

    /// <summary>
    /// Runs row by row, with y from 0 to 21 and x from 0 to 24 within each row, 550 cells in all.
    /// </summary>
    private static IEnumerable<(int X, int Y)> Cells() =>
        Enumerable.Range(0, Height).SelectMany(y => Enumerable.Range(0, Width).Select(x => (x, y)));

    [Theory]
    [MemberData(nameof(AllLayouts))]
    public void LoadsWithTheFourLayersOfTheFieldAndOnlyKnownTiles(string file)
    {
        var map = Load(file);
        map.RequireTileNames(map.TileNames);
        // Both lists are sorted, so the order of the layers is free, but a missing or additional
        // layer fails.
        Assert.Equal(Layers.Order(), map.LayerNames.Order());
        // The ground tile, 15 object tiles and 11 wall shapes for either side: 38 names that must
        // be in the tile set even when the layout places none of them.
        foreach (var name in new[] { "daiti" }.Concat(ObjectTiles).Concat(Enumerable.Range(1, 11).SelectMany(i => new[] { $"w{i}", $"tw{i}" })))
        {
            Assert.Contains(name, map.TileNames);
        }
    }

    [Theory]
    [MemberData(nameof(AllLayouts))]
    public void FillsTheBattlesTileLayersWithTheSameTiles(string file)
    {
        var engine = new Engine();
        var tiles = new BattleTiles(TiledReader.ReadTileSet(Path.Combine(Folder, "hyogen.tsj")));
        var layout = BattleLayoutLoader.CreateLayout(engine.World, file, BattleLayoutLoader.FieldGrid());
        BattleLayoutLoader.Fill(layout, file, tiles, Folder);
        // Reads the file a second time, apart from the loader, to have something independent to
        // compare the filled layers with.
        var map = Load(file);
        foreach (var layer in Layers)
        {
            var target = layout.FindChild(layer)!.Require<TileLayer>();
            // The null-conditional Name makes an empty cell compare as null, so a tile set where
            // the file has none fails as well as a wrong tile.
            Assert.All(Cells(), c => Assert.Equal(map.TileName(layer, c.X, c.Y), target.GetTile(c.X, c.Y)?.Name));
        }
    }

    [Theory]
    [MemberData(nameof(AllLayouts))]
    public void EveryTileSitsOnItsOwnLayerWithGroundUnderIt(string file)
    {
        var map = Load(file);
        var problems = new List<string>();
        foreach (var (x, y) in Cells())
        {
            var ground = map.TileName("daiti", x, y);
            // Ground is checked by exclusion: a name passes unless it is a building or a wall
            // piece.
            if (ground is not null && (ObjectTiles.Contains(ground) || WallName().IsMatch(ground)))
            {
                problems.Add($"({x},{y}) daiti holds {ground}");
            }
            var obj = map.TileName("object", x, y);
            if (obj is not null && !ObjectTiles.Contains(obj))
            {
                problems.Add($"({x},{y}) object holds {obj}");
            }
            foreach (var (layer, enemy) in new[] { ("wall", false), ("twall", true) })
            {
                // The name must be a wall piece and its leading t must agree with the layer. For
                // example, tw3 on the wall layer matches the pattern, but starts with t where
                // enemy is false, so it is reported.
                if (map.TileName(layer, x, y) is { } wall && !(WallName().IsMatch(wall) && wall.StartsWith('t') == enemy))
                {
                    problems.Add($"({x},{y}) {layer} holds {wall}");
                }
            }
            // Takes the first thing found on the cell, object before wall before twall, since one
            // standing tile is enough to require ground.
            var standing = obj ?? map.TileName("wall", x, y) ?? map.TileName("twall", x, y);
            if (standing is not null && ground is null)
            {
                problems.Add($"({x},{y}) {standing} has no ground");
            }
            // A building and a wall piece of either side may not occupy the same cell.
            if (obj is not null && (map.TileName("wall", x, y) ?? map.TileName("twall", x, y)) is { } both)
            {
                problems.Add($"({x},{y}) {obj} and {both} share a cell");
            }
        }
        Assert.Empty(problems);
    }

    // The joining rule as its table: the first row whose given neighbours match names the shape (null: either).
    private static readonly (bool? Up, bool? Left, bool? Down, bool? Right, int Shape)[] ShapeTable =
    [
        (true, true, true, true, 7),
        (true, true, true, false, 9),
        (true, true, false, true, 11),
        (true, false, true, true, 8),
        (false, true, true, true, 10),
        (true, false, false, true, 3),
        (false, true, true, false, 4),
        (true, true, false, false, 5),
        (false, false, true, true, 6),
        (true, null, null, null, 2),
        (null, null, true, null, 2),
        (null, null, null, null, 1),
    ];

    /// <summary>
    /// A null in a row is replaced by the actual value and so matches either way. Up and down
    /// without left and right fail the nine full rows and stop at the row with Up alone, giving
    /// shape 2; left and right alone fall through to shape 1. The last row is all null, so First
    /// finds a match for any input, and the order of the rows decides between overlapping ones.
    /// </summary>
    private static int Shape(bool up, bool left, bool down, bool right) => ShapeTable.First(row =>
        (row.Up ?? up) == up && (row.Left ?? left) == left && (row.Down ?? down) == down && (row.Right ?? right) == right).Shape;

    [Theory]
    [MemberData(nameof(AllLayouts))]
    public void WallsCarryTheShapeTheirNeighboursGive(string file)
    {
        var map = Load(file);
        var wrong = new List<string>();
        foreach (var (layer, prefix) in new[] { ("wall", "w"), ("twall", "tw") })
        {
            // Looks at one layer at a time, so a wall of the other side next door does not count
            // as a neighbour.
            bool At(int x, int y) => map.TileName(layer, x, y) is not null;
            foreach (var (x, y) in Cells().Where(c => At(c.X, c.Y)))
            {
                // Up is y + 1, as y grows upwards in these maps. At the rim this asks for cells
                // such as x = -1, which relies on TileName giving null outside the field.
                var expected = prefix + Shape(At(x, y + 1), At(x - 1, y), At(x, y - 1), At(x + 1, y));
                if (map.TileName(layer, x, y) != expected)
                {
                    wrong.Add($"{layer} ({x},{y}) is {map.TileName(layer, x, y)}, rule gives {expected}");
                }
            }
        }
        Assert.Empty(wrong);
    }

    [Theory]
    [MemberData(nameof(AllLayouts))]
    public void NoWallPieceStandsAlone(string file)
    {
        var map = Load(file);
        var alone = new List<string>();
        foreach (var layer in new[] { "wall", "twall" })
        {
            bool At(int x, int y) => map.TileName(layer, x, y) is not null;
            // Alone means none of the four straight neighbours holds a piece on the same layer; a
            // diagonal one does not help.
            alone.AddRange(Cells().Where(c => At(c.X, c.Y) && !At(c.X, c.Y + 1) && !At(c.X - 1, c.Y) && !At(c.X, c.Y - 1) && !At(c.X + 1, c.Y))
                .Select(c => $"{layer} ({c.X},{c.Y})"));
        }
        Assert.Empty(alone);
    }

    /// <summary>
    /// Counts on the object layer, so walls have to be counted separately through their own layers.
    /// Empty cells drop out at the null pattern.
    /// </summary>
    private static int Count(TiledMap map, params string[] tiles) =>
        Cells().Count(c => map.TileName("object", c.X, c.Y) is { } t && tiles.Contains(t));

    [Theory]
    [MemberData(nameof(AllLayouts))]
    public void BothSidesStartWithABaseAndThePlayerWithOneCastle(string file)
    {
        var map = Load(file);
        Assert.Equal(1, Count(map, "Psiro"));
        // Farms, caves and turrets do not satisfy this: the enemy needs a castle, a house or a
        // pub.
        Assert.True(Count(map, "Esiro", "Tie", "Tpub") > 0, "the enemy has no castle, house or pub");
    }

    [Theory]
    [MemberData(nameof(AllLayouts))]
    public void EveryEnemyBuildingCanBeReachedOnFootFromThePlayerCastle(string file)
    {
        var map = Load(file);
        // Single throws unless there is exactly one Psiro, so a layout with none or two fails here
        // too.
        var castle = Cells().Single(c => map.TileName("object", c.X, c.Y) == "Psiro");
        // Walls can be broken, so they do not stop the search; buildings and fields do, but are reached from beside.
        var seen = new bool[Width, Height];
        var queue = new Queue<(int X, int Y)>([castle]);
        seen[castle.X, castle.Y] = true;
        while (queue.TryDequeue(out var c))
        {
            foreach (var (x, y) in new[] { (c.X + 1, c.Y), (c.X - 1, c.Y), (c.X, c.Y + 1), (c.X, c.Y - 1) })
            {
                // The ground test must come first: it turns away coordinates outside the field,
                // such as x = 25, before they are used as an index into seen.
                if (map.TileName("daiti", x, y) is null || seen[x, y])
                {
                    continue;
                }
                // Marked when found and not when taken from the queue, so a cell cannot be queued
                // twice.
                seen[x, y] = true;
                // A building is marked as seen but not queued. It therefore counts as reached from
                // the cell beside it, while the search cannot pass through it to what lies behind.
                if (map.TileName("object", x, y) is null)
                {
                    queue.Enqueue((x, y));
                }
            }
        }
        var cutOff = Cells().Where(c => map.TileName("object", c.X, c.Y) is { } t && EnemyBuildings.Contains(t) && !seen[c.X, c.Y])
            .Select(c => $"{map.TileName("object", c.X, c.Y)} at ({c.X},{c.Y})");
        Assert.Empty(cutOff);
    }

    [Fact]
    public void The_online_field_is_a_mirror_image_with_the_sides_swapped()
    {
        var map = Load("online.tmj");
        var differences = new List<string>();
        foreach (var (x, y) in Cells())
        {
            // Column 0 faces column 24, and the middle column 12 faces itself.
            var mx = Width - 1 - x;
            var obj = map.TileName("object", x, y);
            var mirroredObj = map.TileName("object", mx, y);
            // Pie is a key and becomes Tie. Tie is no key, so the search by value finds the pair
            // and gives Pie. A tile in neither place, such as ineBase, yields a null Key from the
            // default pair and stays itself.
            var swapped = obj is null ? null : OtherSide.GetValueOrDefault(obj) ?? OtherSide.FirstOrDefault(p => p.Value == obj).Key ?? obj;
            // Walls are compared by presence and not by name, because mirroring swaps left and
            // right and with them the joined shapes. Testing wall against the mirrored twall is
            // enough, since the loop also visits the mirrored column.
            if (map.TileName("daiti", x, y) != map.TileName("daiti", mx, y) || swapped != mirroredObj ||
                (map.TileName("wall", x, y) is null) != (map.TileName("twall", mx, y) is null))
            {
                differences.Add($"({x},{y})");
            }
        }
        Assert.Empty(differences);
        // No turret of either side may stand on the online field.
        Assert.Equal(0, Count(map, "PcanonBase", "canonBase", "PtaihoBase", "taihoBase"));
    }

    [Fact]
    public void Every_town_has_its_layout_and_no_other_map_lies_there()
    {
        var expected = LayoutFiles().Order().ToList();
        var present = Directory.GetFiles(Folder, "*.tmj").Select(f => Path.GetFileName(f)!).Order().ToList();
        // Fifty-six towns and the online field. The count is pinned apart from the comparison
        // below, which would still pass if a town and its file vanished together.
        Assert.Equal(57, expected.Count);
        Assert.Equal(expected, present);
    }

    [Fact]
    public void The_tutorial_town_has_fields_by_the_castle_and_its_enemy_far_off_to_the_right()
    {
        var map = Load(FileOf(CityCatalogue.TutorialTownNumber, "honbetu"));
        var castle = Cells().Single(c => map.TileName("object", c.X, c.Y) == "Psiro");
        // The larger of the two axis distances makes the range a square: range 4 covers up to nine
        // by nine cells around the castle, diagonals included.
        int Near(string tile, int range) => Cells().Count(c =>
            map.TileName("object", c.X, c.Y) == tile && Math.Max(Math.Abs(c.X - castle.X), Math.Abs(c.Y - castle.Y)) <= range);
        Assert.True(Near("ineBase", 4) >= 2, "the harvest hint needs rice fields beside the castle");
        // Cells with a building are passed over; the rest within two cells must carry plain daiti,
        // so another ground tile or a hole fails.
        Assert.True(Cells().Where(c => Math.Max(Math.Abs(c.X - castle.X), Math.Abs(c.Y - castle.Y)) <= 2 && map.TileName("object", c.X, c.Y) is null)
            .All(c => map.TileName("daiti", c.X, c.Y) == "daiti"), "a soldier must be placeable anywhere round the castle");
        var enemy = Cells().Where(c => map.TileName("object", c.X, c.Y) is { } t && EnemyBuildings.Contains(t)).ToList();
        Assert.NotEmpty(enemy);
        // With 25 columns, a lead of 15 forces the castle to stand at x = 9 or less.
        Assert.All(enemy, c => Assert.True(c.X - castle.X >= 15, $"enemy at ({c.X},{c.Y}) is not far to the right"));
        Assert.Equal(0, Count(map, "Esiro", "canonBase", "taihoBase", "Tdoukutu"));
        Assert.Equal(0, Cells().Count(c => map.TileName("twall", c.X, c.Y) is not null));
    }

    public static TheoryData<int, string, int> Towns()
    {
        var data = new TheoryData<int, string, int>();
        foreach (var town in CityCatalogue.Towns)
        {
            // Passes plain values, so that a failing case shows the town's number, layout and
            // level.
            data.Add(town.Number, town.Layout, town.TownLv);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Towns))]
    public void WeakTownsAreOpenAndStrongTownsDefended(int number, string layout, int townLv)
    {
        var map = Load(FileOf(number, layout));
        var walls = Cells().Count(c => map.TileName("twall", c.X, c.Y) is not null);
        var turrets = Count(map, "canonBase", "taihoBase");
        var bases = Count(map, "Esiro", "Tie", "Tpub");
        // This takes in the tutorial town with its negative level. Counts cannot be negative, so a
        // sum of zero means that walls, turrets, caves and castles are each absent, and bases then
        // consists of houses and pubs.
        if (townLv <= 1)
        {
            Assert.Equal(0, walls + turrets + Count(map, "Tdoukutu", "Esiro"));
            Assert.InRange(bases, 1, 2);
        }
        if (townLv >= 7)
        {
            // Defended, but by one castle and few spawning bases: the enemy's purse there is always full, so every
            // extra base fills its twenty-unit limit sooner, and played as a campaign a second castle or the
            // capital's old eleven bases made a wall that a grown army could not get over.
            var castles = Count(map, "Esiro");
            // The castle is included in bases, so one castle with four to seven bases leaves three
            // to six houses and pubs. Towns of levels 2 to 6 pass through this test without a
            // check.
            Assert.True(walls >= 15 && turrets >= 3 && castles == 1 && bases is >= 4 and <= 7,
                $"TownLv {townLv}: {walls} walls, {turrets} turrets, {castles} castles, {bases} bases");
        }
    }
}
