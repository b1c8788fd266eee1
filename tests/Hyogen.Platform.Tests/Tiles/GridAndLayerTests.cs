/*
 * Covers how a Grid turns points into cells and back, and how a TileLayer stores tiles on such a
 * grid. The grid tests share one grid with its origin at (-12.5, -11) and cells of size 1. The
 * layer tests take a new layer from MakeLayer and tiles from a set that xUnit builds again for
 * each test. Version and FilledCount show whether a write really changed the layer.
 */
using System.Numerics;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Tiles;

namespace Hyogen.Platform.Tests.Tiles;

public class GridTests
{
    private static readonly Grid Offset = new(new Vector2(-12.5f, -11f), 1f);

    /// <summary>
    /// Floors rather than cuts towards zero: -12.6 is 0.1 left of the origin and gives -1, not 0. A
    /// cell owns its lower edge, so -13.5 is still -1. The z of 7 plays no part.
    /// </summary>
    [Theory]
    [InlineData(-12.5f, -11f, 0, 0)]
    [InlineData(-12.4f, -10.9f, 0, 0)]
    [InlineData(-12.6f, -11.1f, -1, -1)]
    [InlineData(-13.5f, -12f, -1, -1)]
    [InlineData(-13.50001f, -12.00001f, -2, -2)]
    [InlineData(0f, 0f, 12, 11)]
    [InlineData(12.49f, 10.99f, 24, 21)]
    [InlineData(12.5f, 11f, 25, 22)]
    public void CellOf_floors_from_the_origin(float x, float y, int cx, int cy) =>
        Assert.Equal(new Cell(cx, cy), Offset.CellOf(new Vector3(x, y, 7f)));

    /// <summary>
    /// A centre is origin + (cell + 0.5) * size, so cell 24 lies at -12.5 + 24.5 = 12.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -12f, -10.5f)]
    [InlineData(24, 21, 12f, 10.5f)]
    [InlineData(-1, -3, -13f, -13.5f)]
    public void CellCenter_is_the_middle_of_the_cell_at_z_zero(int cx, int cy, float x, float y)
    {
        var c = Offset.CellCenter(cx, cy);
        Assert.Equal(new Vector3(x, y, 0f), c);
        Assert.Equal(new Cell(cx, cy), Offset.CellOf(c));
    }

    [Fact]
    public void Larger_cells_scale_both_ways()
    {
        // With size 0.5, x = 0.1 lies 0.9 below the origin, which is -1.8 cells and floors to -2.
        var g = new Grid(new Vector2(1, 2), 0.5f);
        Assert.Equal(new Vector3(1.25f, 2.75f, 0), g.CellCenter(0, 1));
        Assert.Equal(new Cell(-2, 3), g.CellOf(new Vector3(0.1f, 3.6f, 0)));
    }

    /// <summary>
    /// A bare cast of NaN or a huge value to int may give 0 or another cell that looks valid. The
    /// test leaves open which cell comes back, as long as it is out of bounds.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(0f, -1e30f)]
    public void Points_far_outside_never_wrap_into_the_field(float x, float y)
    {
        var layer = new TileLayer(Offset, 25, 22);
        var cell = layer.CellOf(new Vector3(x, y, 0));
        Assert.False(layer.InBounds(cell.X, cell.Y));
    }

    /// <summary>
    /// NaN needs its own row because it is not caught by size &lt;= 0: every such comparison with
    /// NaN is false.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_cell_size_that_is_not_positive_is_refused(float size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Grid(Vector2.Zero, size));
}

public class TileLayerTests
{
    private readonly TileSet tiles = new(["w1", "w2", "daiti"]);

    /// <summary>
    /// Each call builds its own engine and world, so two layers in one test share only the grid
    /// passed in.
    /// </summary>
    private static TileLayer MakeLayer(Grid? grid = null, int w = 25, int h = 22)
    {
        var world = new Engine().World;
        return world.Create("wall").AddBehaviour(new TileLayer(grid ?? new Grid(), w, h));
    }

