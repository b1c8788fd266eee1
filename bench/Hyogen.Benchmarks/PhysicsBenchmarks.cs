using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Hyogen.Platform;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Physics;
using Hyogen.Platform.Randomness;

namespace Hyogen.Benchmarks;

/// <summary>
/// One fixed step of a placement-mode field: a 25 x 22 grid of shadow-cell triggers and 150 units walking across
/// it, each pushing the others apart. Target: well under 0.2 ms per step, nothing allocated.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[ShortRunJob(RuntimeMoniker.Net10_0)]
public class PhysicsBenchmarks
{
    private const int Columns = 25;
    private const int Rows = 22;
    private const int Units = 150;
    private const float HalfWidth = Columns / 2f;
    private const float HalfHeight = Rows / 2f;

    private readonly List<Rigidbody> bodies = new();
    private Engine engine = null!;
    private PhysicsWorld physics = null!;

    /// <summary>Whether the shadow layer meets itself (all layers meet by default; the game can switch it off).</summary>
    [Params(true, false)]
    public bool CellsMeetCells { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { RandomForScene = _ => new SeededRandom(7) });
        var world = engine.World;
        physics = new PhysicsWorld(world);
        physics.SetLayerCollision(12, 12, CellsMeetCells);
        for (var y = 0; y < Rows; y++)
        {
            for (var x = 0; x < Columns; x++)
            {
                var cell = world.Create("cell", new Vector3(x - HalfWidth + 0.5f, y - HalfHeight + 0.5f, -1));
                cell.Layer = 12;
                cell.AddBehaviour(new BoxCollider { IsTrigger = true });
                cell.AddBehaviour(new CountingListener());
            }
        }
        var random = new SeededRandom(11);
        for (var i = 0; i < Units; i++)
        {
            var unit = world.Create("unit", new Vector3(random.Range(-120, 120) / 10f, random.Range(-100, 100) / 10f, 0));
            unit.Layer = 10;
            unit.AddBehaviour(new CircleCollider { Radius = 0.3f });
            var angle = random.Range(0, 360) * MathF.PI / 180f;
            bodies.Add(unit.AddBehaviour(new Rigidbody { Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 1.5f }));
        }
        // Reach the steady state: pairs known, buffers grown.
        for (var i = 0; i < 200; i++)
        {
            Step();
        }
    }

    [Benchmark]
    public void Step()
    {
        foreach (var body in bodies)
        {
            var p = body.Position;
            var v = body.Velocity;
            if (MathF.Abs(p.X) > HalfWidth - 0.5f && MathF.Sign(p.X) == MathF.Sign(v.X))
            {
                v.X = -v.X;
            }
            if (MathF.Abs(p.Y) > HalfHeight - 0.5f && MathF.Sign(p.Y) == MathF.Sign(v.Y))
            {
                v.Y = -v.Y;
            }
            body.Velocity = v;
        }
        physics.FixedStep(engine.World);
    }

    private sealed class CountingListener : Behaviour, IContactListener
    {
        public int Count { get; private set; }

        public void OnContactBegin(Collider self, Collider other) => Count++;
    }
}
