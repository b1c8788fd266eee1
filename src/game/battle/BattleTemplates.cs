using System.Collections.Frozen;
using System.Numerics;
using Hyogen.Actors;
using Hyogen.Data;
using Hyogen.Platform.Animation;
using Hyogen.Platform.Navigation;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Physics;
using Hyogen.Platform.Rendering;

namespace Hyogen.Battle;

/// <summary>
/// The battle's object templates: what the layout scan, the placements and the buildings create. Every actor is a
/// root carrying <see cref="c4"/> and its own collider, with the sprite object "my" (sprite, animator, the relay
/// <see cref="mainchara"/> and the hit-point label "hptext") and a scouting range on the scouting layer as children.
/// </summary>
public sealed class BattleTemplates
{
    public const string SpriteObjectName = "my";
    public const string HpLabelName = "hptext";

    /// <summary>
    /// The hit-point label's line height in cells (25 pixels at the starting zoom, digits of about 17), and its least
    /// on screen, so a zoomed-out view still reads.
    /// </summary>
    public const float HpLabelHeight = 0.55f;
    public const float HpLabelMinPixels = 20f;
    public const string ScoutingName = "sakuteki";
    public const string ConstructionName = "daiku";
    public const string TowerAreaName = "towercollider";

    /// <summary>Units are drawn over buildings and walls, under shadows and labels.</summary>
    public const int UnitOrder = 3;

    public const int BuildingOrder = 2;

    public const float UnitRadius = 0.3f;

    private readonly FrozenDictionary<string, ObjectTemplate> byKind;

    /// <summary>The projectiles and blasts the actors launch.</summary>
    public CombatTemplates Combat { get; } = new();

    public BattleTemplates()
    {
        heisi = Unit(TemplateStats.Heisi);
        yumi = Unit(TemplateStats.Yumi);
        knight = Unit(TemplateStats.Knight);
        wiz = Unit(TemplateStats.Wiz);
        faily = Unit(TemplateStats.Faily, walks: false);
        ninja = Unit(TemplateStats.Ninja);
        king = Unit(TemplateStats.King);
        baba = Unit(TemplateStats.Baba);
        uma = Unit(TemplateStats.Uma, radius: 0.4f);
        yumiL = Unit(TemplateStats.YumiL);
        seiji = Unit(TemplateStats.Seiji);
        doragon = Unit(TemplateStats.Doragon, radius: 0.6f);

        tatemo = Building(TemplateStats.Castle);
        ie = Building(TemplateStats.House);
        pub = Building(TemplateStats.Pub);
        farm = Building(TemplateStats.Farm);
        doukutu = Building(TemplateStats.Cave);
        arch = Building(TemplateStats.Ballista, aims: true, builds: true);
        taiho = Building(TemplateStats.Cannon, aims: true, builds: true);
        tower = Building(TemplateStats.Tower, builds: true, towerArea: true);
        Wall = new ObjectTemplate(TemplateStats.Wall.Name, o =>
        {
            o.Layer = BattleLayers.Wall;
            var actor = o.AddBehaviour(Actor(TemplateStats.Wall));
            actor.col = o.AddBehaviour(new BoxCollider { Size = Vector2.One });
            // The wall's picture is its tile; the sprite object only carries the label and the relay.
            actor.my = SpriteObject(o, actor, null, null, labelHeight: 0.6f);
            Scouting(o, TemplateStats.Wall.Sight);
        });
        ine = new ObjectTemplate("ine", o =>
        {
            o.AddBehaviour<ine>();
            var look = o.World.Create("sprite", o.Position, o);
            look.AddBehaviour(new SpriteRenderer { Sprite = "ine.ripe", Order = 1 });
        });

        byKind = new Dictionary<string, ObjectTemplate>(StringComparer.Ordinal)
        {
            ["heisi"] = heisi, ["yumi"] = yumi, ["knight"] = knight, ["wiz"] = wiz, ["faily"] = faily, ["ninja"] = ninja,
            ["king"] = king, ["baba"] = baba, ["uma"] = uma, ["yumiL"] = yumiL, ["seiji"] = seiji, ["doragon"] = doragon,
            ["arch"] = arch, ["taiho"] = taiho, ["tower"] = tower, ["Wall"] = Wall,
            ["tatemo"] = tatemo, ["ie"] = ie, ["pub"] = pub, ["farm"] = farm, ["doukutu"] = doukutu, ["ine"] = ine,
        }.ToFrozenDictionary(StringComparer.Ordinal);
    }

    public ObjectTemplate heisi { get; }
    public ObjectTemplate yumi { get; }
    public ObjectTemplate knight { get; }
    public ObjectTemplate wiz { get; }
    public ObjectTemplate faily { get; }
    public ObjectTemplate ninja { get; }
    public ObjectTemplate king { get; }
    public ObjectTemplate baba { get; }
    public ObjectTemplate uma { get; }
    public ObjectTemplate yumiL { get; }
    public ObjectTemplate seiji { get; }
    public ObjectTemplate doragon { get; }

    public ObjectTemplate tatemo { get; }
    public ObjectTemplate ie { get; }
    public ObjectTemplate pub { get; }
    public ObjectTemplate farm { get; }
    public ObjectTemplate doukutu { get; }
    public ObjectTemplate arch { get; }
    public ObjectTemplate taiho { get; }
    public ObjectTemplate tower { get; }
    public ObjectTemplate Wall { get; }
    public ObjectTemplate ine { get; }

