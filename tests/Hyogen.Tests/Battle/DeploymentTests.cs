/*
 * Checks placing units, structures, walls and the lightning spell from the HUD buttons, with their
 * costs, limits, tutorial steps and online calls. DeploymentField prepares a scanned battle with a
 * clear patch around Middle and no sight except what a test adds. A test usually gives sight
 * first, then presses a button by its handler's name and taps cells, since a tap is judged against
 * the selected kind and the shadows of that moment. Results are read from the cloned objects, the
 * tile maps, the purse and the caution; online, RecordedRemote keeps the calls instead.
 */
using System.Numerics;
using Hyogen.Actors;
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Physics;
using Hyogen.Platform.Tiles;

namespace Hyogen.Tests.Battle;

/// <summary>
/// A scanned battle with a patch of field prepared by the test: chosen ground, nothing built on it, the camera over
/// it, and sight where the test puts it.
/// </summary>
internal sealed class DeploymentField
{
    /// <summary>
    /// The patch reaches three cells from here each way, so offsets given to At() should stay
    /// between -3 and 3 if the test relies on clear ground.
    /// </summary>
    public static readonly Cell Middle = new(12, 10);

    public DeploymentField(int town = 3, bool online = false, int onlinePlayer = 1)
    {
        // The spell's button shows only once bought.
        B = new BattleHarness(town, s => s.SetInt(SaveKeys.LightningBought, 1), online, onlinePlayer).Scanned();
        // 2000 is the default gold cap, so prices can be read off as plain differences from it.
        B.Map.Bgold = 2000;
        // Only the lookouts a test places give sight here: the layout's own actors' ranges are switched off.
        foreach (var range in B.Engine.World.Objects.Where(o => o.Layer == BattleLayers.Scouting))
        {
            range.Require<CircleCollider>().Enabled = false;
        }
        for (var y = Middle.Y - 3; y <= Middle.Y + 3; y++)
        {
            for (var x = Middle.X - 3; x <= Middle.X + 3; x++)
            {
                Ground(new Cell(x, y), "daiti");
            }
        }
        var c = Centre(Middle);
        // The patch has to be on screen, because Tap() turns world points into screen points
        // through this camera.
        B.Map.pos = new Vector3(c.X, c.Y, map.CameraDepth);
        B.Map.Object.Position = B.Map.pos;
        B.Host.Frame();
    }

    public BattleHarness B { get; }
    public map Map => B.Map;
    public World World => B.Engine.World;

    public static Cell At(int dx, int dy) => new(Middle.X + dx, Middle.Y + dy);

    public Vector2 Centre(Cell cell)
    {
        var c = Map.Tmap!.CellCenter(cell);
        return new Vector2(c.X, c.Y);
    }

    /// <summary>Plain land of the given ground tile, nothing on it.</summary>
    public void Ground(Cell cell, string tile)
    {
        // The ground kind lives in Daitimap, while Objmap, Tmap and Twallmap hold what stands on
        // it; clearing those three is what makes the cell free.
        Map.Daitimap!.SetTile(cell, Map.Tiles.Set.Get(tile));
        Map.Objmap!.ClearTile(cell);
        Map.Tmap!.ClearTile(cell);
        Map.Twallmap!.ClearTile(cell);
    }

    /// <summary>An actor of the side with a scouting range around the point, as every actor carries one.</summary>
    public c4 Sight(Vector2 at, int side, float radius = 3.5f)
    {
        var owner = World.Create("lookout", new Vector3(at, 0));
        owner.Layer = BattleLayers.Building;
        // Disabled: only its side and its range matter here, not its own routine.
        var actor = owner.AddBehaviour(new c4 { PorE = side, Enabled = false });
        var range = World.Create("range", new Vector3(at, 0), owner);
        range.Layer = BattleLayers.Scouting;
        range.AddBehaviour(new CircleCollider { IsTrigger = true, Radius = radius });
        return actor;
    }

    public void SightOverMiddle() => Sight(Centre(Middle), 1);

