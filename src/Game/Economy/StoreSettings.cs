using Brastow.Engine;
using Brastow.StandIns;
using Ostrel;

namespace Brastow.Game.Economy;

/// <summary>
/// The game's purchase and rating settings: the services library's catalogue, the store links the rate
/// prompt opens, and how the local store answers a headless run (from the environment, so a run can be
/// made to cancel or fail by hand).
/// </summary>
public static class StoreSettings
{
    /// <summary>Environment variable with the headless answer to purchases: "approve" (default), "cancel", "fail" or "never".</summary>
    public const string PolicyVariable = "BRASTOW_STORE_POLICY";

    public const string RateGooglePlayUrl = "https://play.google.com/store/apps/details?id=com.brastow.game";
    public const string RateIosUrl = "https://apps.apple.com/app/brastow/id6400000000";
    public const string RateAmazonUrl = "https://www.amazon.com/gp/mas/dl/android?p=com.brastow.game";

    /// <summary>The services library's catalogue: the cash packs its store buttons pay out, and the no-ads product.</summary>
    public static List<IAPManager.IAP> Catalogue() =>
    [
        Pack("cash_1", 1000, "$0.99"),
        Pack("cash_2", 3000, "$1.99"),
        Pack("cash_3", 6000, "$3.99"),
        Pack("cash_4", 10000, "$5.99"),
        new()
        {
            sku = PurchaserProducts.RemoveAds,
            type = ProductType.NonConsumable,
            isNoAdsPurchase = true,
            testTitle = "Remove Ads",
            testDescription = "No more interstitial ads.",
            testPriceString = "$2.99",
        },
    ];

    private static IAPManager.IAP Pack(string sku, int cash, string price) => new()
    {
        sku = sku,
        type = ProductType.Consumable,
        amount = cash,
        testTitle = cash.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " Cash",
        testDescription = "Cash for weapons, grenades and medikits.",
        testPriceString = price,
    };

    /// <summary>The headless answer named by <paramref name="name"/>; unknown names approve, with a warning.</summary>
    public static PurchasePolicy Policy(string? name)
    {
        switch (name?.Trim().ToLowerInvariant())
        {
            case null or "" or "approve": return PurchasePolicy.Approve;
            case "cancel": return PurchasePolicy.Cancel;
            case "fail": return PurchasePolicy.Fail;
            case "never": return PurchasePolicy.NeverAnswer;
            default:
                Log.Warning($"{PolicyVariable}='{name}' is not one of approve, cancel, fail, never; purchases are approved.");
                return PurchasePolicy.Approve;
        }
    }

    /// <summary>
    /// The purchase manager, the game's own purchase controller and the rate prompt, each on an object that
    /// survives scene loads, made once. Main thread, while a scene is built.
    /// </summary>
    public static void AddPurchasing()
    {
        if (Environment.GetEnvironmentVariable(PolicyVariable) is { Length: > 0 } policy && StorePurchasing.DefaultConfirmation == null)
            StorePurchasing.DefaultConfirmation = new WindowOrPolicyConfirmation(new PolicyConfirmation(Policy(policy)));
        if (IAPManager.Instance == null)
            Surviving("Purchases").AddComponent(new IAPManager { iaps = Catalogue() });
        if (!Purchaser.instance.IsAlive())
            new GameObject("Purchaser").AddComponent(new Purchaser { _InAppDetails = PurchaserProducts.Catalogue() });
        if (RateManager.Instance == null)
        {
            Surviving("RateManager").AddComponent(new RateManager
            {
                rateGooglePlayURL = RateGooglePlayUrl,
                rateIOSURL = RateIosUrl,
                rateAmazonURL = RateAmazonUrl,
            });
        }
    }

    private static GameObject Surviving(string name)
    {
        var go = new GameObject(name);
        GameObject.DontDestroyOnLoad(go);
        return go;
    }
}
