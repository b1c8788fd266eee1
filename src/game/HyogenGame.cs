using Hyogen.Platform;
using Hyogen.Platform.Navigation;
using Hyogen.Platform.Physics;

namespace Hyogen;

/// <summary>The game as the hosts see it: an engine with the game's scenes registered.</summary>
public static class HyogenGame
{
    public const string LaunchScene = "launch";
    public const string HomeScene = "home";
    public const string BattleScene = "SampleScene";

    public static Engine CreateEngine(EngineOptions options)
    {
        var engine = new Engine(options);
        // Agents move before the physics step sees where they went.
        engine.AddSystem(new NavigationSystem());
        engine.AddSystem(new PhysicsWorld(engine.World));
        engine.Scenes.Register(LaunchScene, Launch.LaunchScene.Build);
        engine.Scenes.Register(HomeScene, Home.HomeScene.Build);
        engine.Scenes.Register(BattleScene, Battle.BattleScene.Build);
        return engine;
    }
}