    /// <summary>Presses a button by its handler's name and lets the shadows settle.</summary>
    public void Press(string handler)
    {
        // Handlers is looked up by the button's ChangeUnit number. Single throws if no button or
        // more than one has the handler, so a misspelt name fails at once.
        B.Click(B.Hud.UnitButtons.Single(u => BattleHud.Handlers[u.Kind.ChangeUnit] == handler).Button);
        B.Host.RunGameSeconds(0.12f);
    }

    public void Tap(Cell cell) => Tap(Centre(cell));

    public void Tap(Vector2 world) => B.Host.TapWorld(Map.Camera, world);

    /// <summary>
    /// Instantiated templates carry "(Clone)" after their name. Destroyed objects are left out, and
    /// the list is a snapshot that later taps do not change.
    /// </summary>
    public List<GameObject> Clones(string name) =>
        World.Objects.Where(o => o.Name == name + "(Clone)" && o.Exists()).ToList();

    public int Shadows => World.FindAll<SakuCollider>().Count();

    /// <summary>Plain units of the side standing somewhere out of the way, to fill the limit.</summary>
    public void Units(int count, string tag = c4.PlayerTag)
    {
        for (var i = 0; i < count; i++)
        {
            // The fillers have a layer and a tag but no c4, which is enough for the unit limit to
            // count them.
            var o = World.Create("filler", new Vector3(-40, -40, 0));
            o.Layer = BattleLayers.Unit;
            o.Tag = tag;
        }
    }

    /// <summary>
    /// A label that is switched off reads as empty, whatever text it still holds.
    /// </summary>
    public string Caution => B.Hud.cauntionText.Enabled ? B.Hud.cauntionText.Text : "";
}

/// <summary>Calls the battle would send to the room, in order.</summary>
internal sealed class RecordedRemote : IBattleRemote
{
    public List<(string Call, object[] Args)> Sent { get; } = new();

    public void Send(string call, params object[] args) => Sent.Add((call, args));
}

public class DeploymentTests
{
    [Fact]
    public void A_button_opens_placement_mode_and_a_second_press_keeps_the_selection_and_the_shadows()
    {
        var f = new DeploymentField();
        f.Press("PushKnight");
        Assert.True(f.Map.HaitiBool);
        Assert.Equal(3, f.Map.ChangeUnit);
        Assert.True(f.B.Hud.exitBt.Object.ActiveSelf);
        Assert.True(f.Map.ActorsPaused);
        // A full cover is 25 by 22 shadows, 550 in all; no own side sees anything here, as the
        // layout's ranges are off and no lookout was placed.
        Assert.Equal(25 * 22, f.Shadows);
        Assert.False(f.B.Hud.InfoGamen.ActiveSelf);

        // Pressing the kind that is already selected opens its information panel and leaves the
        // selection alone.
        f.Press("PushKnight");
        Assert.Equal(3, f.Map.ChangeUnit);
        Assert.Equal(25 * 22, f.Shadows);
        Assert.True(f.B.Hud.InfoGamen.ActiveSelf);

        // Another kind keeps the same cells and closes the panel.
        f.Press("PushYumi");
        Assert.Equal(25 * 22, f.Shadows);
        Assert.False(f.B.Hud.InfoGamen.ActiveSelf);

        f.B.Click(f.B.Hud.exitBt);
        f.B.Host.RunGameSeconds(0.06f);
        Assert.Equal(0, f.Map.ChangeUnit);
        Assert.False(f.Map.HaitiBool);
        Assert.False(f.Map.ActorsPaused);
        Assert.False(f.B.Hud.exitBt.Object.ActiveSelf);
        Assert.Equal(0, f.Shadows);
    }

    [Fact]
    public void Buttons_do_nothing_under_the_screen_lock()
    {
        var f = new DeploymentField();
        f.Map.GamenLockBool = true;
        // The handlers are called directly, so the lock has to be respected inside them and not
        // just by the buttons.
        f.Map.PushBar();
        f.Map.Pushninja();
        f.Map.PushLightning();
        f.B.Host.RunGameSeconds(0.1f);
        Assert.Equal(0, f.Map.ChangeUnit);
        Assert.False(f.Map.HaitiBool);
        Assert.Equal(0, f.Shadows);
    }

