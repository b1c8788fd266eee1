/*
 * Sets up a battle from the saved settings, turns the chosen layout into actors and keeps
 * navigation in step with its tiles. Start picks a mode and layout, fills the layout's tile
 * layers, builds the navigation grid with p, and schedules tatemono, which spawns an actor for
 * each recognised tile. Navigation reads the tile layers and not the actors, so a wall that dies
 * must also have its tile cleared, which del does before it schedules p again. TownLv has to be
 * set before tatemono runs, because most spawned hit points are scaled by it.
 */
using System.Numerics;
using Hyogen.Actors;
using Hyogen.Data;
using Hyogen.Platform.Navigation;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Tiles;

namespace Hyogen.Battle;

public sealed partial class map
{
    public const int TutorialTown = 12;
    public const int OnlineTown = 100;
    public const float CameraDepth = -10f;

    /// <summary>Navigation areas: the ground, buildings, and each side's walls, closed to the other side.</summary>
    public const int GroundArea = 0;
    public const int BuildingArea = 1;
    public const int EnemyWallArea = 3;
    public const int PlayerWallArea = 5;

    protected override void Start()
    {
        var store = Engine.Store;

        // The battle's start time for the 60 s rule.
        tim = Clock.Time;

        // The advertising controller lives on the persistent object.
        Inste = World.Find(Launch.LaunchScene.PersistentObjectName);
        // Both lookups may come back empty; the battle then starts without the advertising call.
        Inste?.GetBehaviour<Services.RewardAds>()?.InsteInitialized();

        // Mode.
        OnlneMode = store.GetInt(SaveKeys.Online, SaveDefaults.Online) == 1;
        // StartOnline runs before any layout is shown or the layer fields are looked up.
        // OnleneMaster is read from the store only here, which is why OwnSide tests OnlneMode
        // first.
        if (OnlneMode)
        {
            Hud.RgoldText.SetActive(false);
            Hud.SyukakuBt.Object.SetActive(false);
            Hud.TimeScaleBt.Object.SetActive(false);
            OnleneMaster = store.GetInt(SaveKeys.OnlinePlayer, SaveDefaults.OnlinePlayer) == 1;
            StartOnline();
        }

        // The tutorial finger waits for the tutorial.
        Hud.YubiMark.SetActive(false);

        // Special buttons only once bought.
        Hud.lightBt.Object.SetActive(store.GetInt(SaveKeys.LightningBought, SaveDefaults.Bought) == 1);
        Hud.kingBt.Object.SetActive(store.GetInt(SaveKeys.KingBought, SaveDefaults.Bought) == 1);
        Hud.doraBt.Object.SetActive(store.GetInt(SaveKeys.DragonBought, SaveDefaults.Bought) == 1);

        // Charges, caution line, harvest, gold cap, speed.
        LightningCount = 3;
        Hud.cauntionText.Enabled = false;
        syukaku = true;
        MaxGold = store.GetInt(SaveKeys.MaxGold, SaveDefaults.MaxGold);
        timescale = false;
        Clock.TimeScale = 1f;

        // Dialog and every layout hidden.
        Hud.ReturnBt.Object.SetActive(false);
        Hud.InfoGamen.SetActive(false);
        OnlineMap.SetActive(false);
        foreach (var layout in Layouts.Values)
        {
            layout.SetActive(false);
        }

        // The chosen layout.
        tow = store.GetInt(SaveKeys.City, SaveDefaults.City);
        // Online play wins over the saved town: tow keeps its stored number but picks no layout.
        // Level 0 makes Scale return its input unchanged, and the 2000 replaces the saved gold cap
        // read above.
        if (OnlneMode)
        {
            ShowLayout(OnlineMap, BattleLayoutLoader.OnlineFile);
            TownLv = 0;
            MaxGold = 2000;
        }
        else if (tow is >= 1 and <= CityCatalogue.TownCount && CityCatalogue.BattleFor(tow) is { } battle)
        {
            ShowLayout(Layouts[tow], BattleLayoutLoader.FileOf(tow, battle.Layout));
            TownLv = battle.TownLv;
        }
        else
        {
            // Set-up still runs to its end after this; the problem is reported by the last step of
            // Start.
            SetupProblem = $"町番号 {tow} のマップはありません";
        }

        // Navigation over what is now shown.
        p();

        // The four layers of the shown layout.
        FindLayers();

        // Placement cancel hidden; purses.
        Hud.exitBt.Object.SetActive(false);
        Bgold = 200;
        Rgold = tow == TutorialTown ? -5000 : 200;

        // The camera object for zooming.
        came = World.Find("Main Camera");

        // The layout becomes actors a moment later.
        Invoke(tatemono, 0.1f);

        // Labels.
        goldtext();
        Hud.lightLabel.Text = LightningCount.ToString(System.Globalization.CultureInfo.InvariantCulture);

        pos = new Vector3(0, 0, CameraDepth);
        Object.Position = pos;
        v = Camera.OrthographicSize;

        // Has to stay last: Start switches the caution line and the return button off further up,
        // and ShowProblem switches both on.
        if (SetupProblem != null)
        {
            ShowProblem(SetupProblem);
        }
    }

