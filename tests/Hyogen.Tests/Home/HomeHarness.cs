using Hyogen.Platform.Networking;
using Hyogen.Home;
using Hyogen.Platform;
using Hyogen.Platform.Hosting;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Randomness;
using Hyogen.Platform.Store;
using Hyogen.Platform.Ui;
using Hyogen.Platform.Services;
using Hyogen.Services;
using Hyogen.Tests.Services;

namespace Hyogen.Tests.Home;

/// <summary>Every draw gives the same number: the start-up's advert draw by choice.</summary>
internal sealed class FixedRandom(int value) : IRandom
{
    public int Range(int minInclusive, int maxExclusive) => Math.Clamp(value, minInclusive, Math.Max(minInclusive, maxExclusive - 1));

    public float Value() => 0f;
}

/// <summary>The game from its launch scene into the home scene on a headless host, with a store the test prepares.</summary>
internal sealed class HomeHarness
{
    /// <param name="interstitialLoaded">The launch's interstitial has loaded by the time home starts.</param>
    public HomeHarness(Action<ISaveStore>? prepare = null, IRandom? random = null, GameSettings? settings = null,
        string version = "1.0", bool online = true, bool interstitialLoaded = true, INetworkService? network = null)
    {
        Store = new MemorySaveStore();
        prepare?.Invoke(Store);
        App = new HeadlessAppServices { Version = version, InternetReachable = online };
        Engine = HyogenGame.CreateEngine(new EngineOptions { Store = Store, App = App, RandomForScene = _ => random ?? new SeededRandom(3), Network = network ?? new UnansweredNetwork() });
        Engine.Services.Set<IAdvertService>(Ads);
        Engine.Services.Set<IPurchaseService>(Purchases);
        if (settings != null)
        {
            Engine.Services.Set(settings);
        }
        Host = new HeadlessHost(Engine);
        Driver = new UiDriver(Host);
        Engine.Scenes.LoadNow(HyogenGame.LaunchScene);
        if (interstitialLoaded)
        {
            Ads.Interstitials.ForEach(i => i.FinishLoad());
        }
        // The launch scene loads home at the end of the first frame; home starts in the second.
        Host.Frames(2);
    }

    public ScriptedAdvertService Ads { get; } = new();

    /// <summary>The store, which answers only when the test says so.</summary>
    public ScriptedPurchaseService Purchases { get; } = new();

    /// <summary>How often the start showed the full-screen advert.</summary>
    public int InterstitialsShown => Ads.Interstitials.Sum(i => i.Shows);

    /// <summary>A store past the tutorial: its battle won, the guidance over.</summary>
    public static void AfterTutorial(ISaveStore s)
    {
        s.SetInt(Hyogen.Data.SaveKeys.TutorialTown, 1);
        s.SetInt(Hyogen.Data.SaveKeys.GameStart, 3);
    }

    public MemorySaveStore Store { get; }
    public HeadlessAppServices App { get; }
    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public UiDriver Driver { get; }

    public StageSelect Home => Engine.World.Find("Main Camera")!.Require<StageSelect>();

    /// <summary>Presses an element through the pointer, as a player would; fails the test if it cannot be pressed.</summary>
    public HomeHarness Press(params string[] names)
    {
        foreach (var name in names)
        {
            Assert.Null(Driver.PressWhenReady(name, 0));
        }
        return this;
    }

    /// <summary>Why the element cannot be pressed now (null: it can).</summary>
    public string? Obstacle(string name) => Driver.Find(name) is { } rect ? Driver.Obstacle(rect) : "missing";

    public UiElementView View(string name) => Driver.Describe().First(v => v.Name == name);

    public bool Shown(string name) => View(name).Shown;

    public string? Text(string name) => View(name).Text;
}