    /// <summary>
    /// The same snow cell, yuki, refuses heisi and takes baba, so the ground rule depends on the
    /// kind; a refused tap costs nothing.
    /// </summary>
    [Theory]
    [InlineData("PushBar", "heisi", "daiti", true)]
    [InlineData("PushBar", "heisi", "yuki", false)]
    [InlineData("Pushbaba", "baba", "yuki", true)]
    [InlineData("Pushbaba", "baba", "numa", true)]
    public void Ground_decides_who_may_stand_there(string handler, string template, string ground, bool placed)
    {
        var f = new DeploymentField();
        var cell = DeploymentField.At(1, 0);
        f.Ground(cell, ground);
        f.SightOverMiddle();
        f.Press(handler);
        // The point is off the cell's centre on purpose: a unit stands exactly where the tap fell,
        // while structures snap to the cell.
        var point = f.Centre(cell) + new Vector2(0.2f, -0.1f);
        f.Tap(point);

        var units = f.Clones(template);
        Assert.Equal(placed ? 1 : 0, units.Count);
        Assert.Equal(placed ? 2000 - 50 : 2000, f.Map.Bgold);
        if (placed)
        {
            var unit = units[0].Require<c4>();
            Assert.Equal(1, unit.PorE);
            Assert.Equal(c4.PlayerTag, units[0].Tag);
            Assert.Equal(new Vector3(point, 0), units[0].Position, new Vector3Comparer(1e-3f));
            Assert.Equal(point, f.Map.touchPositionb, new Vector2Comparer(1e-3f));
        }
    }

    [Fact]
    public void Shadows_occupied_cells_and_taps_off_the_field_cost_nothing()
    {
        var f = new DeploymentField();
        // With a radius of 1.2 the lookout clears the middle, but the cell three to the right
        // stays in shadow.
        f.Sight(f.Centre(DeploymentField.Middle), 1, radius: 1.2f);
        f.Map.Objmap!.SetTile(DeploymentField.Middle, f.Map.Tiles.Pie);
        f.Press("PushBar");
        f.Tap(DeploymentField.At(3, 0));  // shadowed
        f.Tap(DeploymentField.Middle);    // a house stands there
        Assert.Empty(f.Clones("heisi"));
        Assert.Equal(2000, f.Map.Bgold);
        // These refusals are silent, unlike too little gold or a full unit limit.
        Assert.Equal("", f.Caution);
    }

    [Fact]
    public void Too_little_gold_is_said_even_where_nothing_could_stand()
    {
        var f = new DeploymentField();
        f.Press("PushBar");
        // One short of the price of 50. No sight was given, so the tapped cell is shadowed too,
        // and the message shows that gold is checked before the place.
        f.Map.Bgold = 49;
        f.Tap(DeploymentField.At(2, 2));
        Assert.Equal(map.GoldShortText, f.Caution);
        Assert.Equal(49, f.Map.Bgold);
        f.B.Host.RunGameSeconds(2.1f);
        Assert.Equal("", f.Caution);
    }

    /// <summary>
    /// The nineteenth unit leaves room for one more and the twentieth does not; the five enemy
    /// units are there to show that they do not count.
    /// </summary>
    [Theory]
    [InlineData(19, true)]
    [InlineData(20, false)]
    public void Twenty_own_units_are_the_limit(int standing, bool placed)
    {
        var f = new DeploymentField();
        f.SightOverMiddle();
        f.Units(standing);
        f.Units(5, c4.EnemyTag);
        f.Press("PushBar");
        f.Tap(DeploymentField.Middle);
        Assert.Equal(placed ? 1 : 0, f.Clones("heisi").Count);
        // PlayerInt is the count taken when the tap was judged, so it reads 19 even though a
        // twentieth unit now stands.
        Assert.Equal(standing, f.Map.PlayerInt);
        Assert.Equal(placed ? "" : map.UnitLimitText, f.Caution);
    }

