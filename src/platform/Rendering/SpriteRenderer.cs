using System.Numerics;
using Hyogen.Platform.Objects;

namespace Hyogen.Platform.Rendering;

/// <summary>
/// Draws a named sprite at its object's position. The host owns the art behind the names. Draw order: lower
/// <see cref="Order"/> first, then larger z first (nearer the camera is drawn later), then creation order.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    public string Sprite { get; set; } = "";
    public Color Tint { get; set; } = Color.White;
    public bool FlipX { get; set; }

    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Offset of the sprite's centre from the object's position, in world units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Drawing order; below zero the sprite is backdrop and lies under the tile layers.</summary>
    public int Order { get; set; }
}

/// <summary>Text drawn in the world at its object's position (hit-point labels, floating numbers).</summary>
public sealed class WorldText : Behaviour
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;

    /// <summary>Glyph height in world units.</summary>
    public float Height { get; set; } = 0.4f;

    public Vector2 Offset { get; set; }

    public int Order { get; set; } = 100;

    public bool Outline { get; set; } = true;

    /// <summary>The smallest glyph height on screen, in pixels: a zoomed-out view keeps the text readable.</summary>
    public float MinPixels { get; set; }

    /// <summary>A small bar under the text, filled to this share (0..1) in the text's colour; none when null.</summary>
    public float? Meter { get; set; }
}
