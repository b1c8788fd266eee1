using System.Numerics;
using Hyogen.Battle;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Physics;
using Hyogen.Platform.Rendering;

namespace Hyogen.Actors;

/// <summary>
/// The spell's strike beside its <see cref="lightning"/>: a short-lived area on the spell's layer that every actor
/// it touches takes damage from (the actor applies it), with its flash, gone after 0.6 s.
/// </summary>
public sealed class LightningStrike : Behaviour
{
    public const float LifeSeconds = 0.6f;
    public const float Radius = 1f;

    protected override void Start()
    {
        if (Object.GetBehaviour<Collider>() == null)
        {
            Object.AddBehaviour(new CircleCollider { IsTrigger = true, Radius = Radius });
        }
        if (Object.GetBehaviour<SpriteRenderer>() == null)
        {
            var picture = Object.AddBehaviour(new SpriteRenderer
            {
                Sprite = "lightning.0",
                Size = new Vector2(1f, 2f),
                Offset = new Vector2(0, 0.5f),
                Order = CombatTemplates.EffectOrder,
            });
            Object.AddBehaviour(CombatTemplates.BurstAnimation("lightning", LifeSeconds, picture));
        }
        Destroy(Object, LifeSeconds);
    }
}
