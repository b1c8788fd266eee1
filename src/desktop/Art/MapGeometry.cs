using System.Numerics;

namespace Hyogen.Desktop.Art;

/// <summary>
/// Distances to a set of line segments (a coastline, a ridge), in map units. Segments are kept in square buckets so
/// that a near query only looks at its neighbourhood; a far query looks at every segment.
/// </summary>
internal sealed class SegmentSet
{
    private readonly Vector2[] from;
    private readonly Vector2[] to;
    private readonly float bucketSize;
    private readonly int columns;
    private readonly int rows;
    private readonly Vector2 corner;
    // Segment indices bucket by bucket: bucket b holds entries[starts[b]..starts[b + 1]].
    private readonly int[] starts;
    private readonly int[] entries;

    public SegmentSet(IReadOnlyList<Vector2> points, bool closed, float bucketSize)
    {
        var count = closed ? points.Count : points.Count - 1;
        from = new Vector2[Math.Max(0, count)];
        to = new Vector2[from.Length];
        this.bucketSize = bucketSize;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (var i = 0; i < from.Length; i++)
        {
            from[i] = points[i];
            to[i] = points[(i + 1) % points.Count];
            lo = Vector2.Min(lo, Vector2.Min(from[i], to[i]));
            hi = Vector2.Max(hi, Vector2.Max(from[i], to[i]));
        }
        if (from.Length == 0)
        {
            lo = hi = Vector2.Zero;
        }
        corner = lo;
        columns = (int)((hi.X - lo.X) / bucketSize) + 1;
        rows = (int)((hi.Y - lo.Y) / bucketSize) + 1;
        var lists = new List<int>[columns * rows];
        for (var i = 0; i < from.Length; i++)
        {
            var a = Vector2.Min(from[i], to[i]);
            var b = Vector2.Max(from[i], to[i]);
            for (var by = Row(a.Y); by <= Row(b.Y); by++)
            {
                for (var bx = Column(a.X); bx <= Column(b.X); bx++)
                {
                    (lists[by * columns + bx] ??= new List<int>()).Add(i);
                }
            }
        }
        starts = new int[lists.Length + 1];
        for (var b = 0; b < lists.Length; b++)
        {
            starts[b + 1] = starts[b] + (lists[b]?.Count ?? 0);
        }
        entries = lists.Where(l => l != null).SelectMany(l => l).ToArray();
    }

    private int Column(float x) => (int)MathF.Floor((x - corner.X) / bucketSize);
    private int Row(float y) => (int)MathF.Floor((y - corner.Y) / bucketSize);

    /// <summary>The exact distance to the nearest segment.</summary>
    public float Distance(Vector2 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i < from.Length; i++)
        {
            best = MathF.Min(best, SquaredToSegment(p, from[i], to[i]));
        }
        return MathF.Sqrt(best);
    }

    /// <summary>The exact distance when it is below the bucket size, else the bucket size (or more).</summary>
    public float NearDistance(Vector2 p) => NearDistance(p, out _);

    /// <summary>As <see cref="NearDistance(Vector2)"/>, with the nearest segment's index (-1 when none is near).</summary>
    public float NearDistance(Vector2 p, out int segment)
    {
        segment = -1;
        var best = bucketSize * bucketSize;
        var bx = Column(p.X);
        var by = Row(p.Y);
        for (var y = Math.Max(0, by - 1); y <= Math.Min(rows - 1, by + 1); y++)
        {
            for (var x = Math.Max(0, bx - 1); x <= Math.Min(columns - 1, bx + 1); x++)
            {
                var b = y * columns + x;
                for (var k = starts[b]; k < starts[b + 1]; k++)
                {
                    var i = entries[k];
                    var d = SquaredToSegment(p, from[i], to[i]);
                    if (d < best)
                    {
                        best = d;
                        segment = i;
                    }
                }
            }
        }
        return MathF.Sqrt(best);
    }

    public int Count => from.Length;

    public static float SquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var length = ab.LengthSquared();
        var t = length > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }
}

/// <summary>Where one horizontal line crosses a closed ring, for even-odd filling of a row of pixels.</summary>
internal static class RingCrossings
{
    /// <summary>Fills <paramref name="xs"/> with the sorted x of every crossing of the ring with the line at y.</summary>
    public static void At(IReadOnlyList<Vector2> ring, float y, List<float> xs)
    {
        xs.Clear();
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            var a = ring[i];
            var b = ring[j];
            if ((a.Y > y) != (b.Y > y))
            {
                xs.Add(a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
        }
        xs.Sort();
    }
}

/// <summary>A grid of samples over a world area, read back with bilinear interpolation.</summary>
internal sealed class SampleGrid
{
    private readonly float[] values;

    public SampleGrid(Vector2 origin, float step, int width, int height)
    {
        Origin = origin;
        Step = step;
        Width = width;
        Height = height;
        values = new float[width * height];
    }

    /// <summary>World position of sample (0, 0); x grows east, y grows south (rows from the top).</summary>
    public Vector2 Origin { get; }
    public float Step { get; }
    public int Width { get; }
    public int Height { get; }

    public Vector2 PositionOf(int i, int j) => new(Origin.X + i * Step, Origin.Y - j * Step);