    /// <summary>A town without a layout: say so and offer the way home instead of a battle that cannot start.</summary>
    private void ShowProblem(string problem)
    {
        Engine.Log.Warn($"battle: {problem}");
        Hud.cauntionText.Enabled = true;
        // A layout error names its file, layer and cell: one part a line, shrunk to fit, it is read whole.
        Hud.cauntionText.Text = problem.Replace(": ", "\n", StringComparison.Ordinal);
        Hud.cauntionText.BestFit = true;
        Hud.cauntionText.Color = Color.Red;
        GamenLockBool = true;
        // ExitBt and exitBt are two different buttons. Start has already hidden exitBt, the
        // placement cancel.
        Hud.ExitBt.Object.SetActive(false);
        Hud.PlaceReturn(besideCancel: false);
        Hud.ReturnBt.Object.SetActive(true);
    }

    /// <summary>
    /// Only a format error becomes a SetupProblem; any other exception leaves Start. The layout
    /// stays active either way.
    /// </summary>
    private void ShowLayout(GameObject layout, string file)
    {
        layout.SetActive(true);
        try
        {
            BattleLayoutLoader.Fill(layout, file, Tiles);
        }
        catch (TiledFormatException e)
        {
            // The ": " matters, since ShowProblem breaks the line there.
            SetupProblem = $"マップを読み込めません: {e.Message}";
        }
    }

    /// <summary>
    /// Tmap holds the player side's walls and Twallmap the enemy's. A missing object or component
    /// leaves its field null, so users of the layers test for that.
    /// </summary>
    private void FindLayers()
    {
        Twallmap = World.Find("twall")?.GetBehaviour<TileLayer>();
        Tmap = World.Find("wall")?.GetBehaviour<TileLayer>();
        Daitimap = World.Find("daiti")?.GetBehaviour<TileLayer>();
        Objmap = World.Find("object")?.GetBehaviour<TileLayer>();
    }

    /// <summary>Rebuilds the field's navigation over the shown layout.</summary>
    public void p()
    {
        var navigation = Engine.System<NavigationSystem>();
        // Returning here skips the layer lookup below, so Start also calls FindLayers itself.
        if (navigation == null)
        {
            return;
        }
        FindLayers();
        if (Daitimap == null)
        {
            navigation.SetGrid(null);
            return;
        }
        // A grid of the ground layer's width and height is kept and rebuilt; any other size gets a
        // new one. NavigationArea reads the layer fields when it is called, not when the grid is
        // made.
        if (navigation.Grid is { } grid && grid.Width == Daitimap.Width && grid.Height == Daitimap.Height)
        {
            grid.Rebuild();
            return;
        }
        var g = Daitimap.Grid;
        navigation.SetGrid(NavGrid.FromCells(g.Origin, g.CellSize, Daitimap.Width, Daitimap.Height, 2, NavigationArea));
    }

