using System.Numerics;

namespace Hyogen.Platform.Physics;

/// <summary>A pair of item numbers whose boxes overlap.</summary>
internal readonly record struct CandidatePair(int A, int B);

/// <summary>
/// Broad phase: items are boxes, each with the layer it is on and the layers it meets; the boxes are kept sorted by
/// their left edge and swept from left to right, so each item is compared only with the items that start before it
/// ends. The order is handed in by the caller, who keeps last step's: things move little between steps, so the
/// sort is a few swaps. Only pairs whose boxes overlap and whose layers meet come out, each once. A step allocates
/// nothing once the arrays have grown.
/// Items marked still (unchanged since the last step) are never paired with each other on the one-sweep path: the
/// caller knows those pairs already. Any other pair of still items that comes out is one the caller can take again.
/// With many items every layer is swept apart, each pair of layers that meet through their two sorted lists
/// together: a field of hundreds of placement cells that meet nothing but the units' ranges then costs one pass, not
/// a look at every neighbouring cell. With few, one sweep over all is quicker.
/// </summary>
internal sealed class SweepAndPrune
{
    /// <summary>From this many items on, layers are swept apart.</summary>
    public const int LayeredFrom = 256;

    private const int LayerCount = PhysicsWorld.LayerCount;

    private readonly uint[] layerMeets = new uint[LayerCount];
    private readonly int[] layerStart = new int[LayerCount + 1];
    private readonly int[] layerNext = new int[LayerCount];
    private int[] byLayer = new int[64];
    private float[] minX = new float[64];
    private float[] maxX = new float[64];
    private float[] minY = new float[64];
    private float[] maxY = new float[64];
    private uint[] layerBit = new uint[64];
    private uint[] meets = new uint[64];
    private bool[] still = new bool[64];
    private Box[] moving = new Box[64];
    private Box[] resting = new Box[64];
    private int stillCount;
    private int itemCount;

    public int Count => itemCount;

    public void Clear(int items)
    {
        itemCount = 0;
        if (minX.Length < items)
        {
            var size = Math.Max(items, minX.Length * 2);
            minX = new float[size];
            maxX = new float[size];
            minY = new float[size];
            maxY = new float[size];
            layerBit = new uint[size];
            meets = new uint[size];
            byLayer = new int[size];
            still = new bool[size];
            moving = new Box[size];
            resting = new Box[size];
        }
        stillCount = 0;
    }

    /// <summary>
    /// Adds the next item; items are numbered 0, 1, 2 ... in the order they are added. <paramref name="bit"/> is the
    /// item's own layer as one bit, <paramref name="meetsLayers"/> the bits of the layers it meets: the same for every
    /// item of a layer, and symmetric.
    /// </summary>
    public void Insert(Vector2 min, Vector2 max, uint bit = 1, uint meetsLayers = ~0u, bool isStill = false)
    {
        var item = itemCount++;
        // A box with a broken corner overlaps nothing; it would stop the sweep, so it is kept out of it.
        var broken = float.IsNaN(min.X) || float.IsNaN(min.Y) || float.IsNaN(max.X) || float.IsNaN(max.Y);
        minX[item] = broken ? float.PositiveInfinity : min.X;
        maxX[item] = broken ? float.NegativeInfinity : max.X;
        minY[item] = min.Y;
        maxY[item] = max.Y;
        layerBit[item] = bit;
        meets[item] = broken ? 0 : meetsLayers;
        still[item] = isStill;
        stillCount += isStill ? 1 : 0;
    }

    /// <summary>The left edge of an item's box, by which the order is sorted.</summary>
    public float Left(int item) => minX[item];

    /// <summary>
    /// Sorts <paramref name="order"/> (every item once, in any order; best in last step's) by left edge, by
    /// insertion, and writes every overlapping pair whose layers meet, the lower number first.
    /// </summary>
    public void CollectPairs(Span<int> order, List<CandidatePair> output)
    {
        if (order.Length != itemCount)
        {
            throw new ArgumentException("the order must hold every item once", nameof(order));
        }
        output.Clear();
        var lefts = minX;
        for (var k = 1; k < order.Length; k++)
        {
            var item = order[k];
            var left = lefts[item];
            var j = k - 1;
            while (j >= 0 && lefts[order[j]] > left)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = item;
        }
        if (order.Length >= LayeredFrom)
        {
            SweepByLayer(order, output);
        }
        else if (stillCount == 0)
        {
            SweepAll(order, output);
        }
        else
        {
            SweepMovingAndStill(order, output);
        }
    }

    /// <summary>
    /// The moving items among themselves, then each against the still ones; still against still not at all. Both
    /// lists are copied out in sorted order with what the sweep reads, so it walks memory straight on.
    /// </summary>
    private void SweepMovingAndStill(ReadOnlySpan<int> order, List<CandidatePair> output)
    {
        int m = 0, r = 0;
        foreach (var item in order)
        {
            var box = new Box(minX[item], maxX[item], minY[item], maxY[item], layerBit[item], meets[item], item);
            if (still[item])
            {
                resting[r++] = box;
            }
            else
            {
                moving[m++] = box;
            }
        }
        var movers = moving.AsSpan(0, m);
        var rests = resting.AsSpan(0, r);
        for (var k = 0; k < movers.Length; k++)
        {
            Against(movers[k], movers[(k + 1)..], output);
        }
        int i = 0, j = 0;
        while (i < movers.Length && j < rests.Length)
        {
            if (movers[i].Left <= rests[j].Left)
            {
                Against(movers[i], rests[j..], output);
                i++;
            }
            else
            {
                Against(rests[j], movers[i..], output);
                j++;
            }
        }
    }

