using System.Numerics;
using Hyogen.Actors;
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Platform;
using Hyogen.Platform.Hosting;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Randomness;
using Hyogen.Platform.Store;

namespace Hyogen.Benchmarks;

/// <summary>
/// The battle at full load: the strongest town's layout with all its buildings and walls, and armies of both sides
/// made from the battle's own templates and set against each other in the middle of the field, so melee, shots and
/// projectiles run together. Shared by the headless benchmark and the window measurement.
/// </summary>
public static class FullLoadBattle
{
    public const int StrongTown = 1;

    private static readonly string[] Army = ["heisi", "yumi", "knight", "wiz", "baba", "uma", "yumiL", "seiji", "yumi", "heisi"];

    public static readonly Vector2 Middle = new(0, 12.5f);

    public static Engine CreateEngine(EngineOptions? devices = null)
    {
        var store = new MemorySaveStore();
        store.SetInt(SaveKeys.Online, 0);
        store.SetInt(SaveKeys.City, StrongTown);
        return HyogenGame.CreateEngine(new EngineOptions
        {
            Store = store,
            AudioDevice = devices?.AudioDevice,
            App = devices?.App,
            RandomForScene = _ => new SeededRandom(5),
        });
    }

    /// <summary>Loads the battle, lets its start-up run, places the armies and lets them meet.</summary>
    public static HeadlessHost SetUp(Engine engine, int unitsPerSide)
    {
        engine.Scenes.LoadNow(HyogenGame.BattleScene);
        var host = new HeadlessHost(engine);
        host.RunGameSeconds(0.3f);
        var m = Map(engine);
        for (var i = 0; i < unitsPerSide; i++)
        {
            PlaceNumber(m, i, 1);
            PlaceNumber(m, i, 0);
        }
        // The armies meet and the first shots are in the air before any measurement begins.
        host.RunGameSeconds(1.5f);
        return host;
    }

    /// <summary>Sends in fresh units for the fallen, so that each side keeps this many on the field.</summary>
    public static void TopUp(Engine engine, int unitsPerSide)
    {
        var m = Map(engine);
        var alive = new int[2];
        foreach (var b in engine.World.OfKind<c4>())
        {
            if (b is c4 { IsMobile: true } actor && actor.Exists() && actor.hp > 0)
            {
                alive[actor.PorE == 1 ? 1 : 0]++;
            }
        }
        for (var side = 0; side < 2; side++)
        {
            for (var i = alive[side]; i < unitsPerSide; i++)
            {
                PlaceNumber(m, i, side);
            }
        }
    }

    public static map Map(Engine engine) => engine.World.Find("Main Camera")!.Require<map>();

    private static void PlaceNumber(map m, int i, int side)
    {
        var row = i / 5 - 1.5f;
        var column = i % 5;
        var kind = side == 1 ? Army[i % Army.Length] : Army[(i + 3) % Army.Length];
        var at = Middle + new Vector2((side == 1 ? -1 : 1) * (2.5f + column * 0.7f), row * 1.1f);
        var actor = m.World.Instantiate(m.Templates.ForKind(kind), new Vector3(at, 0)).Require<c4>();
        actor.SetSide(side);
        actor.UnitNo = UnitCatalogue.ByInternalName(kind)!.UnitNo!.Value;
    }
}
