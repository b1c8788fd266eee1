/*
 * Resolves fixed tile names once into asset references, so a cell's tile can be compared with a
 * property instead of a name. All references come from the one set passed in, which stays
 * available as Set. BattleLayoutLoader checks a layout's tile names against that same set and
 * applies its layers with it.
 */
using Hyogen.Platform.Tiles;

namespace Hyogen.Battle;

/// <summary>
/// The tile assets the battle compares by identity: the object tiles, the eleven shapes of each side's wall, and
/// the plain ground.
/// </summary>
public sealed class BattleTiles
{
    public BattleTiles(TileSet set)
    {
        // The set is kept by reference, so names that GetOrAdd has to add below also appear in
        // Set.
        Set = set;
        daiti = set.GetOrAdd("daiti");
        Psiro = set.GetOrAdd("Psiro");
        Esiro = set.GetOrAdd("Esiro");
        Pie = set.GetOrAdd("Pie");
        Tie = set.GetOrAdd("Tie");
        Ppub = set.GetOrAdd("Ppub");
        Tpub = set.GetOrAdd("Tpub");
        Pfarm = set.GetOrAdd("Pfarm");
        Tfarm = set.GetOrAdd("Tfarm");
        Pdoukutu = set.GetOrAdd("Pdoukutu");
        Tdoukutu = set.GetOrAdd("Tdoukutu");
        PcanonBase = set.GetOrAdd("PcanonBase");
        canonBase = set.GetOrAdd("canonBase");
        PtaihoBase = set.GetOrAdd("PtaihoBase");
        taihoBase = set.GetOrAdd("taihoBase");
        ineBase = set.GetOrAdd("ineBase");
        // The second argument of Range is a count, so this gives w1 to w11, and ToArray runs the
        // lookups now rather than on first use.
        w = Enumerable.Range(1, 11).Select(i => set.GetOrAdd($"w{i}")).ToArray();
        tw = Enumerable.Range(1, 11).Select(i => set.GetOrAdd($"tw{i}")).ToArray();
    }

    public TileSet Set { get; }
    public TileAsset daiti { get; }
    public TileAsset Psiro { get; }
    public TileAsset Esiro { get; }
    public TileAsset Pie { get; }
    public TileAsset Tie { get; }
    public TileAsset Ppub { get; }
    public TileAsset Tpub { get; }
    public TileAsset Pfarm { get; }
    public TileAsset Tfarm { get; }
    public TileAsset Pdoukutu { get; }
    public TileAsset Tdoukutu { get; }
    public TileAsset PcanonBase { get; }
    public TileAsset canonBase { get; }
    public TileAsset PtaihoBase { get; }
    public TileAsset taihoBase { get; }
    public TileAsset ineBase { get; }

    /// <summary>w1..w11 at index 0..10: the player's wall shapes.</summary>
    public IReadOnlyList<TileAsset> w { get; }

    /// <summary>tw1..tw11 at index 0..10: the enemy's wall shapes.</summary>
    public IReadOnlyList<TileAsset> tw { get; }

    /// <summary>
    /// An empty cell (null) is no wall. Plain ground fails both checks, so a false here does not
    /// imply an enemy wall.
    /// </summary>
    public bool IsPlayerWall(TileAsset? t) => t != null && w.Contains(t);
    public bool IsEnemyWall(TileAsset? t) => t != null && tw.Contains(t);
}