    /// <summary>One box against those of a sorted list that start before it ends.</summary>
    private static void Against(in Box a, ReadOnlySpan<Box> rest, List<CandidatePair> output)
    {
        if (a.Meets == 0)
        {
            return;
        }
        foreach (ref readonly var b in rest)
        {
            if (b.Left > a.Right)
            {
                break;
            }
            if ((a.Meets & b.Bit) != 0 && b.Bottom <= a.Top && a.Bottom <= b.Top)
            {
                output.Add(a.Item < b.Item ? new CandidatePair(a.Item, b.Item) : new CandidatePair(b.Item, a.Item));
            }
        }
    }

    private readonly record struct Box(float Left, float Right, float Bottom, float Top, uint Bit, uint Meets, int Item);

    private void SweepAll(ReadOnlySpan<int> order, List<CandidatePair> output)
    {
        var lefts = minX;
        var rights = maxX;
        var bottoms = minY;
        var tops = maxY;
        var bits = layerBit;
        var meetsOf = meets;
        for (var k = 0; k < order.Length; k++)
        {
            var a = order[k];
            var meetsA = meetsOf[a];
            if (meetsA == 0)
            {
                continue;
            }
            var right = rights[a];
            var bottom = bottoms[a];
            var top = tops[a];
            for (var l = k + 1; l < order.Length; l++)
            {
                var b = order[l];
                if (lefts[b] > right)
                {
                    break;
                }
                if ((meetsA & bits[b]) != 0 && bottoms[b] <= top && bottom <= tops[b])
                {
                    output.Add(a < b ? new CandidatePair(a, b) : new CandidatePair(b, a));
                }
            }
        }
    }

    private void SweepByLayer(ReadOnlySpan<int> order, List<CandidatePair> output)
    {
        var present = SplitByLayer(order);
        for (var a = 0; a < LayerCount; a++)
        {
            if ((present & (1u << a)) == 0)
            {
                continue;
            }
            var listA = byLayer.AsSpan(layerStart[a], layerStart[a + 1] - layerStart[a]);
            // Each pair of layers once: this one and those after it.
            var others = layerMeets[a] & present & ~((1u << a) - 1);
            while (others != 0)
            {
                var b = BitOperations.TrailingZeroCount(others);
                others &= others - 1;
                if (a == b)
                {
                    SweepAll(listA, output);
                }
                else
                {
                    SweepBetween(listA, byLayer.AsSpan(layerStart[b], layerStart[b + 1] - layerStart[b]), output);
                }
            }
        }
    }

    /// <summary>The sorted order written out layer by layer, each layer still sorted; returns the layers present.</summary>
    private uint SplitByLayer(ReadOnlySpan<int> order)
    {
        Array.Clear(layerStart);
        Array.Clear(layerMeets);
        foreach (var item in order)
        {
            // An item that meets nothing (a broken box) is in no pair, so in no list.
            if (meets[item] != 0)
            {
                var layer = BitOperations.TrailingZeroCount(layerBit[item]);
                layerStart[layer + 1]++;
                layerMeets[layer] |= meets[item];
            }
        }
        var present = 0u;
        for (var l = 0; l < LayerCount; l++)
        {
            if (layerStart[l + 1] > 0)
            {
                present |= 1u << l;
            }
            layerStart[l + 1] += layerStart[l];
        }
        layerStart.AsSpan(0, LayerCount).CopyTo(layerNext);
        foreach (var item in order)
        {
            if (meets[item] != 0)
            {
                byLayer[layerNext[BitOperations.TrailingZeroCount(layerBit[item])]++] = item;
            }
        }
        return present;
    }

    /// <summary>
    /// Two lists sorted by left edge: whichever item starts first is compared with the items of the other list that
    /// start before it ends.
    /// </summary>
    private void SweepBetween(ReadOnlySpan<int> first, ReadOnlySpan<int> second, List<CandidatePair> output)
    {
        var lefts = minX;
        int i = 0, j = 0;
        while (i < first.Length && j < second.Length)
        {
            var a = first[i];
            var b = second[j];
            if (lefts[a] <= lefts[b])
            {
                Against(a, second[j..], output);
                i++;
            }
            else
            {
                Against(b, first[i..], output);
                j++;
            }
        }
    }

    private void Against(int a, ReadOnlySpan<int> rest, List<CandidatePair> output)
    {
        var lefts = minX;
        var right = maxX[a];
        var bottom = minY[a];
        var top = maxY[a];
        foreach (var b in rest)
        {
            if (lefts[b] > right)
            {
                break;
            }
            if (minY[b] <= top && bottom <= maxY[b])
            {
                output.Add(a < b ? new CandidatePair(a, b) : new CandidatePair(b, a));
            }
        }
    }
}