    [Fact]
    public void A_tile_set_hands_out_one_instance_per_name()
    {
        Assert.Same(tiles.Get("w1"), tiles.Get("w1"));
        Assert.Same(tiles.Get("w1"), tiles.GetOrAdd("w1"));
        Assert.NotSame(tiles.Get("w1"), new TileSet(["w1"]).Get("w1"));
        Assert.Equal(["w1", "w2", "daiti"], tiles.Names);
        Assert.False(tiles.TryGet("w3", out _));
        var e = Assert.Throws<KeyNotFoundException>(() => tiles.Get("w3"));
        Assert.Contains("w3", e.Message);
    }

    /// <summary>
    /// x and y need separate range checks: with an index of y * 25 + x, (25, 0) would pass for the
    /// first cell of row 1.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(25, 0)]
    [InlineData(0, 22)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Cells_outside_read_empty_and_ignore_writes(int x, int y)
    {
        var layer = MakeLayer();
        layer.SetTile(x, y, tiles.Get("w1"));
        layer.ClearTile(x, y);
        Assert.Null(layer.GetTile(x, y));
        Assert.False(layer.HasTile(x, y));
        Assert.Equal(0, layer.Version);
        Assert.Equal(0, layer.FilledCount);
    }

    /// <summary>
    /// Writing the tile a cell already holds, or clearing an empty cell, must not count: five calls
    /// here give version 3.
    /// </summary>
    [Fact]
    public void Version_counts_real_changes_only()
    {
        var layer = MakeLayer();
        layer.SetTile(24, 21, tiles.Get("w1"));
        Assert.Equal(1, layer.Version);
        layer.SetTile(24, 21, tiles.Get("w1"));
        Assert.Equal(1, layer.Version);
        layer.SetTile(24, 21, tiles.Get("w2"));
        Assert.Equal(2, layer.Version);
        layer.ClearTile(24, 21);
        layer.ClearTile(24, 21);
        Assert.Equal(3, layer.Version);
        Assert.Equal(0, layer.FilledCount);
    }

    [Fact]
    public void Filled_cells_are_listed_row_by_row_from_the_bottom()
    {
        var layer = MakeLayer();
        layer.SetTile(3, 5, tiles.Get("w1"));
        layer.SetTile(1, 5, tiles.Get("w2"));
        layer.SetTile(9, 0, tiles.Get("daiti"));
        Assert.Equal(
            [(new Cell(9, 0), tiles.Get("daiti")), (new Cell(1, 5), tiles.Get("w2")), (new Cell(3, 5), tiles.Get("w1"))],
            layer.FilledCells());
        Assert.Equal(3, layer.FilledCount);
    }

    [Fact]
    public void Changing_a_layer_while_listing_it_is_reported()
    {
        var layer = MakeLayer();
        layer.SetTile(0, 0, tiles.Get("w1"));
        // The second tile gives the loop a cell to go on to after the first clear.
        layer.SetTile(1, 0, tiles.Get("w1"));
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var (cell, _) in layer.FilledCells())
            {
                layer.ClearTile(cell);
            }
        });
    }

    [Fact]
    public void Layers_on_one_grid_agree_on_cells_and_centres()
    {
        var grid = new Grid(new Vector2(-12.5f, -11f));
        var wall = MakeLayer(grid);
        var ground = MakeLayer(grid);
        var p = new Vector3(3.2f, -4.7f, 0);
        Assert.Equal(wall.CellOf(p), ground.CellOf(p));
        Assert.Equal(wall.CellCenter(wall.CellOf(p)), ground.CellCenter(ground.CellOf(p)));
        Assert.Same(wall.Grid, ground.Grid);
    }

    [Fact]
    public void Resize_keeps_the_tiles_that_still_fit()
    {
        var layer = MakeLayer(w: 4, h: 4);
        layer.SetTile(1, 1, tiles.Get("w1"));
        layer.SetTile(3, 3, tiles.Get("w2"));
        var before = layer.Version;
        // The width shrinks while the height grows, so tiles must be carried over by coordinates:
        // (1, 1) is index 5 in rows of 4 but index 3 in rows of 2.
        layer.Resize(2, 5);
        Assert.Same(tiles.Get("w1"), layer.GetTile(1, 1));
        Assert.Null(layer.GetTile(3, 3));
        Assert.Equal(1, layer.FilledCount);
        Assert.True(layer.Version > before);
    }
}