    [Theory]
    [InlineData("PushTower", "tower", 102, 350)]
    [InlineData("PushArch", "arch", 100, 500)]
    [InlineData("PushTaiho", "taiho", 101, 700)]
    public void Structures_ignore_the_unit_limit_and_start_under_construction_on_the_cell(string handler, string template, int unitNo, int cost)
    {
        var f = new DeploymentField();
        f.SightOverMiddle();
        f.Units(20);
        var cell = DeploymentField.At(1, 1);
        f.Ground(cell, "suna");
        f.Press(handler);
        // The tap is off centre, yet the structure must land on the cell's centre, lowered by
        // 0.02.
        f.Tap(f.Centre(cell) + new Vector2(0.3f, 0.3f));

        var built = Assert.Single(f.Clones(template));
        var actor = built.Require<c4>();
        var centre = f.Centre(cell);
        Assert.Equal(new Vector3(centre.X, centre.Y - 0.02f, 0), built.Position, new Vector3Comparer(1e-4f));
        // A new structure starts with 20 hit points and its building flag set.
        Assert.Equal((1, unitNo, 20, true), (actor.PorE, actor.UnitNo, actor.hp, actor.TaihouNaositeiru));
        Assert.Equal(c4.PlayerTag, built.Tag);
        Assert.Equal(2000 - cost, f.Map.Bgold);
        // Kinds 100 and 101 put a base tile into Objmap and so occupy the cell; the tower, 102,
        // leaves it empty.
        var baseTile = unitNo switch { 100 => f.Map.Tiles.canonBase, 101 => f.Map.Tiles.taihoBase, _ => null };
        Assert.Same(baseTile, f.Map.Objmap!.GetTile(cell));

        // A second tap on the same cell: a ballista or cannon base now fills it.
        f.Tap(f.Centre(cell));
        // The dearest kind still leaves 1300 of 2000 gold, so a refused second tap is due to the
        // filled cell and not to the price.
        Assert.Equal(unitNo == 102 ? 2 : 1, f.Clones(template).Count);
    }

    [Fact]
    public void Walls_ignore_the_unit_limit_and_need_thirty_gold_on_a_free_cell()
    {
        var f = new DeploymentField();
        f.SightOverMiddle();
        f.Units(20);
        f.Press("PushWall");
        f.Tap(DeploymentField.Middle);
        var wall = Assert.Single(f.Clones("Wall")).Require<c4>();
        // A wall bought by the player has UnitNo 50, while the walls from a layout have 10.
        Assert.Equal((BattleLayers.Wall, 1, 50, 10), (wall.Object.Layer, wall.PorE, wall.UnitNo, wall.hp));
        Assert.Equal(f.Map.Tmap!.CellCenter(DeploymentField.Middle), wall.Position);
        Assert.Equal(1970, f.Map.Bgold);

        // One below the price of 30, on a free and visible cell, so gold alone decides.
        f.Map.Bgold = 29;
        f.Tap(DeploymentField.At(1, 0));
        Assert.Equal(map.GoldShortText, f.Caution);
        Assert.Single(f.Clones("Wall"));
    }

    /// <summary>
    /// Each row gives a name, the cells in building order, the cell to look at and its expected
    /// shape number. The order matters because a new wall must also reshape the neighbours already
    /// standing: the plus gives 7 in the middle whether the centre or the arms come first.
    /// </summary>
    public static TheoryData<string, (int, int)[], (int, int), int> WallRuns => new()
    {
        { "a row built left to right", [(-2, 0), (-1, 0), (0, 0), (1, 0), (2, 0)], (0, 0), 1 },
        { "its left end", [(-2, 0), (-1, 0), (0, 0), (1, 0), (2, 0)], (-2, 0), 1 },
        { "a column built bottom up", [(0, -2), (0, -1), (0, 0), (0, 1), (0, 2)], (0, 2), 2 },
        { "a column's middle", [(0, -2), (0, -1), (0, 0), (0, 1), (0, 2)], (0, 0), 2 },
        { "a plus", [(0, 0), (1, 0), (-1, 0), (0, 1), (0, -1)], (0, 0), 7 },
        { "a plus built arms first", [(1, 0), (-1, 0), (0, 1), (0, -1), (0, 0)], (0, 0), 7 },
        { "a corner up and right", [(0, 0), (0, 1), (1, 0)], (0, 0), 3 },
        { "a T open below", [(-1, 0), (1, 0), (0, 1), (0, 0)], (0, 0), 11 },
    };

