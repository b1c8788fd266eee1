/*
 * Sprites are painted on demand and kept as GPU textures. Get answers from the dictionary or, on a
 * miss, paints an image, uploads it and stores the texture under its name. A missing painter, an
 * empty image or one of the caught exceptions leads to a grey placeholder, which is stored the
 * same way. Dispose unloads what was stored.
 */
using Raylib_cs;

namespace Hyogen.Desktop.Host;

/// <summary>Textures of named sprites, painted once per name on first use and kept for the run.</summary>
internal sealed class SpriteTextures : IDisposable
{
    public const int PixelsPerUnit = 64;

    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private readonly Func<string, int, Image>? paint;
    private readonly Action<string> warn;

    public SpriteTextures(Func<string, int, Image>? paint, Action<string> warn)
    {
        this.paint = paint;
        this.warn = warn;
    }

    public int Count => textures.Count;

    public Texture2D Get(string name)
    {
        if (textures.TryGetValue(name, out var texture))
        {
            return texture;
        }
        var image = PaintOrPlaceholder(name);
        texture = Raylib.LoadTextureFromImage(image);
        // The upload copied the pixels, so the image is freed here; paint must therefore hand over
        // an image it does not keep using.
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Placeholders are stored too, so a failed name warns once and is not painted again while
        // it stays here.
        textures[name] = texture;
        return texture;
    }

    private unsafe Image PaintOrPlaceholder(string name)
    {
        if (paint != null)
        {
            try
            {
                var image = paint(name, PixelsPerUnit);
                if (image.Data != null && image.Width > 0 && image.Height > 0)
                {
                    return image;
                }
                warn($"sprite art gave an empty image for \"{name}\"; a placeholder is drawn");
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or KeyNotFoundException)
            {
                // Other exception types pass through to Get's caller before anything is stored.
                warn($"sprite art failed for \"{name}\": {e.Message}; a placeholder is drawn");
            }
        }
        return Placeholder(PixelsPerUnit);
    }

    /// <summary>A neutral grey rounded box, for sprites that have no art yet.</summary>
    internal static Image Placeholder(int size)
    {
        var image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        var radius = size / 5f;
        var fill = new Color(150, 150, 150, 255);
        var edge = new Color(90, 90, 90, 255);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = CornerDistance(x + 0.5f, y + 0.5f, size, radius);
                if (d <= 0)
                {
                    // At size 64 the edge is 4 pixels wide: halfway down the left side, x = 3
                    // gives d = -3.5 (edge) and x = 4 gives -4.5 (fill).
                    Raylib.ImageDrawPixel(ref image, x, y, d > -size / 16f ? edge : fill);
                }
            }
        }
        return image;
    }

    // Signed distance to the rounded box's edge: negative inside.
    private static float CornerDistance(float x, float y, int size, float radius)
    {
        // Abs folds the four corners into one; positive values lie beyond the box shrunk by the
        // radius.
        var qx = MathF.Abs(x - size / 2f) - (size / 2f - radius);
        var qy = MathF.Abs(y - size / 2f) - (size / 2f - radius);
        var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        // For size 64, pixel (0, 0) has qx = qy = 12.3, so about 17.4 - 12.8 = 4.6: outside, left
        // transparent.
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }
        // Emptied so that a second Dispose does not unload the same textures again.
        textures.Clear();
    }
}
