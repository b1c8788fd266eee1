using System.Numerics;
using Hyogen.Desktop.Art;
using Raylib_cs;

namespace Hyogen.Desktop.Host;

/// <summary>
/// Rounded boxes, rings and discs with smooth edges without a multisampled window: the curved corners are small
/// coverage masks (one per radius, kept for the run) tinted with the colour, the straight parts plain rectangles.
/// Masks and rectangles all come from one picture, so a screen of rounded boxes goes to the graphics driver in a few
/// batches instead of one for every change between a mask and a rectangle.
/// </summary>
internal sealed class RoundedShapes : IDisposable
{
    private const int AtlasSize = 1024;

    // Each mask keeps a border of copies of its own edge pixels, so the smoothing filter never reads a neighbour's.
    private const int Pad = 2;

    // A white patch in the top-left corner: the straight parts are drawn from its middle.
    private const int WhiteSize = 8;
    private static readonly Rectangle White = new(WhiteSize / 2f - 1, WhiteSize / 2f - 1, 2, 2);

    private readonly Dictionary<(int Outer, int Ring), Rectangle> masks = new();
    private Texture2D atlas;
    private int shelfX = WhiteSize + Pad;
    private int shelfY;
    private int shelfHeight = WhiteSize;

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

    public int MaskCount => masks.Count;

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
            Raylib.DrawTexturePro(Atlas(), White, r, Vector2.Zero, 0f, colour);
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

    private Texture2D Atlas()
    {
        if (atlas.Id == 0)
        {
            var image = Raylib.GenImageColor(AtlasSize, AtlasSize, new Color(255, 255, 255, 0));
            Raylib.ImageDrawRectangle(ref image, 0, 0, WhiteSize, WhiteSize, Color.White);
            atlas = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
        }
        return atlas;
    }

    /// <summary>The mask's place in the atlas (a very large one that no longer fits gets a picture of its own).</summary>
    private (Texture2D Texture, Rectangle Source) Mask(int outer, int ring)
    {
        var texture = Atlas();
        if (masks.TryGetValue((outer, ring), out var known))
        {
            return (known.Width > 0 ? texture : Separate(outer, ring), known.Width > 0 ? known : new Rectangle(0, 0, outer, outer));
        }
        var side = outer + 2 * Pad;
        if (shelfX + side > AtlasSize)
        {
            shelfX = 0;
            shelfY += shelfHeight + Pad;
            shelfHeight = 0;
        }
        if (shelfY + side > AtlasSize)
        {
            masks[(outer, ring)] = default;
            return (Separate(outer, ring), new Rectangle(0, 0, outer, outer));
        }
        var pixels = Padded(CornerMask(outer, ring), outer);
        unsafe
        {
            fixed (byte* p = pixels)
            {
                Raylib.UpdateTextureRec(texture, new Rectangle(shelfX, shelfY, side, side), p);
            }
        }
        var source = new Rectangle(shelfX + Pad, shelfY + Pad, outer, outer);
        masks[(outer, ring)] = source;
        shelfX += side + Pad;
        shelfHeight = Math.Max(shelfHeight, side);
        return (texture, source);
    }

    /// <summary>The mask as white pixels of its coverage, with its edges copied out into the border.</summary>
    private static byte[] Padded(byte[] alpha, int outer)
    {
        var side = outer + 2 * Pad;
        var rgba = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            var sy = Math.Clamp(y - Pad, 0, outer - 1);
            for (var x = 0; x < side; x++)
            {
                var sx = Math.Clamp(x - Pad, 0, outer - 1);
                var i = 4 * (y * side + x);
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = alpha[sy * outer + sx];
            }
        }
        return rgba;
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
        if (atlas.Id != 0)
        {
            Raylib.UnloadTexture(atlas);
            atlas = default;
        }
    }
}
