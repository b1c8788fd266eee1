/*
 * Checks what the templates and the stat table deliver before and after an actor starts. The first
 * test instantiates each kind without running a frame, so it sees the bare template: object tree,
 * layers, colliders and unscaled stats. Two more test the stat table against the unit catalogue
 * and the refusal of unknown names. The last two go through ActorField and let frames run, because
 * the sprite name and mirroring are only worked out while the actor is being drawn.
 */
using Hyogen.Actors;
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Platform.Navigation;
using Hyogen.Platform.Physics;
using Hyogen.Platform.Rendering;

namespace Hyogen.Tests.Actors;

public class TemplateTests
{
    [Theory]
    [InlineData("heisi", "heisi(Clone)", BattleLayers.Unit, true)]
    [InlineData("yumi", "yumi(Clone)", BattleLayers.Unit, true)]
    [InlineData("knight", "knight(Clone)", BattleLayers.Unit, true)]
    [InlineData("wiz", "wiz(Clone)", BattleLayers.Unit, true)]
    [InlineData("faily", "faily(Clone)", BattleLayers.Unit, false)]
    [InlineData("ninja", "ninja(Clone)", BattleLayers.Unit, true)]
    [InlineData("king", "king(Clone)", BattleLayers.Unit, true)]
    [InlineData("baba", "baba(Clone)", BattleLayers.Unit, true)]
    [InlineData("uma", "uma(Clone)", BattleLayers.Unit, true)]
    [InlineData("yumiL", "yumiL(Clone)", BattleLayers.Unit, true)]
    [InlineData("seiji", "seiji(Clone)", BattleLayers.Unit, true)]
    [InlineData("doragon", "doragon(Clone)", BattleLayers.Unit, true)]
    [InlineData("arch", "arch(Clone)", BattleLayers.Building, false)]
    [InlineData("taiho", "taiho(Clone)", BattleLayers.Building, false)]
    [InlineData("tower", "tower(Clone)", BattleLayers.Building, false)]
    [InlineData("Wall", "Wall(Clone)", BattleLayers.Wall, false)]
    [InlineData("tatemo", "siro(Clone)", BattleLayers.Building, false)]
    [InlineData("doukutu", "doukutu(Clone)", BattleLayers.Building, false)]
    public void Every_kind_is_built_with_its_name_layer_collider_sprite_object_relay_and_scouting_range(
        string kind, string cloneName, int layer, bool walks)
    {
        var f = new ActorField();
        // No frame follows, so the actor's start has not yet scaled or refilled anything.
        var obj = f.World.Instantiate(f.Map.Templates.ForKind(kind), f.At(ActorField.Spot));
        var actor = obj.Require<c4>();
        Assert.Equal((cloneName, layer), (obj.Name, obj.Layer));
        Assert.IsType(layer == BattleLayers.Unit ? typeof(CircleCollider) : typeof(BoxCollider), actor.col);
        // Only walking kinds carry an agent. The fairy is on the unit layer yet has none, so the
        // layer alone does not tell whether an actor can be steered by one.
        Assert.Equal(walks, obj.GetBehaviour<NavAgent>() != null);
        Assert.Same(obj, actor.my!.Parent);
        Assert.NotNull(actor.my.FindChild(BattleTemplates.HpLabelName)!.GetBehaviour<WorldText>());
        Assert.Same(actor, actor.my.GetBehaviour<mainchara>()!.c4);
        var scouting = obj.FindChild(BattleTemplates.ScoutingName)!;
        Assert.Equal(BattleLayers.Scouting, scouting.Layer);
        Assert.True(scouting.Require<CircleCollider>().IsTrigger);
        Assert.Equal(kind is "arch" or "taiho" or "tower", actor.daiku != null);
        // A kind without this object counts as inactive; a structure has one but must begin with
        // it switched off.
        Assert.False(actor.daiku?.ActiveSelf ?? false);
        // The pattern fails on null, so the one comparison demands the collider of a tower,
        // disabled and as a trigger on the scouting layer, and rules out such a collider for other
        // kinds.
        Assert.Equal(kind == "tower", actor.towercollider is { Enabled: false, IsTrigger: true, Layer: BattleLayers.Scouting });
        // A kind the table does not list is looked up by its clone's name without the suffix, as
        // siro(Clone) becomes siro.
        var stat = TemplateStats.Of(TemplateStats.ByName.ContainsKey(kind) ? kind : obj.Name.Replace("(Clone)", ""));
        Assert.Equal((stat.MaxHp, stat.MaxHp, stat.At, stat.Range), (actor.hp, actor.MaxHp, actor.at, actor.syatei));
        if (layer == BattleLayers.Building && kind is not ("arch" or "taiho" or "tower"))
        {
            // The remaining buildings must refer to the very template objects the map holds, not
            // to equal copies.
            Assert.Same(f.Map.Templates.doragon, actor.doragon);
            Assert.Same(f.Map.Templates.heisi, actor.heisi);
        }
    }

