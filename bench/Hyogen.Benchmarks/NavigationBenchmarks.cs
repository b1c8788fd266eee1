using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hyogen.Platform;
using Hyogen.Platform.Navigation;

namespace Hyogen.Benchmarks;

/// <summary>
/// Paths and rebuilds on a battle field of 25 × 22 cells with walls of both sides: lines with gaps to wind through,
/// a closed pen for partial paths, and 40 agents chasing moving targets for one whole fixed step.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[ShortRunJob]
public class NavigationBenchmarks
{
    private const int W = 25, H = 22;
    private const int EnemyMask = 31, PlayerMask = 55;
    private static readonly Vector2 Origin = new(-12.5f, -11f);

    private Engine engine = null!;
    private NavigationSystem system = null!;
    private NavGrid grid = null!;
    private NavAgent walker = null!;
    private readonly List<NavAgent> crowd = new();
    private int step;

    [Params(2, 3)]
    public int SpotsPerCell { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        system = new NavigationSystem();
        engine.AddSystem(system);
        grid = NavGrid.FromCells(Origin, 1, W, H, SpotsPerCell, Area);
        system.SetGrid(grid);
        walker = engine.World.Create("walker").AddBehaviour(new NavAgent { AreaMask = PlayerMask });
        for (var i = 0; i < 40; i++)
        {
            var side = i % 2;
            var obj = engine.World.Create("unit", new Vector3(Cell(side == 0 ? 1 : 23, 1 + i / 2), 0));
            var agent = obj.AddBehaviour(new NavAgent { AreaMask = side == 0 ? PlayerMask : EnemyMask, Speed = 1.5f, Radius = 0.3f });
            if (i % 5 == 0)
            {
                agent.SetAreaCost(side == 0 ? 5 : 3, 6);
            }
            crowd.Add(agent);
        }
    }

    private static int Area(int x, int y)
    {
        // Player walls (area 5) at x 6 and enemy walls (area 3) at x 18, each with one gap; rock lines in between.
        if (x == 6 && y != 3)
        {
            return 5;
        }
        if (x == 18 && y != 18)
        {
            return 3;
        }
        if ((x == 10 && y < 17) || (x == 14 && y > 4))
        {
            return -1;
        }
        // A pen of rock around cell (21, 10).
        if (x is >= 20 and <= 22 && y is >= 9 and <= 11 && !(x == 21 && y == 10))
        {
            return -1;
        }
        return y < 2 ? 1 : 0;
    }

    private static Vector2 Cell(int x, int y) => Origin + new Vector2(x + 0.5f, y + 0.5f);

    [Benchmark]
    public float PathAcrossTheField() => Plan(Cell(1, 20), Cell(23, 1));

    [Benchmark]
    public float PartialPathIntoAPen() => Plan(Cell(1, 1), Cell(21, 10));

    [Benchmark]
    public int Rebuild()
    {
        grid.Rebuild();
        return grid.Version;
    }

    /// <summary>A rebuild and the first path after it, which relabels the regions of the walker's mask.</summary>
    [Benchmark]
    public float RebuildThenFirstPath()
    {
        grid.Rebuild();
        return Plan(Cell(1, 20), Cell(23, 1));
    }

    /// <summary>One fixed step of 40 agents whose targets drift, so that some of them plan again every step.</summary>
    [Benchmark]
    public Vector2 FortyAgentsOneStep()
    {
        step++;
        for (var i = 0; i < crowd.Count; i++)
        {
            var wobble = MathF.Sin((step + i) * 0.05f) * 3;
            crowd[i].SetDestination(Cell(i % 2 == 0 ? 22 : 2, 10) + new Vector2(0, wobble));
        }
        system.FixedStep(engine.World);
        return crowd[0].Velocity;
    }

    private float Plan(Vector2 from, Vector2 to)
    {
        walker.ResetPath();
        walker.Warp(from);
        walker.SetDestination(to);
        return walker.RemainingDistance;
    }
}
