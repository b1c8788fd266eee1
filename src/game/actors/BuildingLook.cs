using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;

namespace Hyogen.Actors;

/// <summary>
/// Keeps a building's or structure's picture in its side's colours: "kind.side" (".p" blue, ".e" red), or
/// "kind.side.build" while under construction, so a capture shows at once.
/// </summary>
public sealed class BuildingLook : Behaviour
{
    private c4? actor;
    private SpriteRenderer? sprite;

    // The picture's name is made again only when the side or the construction changes, not every frame.
    private string? name;
    private string nameKind = "";
    private int nameSide;
    private bool nameBuild;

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