    /// <summary>
    /// The order of the tests is the priority. A cell without ground is closed whatever else stands
    /// on it, and walls beat buildings: ground, an object and a player wall together give 5, not 1.
    /// </summary>
    private int NavigationArea(int x, int y)
    {
        if (Daitimap?.HasTile(x, y) != true)
        {
            return NavGrid.NotWalkable;
        }
        if (Tmap?.HasTile(x, y) == true)
        {
            return PlayerWallArea;
        }
        if (Twallmap?.HasTile(x, y) == true)
        {
            return EnemyWallArea;
        }
        return Objmap?.HasTile(x, y) == true ? BuildingArea : GroundArea;
    }

    /// <summary>Turns the layout's wall and object tiles into actors, row by row.</summary>
    public void tatemono()
    {
        if (Tmap == null || Twallmap == null || Objmap == null)
        {
            return;
        }
        var online = OnlneMode;
        var role = Engine.Store.GetInt(SaveKeys.OnlinePlayer, SaveDefaults.OnlinePlayer);
        // Both bounds are inclusive, giving 25 by 22 cells, the same field that sakuteki covers
        // with shadows. A tile outside it gets no actor.
        for (var y = 0; y <= 21; y++)
        {
            for (var x = 0; x <= 24; x++)
            {
                // Walls keep the template's tag, so their side shows only in PorE. Their hit
                // points scale with the town, unlike walls built during battle, which get
                // BuiltWallHp.
                if (Tiles.IsPlayerWall(Tmap.GetTile(x, y)))
                {
                    Spawn(Templates.Wall, Tmap.CellCenter(x, y), BattleLayers.Wall, 1, 10, Scaled(TemplateStats.Wall.MaxHp), keepTag: true);
                }
                if (Tiles.IsEnemyWall(Twallmap.GetTile(x, y)))
                {
                    Spawn(Templates.Wall, Twallmap.CellCenter(x, y), BattleLayers.Wall, 0, 10, Scaled(TemplateStats.Wall.MaxHp), keepTag: true);
                }
                var tile = Objmap.GetTile(x, y);
                // Skips only the object part of the cell, so the wall checks must stay above it.
                if (tile == null)
                {
                    continue;
                }
                var centre = Objmap.CellCenter(x, y);
                var lowered = centre - new Vector3(0, 0.01f, 0);
                if (tile == Tiles.ineBase)
                {
                    // A field bypasses Spawn and so gets no side, layer, tag or hit points here.
                    var field = World.Instantiate(Templates.ine, lowered);
                    field.Require<ine>().m = this;
                }
                if (tile == Tiles.canonBase)
                {
                    Spawn(Templates.arch, lowered, BattleLayers.Building, 0, 100, Scaled(TemplateStats.Ballista.MaxHp)).rot = -140;
                }
                if (tile == Tiles.taihoBase)
                {
                    Spawn(Templates.taiho, lowered, BattleLayers.Building, 0, 101, Scaled(TemplateStats.Cannon.MaxHp)).rot = -140;
                }
                if (tile == Tiles.PcanonBase)
                {
                    // The player's towers have a fixed 490 hit points, while the enemy's grow with
                    // TownLv.
                    Spawn(Templates.arch, lowered, BattleLayers.Building, 1, 100, 490).rot = -140;
                }
                if (tile == Tiles.PtaihoBase)
                {
                    Spawn(Templates.taiho, lowered, BattleLayers.Building, 1, 101, 490).rot = -140;
                }
                SpawnBuildingPair(tile, Tiles.Tie, Tiles.Pie, Templates.ie, TemplateStats.House.MaxHp, centre);
                SpawnBuildingPair(tile, Tiles.Tpub, Tiles.Ppub, Templates.pub, TemplateStats.Pub.MaxHp, centre);
                SpawnBuildingPair(tile, Tiles.Tfarm, Tiles.Pfarm, Templates.farm, TemplateStats.Farm.MaxHp, centre);
                if (tile == Tiles.Esiro)
                {
                    // The camera goes to the own castle: side 0 for an online joiner, side 1
                    // offline or for the online master. This matches OwnSide.
                    if (online && role == 0)
                    {
                        MoveCameraTo(centre);
                    }
                    SpawnBuilding(Templates.tatemo, TemplateStats.Castle.MaxHp, centre, 0);
                }
                if (tile == Tiles.Psiro)
                {
                    if (!online || role == 1)
                    {
                        MoveCameraTo(centre);
                    }
                    SpawnBuilding(Templates.tatemo, TemplateStats.Castle.MaxHp, centre, 1);
                }
                SpawnBuildingPair(tile, Tiles.Tdoukutu, Tiles.Pdoukutu, Templates.doukutu, TemplateStats.Cave.MaxHp, centre);
            }
        }
    }

