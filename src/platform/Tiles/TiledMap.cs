namespace Hyogen.Platform.Tiles;

/// <summary>
/// A layout read from a Tiled map: its tile layers as tile names per cell. Cell y grows upwards: the file's
/// top row is y = <see cref="Height"/> − 1.
/// </summary>
public sealed class TiledMap
{
    private readonly Dictionary<string, string?[]> layers;

    internal TiledMap(
        string fileName,
        int width,
        int height,
        int tileWidth,
        int tileHeight,
        IReadOnlyList<string> tileNames,
        IReadOnlyList<string> layerNames,
        Dictionary<string, string?[]> layers)
    {
        FileName = fileName;
        Width = width;
        Height = height;
        TileWidth = tileWidth;
        TileHeight = tileHeight;
        TileNames = tileNames;
        LayerNames = layerNames;
        this.layers = layers;
    }

    public string FileName { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixel size of a tile in the editor; the world grid does not depend on it.</summary>
    public int TileWidth { get; }

    public int TileHeight { get; }

    /// <summary>Tile layers in file order (groups flattened).</summary>
    public IReadOnlyList<string> LayerNames { get; }

    /// <summary>Every tile name the map's tile sets define, in gid order.</summary>
    public IReadOnlyList<string> TileNames { get; }

    public bool HasLayer(string layer) => layers.ContainsKey(layer);

    /// <summary>The name of the tile at a cell, or null for an empty cell or one outside the map.</summary>
    public string? TileName(string layer, int x, int y)
    {
        var cells = Cells(layer);
        return (uint)x < (uint)Width && (uint)y < (uint)Height ? cells[y * Width + x] : null;
    }

    /// <summary>Throws unless every named tile layer is in the map.</summary>
    public TiledMap Require(params string[] layerNames)
    {
        var missing = layerNames.Where(n => !layers.ContainsKey(n)).ToList();
        if (missing.Count > 0)
        {
            throw Error($"missing tile layer {Quoted(missing)} (the map has {Quoted(LayerNames)})");
        }
        return this;
    }

    public TiledMap RequireSize(int width, int height)
    {
        if (width != Width || height != Height)
        {
            throw Error($"the map is {Width} × {Height} cells, expected {width} × {height}");
        }
        return this;
    }

    /// <summary>Throws when a tile layer uses a tile whose name is not in the allowed set.</summary>
    public TiledMap RequireTileNames(IEnumerable<string> allowed)
    {
        var set = allowed as IReadOnlySet<string> ?? allowed.ToHashSet(StringComparer.Ordinal);
        foreach (var layer in LayerNames)
        {
            var cells = layers[layer];
            for (var i = 0; i < cells.Length; i++)
            {
                if (cells[i] is { } name && !set.Contains(name))
                {
                    throw Error($"layer \"{layer}\" uses unknown tile \"{name}\" at {CellAt(i)}");
                }
            }
        }
        return this;
    }

    /// <summary>
    /// Fills a tile layer with one of the map's layers (resizing it to the map); the target is left as it was when
    /// a tile is missing from <paramref name="tiles"/>.
    /// </summary>
    public void Apply(TileLayer target, string layer, TileSet tiles)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(tiles);
        var cells = Cells(layer);
        target.Load(Width, Height, (x, y) =>
        {
            if (cells[y * Width + x] is not { } name)
            {
                return null;
            }
            return tiles.TryGet(name, out var tile)
                ? tile
                : throw Error($"layer \"{layer}\" uses tile \"{name}\" at {new Cell(x, y)}, which the tile set lacks");
        });
    }

    private string?[] Cells(string layer) =>
        layers.TryGetValue(layer, out var cells) ? cells : throw Error($"missing tile layer \"{layer}\"");

    private Cell CellAt(int index) => new(index % Width, index / Width);

    private TiledFormatException Error(string problem) => new(FileName, problem);

    private static string Quoted(IEnumerable<string> names) => string.Join(", ", names.Select(n => $"\"{n}\""));
}
