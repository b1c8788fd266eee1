using Hyogen.Platform.Objects;

namespace Hyogen.Launch;

/// <summary>
/// The first scene: it keeps the object that outlives every scene ("ADobj", the home of the advertising controller)
/// and moves on to the home scene.
/// </summary>
public static class LaunchScene
{
    public const string PersistentObjectName = "ADobj";

    public static void Build(World world)
    {
        if (world.Find(PersistentObjectName) == null)
        {
            var keeper = world.Create(PersistentObjectName);
            keeper.SurvivesSceneLoad = true;
        }
        world.Engine.Scenes.Load(HyogenGame.HomeScene);
    }
}
