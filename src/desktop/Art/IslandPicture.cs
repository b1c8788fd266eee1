using System.Numerics;
using Hyogen.Data;
using Hyogen.Home;
using Tint = Hyogen.Platform.Rendering.Color;

namespace Hyogen.Desktop.Art;

/// <summary>
/// The island's picture over its area of the map: fields of coast distance, height and hill shade are worked out on a
/// coarse grid, and every pixel reads them back smoothly; the coast and the lakes' shores are measured exactly near
/// the line, so their edges stay sharp at the closest zoom.
/// </summary>
internal sealed class IslandPicture
{
    private const int FieldStride = 4;
    private const float Band = 0.15f;

    // How tall a height of 1 stands, in map units, for the hill shade: relief exaggerated so that it reads.
    private const float Relief = 0.09f;

    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-1f, 1f, 1.1f));

    private static readonly Tint Meadow = new(0.71f, 0.79f, 0.57f);
    private static readonly Tint Farmland = new(0.79f, 0.80f, 0.60f);
    private static readonly Tint Forest = new(0.35f, 0.50f, 0.35f);
    private static readonly Tint Rock = new(0.57f, 0.53f, 0.47f);
    private static readonly Tint Snow = new(0.80f, 0.83f, 0.90f);
    private static readonly Tint Sand = new(0.88f, 0.85f, 0.72f);
    private static readonly Tint CoastInk = new(0.15f, 0.24f, 0.32f);
    private static readonly Tint Surf = new(0.88f, 0.96f, 1f);
    private static readonly Tint LakeEdge = new(0.45f, 0.70f, 0.82f);
    private static readonly Tint LakeDeep = new(0.27f, 0.52f, 0.71f);
    private static readonly Tint Reeds = new(0.55f, 0.60f, 0.42f);
    private static readonly Tint ShadowTint = new(0.78f, 0.86f, 1.05f);

    // The sea's depth lines: distance from the coast and strength.
    private static readonly (float At, float Strength)[] DepthLines = [(0.028f, 0.34f), (0.066f, 0.2f), (0.118f, 0.11f)];

    private readonly CampaignMap map;
    private readonly Vector2 min;
    private readonly Vector2 max;
    private readonly int width;
    private readonly int height;
    private readonly float pixel;
    private readonly CoastDistance coast;
    private readonly SegmentSet[] ridges;
    private readonly (Lake Lake, SegmentSet Shore, Vector2 Min, Vector2 Max)[] lakes;
    private readonly (Lake Lake, SegmentSet Shore, Vector2 Min, Vector2 Max)[] wetlands;
    private readonly (River River, SegmentSet Course, Vector2 Min, Vector2 Max)[] rivers;

    public IslandPicture(CampaignMap map)
    {
        this.map = map;
        (min, max) = CampaignMapPicture.IslandArea(map);
        var ppu = MapPainter.IslandPixelsPerUnit;
        width = (int)MathF.Ceiling((max.X - min.X) * ppu);
        height = (int)MathF.Ceiling((max.Y - min.Y) * ppu);
        pixel = 1f / ppu;
        coast = new CoastDistance(map.Coast, nearReach: Band + 0.01f, tolerance: 0.01f);
        ridges = map.Ranges.Select(r => new SegmentSet(r.Ridge, closed: false, bucketSize: 1f)).ToArray();
        lakes = Areas(map.Lakes, 3 * pixel);
        wetlands = Areas(map.Wetlands, Fringe);
        rivers = map.Rivers.Select(r =>
        {
            var lo = r.Course.Aggregate(Vector2.Min) - new Vector2(r.Width + 3 * pixel);
            var hi = r.Course.Aggregate(Vector2.Max) + new Vector2(r.Width + 3 * pixel);
            return (r, new SegmentSet(r.Course, closed: false, bucketSize: r.Width + 3 * pixel), lo, hi);
        }).ToArray();
    }

    // How far a marsh's edge frays into the ground around it.
    private const float Fringe = 0.02f;

    private static (Lake, SegmentSet, Vector2, Vector2)[] Areas(IReadOnlyList<Lake> areas, float margin) =>
        areas.Select(l => (l, new SegmentSet(l.Outline, closed: true, bucketSize: 1f),
            l.Outline.Aggregate(Vector2.Min) - new Vector2(margin), l.Outline.Aggregate(Vector2.Max) + new Vector2(margin))).ToArray();

    private Vector2 PixelCentre(int px, int py) => new(min.X + (px + 0.5f) * pixel, max.Y - (py + 0.5f) * pixel);

    // What the ground looks like at a point, read from the coarse grids: height, hill shade and the noises that
    // place fields, woods and the snow line. Sharp edges (a wood's border, the snow line) are drawn per pixel from
    // these smooth values, so they stay smooth at the closest zoom.
    private readonly record struct Terrain(float Height, float Lit, float Fields, float Wood, float SnowNoise);

    public SpritePixels Paint()
    {
        var step = FieldStride * pixel;
        var fieldWidth = width / FieldStride + 3;
        var fieldHeight = height / FieldStride + 3;
        var origin = PixelCentre(0, 0);
        SampleGrid Grid() => new(origin, step, fieldWidth, fieldHeight);
        var distance = Grid();
        coast.FillSigned(distance);
        var elevation = Grid();
        elevation.Fill(p => Elevation(p, distance.Sample(p)));
        var lit = Grid();
        var fields = Grid();
        var wood = Grid();
        var snow = Grid();
        Parallel.For(0, fieldHeight, j =>
        {
            for (var i = 0; i < fieldWidth; i++)
            {
                var p = distance.PositionOf(i, j);
                var gx = (elevation[i + 1, j] - elevation[i - 1, j]) / (2 * step);
                var gy = (elevation[i, j - 1] - elevation[i, j + 1]) / (2 * step);
                var normal = Vector3.Normalize(new Vector3(-gx * Relief, -gy * Relief, 1f));
                lit[i, j] = Vector3.Dot(normal, Light) / Light.Z;
                fields[i, j] = MapPainter.Fbm(p * 7f, 3, 41);
                wood[i, j] = MapPainter.Fbm(p * 6f, 4, 43);
                snow[i, j] = 0.7f * MapPainter.Fbm(p * 11f, 4, 47) + 0.3f * MapPainter.Fbm(p * 26f, 2, 59);
            }
        });

        var rgba = new byte[width * height * 4];
        Parallel.For(0, height, () => new List<float>(), (py, _, crossings) =>
        {
            var y = PixelCentre(0, py).Y;
            RingCrossings.At(map.Coast, y, crossings);
            var next = 0;
            for (var px = 0; px < width; px++)
            {
                var p = PixelCentre(px, py);
                while (next < crossings.Count && crossings[next] < p.X)
                {
                    next++;
                }
                var d = distance.Sample(p);
                if (MathF.Abs(d) < Band)
                {
                    d = ((next & 1) == 1 ? -1f : 1f) * coast.Distance(p);
                }
                var at = elevation.Locate(p);
                var terrain = d < 0.5f * pixel
                    ? new Terrain(elevation.Read(at), lit.Read(at), fields.Read(at), wood.Read(at), snow.Read(at))
                    : default;
                var (colour, alpha) = Pixel(p, d, terrain);
                MapPainter.Put(rgba, (py * width + px) * 4, colour, alpha);
            }
            return crossings;
        }, _ => { });
        return new SpritePixels(width, height, rgba);
    }

    // Height 0..1 at a point with signed coast distance d (negative on land).
    private float Elevation(Vector2 p, float d)
    {
        if (d > 0f)
        {
            return 0f;
        }
        // The ranges' flanks wander: distances are taken from a point pushed about by noise.
        var warp = new Vector2(MapPainter.Fbm(p * 4f, 3, 83) - 0.5f, MapPainter.Fbm(p * 4f, 3, 89) - 0.5f) * 0.14f;
        var mountains = 0f;
        for (var i = 0; i < ridges.Length; i++)
        {
            var range = map.Ranges[i];
            var r = ridges[i].Distance(p + warp) / range.Width;
            mountains = Screen(mountains, range.Height * MathF.Exp(-r * r));
        }
        // Volcanoes stand as cones of their own, less broken up than the ranges.
        var cones = 0f;
        foreach (var peak in map.Peaks)
        {
            var r = Vector2.Distance(p, peak.At) / peak.Radius;
            if (r < 3f)
            {
                cones = Screen(cones, peak.Height * MathF.Exp(-2.2f * MathF.Pow(r, 1.3f)));
            }
        }
        // Ridges and valleys: the smooth mass is broken up by noise, and crest lines rise on it.
        var rugged = MapPainter.Fbm(p * 9f, 5, 11);
        var crests = Crests(p * 14f);
        var h = mountains * (0.2f + 0.8f * rugged * rugged * 1.6f) * (0.75f + 0.9f * crests);
        h = Screen(h, cones * (0.85f + 0.3f * rugged));
        var hills = 0.2f * MapPainter.Fbm(p * 5f, 5, 5) * MapPainter.Smooth(0f, 0.3f, -d);
        return (h + hills) * MapPainter.Smooth(0f, 0.08f, -d);
    }

    private static float Screen(float a, float b) => a + b - a * b;

    // A network of sharp crests and the valleys between them: ridged noise, each octave's crests weighted by the
    // one before, so spurs branch off the main ridges.
    private static float Crests(Vector2 p)
    {
        var sum = 0f;
        var weight = 1f;
        var amplitude = 0.5f;
        var total = 0f;
        for (var o = 0; o < 4; o++)
        {
            var ridge = 1f - MathF.Abs(2f * MapPainter.ValueNoise(p.X, p.Y, 97 + (uint)o * 13u) - 1f);
            ridge *= ridge * weight;
            weight = Math.Clamp(ridge * 1.5f, 0f, 1f);
            sum += ridge * amplitude;
            total += amplitude;
            amplitude *= 0.5f;
            p *= 2.1f;
        }
        return sum / total;
    }

    private (Tint Colour, float Alpha) Pixel(Vector2 p, float d, Terrain terrain)
    {
        var ppu = MapPainter.IslandPixelsPerUnit;
        // Anti-aliased coast: coverage of the pixel by land, then the ink line just inside it.
        var coverage = Math.Clamp(0.5f - d * ppu, 0f, 1f);
        var colour = coverage < 1f ? Sea(d) : default;
        if (coverage > 0f)
        {
            var land = Ground(p, terrain);
            // Beaches, a few pixels wide, just inside the coast.
            land = Canvas.Lerp(land, Sand, 0.5f * (1f - MapPainter.Smooth(1.5f, 4.5f, -d * ppu)));
            land = Wetlands(p, land);
            land = Rivers(p, land);
            land = Lakes(p, land);
            colour = coverage < 1f ? Canvas.Lerp(colour, land, coverage) : land;
        }
        var ink = Math.Clamp(0.85f - MathF.Abs(d * ppu + 0.6f), 0f, 1f);
        if (ink > 0f)
        {
            colour = Canvas.Lerp(colour, CoastInk, ink * 0.9f);
        }
        var edge = MathF.Min(MathF.Min(p.X - min.X, max.X - p.X), MathF.Min(p.Y - min.Y, max.Y - p.Y));
        return (colour, coverage >= 1f ? 1f : MathF.Max(coverage, MapPainter.Smooth(0f, 0.08f, edge)));
    }

    private static Tint Sea(float d)
    {
        var colour = MapPainter.SeaColour(MathF.Max(d, 0f));
        var ppu = MapPainter.IslandPixelsPerUnit;
        foreach (var (at, strength) in DepthLines)
        {
            var line = Math.Clamp(0.9f - MathF.Abs(d - at) * ppu, 0f, 1f);
            colour = Canvas.Lerp(colour, Surf, line * strength);
        }
        // A light fringe of surf along the shore.
        return Canvas.Lerp(colour, Surf, 0.4f * (1f - MapPainter.Smooth(0f, 0.01f, d)));
    }

    // The ground's colour: meadows and fields on the plains, woods on the hills, rock and snow on the heights, all
    // under the hill shade, whose shadows turn blue.
    private static Tint Ground(Vector2 p, Terrain t)
    {
        var h = t.Height;
        var colour = Canvas.Lerp(Meadow, Farmland, MapPainter.Smooth(0.47f, 0.62f, t.Fields));
        colour = Canvas.Lerp(colour, Forest, MapPainter.Smooth(0.60f, 0.68f, 0.75f * t.Wood + 2f * h));
        colour = Canvas.Lerp(colour, Rock, MapPainter.Smooth(0.40f, 0.52f, h + 0.12f * (t.Wood - 0.5f)));
        // A fine grain, finer than the coarse grids, so that the ground does not look smeared up close.
        var grain = 0.97f + 0.06f * MapPainter.ValueNoise(p.X * 90f, p.Y * 90f, 53);
        var k = Math.Clamp(t.Lit, 0.4f, 1.45f);
        colour = Shaded(colour, (0.2f + 0.8f * k) * grain, k);
        // The snow line sinks toward the north and is ragged. Snow takes a gentler shade of its own, so that its
        // sunny slopes turn white without its ridges washing out.
        var snowLine = 0.56f - 0.035f * p.Y + 0.22f * (t.SnowNoise - 0.5f);
        var snow = Shaded(Snow, 0.3f + 0.7f * k, k);
        return Canvas.Lerp(colour, snow, MapPainter.Smooth(snowLine, snowLine + 0.035f, h));
    }

    // Light scales the colour; the side turned from the light also turns blue.
    private static Tint Shaded(Tint colour, float light, float k)
    {
        colour = Palette.Scale(colour, light);
        return k < 1f ? Canvas.Lerp(colour, Multiply(colour, ShadowTint), 1f - k) : colour;
    }

    // Marsh: reeds of a grey green, speckled with pools, fading out over a frayed edge.
    private Tint Wetlands(Vector2 p, Tint colour)
    {
        foreach (var (marsh, shore, lo, hi) in wetlands)
        {
            if (Outside(p, lo, hi))
            {
                continue;
            }
            var d = (CampaignMap.Inside(marsh.Outline, p) ? -1f : 1f) * shore.Distance(p);
            var fray = Fringe * (MapPainter.ValueNoise(p.X * 120f, p.Y * 120f, 61) - 0.5f);
            var amount = 1f - MapPainter.Smooth(-Fringe, Fringe, d + fray);
            if (amount <= 0f)
            {
                continue;
            }
            var reeds = Canvas.Lerp(colour, Reeds, 0.85f);
            // Pools gather toward the marsh's middle.
            var pools = MapPainter.ValueNoise(p.X * 220f, p.Y * 220f, 67) * (0.6f + 0.8f * MapPainter.ValueNoise(p.X * 60f, p.Y * 60f, 71));
            pools += MapPainter.Smooth(0f, 0.08f, -d) * 0.25f;
            reeds = Canvas.Lerp(reeds, LakeEdge, MapPainter.Smooth(0.62f, 0.7f, pools));
            colour = Canvas.Lerp(colour, reeds, amount);
        }
        return colour;
    }

    // Rivers widen from a thread at the source to their full width at the mouth, and fade in below the source.
    private Tint Rivers(Vector2 p, Tint colour)
    {
        var ppu = MapPainter.IslandPixelsPerUnit;
        foreach (var (river, course, lo, hi) in rivers)
        {
            if (Outside(p, lo, hi))
            {
                continue;
            }
            var d = course.NearDistance(p, out var segment);
            if (segment < 0)
            {
                continue;
            }
            var along = (segment + 0.5f) / course.Count;
            var half = MathF.Max(0.5f * river.Width * (0.3f + 0.7f * along), 0.45f * pixel);
            var cover = Math.Clamp(0.5f + (half - d) * ppu, 0f, 1f) * MapPainter.Smooth(0f, 0.12f, along);
            colour = Canvas.Lerp(colour, LakeEdge, cover * 0.9f);
        }
        return colour;
    }

    private Tint Lakes(Vector2 p, Tint colour)
    {
        var ppu = MapPainter.IslandPixelsPerUnit;
        foreach (var (lake, shore, lo, hi) in lakes)
        {
            if (Outside(p, lo, hi))
            {
                continue;
            }
            var inside = CampaignMap.Inside(lake.Outline, p);
            var d = (inside ? -1f : 1f) * shore.Distance(p);
            var water = Canvas.Lerp(LakeEdge, LakeDeep, MapPainter.Smooth(0f, 0.03f, -d));
            colour = Canvas.Lerp(colour, water, Math.Clamp(0.5f - d * ppu, 0f, 1f));
            colour = Canvas.Lerp(colour, CoastInk, 0.75f * Math.Clamp(0.75f - MathF.Abs(d * ppu + 0.4f), 0f, 1f));
        }
        return colour;
    }

    private static bool Outside(Vector2 p, Vector2 lo, Vector2 hi) => p.X < lo.X || p.Y < lo.Y || p.X > hi.X || p.Y > hi.Y;

    private static Tint Multiply(Tint a, Tint b) =>
        new(Math.Clamp(a.R * b.R, 0f, 1f), Math.Clamp(a.G * b.G, 0f, 1f), Math.Clamp(a.B * b.B, 0f, 1f), a.A);
}
