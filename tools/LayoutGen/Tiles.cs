/*
 * Keeps the ordered list of tiles and the lookups between a tile's name, number and layer. Build
 * fills the list once, IdByName is derived from it, and Gid and Get both go through that index, so
 * an unknown name fails with the same ArgumentException in either. Layout uses Get to refuse a
 * tile on the wrong layer and OtherSide to swap sides when mirroring. TiledWriter uses the list
 * for the tile set and Gid for the cells.
 */
namespace LayoutGen;

/// <summary>Which of the four tile layers of a layout a tile belongs on.</summary>
public enum LayerKind
{
    Ground,
    Object,
    PlayerWall,
    EnemyWall,
}

/// <summary>
/// Name is the lookup key and also the image's file name in the tile set, so renaming a tile means
/// renaming its picture.
/// </summary>
public sealed record TileInfo(string Name, LayerKind Layer, string Meaning);

/// <summary>
/// The one shared tile set. A tile's position in this list is its id in hyogen.tsj (gid = id + 1 in the maps), so
/// new tiles go at the end: reordering would change every committed layout.
/// </summary>
public static class TileCatalogue
{
    /// <summary>
    /// Static fields are initialised in textual order, so this must stay above IdByName, which
    /// reads it.
    /// </summary>
    public static readonly IReadOnlyList<TileInfo> All = Build();

    /// <summary>
    /// ToDictionary throws on a repeated key, so a duplicate tile name fails as soon as the
    /// catalogue is first used.
    /// </summary>
    private static readonly Dictionary<string, int> IdByName =
        All.Select((t, i) => (t.Name, i)).ToDictionary(p => p.Name, p => p.i);

    /// <summary>
    /// Adding 1 keeps 0 free for empty cells: daiti has id 0 and gid 1, Psiro id 6 and gid 7.
    /// </summary>
    public static int Gid(string name) =>
        IdByName.TryGetValue(name, out var id) ? id + 1 : throw new ArgumentException($"unknown tile '{name}'", nameof(name));

    public static TileInfo Get(string name) => All[Gid(name) - 1];

    /// <summary>
    /// The names must match the spelling in TiledWriter's LayerOrder.
    /// </summary>
    public static string LayerName(LayerKind kind) => kind switch
    {
        LayerKind.Ground => "daiti",
        LayerKind.Object => "object",
        LayerKind.PlayerWall => "wall",
        _ => "twall",
    };

    private static List<TileInfo> Build()
    {
        var list = new List<TileInfo>
        {
            new("daiti", LayerKind.Ground, "plain ground, grass and trodden earth: the only ground for foot soldiers"),
            new("yuki", LayerKind.Ground, "deep snow field"),
            new("suna", LayerKind.Ground, "sand: beaches and river banks"),
            new("numa", LayerKind.Ground, "marsh and wetland"),
            new("iwa", LayerKind.Ground, "rocky mountain ground"),
            new("koori", LayerKind.Ground, "ice: frozen shore and drift ice"),
            new("Psiro", LayerKind.Object, "player castle"),
            new("Esiro", LayerKind.Object, "enemy castle"),
            new("Pie", LayerKind.Object, "player house"),
            new("Tie", LayerKind.Object, "enemy house"),
            new("Ppub", LayerKind.Object, "player pub"),
            new("Tpub", LayerKind.Object, "enemy pub"),
            new("Pfarm", LayerKind.Object, "player farm"),
            new("Tfarm", LayerKind.Object, "enemy farm"),
            new("Pdoukutu", LayerKind.Object, "player cave"),
            new("Tdoukutu", LayerKind.Object, "enemy cave"),
            new("PcanonBase", LayerKind.Object, "player ballista"),
            new("canonBase", LayerKind.Object, "enemy ballista"),
            new("PtaihoBase", LayerKind.Object, "player cannon"),
            new("taihoBase", LayerKind.Object, "enemy cannon"),
            new("ineBase", LayerKind.Object, "rice field"),
        };
        // The 21 entries above take ids 0 to 20, so w1 gets gid 22 and w11 gets 32. A tile added
        // to the initialiser would shift the walls' numbers; new ones belong after the second
        // loop.
        for (var i = 1; i <= 11; i++)
        {
            list.Add(new($"w{i}", LayerKind.PlayerWall, $"player wall, shape {i}"));
        }
        // Layout.WallTile joins the prefix "w" or "tw" to the shape number, so these names must
        // keep that form. tw1 to tw11 get gids 33 to 43.
        for (var i = 1; i <= 11; i++)
        {
            list.Add(new($"tw{i}", LayerKind.EnemyWall, $"enemy wall, shape {i}"));
        }
        return list;
    }

    /// <summary>The tile of the other side for side-bound objects; neutral tiles map to themselves.</summary>
    public static string OtherSide(string objectTile) => objectTile switch
    {
        "Psiro" => "Esiro",
        "Esiro" => "Psiro",
        "Pie" => "Tie",
        "Tie" => "Pie",
        "Ppub" => "Tpub",
        "Tpub" => "Ppub",
        "Pfarm" => "Tfarm",
        "Tfarm" => "Pfarm",
        "Pdoukutu" => "Tdoukutu",
        "Tdoukutu" => "Pdoukutu",
        "PcanonBase" => "canonBase",
        "canonBase" => "PcanonBase",
        "PtaihoBase" => "taihoBase",
        "taihoBase" => "PtaihoBase",
        _ => objectTile,
    };
}