    [Theory]
    [MemberData(nameof(WallRuns))]
    public void Walls_join_by_their_neighbours(string what, (int, int)[] built, (int, int) looked, int shape)
    {
        var f = new DeploymentField();
        f.SightOverMiddle();
        f.Press("PushWall");
        foreach (var (dx, dy) in built)
        {
            f.Tap(DeploymentField.At(dx, dy));
        }
        Assert.True(built.Length == f.Clones("Wall").Count, what);
        // Shapes count from 1 and the tile array from 0, hence the minus one.
        Assert.Same(f.Map.Tiles.w[shape - 1], f.Map.Tmap!.GetTile(DeploymentField.At(looked.Item1, looked.Item2)));
        // In a plain row the ends look like the middle, so all its cells are checked and not just
        // the one looked at.
        if (shape == 1)
        {
            Assert.All(built, c => Assert.Same(f.Map.Tiles.w[0], f.Map.Tmap!.GetTile(DeploymentField.At(c.Item1, c.Item2))));
        }
    }

    /// <summary>
    /// The four flags say whether a wall stands above, left, below and right. Up and right alone
    /// give the corner 3 and all four give 7; a lone wall gives 1, the same as a horizontal run,
    /// and a single neighbour above or below makes it vertical, 2.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, 7)]
    [InlineData(true, true, true, false, 9)]
    [InlineData(true, true, false, true, 11)]
    [InlineData(true, false, true, true, 8)]
    [InlineData(false, true, true, true, 10)]
    [InlineData(true, false, false, true, 3)]
    [InlineData(false, true, true, false, 4)]
    [InlineData(true, true, false, false, 5)]
    [InlineData(false, false, true, true, 6)]
    [InlineData(true, false, true, false, 2)]
    [InlineData(false, true, false, true, 1)]
    [InlineData(false, false, false, false, 1)]
    [InlineData(false, false, true, false, 2)]
    [InlineData(false, false, false, true, 1)]
    public void The_joining_table_takes_the_first_matching_row(bool up, bool left, bool down, bool right, int shape) =>
        Assert.Equal(shape, map.WallShape(up, left, down, right));

    [Fact]
    public void An_own_wall_is_taken_back_with_a_refund_even_at_no_gold_and_an_enemy_wall_stays()
    {
        var f = new DeploymentField();
        f.SightOverMiddle();
        var own = DeploymentField.Middle;
        var enemy = DeploymentField.At(2, 0);
        // The tiles are set directly, since the map tells own walls from enemy ones by the tile
        // map they are in: Tmap for this player, Twallmap for the enemy.
        f.Map.Tmap!.SetTile(own, f.Map.Tiles.w[0]);
        f.Map.Twallmap!.SetTile(enemy, f.Map.Tiles.tw[0]);
        f.Press("PushWall");
        f.Map.Bgold = 0;

        // The purse is empty, yet no shortage is reported, so the enemy's wall is recognised
        // before gold is checked.
        f.Tap(enemy);
        Assert.Same(f.Map.Tiles.tw[0], f.Map.Twallmap.GetTile(enemy));
        Assert.Equal(0, f.Map.Bgold);
        Assert.Equal("", f.Caution);

        f.Tap(own);
        Assert.Null(f.Map.Tmap.GetTile(own));
        Assert.Equal(30, f.Map.Bgold);
        // Taking a wall back leaves a short-lived remover on the cell, which is gone again after
        // 0.12 seconds.
        var remover = Assert.Single(f.Clones("walldelete"));
        Assert.Equal(BattleLayers.WallRemover, remover.Layer);
        Assert.Equal(f.Map.Tmap.CellCenter(own), remover.Position);
        f.B.Host.RunGameSeconds(0.12f);
        Assert.False(remover.Exists());
    }

