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
    public float Spacing { get; set; } = 6f;
    public float Padding { get; set; } = 6f;
    public bool Wrap { get; set; }

    /// <summary>The height the arranged rows take, padding included.</summary>
    public float ContentHeight { get; private set; }

    protected internal override void Start() => Arrange();

    protected internal override void Frame() => Arrange();

    public void Arrange()
    {
        var width = Wrap && Object.GetBehaviour<UiRect>() is { } own ? own.CanvasSize().X : float.PositiveInfinity;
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
    }
}
