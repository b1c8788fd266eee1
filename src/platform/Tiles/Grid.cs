using System.Numerics;

namespace Hyogen.Platform.Tiles;

/// <summary>A cell of a grid; y grows upwards (y + 1 is the cell above).</summary>
public readonly record struct Cell(int X, int Y)
{
    public override string ToString() => $"({X}, {Y})";
}

/// <summary>
/// Square cells in the world plane. <see cref="Origin"/> is the world point of cell (0, 0)'s lower-left corner.
/// Tile layers of one layout share one grid, so a world point names the same cell on all of them.
/// </summary>
public sealed class Grid
{
    public Grid(Vector2 origin = default, float cellSize = 1f)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y))
        {
            throw new ArgumentOutOfRangeException(nameof(origin), origin, "the grid origin must be finite");
        }
        if (!(cellSize > 0) || !float.IsFinite(cellSize))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "the cell size must be positive and finite");
        }
        Origin = origin;
        CellSize = cellSize;
    }

    public Vector2 Origin { get; }

    public float CellSize { get; }

    /// <summary>The cell holding a world point (z is ignored); points on a border belong to the cell above or right.</summary>
    public Cell CellOf(Vector3 world) => CellOf(new Vector2(world.X, world.Y));

    public Cell CellOf(Vector2 world) =>
        new(ToIndex((world.X - (double)Origin.X) / CellSize), ToIndex((world.Y - (double)Origin.Y) / CellSize));

    public Vector3 CellCenter(int x, int y) =>
        new((float)(Origin.X + (x + 0.5) * CellSize), (float)(Origin.Y + (y + 0.5) * CellSize), 0f);

    public Vector3 CellCenter(Cell cell) => CellCenter(cell.X, cell.Y);

    /// <summary>World point of a cell's lower-left corner.</summary>
    public Vector2 CellCorner(int x, int y) =>
        new((float)(Origin.X + x * (double)CellSize), (float)(Origin.Y + y * (double)CellSize));

    // A point far outside (or not a number) lands on a cell no layer holds rather than wrapping round.
    private static int ToIndex(double units)
    {
        if (double.IsNaN(units))
        {
            return int.MinValue;
        }
        return (int)Math.Clamp(Math.Floor(units), int.MinValue, int.MaxValue);
    }
}
