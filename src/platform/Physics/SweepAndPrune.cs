using System.Numerics;
using System.Runtime.Intrinsics;

namespace Hyogen.Platform.Physics;

/// <summary>A pair of item numbers whose boxes overlap.</summary>
internal readonly record struct CandidatePair(int A, int B);

/// <summary>
/// Broad phase: items are boxes, each with the layer it is on and the layers it meets; the boxes are kept sorted by
/// their left edge and swept from left to right, so each item is compared only with the items that start before it
/// ends. The order is handed in by the caller, who keeps last step's: things move little between steps, so the
/// sort is a few swaps. Only pairs whose boxes overlap and whose layers meet come out, each once. A step allocates
/// nothing once the arrays have grown.
/// An item keeps its box from sweep to sweep, so a caller that numbers its items for good sets only the boxes that
/// moved. Items marked still (unchanged since the last step) are never paired with each other on the one-sweep path:
/// the caller knows those pairs already; while they are the same items, their sorted list is kept too. Any other pair
/// of still items that comes out is one the caller can take again.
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
    private readonly SortedBoxes movingBoxes = new();
    private readonly SortedBoxes restingBoxes = new();

    // Whether restingBoxes holds the still items of the last sweep, in its order.
    private bool restingKept;
    private int itemCount;

    /// <summary>Items added since the last <see cref="Clear"/>.</summary>
    public int Count => itemCount;

    /// <summary>Forgets every item, and makes room for this many.</summary>
    public void Clear(int items)
    {
        itemCount = 0;
        restingKept = false;
        Reserve(items);
    }

    /// <summary>Makes room for items numbered below <paramref name="items"/>, keeping every item's box.</summary>
    public void Reserve(int items)
    {
        if (minX.Length < items)
        {
            var size = Math.Max(items, minX.Length * 2);
            Array.Resize(ref minX, size);
            Array.Resize(ref maxX, size);
            Array.Resize(ref minY, size);
            Array.Resize(ref maxY, size);
            Array.Resize(ref layerBit, size);
            Array.Resize(ref meets, size);
            Array.Resize(ref still, size);
            byLayer = new int[size];
        }
    }

    /// <summary>
    /// Adds the next item; items are numbered 0, 1, 2 ... in the order they are added. <paramref name="bit"/> is the
    /// item's own layer as one bit, <paramref name="meetsLayers"/> the bits of the layers it meets: the same for every
    /// item of a layer, and symmetric.
    /// </summary>
    public void Insert(Vector2 min, Vector2 max, uint bit = 1, uint meetsLayers = ~0u, bool isStill = false)
    {
        var item = itemCount++;
        Reserve(itemCount);
        Set(item, min, max, bit, meetsLayers);
        still[item] = isStill;
    }

    /// <summary>Gives an item (numbered below what <see cref="Reserve"/> made room for) its box and layers.</summary>
    public void Set(int item, Vector2 min, Vector2 max, uint bit, uint meetsLayers)
    {
        // A box with a broken corner overlaps nothing; it would stop the sweep, so it is kept out of it.
        var broken = float.IsNaN(min.X) || float.IsNaN(min.Y) || float.IsNaN(max.X) || float.IsNaN(max.Y);
        minX[item] = broken ? float.PositiveInfinity : min.X;
        maxX[item] = broken ? float.NegativeInfinity : max.X;
        minY[item] = min.Y;
        maxY[item] = max.Y;
        layerBit[item] = bit;
        meets[item] = broken ? 0 : meetsLayers;
    }

    /// <summary>Marks an item still (its box unchanged since the last sweep) or not.</summary>
    public void MarkStill(int item, bool isStill) => still[item] = isStill;

    /// <summary>The left edge of an item's box, by which the order is sorted.</summary>
    public float Left(int item) => minX[item];

    /// <summary>
    /// Sorts <paramref name="order"/> (the items to sweep, each once, in any order; best in last sweep's) by left edge,
    /// by insertion, and writes every overlapping pair whose layers meet, the lower number first. With
    /// <paramref name="stillAsBefore"/> the caller vouches that the still items are the same as in the last sweep: their
    /// sorted list is then taken as it was.
    /// </summary>
    public void CollectPairs(Span<int> order, List<CandidatePair> output, bool stillAsBefore = false)
    {
        output.Clear();
        var lefts = minX;
        var stillCount = order.Length > 0 && still[order[0]] ? 1 : 0;
        for (var k = 1; k < order.Length; k++)
        {
            var item = order[k];
            stillCount += still[item] ? 1 : 0;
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
            restingKept = false;
            SweepByLayer(order, output);
        }
        else if (stillCount == 0)
        {
            restingKept = false;
            SweepAll(order, output);
        }
        else
        {
            SweepMovingAndStill(order, stillCount, stillAsBefore && restingKept && restingBoxes.Count == stillCount, output);
            restingKept = true;
        }
    }

    /// <summary>
    /// The moving items among themselves, then each against the still ones; still against still not at all. Both
    /// lists are copied out in sorted order with what the sweep reads, so it walks memory straight on, four boxes at
    /// a time. The still ones' list is kept from the last sweep when they are the same: their boxes did not move, and
    /// the sort, which never swaps equal edges, kept their order.
    /// </summary>
    private void SweepMovingAndStill(ReadOnlySpan<int> order, int stillCount, bool restingAsBefore, List<CandidatePair> output)
    {
        movingBoxes.Clear(order.Length - stillCount);
        if (restingAsBefore)
        {
            foreach (var item in order)
            {
                if (!still[item])
                {
                    movingBoxes.Add(minX[item], maxX[item], minY[item], maxY[item], layerBit[item], meets[item], item);
                }
            }
        }
        else
        {
            restingBoxes.Clear(stillCount);
            foreach (var item in order)
            {
                (still[item] ? restingBoxes : movingBoxes).Add(minX[item], maxX[item], minY[item], maxY[item], layerBit[item], meets[item], item);
            }
        }
        var movers = movingBoxes;
        var rests = restingBoxes;
        for (var k = 0; k < movers.Count; k++)
        {
            movers.Against(k, movers, k + 1, output);
        }
        int i = 0, j = 0;
        while (i < movers.Count && j < rests.Count)
        {
            if (movers.Left[i] <= rests.Left[j])
            {
                movers.Against(i, rests, j, output);
                i++;
            }
            else
            {
                rests.Against(j, movers, i, output);
                j++;
            }
        }
    }

    /// <summary>
    /// Boxes sorted by left edge, each field in an array of its own so that four boxes are tested at once. The arrays
    /// run a block of four past the last box, so a block that starts on a box can always be read whole.
    /// </summary>
    private sealed class SortedBoxes
    {
        public float[] Left = new float[64 + Block];
        public float[] Right = new float[64 + Block];
        public float[] Bottom = new float[64 + Block];
        public float[] Top = new float[64 + Block];
        public uint[] Bit = new uint[64 + Block];
        public uint[] Meets = new uint[64 + Block];
        public int[] Item = new int[64 + Block];

        private const int Block = 4;

        public int Count { get; private set; }

        public void Clear(int capacity)
        {
            Count = 0;
            if (Left.Length < capacity + Block)
            {
                var size = Math.Max(capacity + Block, Left.Length * 2);
                Left = new float[size];
                Right = new float[size];
                Bottom = new float[size];
                Top = new float[size];
                Bit = new uint[size];
                Meets = new uint[size];
                Item = new int[size];
            }
        }

        public void Add(float left, float right, float bottom, float top, uint bit, uint meets, int item)
        {
            var k = Count++;
            Left[k] = left;
            Right[k] = right;
            Bottom[k] = bottom;
            Top[k] = top;
            Bit[k] = bit;
            Meets[k] = meets;
            Item[k] = item;
        }

        /// <summary>
        /// Box <paramref name="a"/> against the boxes of <paramref name="other"/> from <paramref name="from"/> on that
        /// start before it ends: the pairs whose boxes overlap and whose layers meet, the lower item first.
        /// </summary>
        public void Against(int a, SortedBoxes other, int from, List<CandidatePair> output)
        {
            var meetsA = Meets[a];
            if (meetsA == 0 || from >= other.Count)
            {
                return;
            }
            var itemA = Item[a];
            var right = Vector128.Create(Right[a]);
            var bottom = Vector128.Create(Bottom[a]);
            var top = Vector128.Create(Top[a]);
            var meets = Vector128.Create(meetsA);
            var lanes = Vector128.Create(0, 1, 2, 3);
            for (var k = from; k < other.Count; k += Block)
            {
                // The list is sorted, so the boxes that start after a ends are the last lanes of the first block
                // that has any; those past the list's end are cut off as well.
                var beyond = Vector128.GreaterThan(Vector128.LoadUnsafe(ref other.Left[k]), right).AsInt32()
                    | Vector128.GreaterThanOrEqual(lanes, Vector128.Create(other.Count - k));
                var hits = ~beyond
                    & Vector128.LessThanOrEqual(Vector128.LoadUnsafe(ref other.Bottom[k]), top).AsInt32()
                    & Vector128.LessThanOrEqual(bottom, Vector128.LoadUnsafe(ref other.Top[k])).AsInt32()
                    & ~Vector128.Equals(Vector128.LoadUnsafe(ref other.Bit[k]) & meets, Vector128<uint>.Zero).AsInt32();
                for (var mask = hits.ExtractMostSignificantBits(); mask != 0; mask &= mask - 1)
                {
                    var b = other.Item[k + BitOperations.TrailingZeroCount(mask)];
                    output.Add(itemA < b ? new CandidatePair(itemA, b) : new CandidatePair(b, itemA));
                }
                if (beyond.ExtractMostSignificantBits() != 0)
                {
                    return;
                }
            }
        }
    }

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
