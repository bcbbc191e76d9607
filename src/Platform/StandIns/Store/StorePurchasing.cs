using Brastow.Engine;

namespace Brastow.StandIns;

/// <summary>
/// What an app hears from the store. Every call comes on the main thread, from the store's pump,
/// never during the call that caused it.
/// </summary>
public interface IStoreListener
{
    /// <summary>The store is set up; <paramref name="controller"/> holds the app's products with the store's texts.</summary>
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);

    void OnInitializeFailed(InitializationFailureReason reason);

    /// <summary>A purchase (or a restored one) to pay out. Answer Pending to have it delivered again later.</summary>
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e);

    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);
}

/// <summary>One app's view of the store: its products and purchases. Main thread.</summary>
public interface IStoreController
{
    ProductCollection products { get; }

    /// <summary>Starts a purchase; its end reaches the listener as ProcessPurchase or OnPurchaseFailed.</summary>
    void InitiatePurchase(Product product);

    /// <summary>Starts a purchase of the product with the app's ID <paramref name="productId"/>.</summary>
    void InitiatePurchase(string productId);

    /// <summary>Completes a purchase the listener answered Pending.</summary>
    void ConfirmPendingPurchase(Product product);
}

/// <summary>A store-specific extra a controller may offer.</summary>
public interface IStoreExtension
{
}

/// <summary>Restoring bought products on the Apple platforms.</summary>
public interface IAppleExtensions : IStoreExtension
{
    /// <summary>
    /// Delivers every remembered non-consumable and subscription to the listener again, then calls
    /// <paramref name="callback"/> with whether the restore ran. Main thread; the callback comes from the pump.
    /// </summary>
    void RestoreTransactions(Action<bool> callback);
}

/// <summary>Hands out the controller's store-specific extras.</summary>
public interface IExtensionProvider
{
    T? GetExtension<T>() where T : class, IStoreExtension;
}

/// <summary>A way of reaching a store; the standard one is the only kind there is.</summary>
public interface IPurchasingModule
{
}

/// <summary>The default purchasing module.</summary>
public sealed class StandardPurchasingModule : IPurchasingModule
{
    private static readonly StandardPurchasingModule Shared = new();

    private StandardPurchasingModule() { }

    public static StandardPurchasingModule Instance() => Shared;
}

/// <summary>Collects the products an app registers with the store. Main thread.</summary>
public sealed class ConfigurationBuilder
{
    private readonly List<ProductDefinition> _products = new();

    private ConfigurationBuilder(IPurchasingModule module) => this.module = module;

    public static ConfigurationBuilder Instance(IPurchasingModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        return new ConfigurationBuilder(module);
    }

    public IPurchasingModule module { get; }

    public IReadOnlyList<ProductDefinition> products => _products;

    public ConfigurationBuilder AddProduct(string id, ProductType type) => AddProduct(id, type, null);

    /// <summary>Adds a product; a second product with the same ID is ignored with a warning.</summary>
    public ConfigurationBuilder AddProduct(string id, ProductType type, StoreIds? storeIds)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        if (_products.Any(p => p.id == id))
        {
            Log.Warning($"Store configuration: product '{id}' is added twice; the first one is kept.");
            return this;
        }
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        if (storeIds != null)
            foreach (var (store, storeId) in storeIds) ids[store] = storeId;
        _products.Add(new ProductDefinition(id, type, ids));
        return this;
    }
}

/// <summary>A store the app can register with. Several listeners may each register their own products.</summary>
public interface IStoreService
{
    /// <summary>The store whose product IDs are used ("GooglePlay", "AppleAppStore", "AmazonApps").</summary>
    string storeName { get; }

    /// <summary>
    /// Registers the builder's products and sets the store up in the background. Main thread; the result
    /// reaches <paramref name="listener"/> on the main thread in a later frame.
    /// </summary>
    void Initialize(IStoreListener listener, ConfigurationBuilder builder);
}

/// <summary>The store the game uses: the local stand-in unless a host or test installs another.</summary>
public static class StorePurchasing
{
    private static IStoreService? _service;

    /// <summary>
    /// The process's one store. Made on first use as a <see cref="LocalStore"/> with its ledger in the data
    /// folder and its listing in the streaming assets, confirming purchases by <see cref="DefaultConfirmation"/>
    /// (the dialog in a window, approval headless, unless set before the first use).
    /// </summary>
    public static IStoreService Service
    {
        get => _service ??= new LocalStore(LocalStoreSettings.ForDataFolder(DefaultConfirmation ?? new WindowOrPolicyConfirmation()));
        set => _service = value;
    }

    /// <summary>How the default store asks the player; set it before the store is first used.</summary>
    public static IPurchaseConfirmation? DefaultConfirmation { get; set; }

    /// <summary>Registers with <see cref="Service"/>. Main thread.</summary>
    public static void Initialize(IStoreListener listener, ConfigurationBuilder builder) => Service.Initialize(listener, builder);

    internal static void Reset()
    {
        // Before the main-thread queue is emptied: a worker still setting up would post into the next run.
        (_service as IDisposable)?.Dispose();
        _service = null;
        DefaultConfirmation = null;
    }
}
