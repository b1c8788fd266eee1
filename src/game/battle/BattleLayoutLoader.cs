using System.Globalization;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Tiles;

namespace Hyogen.Battle;

/// <summary>
/// Reads a town's layout file into the four tile layers of its layout object. Files are checked as they load:
/// the four layers of 25 x 22 cells and only tile names the battle knows.
/// </summary>
public static class BattleLayoutLoader
{
    public const int Width = 25;
    public const int Height = 22;
    public const string OnlineFile = "online.tmj";
    private static readonly string[] LayerNames = ["daiti", "object", "wall", "twall"];

    public static string FileOf(int town, string layout) => $"{town.ToString("00", CultureInfo.InvariantCulture)}-{layout}.tmj";

    /// <summary>Where the layouts live: content/layouts beside the program, or up the tree in a checkout.</summary>
    public static string Folder(string contentRoot) => Path.Combine(contentRoot, "layouts");

    /// <summary>The field is centred on x = 0 and inside the camera's limits.</summary>
    public static Grid FieldGrid() => new(new System.Numerics.Vector2(-Width / 2f, 1.5f), 1f);

    /// <summary>Makes a layout object with its four empty layers under it, named as the battle finds them.</summary>
    public static GameObject CreateLayout(World world, string name, Grid grid)
    {
        var layout = world.Create(name);
        var order = 0;
        foreach (var layer in LayerNames)
        {
            var obj = world.Create(layer, parent: layout);
            obj.AddBehaviour(new TileLayer(grid, Width, Height) { SortOrder = order++ });
        }
        return layout;
    }

    /// <exception cref="TiledFormatException">The file is missing, malformed or does not fit the battle.</exception>
    public static void Fill(GameObject layout, string file, BattleTiles tiles, string? folder = null)
    {
        var path = Path.Combine(folder ?? Folder(GameContent.Root), file);
        var map = TiledReader.Read(path).Require(LayerNames).RequireSize(Width, Height).RequireTileNames(tiles.Set.Names);
        foreach (var layer in LayerNames)
        {
            var target = layout.FindChild(layer)!.Require<TileLayer>();
            map.Apply(target, layer, tiles.Set);
        }
    }
}
