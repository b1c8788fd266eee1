using System.Numerics;

namespace Hyogen.Platform.Physics;

/// <summary>A pair of item numbers that share a cell of the hash.</summary>
internal readonly record struct CandidatePair(int A, int B);

/// <summary>
/// Broad phase: items are boxes binned into square cells of a uniform grid, each with the layer it is on and the
/// layers it meets; only pairs whose layers meet come out, and an item that meets nothing is not binned at all. The entries are sorted into buckets
/// by counting, so a step allocates nothing once the arrays have grown: a small world gets one bucket per cell,
/// a spread-out one hashes its cells into a table. Items spanning many cells are kept out of the buckets, so one huge
/// shape cannot flood them: each looks up the buckets of the cells it covers, or, when it covers more cells than there
/// are items, is tested against every item.
/// </summary>
internal sealed class SpatialHash
{
    private const int MaxCellsPerItem = 16;

    // Grid lines sit off round numbers, where tile-aligned shapes have their edges, so a unit box covers two
    // cells a side instead of three.
    private const float GridShift = 0.37f;

    private int[] itemX0 = new int[64];
    private int[] itemY0 = new int[64];
    private int[] itemX1 = new int[64];
    private int[] itemY1 = new int[64];
    private bool[] itemLarge = new bool[64];
    private uint[] itemLayerBit = new uint[64];
    private uint[] itemMeets = new uint[64];
    private uint presentLayers;
    private int itemCount;
    private readonly List<int> large = new();

    // Bounds and entry count of the items to be binned, kept as they are added; items found lonely later may leave
    // them a little too large, which costs nothing but a few empty buckets.
    private bool boundsSet;
    private int boundsX0, boundsY0, boundsX1, boundsY1;
    private long binnedEntries;

    private int[] bucketStart = new int[65];
    private int[] entryItem = new int[64];
    private int[] entryCell = new int[64];
    private int bucketCount;
    private int minX;
    private int minY;
    private int spanX;
    private int spanY;
    private bool dense;
    private float inverseCellSize = 1f;

    public void Clear(float cellSize, int items)
    {
        inverseCellSize = 1f / cellSize;
        itemCount = 0;
        presentLayers = 0;
        large.Clear();
        boundsSet = false;
        binnedEntries = 0;
        if (itemX0.Length < items)
        {
            var size = Math.Max(items, itemX0.Length * 2);
            itemX0 = new int[size];
            itemY0 = new int[size];
            itemX1 = new int[size];
            itemY1 = new int[size];
            itemLarge = new bool[size];
            itemLayerBit = new uint[size];
            itemMeets = new uint[size];
        }
    }

