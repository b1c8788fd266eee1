using System.Collections;
using Hyogen.Data;
using Hyogen.Platform;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Services;
using Hyogen.Platform.Timing;

namespace Hyogen.Services;

/// <summary>
/// The advertising controller on the persistent object "ADobj": the rewarded video with its retries, the interstitial
/// of each battle, and the end of the application's launch. One lives per run; a second is destroyed at once.
/// </summary>
public sealed class RewardAds : Behaviour
{
    public string adUnitId = "";
    public string InsteId = "";

    public IRewardedVideoAd? rewardBasedVideo;
    public AdRequest? adRequest;
    public Action? rewardedHandler;
    public IInterstitialAd? interstitial;

    /// <summary>The one live controller of this run.</summary>
    public static RewardAds? instance(Engine engine) => Shared(engine).Instance is { } live && live.Exists() ? live : null;

    private static RunState Shared(Engine engine) => engine.Services.GetOrAdd(() => new RunState());

    /// <summary>What the Parts make class-wide: per run of the application, that is per engine.</summary>
    private sealed class RunState
    {
        public RewardAds? Instance;
        public bool rewardBasedEventHandlersSet;
    }

    private IAdvertService Service => Engine.Services.Find<IAdvertService>() ?? Engine.Services.GetOrAdd(() => new NoAdvertService());

    /// <summary>Runs when the controller's object is made, before its start-up.</summary>
    public void Awake()
    {
        adUnitId = GameSettings.Of(Engine).RewardedVideoUnitId;
        var shared = Shared(Engine);
        if (shared.Instance is not { } live || !live.Exists())
        {
            shared.Instance = this;
            Object.SurvivesSceneLoad = true;
        }
        else
        {
            Destroy(Object);
            return;
        }
        InsteInitialized();
    }

    /// <summary>The launch: service up, an interrupted tutorial ended, the first video asked for, then home.</summary>
    protected override void Start()
    {
        Service.Initialize();
        var store = Engine.Store;
        if (store.GetInt(SaveKeys.TutorialTown, SaveDefaults.ConquestCount) >= 1 && store.GetInt(SaveKeys.GameStart, SaveDefaults.GameStart) >= 1)
        {
            store.SetInt(SaveKeys.GameStart, 3);
        }
        RequestRewardBasedVideo();
        Engine.Scenes.Load(HyogenGame.HomeScene);
    }

    public void InsteInitialized()
    {
        InsteId = GameSettings.Of(Engine).InterstitialUnitId;
        // The advert of an earlier battle that was never shown is let go, not leaked.
        interstitial?.Destroy();
        var ad = Service.CreateInterstitial(InsteId);
        interstitial = ad;
        var log = Engine.Log;
        ad.Loaded += () => log.Info("HandleAdLoaded event received");
        ad.FailedToLoad += message => log.Info("HandleFailedToReceiveAd event received with message: " + message);
        ad.Opened += () => log.Info("HandleAdOpened event received");
        ad.LeavingApplication += () => log.Info("HandleAdLeavingApplication event received");
        ad.Closed += () =>
        {
            log.Info("HandleAdClosed event received");
            ad.Destroy();
            if (interstitial == ad)
            {
                interstitial = null;
            }
        };
        ad.Load(AdRequest.Default);
    }

    public void InsteShow()
    {
        if (interstitial is { IsLoaded: true } ad)
        {
            ad.Show();
        }
    }

    public void RequestRewardBasedVideo()
    {
        var video = Service.RewardedVideo;
        rewardBasedVideo = video;
        adRequest = AdRequest.Default;
        var shared = Shared(Engine);
        if (!shared.rewardBasedEventHandlersSet)
        {
            video.Loaded += () => { };
            video.FailedToLoad += _ => StartRetry();
            video.Opened += () => { };
            video.Started += () => { };
            video.Rewarded += _ =>
            {
                rewardedHandler?.Invoke();
                StartRetry();
            };
            video.Closed += () =>
            {
                if (!video.IsLoaded)
                {
                    video.Load(adRequest ?? AdRequest.Default, adUnitId);
                }
            };
            video.LeftApplication += () => { };
            shared.rewardBasedEventHandlersSet = true;
        }
        video.Load(adRequest, adUnitId);
    }

    private void StartRetry()
    {
        if (this.Exists())
        {
            World.Scheduler.StartRoutine(Object, _waitConnectReward());
        }
    }

    /// <summary>Waits a second, then asks for a video as soon as the device is online, testing once a second.</summary>
    private IEnumerator _waitConnectReward()
    {
        yield return new WaitSeconds(1f);
        while (!Engine.App.InternetReachable)
        {
            yield return new WaitSeconds(1f);
        }
        RequestRewardBasedVideo();
    }

    /// <summary>Shows the loaded video; the handler runs when it pays out. Without a loaded video nothing happens.</summary>
    public void Show(Action handler)
    {
        if (rewardBasedVideo is { IsLoaded: true } video)
        {
            rewardedHandler = handler;
            video.Show();
        }
    }
}