    public float this[int i, int j]
    {
        get => values[Math.Clamp(j, 0, Height - 1) * Width + Math.Clamp(i, 0, Width - 1)];
        set => values[j * Width + i] = value;
    }

    public void Fill(Func<Vector2, float> sample) =>
        Parallel.For(0, Height, j =>
        {
            for (var i = 0; i < Width; i++)
            {
                values[j * Width + i] = sample(PositionOf(i, j));
            }
        });

    public float Sample(Vector2 p) => Read(Locate(p));

    /// <summary>Where a point falls among the samples; grids of the same shape share it.</summary>
    public Spot Locate(Vector2 p)
    {
        var fx = Math.Clamp((p.X - Origin.X) / Step, 0f, Width - 1.001f);
        var fy = Math.Clamp((Origin.Y - p.Y) / Step, 0f, Height - 1.001f);
        var i = (int)fx;
        var j = (int)fy;
        return new Spot(j * Width + i, fx - i, fy - j);
    }

    public float Read(Spot at)
    {
        var k = at.Index;
        var top = values[k] + (values[k + 1] - values[k]) * at.X;
        var bottom = values[k + Width] + (values[k + Width + 1] - values[k + Width]) * at.X;
        return top + (bottom - top) * at.Y;
    }

    /// <summary>The sample to the upper left of a point and the point's fractions toward the next ones.</summary>
    public readonly record struct Spot(int Index, float X, float Y);
}

/// <summary>
/// Distance to a closed coastline: exact within the near reach, and beyond it measured against a simplified copy of
/// the line, which is off by at most its tolerance (far from the coast only the sea's colour depends on it).
/// </summary>
internal sealed class CoastDistance
{
    private readonly SegmentSet near;
    private readonly SegmentSet far;

    public CoastDistance(IReadOnlyList<Vector2> ring, float nearReach, float tolerance)
    {
        Ring = ring;
        NearReach = nearReach;
        near = new SegmentSet(ring, closed: true, bucketSize: nearReach);
        far = new SegmentSet(Simplified(ring, tolerance), closed: true, bucketSize: 1f);
    }

    private const float FarStep = 0.15f;

    public IReadOnlyList<Vector2> Ring { get; }
    public float NearReach { get; }

    public float Distance(Vector2 p)
    {
        var d = near.NearDistance(p);
        return d < NearReach ? d : far.Distance(p);
    }

    /// <summary>
    /// Fills a grid with the signed distance (negative inside the ring), one row at a time. Beyond the near reach
    /// the distance changes slowly, so it is measured on a coarser grid and read back from it.
    /// </summary>
    public void FillSigned(SampleGrid grid)
    {
        var stride = Math.Max(1, (int)MathF.Round(FarStep / grid.Step));
        var coarse = new SampleGrid(grid.Origin, grid.Step * stride, grid.Width / stride + 2, grid.Height / stride + 2);
        coarse.Fill(far.Distance);
        Parallel.For(0, grid.Height, () => new List<float>(), (j, _, crossings) =>
        {
            var y = grid.PositionOf(0, j).Y;
            RingCrossings.At(Ring, y, crossings);
            var next = 0;
            for (var i = 0; i < grid.Width; i++)
            {
                var p = grid.PositionOf(i, j);
                while (next < crossings.Count && crossings[next] < p.X)
                {
                    next++;
                }
                var d = near.NearDistance(p);
                grid[i, j] = ((next & 1) == 1 ? -1f : 1f) * (d < NearReach ? d : MathF.Max(d, coarse.Sample(p)));
            }
            return crossings;
        }, _ => { });
    }

    /// <summary>Douglas-Peucker simplification of a closed ring: no dropped point lies farther than the tolerance.</summary>
    public static IReadOnlyList<Vector2> Simplified(IReadOnlyList<Vector2> ring, float tolerance)
    {
        if (ring.Count < 4)
        {
            return ring;
        }
        var keep = new bool[ring.Count + 1];
        var points = ring.Append(ring[0]).ToArray();
        keep[0] = keep[^1] = true;
        // The ring's farthest point from its start splits it into two open lines.
        var split = 1;
        for (var i = 2; i < ring.Count; i++)
        {
            if (Vector2.DistanceSquared(points[i], points[0]) > Vector2.DistanceSquared(points[split], points[0]))
            {
                split = i;
            }
        }
        keep[split] = true;
        var stack = new Stack<(int, int)>([(0, split), (split, points.Length - 1)]);
        while (stack.Count > 0)
        {
            var (a, b) = stack.Pop();
            var worst = -1;
            var worstDistance = tolerance * tolerance;
            for (var i = a + 1; i < b; i++)
            {
                var d = SegmentSet.SquaredToSegment(points[i], points[a], points[b]);
                if (d > worstDistance)
                {
                    worst = i;
                    worstDistance = d;
                }
            }
            if (worst >= 0)
            {
                keep[worst] = true;
                stack.Push((a, worst));
                stack.Push((worst, b));
            }
        }
        return Enumerable.Range(0, ring.Count).Where(i => keep[i]).Select(i => points[i]).ToList();
    }
}
