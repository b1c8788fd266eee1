/*
 * Builds Tiled's JSON as text: one tile set shared by the maps, and one map per layout. Both sides
 * take their numbers from a tile's position in TileCatalogue.All, the tile set as id and the maps
 * as id + 1, so they agree only when written from the same catalogue. Map goes through the four
 * layers and asks Gid for each cell, which reads the layout and derives wall shapes on the way.
 * Nothing is written to disk here; the caller saves the returned strings.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace LayoutGen;

/// <summary>Writes layouts as Tiled JSON maps that share one external tile set.</summary>
public static class TiledWriter
{
    /// <summary>
    /// Maps refer to the tile set by this bare name, so it has to be saved in the same directory as
    /// they are.
    /// </summary>
    public const string TileSetFile = "hyogen.tsj";

    // Drawing order in the editor: ground first, walls last.
    private static readonly string[] LayerOrder = ["daiti", "object", "wall", "twall"];

    public static string TileSet()
    {
        var sb = new StringBuilder();
        sb.Append("{\"type\":\"tileset\",\"version\":\"1.10\",\"tiledversion\":\"1.10.2\",\"name\":\"hyogen\",");
        sb.Append(CultureInfo.InvariantCulture, $"\"tilewidth\":32,\"tileheight\":32,\"tilecount\":{TileCatalogue.All.Count},\"columns\":0,");
        sb.Append("\"grid\":{\"orientation\":\"orthogonal\",\"width\":32,\"height\":32},\n\"tiles\":[\n");
        for (var i = 0; i < TileCatalogue.All.Count; i++)
        {
            // Serialize supplies the surrounding quotes as well as the escaping, which is why the
            // template below has none around name and image.
            var name = JsonSerializer.Serialize(TileCatalogue.All[i].Name);
            var image = JsonSerializer.Serialize($"tiles/{TileCatalogue.All[i].Name}.png");
            sb.Append(CultureInfo.InvariantCulture, $"  {{\"id\":{i},\"type\":{name},\"image\":{image},\"imagewidth\":32,\"imageheight\":32}}");
            sb.Append(i + 1 < TileCatalogue.All.Count ? ",\n" : "\n");
        }
        sb.Append("]}\n");
        return sb.ToString();
    }

    public static string Map(Layout layout)
    {
        var sb = new StringBuilder();
        sb.Append("{\"type\":\"map\",\"version\":\"1.10\",\"tiledversion\":\"1.10.2\",\"orientation\":\"orthogonal\",\"renderorder\":\"right-down\",\n");
        // The layers take ids 1 to 4, so the next free one is 5. Another entry in LayerOrder needs
        // a higher number here and its own case in Gid, whose default arm reads enemy walls.
        sb.Append(CultureInfo.InvariantCulture, $"\"width\":{Layout.Width},\"height\":{Layout.Height},\"tilewidth\":32,\"tileheight\":32,\"infinite\":false,\"nextlayerid\":5,\"nextobjectid\":1,\n");
        sb.Append("\"layers\":[\n");
        for (var i = 0; i < LayerOrder.Length; i++)
        {
            sb.Append(CultureInfo.InvariantCulture,
                $"{{\"type\":\"tilelayer\",\"id\":{i + 1},\"name\":\"{LayerOrder[i]}\",\"width\":{Layout.Width},\"height\":{Layout.Height},\"x\":0,\"y\":0,\"opacity\":1,\"visible\":true,\"data\":[\n");
            // One file row per line so that hand edits and regenerations give readable diffs.
            for (var row = 0; row < Layout.Height; row++)
            {
                // The file starts with the top row while layout y runs upwards: row 0 reads y = 21
                // and row 21 reads y = 0.
                var y = Layout.Height - 1 - row;
                var gids = Enumerable.Range(0, Layout.Width).Select(x => Gid(layout, LayerOrder[i], x, y));
                // The catalogue's 43 tiles give numbers of at most two digits, so padding to two
                // keeps the columns aligned.
                sb.Append(string.Join(",", gids.Select(g => g.ToString(CultureInfo.InvariantCulture).PadLeft(2))));
                sb.Append(row + 1 < Layout.Height ? ",\n" : "\n");
            }
            sb.Append(i + 1 < LayerOrder.Length ? "]},\n" : "]}\n");
        }
        sb.Append("],\n\"tilesets\":[{\"firstgid\":1,\"source\":\"" + TileSetFile + "\"}]}\n");
        return sb.ToString();
    }

    private static int Gid(Layout layout, string layer, int x, int y)
    {
        var tile = layer switch
        {
            "daiti" => layout.Ground(x, y),
            "object" => layout.Object(x, y),
            "wall" => layout.WallTile(x, y, enemy: false),
            _ => layout.WallTile(x, y, enemy: true),
        };
        // Tiled reads 0 as an empty cell, so water and cells without an object or wall need no
        // tile of their own.
        return tile is null ? 0 : TileCatalogue.Gid(tile);
    }
}
