using Hyogen.Platform.Animation;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;

namespace Hyogen.Actors;

/// <summary>
/// Keeps a unit's picture in its side's colours and facing. Its frames come from its animator, which this tells the
/// side; the picture is mirrored when the unit faces left (all frames face right). The actor tells this when its
/// facing or side changes, so a battle's many units cost nothing in the frames between (a building's picture is
/// kept by <see cref="BuildingLook"/>).
/// </summary>
public sealed class ActorLook : Behaviour
{
    private c4? actor;
    private SpriteRenderer? sprite;
    private Animator? animator;
    private int? enemyBool;

    // Attached before the animator, so the side is known when the animator picks its first frames.
    protected override void Start()
    {
        actor = Object.GetBehaviour<c4>();
        sprite = Object.GetBehaviourInChildren<SpriteRenderer>();
        animator = actor?.anim;
        Faced();
        SideChanged();
    }

    /// <summary>Facing left: the facing angle points into the left half.</summary>
    public static bool FacesLeft(float rot) => MathF.Abs(rot) > 90f;

    /// <summary>The actor's facing changed.</summary>
    public void Faced()
    {
        if (actor != null && sprite != null)
        {
            sprite.FlipX = FacesLeft(actor.rot);
        }
    }

    /// <summary>The actor's side changed.</summary>
    public void SideChanged()
    {
        if (actor != null && sprite != null && animator != null)
        {
            enemyBool ??= animator.ParameterId(UnitAnimator.EnemyBool);
            animator.SetBool(enemyBool.Value, actor.PorE != 1);
        }
    }
}
