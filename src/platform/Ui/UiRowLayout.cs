using System.Numerics;
using Hyogen.Platform.Objects;

namespace Hyogen.Platform.Ui;

/// <summary>Lines up the shown children left to right from the rectangle's left edge, so hidden ones leave no gap.</summary>
public sealed class UiRowLayout : Behaviour
{
    public float Spacing { get; set; } = 6f;
    public float Padding { get; set; } = 6f;

    protected internal override void Start() => Arrange();

    protected internal override void Frame() => Arrange();

    public void Arrange()
    {
        var x = Padding;
        var children = Object.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.GetBehaviour<UiRect>() is not { } rect)
            {
                continue;
            }
            rect.Anchor = new Vector2(0, 0.5f);
            rect.Pivot = new Vector2(0, 0.5f);
            rect.Offset = new Vector2(x, 0);
            x += rect.Size.X * child.LocalScale.X + Spacing;
        }
    }
}
