using System.Numerics;
using Hyogen.Platform.Tiles;

namespace Hyogen.Platform.Physics;

/// <summary>
/// Makes every filled cell of the <see cref="TileLayer"/> on the same object a box for the queries, so a tap on a
/// layer's tiles hits that layer. Cells are read from the layer at query time; the filled area's bounds are kept
/// per layer version for a quick rejection. It takes no part in contacts; <see cref="Collider.Offset"/> and the
/// object's scale are not used, since the grid already places the cells in the world.
/// </summary>
public sealed class TileLayerCollider : Collider
{
    private TileLayer? layer;
    private int boundsVersion = -1;
    private Cell boundsMin;
    private Cell boundsMax;
    private bool anyFilled;

    internal override bool TakesPartInContacts => false;

    public TileLayer TileLayer => layer ??= Object.GetBehaviour<TileLayer>()
        ?? throw new InvalidOperationException($"{Object.Name} has a tile layer collider but no tile layer");

    public override bool OverlapPoint(Vector2 point)
    {
        var tiles = TileLayer;
        var cell = tiles.Grid.CellOf(point);
        return InFilledBounds(cell) && tiles.HasTile(cell);
    }

    public override bool OverlapCircle(Vector2 center, float radius)
    {
        var tiles = TileLayer;
        RefreshBounds();
        if (!anyFilled)
        {
            return false;
        }
        var grid = tiles.Grid;
        var low = grid.CellOf(center - new Vector2(radius));
        var high = grid.CellOf(center + new Vector2(radius));
        var circle = Shape.Circle(center, radius);
        for (var y = Math.Max(low.Y, boundsMin.Y); y <= Math.Min(high.Y, boundsMax.Y); y++)
        {
            for (var x = Math.Max(low.X, boundsMin.X); x <= Math.Min(high.X, boundsMax.X); x++)
            {
                if (tiles.HasTile(x, y) && Shape.Separation(CellShape(grid, x, y), circle) < 0f)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The box around all filled cells (an empty box at the grid origin when none is filled).</summary>
    internal override Shape WorldShape()
    {
        RefreshBounds();
        var grid = TileLayer.Grid;
        if (!anyFilled)
        {
            return Shape.Box(grid.Origin, Vector2.Zero);
        }
        var min = grid.CellCorner(boundsMin.X, boundsMin.Y);
        var max = grid.CellCorner(boundsMax.X + 1, boundsMax.Y + 1);
        return Shape.Box((min + max) / 2f, (max - min) / 2f);
    }

    private bool InFilledBounds(Cell cell)
    {
        RefreshBounds();
        return anyFilled && cell.X >= boundsMin.X && cell.X <= boundsMax.X && cell.Y >= boundsMin.Y && cell.Y <= boundsMax.Y;
    }

    private static Shape CellShape(Grid grid, int x, int y)
    {
        var c = grid.CellCenter(x, y);
        return Shape.Box(new Vector2(c.X, c.Y), new Vector2(grid.CellSize / 2f));
    }

    private void RefreshBounds()
    {
        var tiles = TileLayer;
        if (boundsVersion == tiles.Version)
        {
            return;
        }
        boundsVersion = tiles.Version;
        anyFilled = false;
        for (var y = 0; y < tiles.Height; y++)
        {
            for (var x = 0; x < tiles.Width; x++)
            {
                if (!tiles.HasTile(x, y))
                {
                    continue;
                }
                if (!anyFilled)
                {
                    boundsMin = boundsMax = new Cell(x, y);
                    anyFilled = true;
                }
                boundsMin = new Cell(Math.Min(boundsMin.X, x), Math.Min(boundsMin.Y, y));
                boundsMax = new Cell(Math.Max(boundsMax.X, x), Math.Max(boundsMax.Y, y));
            }
        }
    }
}
