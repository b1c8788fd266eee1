using System.Numerics;
using Hyogen.Desktop.Art;
using Raylib_cs;

namespace Hyogen.Desktop.Host;

/// <summary>
/// Rounded boxes, rings and discs with smooth edges without a multisampled window: the curved corners are small
/// coverage masks (one per radius, kept for the run) tinted with the colour, the straight parts plain rectangles.
/// </summary>
internal sealed class RoundedShapes : IDisposable
{
    private readonly Dictionary<(int Outer, int Ring), Texture2D> masks = new();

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
            Raylib.DrawRectangleRec(r, colour);
            return;
        }
        Corners(r, n, 0, colour);
        Raylib.DrawRectangleRec(new Rectangle(r.X + n, r.Y, r.Width - 2 * n, r.Height), colour);
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + n, n, r.Height - 2 * n), colour);
        Raylib.DrawRectangleRec(new Rectangle(r.X + r.Width - n, r.Y + n, n, r.Height - 2 * n), colour);
    }

    /// <summary>A line of <paramref name="thickness"/> pixels just outside a rounded box, following its corners.</summary>
    public void Outline(Rectangle r, float radius, float thickness, Color colour)
    {
        var t = Math.Max(1, (int)MathF.Round(thickness));
        var outer = new Rectangle(r.X - t, r.Y - t, r.Width + 2 * t, r.Height + 2 * t);
        var inner = (int)MathF.Round(MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2f));
        if (inner < 1)
        {
            Raylib.DrawRectangleLinesEx(outer, t, colour);
            return;
        }
        var n = inner + t;
        Corners(outer, n, t, colour);
        Raylib.DrawRectangleRec(new Rectangle(outer.X + n, outer.Y, outer.Width - 2 * n, t), colour);
        Raylib.DrawRectangleRec(new Rectangle(outer.X + n, outer.Y + outer.Height - t, outer.Width - 2 * n, t), colour);
        Raylib.DrawRectangleRec(new Rectangle(outer.X, outer.Y + n, t, outer.Height - 2 * n), colour);
        Raylib.DrawRectangleRec(new Rectangle(outer.X + outer.Width - t, outer.Y + n, t, outer.Height - 2 * n), colour);
    }

    public void Disc(Vector2 centre, float radius, Color colour) =>
        Fill(new Rectangle(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius), radius, colour);

    /// <summary>A circle one pixel wide.</summary>
    public void Circle(Vector2 centre, float radius, Color colour)
    {
        var inner = MathF.Max(0.5f, radius - 0.5f);
        Outline(new Rectangle(centre.X - inner, centre.Y - inner, 2 * inner, 2 * inner), inner, 1f, colour);
    }

    private void Corners(Rectangle r, int n, int ring, Color colour)
    {
        var mask = Mask(n, ring);
        var right = r.X + r.Width - n;
        var bottom = r.Y + r.Height - n;
        // One mask serves all four corners, mirrored through the sign of the source's size.
        Raylib.DrawTexturePro(mask, new Rectangle(0, 0, n, n), new Rectangle(r.X, r.Y, n, n), Vector2.Zero, 0f, colour);
        Raylib.DrawTexturePro(mask, new Rectangle(0, 0, -n, n), new Rectangle(right, r.Y, n, n), Vector2.Zero, 0f, colour);
        Raylib.DrawTexturePro(mask, new Rectangle(0, 0, n, -n), new Rectangle(r.X, bottom, n, n), Vector2.Zero, 0f, colour);
        Raylib.DrawTexturePro(mask, new Rectangle(0, 0, -n, -n), new Rectangle(right, bottom, n, n), Vector2.Zero, 0f, colour);
    }

    private Texture2D Mask(int outer, int ring)
    {
        if (masks.TryGetValue((outer, ring), out var texture))
        {
            return texture;
        }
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
        masks[(outer, ring)] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in masks.Values)
        {
            Raylib.UnloadTexture(texture);
        }
        masks.Clear();
    }
}
