/*
 * Feeds TiledReader maps of a single row to pin down which tile set owns a gid and which input is
 * refused. Parse wraps the given tile sets, gids and type in an otherwise sound map of three
 * cells. A gid is resolved by finding its set and taking off that set's firstgid, which leaves the
 * tile id.
 */
using Hyogen.Platform.Tiles;

namespace Hyogen.Platform.Tests.Tiles;

/// <summary>The reader at the edges of its rules: the file's type, the last gid of a set, sets listed out of order.</summary>
public sealed class TiledEdgeTests
{
    /// <summary>
    /// Five ids of which only the first and last are named: from firstgid 1 the set owns gids 1 to
    /// 5, and the next set can start at 6.
    /// </summary>
    private const string Field = "\"name\":\"field\",\"tilecount\":5,\"tiles\":[{\"id\":0,\"type\":\"daiti\"},{\"id\":4,\"type\":\"Tie\"}]";
    private const string Walls = "\"name\":\"walls\",\"tilecount\":2,\"tiles\":[{\"id\":0,\"type\":\"tw1\"},{\"id\":1,\"type\":\"tw2\"}]";

    private static TiledMap Parse(string tilesets, string data, string type = "map") =>
        TiledReader.Parse(
            $$"""
            {"type":"{{type}}","orientation":"orthogonal","infinite":false,"width":3,"height":1,"tilewidth":32,"tileheight":32,
             "tilesets":[{{tilesets}}],
             "layers":[{"type":"tilelayer","name":"daiti","width":3,"height":1,"data":{{data}}}]}
            """,
            "maps/edge.tmj");

    /// <summary>
    /// The second row shows that the type is compared with case.
    /// </summary>
    [Theory]
    [InlineData("tileset")]
    [InlineData("Map")]
    public void A_file_whose_type_is_not_map_is_refused(string type)
    {
        var e = Assert.Throws<TiledFormatException>(() => Parse("{\"firstgid\":1," + Field + "}", "[1,0,0]", type));
        Assert.Contains($"not a Tiled map (its type is \"{type}\")", e.Message);
    }

    [Fact]
    public void The_last_gid_of_a_set_is_its_own_and_one_past_it_has_no_tile()
    {
        Assert.Equal("Tie", Parse("{\"firstgid\":1," + Field + "}", "[5,0,0]").TileName("daiti", 0, 0));
        var e = Assert.Throws<TiledFormatException>(() => Parse("{\"firstgid\":1," + Field + "}", "[6,0,0]"));
        Assert.Contains("gid 6 at (0, 0) has no tile in any tile set", e.Message);
    }

    /// <summary>
    /// Walls comes first in the file but starts at 6, so gid 1 must skip it and go to Field, while
    /// 7 - 6 = 1 gives tw2.
    /// </summary>
    [Fact]
    public void Tile_sets_listed_out_of_gid_order_still_own_their_own_gids()
    {
        var map = Parse("{\"firstgid\":6," + Walls + "},{\"firstgid\":1," + Field + "}", "[1,6,7]");
        Assert.Equal("daiti tw1 tw2", string.Join(" ", Enumerable.Range(0, 3).Select(x => map.TileName("daiti", x, 0))));
    }

    /// <summary>
    /// Gid 0 means an empty cell and needs no set, so leaving out "tilesets" is a fault only once a
    /// cell holds another gid.
    /// </summary>
    [Fact]
    public void A_map_without_tile_sets_reads_as_empty_cells_and_refuses_any_tile()
    {
        const string Layout = """
            {"type":"map","orientation":"orthogonal","infinite":false,"width":2,"height":1,"tilewidth":32,"tileheight":32,
             "layers":[{"type":"tilelayer","name":"daiti","width":2,"height":1,"data":[DATA]}]}
            """;
        var map = TiledReader.Parse(Layout.Replace("DATA", "0,0"), "maps/bare.tmj");
        Assert.Null(map.TileName("daiti", 1, 0));
        var e = Assert.Throws<TiledFormatException>(() => TiledReader.Parse(Layout.Replace("DATA", "0,1"), "maps/bare.tmj"));
        Assert.Contains("gid 1 at (1, 0) has no tile in any tile set", e.Message);
    }
}
