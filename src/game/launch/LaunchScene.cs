using Hyogen.Platform.Objects;
using Hyogen.Services;

namespace Hyogen.Launch;

/// <summary>
/// The first scene: the persistent object "ADobj" with the advertising controller, whose start-up ends the launch by
/// loading the home scene.
/// </summary>
public static class LaunchScene
{
    public const string PersistentObjectName = "ADobj";

    public static void Build(World world)
    {
        var keeper = world.Create(PersistentObjectName);
        keeper.AddBehaviour<RewardAds>().Awake();
    }
}
