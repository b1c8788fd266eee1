using System.Numerics;
using Hyogen.Actors;
using Hyogen.Battle;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Store;
using Hyogen.Platform.Tiles;
using Hyogen.Tests.Battle;

namespace Hyogen.Tests.Actors;

/// <summary>A started battle in which a test creates actors the way the game does.</summary>
internal sealed class ActorField
{
    public static readonly Cell Spot = new(12, 10);

    public ActorField(int town = 3, Action<ISaveStore>? prepare = null, bool online = false) =>
        B = new BattleHarness(town, prepare, online).Scanned();

    public BattleHarness B { get; }
    public map Map => B.Map;
    public World World => B.Engine.World;

    public Vector3 At(Cell cell) => Map.Tmap!.CellCenter(cell);

    /// <summary>Instantiates the kind, sets what its creator sets, and lets one frame start it.</summary>
    public c4 Create(string kind, int side, int unitNo, int? hp = null, bool underConstruction = false, Cell? cell = null)
    {
        var actor = Place(kind, side, unitNo, hp, underConstruction, cell);
        B.Host.Frame();
        return actor;
    }

    /// <summary>As <see cref="Create"/>, then with the actor's own routine off, so only the part under test moves.</summary>
    public c4 CreateStill(string kind, int side, int unitNo)
    {
        var actor = Create(kind, side, unitNo);
        actor.Enabled = false;
        return actor;
    }

    private c4 Place(string kind, int side, int unitNo, int? hp, bool underConstruction, Cell? cell)
    {
        var obj = World.Instantiate(Map.Templates.ForKind(kind), At(cell ?? Spot));
        var actor = obj.Require<c4>();
        actor.SetSide(side);
        actor.UnitNo = unitNo;
        if (hp is { } h)
        {
            actor.hp = h;
        }
        actor.TaihouNaositeiru = underConstruction;
        return actor;
    }

    public IEnumerable<c4> Actors(string objectName, int side) =>
        World.FindAll<c4>().Where(a => a.Object.Name == objectName && a.PorE == side);
}
