/*
 * Launches the whole game headless with a scripted advert service and follows the reward
 * controller through video loads, shows, retries and interstitials. Launch prepares the save,
 * swaps in the service, loads the launch scene and runs one frame, so a test begins with one video
 * load requested and one interstitial created. From there the test raises the advert events itself
 * and moves game time on, then reads the counters on the fakes.
 */
using Hyogen.Data;
using Hyogen.Platform;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Hosting;
using Hyogen.Platform.Services;
using Hyogen.Platform.Store;
using Hyogen.Services;

namespace Hyogen.Tests.Services;

public class RewardAdsTests
{
    private sealed record Rig(HeadlessHost Host, MemorySaveStore Store, ScriptedAdvertService Ads, HeadlessAppServices App, StringWriter LogText)
    {
        /// <summary>
        /// Looked up afresh at each use, so a test sees the instance the engine holds now and can
        /// compare it with one it kept.
        /// </summary>
        public RewardAds Controller => RewardAds.instance(Host.Engine)!;
    }

    private static Rig Launch(Action<MemorySaveStore>? prepare = null, bool online = true)
    {
        var store = new MemorySaveStore();
        // The save is filled before the engine exists, so the launch scene finds these values as
        // if left by an earlier run.
        prepare?.Invoke(store);
        var app = new HeadlessAppServices { InternetReachable = online };
        var text = new StringWriter();
        var engine = HyogenGame.CreateEngine(new EngineOptions { Store = store, App = app, Log = Log.ToWriter(text) });
        var ads = new ScriptedAdvertService();
        // Replaces the advert service before the launch scene loads, as that scene already
        // initialises adverts and asks for a video.
        engine.Services.Set<IAdvertService>(ads);
        engine.Scenes.LoadNow(HyogenGame.LaunchScene);
        var host = new HeadlessHost(engine);
        host.Frame();
        return new Rig(host, store, ads, app, text);
    }

    /// <summary>
    /// The columns are the stored TutorialTown, the stored GameStart and the GameStart expected
    /// afterwards. With a town of 1, a GameStart of 1 or 2 becomes 3, but 0 stays 0; with a town of
    /// 0, a GameStart of 1 is left alone.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 1, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(1, 1, 3)]
    [InlineData(1, 2, 3)]
    [InlineData(2, 3, 3)]
    public void The_launch_ends_an_interrupted_tutorial_asks_for_a_video_and_opens_home(int honbetu, int gamestart, int after)
    {
        var rig = Launch(s =>
        {
            s.SetInt(SaveKeys.TutorialTown, honbetu);
            s.SetInt(SaveKeys.GameStart, gamestart);
        });
        // The fallback of -1 tells a missing key from a stored 0.
        Assert.Equal(after, rig.Store.GetInt(SaveKeys.GameStart, -1));
        Assert.Equal(1, rig.Ads.Initialized);
        Assert.Equal(1, rig.Ads.Video.Loads);
        Assert.Equal(HyogenGame.HomeScene, rig.Host.Engine.Scenes.Current);
        Assert.Single(rig.Ads.Interstitials);
    }

    [Fact]
    public void A_second_launch_object_is_destroyed_and_the_first_survives_every_scene()
    {
        var rig = Launch();
        var first = rig.Controller;
        rig.Host.Engine.Scenes.LoadNow(HyogenGame.LaunchScene);
        rig.Host.Frame();
        Assert.Same(first, rig.Controller);
        // Destroyed objects are filtered out, so a duplicate the world may still list is not
        // counted as a second controller.
        Assert.Equal(1, rig.Host.Engine.World.FindAll<RewardAds>().Count(a => !a.Object.IsDestroyed));
        rig.Host.Engine.Scenes.LoadNow(HyogenGame.BattleScene);
        rig.Host.Frame();
        Assert.Same(first, rig.Controller);
    }

    [Fact]
    public void A_video_pays_only_when_it_runs_to_its_end_and_the_next_is_asked_for_a_second_later()
    {
        var rig = Launch();
        var video = rig.Ads.Video;
        var paid = 0;
        rig.Controller.Show(() => paid++);
        Assert.Equal(0, video.Shows); // nothing loaded: nothing happens

        video.FinishLoad();
        rig.Controller.Show(() => paid++);
        video.CloseEarly();
        Assert.Equal(0, paid);
        // One load came from the launch and one from the close, with no game time run in between.
        Assert.Equal(2, video.Loads); // closed without a loaded video: asked again at once

        video.FinishLoad();
        rig.Controller.Show(() => paid++);
        video.WatchToEnd();
        // Three callbacks were handed over but the count is 1, so those of the unloaded and the
        // abandoned video are not paid later.
        Assert.Equal(1, paid);
        var loads = video.Loads;
        rig.Host.RunGameSeconds(1.1f);
        Assert.True(video.Loads > loads);
    }

    [Fact]
    public void Offline_the_retry_waits_in_seconds_and_asks_within_a_second_of_the_network_returning()
    {
        var rig = Launch(online: false);
        var video = rig.Ads.Video;
        video.FailLoad();
        rig.Host.RunGameSeconds(5f);
        // The launch made one request even offline; after the failure, five seconds without a
        // network add none.
        Assert.Equal(1, video.Loads);

        rig.App.InternetReachable = true;
        rig.Host.RunGameSeconds(1.0f);
        Assert.Equal(2, video.Loads);
        // A failure retries one second later, online too.
        video.FailLoad();
        rig.Host.RunGameSeconds(0.9f);
        Assert.Equal(2, video.Loads);
        // 0.9 and 0.2 seconds make 1.1, just past the one-second wait.
        rig.Host.RunGameSeconds(0.2f);
        Assert.Equal(3, video.Loads);
    }

    [Fact]
    public void An_interstitial_is_prepared_at_each_battle_start_shown_once_and_let_go_when_closed()
    {
        var rig = Launch();
        var first = rig.Ads.Interstitials[0];
        rig.Controller.InsteShow();
        Assert.Equal(0, first.Shows); // not loaded
        first.FailLoad("no fill");
        Assert.Contains("HandleFailedToReceiveAd event received with message: no fill", rig.LogText.ToString());

        rig.Host.Engine.Store.SetInt(SaveKeys.City, 3);
        rig.Host.Engine.Scenes.LoadNow(HyogenGame.BattleScene);
        rig.Host.Frames(2);
        Assert.Equal(2, rig.Ads.Interstitials.Count);
        var second = rig.Ads.Interstitials[1];
        // Preparing the battle's interstitial also destroys the one it replaces, though that one
        // was never shown.
        Assert.True(first.Destroyed);
        second.FinishLoad();
        rig.Controller.InsteShow();
        // The first show used up the loaded advert, so this call finds nothing to show and Shows
        // stays at 1.
        rig.Controller.InsteShow();
        Assert.Equal(1, second.Shows);
        second.Close();
        Assert.True(second.Destroyed);
        Assert.Null(rig.Controller.interstitial);
        var log = rig.LogText.ToString();
        Assert.Contains("HandleAdLoaded event received", log);
        Assert.Contains("HandleAdOpened event received", log);
        Assert.Contains("HandleAdClosed event received", log);
    }
}
