using Hyogen.Platform;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Services;

namespace Hyogen.Services;

/// <summary>The home controller's grant handlers, one per pack.</summary>
public interface IEmeraldGrants
{
    void Eme300();
    void Eme2000();
    void Eme5000();
    void Eme18000();
}

/// <summary>
/// The purchase controller: sets the store up, buys packs by identifier and hands completed purchases to the home
/// controller's grant handlers. It sits on the home controller's object and is made anew with every home scene.
/// </summary>
public sealed class Purchaser : Behaviour
{
    /// <summary>The waiting box shown while a purchase is under way (the home controller's `WaitBox`).</summary>
    public GameObject? g { get; set; }

    public IEmeraldGrants? Grants { get; set; }

    private PurchaseStore Shared => PurchaseStore.Of(Engine);

    public string kProductIDConsumable { get => Shared.Ids[0]; set => Shared.Ids[0] = value; }
    public string kProductIDConsumable2000 { get => Shared.Ids[1]; set => Shared.Ids[1] = value; }
    public string kProductIDConsumable5000 { get => Shared.Ids[2]; set => Shared.Ids[2] = value; }
    public string kProductIDConsumable18000 { get => Shared.Ids[3]; set => Shared.Ids[3] = value; }

    public bool IsInitialized => Shared.IsInitialized;

    protected override void Start()
    {
        Shared.Current = this;
        // The identifier set of this build is already in place: the shared state took it from the settings when
        // it was made, before the home start-up's first request.
        if (Shared.StoreController == null)
        {
            InitializePurchasing();
        }
    }

    protected override void Frame()
    {
        // The store retries until it is ready.
        if (!IsInitialized)
        {
            InitializePurchasing();
        }
    }

    protected override void OnDestroyed()
    {
        if (Shared.Current == this)
        {
            Shared.Current = null;
        }
    }

    public void InitializePurchasing()
    {
        // A controller asked before its own start (the home start-up's first step) already answers for the scene.
        Shared.Current ??= this;
        if (IsInitialized)
        {
            return;
        }
        var products = new ProductDefinition[4];
        for (var i = 0; i < 4; i++)
        {
            products[i] = new ProductDefinition(Shared.Ids[i], ProductKind.Consumable);
        }
        Shared.Service.Initialize(products, Shared);
    }

    public void BuyConsumable() => Buy(0);
    public void BuyConsumable2000() => Buy(1);
    public void BuyConsumable5000() => Buy(2);
    public void BuyConsumable18000() => Buy(3);

    private void Buy(int index)
    {
        g?.SetActive(true);
        if (!IsInitialized)
        {
            InitializePurchasing();
        }
        BuyProductID(Shared.Ids[index]);
    }

    private void BuyProductID(string productId)
    {
        if (Shared.StoreController is { } store && IsInitialized)
        {
            var product = store.Product(productId);
            if (product is { AvailableToPurchase: true })
            {
                Engine.Log.Info(string.Format("Purchasing product asychronously: '{0}'", product.Id));
                store.StartPurchase(product.Id);
            }
            else
            {
                g?.SetActive(false);
                Engine.Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            }
        }
        else
        {
            g?.SetActive(false);
            InitializePurchasing();
        }
    }

    internal void Initialized()
    {
    }

    internal void InitializeFailed() => g?.SetActive(false);

    internal PurchaseAnswer ProcessPurchase(StoreProduct product)
    {
        var pack = PackOf(product.Id);
        if (pack != null && Grants == null)
        {
            // Nobody to grant it yet: the store keeps it rather than use it up for nothing.
            return PurchaseAnswer.Pending;
        }
        if (pack != null && Grants != null)
        {
            switch (pack.Number)
            {
                case 1: Grants.Eme300(); break;
                case 2: Grants.Eme2000(); break;
                case 3: Grants.Eme5000(); break;
                default: Grants.Eme18000(); break;
            }
        }
        else
        {
            Engine.Log.Info(string.Format("ProcessPurchase: FAIL. Unrecognized product: '{0}'", product.Id));
        }
        g?.SetActive(false);
        return PurchaseAnswer.Complete;
    }

    internal void PurchaseFailed() => g?.SetActive(false);

    /// <summary>The pack whose current identifier is this one, ordinal, first in pack order; only if the identifier is
    /// also one of that pack's own two.</summary>
    private EmeraldPack? PackOf(string id)
    {
        for (var i = 0; i < 4; i++)
        {
            if (string.Equals(id, Shared.Ids[i], StringComparison.Ordinal))
            {
                var pack = EmeraldPacks.All[i];
                return id == pack.IosId || id == pack.AndroidId ? pack : null;
            }
        }
        return null;
    }

    public void PurchaseLoadingCancelBtPush() => g?.SetActive(false);
}

/// <summary>
/// What the purchase controllers of one run share: the store handles (so the store, once set up, stays set up across
/// home-scene loads), the four identifiers, and the listener that the service knows. The service's callbacks go to
/// the live controller, never to one of a scene already left.
/// </summary>
public sealed class PurchaseStore : IPurchaseListener
{
    private string? lastFailure;
    private readonly Platform.Diagnostics.Log log;

    private PurchaseStore(IPurchaseService service, PurchaseIdentifierSet set, Platform.Diagnostics.Log log)
    {
        Service = service;
        this.log = log;
        // The identifiers of this build's store, all four in place before its first request.
        Ids = EmeraldPacks.All.Select(p => p.IdIn(set)).ToArray();
    }

    public static PurchaseStore Of(Engine engine) => engine.Services.GetOrAdd(() =>
        new PurchaseStore(engine.Services.Find<IPurchaseService>() ?? new NoPurchaseService(), GameSettings.Of(engine).PurchaseIdentifiers, engine.Log));

    public IPurchaseService Service { get; }

    public string[] Ids { get; }

    public IPurchaseStore? StoreController { get; private set; }

    public IStoreExtensions? StoreExtensionProvider { get; private set; }

    public bool IsInitialized => StoreController != null && StoreExtensionProvider != null;

    internal Purchaser? Current { get; set; }

    void IPurchaseListener.Initialized(IPurchaseStore store, IStoreExtensions extensions)
    {
        StoreController = store;
        StoreExtensionProvider = extensions;
        lastFailure = null;
        Live?.Initialized();
    }

    void IPurchaseListener.InitializeFailed(string reason)
    {
        // Asked again every frame: the same reason is written once, not sixty times a second.
        if (reason != lastFailure)
        {
            log.Warn($"purchases: the store could not be set up: {reason}");
            lastFailure = reason;
        }
        Live?.InitializeFailed();
    }

    PurchaseAnswer IPurchaseListener.ProcessPurchase(StoreProduct product) =>
        // No home scene to grant it in: the store keeps it for the next one.
        Live?.ProcessPurchase(product) ?? PurchaseAnswer.Pending;

    void IPurchaseListener.PurchaseFailed(StoreProduct product, string reason)
    {
        log.Info($"purchases: {product.Id} failed: {reason}");
        Live?.PurchaseFailed();
    }

    private Purchaser? Live => Current.Exists() ? Current : null;
}
