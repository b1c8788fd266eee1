namespace LayoutGen;

public readonly record struct Cell(int X, int Y)
{
    public int Chebyshev(Cell other) => Math.Max(Math.Abs(X - other.X), Math.Abs(Y - other.Y));
}

/// <summary>
/// One battle layout being drafted: ground, objects and the two sides' walls on the 25 x 22 grid, cell y upwards.
/// Walls are kept as presence only; their shapes are derived when the file is written, so they always agree
/// with the joining rule.
/// </summary>
public sealed class Layout
{
    public const int Width = 25;
    public const int Height = 22;

    private readonly string?[,] ground = new string?[Width, Height];
    private readonly string?[,] objects = new string?[Width, Height];
    private readonly bool[,] playerWalls = new bool[Width, Height];
    private readonly bool[,] enemyWalls = new bool[Width, Height];

    public Layout(string name) => Name = name;

    public string Name { get; }

    public static bool Inside(int x, int y) => x >= 0 && x < Width && y >= 0 && y < Height;

    public static IEnumerable<Cell> AllCells()
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                yield return new Cell(x, y);
            }
        }
    }

    public string? Ground(int x, int y) => Inside(x, y) ? ground[x, y] : null;

    public string? Object(int x, int y) => Inside(x, y) ? objects[x, y] : null;

    public bool PlayerWall(int x, int y) => Inside(x, y) && playerWalls[x, y];

    public bool EnemyWall(int x, int y) => Inside(x, y) && enemyWalls[x, y];

    public bool HasGround(int x, int y) => Ground(x, y) is not null;

    /// <summary>Ground that nothing stands on yet.</summary>
    public bool IsOpen(int x, int y) =>
        HasGround(x, y) && Object(x, y) is null && !PlayerWall(x, y) && !EnemyWall(x, y);

    public void SetGround(int x, int y, string? tile)
    {
        if (!Inside(x, y))
        {
            return;
        }
        if (tile is not null && TileCatalogue.Get(tile).Layer != LayerKind.Ground)
        {
            throw new ArgumentException($"{tile} is not a ground tile", nameof(tile));
        }
        ground[x, y] = tile;
    }

    /// <summary>Puts an object on open ground; false when the cell is outside, without ground or taken.</summary>
    public bool TryPlace(int x, int y, string tile)
    {
        if (TileCatalogue.Get(tile).Layer != LayerKind.Object)
        {
            throw new ArgumentException($"{tile} is not an object tile", nameof(tile));
        }
        if (!IsOpen(x, y))
        {
            return false;
        }
        objects[x, y] = tile;
        return true;
    }

    public void Place(int x, int y, string tile)
    {
        if (!TryPlace(x, y, tile))
        {
            throw new InvalidOperationException($"{Name}: cannot place {tile} at ({x}, {y})");
        }
    }

    public bool TryWall(int x, int y, bool enemy)
    {
        if (!IsOpen(x, y))
        {
            return false;
        }
        (enemy ? enemyWalls : playerWalls)[x, y] = true;
        return true;
    }

    /// <summary>The tile name of a wall cell under the joining rule, or null where there is no wall.</summary>
    public string? WallTile(int x, int y, bool enemy)
    {
        var walls = enemy ? enemyWalls : playerWalls;
        if (!Inside(x, y) || !walls[x, y])
        {
            return null;
        }
        bool At(int cx, int cy) => Inside(cx, cy) && walls[cx, cy];
        // The battle's own joining rule, so drafted walls carry the shapes the game would give them.
        var shape = Hyogen.Battle.map.WallShape(At(x, y + 1), At(x - 1, y), At(x, y - 1), At(x + 1, y));
        return (enemy ? "tw" : "w") + shape;
    }

    public IEnumerable<(Cell Cell, string Tile)> Objects() =>
        AllCells().Where(c => objects[c.X, c.Y] is not null).Select(c => (c, objects[c.X, c.Y]!));

    public int Count(string objectTile) => Objects().Count(o => o.Tile == objectTile);

    public int WallCount(bool enemy) => AllCells().Count(c => (enemy ? enemyWalls : playerWalls)[c.X, c.Y]);

    /// <summary>The left-right mirror image of this layout with the sides swapped, for a fair two-player field.</summary>
    public Layout MirroredWithSidesSwapped(string name)
    {
        var m = new Layout(name);
        foreach (var c in AllCells())
        {
            var mx = Width - 1 - c.X;
            m.ground[mx, c.Y] = ground[c.X, c.Y];
            m.objects[mx, c.Y] = objects[c.X, c.Y] is { } o ? TileCatalogue.OtherSide(o) : null;
            m.playerWalls[mx, c.Y] = enemyWalls[c.X, c.Y];
            m.enemyWalls[mx, c.Y] = playerWalls[c.X, c.Y];
        }
        return m;
    }

    /// <summary>Copies the cells with x &lt; <paramref name="columns"/> of <paramref name="source"/> over this layout.</summary>
    public void CopyColumns(Layout source, int columns)
    {
        foreach (var c in AllCells().Where(c => c.X < columns))
        {
            ground[c.X, c.Y] = source.ground[c.X, c.Y];
            objects[c.X, c.Y] = source.objects[c.X, c.Y];
            playerWalls[c.X, c.Y] = source.playerWalls[c.X, c.Y];
            enemyWalls[c.X, c.Y] = source.enemyWalls[c.X, c.Y];
        }
    }
}
