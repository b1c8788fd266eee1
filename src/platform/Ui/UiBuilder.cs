using System.Numerics;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;

namespace Hyogen.Platform.Ui;

/// <summary>Short ways to lay out screens in code: a canvas, panels, labels and buttons in reference units.</summary>
public sealed class UiBuilder
{
    /// <summary>The name of a button's label child.</summary>
    public const string ButtonLabelName = "Text";

    private readonly World world;

    public UiBuilder(World world) => this.world = world;

    public GameObject Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var obj = world.Create(name);
        obj.AddBehaviour(new Canvas { SortOrder = sortOrder });
        return obj;
    }

    /// <summary>A rectangle: anchor and pivot as points of the parent and of itself (0,0 top-left).</summary>
    public GameObject Rect(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var obj = world.Create(name, parent: parent);
        obj.AddBehaviour(new UiRect { Anchor = anchor, Pivot = pivot, Offset = offset, Size = size });
        return obj;
    }

    public GameObject Panel(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size, Color color)
    {
        var obj = Rect(parent, name, anchor, pivot, offset, size);
        obj.AddBehaviour(new UiImage { Color = color });
        return obj;
    }

    /// <summary>A label filling its parent (or a rectangle of its own when a size is given).</summary>
    public UiText Label(GameObject parent, string name, string text, float fontSize, Color color,
        TextAlign align = TextAlign.Center, Vector2? size = null, Vector2? anchor = null, Vector2? offset = null)
    {
        var obj = world.Create(name, parent: parent);
        if (size is { } s)
        {
            var a = anchor ?? new Vector2(0.5f, 0.5f);
            obj.AddBehaviour(new UiRect { Anchor = a, Pivot = a, Offset = offset ?? Vector2.Zero, Size = s });
        }
        else
        {
            obj.AddBehaviour(new UiRect { Fill = true });
        }
        return obj.AddBehaviour(new UiText { Text = text, FontSize = fontSize, Color = color, Align = align });
    }

    /// <summary>A button with a label child named "Text".</summary>
    public UiButton Button(GameObject parent, string name, string label, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size,
        string handlerName, Action handler, Color? background = null, float fontSize = 24f)
    {
        var obj = Panel(parent, name, anchor, pivot, offset, size, background ?? new Color(0.16f, 0.22f, 0.34f));
        obj.GetBehaviour<UiImage>()!.Border = new Color(0.85f, 0.9f, 1f, 0.6f);
        var button = obj.AddBehaviour<UiButton>();
        button.Bind(handlerName, handler);
        Label(obj, ButtonLabelName, label, fontSize, Color.White);
        return button;
    }
}
