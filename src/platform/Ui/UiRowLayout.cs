using System.Numerics;
using Hyogen.Platform.Objects;

namespace Hyogen.Platform.Ui;

/// <summary>
/// Lines up the shown children left to right from the rectangle's left edge, so hidden ones leave no gap. With
/// <see cref="Wrap"/> a child that would run past the right edge starts a new row below, and
/// <see cref="ContentHeight"/> tells how tall the rows are.
/// </summary>
public sealed class UiRowLayout : Behaviour
{
    private float spacing = 6f;
    private float padding = 6f;
    private bool wrap;

    // What the last arrangement was made for: the children are told of every change (GameObject.ChildrenVersion),
    // and the width, which hangs on the rectangles above, is cheap to work out again.
    private bool stale = true;
    private int arrangedChildren;
    private float arrangedWidth;

    public float Spacing
    {
        get => spacing;
        set
        {
            spacing = value;
            stale = true;
        }
    }

    public float Padding
    {
        get => padding;
        set
        {
            padding = value;
            stale = true;
        }
    }

    public bool Wrap
    {
        get => wrap;
        set
        {
            wrap = value;
            stale = true;
        }
    }

    /// <summary>The height the arranged rows take, padding included.</summary>
    public float ContentHeight { get; private set; }

    protected internal override void Start() => Arrange();

    // Arranged again only when something it reads changed: a battle's unit row has a few dozen children.
    protected internal override void Frame()
    {
        var width = Width();
        if (stale || width != arrangedWidth || Object.ChildrenVersion != arrangedChildren)
        {
            Arrange(width);
        }
    }

    public void Arrange() => Arrange(Width());

    private float Width() => Wrap && Object.GetBehaviour<UiRect>() is { } own ? own.CanvasSize().X : float.PositiveInfinity;

    private void Arrange(float width)
    {
        var x = Padding;
        var y = Padding;
        var rowHeight = 0f;
        var children = Object.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.GetBehaviour<UiRect>() is not { } rect)
            {
                continue;
            }
            var size = rect.Size * new System.Numerics.Vector2(child.LocalScale.X, child.LocalScale.Y);
            if (Wrap && x > Padding && x + size.X + Padding > width)
            {
                x = Padding;
                y += rowHeight + Spacing;
                rowHeight = 0;
            }
            rect.Anchor = Wrap ? Vector2.Zero : new Vector2(0, 0.5f);
            rect.Pivot = Wrap ? Vector2.Zero : new Vector2(0, 0.5f);
            rect.Offset = new Vector2(x, Wrap ? y : 0);
            x += size.X + Spacing;
            rowHeight = MathF.Max(rowHeight, size.Y);
        }
        ContentHeight = y + rowHeight + Padding;
        // The rectangles just placed told this object of it: that is the arrangement, not a change to it.
        stale = false;
        arrangedWidth = width;
        arrangedChildren = Object.ChildrenVersion;
    }
}
