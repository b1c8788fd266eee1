using System.Runtime.InteropServices;
using Hyogen.Platform.Audio;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Input;
using Hyogen.Platform.Networking;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Randomness;
using Hyogen.Platform.Scenes;
using Hyogen.Platform.Services;
using Hyogen.Platform.Store;
using Hyogen.Platform.Timing;
using Hyogen.Platform.Ui;

namespace Hyogen.Platform;

/// <summary>A part of the platform that works on the whole world once per fixed step (navigation, physics).</summary>
public interface IWorldSystem
{
    void FixedStep(World world);

    /// <summary>The scene is being replaced; forget everything of the old one.</summary>
    void SceneCleared();
}

public sealed class EngineOptions
{
    public ISaveStore? Store { get; init; }
    public IAudioDevice? AudioDevice { get; init; }
    public IAppServices? App { get; init; }
    public Log? Log { get; init; }
    public INetworkService? Network { get; init; }

    /// <summary>Makes each scene's random source; by default seeded from the clock.</summary>
    public Func<string, IRandom>? RandomForScene { get; init; }
}

/// <summary>
/// The game loop that every host drives. One frame, in this order:
/// 0. the networking service delivers what has arrived (its callbacks run here);
/// 1. the user interface takes its share of the input (clicks run their handlers here);
/// 2. the due fixed steps (with a step gate, those it admits), each: with a step gate, start new behaviours; advance
///    game time by 0.02 s; the gate's start of step; start new behaviours; every behaviour's fixed step in creation
///    order; the world systems in the order they were added; the delayed calls and routines that fall due; removal
///    of destroyed objects;
/// 3. start new behaviours; every behaviour's frame call in creation order; removal of destroyed objects;
/// 4. a scene load asked for during the frame; the save store reaches the disk.
/// </summary>
public sealed class Engine
{
    private readonly List<IWorldSystem> systems = new();
    private readonly UiSystem ui = new();
    private readonly Func<string, IRandom> randomForScene;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? Log.Silent();
        Store = options.Store ?? new MemorySaveStore();
        AudioDevice = options.AudioDevice ?? new SilentAudioDevice();
        App = options.App ?? new HeadlessAppServices();
        Network = options.Network ?? new OfflineNetwork();
        randomForScene = options.RandomForScene ?? (_ => SeededRandom.Unseeded());
        World = new World(this, randomForScene(""));
        Scenes = new SceneManager(this);
        Network.Attach(this);
    }

    public Clock Clock { get; } = new();
    public InputState Input { get; } = new();
    public World World { get; }
    public SceneManager Scenes { get; }
    public ISaveStore Store { get; }
    public IAudioDevice AudioDevice { get; }
    public AudioMixer Mixer { get; } = new();
    public IAppServices App { get; }
    public INetworkService Network { get; }

    /// <summary>What holds the current scene's fixed steps, if it was loaded with a gate.</summary>
    public IStepGate? StepGate { get; private set; }
    public Log Log { get; }

    /// <summary>The services and state that outlive scene loads for this run (purchases, adverts, settings).</summary>
    public ServiceRegistry Services { get; } = new();

    public IReadOnlyList<IWorldSystem> Systems => systems;

    public void AddSystem(IWorldSystem system) => systems.Add(system);

    public T? System<T>() where T : class, IWorldSystem => systems.OfType<T>().FirstOrDefault();

    /// <summary>Runs one frame that covers this much real time.</summary>
    public void Frame(float realSeconds)
    {
        Network.Poll();
        ui.Process(World, Input);
        var steps = Clock.BeginFrame(realSeconds);
        if (StepGate != null)
        {
            steps = StepGate.Admit(steps);
        }
        for (var i = 0; i < steps; i++)
        {
            FixedStep();
        }
        StartPending();
        var framers = World.Framers;
        var count = framers.Count;
        for (var i = 0; i < count; i++)
        {
            var b = framers[i];
            if (b.IsActiveAndEnabled)
            {
                b.Frame();
            }
        }
        World.Flush();
        Scenes.ApplyPending();
        Store.Flush();
    }

    private void FixedStep()
    {
        if (StepGate != null)
        {
            // What the last step made (or a scene just loaded) starts before the clock moves on, as it does when a
            // frame ends between two steps: the devices of a room run their steps in different frames.
            StartPending();
        }
        Clock.CompleteFixedStep();
        StepGate?.BeginStep();
        StartPending();
        var steppers = World.Steppers;
        var count = steppers.Count;
        for (var i = 0; i < count; i++)
        {
            var b = steppers[i];
            if (b.IsActiveAndEnabled)
            {
                b.FixedStep();
            }
        }
        foreach (var system in systems)
        {
            system.FixedStep(World);
        }
        World.Scheduler.RunDue();
        World.Flush();
    }

    private long startedAtVersion = -1;

    private void StartPending()
    {
        var unstarted = World.Unstarted;
        var version = World.ActivationVersion;
        // Most passes follow only new behaviours (a shot, a blast): what waited before is still waiting, unless
        // something was switched on since.
        var from = version == startedAtVersion ? World.UnstartedLooked : 0;
        if (from >= unstarted.Count)
        {
            return;
        }
        // What a start call activates is started in this pass if it lies further on, else in the next one.
        startedAtVersion = version;
        // Behaviours made during a start call are started in the same pass; inactive ones wait their turn.
        var any = false;
        for (var i = from; i < unstarted.Count; i++)
        {
            var b = unstarted[i];
            if (!b.Started && b.IsActiveAndEnabled)
            {
                b.Started = true;
                World.Began(b);
                b.Start();
                any = true;
            }
        }
        if (any)
        {
            DropStarted(unstarted, from);
        }
        World.UnstartedLooked = unstarted.Count;
    }

    // Only the engine starts behaviours, so none before the pass's first look was started in it.
    private static void DropStarted(List<Behaviour> list, int from)
    {
        var items = CollectionsMarshal.AsSpan(list);
        var kept = from;
        for (var i = from; i < items.Length; i++)
        {
            if (!items[i].Started)
            {
                items[kept++] = items[i];
            }
        }
        list.RemoveRange(kept, items.Length - kept);
    }

    internal void ResetWorld(string sceneName, SceneStart? start = null)
    {
        World.Clear();
        foreach (var system in systems)
        {
            system.SceneCleared();
        }
        World.Random = start?.Seed is { } seed ? new SeededRandom(seed) : randomForScene(sceneName);
        StepGate = start?.StepGate;
        World.SceneName = sceneName;
    }

    /// <summary>Ends the run: the save store reaches the disk, and a connection still open is closed with a word to
    /// the server, so that a room's other player is told at once rather than after the connection's timeout.</summary>
    public void Shutdown()
    {
        Store.Flush();
        Network.Disconnect();
    }
}
