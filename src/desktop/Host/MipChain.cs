using Hyogen.Desktop.Art;

namespace Hyogen.Desktop.Host;

/// <summary>
/// A picture with all its smaller levels (each half the one before, down to one pixel), in the order the graphics
/// side takes them. Made here rather than on the graphics side, which under a software renderer would hold the
/// picture twice while it makes them.
/// </summary>
internal sealed record MipChain(int Width, int Height, int Levels, byte[] Data)
{
    public static int LevelsFor(int width, int height) => 1 + (int)Math.Log2(Math.Max(width, height));

    /// <summary>Bytes of all levels: each level's sides are the last one's halved, never below 1.</summary>
    public static long SizeOf(int width, int height, int levels)
    {
        long size = 0;
        for (var l = 0; l < levels; l++)
        {
            size += (long)Math.Max(1, width >> l) * Math.Max(1, height >> l) * 4;
        }
        return size;
    }

    public static MipChain Of(SpritePixels picture)
    {
        var levels = LevelsFor(picture.Width, picture.Height);
        var data = new byte[SizeOf(picture.Width, picture.Height, levels)];
        picture.Rgba.CopyTo(data, 0);
        var (at, w, h) = (0, picture.Width, picture.Height);
        for (var l = 1; l < levels; l++)
        {
            var next = at + w * h * 4;
            var (nw, nh) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            Halve(data.AsSpan(at, w * h * 4), w, h, data.AsSpan(next, nw * nh * 4), nw, nh);
            (at, w, h) = (next, nw, nh);
        }
        return new MipChain(picture.Width, picture.Height, levels, data);
    }

    // Each pixel is the mean of the two by two pixels under it, its colour weighted by their cover, so transparent
    // pixels do not darken the edges.
    private static void Halve(ReadOnlySpan<byte> from, int w, int h, Span<byte> to, int nw, int nh)
    {
        for (var y = 0; y < nh; y++)
        {
            for (var x = 0; x < nw; x++)
            {
                float r = 0, g = 0, b = 0, a = 0, pr = 0, pg = 0, pb = 0;
                for (var dy = 0; dy < 2; dy++)
                {
                    for (var dx = 0; dx < 2; dx++)
                    {
                        var i = (Math.Min(2 * y + dy, h - 1) * w + Math.Min(2 * x + dx, w - 1)) * 4;
                        var cover = (float)from[i + 3];
                        r += from[i] * cover;
                        g += from[i + 1] * cover;
                        b += from[i + 2] * cover;
                        a += cover;
                        (pr, pg, pb) = (pr + from[i], pg + from[i + 1], pb + from[i + 2]);
                    }
                }
                var o = (y * nw + x) * 4;
                // Where nothing covers, the plain mean keeps a colour for the filter to blend toward.
                (r, g, b) = a > 0f ? (r / a, g / a, b / a) : (pr / 4f, pg / 4f, pb / 4f);
                to[o] = (byte)(r + 0.5f);
                to[o + 1] = (byte)(g + 0.5f);
                to[o + 2] = (byte)(b + 0.5f);
                to[o + 3] = (byte)(a / 4f + 0.5f);
            }
        }
    }
}