    [Fact]
    public void The_spell_spends_a_charge_per_cast_and_stops_at_none()
    {
        var f = new DeploymentField();
        f.Press("PushLightning");
        Assert.Equal(map.LightningHintText, f.Caution);
        // The spell may be cast anywhere, so its mode puts no shadows on the field.
        Assert.Equal(0, f.Shadows);
        for (var i = 0; i < 3; i++)
        {
            f.Tap(DeploymentField.At(i, 0));
        }
        var casts = f.Clones("llight");
        Assert.Equal(3, casts.Count);
        Assert.All(casts, c => Assert.Equal(1, c.Require<lightning>().PorE));
        Assert.Equal(0, f.Map.LightningCount);
        Assert.Equal("0", f.B.Hud.lightLabel.Text);
        Assert.Equal(2000, f.Map.Bgold);

        // The fourth tap finds no charge left: nothing is cast and the caution says so. Pressing
        // the button then gives the same message in place of the hint.
        f.Tap(DeploymentField.At(0, 1));
        Assert.Equal(3, f.Clones("llight").Count);
        Assert.Equal(map.NoLightningText, f.Caution);

        f.Press("PushLightning");
        Assert.Equal(map.NoLightningText, f.Caution);
        Assert.Equal(Hyogen.Platform.Rendering.Color.Red, f.B.Hud.cauntionText.Color);
    }

    /// <summary>
    /// The press is held for the given number of frames: 49 still counts as a tap, 50 does not.
    /// </summary>
    [Theory]
    [InlineData(49, true)]
    [InlineData(50, false)]
    public void Only_a_short_press_is_a_tap(int frames, bool placed)
    {
        var f = new DeploymentField();
        f.SightOverMiddle();
        f.Press("PushBar");
        var screen = f.Map.Camera.WorldToScreen(f.Centre(DeploymentField.Middle));
        f.B.Host.PointerDown(screen);
        f.B.Host.Frames(frames);
        f.B.Host.PointerUp();
        f.B.Host.Frame();
        Assert.Equal(placed ? 1 : 0, f.Clones("heisi").Count);
    }

    [Fact]
    public void A_drag_is_no_tap()
    {
        var f = new DeploymentField();
        // The wide sight keeps the release point out of shadow, so only the drag can explain why
        // nothing is placed.
        f.Sight(f.Centre(DeploymentField.Middle), 1, radius: 8);
        f.Press("PushBar");
        var screen = f.Map.Camera.WorldToScreen(f.Centre(DeploymentField.Middle));
        f.B.Host.PointerDown(screen);
        // The press lasts 20 frames, well within a tap's time, so it is the 80 pixels of movement
        // that rule it out.
        for (var i = 1; i <= 20; i++)
        {
            f.B.Host.PointerMove(screen + new Vector2(4 * i, 0));
            f.B.Host.Frame();
        }
        f.B.Host.PointerUp();
        f.B.Host.Frame();
        Assert.Empty(f.Clones("heisi"));
        Assert.Equal(2000, f.Map.Bgold);
    }

    [Fact]
    public void The_tutorial_steps_follow_the_buttons_and_taps()
    {
        var f = new DeploymentField(town: 12);
        f.SightOverMiddle();
        f.Press("PushBar");
        Assert.Equal(1, f.Map.chuto);
        // Leaving placement at step 1 does not advance the tutorial; the step waits for a tap on
        // the field.
        f.Map.PushexitBt();
        Assert.Equal(1, f.Map.chuto);
        f.Press("PushBar");
        f.Map.Bgold = 0;
        // This cell lies outside the prepared patch and the purse was just emptied, yet the step
        // moves on to 2.
        f.Tap(DeploymentField.At(5, 5));
        Assert.Equal(2, f.Map.chuto);
        f.Map.PushexitBt();
        Assert.Equal(3, f.Map.chuto);

        f.Press("PushTower");
        Assert.Equal((4, 500), (f.Map.chuto, f.Map.Bgold));
        f.Map.Bgold = 0;
        f.Tap(DeploymentField.Middle);
        // The purse was set to 0 before the tap and reads 1650 after it, which is 2000 less the
        // tower's 350: the tutorial fills it for this purchase. The tower starts with 3 hit points
        // where other towns give 20.
        Assert.Equal((5, 1650), (f.Map.chuto, f.Map.Bgold));
        Assert.Equal(3, Assert.Single(f.Clones("tower")).Require<c4>().hp);

        // Later towers are quick to build too, but cost the full price.
        f.Tap(DeploymentField.At(1, 0));
        Assert.Equal((5, 1300), (f.Map.chuto, f.Map.Bgold));
        Assert.All(f.Clones("tower"), t => Assert.Equal(3, t.Require<c4>().hp));

        f.Map.PushexitBt();
        Assert.Equal(6, f.Map.chuto);
        f.Press("PushBar");
        // The pointing mark is switched on by hand so that the last tap has something to hide.
        f.B.Hud.YubiMark.SetActive(true);
        f.Tap(DeploymentField.At(0, 1));
        Assert.Equal(7, f.Map.chuto);
        Assert.False(f.B.Hud.YubiMark.ActiveSelf);
        Assert.False(f.B.Hud.cauntionText.Enabled);
    }

