using Hyogen.Actors;
using Hyogen.Battle;
using Hyogen.Platform.Audio;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Store;
using Hyogen.Platform.Tiles;
using Hyogen.Platform.Timing;
using Hyogen.Tests.Battle;

namespace Hyogen.Tests.Buildings;

/// <summary>
/// A scanned battle whose layout actors are gone (their tiles stay), so a test places the few buildings it needs and
/// nothing else earns, spends or draws from the random source.
/// </summary>
internal sealed class BuildingField
{
    public BuildingField(int town = 1, Action<ISaveStore>? prepare = null, bool online = false, int onlinePlayer = 1, bool keepLayout = false)
    {
        Random = new ScriptedRandom(5);
        Battle = new BattleHarness(town, prepare, online, onlinePlayer, Random).Scanned();
        if (!keepLayout)
        {
            foreach (var actor in World.FindAll<c4>().ToList())
            {
                World.Destroy(actor.Object);
            }
            Step();
        }
    }

    public ScriptedRandom Random { get; }
    public BattleHarness Battle { get; }
    public map Map => Battle.Map;
    public World World => Battle.Engine.World;
    public TileLayer Objects => Map.Objmap!;
    public PopupTemplates Popups { get; } = new();

    public void Step(int steps = 1) => Battle.Host.RunGameSeconds(steps * Clock.FixedDelta);

    /// <summary>A cell of the object layer that holds no tile.</summary>
    public Cell FreeCell()
    {
        for (var y = 0; y < Objects.Height; y++)
        {
            for (var x = 0; x < Objects.Width; x++)
            {
                if (!Objects.HasTile(x, y) && Map.Tmap?.HasTile(x, y) != true && Map.Twallmap?.HasTile(x, y) != true)
                {
                    return new Cell(x, y);
                }
            }
        }
        throw new InvalidOperationException("the layout has no free cell");
    }

    /// <summary>Creates an actor as the game's creators do and runs the step that starts it.</summary>
    public c4 Place(ObjectTemplate template, int side, int unitNo = 0, Cell? cell = null, int? hp = null)
    {
        var at = Objects.CellCenter(cell ?? FreeCell());
        var obj = World.Instantiate(template, at);
        var actor = obj.Require<c4>();
        actor.UnitNo = unitNo;
        actor.SetSide(side);
        if (hp is { } h)
        {
            actor.hp = h;
        }
        Step();
        return actor;
    }

    /// <summary>Plain objects that count as units of a side on the field.</summary>
    public void AddUnits(int side, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var obj = World.Create("unit");
            obj.Layer = BattleLayers.Unit;
            obj.Tag = c4.TagOf(side);
        }
    }

    public List<c4> Units(int side) =>
        World.FindAllWithTag(c4.TagOf(side)).Where(o => o.Layer == BattleLayers.Unit).Select(o => o.GetBehaviour<c4>()).OfType<c4>().ToList();

    public List<goldADD> Shown() => World.FindAll<goldADD>().ToList();

    public int Played(AudioSource source) => ((SilentAudioDevice)Battle.Engine.AudioDevice).Played.Count(c => c == source.Clip);
}
