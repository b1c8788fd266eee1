using System.Numerics;
using Hyogen.Platform.Navigation;

namespace Hyogen.Platform.Tests.Navigation;

public class CrowdPushesTests
{
    // Crowds of every kind: packed and sparse, on one point, in lines along each axis, far from the origin, with
    // tiny and mixed radii, small enough to test every pair and large enough to be swept; each must sum to exactly
    // the bits of the pair-by-pair search, also when one sweep is used again for the same crowd after it moved (it
    // starts from its last order) and for a crowd of another size.
    [Theory]
    [InlineData(1, 0, 10f, 0.3f, 0.3f, 0f)]
    [InlineData(2, 40, 3f, 0.2f, 0.6f, 0f)]
    [InlineData(3, 120, 8f, 0.1f, 1.5f, 0f)]
    [InlineData(4, 60, 0f, 0.5f, 0.5f, 0f)]
    [InlineData(5, 80, 5f, 0.3f, 0.3f, 5000f)]
    [InlineData(6, 80, 5f, 0.3f, 0.3f, -5000f)]
    [InlineData(7, 200, 30f, 0.05f, 2f, 0f)]
    [InlineData(8, 50, 1f, 0f, 0.4f, 0f)]
    [InlineData(9, 64, 4f, 0.2f, 0.8f, 0f)]
    [InlineData(10, 13, 1f, 0.3f, 0.3f, 0f)]
    [InlineData(11, 65, 4f, 0.2f, 0.8f, 0f)]
    public void The_sweep_sums_the_same_bits_as_every_pair(int seed, int count, float spread, float minRadius, float maxRadius, float offset)
    {
        var random = new Random(seed);
        var sweep = new CrowdPushes();
        for (var round = 0; round < 20; round++)
        {
            var at = new Vector2[count];
            var radii = new float[count];
            for (var i = 0; i < count; i++)
            {
                // A line along x or y for some rounds, so the sweep sees many equal left edges.
                var u = (float)random.NextDouble() * spread;
                var v = (float)random.NextDouble() * spread;
                at[i] = new Vector2(offset, offset) + (round % 3) switch { 0 => new Vector2(u, v), 1 => new Vector2(u, 0), _ => new Vector2(0, v) };
                radii[i] = minRadius + (float)random.NextDouble() * (maxRadius - minRadius);
            }
            AssertSame(at, radii, sweep);
            for (var moves = 0; moves < 3; moves++)
            {
                for (var i = 0; i < count; i++)
                {
                    at[i] += new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * (moves + 1) * 0.3f;
                }
                AssertSame(at, radii, sweep);
            }
            if (round % 4 == 3 && count > 1)
            {
                AssertSame(at[1..], radii[1..], sweep);
            }
        }
    }

    [Fact]
    public void A_crowd_with_a_point_off_the_map_is_summed_pair_by_pair()
    {
        AssertSame([new(0, 0), new(0.1f, 0), new(float.NaN, 0), new(0.2f, 0.1f)], [0.3f, 0.3f, 0.3f, 0.3f]);
        AssertSame([new(0, 0), new(0.1f, 0), new(float.PositiveInfinity, 1)], [0.3f, float.PositiveInfinity, 0.3f]);
    }

    private static void AssertSame(Vector2[] at, float[] radii, CrowdPushes? sweep = null)
    {
        var expected = new Vector2[at.Length];
        CrowdPushes.SumEveryPair(at, radii, expected, 0.25f);
        var swept = new Vector2[at.Length];
        (sweep ?? new CrowdPushes()).Sum(at, radii, swept, 0.25f);
        for (var i = 0; i < at.Length; i++)
        {
            Assert.True(Bits(expected[i]) == Bits(swept[i]), $"agent {i}: {expected[i]} by pairs, {swept[i]} by the sweep");
        }
    }

    private static (int, int) Bits(Vector2 v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y));
}
