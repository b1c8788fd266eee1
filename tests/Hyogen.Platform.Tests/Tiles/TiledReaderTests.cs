/*
 * Tests the way from Tiled JSON, as text or on disk, to a TiledMap and on into a TileLayer, along
 * with the checks a caller can chain on a map. Most tests start from Map, a sound 3 x 2 map whose
 * parts can be replaced, and read it through Parse. AssertSample holds the one expected reading,
 * which the embedded, external, on-disk and base64 forms must all give. Bad input has to end in a
 * TiledFormatException that names the file.
 */
using System.Numerics;
using System.Text;
using Hyogen.Platform.Tiles;

namespace Hyogen.Platform.Tests.Tiles;

public class TiledReaderTests
{
    // Tile ids 0..3 of the set; gid = firstgid (1) + id.
    private const string TileSetBody =
        """
        "name":"field","tilewidth":32,"tileheight":32,"tilecount":5,"columns":5,
        "tiles":[
          {"id":0,"type":"daiti"},
          {"id":1,"class":"w1"},
          {"id":2,"properties":[{"name":"name","type":"string","value":"Psiro"}]},
          {"id":3,"type":"Tie","properties":[{"name":"name","type":"string","value":"ignored"}]}
        ]
        """;

    /// <summary>
    /// A set file holds no firstgid; the map that refers to it gives that number, so one set can
    /// start at different gids in different maps.
    /// </summary>
    private const string ExternalTileSet = "{\"type\":\"tileset\"," + TileSetBody + "}";

    // 3 x 2 map; rows top-down in the file.
    private static string Map(
        string tilesets = "{\"firstgid\":1," + TileSetBody + "}",
        string ground = "[1,1,2, 3,0,4]",
        string extraLayer = "",
        int width = 3,
        int height = 2) =>
        $$"""
        {"type":"map","orientation":"orthogonal","infinite":false,"width":{{width}},"height":{{height}},
         "tilewidth":32,"tileheight":32,
         "tilesets":[{{tilesets}}],
         "layers":[
           {"type":"tilelayer","name":"daiti","width":{{width}},"height":{{height}},"data":{{ground}}},
           {"type":"objectgroup","name":"notes","objects":[]}{{extraLayer}}
         ]}
        """;

    /// <summary>
    /// The loader answers any path with the same set, so it matters only for maps that name a
    /// "source".
    /// </summary>
    private static TiledMap Parse(string json) => TiledReader.Parse(json, "maps/town1.tmj", _ => ExternalTileSet);

    /// <summary>
    /// Gid i of the file lands at x = i % 3, y = 1 - i / 3. Gid 3 stands at index 3, so it ends up
    /// at (0, 0), and 3 - 1 = 2 is the id of Psiro.
    /// </summary>
    private static void AssertSample(TiledMap map)
    {
        Assert.Equal((3, 2), (map.Width, map.Height));
        Assert.Equal(["daiti"], map.LayerNames);
        // File row 0 is the top row: y = 1.
        Assert.Equal("daiti", map.TileName("daiti", 0, 1));
        Assert.Equal("daiti", map.TileName("daiti", 1, 1));
        Assert.Equal("w1", map.TileName("daiti", 2, 1));
        Assert.Equal("Psiro", map.TileName("daiti", 0, 0));
        Assert.Null(map.TileName("daiti", 1, 0));
        Assert.Equal("Tie", map.TileName("daiti", 2, 0));
        // A cell outside the map reads as null, just like an empty one, and does not throw.
        Assert.Null(map.TileName("daiti", 3, 0));
        Assert.Null(map.TileName("daiti", 0, -1));
        // A name can come from "type", from "class" or from a property called "name". Tile 3 has
        // both a type and the property, and the type wins.
        Assert.Equal(["daiti", "w1", "Psiro", "Tie"], map.TileNames);
    }

    [Fact]
    public void Embedded_tile_set_is_read_with_rows_turned_upwards() => AssertSample(Parse(Map()));

    [Fact]
    public void External_tile_set_is_resolved_beside_the_map()
    {
        string? asked = null;
        var map = TiledReader.Parse(Map(tilesets: "{\"firstgid\":1,\"source\":\"sets/hyogen.tsj\"}"), "maps/town1.tmj", p =>
        {
            asked = p;
            return ExternalTileSet;
        });
        AssertSample(map);
        // The loader is asked for the source joined to the map's own folder, not for the bare
        // source.
        Assert.Equal(Path.Combine("maps", "sets/hyogen.tsj"), asked);
    }

