using System.Numerics;
using System.Runtime.Intrinsics;

namespace Hyogen.Platform.Navigation;

/// <summary>
/// Sums the pushes that part agents standing closer than their two radii. Each pair adds its push to both agents in
/// pair order (lower index first, then the higher one ascending), so every float sum is made in the same order
/// whichever way the pairs are found.
/// </summary>
internal sealed class CrowdPushes
{
    private float[] lefts = new float[64];
    private int[] byLeft = new int[64];
    private ulong[] near = new ulong[64];
    private int sortedCount = -1;
    // A row's last block of eight may reach past the crowd, so the arrays have room for one more block.
    private readonly float[] xs = new float[SmallCrowd + 8];
    private readonly float[] ys = new float[SmallCrowd + 8];
    private readonly float[] rs = new float[SmallCrowd + 8];

    /// <summary>
    /// Up to this many agents every pair is tested, eight at a time and without a branch on the outcome: a battle's
    /// crowd is about this size, and there the sweep's sort and its unpredictable partner tests cost more.
    /// </summary>
    internal const int SmallCrowd = 64;

    /// <summary>
    /// Adds each close pair's push to <paramref name="sums"/>. A small crowd marks every pair that passes the push's
    /// first test; a larger one is swept over the agents sorted by their left edge. A crowd with a point or radius
    /// that is not finite is searched pair by pair, as the sweep cannot order it.
    /// </summary>
    public void Sum(ReadOnlySpan<Vector2> at, ReadOnlySpan<float> radii, Span<Vector2> sums, float strength)
    {
        var n = at.Length;
        for (var i = 0; i < n; i++)
        {
            if (!float.IsFinite(at[i].X) || !float.IsFinite(at[i].Y) || !float.IsFinite(radii[i]))
            {
                SumEveryPair(at, radii, sums, strength);
                sortedCount = -1;
                return;
            }
        }
        if (n <= SmallCrowd)
        {
            MarkEveryPair(at, radii);
            for (var i = 0; i < n; i++)
            {
                for (var bits = near[i]; bits != 0; bits &= bits - 1)
                {
                    Apply(i, BitOperations.TrailingZeroCount(bits), at, radii, sums, strength);
                }
            }
            return;
        }
        if (lefts.Length < n)
        {
            lefts = new float[Math.Max(n, lefts.Length * 2)];
            byLeft = new int[lefts.Length];
        }
        if (n == sortedCount)
        {
            // The same crowd as last time, moved a little: last time's order is nearly sorted, a few swaps.
            for (var k = 0; k < n; k++)
            {
                lefts[k] = at[byLeft[k]].X - radii[byLeft[k]];
            }
            for (var k = 1; k < n; k++)
            {
                var left = lefts[k];
                var agent = byLeft[k];
                var j = k - 1;
                while (j >= 0 && lefts[j] > left)
                {
                    lefts[j + 1] = lefts[j];
                    byLeft[j + 1] = byLeft[j];
                    j--;
                }
                lefts[j + 1] = left;
                byLeft[j + 1] = agent;
            }
        }
        else
        {
            for (var i = 0; i < n; i++)
            {
                lefts[i] = at[i].X - radii[i];
                byLeft[i] = i;
            }
            Array.Sort(lefts, byLeft, 0, n);
            sortedCount = n;
        }
        // Pairs are marked in a bit row of their lower agent, so reading the rows in order gives pair order unsorted.
        var words = (n + 63) >> 6;
        if (near.Length < n * words)
        {
            near = new ulong[Math.Max(n * words, near.Length * 2)];
        }
        Array.Clear(near, 0, n * words);
        // A partner's left edge lies left of this agent's right edge; the bound is widened by a hair so rounding never
        // drops a pair that the exact test would keep.
        // Likewise a partner farther apart in y than the two radii (widened the same way) is never close.
        for (var k = 0; k < n; k++)
        {
            var a = byLeft[k];
            var right = at[a].X + radii[a];
            right += (MathF.Abs(at[a].X) + radii[a]) * 1e-5f + 1e-5f;
            var y = at[a].Y;
            var radius = radii[a];
            for (var m = k + 1; m < n && lefts[m] <= right; m++)
            {
                var b = byLeft[m];
                var reach = radius + radii[b];
                if (MathF.Abs(at[b].Y - y) > reach + reach * 1e-5f + 1e-5f)
                {
                    continue;
                }
                var (low, high) = a < b ? (a, b) : (b, a);
                near[low * words + (high >> 6)] |= 1ul << high;
            }
        }
        for (var i = 0; i < n; i++)
        {
            for (var w = i >> 6; w < words; w++)
            {
                for (var bits = near[i * words + w]; bits != 0; bits &= bits - 1)
                {
                    Apply(i, (w << 6) + BitOperations.TrailingZeroCount(bits), at, radii, sums, strength);
                }
            }
        }
    }

