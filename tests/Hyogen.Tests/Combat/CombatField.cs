using System.Numerics;
using Hyogen.Actors;
using Hyogen.Battle;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Timing;
using Hyogen.Tests.Battle;

namespace Hyogen.Tests.Combat;

/// <summary>A campaign battle whose layout actors are cleared away, so a test sets up exactly the fight it needs.</summary>
internal sealed class CombatField
{
    public CombatField(int town = 1)
    {
        Harness = new BattleHarness(town).Scanned();
        foreach (var obj in World.Objects.ToList())
        {
            if (obj.Parent == null && (obj.GetBehaviour<c4>() != null || obj.GetBehaviour<ine>() != null))
            {
                World.Destroy(obj);
            }
        }
        Step(0);
    }

    public BattleHarness Harness { get; }
    public World World => Harness.Engine.World;
    public map Map => Harness.Map;
    public CombatTemplates Combat => Map.Templates.Combat;

    /// <summary>An actor of a kind, as a creator makes it; started but not yet stepped.</summary>
    public c4 Spawn(string kind, int side, float x, float y = 0)
    {
        var obj = World.Instantiate(Map.Templates.ForKind(kind), new Vector3(x, y, 0));
        var actor = obj.Require<c4>();
        actor.SetSide(side);
        actor.UnitNo = Hyogen.Data.UnitCatalogue.ByInternalName(kind)?.UnitNo ?? 0;
        Step(0);
        return actor;
    }

    public ine Field(float x, float y = 0, int stage = 7)
    {
        var field = World.Instantiate(Map.Templates.ine, new Vector3(x, y, 0)).Require<ine>();
        field.m = Map;
        field.hp = stage;
        Step(0);
        return field;
    }

    /// <summary>Runs whole fixed steps (0: only starts what is new).</summary>
    public void Step(int steps)
    {
        if (steps == 0)
        {
            Harness.Engine.Frame(0f);
        }
        for (var i = 0; i < steps; i++)
        {
            Harness.Engine.Frame(Clock.FixedDelta);
        }
    }

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Clock.FixedDelta));

    public int Count(string name) => World.Objects.Count(o => o.Name == name && o.Exists());
}