    private void SpawnBuildingPair(TileAsset tile, TileAsset enemyTile, TileAsset playerTile, ObjectTemplate template, int maxHp, Vector3 centre)
    {
        if (tile == enemyTile)
        {
            SpawnBuilding(template, maxHp, centre, 0);
        }
        if (tile == playerTile)
        {
            SpawnBuilding(template, maxHp, centre, 1);
        }
    }

    /// <summary>
    /// The player's buildings get 50 less, taken off after scaling: at level 3 a maximum of 500
    /// scales to 650, so the enemy's has 650 and the player's 600.
    /// </summary>
    private void SpawnBuilding(ObjectTemplate template, int maxHp, Vector3 centre, int side) =>
        Spawn(template, centre, BattleLayers.Building, side, 0, side == 1 ? Scaled(maxHp) - 50 : Scaled(maxHp));

    /// <summary>
    /// Side, number and hit points are set after instantiation, replacing whatever the template
    /// carries. Callers set extras such as rot on the returned actor.
    /// </summary>
    private c4 Spawn(ObjectTemplate template, Vector3 at, int layer, int side, int unitNo, int hp, bool keepTag = false)
    {
        var obj = World.Instantiate(template, at);
        obj.Layer = layer;
        var actor = obj.Require<c4>();
        actor.PorE = side;
        if (!keepTag)
        {
            obj.Tag = c4.TagOf(side);
        }
        actor.UnitNo = unitNo;
        actor.hp = hp;
        return actor;
    }

    /// <summary>Troop scaling: the integer product, the rest in single precision, truncated toward zero.</summary>
    public static int Scale(int townLv, int value) => (int)((float)(townLv * value) * 0.1f + (float)value);

    /// <summary>
    /// Each town level adds a tenth: at level 3, 15 becomes 15 + 4.5 = 19.5, cut to 19.
    /// </summary>
    public int Scaled(int value) => Scale(TownLv, value);

    /// <summary>
    /// pos must follow the object's position, as it does in Start.
    /// </summary>
    private void MoveCameraTo(Vector3 centre)
    {
        Object.Position = centre;
        pos = centre;
    }

    /// <summary>A dying wall's cell is cleared on both wall layers; navigation follows half a second later.</summary>
    public void del(Vector3 position)
    {
        if (Daitimap == null)
        {
            return;
        }
        // The cell comes from the ground layer but is used on both wall layers, so all three must
        // share one cell layout. The caller gives no side, hence both are cleared.
        var cell = Daitimap.CellOf(position);
        Tmap?.ClearTile(cell);
        Twallmap?.ClearTile(cell);
        // Until p runs, the grid still holds the cell's old wall area.
        Invoke(p, 0.5f);
    }
}
