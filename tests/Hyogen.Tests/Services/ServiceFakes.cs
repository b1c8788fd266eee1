/*
 * Stands in for the purchase store and the advert network with objects that do nothing on their
 * own. Calls from the game are counted or recorded, and the answers come from extra methods a test
 * calls, such as Ready, Complete, FinishLoad or CloseEarly, which run the game's callbacks
 * synchronously. State changes before the event is raised, so a handler sees the new state.
 */
using Hyogen.Platform.Services;

namespace Hyogen.Tests.Services;

/// <summary>A purchase service the test drives: it answers when told, as a store answers later.</summary>
internal sealed class ScriptedPurchaseService : IPurchaseService, IPurchaseStore, IStoreExtensions
{
    public int InitializeRequests { get; private set; }
    public IPurchaseListener? Listener { get; private set; }
    public List<string> Started { get; } = new();
    public HashSet<string> Unavailable { get; } = new();
    private readonly HashSet<string> listed = new(StringComparer.Ordinal);

    public void Initialize(IReadOnlyList<ProductDefinition> products, IPurchaseListener listener)
    {
        InitializeRequests++;
        Listener = listener;
        // A further Initialize replaces the product list and the listener instead of adding to
        // them.
        listed.Clear();
        listed.UnionWith(products.Select(p => p.Id));
    }

    /// <summary>
    /// The same object serves as the store and as its extensions. Initialize must have been called
    /// first, or there is no listener to tell.
    /// </summary>
    public void Ready() => Listener!.Initialized(this, this);

    /// <summary>
    /// Gives the two ways a product can be refused: null for an identifier that was not listed, and
    /// a product marked unavailable for one in Unavailable.
    /// </summary>
    public StoreProduct? Product(string id) =>
        listed.Contains(id) ? new StoreProduct(id, ProductKind.Consumable, !Unavailable.Contains(id), "") : null;

    public void StartPurchase(string id) => Started.Add(id);

    /// <summary>
    /// Checks neither Started nor the product list, so a test can deliver a purchase that was not
    /// begun here or has an unknown identifier. The listener's answer is returned for the test to
    /// check.
    /// </summary>
    public PurchaseAnswer Complete(string id) => Listener!.ProcessPurchase(new StoreProduct(id, ProductKind.Consumable, true, ""));

    public void Fail(string id) => Listener!.PurchaseFailed(new StoreProduct(id, ProductKind.Consumable, true, ""), "cancelled");
}

/// <summary>An advert service the test drives: loads finish or fail when told; a shown video pays when told.</summary>
internal sealed class ScriptedAdvertService : IAdvertService
{
    /// <summary>
    /// One video object lasts the whole run, so its counters add up over all loads and shows, while
    /// interstitials are made anew per request and kept in order of creation.
    /// </summary>
    public ScriptedVideo Video { get; } = new();
    public List<ScriptedInterstitial> Interstitials { get; } = new();
    public IRewardedVideoAd RewardedVideo => Video;
    public int Initialized { get; private set; }

    public void Initialize() => Initialized++;

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        var ad = new ScriptedInterstitial(unitId);
        Interstitials.Add(ad);
        return ad;
    }
}

internal sealed class ScriptedInterstitial(string unitId) : IInterstitialAd
{
    public string UnitId { get; } = unitId;
    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opened;
    public event Action? Closed;
    /// <summary>
    /// Handlers are accepted and dropped, as this fake has no way to raise the event.
    /// </summary>
    public event Action? LeavingApplication { add { } remove { } }
    public bool IsLoaded { get; private set; }
    public int Loads { get; private set; }
    public int Shows { get; private set; }
    public bool Destroyed { get; private set; }

    /// <summary>
    /// Counts the request and leaves IsLoaded false until FinishLoad, so a test can act while the
    /// load is still open.
    /// </summary>
    public void Load(AdRequest request) => Loads++;

    public void FinishLoad()
    {
        IsLoaded = true;
        Loaded?.Invoke();
    }

    public void FailLoad(string message) => FailedToLoad?.Invoke(message);

    public void Show()
    {
        Shows++;
        // Showing uses up the advert: another needs a new FinishLoad before IsLoaded is true
        // again.
        IsLoaded = false;
        Opened?.Invoke();
    }

    public void Close() => Closed?.Invoke();

    /// <summary>
    /// Sets a flag without refusing later calls, so a test can still read the counters of a
    /// destroyed advert.
    /// </summary>
    public void Destroy() => Destroyed = true;
}

internal sealed class ScriptedVideo : IRewardedVideoAd
{
    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opened;
    public event Action? Started;
    public event Action<AdReward>? Rewarded;
    public event Action? Closed;
    public event Action? LeftApplication { add { } remove { } }
    public bool IsLoaded { get; private set; }
    public int Loads { get; private set; }
    public int Shows { get; private set; }

    public void Load(AdRequest request, string unitId) => Loads++;

    public void FinishLoad()
    {
        IsLoaded = true;
        Loaded?.Invoke();
    }

    public void FailLoad() => FailedToLoad?.Invoke("no fill");

    public void Show()
    {
        Shows++;
        IsLoaded = false;
        Opened?.Invoke();
        Started?.Invoke();
    }

    /// <summary>
    /// The reward comes before the close, and by then Show has already cleared IsLoaded. CloseEarly
    /// raises the close alone, which is the whole difference between a paid and an unpaid video.
    /// </summary>
    public void WatchToEnd()
    {
        Rewarded?.Invoke(new AdReward("reward", 1));
        Closed?.Invoke();
    }

    public void CloseEarly() => Closed?.Invoke();
}
