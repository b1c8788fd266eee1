/*
 * Measures two separate things: reading tile layouts, and stepping animated actors. For the
 * layouts, Setup writes a map as JSON text, parses it once and fills a tile layer, and the
 * benchmarks then parse that text again, apply its layers or scan the cells. For the actors, Setup
 * fills an engine with animators in two states and each measured call advances that engine by one
 * frame. The benchmarks return a result so that the measured work can't be optimised away.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Hyogen.Platform;
using Hyogen.Platform.Animation;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Tiles;

namespace Hyogen.Benchmarks;

/// <summary>Loading a town-sized layout (four 25 × 22 layers) and reading cells of it.</summary>
[MemoryDiagnoser]
public class TiledLayoutBenchmarks
{
    private const int W = 25, H = 22;
    private string json = "";
    private TiledMap map = null!;
    private TileSet tiles = null!;
    private TileLayer layer = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Gives 29 tile types, 11 + 11 + 7. Their ids run from 0 to 28 and firstgid is 1, so cells
        // refer to them as 1 to 29, which leaves 0 for an empty cell.
        var names = Enumerable.Range(1, 11).Select(i => $"w{i}").Concat(Enumerable.Range(1, 11).Select(i => $"tw{i}"))
            .Concat(["daiti", "kusa", "Psiro", "Esiro", "Pie", "Tie", "ineBase"]).ToArray();
        var sb = new StringBuilder();
        sb.Append($"{{\"type\":\"map\",\"orientation\":\"orthogonal\",\"width\":{W},\"height\":{H},\"tilewidth\":32,\"tileheight\":32,");
        sb.Append("\"tilesets\":[{\"firstgid\":1,\"name\":\"t\",\"tilecount\":").Append(names.Length).Append(",\"tiles\":[");
        sb.AppendJoin(',', names.Select((n, i) => $"{{\"id\":{i},\"type\":\"{n}\"}}"));
        sb.Append("]}],\"layers\":[");
        // The fixed seed gives the same layout in every run, so results can be compared.
        var random = new Random(7);
        // Each layer gets 550 cells, about a third of them 0 and the others from 1 to 29; the + 1
        // is needed because the upper bound of Next is exclusive.
        sb.AppendJoin(',', new[] { "wall", "twall", "daiti", "object" }.Select(layerName =>
            $"{{\"type\":\"tilelayer\",\"name\":\"{layerName}\",\"width\":{W},\"height\":{H},\"data\":[" +
            string.Join(',', Enumerable.Range(0, W * H).Select(_ => random.Next(3) == 0 ? 0 : random.Next(1, names.Length + 1))) + "]}"));
        sb.Append("]}");
        json = sb.ToString();
        map = TiledReader.Parse(json, "bench.tmj");
        tiles = TileSet.FromMap(map);
        layer = new Engine().World.Create("daiti").AddBehaviour(new TileLayer(new Grid(new Vector2(-12.5f, -11f)), W, H));
        // Gives ScanEveryCell a filled layer to read.
        map.Apply(layer, "daiti", tiles);
    }

    [Benchmark]
    public TiledMap ParseLayout() => TiledReader.Parse(json, "bench.tmj");

    [Benchmark]
    public int ApplyFourLayers()
    {
        foreach (var name in map.LayerNames)
        {
            // Every layer of the map goes onto the same layer object, so its version carries on
            // from one call to the next.
            map.Apply(layer, name, tiles);
        }
        return layer.Version;
    }

    /// <summary>One placement-style scan: world point to cell and a tile test for every cell.</summary>
    [Benchmark]
    public int ScanEveryCell()
    {
        var daiti = tiles.Get("daiti");
        var count = 0;
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                // Going from cell to centre and back puts the point conversion into the measured
                // time. The tile test compares references, so it counts cells that hold the very
                // object the tile set returns.
                var cell = layer.CellOf(layer.CellCenter(x, y));
                count += ReferenceEquals(layer.GetTile(cell), daiti) ? 1 : 0;
            }
        }
        return count;
    }
}

/// <summary>One fixed step of a battle's worth of animated actors.</summary>
[MemoryDiagnoser]
public class AnimatorBenchmarks
{
    /// <summary>
    /// Only counts the flag changes, so that the receiving side adds next to nothing to the
    /// animator's time.
    /// </summary>
    private sealed class Flags : Hyogen.Platform.Objects.Behaviour, IAnimationTarget
    {
        public int Switches;

        public void SetAnimatedFlag(string property, bool value) => Switches++;
    }

    private Engine engine = null!;

    [Params(300)]
    public int Actors { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        var walk = new AnimationClip("walk", 0.6f, true, ["w0", "w1", "w2", "w3"]);
        var attack = new AnimationClip("attack", 1f, true, ["a0", "a1", "a2", "a3"],
            [new("at", 0.5f, 0.6f), new("ya", 0.55f, 0.65f), new("AtackSwitch", 0.9f, 1f)]);
        for (var i = 0; i < Actors; i++)
        {
            var obj = engine.World.Create($"unit{i}");
            obj.AddBehaviour<SpriteRenderer>();
            obj.AddBehaviour<Flags>();
            var animator = obj.AddBehaviour<Animator>();
            animator.AddState("walk", walk);
            animator.AddState("attack", attack, AnimatorCondition.IsTrue("xa"));
            // Even actors meet the attack state's condition and odd ones don't, which splits the
            // load in half.
            animator.SetBool("xa", i % 2 == 0);
            // Five speeds from 0.98 to 2.98 keep the clips from running in step; as 5 is odd, both
            // halves get all five.
            animator.Speed = 0.98f + i % 5 * 0.5f;
        }
        // Runs one frame ahead, so that first-frame work stays out of the measurement.
        engine.Frame(0.02f);
    }

    [Benchmark]
    public long FixedStep()
    {
        engine.Frame(0.02f);
        return engine.Clock.FixedSteps;
    }
}
