using Hyogen.Battle;
using Hyogen.Platform.Animation;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;

namespace Hyogen.Actors;

/// <summary>
/// Keeps an actor's picture in its side's colours (".p" blue, ".e" red). A building or structure shows "kind.side",
/// or "kind.side.build" while under construction, so a capture shows at once. A unit's frames come from its
/// animator, which this tells the side; the picture is mirrored when the unit faces left (all frames face right).
/// </summary>
public sealed class ActorLook : Behaviour
{
    private c4? actor;
    private SpriteRenderer? sprite;
    private Animator? animator;
    private bool unit;
    private int? enemyBool;

    // The picture's name is made again only when the side or the construction changes, not every frame.
    private string? name;
    private string nameKind = "";
    private int nameSide;
    private bool nameBuild;

    // Attached before the animator, so the side is known when the animator picks its first frames.
    protected override void Start()
    {
        actor = Object.GetBehaviour<c4>();
        sprite = Object.GetBehaviourInChildren<SpriteRenderer>();
        animator = actor?.anim;
        unit = Object.Layer == BattleLayers.Unit;
        Refresh();
    }

    protected override void Frame() => Refresh();

    /// <summary>Facing left: the facing angle points into the left half.</summary>
    public static bool FacesLeft(float rot) => MathF.Abs(rot) > 90f;

    private void Refresh()
    {
        if (actor == null || sprite == null)
        {
            return;
        }
        if (unit)
        {
            sprite.FlipX = FacesLeft(actor.rot);
            if (animator != null)
            {
                enemyBool ??= animator.ParameterId(UnitAnimator.EnemyBool);
                animator.SetBool(enemyBool.Value, actor.PorE != 1);
            }
            return;
        }
        if (name == null || nameSide != actor.PorE || nameBuild != actor.TaihouNaositeiru || !ReferenceEquals(nameKind, actor.Kind))
        {
            nameKind = actor.Kind;
            nameSide = actor.PorE;
            nameBuild = actor.TaihouNaositeiru;
            var side = actor.PorE == 1 ? "p" : "e";
            name = nameBuild ? $"{actor.Kind}.{side}.build" : $"{actor.Kind}.{side}";
        }
        if (sprite.Sprite != name)
        {
            sprite.Sprite = name;
        }
    }
}