    [Fact]
    public void The_table_follows_the_unit_descriptions()
    {
        // The pattern drops kinds whose number is null, which is why the number can be read
        // without a check below.
        foreach (var kind in UnitCatalogue.Kinds.Where(k => k.UnitNo is >= 1 and <= 13))
        {
            var stat = TemplateStats.Of(kind.InternalName);
            var ranged = UnitCatalogue.IsRanged(kind.UnitNo!.Value);
            // Being ranged, having a projectile and reaching flyers must agree in both directions,
            // so a new unit needs all three set together. The kind's name is passed as the message
            // to show which entry broke the rule.
            Assert.True(ranged == (stat.Projectile != null), kind.InternalName);
            Assert.True(ranged == stat.HitsFlyers, kind.InternalName);
            Assert.True(stat.MoveSpeed > 0 && stat.AtSpeed > 0 && stat.Sight > 0, kind.InternalName);
            Assert.True(stat.Flies == (kind.InternalName == "faily"), kind.InternalName);
        }
        Assert.Equal((3f, 3f, 3f, 3f, 4.5f, 4f, 5f),
            (TemplateStats.Yumi.Range, TemplateStats.Faily.Range, TemplateStats.Wiz.Range, TemplateStats.Seiji.Range,
                TemplateStats.YumiL.Range, TemplateStats.Cannon.Range, TemplateStats.Ballista.Range));
        Assert.Equal((2000, 200, 1000, 70), (TemplateStats.Doragon.MaxHp, TemplateStats.Doragon.At, TemplateStats.King.MaxHp, TemplateStats.King.At));
        // Only the order of the sight ranges is fixed here, so the values may change as long as
        // tower, castle and soldier keep it.
        Assert.True(TemplateStats.TowerSight > TemplateStats.Castle.Sight && TemplateStats.Castle.Sight > TemplateStats.Heisi.Sight);
    }

    [Fact]
    public void An_unknown_kind_is_refused_by_name()
    {
        var templates = new BattleTemplates();
        var e = Assert.Throws<ArgumentException>(() => templates.ForKind("llight"));
        // The message must name the refused kind, so a misspelt name can be traced from the
        // exception.
        Assert.Contains("llight", e.Message);
        Assert.Throws<ArgumentException>(() => TemplateStats.Of("nothing"));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(90f, false)]
    [InlineData(91f, true)]
    [InlineData(180f, true)]
    [InlineData(-90f, false)]
    [InlineData(-135f, true)]
    public void A_unit_is_drawn_in_its_sides_colours_facing_the_way_it_faces(float rot, bool mirrored)
    {
        var f = new ActorField();
        var foe = f.CreateStill("heisi", 0, 1);
        // The sprite is mirrored only when the angle is more than 90 degrees from zero either way:
        // 90 and -90 stay unmirrored, 91 and -135 are flipped. The actor's own routine is off, so
        // it does not turn the unit away from this angle.
        foe.rot = rot;
        f.B.Host.RunGameSeconds(0.1f);
        var sprite = foe.my!.Require<SpriteRenderer>();
        Assert.Equal(mirrored, sprite.FlipX);
        Assert.StartsWith("heisi.e.walk.", sprite.Sprite);
        Assert.Equal(Color.Red, foe.hptext!.Color);

        var own = f.CreateStill("heisi", 1, 1);
        // Setting the attack flag moves the animator out of walking, and the sprite name then
        // carries the side letter p and the attack state.
        own.anim!.SetBool(UnitAnimator.AttackDown, true);
        f.B.Host.RunGameSeconds(0.1f);
        Assert.StartsWith("heisi.p.attack.", own.my!.Require<SpriteRenderer>().Sprite);
    }

    [Theory]
    [InlineData("tatemo", 0, false, "siro.e")]
    [InlineData("tatemo", 1, false, "siro.p")]
    [InlineData("arch", 1, true, "arch.p.build")]
    [InlineData("tower", 0, true, "tower.e.build")]
    public void A_building_shows_its_side_and_its_construction(string kind, int side, bool building, string sprite)
    {
        var f = new ActorField();
        // Each structure needs its own unit number; the castle uses 0, the number of the bases.
        var unitNo = kind switch { "arch" => 100, "tower" => 102, _ => 0 };
        var actor = f.Create(kind, side, unitNo, hp: 20, underConstruction: building);
        actor.Enabled = false;
        // The extra frame runs with the actor's routine off, so the sprite must come out right
        // without it.
        f.B.Host.Frame();
        Assert.Equal(sprite, actor.my!.Require<SpriteRenderer>().Sprite);
    }
}
