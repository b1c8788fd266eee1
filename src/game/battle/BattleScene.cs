/*
 * Assembles the battle in dependency order: collision rules, tiles and grid, then scenery, one
 * layout per town plus the online one, the HUD, and last the camera object that carries the
 * controller, keyboard, signs and sounds. The layouts share one grid and are created with empty
 * layers; no layout file is read here. The controller receives all of these parts, so they must
 * exist before it.
 */
using System.Numerics;
using Hyogen.Data;
using Hyogen.Platform.Audio;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Tiles;

namespace Hyogen.Battle;

/// <summary>Builds the battle scene "SampleScene": the camera with its controller, the layouts and the screen.</summary>
public static class BattleScene
{
    public const string TileSetFile = "hyogen.tsj";

    public static void Build(World world)
    {
        // An engine without a physics system still gets a scene, just without collision rules.
        if (world.Engine.System<Platform.Physics.PhysicsWorld>() is { } physics)
        {
            BattlePhysics.Configure(physics);
        }
        var folder = BattleLayoutLoader.Folder(GameContent.Root);
        var tiles = new BattleTiles(LoadTileSet(world, folder));
        var grid = BattleLayoutLoader.FieldGrid();
        Scenery.Build(world, grid.Origin, grid.Origin + new Vector2(BattleLayoutLoader.Width, BattleLayoutLoader.Height) * grid.CellSize);

        var layouts = new Dictionary<int, GameObject>();
        foreach (var town in CityCatalogue.Towns)
        {
            layouts[town.Number] = BattleLayoutLoader.CreateLayout(world, town.Layout, grid);
        }
        var online = BattleLayoutLoader.CreateLayout(world, CityCatalogue.OnlineLayout, grid);

        map? controller = null;
        // The HUD and the controller need each other. Each handler captures the variable and looks
        // it up only when invoked, so building the HUD first works, but invoking one before the
        // assignment below would throw.
        var hud = BattleHud.Build(world, name => () => controller!.Handler(name)());

        var camera = world.Create("Main Camera", new Vector3(0, 0, map.CameraDepth));
        camera.AddBehaviour(new Camera { OrthographicSize = 8, Background = new Color(0.13f, 0.3f, 0.45f) });
        AudioSource Sound(string clip) => camera.AddBehaviour(new AudioSource { Clip = clip, MixerParameter = "SE" });
        controller = camera.AddBehaviour(new map
        {
            Templates = new BattleTemplates(),
            Hud = hud,
            Layouts = layouts,
            OnlineMap = online,
            Tiles = tiles,
            ken = Sound("sword"),
            honoo = Sound("fire"),
            Lare = Sound("fanfare_win"),
            Lege = Sound("fanfare_lose"),
            Sakebi = Sound("shout"),
            Pi = Sound("click"),
        });
        camera.AddBehaviour(new BattleKeyboard { Battle = controller });
        // Set afterwards because the signs themselves require the finished controller.
        controller.Signs = camera.AddBehaviour(new BattleSigns { Battle = controller });
        camera.AddBehaviour(new AudioSource { Clip = "music_battle", Loop = true, PlayOnStart = true, Volume = 0.5f, MixerParameter = "BGM" });
    }

    private static TileSet LoadTileSet(World world, string folder)
    {
        var path = Path.Combine(folder, TileSetFile);
        try
        {
            return TiledReader.ReadTileSet(path);
        }
        catch (TiledFormatException e)
        {
            world.Engine.Log.Error($"battle: {e.Message}");
            // An empty set keeps the build going, since BattleTiles adds the names it needs.
            return new TileSet();
        }
    }
}
