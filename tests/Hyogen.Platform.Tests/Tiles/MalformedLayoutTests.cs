/*
 * Puts together small Tiled maps in JSON with a broken part, parses them and looks for the
 * expected text in the error. Map joins the tile sets, the layers and the head, whose defaults fit
 * together into a sound map; WithSet and WithLayer replace a single set or layer. Broken pairs
 * each map with its fault text, and one theory runs through the pairs.
 */
using Hyogen.Platform.Tiles;

namespace Hyogen.Platform.Tests.Tiles;

/// <summary>Every shape of a broken layout is refused with a layout error that names what is wrong, never a crash.</summary>
public sealed class MalformedLayoutTests
{
    /// <summary>
    /// Ids 0 and 1 with firstgid 1 make gids 1 and 2, the very gids that Layer uses, so the
    /// defaults cause no fault of their own.
    /// </summary>
    private const string Set = "{\"firstgid\":1,\"name\":\"field\",\"tilecount\":2,\"tiles\":[{\"id\":0,\"type\":\"daiti\"},{\"id\":1,\"type\":\"Tie\"}]}";
    private const string Layer = "{\"type\":\"tilelayer\",\"name\":\"daiti\",\"width\":2,\"height\":1,\"data\":[1,2]}";

    /// <summary>
    /// With two dollar signs only double braces are holes, so the single ones stay plain JSON.
    /// </summary>
    private static string Map(string tilesets = "[" + Set + "]", string layers = "[" + Layer + "]", string head = "\"width\":2,\"height\":1,\"tilewidth\":32") =>
        $$"""{"type":"map",{{head}},"tilesets":{{tilesets}},"layers":{{layers}}}""";

    private static string WithSet(string set) => Map(tilesets: "[" + set + "]");

    private static string WithLayer(string layer) => Map(layers: "[" + layer + "]");

    /// <summary>
    /// The texts are parts of the message, not the whole of it. Ids count from 0, so id 2 is
    /// already beyond a tile count of 2, and the same set given twice claims gid 1 twice.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { Map(tilesets: "{}"), "\"tilesets\" is not a list" },
        { Map(tilesets: "[5]"), "tile set 0: not a JSON object" },
        { Map(tilesets: "[" + Set + "," + Set + "]"), "two tile sets start at gid 1" },
        { Map(layers: "7"), "\"layers\" is not a list" },
        { Map(layers: "[5]"), "a layer is not a JSON object" },
        { Map(head: "\"width\":2,\"height\":1,\"tilewidth\":0"), "\"tilewidth\" must be at least 1" },
        { Map(head: "\"height\":1"), "\"width\" is missing" },
        { Map(head: "\"width\":2,\"height\":1,\"orientation\":5"), "\"orientation\" is not a string" },
        { WithLayer("{\"type\":\"tilelayer\",\"width\":2,\"height\":1,\"data\":[1,2]}"), "a tile layer has no name" },
        { WithLayer("{\"type\":\"tilelayer\",\"name\":\"daiti\",\"width\":2,\"height\":1,\"chunks\":[]}"), "chunked (infinite) tile data is not supported" },
        { WithLayer("{\"type\":\"tilelayer\",\"name\":\"daiti\",\"width\":2,\"height\":1}"), "the layer has no \"data\"" },
        { WithLayer("{\"type\":\"tilelayer\",\"name\":\"daiti\",\"width\":2,\"height\":1,\"encoding\":\"hex\",\"data\":\"0102\"}"), "unknown tile data encoding \"hex\"" },
        { WithLayer("{\"type\":\"tilelayer\",\"name\":\"daiti\",\"width\":2,\"height\":1,\"data\":\"1,2\"}"), "\"data\" is not a list of gids" },
        { WithLayer("{\"type\":\"tilelayer\",\"name\":\"daiti\",\"width\":2,\"height\":1,\"encoding\":\"base64\",\"data\":[1,2]}"), "base64 \"data\" is not a string" },
        { WithSet("{\"firstgid\":1,\"type\":\"map\",\"tilecount\":2,\"tiles\":[]}"), "not a Tiled tile set (its type is \"map\")" },
        { WithSet("{\"firstgid\":1,\"tilecount\":2,\"tiles\":{}}"), "\"tiles\" is not a list" },
        { WithSet("{\"firstgid\":1,\"tilecount\":2,\"tiles\":[3]}"), "a tile is not a JSON object" },
        { WithSet("{\"firstgid\":1,\"tilecount\":2,\"tiles\":[{\"id\":2,\"type\":\"daiti\"}]}"), "tile 2 lies beyond the tile count 2" },
        { WithSet("{\"firstgid\":1,\"tilecount\":2,\"tiles\":[{\"id\":1,\"type\":\"daiti\"},{\"id\":1,\"type\":\"Tie\"}]}"), "tile 1 is listed twice" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_layout_is_refused_with_what_is_wrong(string json, string fault)
    {
        // Assert.Throws wants this exact type, so a JSON or cast exception that slips through the
        // reader fails the test.
        var e = Assert.Throws<TiledFormatException>(() => TiledReader.Parse(json, "maps/broken.tmj"));
        Assert.Contains(fault, e.Message);
        Assert.Contains("maps/broken.tmj", e.Message);
    }

    [Fact]
    public void A_tile_set_may_leave_out_its_tile_count_and_the_last_listed_tile_counts()
    {
        // Without a tile count the highest listed id sets the range: id 1 is still in, so gid 2 at
        // (1, 0) is found.
        var map = TiledReader.Parse(WithSet("{\"firstgid\":1,\"tiles\":[{\"id\":0,\"type\":\"daiti\"},{\"id\":1,\"type\":\"Tie\"}]}"), "maps/open.tmj");
        Assert.Equal("Tie", map.TileName("daiti", 1, 0));
    }
}
