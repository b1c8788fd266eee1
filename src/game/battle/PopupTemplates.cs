/*
 * Builds both floating-number templates in the constructor through one shared recipe, a behaviour
 * on the root and a text on its child, so they differ only in name and colour.
 */
using Hyogen.Actors;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;

namespace Hyogen.Battle;

/// <summary>The floating numbers: gold earned in yellow, hit points regained in green.</summary>
public sealed class PopupTemplates
{
    public static readonly Color GoldColour = new(1f, 0.86f, 0.1f);
    public static readonly Color HitPointColour = new(0.35f, 1f, 0.35f);

    public PopupTemplates()
    {
        GoldADD = Popup("GoldADD", GoldColour);
        HpADD = Popup("HpADD", HitPointColour);
    }

    public ObjectTemplate GoldADD { get; }
    public ObjectTemplate HpADD { get; }

    private static ObjectTemplate Popup(string name, Color colour) => new(name, o =>
    {
        o.AddBehaviour<goldADD>();
        var text = o.World.Create("text", o.Position, o);
        // Takes the hit-point labels' least pixel size, so zooming out does not shrink the number
        // below theirs.
        text.AddBehaviour(new WorldText { Color = colour, Height = 0.4f, Order = 150, MinPixels = BattleTemplates.HpLabelMinPixels });
    });
}
