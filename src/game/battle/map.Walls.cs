using Hyogen.Actors;
using Hyogen.Data;
using Hyogen.Platform.Tiles;

namespace Hyogen.Battle;

public sealed partial class map
{
    public const int BuiltWallHp = 10;
    public const float NavigationRebuildDelay = 0.5f;
    public const float WallRemoverLife = 0.1f;

    /// <summary>
    /// The wall shape (1..11) for a cell from which of its neighbours above, left, below and right are walls: the
    /// first matching row of the joining table wins.
    /// </summary>
    public static int WallShape(bool up, bool left, bool down, bool right) => (up, left, down, right) switch
    {
        (true, true, true, true) => 7,
        (true, true, true, false) => 9,
        (true, true, false, true) => 11,
        (true, false, true, true) => 8,
        (false, true, true, true) => 10,
        (true, false, false, true) => 3,
        (false, true, true, false) => 4,
        (true, true, false, false) => 5,
        (false, false, true, true) => 6,
        _ when up || down => 2,
        _ => 1,
    };

    /// <summary>
    /// Shapes a new wall at the cell, then re-shapes its wall neighbours right, below, left and above, so every
    /// joint matches the walls around it.
    /// </summary>
    public static void ShapeWall(TileLayer layer, IReadOnlyList<TileAsset> shapes, Cell cell)
    {
        Reshape(layer, shapes, cell);
        foreach (var (dx, dy) in (ReadOnlySpan<(int, int)>)[(1, 0), (0, -1), (-1, 0), (0, 1)])
        {
            var n = new Cell(cell.X + dx, cell.Y + dy);
            if (IsWall(layer, shapes, n))
            {
                Reshape(layer, shapes, n);
            }
        }
    }

    private static void Reshape(TileLayer layer, IReadOnlyList<TileAsset> shapes, Cell c)
    {
        var shape = WallShape(
            IsWall(layer, shapes, new Cell(c.X, c.Y + 1)),
            IsWall(layer, shapes, new Cell(c.X - 1, c.Y)),
            IsWall(layer, shapes, new Cell(c.X, c.Y - 1)),
            IsWall(layer, shapes, new Cell(c.X + 1, c.Y)));
        layer.SetTile(c, shapes[shape - 1]);
    }

    private static bool IsWall(TileLayer layer, IReadOnlyList<TileAsset> shapes, Cell c) =>
        layer.GetTile(c) is { } t && shapes.Contains(t);

    /// <summary>A wall tap: build on a free cell, or take back one of the own walls with a refund.</summary>
    private bool TapWall(TapPoint tap)
    {
        if (Tmap == null || !HitsField(tap, limited: false))
        {
            return Refuse(tap);
        }
        var kind = UnitCatalogue.BySelectionNumber(UnitCatalogue.WallChangeUnit)!;
        var cell = Tmap.CellOf(tap.World3);
        if (CellFree(cell, GroundRule.AnyGround))
        {
            if (Bgold < kind.Cost)
            {
                Caution(GoldShortText);
                return false;
            }
            if (OnlneMode)
            {
                if (!SendRemote("Owall", OwnSide, cell.X, cell.Y, 0))
                {
                    return true;
                }
            }
            else
            {
                BuildWall(cell);
                Invoke(p, NavigationRebuildDelay);
            }
            Bgold -= kind.Cost;
            goldtext();
            Pi.Play();
            return true;
        }
        if (!OnlneMode)
        {
            if (Tmap.HasTile(cell))
            {
                Tmap.ClearTile(cell);
                RemoveWallActorAt(Tmap, cell);
                Refund();
                Pi.Play();
                Invoke(p, NavigationRebuildDelay);
                return true;
            }
            return Refuse(tap);
        }
        var ownWalls = OnleneMaster ? Tmap : Twallmap;
        if (ownWalls?.HasTile(cell) == true && SendRemote("OwallDell", OwnSide, cell.X, cell.Y, 0))
        {
            Refund();
        }
        return true;
    }

    private void Refund()
    {
        Bgold += UnitCatalogue.WallRefund;
        goldtext();
    }

    private void BuildWall(Cell cell)
    {
        var wall = Instantiate(Templates.Wall, Tmap!.CellCenter(cell));
        wall.Layer = BattleLayers.Wall;
        var actor = wall.Require<c4>();
        actor.PorE = 1;
        actor.UnitNo = UnitCatalogue.BuiltWallUnitNo;
        actor.hp = BuiltWallHp;
        ShapeWall(Tmap, Tiles.w, cell);
    }

    /// <summary>The remover only lives long enough for the wall under it to notice and go.</summary>
    public void RemoveWallActorAt(TileLayer layer, Cell cell)
    {
        var remover = Instantiate(Deployment.walldelete, layer.CellCenter(cell));
        Destroy(remover, WallRemoverLife);
    }
}
