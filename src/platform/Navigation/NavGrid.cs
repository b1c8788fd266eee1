using System.Numerics;

namespace Hyogen.Platform.Navigation;

/// <summary>
/// The walkable ground of a rectangle, cut into square spots finer than the game's cells so that paths can pass
/// corners and agents are not held to cell centres. Each spot carries an area number 0..31 or is not walkable.
/// The areas come from a function that <see cref="Rebuild"/> reads again whenever the ground changes.
/// </summary>
public sealed class NavGrid
{
    public const int MaxArea = 31;
    public const int NotWalkable = -1;
    public const int MaxSpotsPerCell = 8;

    private readonly Func<int, int, int> source;
    private readonly bool sourceIsPerSpot;
    private sbyte[] areas;
    private sbyte[] reading;
    private NavPathfinder? pathfinder;

    private NavGrid(Vector2 origin, float cellSize, int width, int height, int spotsPerCell, Func<int, int, int> source, bool perSpot)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y))
        {
            throw new ArgumentOutOfRangeException(nameof(origin), origin, "origin must be finite");
        }
        if (!float.IsFinite(cellSize) || cellSize <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cell size must be positive");
        }
        if (width < 1 || height < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height}", "the grid needs at least one cell");
        }
        if (spotsPerCell < 1 || spotsPerCell > MaxSpotsPerCell)
        {
            throw new ArgumentOutOfRangeException(nameof(spotsPerCell), spotsPerCell, $"spots per cell side must be 1..{MaxSpotsPerCell}");
        }
        if ((long)width * height * spotsPerCell * spotsPerCell > 1 << 22)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height}", "the grid is too large");
        }
        ArgumentNullException.ThrowIfNull(source);
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Height = height;
        SpotsPerCell = spotsPerCell;
        SpotSize = cellSize / spotsPerCell;
        SpotsWide = width * spotsPerCell;
        SpotsHigh = height * spotsPerCell;
        this.source = source;
        sourceIsPerSpot = perSpot;
        areas = new sbyte[SpotCount];
        reading = new sbyte[SpotCount];
        Read();
    }

    /// <summary>A grid whose areas are given per game cell; every spot of a cell takes the cell's area.</summary>
    /// <param name="cellArea">Area of cell (x, y), x to the right and y up from the origin; negative for not walkable.</param>
    public static NavGrid FromCells(Vector2 origin, float cellSize, int width, int height, int spotsPerCell, Func<int, int, int> cellArea) =>
        new(origin, cellSize, width, height, spotsPerCell, cellArea, perSpot: false);

    /// <summary>A grid whose areas are given per spot, for ground finer than the game's cells.</summary>
    /// <param name="spotArea">Area of spot (x, y) in spot coordinates; negative for not walkable.</param>
    public static NavGrid FromSpots(Vector2 origin, float cellSize, int width, int height, int spotsPerCell, Func<int, int, int> spotArea) =>
        new(origin, cellSize, width, height, spotsPerCell, spotArea, perSpot: true);

    /// <summary>World point of the lower left corner.</summary>
    public Vector2 Origin { get; }

    public float CellSize { get; }

    /// <summary>Size in game cells.</summary>
    public int Width { get; }

    public int Height { get; }

    public int SpotsPerCell { get; }

    public float SpotSize { get; }

    public int SpotsWide { get; }

    public int SpotsHigh { get; }

    public int SpotCount => SpotsWide * SpotsHigh;

    /// <summary>Counts the rebuilds; agents replan when it moves on.</summary>
    public int Version { get; private set; }

    internal NavPathfinder Pathfinder => pathfinder ??= new NavPathfinder(this);

    /// <summary>
    /// Reads the areas again. A function that gives an area above <see cref="MaxArea"/> fails the rebuild and the
    /// grid keeps its previous areas and version.
    /// </summary>
    public void Rebuild()
    {
        Read();
        Version++;
    }

    private void Read()
    {
        var k = SpotsPerCell;
        if (sourceIsPerSpot)
        {
            for (var y = 0; y < SpotsHigh; y++)
            {
                for (var x = 0; x < SpotsWide; x++)
                {
                    reading[y * SpotsWide + x] = Checked(source(x, y), "spot", x, y);
                }
            }
        }
        else
        {
            for (var cy = 0; cy < Height; cy++)
            {
                for (var cx = 0; cx < Width; cx++)
                {
                    var area = Checked(source(cx, cy), "cell", cx, cy);
                    for (var dy = 0; dy < k; dy++)
                    {
                        var row = (cy * k + dy) * SpotsWide + cx * k;
                        Array.Fill(reading, area, row, k);
                    }
                }
            }
        }
        (areas, reading) = (reading, areas);
    }

    private static sbyte Checked(int area, string what, int x, int y)
    {
        if (area > MaxArea)
        {
            throw new InvalidOperationException($"navigation area {area} of {what} ({x}, {y}) is above {MaxArea}");
        }
        return area < 0 ? (sbyte)NotWalkable : (sbyte)area;
    }

    public bool ContainsSpot(int x, int y) => (uint)x < (uint)SpotsWide && (uint)y < (uint)SpotsHigh;

    /// <summary>Area of a spot; <see cref="NotWalkable"/> for a blocked spot or one outside the grid.</summary>
    public int AreaAt(int spotX, int spotY) => ContainsSpot(spotX, spotY) ? areas[spotY * SpotsWide + spotX] : NotWalkable;

    public int AreaAt(Vector2 point)
    {
        var (x, y) = SpotOf(point);
        return AreaAt(x, y);
    }

    /// <summary>Whether an agent with this area mask may stand on the point.</summary>
    public bool IsWalkable(Vector2 point, int areaMask) => Allows(AreaAt(point), areaMask);

    /// <summary>The spot under a world point; may lie outside the grid.</summary>
    public (int X, int Y) SpotOf(Vector2 point)
    {
        var local = (point - Origin) / SpotSize;
        return ((int)MathF.Floor(local.X), (int)MathF.Floor(local.Y));
    }

    public Vector2 SpotCenter(int spotX, int spotY) => Origin + new Vector2(spotX + 0.5f, spotY + 0.5f) * SpotSize;

    internal static bool Allows(int area, int areaMask) => area >= 0 && ((areaMask >> area) & 1) != 0;

    internal int AreaOfIndex(int index) => areas[index];

    /// <summary>Side in spots of the squares that always share one area.</summary>
    internal int BlockSize => sourceIsPerSpot ? 1 : SpotsPerCell;
}
