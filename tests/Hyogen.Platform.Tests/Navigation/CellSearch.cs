namespace Hyogen.Platform.Tests.Navigation;

/// <summary>
/// The reference the path search is checked against: a plain exhaustive search over the cells of a small grid
/// (eight neighbours between cell centres, no cutting past a closed corner).
/// </summary>
internal static class CellSearch
{
    public const float Diagonal = 1.41421356f;

    /// <summary>
    /// Cheapest costs from a cell to every cell over open cells, a step between cells u and v charged
    /// <paramref name="stepCost"/>(u, v, its length); infinity where unreachable.
    /// </summary>
    public static float[] Cheapest(int width, int height, int from, Func<int, int, bool> open, Func<int, int, float, float> stepCost)
    {
        var n = width * height;
        var d = Enumerable.Repeat(float.PositiveInfinity, n).ToArray();
        var done = new bool[n];
        d[from] = 0;
        for (var round = 0; round < n; round++)
        {
            var u = -1;
            for (var i = 0; i < n; i++)
            {
                if (!done[i] && float.IsFinite(d[i]) && (u < 0 || d[i] < d[u]))
                {
                    u = i;
                }
            }
            if (u < 0)
            {
                break;
            }
            done[u] = true;
            var (x, y) = (u % width, u / width);
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dy = -1; dy <= 1; dy++)
                {
                    if ((dx, dy) == (0, 0) || !open(x + dx, y + dy))
                    {
                        continue;
                    }
                    if (dx != 0 && dy != 0 && (!open(x + dx, y) || !open(x, y + dy)))
                    {
                        continue;
                    }
                    var v = (y + dy) * width + x + dx;
                    d[v] = MathF.Min(d[v], d[u] + stepCost(u, v, dx != 0 && dy != 0 ? Diagonal : 1f));
                }
            }
        }
        return d;
    }
}
