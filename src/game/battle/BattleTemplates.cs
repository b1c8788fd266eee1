using System.Numerics;
using Hyogen.Actors;
using Hyogen.Data;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;

namespace Hyogen.Battle;

/// <summary>The battle's object templates: what the layout scan and the placements create.</summary>
public sealed class BattleTemplates
{
    public BattleTemplates()
    {
        tatemo = Building(TemplateStats.Castle);
        ie = Building(TemplateStats.House);
        pub = Building(TemplateStats.Pub);
        farm = Building(TemplateStats.Farm);
        doukutu = Building(TemplateStats.Cave);
        arch = Building(TemplateStats.Ballista);
        taiho = Building(TemplateStats.Cannon);
        tower = Building(TemplateStats.Tower);
        Wall = new ObjectTemplate(TemplateStats.Wall.Name, o =>
        {
            o.Layer = BattleLayers.Wall;
            var a = o.AddBehaviour(new c4 { Kind = "Wall", MaxHp = TemplateStats.Wall.MaxHp, hp = TemplateStats.Wall.MaxHp });
            _ = a;
        });
        ine = new ObjectTemplate("ine", o =>
        {
            o.AddBehaviour<ine>();
            var look = o.World.Create("sprite", o.Position, o);
            look.AddBehaviour(new SpriteRenderer { Sprite = "ine.ripe", Order = 1 });
        });
    }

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

    private static ObjectTemplate Building(TemplateStat stat) => new(stat.Name, o =>
    {
        o.Layer = BattleLayers.Building;
        o.AddBehaviour(new c4 { Kind = stat.Name, MaxHp = stat.MaxHp, hp = stat.MaxHp, at = stat.At });
        var look = o.World.Create("my", o.Position, o);
        look.AddBehaviour(new SpriteRenderer { Size = new Vector2(stat.Scale, stat.Scale), Offset = new Vector2(0, (stat.Scale - 1) * 0.3f), Order = 2 });
        var hpLabel = o.World.Create("hptext", o.Position, look);
        hpLabel.AddBehaviour(new WorldText { Offset = new Vector2(0, 0.75f * stat.Scale), Height = 0.32f });
        o.AddBehaviour<ActorLook>();
    });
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
