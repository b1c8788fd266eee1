using System.Numerics;
using Hyogen.Data;
using Hyogen.Home;
using Tint = Hyogen.Platform.Rendering.Color;

namespace Hyogen.Desktop.Art;

/// <summary>
/// Paints the campaign map's pictures from the map data: the island with its relief, snow, lakes and an inked
/// coast over shallow water; the sea's depth around it; the open sea; a compass. Light comes from the north-west.
/// </summary>
internal static class MapPainter
{
    public const string Prefix = "map.";

    /// <summary>Pixels per map unit of the island: a 1:1 match at orthographic size 1.4 in a 720-pixel-high window.</summary>
    public const int IslandPixelsPerUnit = 256;

    public const int SeaPixelsPerUnit = 12;

    public static bool Paints(string sprite) => sprite.StartsWith(Prefix, StringComparison.Ordinal);

    public static SpritePixels Paint(CampaignMap map, string sprite) => sprite switch
    {
        CampaignMapPicture.IslandSprite => new IslandPicture(map).Paint(),
        CampaignMapPicture.SeaSprite => Sea(map),
        CampaignMapPicture.OpenSeaSprite => Plain(CampaignMapPicture.OpenSea),
        CampaignMapPicture.CompassSprite => Compass(),
        _ => throw new ArgumentException($"no map picture is called \"{sprite}\"", nameof(sprite)),
    };

    // Sea colours by distance from the coast, in map units (0.1 is about 8 km).
    private static readonly Tint Shallows = new(0.50f, 0.76f, 0.82f);
    private static readonly Tint Shelf = new(0.25f, 0.50f, 0.67f);
    private static readonly Tint Slope = new(0.13f, 0.31f, 0.50f);

    internal static Tint SeaColour(float distance)
    {
        if (distance < 0.14f)
        {
            return Canvas.Lerp(Shallows, Shelf, Smooth(0f, 0.14f, distance));
        }
        if (distance < 0.8f)
        {
            return Canvas.Lerp(Shelf, Slope, Smooth(0.14f, 0.8f, distance));
        }
        return Canvas.Lerp(Slope, CampaignMapPicture.OpenSea, Smooth(0.8f, 4f, distance));
    }

    private static SpritePixels Sea(CampaignMap map)
    {
        var (min, max) = CampaignMapPicture.SeaArea(map);
        var width = (int)MathF.Ceiling((max.X - min.X) * SeaPixelsPerUnit);
        var height = (int)MathF.Ceiling((max.Y - min.Y) * SeaPixelsPerUnit);
        var step = 1f / SeaPixelsPerUnit;
        var grid = new SampleGrid(new Vector2(min.X + step / 2, max.Y - step / 2), step, width, height);
        new CoastDistance(map.Coast, nearReach: 0.2f, tolerance: 0.01f).FillSigned(grid);
        var rgba = new byte[width * height * 4];
        for (var j = 0; j < height; j++)
        {
            for (var i = 0; i < width; i++)
            {
                // Under the island the sea keeps its shallow colour, so nothing dark shows through the coast's soft edge.
                Put(rgba, (j * width + i) * 4, SeaColour(MathF.Max(grid[i, j], 0f)), 1f);
            }
        }
        return new SpritePixels(width, height, rgba);
    }

    public const int CompassPixels = 192;

    private static readonly Tint Ivory = new(0.95f, 0.92f, 0.82f);
    private static readonly Tint Navy = new(0.16f, 0.24f, 0.36f);