    /// <summary>The template of a kind by its internal name ("heisi" … "doragon", "arch", "taiho", "tower", "Wall",
    /// and the buildings' "tatemo", "ie", "pub", "farm", "doukutu", "ine").</summary>
    /// <exception cref="ArgumentException">No kind has that internal name.</exception>
    public ObjectTemplate ForKind(string internalName) =>
        internalName is not null && byKind.TryGetValue(internalName, out var template)
            ? template
            : throw new ArgumentException($"no battle template for the kind \"{internalName}\"", nameof(internalName));

    private static c4 Actor(TemplateStat stat) => new()
    {
        Kind = stat.Name,
        MaxHp = stat.MaxHp,
        hp = stat.MaxHp,
        at = stat.At,
        syatei = stat.Range,
        AtSpeed = stat.AtSpeed,
        MoveSpeed = stat.MoveSpeed,
        AirUnitEnabled = stat.Flies,
        AirAttackEnabled = stat.HitsFlyers,
        MagicGuard = stat.MagicGuard,
        YumiDef = stat.YumiDef,
    };

    private ObjectTemplate Unit(TemplateStat stat, bool walks = true, float radius = UnitRadius) => new(stat.Name, o =>
    {
        o.Layer = BattleLayers.Unit;
        var actor = o.AddBehaviour(Actor(stat));
        actor.ya = Combat.ByName(stat.Projectile);
        actor.look = o.AddBehaviour(new ActorLook());
        actor.col = o.AddBehaviour(new CircleCollider { Radius = radius });
        if (walks)
        {
            o.AddBehaviour(new NavAgent { Radius = radius * 0.8f });
        }
        var size = stat.Size;
        // Feet a little below the actor's point, so a unit stands on its cell rather than floating over it.
        var sprite = new SpriteRenderer { Size = size, Offset = new Vector2(0, size.Y * 0.5f - 0.4f), Order = UnitOrder };
        actor.anim = UnitAnimator.Build(stat.Name, UnitCatalogue.IsRanged(UnitNoOf(stat.Name)));
        actor.my = SpriteObject(o, actor, sprite, actor.anim, labelHeight: size.Y - 0.25f);
        Scouting(o, stat.Sight);
    });

    private ObjectTemplate Building(TemplateStat stat, bool aims = false, bool builds = false, bool towerArea = false) => new(stat.Name, o =>
    {
        o.Layer = BattleLayers.Building;
        var actor = o.AddBehaviour(Actor(stat));
        actor.ya = Combat.ByName(stat.Projectile);
        o.AddBehaviour<BuildingLook>();
        actor.col = o.AddBehaviour(new BoxCollider { Size = Vector2.One });
        var size = stat.Size;
        var sprite = new SpriteRenderer { Size = size, Offset = new Vector2(0, (size.Y - 1) * 0.3f), Order = BuildingOrder };
        actor.anim = aims ? UnitAnimator.BuildAiming() : null;
        actor.my = SpriteObject(o, actor, sprite, actor.anim, labelHeight: 0.75f * size.Y);
        if (builds)
        {
            var marker = o.World.Create(ConstructionName, o.Position, o);
            marker.SetActive(false);
            actor.daiku = marker;
        }
        if (towerArea)
        {
            var area = o.World.Create(TowerAreaName, o.Position, o);
            area.Layer = BattleLayers.Scouting;
            actor.towercollider = area.AddBehaviour(new CircleCollider { IsTrigger = true, Radius = TemplateStats.TowerSight });
            actor.towercollider.Enabled = false;
        }
        Scouting(o, stat.Sight);
        // Buildings create units of their side (the enemy's economy and the caves' dragons).
        actor.heisi = heisi;
        actor.yumi = yumi;
        actor.knight = knight;
        actor.wiz = wiz;
        actor.faily = faily;
        actor.ninja = ninja;
        actor.king = king;
        actor.baba = baba;
        actor.uma = uma;
        actor.yumiL = yumiL;
        actor.seiji = seiji;
        actor.doragon = doragon;
    });

    /// <summary>The sprite object: picture, animator, relay, and the label inside it.</summary>
    private static GameObject SpriteObject(GameObject root, c4 actor, SpriteRenderer? sprite, Animator? animator, float labelHeight)
    {
        var my = root.World.Create(SpriteObjectName, root.Position, root);
        if (sprite != null)
        {
            my.AddBehaviour(sprite);
        }
        if (animator != null)
        {
            my.AddBehaviour(animator);
        }
        // Attached after the animator, so the relay steps after it and acts on a window in the step it opens. Without
        // an animator nothing ever opens a window, so the relay of a town building or a wall rests instead of stepping.
        my.AddBehaviour(new mainchara { c4 = actor, Enabled = animator != null });
        var label = root.World.Create(HpLabelName, root.Position, my);
        label.AddBehaviour(new WorldText { Offset = new Vector2(0, labelHeight), Height = HpLabelHeight, MinPixels = HpLabelMinPixels });
        return my;
    }

    private static void Scouting(GameObject root, float radius)
    {
        var range = root.World.Create(ScoutingName, root.Position, root);
        range.Layer = BattleLayers.Scouting;
        range.AddBehaviour(new CircleCollider { IsTrigger = true, Radius = radius });
    }

    private static int UnitNoOf(string internalName) => UnitCatalogue.ByInternalName(internalName)?.UnitNo ?? 0;
}

/// <summary>The object layers the battle compares by number.</summary>
public static class BattleLayers
{
    public const int Wind = 8;
    public const int Wall = 9;
    public const int Unit = 10;
    public const int Building = 11;
    public const int Shadow = 12;
    public const int Scouting = 13;
    public const int Lightning = 20;
    public const int Blast = 29;
    public const int Targeting = 30;
    public const int WallRemover = 31;
}
