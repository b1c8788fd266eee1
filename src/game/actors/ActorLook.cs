using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;

namespace Hyogen.Actors;

/// <summary>
/// Keeps a building's picture in its side's colours ("siro.p" blue, "siro.e" red), so a capture shows at once.
/// </summary>
public sealed class ActorLook : Behaviour
{
    private c4? actor;
    private SpriteRenderer? sprite;

    protected override void Start()
    {
        actor = Object.GetBehaviour<c4>();
        sprite = Object.GetBehaviourInChildren<SpriteRenderer>();
        Refresh();
    }

    protected override void Frame() => Refresh();

    private void Refresh()
    {
        if (actor == null || sprite == null)
        {
            return;
        }
        var side = actor.PorE == 1 ? "p" : "e";
        var name = actor.TaihouNaositeiru ? $"{actor.Kind}.{side}.build" : $"{actor.Kind}.{side}";
        if (sprite.Sprite != name)
        {
            sprite.Sprite = name;
        }
    }
}
