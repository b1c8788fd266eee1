using System.Numerics;

namespace Hyogen.Platform.Navigation;

/// <summary>
/// A* over one grid, with buffers kept between queries: the simulation asks for paths every few steps, so a query
/// allocates nothing of the grid's size. The search runs on blocks of spots as large as the ground's own resolution
/// (whole cells for a grid given per cell), which finds the same ways at a fraction of the work; sight lines,
/// ends and escapes work on the spots.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;
    private const float EndInset = 0.01f;

    private static readonly int[] StepX = [1, 0, -1, 0, 1, -1, -1, 1];
    private static readonly int[] StepY = [0, 1, 0, -1, 1, 1, -1, -1];

    private readonly NavGrid grid;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly int[] closed;
    private int generation;
    private int[] heapNodes;
    private float[] heapKeys;
    private int heapCount;
    private readonly List<int> nodes = new();
    private readonly int block;
    private readonly int nodesWide;
    private readonly int nodesHigh;
    private readonly sbyte[] nodeAreas;
    private int nodeAreasVersion = -1;
    private readonly List<Vector2> points = new();
    private readonly List<int> pointSpots = new();

    // Connected regions per area mask, relabelled after a rebuild into the same arrays; worlds use few masks.
    private readonly Dictionary<int, Regions> regionsByMask = new();
    private readonly int[] regionQueue;

    // The region the running search and its smoothing stay in.
    private int[] currentRegions = [];
    private int[] currentNodeRegions = [];
    private int currentRegion;

    public NavPathfinder(NavGrid grid)
    {
        this.grid = grid;
        block = grid.BlockSize;
        nodesWide = grid.SpotsWide / block;
        nodesHigh = grid.SpotsHigh / block;
        var n = nodesWide * nodesHigh;
        nodeAreas = new sbyte[n];
        cost = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
        regionQueue = new int[grid.SpotCount];
        heapNodes = new int[Math.Max(16, n)];
        heapKeys = new float[heapNodes.Length];
    }

    /// <summary>Number of A* searches run, for tests and diagnostics.</summary>
    public int Searches { get; private set; }

    /// <summary>Nodes the last search closed: what a good estimate to the goal keeps small.</summary>
    internal int LastExpansions { get; private set; }

    /// <summary>What the last search's way costs: the length of each step, in blocks, times its areas' mean cost.</summary>
    internal float LastCost { get; private set; }

    /// <summary>
    /// Plans from a point toward a destination for an agent with this mask and these area costs. Fills
    /// <paramref name="waypoints"/> with the corners to walk to (not the start); the last one is the destination, or
    /// the reachable point nearest to it. False when the mask allows no spot at all.
    /// </summary>
    public bool Plan(Vector2 from, Vector2 to, int areaMask, float[] areaCosts, List<Vector2> waypoints, out bool complete)
    {
        waypoints.Clear();
        complete = false;
        var regions = RegionsFor(areaMask, out currentNodeRegions);
        var start = IndexOf(from);
        var escaping = start < 0 || regions[start] < 0;
        if (escaping)
        {
            start = NearestWhere(from, regions, -1, toSquare: false);
            if (start < 0)
            {
                return false;
            }
        }
        var goal = IndexOf(to);
        if (goal >= 0 && regions[goal] == regions[start])
        {
            complete = true;
        }
        else
        {
            goal = NearestWhere(to, regions, regions[start], toSquare: true);
        }

        currentRegions = regions;
        currentRegion = regions[start];
        Search(NodeOf(start), NodeOf(goal), areaMask, areaCosts);

        var w = grid.SpotsWide;
        points.Clear();
        pointSpots.Clear();
        points.Add(from);
        pointSpots.Add(start);
        if (escaping)
        {
            // The first leg leaves blocked ground, where no sight line holds; walk it as it is.
            waypoints.Add(grid.SpotCenter(start % w, start / w));
            points[0] = waypoints[0];
        }
        for (var i = 1; i < nodes.Count - 1; i++)
        {
            var nx = nodes[i] % nodesWide;
            var ny = nodes[i] / nodesWide;
            points.Add(grid.Origin + new Vector2(nx + 0.5f, ny + 0.5f) * (block * grid.SpotSize));
            pointSpots.Add(ny * block * w + nx * block);
        }
        var end = complete ? to : InsideSpot(to, goal);
        if (nodes.Count > 1 || Vector2.DistanceSquared(end, points[0]) > 0)
        {
            points.Add(end);
            pointSpots.Add(goal);
        }
        Smooth(areaCosts, waypoints);
        return true;
    }

    /// <summary>Whether the straight line between two points crosses only ground this mask allows.</summary>
    public bool Clear(Vector2 a, Vector2 b, int areaMask) => Sight(a, b, areaMask) == SightLine.Clear;

    /// <summary>
    /// The straight line between two points for this mask: clear, closed at its start (the first point stands on
    /// ground the mask does not allow), or closed further on.
    /// </summary>
    public SightLine Sight(Vector2 a, Vector2 b, int areaMask) => LineClear(a, b, areaMask, null, float.PositiveInfinity);

    private void Smooth(float[] areaCosts, List<Vector2> waypoints)
    {
        // Line-of-sight skipping: from each anchor go straight to the farthest point still in sight, but never across
        // ground dearer than the stretch of path the shortcut replaces, so an avoided area stays avoided.
        var last = points.Count - 1;
        var anchor = 0;
        while (anchor < last)
        {
            var best = anchor + 1;
            var limit = MathF.Max(CostOf(pointSpots[anchor], areaCosts), CostOf(pointSpots[best], areaCosts));
            for (var j = anchor + 2; j <= last; j++)
            {
                var l = MathF.Max(limit, CostOf(pointSpots[j], areaCosts));
                if (LineClear(points[anchor], points[j], -1, areaCosts, l) != SightLine.Clear)
                {
                    break;
                }
                best = j;
                limit = l;
            }
            waypoints.Add(points[best]);
            anchor = best;
        }
    }

    private float CostOf(int index, float[] areaCosts) => areaCosts[grid.AreaOfIndex(index)];

    /// <summary>Walks the spots under a segment; with costs given, also refuses spots dearer than the limit.</summary>
    private SightLine LineClear(Vector2 a, Vector2 b, int areaMask, float[]? areaCosts, float limit)
    {
        var s = grid.SpotSize;
        var pa = (a - grid.Origin) / s;
        var pb = (b - grid.Origin) / s;
        var x = (int)MathF.Floor(pa.X);
        var y = (int)MathF.Floor(pa.Y);
        var ex = (int)MathF.Floor(pb.X);
        var ey = (int)MathF.Floor(pb.Y);
        var d = pb - pa;
        var sx = Math.Sign(d.X);
        var sy = Math.Sign(d.Y);
        var tdx = sx != 0 ? 1f / MathF.Abs(d.X) : float.PositiveInfinity;
        var tdy = sy != 0 ? 1f / MathF.Abs(d.Y) : float.PositiveInfinity;
        var tx = sx > 0 ? (x + 1 - pa.X) * tdx : sx < 0 ? (pa.X - x) * tdx : float.PositiveInfinity;
        var ty = sy > 0 ? (y + 1 - pa.Y) * tdy : sy < 0 ? (pa.Y - y) * tdy : float.PositiveInfinity;
        var guard = Math.Abs(ex - x) + Math.Abs(ey - y) + 2;
        if (!Passable(x, y, areaMask, areaCosts, limit))
        {
            return SightLine.ClosedAtStart;
        }
        while (true)
        {
            // Done once the next boundary lies at or past the end, which also covers an end on a spot corner.
            if ((x == ex && y == ey) || MathF.Min(tx, ty) >= 1f - 1e-6f)
            {
                return SightLine.Clear;
            }
            if (guard-- <= 0)
            {
                // Rounding walked past the end; refuse rather than pass unchecked ground.
                return SightLine.Closed;
            }
            if (MathF.Abs(tx - ty) < 1e-5f)
            {
                // Through a spot corner: both spots beside it must be open, as for a diagonal step.
                if (!Passable(x + sx, y, areaMask, areaCosts, limit) || !Passable(x, y + sy, areaMask, areaCosts, limit))
                {
                    return SightLine.Closed;
                }
                x += sx;
                y += sy;
                tx += tdx;
                ty += tdy;
            }
            else if (tx < ty)
            {
                x += sx;
                tx += tdx;
            }
            else
            {
                y += sy;
                ty += tdy;
            }
            if (!Passable(x, y, areaMask, areaCosts, limit))
            {
                return SightLine.Closed;
            }
        }
    }

    private bool Passable(int x, int y, int areaMask, float[]? areaCosts, float limit)
    {
        var area = grid.AreaAt(x, y);
        if (areaCosts == null)
        {
            return NavGrid.Allows(area, areaMask);
        }
        // The smoothing pass already knows the spots lie in the mask's region when their cost is defined.
        return area >= 0 && currentRegions[y * grid.SpotsWide + x] == currentRegion && areaCosts[area] <= limit;
    }

    private void Search(int start, int goal, int areaMask, float[] areaCosts)
    {
        Searches++;
        NextGeneration();
        nodes.Clear();
        RefreshNodes();
        var w = nodesWide;
        var gx = goal % w;
        var gy = goal / w;
        var minCost = float.PositiveInfinity;
        for (var area = 0; area <= NavGrid.MaxArea; area++)
        {
            if (((areaMask >> area) & 1) != 0)
            {
                minCost = MathF.Min(minCost, areaCosts[area]);
            }
        }

        // Hot loop: arrays in locals so the JIT keeps them in registers.
        var h = nodesHigh;
        var regions = currentNodeRegions;
        var region = currentRegion;
        var areas = nodeAreas;
        var g = cost;
        var from = parent;
        var seenAt = seen;
        var closedAt = closed;
        var gen = generation;
        var stepX = StepX;
        var stepY = StepY;
        // A hair over the true distance: among equal totals the search prefers the node nearer the goal.
        var hScale = minCost * 1.0001f;

        heapCount = 0;
        g[start] = 0;
        from[start] = -1;
        seenAt[start] = gen;
        Push(start, Heuristic(start % w, start / w, gx, gy) * hScale);
        var expanded = 0;
        while (heapCount > 0)
        {
            var node = Pop();
            if (closedAt[node] == gen)
            {
                continue;
            }
            closedAt[node] = gen;
            expanded++;
            if (node == goal)
            {
                break;
            }
            var y = node / w;
            var x = node - y * w;
            var here = areaCosts[areas[node]];
            var gHere = g[node];
            for (var dir = 0; dir < 8; dir++)
            {
                var nx = x + stepX[dir];
                var ny = y + stepY[dir];
                if ((uint)nx >= (uint)w || (uint)ny >= (uint)h)
                {
                    continue;
                }
                var next = ny * w + nx;
                if (regions[next] != region || closedAt[next] == gen)
                {
                    continue;
                }
                var length = 1f;
                if (dir >= 4)
                {
                    // No corner cutting: a diagonal step needs both spots beside it open.
                    if (regions[y * w + nx] != region || regions[ny * w + x] != region)
                    {
                        continue;
                    }
                    length = Diagonal;
                }
                var total = gHere + length * 0.5f * (here + areaCosts[areas[next]]);
                if (seenAt[next] == gen && total >= g[next])
                {
                    continue;
                }
                seenAt[next] = gen;
                g[next] = total;
                from[next] = node;
                Push(next, total + Heuristic(nx, ny, gx, gy) * hScale);
            }
        }
        LastExpansions = expanded;
        LastCost = g[goal];
        for (var n = goal; n >= 0; n = parent[n])
        {
            nodes.Add(n);
        }
        nodes.Reverse();
    }

    private int NodeOf(int spot)
    {
        var w = grid.SpotsWide;
        return spot / w / block * nodesWide + spot % w / block;
    }

    /// <summary>Areas of the blocks, read again after a rebuild; every spot of a block has the same area.</summary>
    private void RefreshNodes()
    {
        if (nodeAreasVersion == grid.Version)
        {
            return;
        }
        nodeAreasVersion = grid.Version;
        var w = grid.SpotsWide;
        for (var ny = 0; ny < nodesHigh; ny++)
        {
            for (var nx = 0; nx < nodesWide; nx++)
            {
                nodeAreas[ny * nodesWide + nx] = (sbyte)grid.AreaOfIndex(ny * block * w + nx * block);
            }
        }
    }

    private static float Heuristic(int x, int y, int gx, int gy)
    {
        var dx = Math.Abs(x - gx);
        var dy = Math.Abs(y - gy);
        return dx + dy + (Diagonal - 2f) * Math.Min(dx, dy);
    }

    private void NextGeneration()
    {
        if (generation == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            generation = 0;
        }
        generation++;
    }

    private void Push(int node, float key)
    {
        if (heapCount == heapNodes.Length)
        {
            Array.Resize(ref heapNodes, heapNodes.Length * 2);
            Array.Resize(ref heapKeys, heapKeys.Length * 2);
        }
        var i = heapCount++;
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (heapKeys[up] <= key)
            {
                break;
            }
            heapNodes[i] = heapNodes[up];
            heapKeys[i] = heapKeys[up];
            i = up;
        }
        heapNodes[i] = node;
        heapKeys[i] = key;
    }

    private int Pop()
    {
        var top = heapNodes[0];
        var lastNode = heapNodes[--heapCount];
        var lastKey = heapKeys[heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= heapCount)
            {
                break;
            }
            if (child + 1 < heapCount && heapKeys[child + 1] < heapKeys[child])
            {
                child++;
            }
            if (heapKeys[child] >= lastKey)
            {
                break;
            }
            heapNodes[i] = heapNodes[child];
            heapKeys[i] = heapKeys[child];
            i = child;
        }
        heapNodes[i] = lastNode;
        heapKeys[i] = lastKey;
        return top;
    }

    private int IndexOf(Vector2 point)
    {
        var (x, y) = grid.SpotOf(point);
        return grid.ContainsSpot(x, y) ? y * grid.SpotsWide + x : -1;
    }

    /// <summary>
    /// The spot nearest to a point among those of a region (or of any region for -1), measured to the spot's centre
    /// or to the nearest point of its square; ties go to the lower index. The search widens ring by ring around the
    /// spot under the point (or the grid's spot nearest to it) and stops once no farther ring can hold a nearer spot.
    /// </summary>
    internal int NearestWhere(Vector2 point, int[] regions, int region, bool toSquare)
    {
        var w = grid.SpotsWide;
        var h = grid.SpotsHigh;
        // A point off the grid is at least as far from every spot as its nearest point on the grid, so the rings
        // around that point's spot bound its distances just as well.
        var (sx, sy) = grid.SpotOf(point);
        var px = Math.Clamp(sx, 0, w - 1);
        var py = Math.Clamp(sy, 0, h - 1);
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        var rings = Math.Max(Math.Max(px, w - 1 - px), Math.Max(py, h - 1 - py));
        for (var r = 0; r <= rings; r++)
        {
            // Every spot of ring r lies at least r - 1 spots (to its square) or r - 1/2 (to its centre) from the
            // point; the bound is shaded so that rounding cannot end the search early.
            var nearest = MathF.Max(0, r - (toSquare ? 1.01f : 0.51f)) * grid.SpotSize;
            if (best >= 0 && nearest * nearest > bestDistance)
            {
                break;
            }
            var y0 = Math.Max(py - r, 0);
            var y1 = Math.Min(py + r, h - 1);
            for (var y = y0; y <= y1; y++)
            {
                var edgeRow = y == py - r || y == py + r;
                // Inside the ring's rows only its two side spots belong to it.
                var step = edgeRow || r == 0 ? 1 : 2 * r;
                for (var x = px - r; x <= px + r; x += step)
                {
                    if ((uint)x >= (uint)w)
                    {
                        continue;
                    }
                    var i = y * w + x;
                    var label = regions[i];
                    if (label < 0 || (region >= 0 && label != region))
                    {
                        continue;
                    }
                    var d = Distance(point, i, toSquare);
                    if (d < bestDistance || (d == bestDistance && i < best))
                    {
                        bestDistance = d;
                        best = i;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>Squared distance from a point to a spot's centre, or to the point of its square nearest to it.</summary>
    internal float Distance(Vector2 point, int index, bool toSquare)
    {
        var w = grid.SpotsWide;
        return Vector2.DistanceSquared(point, toSquare ? InsideSpot(point, index) : grid.SpotCenter(index % w, index / w));
    }

    /// <summary>The point of a spot nearest to the target, kept just inside so that it stays on the spot.</summary>
    private Vector2 InsideSpot(Vector2 target, int index)
    {
        var w = grid.SpotsWide;
        var s = grid.SpotSize;
        var min = grid.Origin + new Vector2(index % w, index / w) * s;
        var inset = s * EndInset;
        return Vector2.Clamp(target, min + new Vector2(inset), min + new Vector2(s - inset));
    }

    /// <summary>Labels the spots a mask allows by connected region (with the diagonal rule of the search); -1 elsewhere.</summary>
    internal int[] RegionsFor(int areaMask, out int[] nodeLabels)
    {
        if (!regionsByMask.TryGetValue(areaMask, out var known))
        {
            known = new Regions(new int[grid.SpotCount], new int[nodesWide * nodesHigh]);
            regionsByMask[areaMask] = known;
        }
        nodeLabels = known.NodeLabels;
        if (known.Version == grid.Version)
        {
            return known.Labels;
        }
        known.Version = grid.Version;
        var labels = known.Labels;
        var w = grid.SpotsWide;
        var n = labels.Length;
        for (var i = 0; i < n; i++)
        {
            labels[i] = NavGrid.Allows(grid.AreaOfIndex(i), areaMask) ? int.MaxValue : -1;
        }
        var region = 0;
        for (var seed = 0; seed < n; seed++)
        {
            if (labels[seed] != int.MaxValue)
            {
                continue;
            }
            var head = 0;
            var tail = 0;
            labels[seed] = region;
            regionQueue[tail++] = seed;
            while (head < tail)
            {
                var node = regionQueue[head++];
                var x = node % w;
                var y = node / w;
                // A diagonal step needs both spots beside it open, so it never joins spots that the four
                // straight steps do not join already.
                for (var dir = 0; dir < 4; dir++)
                {
                    var nx = x + StepX[dir];
                    var ny = y + StepY[dir];
                    if (!grid.ContainsSpot(nx, ny))
                    {
                        continue;
                    }
                    var next = ny * w + nx;
                    if (labels[next] != int.MaxValue)
                    {
                        continue;
                    }
                    labels[next] = region;
                    regionQueue[tail++] = next;
                }
            }
            region++;
        }
        for (var ny = 0; ny < nodesHigh; ny++)
        {
            for (var nx = 0; nx < nodesWide; nx++)
            {
                nodeLabels[ny * nodesWide + nx] = labels[ny * block * w + nx * block];
            }
        }
        return labels;
    }

    private sealed class Regions(int[] labels, int[] nodeLabels)
    {
        public int[] Labels { get; } = labels;
        public int[] NodeLabels { get; } = nodeLabels;
        public int Version { get; set; } = -1;
    }
}

/// <summary>What a straight line between two points meets (see <see cref="NavPathfinder.Sight"/>).</summary>
internal enum SightLine
{
    Clear,
    ClosedAtStart,
    Closed,
}
