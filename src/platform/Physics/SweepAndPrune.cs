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
/// </summary>
internal sealed class SweepAndPrune
{
    private float[] minX = new float[64];
    private float[] maxX = new float[64];
    private float[] minY = new float[64];
    private float[] maxY = new float[64];
    private uint[] layerBit = new uint[64];
    private uint[] meets = new uint[64];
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
        }
    }

    /// <summary>
    /// Adds the next item; items are numbered 0, 1, 2 ... in the order they are added. <paramref name="bit"/> is the
    /// item's own layer as a bit, <paramref name="meetsLayers"/> the bits of the layers it meets (symmetric).
    /// </summary>
    public void Insert(Vector2 min, Vector2 max, uint bit = 1, uint meetsLayers = ~0u)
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
}
