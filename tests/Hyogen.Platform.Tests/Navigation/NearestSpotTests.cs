using System.Numerics;
using Hyogen.Platform.Navigation;
using Hyogen.Platform.Randomness;

namespace Hyogen.Platform.Tests.Navigation;

public class NearestSpotTests
{
    /// <summary>
    /// The widening search around the point finds the very spot a scan of the whole grid finds (the lowest index
    /// among the nearest), on patchy ground with several regions, for points anywhere on the grid and off it.
    /// </summary>
    [Theory]
    [InlineData(1UL, 2)]
    [InlineData(2UL, 3)]
    [InlineData(3UL, 1)]
    public void The_nearest_spot_is_the_one_a_full_scan_finds(ulong seed, int spotsPerCell)
    {
        var random = new SeededRandom(seed);
        var blocked = new bool[12, 9];
        for (var x = 0; x < 12; x++)
        {
            for (var y = 0; y < 9; y++)
            {
                blocked[x, y] = random.Value() < 0.55f;
            }
        }
        var grid = NavGrid.FromCells(new Vector2(-3, 2), 1.5f, 12, 9, spotsPerCell, (x, y) => blocked[x, y] ? -1 : 0);
        var finder = grid.Pathfinder;
        var regions = finder.RegionsFor(1, out _);
        var labels = regions.Where(r => r >= 0).Distinct().ToArray();
        Assert.True(labels.Length > 1, "the ground should fall into several regions");
        for (var k = 0; k < 400; k++)
        {
            // A few points fall off the grid, and some on spot corners, where distances tie.
            var point = k % 5 == 0
                ? grid.Origin + new Vector2(random.Range(0, 13) * 1.5f, random.Range(0, 10) * 1.5f)
                : grid.Origin + new Vector2(random.Value() * 20 - 1, random.Value() * 15 - 1);
            var region = k % 3 == 0 ? -1 : labels[random.Range(0, labels.Length)];
            foreach (var toSquare in new[] { false, true })
            {
                Assert.Equal(Scan(finder, point, regions, region, toSquare), finder.NearestWhere(point, regions, region, toSquare));
            }
        }
    }

    private static int Scan(NavPathfinder finder, Vector2 point, int[] regions, int region, bool toSquare)
    {
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < regions.Length; i++)
        {
            if (regions[i] >= 0 && (region < 0 || regions[i] == region) && finder.Distance(point, i, toSquare) is var d && d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }
}