    /// <summary>
    /// Marks in one word per agent the later agents that pass <see cref="Apply"/>'s first test, with its very
    /// arithmetic, so exactly the pairs it would not drop at once are marked.
    /// </summary>
    private void MarkEveryPair(ReadOnlySpan<Vector2> at, ReadOnlySpan<float> radii)
    {
        var n = at.Length;
        for (var i = 0; i < n; i++)
        {
            xs[i] = at[i].X;
            ys[i] = at[i].Y;
            rs[i] = radii[i];
        }
        // Bits of the spare lanes past the crowd are cut off.
        var crowd = n == 64 ? ~0ul : (1ul << n) - 1;
        for (var i = 0; i < n; i++)
        {
            var row = 0ul;
            if (Vector256.IsHardwareAccelerated)
            {
                var x = Vector256.Create(xs[i]);
                var y = Vector256.Create(ys[i]);
                var r = Vector256.Create(rs[i]);
                var slack = Vector256.Create(1.001f);
                for (var j = i + 1; j < n; j += Vector256<float>.Count)
                {
                    var gx = Vector256.LoadUnsafe(ref xs[j]) - x;
                    var gy = Vector256.LoadUnsafe(ref ys[j]) - y;
                    var reach = r + Vector256.LoadUnsafe(ref rs[j]);
                    var far = Vector256.GreaterThanOrEqual(gx * gx + gy * gy, reach * reach * slack);
                    row |= (ulong)(~far.ExtractMostSignificantBits() & 0xFFu) << j;
                }
            }
            else
            {
                for (var j = i + 1; j < n; j++)
                {
                    var gx = xs[j] - xs[i];
                    var gy = ys[j] - ys[i];
                    var reach = rs[i] + rs[j];
                    row |= (gx * gx + gy * gy >= reach * reach * 1.001f ? 0ul : 1ul) << j;
                }
            }
            near[i] = row & crowd;
        }
    }

    /// <summary>Every pair in pair order, the search the sweep must agree with.</summary>
    internal static void SumEveryPair(ReadOnlySpan<Vector2> at, ReadOnlySpan<float> radii, Span<Vector2> sums, float strength)
    {
        for (var i = 0; i < at.Length; i++)
        {
            for (var j = i + 1; j < at.Length; j++)
            {
                Apply(i, j, at, radii, sums, strength);
            }
        }
    }

    private static void Apply(int i, int j, ReadOnlySpan<Vector2> at, ReadOnlySpan<float> radii, Span<Vector2> sums, float strength)
    {
        var reach = radii[i] + radii[j];
        var gap = at[j] - at[i];
        // The squared test lets a hair more through than the exact one after it, so the outcome is the exact test's.
        if (PlaneMath.LengthSquared(gap) >= reach * reach * 1.001f)
        {
            return;
        }
        var distance = PlaneMath.Length(gap);
        if (distance >= reach)
        {
            return;
        }
        // Agents on the very same point part along x, the later one to the right.
        var direction = distance > 1e-6f ? gap / distance : Vector2.UnitX;
        var push = direction * ((reach - distance) * strength);
        sums[i] -= push;
        sums[j] += push;
    }
}
