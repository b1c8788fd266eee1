/*
 * Checks the way from the launch scene through home into a battle on a bare engine, without the
 * scripted services that HomeHarness sets. Launch builds the engine over a store the test may fill
 * and runs the frame that brings up home; Press then taps elements by name, and the results are
 * read from the current scene and the store.
 */
using Hyogen.Data;
using Hyogen.Platform;
using Hyogen.Platform.Hosting;
using Hyogen.Platform.Store;
using Hyogen.Platform.Ui;

namespace Hyogen.Tests.Home;

public class HomePlaceholderTests
{
    private static (HeadlessHost Host, MemorySaveStore Store) Launch(Action<MemorySaveStore>? prepare = null)
    {
        var store = new MemorySaveStore();
        prepare?.Invoke(store);
        var engine = HyogenGame.CreateEngine(new EngineOptions { Store = store });
        engine.Scenes.LoadNow(HyogenGame.LaunchScene);
        var host = new HeadlessHost(engine);
        // The launch scene loads home at the end of its first frame, so one frame is enough for
        // the home elements to be found.
        host.Frame();
        return (host, store);
    }

    /// <summary>
    /// Fails if the element does not exist, but does not ask first whether it can be pressed.
    /// </summary>
    private static void Press(HeadlessHost host, string name) =>
        host.TapUi(host.Engine.World.Find(name)!.Require<UiRect>());

    [Fact]
    public void A_new_player_goes_from_the_launch_scene_home_and_into_the_tutorial_town()
    {
        var (host, store) = Launch();
        Assert.Equal(HyogenGame.HomeScene, host.Engine.Scenes.Current);
        Assert.NotNull(host.Engine.World.Find("ADobj"));
        Press(host, "BattleBt");
        Assert.Equal(HyogenGame.BattleScene, host.Engine.Scenes.Current);
        Assert.Equal(0, store.GetInt(SaveKeys.Online, -1));
        Assert.Equal(CityCatalogue.TutorialTownNumber, store.GetInt(SaveKeys.City, 0));
        // The object found in the home scene must also be there after the change to the battle.
        Assert.NotNull(host.Engine.World.Find("ADobj"));
    }

    [Fact]
    public void The_arrows_choose_the_town_and_wrap_round()
    {
        // Town 1 is the lowest, so one step back must give the highest number, TownCount.
        var (host, store) = Launch(s => s.SetInt(SaveKeys.City, 1));
        Press(host, "PrevTown");
        Press(host, "BattleBt");
        Assert.Equal(CityCatalogue.TownCount, store.GetInt(SaveKeys.City, 0));
    }
}
