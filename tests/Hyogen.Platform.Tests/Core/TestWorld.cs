using Hyogen.Platform.Hosting;
using Hyogen.Platform.Randomness;

namespace Hyogen.Platform.Tests.Core;

/// <summary>An engine on a headless host with one empty scene loaded.</summary>
internal static class TestWorld
{
    public static HeadlessHost Host(Action<Objects.World>? build = null)
    {
        var engine = new Engine(new EngineOptions { RandomForScene = _ => new SeededRandom(1) });
        engine.Scenes.Register("test", w => build?.Invoke(w));
        engine.Scenes.LoadNow("test");
        return new HeadlessHost(engine);
    }
}

/// <summary>A behaviour that writes down what the engine calls on it.</summary>
internal sealed class Recorder : Objects.Behaviour
{
    public List<string> Calls { get; } = new();
    public int Steps;
    public int Frames;
    public string Label { get; init; } = "";
    public List<string>? Shared { get; init; }

    protected internal override void Start()
    {
        Calls.Add("start");
        Shared?.Add(Label + ":start");
    }

    protected internal override void FixedStep()
    {
        Steps++;
        Shared?.Add(Label + ":step");
    }

    protected internal override void Frame() => Frames++;
}
