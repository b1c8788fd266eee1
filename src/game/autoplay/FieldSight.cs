using System.Numerics;
using Hyogen.Actors;
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Tiles;

namespace Hyogen.Autoplay;

/// <summary>One actor as the player sees it on the field: where, whose, and what kind of thing.</summary>
public readonly record struct SeenActor(Vector2 Position, int Side, string Name, int Layer, bool UnderConstruction)
{
    /// <summary>Castles, houses and pubs decide the battle.</summary>
    public bool Counts => Name is "siro(Clone)" or "ie(Clone)" or "pub(Clone)";

    /// <summary>Buildings and finished towers open ground for placement around them.</summary>
    public bool IsBase => Counts || Name is "farm(Clone)" || (Name == "tower(Clone)" && !UnderConstruction);
}

/// <summary>
/// A snapshot of what is on the screen at one moment: both sides' actors, the purse and the shadow cells. It only
/// reads; the player acts on what it shows through the pointer.
/// </summary>
public sealed class FieldSight
{
    private readonly HashSet<Cell> shadowed = new();

    private FieldSight(map controller) => Controller = controller;

    public map Controller { get; }

    public List<SeenActor> Own { get; } = new();
    public List<SeenActor> Enemy { get; } = new();

    /// <summary>The rice fields on the field, ripe or growing.</summary>
    public List<Vector2> Fields { get; } = new();

    /// <summary>Own units on the field, counted as the unit limit counts them.</summary>
    public int OwnUnits { get; private set; }

    public int Gold => Controller.Bgold;

    public static FieldSight Look(map controller)
    {
        var sight = new FieldSight(controller);
        var world = controller.World;
        var ownTag = controller.OwnTag;
        foreach (var b in world.OfKind<c4>())
        {
            var obj = b.Object;
            if (obj.IsDestroyed || !obj.ActiveInHierarchy || b is not c4 actor)
            {
                continue;
            }
            if (obj.Layer == BattleLayers.Unit && obj.Tag == ownTag)
            {
                sight.OwnUnits++;
            }
            if (obj.Layer is not (BattleLayers.Unit or BattleLayers.Building or BattleLayers.Wall))
            {
                continue;
            }
            var seen = new SeenActor(new Vector2(obj.Position.X, obj.Position.Y), actor.PorE, obj.Name, obj.Layer, actor.TaihouNaositeiru);
            (actor.PorE == controller.OwnSide ? sight.Own : sight.Enemy).Add(seen);
        }
        foreach (var f in world.OfKind<ine>())
        {
            if (!f.Object.IsDestroyed && f.Object.ActiveInHierarchy)
            {
                sight.Fields.Add(new Vector2(f.Object.Position.X, f.Object.Position.Y));
            }
        }
        if (controller.Tmap is { } grid)
        {
            foreach (var b in world.OfKind<SakuCollider>())
            {
                if (!b.Object.IsDestroyed && b.Object.ActiveInHierarchy)
                {
                    sight.shadowed.Add(grid.CellOf(b.Object.Position));
                }
            }
        }
        return sight;
    }

    public IEnumerable<SeenActor> OwnBases => Own.Where(a => a.IsBase);

    public IEnumerable<SeenActor> EnemyCounting => Enemy.Where(a => a.Counts);

    public bool Shadowed(Cell cell) => shadowed.Contains(cell);

    /// <summary>
    /// The cells where a kind could stand now: no shadow, nothing built, ground that suits it; nearest to the aim
    /// first, ties by row then column so the choice never depends on anything but the field.
    /// </summary>
    public List<(Cell Cell, Vector2 Centre)> OpenCells(GroundRule ground, Vector2 aim)
    {
        var list = new List<(Cell, Vector2, float)>();
        if (Controller.Tmap is not { } layer)
        {
            return new();
        }
        for (var y = 0; y < layer.Height; y++)
        {
            for (var x = 0; x < layer.Width; x++)
            {
                var cell = new Cell(x, y);
                if (shadowed.Contains(cell) || !Controller.CellFree(cell, ground))
                {
                    continue;
                }
                var c = layer.CellCenter(cell);
                var centre = new Vector2(c.X, c.Y);
                list.Add((cell, centre, Vector2.DistanceSquared(centre, aim)));
            }
        }
        list.Sort((a, b) =>
        {
            var d = a.Item3.CompareTo(b.Item3);
            return d != 0 ? d : a.Item1.Y != b.Item1.Y ? a.Item1.Y.CompareTo(b.Item1.Y) : a.Item1.X.CompareTo(b.Item1.X);
        });
        return list.Select(t => (t.Item1, t.Item2)).ToList();
    }

    /// <summary>An own unit already stands on this spot.</summary>
    public bool Crowded(Vector2 point, float radius) =>
        Own.Any(a => a.Layer == BattleLayers.Unit && Vector2.DistanceSquared(a.Position, point) < radius * radius);

    /// <summary>The nearest of some actors to a point; ties to the first seen.</summary>
    public static SeenActor? Nearest(IEnumerable<SeenActor> actors, Vector2 to)
    {
        SeenActor? best = null;
        var bestDistance = float.MaxValue;
        foreach (var a in actors)
        {
            var d = Vector2.DistanceSquared(a.Position, to);
            if (d < bestDistance)
            {
                best = a;
                bestDistance = d;
            }
        }
        return best;
    }
}
