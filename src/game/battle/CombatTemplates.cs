using System.Numerics;
using Hyogen.Actors;
using Hyogen.Platform.Animation;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Physics;
using Hyogen.Platform.Rendering;

namespace Hyogen.Battle;

/// <summary>
/// The projectiles that actors launch and the blasts that fireballs and cannon balls leave. Actors recognise them by
/// their object names, so the template names are fixed.
/// </summary>
public sealed class CombatTemplates
{
    /// <summary>Projectiles fly on a layer of their own that meets only what they can hit.</summary>
    public const int ProjectileLayer = 21;

    public const float ProjectileRadius = 0.15f;
    public const float WindRadius = 0.35f;
    public const float BlastRadius = 0.75f;

    /// <summary>Projectiles and blasts are drawn over units and buildings, under shadows and labels.</summary>
    public const int EffectOrder = 5;

    public CombatTemplates()
    {
        fire = Blast("fire");
        kemuri = Blast("kemuri");
        ya = Projectile("ya", "arrow", new Vector2(0.6f, 0.16f), ProjectileRadius, null);
        ArchYa = Projectile("ArchYa", "bolt", new Vector2(0.6f, 0.16f), ProjectileRadius, null);
        fireball = Projectile("fireball", "fireball", new Vector2(0.5f, 0.5f), ProjectileRadius, fire);
        tama = Projectile("tama", "cannonball", new Vector2(0.32f, 0.32f), ProjectileRadius, kemuri);
        wind = Projectile("wind", "wind", new Vector2(0.8f, 0.8f), WindRadius, null);
    }

    /// <summary>Arrow of archers, snipers and fairies.</summary>
    public ObjectTemplate ya { get; }

    /// <summary>The ballista's bolt.</summary>
    public ObjectTemplate ArchYa { get; }

    /// <summary>The wizard's fire magic; bursts into <see cref="fire"/>.</summary>
    public ObjectTemplate fireball { get; }

    /// <summary>The cannon's bomb; bursts into <see cref="kemuri"/>.</summary>
    public ObjectTemplate tama { get; }

    /// <summary>The sage's wind: straight through, hurting and slowing every enemy on its way.</summary>
    public ObjectTemplate wind { get; }

    public ObjectTemplate fire { get; }
    public ObjectTemplate kemuri { get; }

    /// <summary>A projectile by its template name ("ya", "ArchYa", "fireball", "tama", "wind"); null for none.</summary>
    /// <exception cref="ArgumentException">No projectile has that name.</exception>
    public ObjectTemplate? ByName(string? name) => name switch
    {
        null => null,
        "ya" => ya,
        "ArchYa" => ArchYa,
        "fireball" => fireball,
        "tama" => tama,
        "wind" => wind,
        _ => throw new ArgumentException($"no projectile template named \"{name}\"", nameof(name)),
    };

    private static ObjectTemplate Projectile(string name, string sprite, Vector2 size, float radius, ObjectTemplate? burst) => new(name, o =>
    {
        o.Layer = ProjectileLayer;
        // Armed only after its first moments of flight; the behaviour switches it on.
        o.AddBehaviour(new CircleCollider { IsTrigger = true, Radius = radius, Enabled = false });
        o.AddBehaviour(new Rigidbody { IsKinematic = true });
        // The pictures point to +x while the flight angle points back at the launcher: mirrored, they point ahead.
        o.AddBehaviour(new SpriteRenderer { Sprite = sprite, Size = size, FlipX = true, Order = EffectOrder });
        o.AddBehaviour(new Actors.ya { fire = burst });
    });

    private static ObjectTemplate Blast(string name) => new(name, o =>
    {
        o.Layer = BattleLayers.Blast;
        o.AddBehaviour(new CircleCollider { IsTrigger = true, Radius = BlastRadius });
        var picture = o.AddBehaviour(new SpriteRenderer { Sprite = "blast.0", Size = new Vector2(1.5f, 1.5f), Order = EffectOrder });
        o.AddBehaviour(BurstAnimation("blast", Actors.fire.LifeSeconds, picture));
        o.AddBehaviour<Actors.fire>();
    });

    /// <summary>Four frames played once over the effect's life.</summary>
    public static Animator BurstAnimation(string sprite, float seconds, SpriteRenderer picture)
    {
        var animator = new Animator(picture);
        animator.AddState(sprite, new AnimationClip(sprite, seconds, false, [$"{sprite}.0", $"{sprite}.1", $"{sprite}.2", $"{sprite}.3"]));
        return animator;
    }
}
