using System.Numerics;
using CsCheck;
using Hyogen.Platform.Navigation;

namespace Hyogen.Platform.Tests.Navigation;

/// <summary>
/// Plans on random small fields against a plain exhaustive search over the cells (eight neighbours, no corner
/// cutting): the plan reaches the goal exactly when the search does, never walks farther than the search's shortest
/// way, crosses only allowed ground, and otherwise stops at the reachable point nearest to the goal.
/// </summary>
public sealed class ExhaustiveSearchProperty
{
    private static readonly Vector2 Origin = new(-3.5f, 2f);

    /// <summary>A field: its cells' areas (-1 blocked), spots per cell, the agent's mask, start and goal cells.</summary>
    private sealed record Field(int Width, int Height, int[] Areas, int SpotsPerCell, int Mask, int Start, int Goal)
    {
        public bool Open(int x, int y) =>
            (uint)x < (uint)Width && (uint)y < (uint)Height && Areas[y * Width + x] >= 0 && ((Mask >> Areas[y * Width + x]) & 1) != 0;

        public Vector2 Centre(int cell) => Origin + new Vector2(cell % Width + 0.5f, cell / Width + 0.5f);

        public override string ToString()
        {
            var rows = Enumerable.Range(0, Height).Reverse().Select(y => new string(Enumerable.Range(0, Width)
                .Select(x => y * Width + x == Start ? 'S' : y * Width + x == Goal ? 'G' : Areas[y * Width + x] < 0 ? '#' : (char)('0' + Areas[y * Width + x])).ToArray()));
            return $"spots {SpotsPerCell}, mask {Mask}\n" + string.Join("\n", rows);
        }
    }

    private static readonly Gen<Field> Fields =
        from w in Gen.Int[2, 12]
        from h in Gen.Int[2, 12]
        from areas in Gen.Int[0, 9].Select(r => r < 3 ? -1 : r < 5 ? 1 : 0).Array[w * h]
        from spots in Gen.Int[1, 2]
        from mask in Gen.Bool.Select(all => all ? -1 : 1)
        from start in Gen.Int[0, w * h - 1]
        from goal in Gen.Int[0, w * h - 1]
        select new Field(w, h, areas, spots, mask, start, goal);

    /// <summary>Shortest distances between cell centres from a cell, over open cells; infinity where unreachable.</summary>
    private static float[] Distances(Field f, int from) => CellSearch.Cheapest(f.Width, f.Height, from, f.Open, (_, _, length) => length);

    private static float SquareDistance(Field f, Vector2 point, int cell)
    {
        var min = Origin + new Vector2(cell % f.Width, cell / f.Width);
        return Vector2.Distance(point, Vector2.Clamp(point, min, min + Vector2.One));
    }

    [Fact]
    public void Plans_agree_with_an_exhaustive_search_on_random_small_fields()
    {
        Fields.Where(f => f.Open(f.Start % f.Width, f.Start / f.Width)).Sample(f =>
        {
            var grid = NavGrid.FromCells(Origin, 1f, f.Width, f.Height, f.SpotsPerCell, (x, y) => f.Areas[y * f.Width + x]);
            var costs = Enumerable.Repeat(1f, NavGrid.MaxArea + 1).ToArray();
            var from = f.Centre(f.Start);
            var to = f.Centre(f.Goal);
            var waypoints = new List<Vector2>();
            Assert.True(grid.Pathfinder.Plan(from, to, f.Mask, costs, waypoints, out var complete));

            var distances = Distances(f, f.Start);
            var reachable = float.IsFinite(distances[f.Goal]);
            Assert.Equal(reachable, complete);

            var walked = 0f;
            var at = from;
            foreach (var next in waypoints)
            {
                Assert.True(grid.Pathfinder.Clear(at, next, f.Mask), $"{at} -> {next} crosses closed ground");
                walked += Vector2.Distance(at, next);
                at = next;
            }
            var end = waypoints.Count > 0 ? waypoints[^1] : from;
            if (reachable)
            {
                Assert.Equal(to, end);
                Assert.True(walked <= distances[f.Goal] + 1e-3f, $"walked {walked}, shortest {distances[f.Goal]}");
            }
            else
            {
                var nearest = Enumerable.Range(0, distances.Length).Where(c => float.IsFinite(distances[c])).Min(c => SquareDistance(f, to, c));
                Assert.Equal(nearest, Vector2.Distance(end, to), 0.02f);
            }
        }, iter: 3000);
    }

    [Theory]
    // across an open field of 20 x 9 cells: from, to (cells)
    [InlineData(0, 4, 19, 4)]
    [InlineData(19, 0, 0, 8)]
    [InlineData(3, 8, 10, 0)]
    public void On_open_ground_the_search_closes_little_more_than_the_cells_of_its_way(int fx, int fy, int tx, int ty)
    {
        var grid = NavGrid.FromCells(Origin, 1f, 20, 9, 1, (_, _) => 0);
        var costs = Enumerable.Repeat(1f, NavGrid.MaxArea + 1).ToArray();
        var waypoints = new List<Vector2>();
        grid.Pathfinder.Plan(Origin + new Vector2(fx + 0.5f, fy + 0.5f), Origin + new Vector2(tx + 0.5f, ty + 0.5f), -1, costs, waypoints, out var complete);
        Assert.True(complete);
        var way = Math.Max(Math.Abs(tx - fx), Math.Abs(ty - fy)) + 1;
        Assert.InRange(grid.Pathfinder.LastExpansions, way, 2 * way);
    }
}