    [Fact]
    public void Files_on_disk_round_trip_into_a_tile_layer()
    {
        var dir = Directory.CreateTempSubdirectory("hyogen-tiles-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "hyogen.tsj"), ExternalTileSet);
            var path = Path.Combine(dir.FullName, "town1.tmj");
            File.WriteAllText(path, Map(tilesets: "{\"firstgid\":1,\"source\":\"hyogen.tsj\"}"));
            var map = TiledReader.Read(path);
            AssertSample(map);
            Assert.Equal(path, map.FileName);

            var tiles = TiledReader.ReadTileSet(Path.Combine(dir.FullName, "hyogen.tsj"));
            // The layer starts at 0 x 0, so the size checked below can only come from Apply.
            var layer = new Engine().World.Create("daiti").AddBehaviour(new TileLayer(new Grid(new Vector2(-1.5f, -1f)), 0, 0));
            map.Apply(layer, "daiti", tiles);
            Assert.Equal((3, 2), (layer.Width, layer.Height));
            Assert.Same(tiles.Get("w1"), layer.GetTile(2, 1));
            // The point is 0.3 and 0.1 past the origin, so it falls in cell (0, 0), the left end
            // of the file's last row.
            Assert.Same(tiles.Get("Psiro"), layer.GetTile(layer.CellOf(new Vector3(-1.2f, -0.9f, 0))));
            Assert.Equal(5, layer.FilledCount);
            // Resizing and filling five cells counts as one change, so whoever watches Version
            // sees a single update.
            Assert.Equal(1, layer.Version);
        }
        finally
        {
            // Runs even when an assertion fails, so no folder is left behind in the temp
            // directory.
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Flip_flags_are_masked_off()
    {
        // The flags are the top three bits of a gid. 0x80000000 | 2 is written as 2147483650,
        // which is more than an int holds, so gids have to be read as unsigned numbers before the
        // flags are taken off.
        const uint h = 0x80000000, v = 0x40000000, d = 0x20000000;
        var map = Parse(Map(ground: $"[{h | 2},{v | 2},{d | 2}, {h | v | d | 1},0,{h | 4}]"));
        Assert.All([map.TileName("daiti", 0, 1), map.TileName("daiti", 1, 1), map.TileName("daiti", 2, 1)], n => Assert.Equal("w1", n));
        Assert.Equal("daiti", map.TileName("daiti", 0, 0));
        Assert.Equal("Tie", map.TileName("daiti", 2, 0));
    }

    [Fact]
    public void Uncompressed_base64_data_is_accepted()
    {
        uint[] gids = [1, 1, 2, 3, 0, 0x80000000 | 4];
        // Six gids of 4 bytes make 24 bytes. BitConverter follows the byte order of the machine,
        // and the format wants the low byte first.
        var bytes = gids.SelectMany(BitConverter.GetBytes).ToArray();
        // Map pastes this text right after "data":, so it closes the value itself and goes on with
        // the other keys. An empty "compression" must count as none.
        var layer = $"\"{Convert.ToBase64String(bytes)}\",\"encoding\":\"base64\",\"compression\":\"\"";
        AssertSample(Parse(Map(ground: layer)));
    }

    [Fact]
    public void Groups_are_flattened_and_several_tile_sets_share_the_gids()
    {
        // The second set starts at 6, so gid 7 is its tile 1, tw1, while gid 2 still belongs to
        // the first set and is w1. The group gives its layer to the map but is no layer itself.
        var second = ",{\"firstgid\":6,\"name\":\"walls\",\"tilecount\":2,\"tiles\":[{\"id\":1,\"type\":\"tw1\"}]}";
        var group = ",{\"type\":\"group\",\"name\":\"g\",\"layers\":[{\"type\":\"tilelayer\",\"name\":\"twall\",\"width\":3,\"height\":2,\"data\":[7,0,0,0,0,2]}]}";
        var map = Parse(Map(tilesets: "{\"firstgid\":1," + TileSetBody + "}" + second, extraLayer: group));
        Assert.Equal(["daiti", "twall"], map.LayerNames);
        Assert.Equal("tw1", map.TileName("twall", 0, 1));
        Assert.Equal("w1", map.TileName("twall", 2, 0));
        Assert.True(map.HasLayer("twall"));
        Assert.False(map.HasLayer("g"));
    }

    [Fact]
    public void Apply_leaves_the_target_as_it_was_when_a_tile_is_missing()
    {
        var map = Parse(Map());
        // Tie is left out, and it stands in the last cell of the file. Apply must therefore look
        // up every name before its first write, or the earlier cells would already be changed.
        var partial = new TileSet(["daiti", "w1", "Psiro"]);
        var layer = new Engine().World.Create("daiti").AddBehaviour(new TileLayer(new Grid(), 3, 2));
        layer.SetTile(1, 0, partial.Get("w1"));
        var e = Assert.Throws<TiledFormatException>(() => map.Apply(layer, "daiti", partial));
        Assert.Contains("\"Tie\"", e.Message);
        Assert.Same(partial.Get("w1"), layer.GetTile(1, 0));
        Assert.Equal(1, layer.FilledCount);
        // The one change counted is the SetTile above; the failed Apply adds none.
        Assert.Equal(1, layer.Version);
    }

    [Fact]
    public void Checks_pass_on_a_good_map()
    {
        var map = Parse(Map());
        // Each check returns the map it was called on, which is what lets them be chained.
        Assert.Same(map, map.Require("daiti").RequireSize(3, 2).RequireTileNames(["daiti", "w1", "Psiro", "Tie"]));
    }

    /// <summary>
    /// Each row spoils the sound map in one way or is no map at all. The rows with Replace depend
    /// on the exact text Map writes, spaces and line breaks included: after a change there, Replace
    /// may find nothing and the map stays sound, so the row fails. Gid 9 is beyond the set, while
    /// gid 5 is within its five tiles but unnamed, hence two messages. The 24 bytes expected are 3
    /// x 2 cells of 4 bytes.
    /// </summary>
    public static TheoryData<string, string> BadMaps => new()
    {
        { "{\"width\":3,", "not JSON" },
        { "<?xml version=\"1.0\"?><map/>", "XML" },
        { "[1,2,3]", "not a Tiled map" },
        { Map().Replace("\"orthogonal\"", "\"isometric\""), "only orthogonal" },
        { Map().Replace("\"infinite\":false", "\"infinite\":true"), "infinite" },
        { Map().Replace("\"width\":3,\"height\":2,\n \"tilewidth\"", "\"height\":2,\n \"tilewidth\""), "\"width\" is missing" },
        { Map(width: 3).Replace("\"width\":3,\"height\":2,\"data\"", "\"width\":2,\"height\":2,\"data\""), "layer \"daiti\": the layer is 2 × 2 cells but the map is 3 × 2" },
        { Map(ground: "[1,1,2,3,0]"), "holds 5 gids, expected 6" },
        { Map(ground: "[1,1,2,3,0,-4]"), "gid 5 (-4) is not a whole number" },
        { Map(ground: "[1,1,2,3,0,\"x\"]"), "is not a whole number" },
        { Map(ground: "[1,1,2,3,0,9]"), "gid 9 at (2, 0) has no tile" },
        { Map(ground: "[1,1,2,3,0,5]"), "gid 5 at (2, 0) is tile 4 of tile set \"field\", which has no name" },
        { Map(ground: "\"AAAA\",\"encoding\":\"base64\",\"compression\":\"zlib\""), "compressed tile data (zlib) is not supported" },
        { Map(ground: "\"!!!\",\"encoding\":\"base64\""), "not valid base64" },
        { Map(ground: "\"AAAAAA==\",\"encoding\":\"base64\""), "holds 4 bytes, expected 24" },
        { Map(tilesets: "{\"firstgid\":1,\"source\":\"hyogen.tsx\"}"), "XML tile sets are not supported" },
        { Map(extraLayer: ",{\"type\":\"tilelayer\",\"name\":\"daiti\",\"width\":3,\"height\":2,\"data\":[0,0,0,0,0,0]}"), "two tile layers are named \"daiti\"" },
    };

    [Theory]
    [MemberData(nameof(BadMaps))]
    public void Each_fault_names_the_file_and_the_problem(string json, string problem)
    {
        var e = Assert.Throws<TiledFormatException>(() => Parse(json));
        // The file comes first in the message and is also kept in FileName, so a caller need not
        // cut it out of the text.
        Assert.StartsWith("maps/town1.tmj: ", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.Equal("maps/town1.tmj", e.FileName);
    }

    [Fact]
    public void A_missing_external_tile_set_is_named()
    {
        var json = Map(tilesets: "{\"firstgid\":1,\"source\":\"gone.tsj\"}");
        var e = Assert.Throws<TiledFormatException>(() =>
            TiledReader.Parse(json, "maps/town1.tmj", p => throw new FileNotFoundException("no such file", p)));
        Assert.Contains("missing external tile set \"gone.tsj\"", e.Message);
        // With no loader given, an external set counts as missing in the same way as when the
        // loader finds no file.
        e = Assert.Throws<TiledFormatException>(() => TiledReader.Parse(json, "maps/town1.tmj"));
        Assert.Contains("missing external tile set \"gone.tsj\"", e.Message);

        var bad = Assert.Throws<TiledFormatException>(() => TiledReader.Parse(json, "maps/town1.tmj", _ => "{oops"));
        // A fault inside the set names the map first and then the set, so the message shows which
        // reference led there.
        Assert.StartsWith("maps/town1.tmj: tile set \"gone.tsj\": not JSON", bad.Message);

        // Read turns a failure to open the file into the same exception type, so callers have one
        // type to catch.
        var missingMap = Assert.Throws<TiledFormatException>(() => TiledReader.Read("/nonexistent/town9.tmj"));
        Assert.StartsWith("/nonexistent/town9.tmj: the file cannot be read", missingMap.Message);
    }

    [Fact]
    public void Layout_checks_name_what_is_missing()
    {
        var map = Parse(Map());
        // All missing layers are listed in one message, and daiti, which is there, is left out of
        // it.
        Assert.Contains("missing tile layer \"wall\", \"object\"", Assert.Throws<TiledFormatException>(() => map.Require("daiti", "wall", "object")).Message);
        Assert.Contains("3 × 2 cells, expected 25 × 22", Assert.Throws<TiledFormatException>(() => map.RequireSize(25, 22)).Message);
        Assert.Contains("unknown tile \"Tie\" at (2, 0)", Assert.Throws<TiledFormatException>(() => map.RequireTileNames(["daiti", "w1", "Psiro"])).Message);
        // An unknown layer throws, unlike a cell outside the map, which gives null.
        Assert.Contains("missing tile layer \"wall\"", Assert.Throws<TiledFormatException>(() => map.TileName("wall", 0, 0)).Message);
        // Lambdas in a collection expression have no type of their own; the Action on the
        // parameter below is what lets the compiler settle on one.
        Assert.All(
            [() => map.Require("x"), () => map.RequireSize(1, 1), () => map.RequireTileNames([])],
            (Action check) => Assert.StartsWith("maps/town1.tmj: ", Assert.Throws<TiledFormatException>(check).Message));
    }

    /// <summary>
    /// Throws broken text at the reader in three forms: the sound map cut short, the map with a few
    /// characters replaced, and plain noise. The group in the map takes the cuts and changes into
    /// nested layers as well.
    /// </summary>
    [Fact]
    public void Truncated_or_scrambled_input_only_ever_gives_a_layout_error()
    {
        var good = Map(extraLayer: ",{\"type\":\"group\",\"layers\":[{\"type\":\"tilelayer\",\"name\":\"t\",\"width\":3,\"height\":2,\"data\":[1,2,3,4,0,0]}]}");
        var inputs = new List<string>();
        // Starts at 0, so the empty text is among the inputs.
        for (var cut = 0; cut < good.Length; cut += 3)
        {
            inputs.Add(good[..cut]);
        }
        // The fixed seed gives the same inputs on every run, so a failure can be repeated.
        var random = new Random(1234);
        const string alphabet = "{}[]\",:0123456789-.eEtrufalsn \\abc";
        for (var i = 0; i < 400; i++)
        {
            var chars = good.ToCharArray();
            // The upper bound is exclusive, so 1 to 5 characters are replaced, and a spot may be
            // hit twice.
            for (var k = random.Next(1, 6); k > 0; k--)
            {
                chars[random.Next(chars.Length)] = alphabet[random.Next(alphabet.Length)];
            }
            inputs.Add(new string(chars));
        }
        // Latin-1 turns each byte into one character, so any of the 256 values gets through to the
        // reader.
        inputs.Add(Encoding.Latin1.GetString(Enumerable.Range(0, 300).Select(_ => (byte)random.Next(256)).ToArray()));

        foreach (var input in inputs)
        {
            // A changed map may still be sound, so no exception is fine too. Any other exception
            // type is not caught here and fails the test.
            try
            {
                Parse(input);
            }
            catch (TiledFormatException e)
            {
                Assert.StartsWith("maps/town1.tmj: ", e.Message);
            }
        }
    }
}
