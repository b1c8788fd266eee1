/*
 * Checks the seeded generator: repeatable sequences, the bounds of its integer range, and distinct
 * states when no seed is given. Each test makes its own generators, and those with a fixed seed
 * give the same draws on every run.
 */
using Hyogen.Platform.Randomness;

namespace Hyogen.Platform.Tests.Core;

public class RandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        Assert.Equal(Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(1000, 9999)]
    [InlineData(7, 8)]
    public void Range_stays_half_open_and_reaches_every_value(int min, int max)
    {
        var r = new SeededRandom(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 20000; i++)
        {
            var v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Coverage is checked only for narrow ranges. For -5 to 5 all 10 values must turn up in
        // 20000 draws, while 1000 to 9999 has 8999 values, too many to count on.
        if (max - min <= 100)
        {
            Assert.Equal(max - min, seen.Count);
        }
    }

    [Fact]
    public void An_empty_range_gives_its_lower_end()
    {
        Assert.Equal(5, new SeededRandom(1).Range(5, 5));
        // Bounds the wrong way round count as empty too, so the first argument comes back without
        // an exception.
        Assert.Equal(5, new SeededRandom(1).Range(5, 2));
    }

    [Fact]
    public void Generators_made_without_a_seed_in_the_same_moment_draw_apart()
    {
        var states = Enumerable.Range(0, 200).Select(_ => SeededRandom.Unseeded().State).ToHashSet();
        Assert.Equal(200, states.Count);
    }
}