    /// <summary>
    /// Adds the next item; items are numbered 0, 1, 2 ... in the order they are added. <paramref name="layerBit"/>
    /// is the item's own layer as a bit, <paramref name="meets"/> the bits of the layers it meets (symmetric).
    /// </summary>
    public void Insert(Vector2 min, Vector2 max, uint layerBit = 1, uint meets = ~0u)
    {
        var item = itemCount++;
        itemLayerBit[item] = layerBit;
        itemMeets[item] = meets;
        presentLayers |= layerBit;
        var x0 = Cell(min.X);
        var y0 = Cell(min.Y);
        var x1 = Cell(max.X);
        var y1 = Cell(max.Y);
        itemX0[item] = x0;
        itemY0[item] = y0;
        itemX1[item] = x1;
        itemY1[item] = y1;
        itemLarge[item] = (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerItem;
        if (itemLarge[item])
        {
            large.Add(item);
        }
        else if (meets != 0)
        {
            binnedEntries += (long)(x1 - x0 + 1) * (y1 - y0 + 1);
            if (!boundsSet)
            {
                (boundsX0, boundsY0, boundsX1, boundsY1, boundsSet) = (x0, y0, x1, y1, true);
            }
            else
            {
                boundsX0 = Math.Min(boundsX0, x0);
                boundsY0 = Math.Min(boundsY0, y0);
                boundsX1 = Math.Max(boundsX1, x1);
                boundsY1 = Math.Max(boundsY1, y1);
            }
        }
    }

    /// <summary>
    /// Every pair that shares a cell and whose layers meet, each once, in an order fixed by the insertion order.
    /// </summary>
    public void CollectPairs(List<CandidatePair> output)
    {
        output.Clear();
        LeaveOutLonely();
        Sort();
        var starts = bucketStart;
        var items = entryItem;
        var cells = entryCell;
        var x0s = itemX0;
        var y0s = itemY0;
        var bits = itemLayerBit;
        var meets = itemMeets;
        for (var b = 0; b < bucketCount; b++)
        {
            var end = starts[b + 1];
            for (var e = starts[b]; e < end; e++)
            {
                var a = items[e];
                var cell = cells[e];
                var meetsA = meets[a];
                for (var f = e + 1; f < end; f++)
                {
                    var other = items[f];
                    if (cells[f] != cell || (meetsA & bits[other]) == 0)
                    {
                        continue;
                    }
                    // A pair sharing several cells is reported only from the first cell both cover.
                    if (cell == CellCode(Math.Max(x0s[a], x0s[other]), Math.Max(y0s[a], y0s[other])))
                    {
                        output.Add(new CandidatePair(a, other));
                    }
                }
            }
        }
        for (var k = 0; k < large.Count; k++)
        {
            var a = large[k];
            var meetsA = meets[a];
            for (var l = k + 1; l < large.Count; l++)
            {
                var b = large[l];
                if ((meetsA & bits[b]) != 0)
                {
                    output.Add(new CandidatePair(Math.Min(a, b), Math.Max(a, b)));
                }
            }
            if (!LookUpCells(a, output))
            {
                for (var b = 0; b < itemCount; b++)
                {
                    if (!itemLarge[b] && (meetsA & bits[b]) != 0)
                    {
                        output.Add(new CandidatePair(Math.Min(a, b), Math.Max(a, b)));
                    }
                }
            }
        }
    }

    /// <summary>
    /// The binned items in the cells a large item covers, each pair from the first cell both cover; false, having
    /// added nothing, when those cells outnumber the items and a plain test against every item is cheaper.
    /// </summary>
    private bool LookUpCells(int a, List<CandidatePair> output)
    {
        int x0 = itemX0[a], y0 = itemY0[a], x1 = itemX1[a], y1 = itemY1[a];
        if (dense)
        {
            // Nothing is binned outside the bounds.
            x0 = Math.Max(x0, minX);
            y0 = Math.Max(y0, minY);
            x1 = Math.Min(x1, minX + spanX - 1);
            y1 = Math.Min(y1, minY + spanY - 1);
            if (x1 < x0 || y1 < y0)
            {
                return true;
            }
        }
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > itemCount)
        {
            return false;
        }
        var starts = bucketStart;
        var items = entryItem;
        var cells = entryCell;
        var bits = itemLayerBit;
        var meetsA = itemMeets[a];
        var mask = bucketCount - 1;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var cell = CellCode(x, y);
                var bucket = dense ? cell : Bucket(cell, mask);
                var end = starts[bucket + 1];
                for (var e = starts[bucket]; e < end; e++)
                {
                    var other = items[e];
                    if (cells[e] != cell || (meetsA & bits[other]) == 0)
                    {
                        continue;
                    }
                    if (cell == CellCode(Math.Max(itemX0[a], itemX0[other]), Math.Max(itemY0[a], itemY0[other])))
                    {
                        output.Add(new CandidatePair(Math.Min(a, other), Math.Max(a, other)));
                    }
                }
            }
        }
        return true;
    }

    private static int Bucket(int cell, int mask) => (int)((uint)(cell * -1640531535) >> 7) & mask;

    /// <summary>An item none of whose layers is present this time meets nothing: it is not binned.</summary>
    private void LeaveOutLonely()
    {
        var present = presentLayers;
        var removedLarge = false;
        for (var i = 0; i < itemCount; i++)
        {
            if ((itemMeets[i] & present) == 0 && itemX1[i] >= itemX0[i])
            {
                itemX1[i] = itemX0[i] - 1;
                removedLarge |= itemLarge[i];
                itemLarge[i] = false;
            }
        }
        if (removedLarge)
        {
            var kept = 0;
            for (var k = 0; k < large.Count; k++)
            {
                if (itemLarge[large[k]])
                {
                    large[kept++] = large[k];
                }
            }
            large.RemoveRange(kept, large.Count - kept);
        }
    }

    /// <summary>Counting sort of every (item, cell) entry by bucket.</summary>
    private void Sort()
    {
        var (x0, y0, x1, y1) = boundsSet ? (boundsX0, boundsY0, boundsX1, boundsY1) : (0, 0, 0, 0);
        var entries = (int)binnedEntries;
        minX = x0;
        minY = y0;
        spanX = x1 - x0 + 1;
        spanY = y1 - y0 + 1;
        var area = (long)spanX * spanY;
        dense = boundsSet && area <= Math.Max(1024, 4L * entries);
        if (dense)
        {
            bucketCount = (int)area;
        }
        else
        {
            bucketCount = 64;
            while (bucketCount < 2 * entries)
            {
                bucketCount *= 2;
            }
        }
        if (bucketStart.Length < bucketCount + 1)
        {
            bucketStart = new int[Math.Max(bucketCount + 1, bucketStart.Length * 2)];
        }
        if (entryItem.Length < entries)
        {
            entryItem = new int[Math.Max(entries, entryItem.Length * 2)];
            entryCell = new int[entryItem.Length];
        }
        Array.Clear(bucketStart, 0, bucketCount + 1);
        ForEachEntry(count: true);
        var running = 0;
        for (var b = 0; b <= bucketCount; b++)
        {
            var c = bucketStart[b];
            bucketStart[b] = running;
            running += c;
        }
        ForEachEntry(count: false);
        // Placing advanced each start to the next bucket's; shift back.
        for (var b = bucketCount; b > 0; b--)
        {
            bucketStart[b] = bucketStart[b - 1];
        }
        bucketStart[0] = 0;
    }

    private void ForEachEntry(bool count)
    {
        // Locals, so the loops below do not reload fields after every array store.
        var starts = bucketStart;
        var items = entryItem;
        var cells = entryCell;
        var isDense = dense;
        var mask = bucketCount - 1;
        var x0s = itemX0;
        var y0s = itemY0;
        var x1s = itemX1;
        var y1s = itemY1;
        for (var i = 0; i < itemCount; i++)
        {
            if (itemLarge[i])
            {
                continue;
            }
            for (var y = y0s[i]; y <= y1s[i]; y++)
            {
                for (var x = x0s[i]; x <= x1s[i]; x++)
                {
                    var cell = CellCode(x, y);
                    var bucket = isDense ? cell : Bucket(cell, mask);
                    if (count)
                    {
                        starts[bucket]++;
                    }
                    else
                    {
                        var e = starts[bucket]++;
                        items[e] = i;
                        cells[e] = cell;
                    }
                }
            }
        }
    }

    /// <summary>
    /// A number for a cell: its index in the bounds when dense; otherwise the coordinates mixed into one int.
    /// Two cells rarely share a code, and when they do the pair is only tested twice, which the caller tolerates.
    /// </summary>
    private int CellCode(int x, int y) =>
        dense ? (x - minX) + (y - minY) * spanX : (x * 73856093) ^ (y * 19349663);

    private int Cell(float v)
    {
        var c = MathF.Floor(v * inverseCellSize + GridShift);
        // Far-away or broken positions must not overflow the cell numbers.
        return c switch
        {
            > int.MaxValue / 4 => int.MaxValue / 4,
            < int.MinValue / 4 => int.MinValue / 4,
            _ when float.IsNaN(c) => 0,
            _ => (int)c,
        };
    }
}
