using System.Reflection;
using System.Text.Json;
using Brastow.Engine;
using Brastow.Game.Economy;
using Brastow.Game.Setup;
using Brastow.Game.Shell;
using Brastow.StandIns;
using Ostrel;

namespace Brastow.Game.Tests;

/// <summary>
/// Every table of shipped data checked against the others, so a typo fails here and not in a player's hands:
/// products against the catalogue and the store listing, saved keys against the services library, language
/// keys against en.json, template paths against what is registered.
/// </summary>
public sealed class DataCheckTests : GameTest
{
    /// <summary>
    /// Screens not built. A path leaves this list in the change that registers its template; the second level
    /// grid stays out on purpose (nothing unlocks it or reads its choice).
    /// </summary>
    private static readonly string[] NotBuiltYet =
    [
        TemplatePaths.VahicleSelectionSky,
    ];

    private static string Shipped(string relative) => Path.Combine(AppContext.BaseDirectory, "StreamingAssets", relative);

    private static StoreListing Listing => StoreListing.Load(Shipped(StoreListing.DefaultRelativePath));

    [Fact]
    public void Every_product_is_listed_by_the_store_and_every_listed_product_is_sold_by_one_of_the_two_paths()
    {
        var listed = Listing.products.Select(p => p.storeSpecificId).ToHashSet();
        var sold = PurchaserProducts.Table.Select(p => p.id).Append(Purchaser.kProductNameGooglePlaySubscription).ToHashSet();
        sold.UnionWith(StoreSettings.Catalogue().Select(i => i.sku));

        Assert.Empty(sold.Except(listed));
        Assert.Empty(listed.Except(sold));
        Assert.Equal(PurchaserProducts.Table.Count, PurchaserProducts.Table.Select(p => p.id).Distinct().Count());
    }

    [Fact]
    public void The_services_catalogue_pays_what_the_product_table_pays_and_shows_the_listed_price()
    {
        foreach (var record in StoreSettings.Catalogue())
        {
            var row = PurchaserProducts.Find(record.sku);
            Assert.True(row != null, $"'{record.sku}' is not in the product table");
            Assert.Equal((row!.cash, 0, row.removesAds), (record.amount, row.energy, record.isNoAdsPurchase));
            Assert.Equal(Listing.Find(record.sku)!.price, record.testPriceString);
        }
    }

    [Fact]
    public void The_saved_key_table_holds_every_key_constant_once_including_the_services_library_keys()
    {
        var table = SavedKeys.All.Select(e => e.Key).ToList();
        Assert.Equal(table.Count, table.Distinct(StringComparer.Ordinal).Count());

        var constants = typeof(SavedKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f is { IsLiteral: true } && f.FieldType == typeof(string) && !f.Name.StartsWith("Default", StringComparison.Ordinal))
            .Select(f => (string)f.GetRawConstantValue()!);
        Assert.Empty(constants.Except(table));

        string[] library =
        [
            CashStatus.TotalCashKey, AdvertisementManager.LevelsCounterKey, AdvertisementManager.DefaultNoAdsKey,
            AnalyticsManager.InterstitialsKey, AnalyticsManager.RewardedKey, AnalyticsManager.FirstStartRetentionKey,
            AnalyticsManager.RetentionDayKeyPrefix, RateManager.PlayerPrefGameTime, RateManager.PlayerPrefNextInterval,
            RateManager.PlayerPrefRated, RateManager.OpenLevelKey, SecurePrefs.ChecksumPrefix,
        ];
        Assert.Empty(library.Except(table));
        Assert.Empty(ServicesObject.GuardedKeys.Except(table));
    }

    [Fact]
    public void Every_known_template_path_resolves_or_is_listed_as_not_built_yet_and_every_built_one_builds()
    {
        var registered = Templates.Paths.ToHashSet();
        Assert.DoesNotContain(TemplatePaths.All, p => !registered.Contains(p) && !NotBuiltYet.Contains(p));
        Assert.DoesNotContain(NotBuiltYet, registered.Contains); // built now: take it off the list

        var keys = LanguageKeys();
        foreach (var path in TemplatePaths.All.Where(registered.Contains))
        {
            var root = Templates.Instantiate(path);
            Assert.True(root != null, $"'{path}' built nothing");
            foreach (var text in root!.GetComponentsInChildren<LocalizedText>(includeInactive: true))
                Assert.True(keys.Contains(text.key), $"'{path}' uses the language key '{text.key}', which en.json lacks");
            // No frame runs: a screen's first frame may start real work (the loading panel loads a scene).
            GameObject.Destroy(root);
        }
        Assert.Equal(Tags.All.Count, Tags.All.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void The_language_file_has_each_key_once_and_a_text_for_every_key()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Shipped("en.json")));
        var items = doc.RootElement.GetProperty("items").EnumerateArray()
            .Select(i => (key: i.GetProperty("key").GetString() ?? "", value: i.GetProperty("value").GetString() ?? "")).ToList();
        Assert.NotEmpty(items);
        Assert.Equal(items.Count, items.Select(i => i.key).Distinct(StringComparer.Ordinal).Count());
        Assert.All(items, i => Assert.False(string.IsNullOrWhiteSpace(i.key) || string.IsNullOrWhiteSpace(i.value), $"empty entry '{i.key}'"));
    }

    private static HashSet<string> LanguageKeys()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Shipped("en.json")));
        return doc.RootElement.GetProperty("items").EnumerateArray().Select(i => i.GetProperty("key").GetString() ?? "").ToHashSet(StringComparer.Ordinal);
    }
}