    // A compass rose in ivory and navy: a ring, four long points split into a lit and a shaded half, four short
    // diagonal ones, and an N above the north point.
    private static SpritePixels Compass()
    {
        var c = new Canvas(1f, 1f, CompassPixels);
        const float Mid = 0.5f;
        c.Draw(Shape.Circle(Mid, Mid, 0.30f), Flat(new Tint(0.16f, 0.24f, 0.36f, 0.35f)), null, 1f);
        c.Draw(Shape.Circle(Mid, Mid, 0.30f).Minus(Shape.Circle(Mid, Mid, 0.285f)), Flat(Ivory), null, 0.9f);
        c.Draw(Shape.Circle(Mid, Mid, 0.255f).Minus(Shape.Circle(Mid, Mid, 0.248f)), Flat(Ivory), null, 0.7f);
        // Diagonals first, so the four long points lie over them.
        foreach (var k in new[] { 1, 3, 5, 7, 0, 2, 4, 6 })
        {
            var angle = k * MathF.PI / 4f;
            var reach = k % 2 == 0 ? 0.36f : 0.21f;
            var width = k % 2 == 0 ? 0.065f : 0.05f;
            // Screen y is down: angle 0 points north, up.
            var along = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            var across = new Vector2(-along.Y, along.X);
            var centre = new Vector2(Mid);
            Point(c, centre, along, across, reach + 0.014f, width + 0.014f, Navy, Navy);
            Point(c, centre, along, across, reach, width, Ivory, k % 2 == 0 ? Steel : Canvas.Lerp(Steel, Navy, 0.3f));
        }
        c.Draw(Shape.Circle(Mid, Mid, 0.03f), Flat(Navy), null, 1f);
        c.Draw(Shape.Circle(Mid, Mid, 0.018f), Flat(Ivory), null, 1f);
        // The letter N above the north point, three strokes with a dark edge.
        var (x0, x1, top, bottom) = (0.47f, 0.53f, 0.035f, 0.11f);
        Shape Letter(float stroke) =>
            Shape.Line(x0, bottom, x0, top, stroke).Or(Shape.Line(x0, top, x1, bottom, stroke)).Or(Shape.Line(x1, bottom, x1, top, stroke));
        c.Draw(Letter(0.02f), Flat(Navy), null, 1f);
        c.Draw(Letter(0.011f), Flat(Ivory), null, 1f);
        return new SpritePixels(c.Width, c.Height, c.ToBytes());
    }

    private static Fill Flat(Tint colour) => (_, _) => colour;

    private static readonly Tint Steel = new(0.56f, 0.64f, 0.75f);

    // One point of the rose: two triangles from the centre to the tip, lit on its left and shaded on its right.
    private static void Point(Canvas c, Vector2 centre, Vector2 along, Vector2 across, float reach, float width, Tint lit, Tint shaded)
    {
        var tip = centre + along * reach;
        var left = centre - across * width;
        var right = centre + across * width;
        c.Draw(Shape.Poly(centre.X, centre.Y, tip.X, tip.Y, left.X, left.Y), Flat(lit), null, 1f);
        c.Draw(Shape.Poly(centre.X, centre.Y, right.X, right.Y, tip.X, tip.Y), Flat(shaded), null, 1f);
    }

    private static SpritePixels Plain(Tint colour)
    {
        const int Size = 4;
        var rgba = new byte[Size * Size * 4];
        for (var i = 0; i < Size * Size; i++)
        {
            Put(rgba, i * 4, colour, 1f);
        }
        return new SpritePixels(Size, Size, rgba);
    }

    internal static void Put(byte[] rgba, int at, Tint c, float alpha)
    {
        rgba[at] = Byte(c.R);
        rgba[at + 1] = Byte(c.G);
        rgba[at + 2] = Byte(c.B);
        rgba[at + 3] = Byte(alpha);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    internal static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Smooth value noise in 0..1 on an unbounded lattice of unit steps.</summary>
    internal static float ValueNoise(float x, float y, uint seed)
    {
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        var ix = (int)fx;
        var iy = (int)fy;
        var tx = x - fx;
        var ty = y - fy;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        var a = Lattice(ix, iy, seed);
        var b = Lattice(ix + 1, iy, seed);
        var c = Lattice(ix, iy + 1, seed);
        var d = Lattice(ix + 1, iy + 1, seed);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    private static float Lattice(int x, int y, uint seed)
    {
        var h = (uint)x * 374761393u + (uint)y * 668265263u + seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Fractal value noise in 0..1 over the map plane.</summary>
    internal static float Fbm(Vector2 p, int octaves, uint seed)
    {
        var sum = 0f;
        var amplitude = 0.5f;
        var total = 0f;
        var frequency = 1f;
        for (var o = 0; o < octaves; o++)
        {
            sum += amplitude * ValueNoise(p.X * frequency, p.Y * frequency, seed + (uint)o * 31u);
            total += amplitude;
            amplitude *= 0.5f;
            frequency *= 2.03f;
        }
        return sum / total;
    }
}
