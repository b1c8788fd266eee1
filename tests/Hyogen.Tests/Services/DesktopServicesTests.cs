/*
 * Runs the desktop advert and purchase services on a headless host and checks the events they
 * raise, the objects they put on screen and what they tell a purchase listener. A test builds an
 * engine through Host, starts a service, then alternates between stepping frames, which moves load
 * delays and countdowns on, and tapping objects found by name. Purchase tests go through Store,
 * which opens a ledger at a fixed path in the test's directory, so a second call within one test
 * plays the part of the next start of the game.
 */
using Hyogen.Desktop.Services;
using Hyogen.Platform;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Hosting;
using Hyogen.Platform.Input;
using Hyogen.Platform.Services;
using Hyogen.Platform.Store;
using Hyogen.Platform.Ui;
using Hyogen.Services;

namespace Hyogen.Tests.Services;

public sealed class DesktopServicesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a ledger written by one case
    /// is not seen by another. Dispose deletes the directory with whatever is left in it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("hyogen-services-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Without an argument the engine gets an empty memory store. Passing one in lets two hosts
    /// share the same saved data.
    /// </summary>
    private static HeadlessHost Host(ISaveStore? store = null) =>
        new(new Engine(new EngineOptions { Store = store ?? new MemorySaveStore() }));

    /// <summary>
    /// Goes through a tap on the object's UiRect instead of calling a handler, so the button has to
    /// be reachable on screen. A missing object stops the test with its name in the message.
    /// </summary>
    private static void Press(HeadlessHost host, string name)
    {
        var obj = host.Engine.World.Find(name) ?? throw new InvalidOperationException($"{name} is not shown");
        host.TapUi(obj.Require<UiRect>());
    }

    private static bool Shown(HeadlessHost host, string name) => host.Engine.World.Find(name) != null;

    /// <summary>
    /// Writes all five events into one list, so a single comparison checks their order, their
    /// number and that nothing else came, such as a reward after an early close.
    /// </summary>
    private sealed class Events
    {
        public List<string> Seen { get; } = new();

        public void Watch(IRewardedVideoAd v)
        {
            v.Loaded += () => Seen.Add("loaded");
            v.FailedToLoad += m => Seen.Add("failed: " + m);
            v.Opened += () => Seen.Add("opened");
            v.Rewarded += _ => Seen.Add("rewarded");
            v.Closed += () => Seen.Add("closed");
        }
    }

    [Fact]
    public void The_video_pays_when_its_countdown_ends_and_not_when_closed_early()
    {
        // A load delay of 0.5 seconds is 30 frames at the 60 frames per second these tests count
        // with: after 20 frames the video is still loading, after 35 it is ready.
        var host = Host();
        var service = new DesktopAdvertService(host.Engine, new DesktopAdvertOptions(0.5f, LoadsFail: false, Online: () => true));
        var video = service.RewardedVideo;
        var events = new Events();
        events.Watch(video);

        video.Load(AdRequest.Default, "unit");
        host.Frames(20);
        Assert.False(video.IsLoaded);
        host.Frames(15);
        Assert.True(video.IsLoaded);

        video.Show();
        Assert.True(Shown(host, "AdvertPanel"));
        // Four seconds is short of the full countdown, so closing here must leave "rewarded" out
        // of the list.
        host.Frames(60 * 4);
        Press(host, "AdvertCloseBt");
        Assert.False(Shown(host, "AdvertPanel"));
        Assert.Equal(["loaded", "opened", "closed"], events.Seen);

        // The video is loaded again before its second showing; 40 frames cover the 30 of the
        // delay.
        video.Load(AdRequest.Default, "unit");
        host.Frames(40);
        video.Show();
        // The cast drops any fraction of a frame, and the two extra frames carry the countdown
        // past its end.
        host.Frames((int)(60 * DesktopAdvertOptions.VideoSeconds) + 2);
        Assert.Equal("視聴が完了しました", host.Engine.World.Find("AdvertCountdown")!.Require<UiText>().Text);
        Press(host, "AdvertCloseBt");
        // The list still holds the first round, so the expected one is both rounds in a row, with
        // the reward coming before the close.
        Assert.Equal(["loaded", "opened", "closed", "loaded", "opened", "rewarded", "closed"], events.Seen);
    }

    [Fact]
    public void The_interstitial_can_be_closed_only_after_a_few_seconds()
    {
        var host = Host();
        var service = new DesktopAdvertService(host.Engine, new DesktopAdvertOptions(0f, false, () => true));
        var ad = service.CreateInterstitial("unit");
        var closed = 0;
        ad.Closed += () => closed++;
        ad.Load(AdRequest.Default);
        // Even with a delay of zero, a frame is run between Load and Show so that the load can
        // finish.
        host.Frame();
        ad.Show();
        // One second in, the close button does not exist yet and the countdown text is still
        // running.
        host.Frames(60);
        Assert.False(Shown(host, "AdvertCloseBt"));
        Assert.StartsWith("あと", host.Engine.World.Find("AdvertCountdown")!.Require<UiText>().Text);
        // These frames come on top of the 60 already run, so the waiting time is passed by about a
        // second.
        host.Frames((int)(60 * DesktopAdvertOptions.InterstitialClosableAfter));
        Press(host, "AdvertCloseBt");
        Assert.Equal(1, closed);
        Assert.False(ad.IsLoaded); // shown once, gone
    }

    /// <summary>
    /// Each row leaves one cause of failure: the first is online but set to fail, the second is set
    /// to succeed but offline. The 10 frames outlast the delay of 0.1 seconds, which is 6 frames,
    /// and the failure must be reported exactly once with its reason in the message.
    /// </summary>
    [Theory]
    [InlineData(true, true, "set to fail")]
    [InlineData(false, false, "no network")]
    public void Loads_fail_by_the_settings_or_without_a_network(bool loadsFail, bool online, string why)
    {
        var host = Host();
        var service = new DesktopAdvertService(host.Engine, new DesktopAdvertOptions(0.1f, loadsFail, () => online));
        var events = new Events();
        events.Watch(service.RewardedVideo);
        service.RewardedVideo.Load(AdRequest.Default, "unit");
        host.Frames(10);
        Assert.Single(events.Seen);
        Assert.Contains(why, events.Seen[0]);
        Assert.False(service.RewardedVideo.IsLoaded);
    }

    /// <summary>
    /// Records what the purchase service reports. Store stays null until Initialized is called, so
    /// a non-null value proves the start succeeded.
    /// </summary>
    private sealed class Listener : IPurchaseListener
    {
        public IPurchaseStore? Store;
        public List<string> Processed { get; } = new();
        public List<string> Failed { get; } = new();
        /// <summary>
        /// Read at the moment a purchase is processed, so a test sets it before confirming to
        /// choose between finishing the purchase and leaving it pending.
        /// </summary>
        public PurchaseAnswer Answer = PurchaseAnswer.Complete;

        public void Initialized(IPurchaseStore store, IStoreExtensions extensions) => Store = store;
        public void InitializeFailed(string reason) => Failed.Add("init: " + reason);

        public PurchaseAnswer ProcessPurchase(StoreProduct product)
        {
            Processed.Add(product.Id);
            return Answer;
        }

        public void PurchaseFailed(StoreProduct product, string reason) => Failed.Add(product.Id);
    }

    /// <summary>
    /// Starts the purchase service on a new host over the same ledger path. Anything the ledger
    /// held back is handed to the new listener, which answers Complete unless told otherwise. One
    /// frame is run before returning, so callers can read the listener at once.
    /// </summary>
    private (HeadlessHost Host, DesktopPurchaseService Service, Listener Listener) Store(MemorySaveStore save)
    {
        var host = Host(save);
        var ledger = PurchaseLedger.Open(Path.Combine(dir, "save.purchases.json"), Log.Silent());
        var service = new DesktopPurchaseService(host.Engine, ledger, DesktopServices.TitleOf);
        var listener = new Listener();
        service.Initialize([new("eme300ios", ProductKind.Consumable), new("eme2000ios", ProductKind.Consumable)], listener);
        host.Frame();
        return (host, service, listener);
    }

    [Fact]
    public void Escape_on_the_sheet_or_an_advert_answers_it_and_never_reaches_the_game_underneath()
    {
        var (host, service, listener) = Store(new MemorySaveStore());
        var ads = new DesktopAdvertService(host.Engine, new DesktopAdvertOptions(0f, LoadsFail: false, Online: () => true));
        // Made after the services, as every scene's objects are.
        host.Engine.World.Create("quit").AddBehaviour<QuitOnEscapeOrBack>();
        host.Frame();

        listener.Store!.StartPurchase("eme300ios");
        // Escape counts as cancelling the sheet: the listener hears of a failed purchase and
        // nothing is processed.
        host.PressKey(Key.Escape);
        Assert.False(service.SheetShown);
        Assert.Equal(["eme300ios"], listener.Failed);
        Assert.Empty(listener.Processed);

        var ad = ads.CreateInterstitial("unit");
        ad.Load(AdRequest.Default);
        host.Frame();
        ad.Show();
        // The advert takes the key even while it cannot be closed, so this press neither closes it
        // nor quits the game.
        host.PressKey(Key.Escape);
        Assert.True(ads.Showing); // not closable yet
        host.Frames((int)(60 * DesktopAdvertOptions.InterstitialClosableAfter));
        host.PressKey(Key.Escape);
        Assert.False(ads.Showing);
        Assert.False(host.Engine.App.QuitRequested);

        // With nothing on top, the same key now quits, which shows that the quit behaviour was
        // listening during the earlier presses too.
        host.PressKey(Key.Escape);
        Assert.True(host.Engine.App.QuitRequested);
    }

    [Fact]
    public void The_sheet_names_the_pack_confirm_completes_cancel_fails_and_a_pending_purchase_waits_for_the_next_start()
    {
        var save = new MemorySaveStore();
        var (host, service, listener) = Store(save);
        Assert.NotNull(listener.Store);
        Assert.Null(listener.Store!.Product("nothing"));

        listener.Store.StartPurchase("eme2000ios");
        Assert.Equal("エメラルド 2000個", host.Engine.World.Find("PurchaseSheetProduct")!.Require<UiText>().Text);
        Assert.Contains("実際のお支払いは発生しません", host.Engine.World.Find("PurchaseSheetNotice")!.Require<UiText>().Text);
        Press(host, "PurchaseSheetConfirm");
        Assert.Equal(["eme2000ios"], listener.Processed);
        Assert.False(service.SheetShown);

        listener.Store.StartPurchase("eme300ios");
        Press(host, "PurchaseSheetCancel");
        Assert.Equal(["eme300ios"], listener.Failed);

        // Processed, but the game keeps it pending: the ledger hands it over at the next start, once.
        listener.Answer = PurchaseAnswer.Pending;
        listener.Store.StartPurchase("eme300ios");
        Press(host, "PurchaseSheetConfirm");
        Assert.Equal(["eme2000ios", "eme300ios"], listener.Processed);
        // A later purchase processed at once does not carry the waiting one with it.
        listener.Answer = PurchaseAnswer.Complete;
        listener.Store.StartPurchase("eme2000ios");
        Press(host, "PurchaseSheetConfirm");

        // The second start hands over the pending eme300ios and not the completed eme2000ios. Its
        // listener answers Complete, which clears the entry, so the third start has nothing to
        // hand over.
        var (_, _, next) = Store(save);
        Assert.Equal(["eme300ios"], next.Processed);
        var (_, _, third) = Store(save);
        Assert.Empty(third.Processed);
    }

    [Fact]
    public void A_broken_ledger_is_moved_aside_and_the_store_starts_without_pending_purchases()
    {
        // Has to be written before Store opens the ledger, and to the same path. The unreadable
        // content is kept under a new name instead of being overwritten, and the store still
        // initializes.
        File.WriteAllText(Path.Combine(dir, "save.purchases.json"), "{ not json");
        var (_, _, listener) = Store(new MemorySaveStore());
        Assert.NotNull(listener.Store);
        Assert.Empty(listener.Processed);
        Assert.Single(Directory.GetFiles(dir, "save.purchases.json.broken-*"));
    }
}
