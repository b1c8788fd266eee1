using Hyogen.Platform;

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
        engine.Scenes.Register(LaunchScene, Launch.LaunchScene.Build);
        engine.Scenes.Register(HomeScene, Home.HomePlaceholder.Build);
        return engine;
    }
}