    [Fact]
    public void Other_towns_show_no_tutorial_though_the_steps_move()
    {
        var f = new DeploymentField();
        f.Press("PushBar");
        Assert.Equal(1, f.Map.chuto);
        Assert.Equal("", f.Caution);
        Assert.False(f.B.Hud.YubiMark.ActiveInHierarchy);
        // Outside the tutorial town the counter still moves, but the purse, the caution and the
        // mark are left alone.
        Assert.Equal(2000, f.Map.Bgold);
    }

    [Fact]
    public void Online_taps_send_the_call_with_the_own_side_and_pay_here()
    {
        // Player 0 is the joiner, so the lookout is of side 0 and the own walls are those in
        // Twallmap, the reverse of the offline tests.
        var f = new DeploymentField(online: true, onlinePlayer: 0);
        var remote = new RecordedRemote();
        f.Map.Remote = remote;
        f.Map.Bgold = 2000;
        f.Sight(f.Centre(DeploymentField.Middle), 0);
        f.Press("PushBar");
        // Offline, placement pauses the actors; online the battle goes on.
        Assert.False(f.Map.ActorsPaused);
        f.Tap(DeploymentField.Middle);
        f.Map.Twallmap!.SetTile(DeploymentField.At(1, 0), f.Map.Tiles.tw[0]);
        f.Map.Tmap!.SetTile(DeploymentField.At(-1, 0), f.Map.Tiles.w[0]);
        f.Press("PushWall");
        f.Tap(DeploymentField.At(0, 1));
        f.Tap(DeploymentField.At(1, 0));
        f.Tap(DeploymentField.At(-1, 0));  // the creator's wall: not the joiner's to remove

        var m = DeploymentField.Middle;
        // Four wall and unit taps that are allowed to act would give four calls; the creator's
        // wall gives none, so three remain.
        Assert.Equal(["Oheisi", "Owall", "OwallDell"], remote.Sent.Select(s => s.Call));
        Assert.Equal([f.Centre(m), 0], remote.Sent[0].Args);
        Assert.Equal([0, m.X, m.Y + 1, 0], remote.Sent[1].Args);
        Assert.Equal([0, m.X + 1, m.Y, 0], remote.Sent[2].Args);
        // The tap only sends the call and pays: no unit is made on this side, and the purse goes
        // down by 50 and 30 and up by the refund of 30.
        Assert.Empty(f.Clones("heisi"));
        Assert.Equal(2000 - 50 - 30 + 30, f.Map.Bgold);

        // Without a connection nothing is sent and nothing is paid.
        f.Map.Remote = null;
        f.Tap(DeploymentField.At(0, -1));
        Assert.Equal(2000 - 50, f.Map.Bgold);
    }
}

/// <summary>
/// Lets Assert.Equal accept positions that differ by float rounding, up to the tolerance as a
/// distance.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Two vectors within the tolerance count as equal and must then share a hash, which only a
    /// constant can promise.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    /// <summary>
    /// The distance is compared as a whole, so small errors in X and Y add up instead of each
    /// having the full tolerance.
    /// </summary>
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

    public int GetHashCode(Vector2 v) => 0;
}
