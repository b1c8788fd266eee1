using Hyogen.Platform.Objects;

using Hyogen.Platform.Timing;

namespace Hyogen.Platform.Scenes;

/// <summary>How a scene starts when it is not left to chance: its random seed and what holds its fixed steps.</summary>
public sealed record SceneStart(ulong? Seed = null, IStepGate? StepGate = null);

/// <summary>
/// Scenes are registered by name and built in code. A load asked for during a frame happens at the end of that
/// frame: every object not marked to survive is destroyed, the scene gets a fresh random source, and the builder
/// runs.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<World>> builders = new(StringComparer.Ordinal);
    private readonly Engine engine;

    internal SceneManager(Engine engine) => this.engine = engine;

    public string Current { get; private set; } = "";

    public string? Pending { get; private set; }

    public IEnumerable<string> Names => builders.Keys;

    public void Register(string name, Action<World> build) => builders[name] = build;

    private SceneStart? pendingStart;

    /// <summary>Loads the scene at the end of the current frame.</summary>
    public void Load(string name, SceneStart? start = null)
    {
        if (!builders.ContainsKey(name))
        {
            throw new ArgumentException($"no scene named \"{name}\"", nameof(name));
        }
        Pending = name;
        pendingStart = start;
    }

    /// <summary>Loads the scene now (for the host's first scene and for tests).</summary>
    public void LoadNow(string name, SceneStart? start = null)
    {
        Pending = null;
        pendingStart = null;
        if (!builders.TryGetValue(name, out var build))
        {
            throw new ArgumentException($"no scene named \"{name}\"", nameof(name));
        }
        engine.ResetWorld(name, start);
        Current = name;
        build(engine.World);
    }

    internal void ApplyPending()
    {
        if (Pending is { } name)
        {
            LoadNow(name, pendingStart);
        }
    }
}
