/*
 * Presses the online button on two headless home screens that share one server, and follows them
 * through a cancelled search, a match, a battle and the way home. Home builds a device that is
 * past the tutorial and has scripted adverts and purchases; Until then runs frames on the devices
 * it is given until a condition holds.
 */
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Home;
using Hyogen.Platform.Hosting;
using Hyogen.Platform.Services;
using Hyogen.Services;
using Hyogen.Tests.Home;
using Hyogen.Tests.Services;

namespace Hyogen.Tests.Online;

/// <summary>The online button of two home screens on a real server: one battle, the same on both.</summary>
public sealed class HomeOnlineTests
{
    private sealed record AtHome(Device Device, HeadlessHost Host, UiDriver Driver)
    {
        /// <summary>
        /// Looked up anew at each use, because the main camera belongs to the loaded scene; it
        /// fails once the battle scene has replaced the home scene.
        /// </summary>
        public StageSelect Home => Device.Engine.World.Find("Main Camera")!.Require<StageSelect>();
    }

    private static AtHome Home(OnlineFixture online)
    {
        var d = online.Device();
        HomeHarness.AfterTutorial(d.Store);
        d.Engine.Services.Set<IAdvertService>(new ScriptedAdvertService());
        d.Engine.Services.Set<IPurchaseService>(new ScriptedPurchaseService());
        var host = new HeadlessHost(d.Engine);
        d.Engine.Scenes.LoadNow(HyogenGame.HomeScene);
        host.Frames(2);
        return new AtHome(d, host, new UiDriver(host));
    }

    /// <summary>
    /// Devices left out of the list get no frames and stand still meanwhile. The limit is 15
    /// seconds of real time, and the sleep leaves the server time to work.
    /// </summary>
    private static void Until(Func<bool> condition, params AtHome[] devices)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15), "the devices never got there");
            foreach (var d in devices)
            {
                d.Host.Frame();
            }
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Two_online_buttons_meet_in_one_battle_and_a_cancelled_search_leaves_the_room()
    {
        using var online = new OnlineFixture(stepMilliseconds: 5);
        var a = Home(online);
        var b = Home(online);

        // A search started and cancelled leaves no room behind.
        Assert.Null(a.Driver.PressWhenReady("OnlineBt", 0));
        Until(() => a.Device.Client.CurrentRoom != null, a);
        Assert.Equal(StageSelect.OnlineCancelLabel, a.Driver.Describe().First(v => v.Name == "OnlineBt").Text);
        Assert.Null(a.Driver.PressWhenReady("OnlineBt", 0));
        // Waits for both ends: the server has dropped the room and the client has closed its
        // connection.
        Until(() => online.Server.RoomCount == 0 && !a.Device.Client.IsConnected, a);
        Assert.False(a.Home.OnlineSwitc);

        Assert.Null(a.Driver.PressWhenReady("OnlineBt", 0));
        // The first device must be in its room before the second one searches; this order makes it
        // the creator, with player number 1 below.
        Until(() => a.Device.Client.CurrentRoom != null, a);
        Assert.Null(b.Driver.PressWhenReady("OnlineBt", 0));
        // A missing Lockstep compares as false, so this also waits until both have one.
        Until(() => a.Device.Engine.Scenes.Current == HyogenGame.BattleScene && b.Device.Engine.Scenes.Current == HyogenGame.BattleScene
            && a.Device.Engine.Network.Lockstep?.Step > 20 && b.Device.Engine.Network.Lockstep?.Step > 20, a, b);
        // The default of -1 would show that the number was not stored.
        Assert.Equal(1, a.Device.Store.GetInt(SaveKeys.OnlinePlayer, -1));
        Assert.Equal(0, b.Device.Store.GetInt(SaveKeys.OnlinePlayer, -1));
        var creator = a.Device.Engine.World.Find("Main Camera")!.Require<map>();
        Assert.True(creator.OnlneMode && creator.OnleneMaster);

        // Home again: the start-up ends the connection, and the opponent hears of it.
        creator.HomeReturn();
        Until(() => a.Device.Engine.Scenes.Current == HyogenGame.HomeScene && !a.Device.Client.IsConnected, a, b);
        Until(() => b.Device.Engine.World.Find("Main Camera")!.Require<map>().OnlinePlayerDisconnect, b);
        Assert.Contains("ネットワーク切断", a.Device.Log.ToString(), StringComparison.Ordinal);
    }
}
