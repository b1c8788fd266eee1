using System.Numerics;

namespace Hyogen.Platform.Physics;

/// <summary>A pair of item numbers that share a cell of the hash; <c>A</c> &lt; <c>B</c> is not implied.</summary>
internal readonly record struct CandidatePair(int A, int B);

/// <summary>
/// Broad phase: items are boxes binned into square cells of a uniform grid, hashed into a table that is rebuilt
/// every step without allocating once it has grown. Items spanning many cells are kept aside and tested against
/// all others, so one huge shape cannot flood the table.
/// </summary>
internal sealed class SpatialHash
{
    private const int MaxCellsPerItem = 16;

    private int[] heads = new int[64];
    private int[] entryItem = new int[64];
    private int[] entryX = new int[64];
    private int[] entryY = new int[64];
    private int[] entryNext = new int[64];
    private int entryCount;
    private int[] itemMinX = new int[64];
    private int[] itemMinY = new int[64];
    private bool[] itemLarge = new bool[64];
    private int itemCount;
    private readonly List<int> large = new();
    private float inverseCellSize = 1f;

    public void Clear(float cellSize, int items)
    {
        inverseCellSize = 1f / cellSize;
        entryCount = 0;
        itemCount = items;
        large.Clear();
        if (itemMinX.Length < items)
        {
            var size = Math.Max(items, itemMinX.Length * 2);
            itemMinX = new int[size];
            itemMinY = new int[size];
            itemLarge = new bool[size];
        }
        // Roughly four cells per item keeps chains short.
        var wanted = 64;
        while (wanted < items * 8)
        {
            wanted *= 2;
        }
        if (heads.Length < wanted)
        {
            heads = new int[wanted];
        }
        Array.Fill(heads, -1);
    }

    public void Insert(int item, Vector2 min, Vector2 max)
    {
        var x0 = Cell(min.X);
        var y0 = Cell(min.Y);
        var x1 = Cell(max.X);
        var y1 = Cell(max.Y);
        itemMinX[item] = x0;
        itemMinY[item] = y0;
        itemLarge[item] = (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerItem;
        if (itemLarge[item])
        {
            large.Add(item);
            return;
        }
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                Add(item, x, y);
            }
        }
    }

    /// <summary>Every pair that shares a cell, each once, in an order fixed by the insertion order.</summary>
    public void CollectPairs(List<CandidatePair> output)
    {
        output.Clear();
        for (var e = 0; e < entryCount; e++)
        {
            var x = entryX[e];
            var y = entryY[e];
            var a = entryItem[e];
            for (var f = entryNext[e]; f >= 0; f = entryNext[f])
            {
                if (entryX[f] != x || entryY[f] != y)
                {
                    continue;
                }
                var b = entryItem[f];
                // A pair sharing several cells is reported only from the first cell both cover.
                if (x == Math.Max(itemMinX[a], itemMinX[b]) && y == Math.Max(itemMinY[a], itemMinY[b]))
                {
                    output.Add(new CandidatePair(b, a));
                }
            }
        }
        foreach (var a in large)
        {
            for (var b = 0; b < itemCount; b++)
            {
                // Two large items meet once: from the lower-numbered of them.
                if (b != a && !(itemLarge[b] && b < a))
                {
                    output.Add(new CandidatePair(Math.Min(a, b), Math.Max(a, b)));
                }
            }
        }
    }

    private int Cell(float v)
    {
        var c = MathF.Floor(v * inverseCellSize);
        // Far-away or broken positions must not overflow the cell numbers.
        return c switch
        {
            > int.MaxValue / 4 => int.MaxValue / 4,
            < int.MinValue / 4 => int.MinValue / 4,
            _ when float.IsNaN(c) => 0,
            _ => (int)c,
        };
    }

    private void Add(int item, int x, int y)
    {
        if (entryCount == entryItem.Length)
        {
            var size = entryCount * 2;
            Array.Resize(ref entryItem, size);
            Array.Resize(ref entryX, size);
            Array.Resize(ref entryY, size);
            Array.Resize(ref entryNext, size);
        }
        var bucket = (int)(((uint)(x * 73856093) ^ (uint)(y * 19349663)) & (uint)(heads.Length - 1));
        var e = entryCount++;
        entryItem[e] = item;
        entryX[e] = x;
        entryY[e] = y;
        entryNext[e] = heads[bucket];
        heads[bucket] = e;
    }
}
