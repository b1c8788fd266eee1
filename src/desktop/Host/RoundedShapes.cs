using System.Numerics;
using Hyogen.Desktop.Art;
using Raylib_cs;

namespace Hyogen.Desktop.Host;

/// <summary>
/// Rounded boxes, rings and discs with smooth edges without a multisampled window: the curved corners are small
/// coverage masks (one per radius) tinted with the colour, the straight parts plain rectangles. Masks and rectangles
/// come from the interface's one picture, which the texts are drawn from too, so a screen of rounded boxes and labels
/// goes to the graphics driver in a few batches.
/// </summary>
internal sealed class RoundedShapes : IDisposable
{
    // Each mask keeps a border of copies of its own edge pixels, so the smoothing filter never reads past it.
    private const int Pad = 2;

    private readonly UiAtlas atlas;
    private readonly Dictionary<(int Outer, int Ring), Rectangle> masks = new();
    private int generation;

    public RoundedShapes(UiAtlas atlas)
    {
        this.atlas = atlas;
        generation = atlas.Generation;
    }

    /// <summary>Alpha of the top-left corner of a box of radius <paramref name="outer"/>: a size × size square whose
    /// circle centre is its bottom-right corner. A ring of that width when <paramref name="ring"/> &gt; 0, else filled.</summary>
    public static byte[] CornerMask(int outer, int ring)
    {
        var alpha = new byte[outer * outer];
        for (var y = 0; y < outer; y++)
        {
            for (var x = 0; x < outer; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(outer, outer));
                var inside = Math.Clamp(outer - d + 0.5f, 0f, 1f);
                if (ring > 0)
                {
                    inside -= Math.Clamp(outer - ring - d + 0.5f, 0f, 1f);
                }
                alpha[y * outer + x] = (byte)MathF.Round(Math.Clamp(inside, 0f, 1f) * 255f);
            }
        }
        return alpha;
    }

    /// <summary>Fills a box whose corners are rounded by <paramref name="radius"/> pixels.</summary>
    public void Fill(Rectangle r, float radius, Color colour)
    {
        var n = (int)MathF.Round(MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2f));
        if (n < 1)
        {
            Rect(r, colour);
            return;
        }
        Corners(r, n, 0, colour);
        Rect(new Rectangle(r.X + n, r.Y, r.Width - 2 * n, r.Height), colour);
        Rect(new Rectangle(r.X, r.Y + n, n, r.Height - 2 * n), colour);
        Rect(new Rectangle(r.X + r.Width - n, r.Y + n, n, r.Height - 2 * n), colour);
    }

    /// <summary>A line of <paramref name="thickness"/> pixels just outside a rounded box, following its corners.</summary>
    public void Outline(Rectangle r, float radius, float thickness, Color colour)
    {
        var t = Math.Max(1, (int)MathF.Round(thickness));
        var outer = new Rectangle(r.X - t, r.Y - t, r.Width + 2 * t, r.Height + 2 * t);
        var inner = (int)MathF.Round(MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2f));
        var n = inner < 1 ? 0 : inner + t;
        if (n > 0)
        {
            Corners(outer, n, t, colour);
        }
        Rect(new Rectangle(outer.X + n, outer.Y, outer.Width - 2 * n, t), colour);
        Rect(new Rectangle(outer.X + n, outer.Y + outer.Height - t, outer.Width - 2 * n, t), colour);
        var side = n > 0 ? n : t;
        Rect(new Rectangle(outer.X, outer.Y + side, t, outer.Height - 2 * side), colour);
        Rect(new Rectangle(outer.X + outer.Width - t, outer.Y + side, t, outer.Height - 2 * side), colour);
    }

    public void Disc(Vector2 centre, float radius, Color colour) =>
        Fill(new Rectangle(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius), radius, colour);

    /// <summary>A circle one pixel wide.</summary>
    public void Circle(Vector2 centre, float radius, Color colour)
    {
        var inner = MathF.Max(0.5f, radius - 0.5f);
        Outline(new Rectangle(centre.X - inner, centre.Y - inner, 2 * inner, 2 * inner), inner, 1f, colour);
    }

    private void Rect(Rectangle r, Color colour)
    {
        if (r.Width > 0 && r.Height > 0)
        {
            Raylib.DrawTexturePro(atlas.Texture, UiAtlas.White, r, Vector2.Zero, 0f, colour);
        }
    }

    private void Corners(Rectangle r, int n, int ring, Color colour)
    {
        var (texture, m) = Mask(n, ring);
        var right = r.X + r.Width - n;
        var bottom = r.Y + r.Height - n;
        // One mask serves all four corners, mirrored through the sign of the source's size.
        Raylib.DrawTexturePro(texture, m, new Rectangle(r.X, r.Y, n, n), Vector2.Zero, 0f, colour);
        Raylib.DrawTexturePro(texture, m with { Width = -n }, new Rectangle(right, r.Y, n, n), Vector2.Zero, 0f, colour);
        Raylib.DrawTexturePro(texture, m with { Height = -n }, new Rectangle(r.X, bottom, n, n), Vector2.Zero, 0f, colour);
        Raylib.DrawTexturePro(texture, m with { Width = -n, Height = -n }, new Rectangle(right, bottom, n, n), Vector2.Zero, 0f, colour);
    }

    /// <summary>The mask's place in the picture (one too large for it gets a picture of its own).</summary>
    private (Texture2D Texture, Rectangle Source) Mask(int outer, int ring)
    {
        var side = outer + 2 * Pad;
        if (!UiAtlas.Fits(side, side))
        {
            return (Separate(outer, ring), new Rectangle(0, 0, outer, outer));
        }
        if (generation != atlas.Generation)
        {
            masks.Clear();
            generation = atlas.Generation;
        }
        if (!masks.TryGetValue((outer, ring), out var source))
        {
            var at = atlas.Place(side, side, Padded(CornerMask(outer, ring), outer));
            // Placing may have started the picture afresh: what was kept before is gone.
            if (generation != atlas.Generation)
            {
                masks.Clear();
                generation = atlas.Generation;
            }
            source = new Rectangle(at.X + Pad, at.Y + Pad, outer, outer);
            masks[(outer, ring)] = source;
        }
        return (atlas.Texture, source);
    }

    /// <summary>The mask's coverage with its edges copied out into the border.</summary>
    private static byte[] Padded(byte[] alpha, int outer)
    {
        var side = outer + 2 * Pad;
        var padded = new byte[side * side];
        for (var y = 0; y < side; y++)
        {
            var sy = Math.Clamp(y - Pad, 0, outer - 1);
            for (var x = 0; x < side; x++)
            {
                padded[y * side + x] = alpha[sy * outer + Math.Clamp(x - Pad, 0, outer - 1)];
            }
        }
        return padded;
    }

    private readonly Dictionary<(int Outer, int Ring), Texture2D> separate = new();

    private Texture2D Separate(int outer, int ring)
    {
        if (!separate.TryGetValue((outer, ring), out var texture))
        {
            var alpha = CornerMask(outer, ring);
            var rgba = new byte[alpha.Length * 4];
            for (var i = 0; i < alpha.Length; i++)
            {
                rgba[4 * i] = rgba[4 * i + 1] = rgba[4 * i + 2] = 255;
                rgba[4 * i + 3] = alpha[i];
            }
            var image = SpriteArt.ToImage(new SpritePixels(outer, outer, rgba));
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            separate[(outer, ring)] = texture;
        }
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in separate.Values)
        {
            Raylib.UnloadTexture(texture);
        }
        separate.Clear();
        masks.Clear();
    }
}
