using System.Numerics;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Tiles;
using GameColor = Hyogen.Platform.Rendering.Color;

namespace Hyogen.Desktop.Host;

/// <summary>Where a sprite lands in the world this frame, as drawn; null when it has no area.</summary>
internal readonly record struct SpritePlacement(Vector2 Centre, Vector2 Size, bool Flip, float Rotation)
{
    public static SpritePlacement? Of(SpriteRenderer s)
    {
        var obj = s.Object;
        var scale = obj.LossyScale;
        if (scale.X == 0 || scale.Y == 0)
        {
            return null;
        }
        var size = s.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var centre = new Vector2(obj.Position.X, obj.Position.Y) + s.Offset * new Vector2(scale.X, scale.Y);
        return new SpritePlacement(centre, size, s.FlipX ^ (scale.X < 0), obj.Rotation);
    }
}

/// <summary>
/// Everything the ground picture (backdrop sprites and tile layers) depends on, kept from the last frame it was
/// drawn, so the picture is redrawn only when one of them differs. Compared exactly, field by field.
/// </summary>
internal sealed class GroundSignature
{
    private readonly List<LayerMark> layers = new();
    private readonly List<SpriteMark> sprites = new();
    private View view;
    private int layerCount;
    private int spriteCount;
    private bool changed;
    private bool stale = true;

    private readonly record struct View(int Width, int Height, Vector2 Target, float Zoom, GameColor Background);

    private readonly record struct LayerMark(TileLayer Layer, int Version, int Width, int Height, Vector2 Origin, float CellSize);

    private readonly record struct SpriteMark(SpriteRenderer Renderer, string Sprite, SpritePlacement Place, GameColor Tint);

    /// <summary>Starts this frame's comparison with the view the ground is seen through.</summary>
    public void Begin(int width, int height, Vector2 target, float zoom, GameColor background)
    {
        var next = new View(width, height, target, zoom, background);
        changed = stale || next != view;
        stale = false;
        view = next;
        layerCount = 0;
        spriteCount = 0;
    }

    public void Add(TileLayer layer) =>
        Note(layers, ref layerCount, new LayerMark(layer, layer.Version, layer.Width, layer.Height, layer.Grid.Origin, layer.Grid.CellSize));

    public void Add(SpriteRenderer sprite, SpritePlacement place) =>
        Note(sprites, ref spriteCount, new SpriteMark(sprite, sprite.Sprite, place, sprite.Tint));

    /// <summary>True when anything differs from the frame before; the marks of this frame are kept either way.</summary>
    public bool End()
    {
        if (layers.Count != layerCount)
        {
            layers.RemoveRange(layerCount, layers.Count - layerCount);
            changed = true;
        }
        if (sprites.Count != spriteCount)
        {
            sprites.RemoveRange(spriteCount, sprites.Count - spriteCount);
            changed = true;
        }
        return changed;
    }

    /// <summary>Forgets the last frame, so the next comparison reports a change.</summary>
    public void Invalidate()
    {
        stale = true;
    }

    private void Note<T>(List<T> marks, ref int count, T mark)
        where T : struct, IEquatable<T>
    {
        if (count < marks.Count)
        {
            if (!marks[count].Equals(mark))
            {
                marks[count] = mark;
                changed = true;
            }
        }
        else
        {
            marks.Add(mark);
            changed = true;
        }
        count++;
    }
}
