using System.Numerics;
using CsCheck;
using Hyogen.Platform.Navigation;

namespace Hyogen.Platform.Tests.Navigation;

/// <summary>
/// Plans on random small fields whose areas cost differently, against a plain exhaustive search over the cells that
/// charges a step its length times the mean cost of the two cells: the search finds a way exactly as cheap as the
/// cheapest one, wherever the cheapest area lies in the mask, and the smoothing never leaves allowed ground.
/// </summary>
public sealed class AreaCostProperty
{
    private static readonly Vector2 Origin = new(1.5f, -4f);
    private static readonly int[] UsedAreas = [0, 1, NavGrid.MaxArea];

    /// <summary>A field: its cells' areas (-1 blocked), spots per cell, the agent's mask and costs, start and goal cells.</summary>
    private sealed record Field(int Width, int Height, int[] Areas, int SpotsPerCell, int Mask, float[] Costs, int Start, int Goal)
    {
        public bool Open(int x, int y) =>
            (uint)x < (uint)Width && (uint)y < (uint)Height && Areas[y * Width + x] >= 0 && NavGrid.Allows(Areas[y * Width + x], Mask);

        public Vector2 Centre(int cell) => Origin + new Vector2(cell % Width + 0.5f, cell / Width + 0.5f);

        public int CellAt(Vector2 point) => (int)MathF.Floor(point.Y - Origin.Y) * Width + (int)MathF.Floor(point.X - Origin.X);

        public override string ToString()
        {
            var rows = Enumerable.Range(0, Height).Reverse().Select(y => new string(Enumerable.Range(0, Width)
                .Select(x => y * Width + x == Start ? 'S' : y * Width + x == Goal ? 'G'
                    : Areas[y * Width + x] switch { < 0 => '#', NavGrid.MaxArea => 'M', var a => (char)('0' + a) }).ToArray()));
            var costs = string.Join(", ", UsedAreas.Select(a => $"{a}: {Costs[a]}"));
            return $"spots {SpotsPerCell}, mask {Mask}, costs {costs}\n" + string.Join("\n", rows);
        }
    }

    private static readonly Gen<Field> Fields =
        from w in Gen.Int[2, 10]
        from h in Gen.Int[2, 10]
        from areas in Gen.Int[0, 9].Select(r => r < 2 ? -1 : r < 5 ? 0 : r < 7 ? 1 : NavGrid.MaxArea).Array[w * h]
        from spots in Gen.Int[1, 2]
        from mask in Gen.Int[0, 2].Select(i => i switch { 0 => -1, 1 => 1 | 1 << NavGrid.MaxArea, _ => 1 << 1 | 1 << NavGrid.MaxArea })
        from dear in Gen.Int[1, 8].Array[3]
        from start in Gen.Int[0, w * h - 1]
        from goal in Gen.Int[0, w * h - 1]
        select new Field(w, h, areas, spots, mask, CostsOf(dear), start, goal);

    // Whole and half costs keep every sum exact, so only the search's own hair of a preference is left to allow for.
    private static float[] CostsOf(int[] dear)
    {
        var costs = Enumerable.Repeat(1f, NavGrid.MaxArea + 1).ToArray();
        for (var i = 0; i < UsedAreas.Length; i++)
        {
            costs[UsedAreas[i]] = 0.5f + dear[i] * 0.5f;
        }
        return costs;
    }

    /// <summary>Cheapest costs from a cell over open cells, by the search's own charge per step; infinity where unreachable.</summary>
    private static float[] Cheapest(Field f, int from) =>
        CellSearch.Cheapest(f.Width, f.Height, from, f.Open, (u, v, length) => length * 0.5f * (f.Costs[f.Areas[u]] + f.Costs[f.Areas[v]]));

    [Fact]
    public void The_search_finds_the_cheapest_way_whatever_the_areas_cost()
    {
        Fields.Where(f => f.Open(f.Start % f.Width, f.Start / f.Width)).Sample(f =>
        {
            var grid = NavGrid.FromCells(Origin, 1f, f.Width, f.Height, f.SpotsPerCell, (x, y) => f.Areas[y * f.Width + x]);
            var from = f.Centre(f.Start);
            var to = f.Centre(f.Goal);
            var waypoints = new List<Vector2>();
            Assert.True(grid.Pathfinder.Plan(from, to, f.Mask, f.Costs, waypoints, out var complete));

            var cheapest = Cheapest(f, f.Start);
            Assert.Equal(float.IsFinite(cheapest[f.Goal]), complete);
            var end = waypoints.Count > 0 ? waypoints[^1] : from;
            var expected = cheapest[complete ? f.Goal : f.CellAt(end)];
            // The search prefers nodes nearer the goal by a hair over the true distance, which may cost as much.
            Assert.InRange(grid.Pathfinder.LastCost, expected - 1e-3f, expected * 1.0002f + 1e-3f);

            var at = from;
            foreach (var next in waypoints)
            {
                Assert.True(grid.Pathfinder.Clear(at, next, f.Mask), $"{at} -> {next} crosses closed ground");
                at = next;
            }
        }, iter: 3000);
    }

    [Theory]
    // spots per cell, start and goal cells: one end lies in the dear half, which every way must cross, so walking
    // straight crosses nothing dearer than the way's own ground
    [InlineData(1, 0, 0, 9, 5)]
    [InlineData(2, 0, 0, 9, 5)]
    [InlineData(1, 5, 0, 0, 5)]
    [InlineData(2, 5, 0, 0, 5)]
    public void A_way_into_or_out_of_a_dear_area_is_walked_straight(int spots, int fromX, int fromY, int toX, int toY)
    {
        var grid = NavGrid.FromCells(Origin, 1f, 10, 8, spots, (x, _) => x < 5 ? 0 : 1);
        var costs = Enumerable.Repeat(1f, NavGrid.MaxArea + 1).ToArray();
        costs[1] = 3f;
        var to = Origin + new Vector2(toX + 0.5f, toY + 0.5f);
        var waypoints = new List<Vector2>();
        Assert.True(grid.Pathfinder.Plan(Origin + new Vector2(fromX + 0.5f, fromY + 0.5f), to, -1, costs, waypoints, out var complete));
        Assert.True(complete);
        Assert.Equal([to], waypoints);
    }
}
