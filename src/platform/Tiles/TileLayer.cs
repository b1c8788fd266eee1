using System.Numerics;
using Hyogen.Platform.Objects;

namespace Hyogen.Platform.Tiles;

/// <summary>
/// One named layer of tiles (the object's name is the layer's name) of <see cref="Width"/> × <see cref="Height"/>
/// cells on a shared <see cref="Grid"/>. Cells outside the bounds read as empty and ignore writes.
/// <see cref="Version"/> goes up on every change so that renderers and navigation know when to look again.
/// </summary>
public sealed class TileLayer : Behaviour
{
    private TileAsset?[] cells;
    private int filled;

    public TileLayer()
        : this(new Grid(), 0, 0)
    {
    }

    public TileLayer(Grid grid, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(grid);
        CheckSize(width, height);
        Grid = grid;
        Width = width;
        Height = height;
        cells = new TileAsset?[width * height];
    }

    public Grid Grid { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Drawing order of layers: lower first.</summary>
    public int SortOrder { get; set; }

    public int Version { get; private set; }

    /// <summary>Number of cells that hold a tile.</summary>
    public int FilledCount => filled;

    public bool InBounds(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    public TileAsset? GetTile(int x, int y) => InBounds(x, y) ? cells[y * Width + x] : null;

    public TileAsset? GetTile(Cell cell) => GetTile(cell.X, cell.Y);

    public bool HasTile(int x, int y) => GetTile(x, y) != null;

    public bool HasTile(Cell cell) => GetTile(cell.X, cell.Y) != null;

    public void SetTile(int x, int y, TileAsset? tile)
    {
        if (!InBounds(x, y))
        {
            return;
        }
        var i = y * Width + x;
        var old = cells[i];
        if (ReferenceEquals(old, tile))
        {
            return;
        }
        filled += (tile != null ? 1 : 0) - (old != null ? 1 : 0);
        cells[i] = tile;
        Version++;
    }

    public void SetTile(Cell cell, TileAsset? tile) => SetTile(cell.X, cell.Y, tile);

    public void ClearTile(int x, int y) => SetTile(x, y, null);

    public void ClearTile(Cell cell) => SetTile(cell.X, cell.Y, null);

    public void ClearAll()
    {
        if (filled == 0)
        {
            return;
        }
        Array.Clear(cells);
        filled = 0;
        Version++;
    }

    /// <summary>Changes the bounds; tiles inside both the old and the new bounds stay.</summary>
    public void Resize(int width, int height)
    {
        if (width != Width || height != Height)
        {
            Load(width, height, GetTile);
        }
    }

    public Vector3 CellCenter(int x, int y) => Grid.CellCenter(x, y);

    public Vector3 CellCenter(Cell cell) => Grid.CellCenter(cell);

    public Cell CellOf(Vector3 world) => Grid.CellOf(world);

    /// <summary>The filled cells, row by row from y = 0 up, each row from x = 0 right.</summary>
    public IEnumerable<(Cell Cell, TileAsset Tile)> FilledCells()
    {
        var version = Version;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (Version != version)
                {
                    throw new InvalidOperationException("the tile layer changed while its filled cells were listed");
                }
                if (cells[y * Width + x] is { } tile)
                {
                    yield return (new Cell(x, y), tile);
                }
            }
        }
    }

    /// <summary>Replaces every cell at once (one version step); used when a whole layout is loaded.</summary>
    internal void Load(int width, int height, Func<int, int, TileAsset?> tileAt)
    {
        CheckSize(width, height);
        var next = new TileAsset?[width * height];
        var count = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var tile = tileAt(x, y);
                next[y * width + x] = tile;
                count += tile != null ? 1 : 0;
            }
        }
        cells = next;
        filled = count;
        Width = width;
        Height = height;
        Version++;
    }

    private static void CheckSize(int width, int height)
    {
        if (width < 0 || height < 0 || (long)width * height > int.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a tile layer of {width} × {height} cells cannot be made");
        }
    }
}
