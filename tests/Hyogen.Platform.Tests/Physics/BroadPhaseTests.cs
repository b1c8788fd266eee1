using System.Numerics;
using Hyogen.Platform.Physics;
using Hyogen.Platform.Randomness;

namespace Hyogen.Platform.Tests.Physics;

public class BroadPhaseTests
{
    /// <summary>
    /// Every overlapping pair whose layers meet comes out once, none whose layers do not, and an item that meets no
    /// layer is in no pair: small, huge and spread-out boxes alike, whatever order the sort starts from (none, the
    /// last sort's, or shuffled), with a broken box among them, and with enough items to sweep layers apart. With
    /// items marked still, a pair of two still ones may be left out, and no other.
    /// </summary>
    [Theory]
    [InlineData(1, 30f, 200)]
    [InlineData(2, 300f, 200)]
    [InlineData(3, 8f, 200)]
    [InlineData(4, 12f, 40)]
    [InlineData(5, 200f, 40)]
    [InlineData(6, 30f, SweepAndPrune.LayeredFrom + 150)]
    [InlineData(7, 300f, SweepAndPrune.LayeredFrom * 2)]
    [InlineData(8, 30f, 200, 0.7f)]
    [InlineData(9, 8f, 120, 0.3f)]
    [InlineData(10, 12f, 40, 0.95f)]
    [InlineData(11, 30f, SweepAndPrune.LayeredFrom + 150, 0.6f)]
    [InlineData(12, 10f, 150, 0f, true)]
    [InlineData(13, 10f, 150, 0.6f, true)]
    public void Pairs_are_every_overlap_whose_layers_meet(ulong seed, float spread, int count, float stillShare = 0f, bool onAGrid = false)
    {
        var random = new SeededRandom(seed);
        var meets = new uint[4];
        for (var a = 0; a < 4; a++)
        {
            for (var b = a; b < 4; b++)
            {
                if (random.Value() < 0.5f)
                {
                    meets[a] |= 1u << b;
                    meets[b] |= 1u << a;
                }
            }
        }
        meets[3] = 0;
        for (var a = 0; a < 3; a++)
        {
            meets[a] &= ~(1u << 3);
        }
        var sweep = new SweepAndPrune();
        var min = new Vector2[count];
        var max = new Vector2[count];
        var layer = new int[count];
        var still = new bool[count];
        sweep.Clear(count);
        for (var i = 0; i < count; i++)
        {
            var size = i % 17 == 0 ? 4f + random.Value() * 8f : 0.1f + random.Value() * 1.4f;
            min[i] = new Vector2(random.Value() * spread, random.Value() * spread);
            max[i] = min[i] + new Vector2(size, 0.1f + random.Value() * size);
            if (onAGrid)
            {
                // Walls and cells on whole and half units: edges that meet exactly.
                min[i] = new Vector2(MathF.Round(min[i].X * 2) / 2, MathF.Round(min[i].Y * 2) / 2);
                max[i] = min[i] + new Vector2(0.5f + random.Range(0, 3) * 0.5f, 0.5f + random.Range(0, 3) * 0.5f);
            }
            layer[i] = random.Range(0, 4);
            if (i == count / 2)
            {
                min[i] = new Vector2(float.NaN, 1);
            }
            still[i] = random.Value() < stillShare;
            sweep.Insert(min[i], max[i], 1u << layer[i], meets[layer[i]], still[i]);
        }
        var order = Enumerable.Range(0, count).ToArray();
        var found = new List<CandidatePair>();
        sweep.CollectPairs(order, found);
        var set = found.ToHashSet();
        Assert.Equal(found.Count, set.Count);
        for (var k = 1; k < count; k++)
        {
            Assert.True(sweep.Left(order[k - 1]) <= sweep.Left(order[k]));
        }
        // Sorted already, or shuffled: the same pairs.
        var again = new List<CandidatePair>();
        sweep.CollectPairs(order, again);
        Assert.Equal(set, again.ToHashSet());
        for (var k = count - 1; k > 0; k--)
        {
            var other = random.Range(0, k + 1);
            (order[k], order[other]) = (order[other], order[k]);
        }
        sweep.CollectPairs(order, again);
        Assert.Equal(set, again.ToHashSet());
        foreach (var (a, b) in set)
        {
            Assert.True(a < b);
            Assert.NotEqual(0u, meets[layer[a]] & (1u << layer[b]));
            Assert.True(Overlap(a, b), $"{a} and {b} do not overlap");
        }
        for (var a = 0; a < count; a++)
        {
            for (var b = a + 1; b < count; b++)
            {
                if (Overlap(a, b) && (meets[layer[a]] & (1u << layer[b])) != 0 && !(still[a] && still[b]))
                {
                    Assert.Contains(new CandidatePair(a, b), set);
                }
            }
        }

        // Sweeps that follow, the moving items moved and the still ones left where they were (the still list then taken
        // as it was), or now and then a still one set moving: every pair but those of two still items, as afresh.
        for (var round = 0; round < 6; round++)
        {
            for (var i = 0; i < count; i++)
            {
                if (round % 2 == 1 && still[i] && random.Value() < 0.1f)
                {
                    still[i] = false;
                }
                if (!still[i] && i != count / 2)
                {
                    var shift = new Vector2(random.Value() - 0.5f, random.Value() - 0.5f) * spread / 20f;
                    min[i] += shift;
                    max[i] += shift;
                    sweep.Set(i, min[i], max[i], 1u << layer[i], meets[layer[i]]);
                }
                sweep.MarkStill(i, still[i]);
            }
            var stillAsBefore = round % 2 == 0;
            var moved = new List<CandidatePair>();
            sweep.CollectPairs(order, moved, stillAsBefore);
            var movedSet = moved.ToHashSet();
            Assert.Equal(moved.Count, movedSet.Count);
            for (var a = 0; a < count; a++)
            {
                for (var b = a + 1; b < count; b++)
                {
                    var expected = Overlap(a, b) && (meets[layer[a]] & (1u << layer[b])) != 0;
                    if (!(still[a] && still[b]))
                    {
                        Assert.True(expected == movedSet.Contains(new CandidatePair(a, b)), $"round {round}: {a} and {b}");
                    }
                }
            }
        }

        bool Overlap(int a, int b) =>
            a != count / 2 && b != count / 2 && min[a].X <= max[b].X && min[b].X <= max[a].X && min[a].Y <= max[b].Y && min[b].Y <= max[a].Y;
    }
}
