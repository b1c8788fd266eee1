namespace Hyogen.Platform.Services;

public enum ProductKind
{
    /// <summary>Bought again and again; each purchase is used up once the buyer has processed it.</summary>
    Consumable,
}

/// <summary>A product the game offers, by the store's identifier.</summary>
public readonly record struct ProductDefinition(string Id, ProductKind Kind);

/// <summary>A product as the store knows it.</summary>
public sealed record StoreProduct(string Id, ProductKind Kind, bool AvailableToPurchase, string PriceText);

/// <summary>The buyer's answer to a purchase handed to it.</summary>
public enum PurchaseAnswer
{
    /// <summary>Processed: the store uses it up and never hands it over again.</summary>
    Complete,

    /// <summary>Not processed yet: the store keeps it and hands it over again at the next initialisation.</summary>
    Pending,
}

/// <summary>The store once initialised: look products up and start purchases.</summary>
public interface IPurchaseStore
{
    /// <summary>The product with this identifier, or null when the store does not list it.</summary>
    StoreProduct? Product(string id);

    /// <summary>Starts buying; the outcome comes later through the listener.</summary>
    void StartPurchase(string id);
}

/// <summary>What a store offers beyond buying (restoring, receipts); kept as the store hands it over.</summary>
public interface IStoreExtensions
{
}

/// <summary>
/// What a store tells its buyer. Every call reaches the game's main loop, inside a frame, never another thread.
/// </summary>
public interface IPurchaseListener
{
    void Initialized(IPurchaseStore store, IStoreExtensions extensions);

    void InitializeFailed(string reason);

    /// <summary>A purchase went through (now, or in an earlier run that ended before it was processed).</summary>
    PurchaseAnswer ProcessPurchase(StoreProduct product);

    void PurchaseFailed(StoreProduct product, string reason);
}

/// <summary>An in-app purchase service for consumable products.</summary>
public interface IPurchaseService
{
    /// <summary>Asks to set the store up with these products; the answer comes through the listener.</summary>
    void Initialize(IReadOnlyList<ProductDefinition> products, IPurchaseListener listener);
}

/// <summary>A device without a purchase service: every initialisation fails at once.</summary>
public sealed class NoPurchaseService : IPurchaseService
{
    public void Initialize(IReadOnlyList<ProductDefinition> products, IPurchaseListener listener) =>
        listener.InitializeFailed("no purchase service on this device");
}
