namespace Hyogen.Platform.Services;

/// <summary>A request for an advert: the default one, without targeting.</summary>
public sealed record AdRequest
{
    public static AdRequest Default { get; } = new();
}

/// <summary>What a rewarded video pays, as the advertising account states it.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>A full-screen advert shown between screens. Its events reach the game's main loop.</summary>
public interface IInterstitialAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opened;
    event Action? Closed;
    event Action? LeavingApplication;

    bool IsLoaded { get; }

    void Load(AdRequest request);

    void Show();

    /// <summary>Lets the advert go: it never shows or reports again.</summary>
    void Destroy();
}

/// <summary>The one rewarded-video object of the service. Its events reach the game's main loop.</summary>
public interface IRewardedVideoAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opened;
    event Action? Started;

    /// <summary>The video was watched to its end: the viewer has earned the reward.</summary>
    event Action<AdReward>? Rewarded;

    event Action? Closed;
    event Action? LeftApplication;

    bool IsLoaded { get; }

    void Load(AdRequest request, string unitId);

    void Show();
}

/// <summary>A mobile-style advertising service: rewarded videos and interstitials.</summary>
public interface IAdvertService
{
    /// <summary>Starts the service; its completion is not awaited.</summary>
    void Initialize();

    IInterstitialAd CreateInterstitial(string unitId);

    IRewardedVideoAd RewardedVideo { get; }
}

/// <summary>A device without an advertising service: every load fails at once, nothing ever shows.</summary>
public sealed class NoAdvertService : IAdvertService
{
    private const string Reason = "no advertising service on this device";

    public IRewardedVideoAd RewardedVideo { get; } = new NoVideo();

    public void Initialize()
    {
    }

    public IInterstitialAd CreateInterstitial(string unitId) => new NoInterstitial();

    private sealed class NoInterstitial : IInterstitialAd
    {
        public event Action? Loaded { add { } remove { } }
        public event Action<string>? FailedToLoad;
        public event Action? Opened { add { } remove { } }
        public event Action? Closed { add { } remove { } }
        public event Action? LeavingApplication { add { } remove { } }

        public bool IsLoaded => false;

        public void Load(AdRequest request) => FailedToLoad?.Invoke(Reason);

        public void Show()
        {
        }

        public void Destroy() => FailedToLoad = null;
    }

    private sealed class NoVideo : IRewardedVideoAd
    {
        public event Action? Loaded { add { } remove { } }
        public event Action<string>? FailedToLoad;
        public event Action? Opened { add { } remove { } }
        public event Action? Started { add { } remove { } }
        public event Action<AdReward>? Rewarded { add { } remove { } }
        public event Action? Closed { add { } remove { } }
        public event Action? LeftApplication { add { } remove { } }

        public bool IsLoaded => false;

        public void Load(AdRequest request, string unitId) => FailedToLoad?.Invoke(Reason);

        public void Show()
        {
        }
    }
}
