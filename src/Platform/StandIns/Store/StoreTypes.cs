namespace Brastow.StandIns;

/// <summary>How a product is sold: used up once paid out, owned for good, or renewed.</summary>
public enum ProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

/// <summary>The stores a product can be listed in; a product may carry its own ID per store.</summary>
public static class StoreNames
{
    public const string GooglePlay = "GooglePlay";
    public const string AppleAppStore = "AppleAppStore";
    public const string AmazonApps = "AmazonApps";
}

/// <summary>Why the store could not be reached or set up.</summary>
public enum InitializationFailureReason
{
    PurchasingUnavailable = 0,
    NoProductsAvailable = 1,
    AppNotKnown = 2,
}

/// <summary>Why a purchase did not go through.</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    UserCancelled = 4,
    PaymentDeclined = 5,
    DuplicateTransaction = 6,
    Unknown = 7,
}

/// <summary>A listener's answer to a delivered purchase: paid out, or to be delivered again later.</summary>
public enum PurchaseProcessingResult
{
    Complete = 0,
    Pending = 1,
}

/// <summary>A product's ID per store, for products whose store IDs differ from the app's own ID.</summary>
public sealed class StoreIds : IEnumerable<KeyValuePair<string, string>>
{
    private readonly Dictionary<string, string> _byStore = new(StringComparer.Ordinal);

    /// <summary>Lists <paramref name="storeSpecificId"/> as the product's ID in each of <paramref name="stores"/>.</summary>
    public void Add(string storeSpecificId, params string[] stores)
    {
        ArgumentException.ThrowIfNullOrEmpty(storeSpecificId);
        foreach (var store in stores) _byStore[store] = storeSpecificId;
    }

    public bool TryGet(string store, out string storeSpecificId) => _byStore.TryGetValue(store, out storeSpecificId!);

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => _byStore.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>A product as the app registers it.</summary>
public sealed class ProductDefinition
{
    public ProductDefinition(string id, ProductType type, IReadOnlyDictionary<string, string> storeIds)
    {
        this.id = id;
        this.type = type;
        this.storeIds = storeIds;
    }

    /// <summary>The app's own ID for the product.</summary>
    public string id { get; }

    public ProductType type { get; }

    /// <summary>The product's ID per store; a store missing here uses <see cref="id"/>.</summary>
    public IReadOnlyDictionary<string, string> storeIds { get; }

    /// <summary>The ID under which <paramref name="store"/> lists the product.</summary>
    public string StoreSpecificId(string store) => storeIds.TryGetValue(store, out var s) ? s : id;
}

/// <summary>The store's texts for a product, in the player's language.</summary>
public sealed record ProductMetadata(string localizedTitle, string localizedDescription, string localizedPriceString)
{
    public static readonly ProductMetadata Empty = new("", "", "");
}

/// <summary>A product as the store knows it after initialisation. Read on the main thread.</summary>
public sealed class Product
{
    internal Product(ProductDefinition definition, string storeSpecificId, ProductMetadata metadata, bool availableToPurchase)
    {
        this.definition = definition;
        this.storeSpecificId = storeSpecificId;
        this.metadata = metadata;
        this.availableToPurchase = availableToPurchase;
    }

    public ProductDefinition definition { get; }

    /// <summary>The ID under which the store in use lists the product.</summary>
    public string storeSpecificId { get; }

    public ProductMetadata metadata { get; }

    /// <summary>Listed by the store and so for sale.</summary>
    public bool availableToPurchase { get; }

    /// <summary>True for a bought non-consumable or subscription the store remembers.</summary>
    public bool hasReceipt { get; internal set; }

    /// <summary>The transaction of the last delivery, or null.</summary>
    public string? transactionID { get; internal set; }

    public override string ToString() => $"Product '{definition.id}'";
}

/// <summary>The products of one initialised controller, in registration order.</summary>
public sealed class ProductCollection
{
    private readonly List<Product> _all;

    internal ProductCollection(List<Product> all) => _all = all;

    public IReadOnlyList<Product> all => _all;

    /// <summary>The product with the app's ID <paramref name="id"/> (exact), or null.</summary>
    public Product? WithID(string? id) => _all.FirstOrDefault(p => string.Equals(p.definition.id, id, StringComparison.Ordinal));

    /// <summary>The product the store lists as <paramref name="storeSpecificId"/> (exact), or null.</summary>
    public Product? WithStoreSpecificID(string? storeSpecificId) =>
        _all.FirstOrDefault(p => string.Equals(p.storeSpecificId, storeSpecificId, StringComparison.Ordinal));
}

/// <summary>A delivered purchase.</summary>
public sealed class PurchaseEventArgs(Product purchasedProduct, bool restored = false)
{
    public Product purchasedProduct { get; } = purchasedProduct;

    /// <summary>
    /// A consumable paid for in an earlier run whose delivery was never completed (the game stopped first),
    /// handed over again at start-up to the registration that bought it: it is owed, so it is paid out.
    /// </summary>
    public bool restored { get; } = restored;
}
