namespace Hyogen.Platform.Tiles;

/// <summary>
/// A kind of tile, known by name. Compared by identity: a tile set hands out one instance per name, so
/// <c>layer.GetTile(x, y) == tiles.Get("daiti")</c> is the test for a kind.
/// </summary>
public sealed class TileAsset
{
    internal TileAsset(string name) => Name = name;

    public string Name { get; }

    public override string ToString() => Name;
}

/// <summary>The tiles of a layout by name, one instance per name, in the order they were added.</summary>
public sealed class TileSet
{
    private readonly Dictionary<string, TileAsset> byName = new(StringComparer.Ordinal);
    private readonly List<string> names = new();

    public TileSet()
    {
    }

    public TileSet(IEnumerable<string> tileNames)
    {
        foreach (var name in tileNames)
        {
            GetOrAdd(name);
        }
    }

    public IReadOnlyList<string> Names => names;

    public int Count => names.Count;

    /// <summary>The tile of this name, made on first use.</summary>
    public TileAsset GetOrAdd(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException("a tile needs a name", nameof(name));
        }
        if (!byName.TryGetValue(name, out var tile))
        {
            tile = new TileAsset(name);
            byName.Add(name, tile);
            names.Add(name);
        }
        return tile;
    }

    public TileAsset Get(string name) =>
        byName.TryGetValue(name, out var tile)
            ? tile
            : throw new KeyNotFoundException($"the tile set has no tile named \"{name}\"");

    public bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out TileAsset? tile) =>
        byName.TryGetValue(name, out tile);

    public bool Contains(string name) => byName.ContainsKey(name);

    /// <summary>Every tile that a map's tile sets define, in gid order.</summary>
    public static TileSet FromMap(TiledMap map) => new(map.TileNames);
}
