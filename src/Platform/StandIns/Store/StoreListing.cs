using System.Text.Json;
using Brastow.Engine;

namespace Brastow.StandIns;

/// <summary>A product as the store lists it: title, description and price shown to the player.</summary>
public sealed record ListedProduct(string storeSpecificId, string title, string description, string price);

/// <summary>
/// What the store sells: its listing by store-specific ID, as a store's console would hold it. Loaded from
/// a JSON file ({"products":[{"id","title","description","price"}]}); a missing or damaged file gives an
/// empty listing with a warning. Read-only once made, so any thread may read it.
/// </summary>
public sealed class StoreListing
{
    public const string DefaultRelativePath = "Store/listing.json";

    private readonly Dictionary<string, ListedProduct> _byId = new(StringComparer.Ordinal);

    public StoreListing(IEnumerable<ListedProduct> products)
    {
        foreach (var p in products) _byId[p.storeSpecificId] = p;
    }

    public static StoreListing Empty => new([]);

    public IReadOnlyCollection<ListedProduct> products => _byId.Values;

    public ListedProduct? Find(string storeSpecificId) => _byId.GetValueOrDefault(storeSpecificId);

    public static StoreListing Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"Store listing {path} is missing; nothing is for sale.");
            return Empty;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("products", out var items) || items.ValueKind != JsonValueKind.Array)
            {
                Log.Warning($"Store listing {path} has no \"products\" list; nothing is for sale.");
                return Empty;
            }
            var list = new List<ListedProduct>();
            foreach (var item in items.EnumerateArray())
            {
                var id = Text(item, "id");
                if (string.IsNullOrEmpty(id))
                {
                    Log.Warning($"Store listing {path}: an entry without an \"id\" is skipped.");
                    continue;
                }
                list.Add(new ListedProduct(id, Text(item, "title") ?? "", Text(item, "description") ?? "", Text(item, "price") ?? ""));
            }
            return new StoreListing(list);
        }
        catch (Exception e) when (e is JsonException || DurableFile.IsStorageFailure(e))
        {
            Log.Warning($"Store listing {path} cannot be read ({e.Message}); nothing is for sale.");
            return Empty;
        }
    }

    private static string? Text(JsonElement item, string name) => JsonFields.Text(item, name);
}

internal static class JsonFields
{
    /// <summary>The string member <paramref name="name"/> of an object, or null when absent or not a string.</summary>
    public static string? Text(JsonElement item, string name) =>
        item.ValueKind == JsonValueKind.Object && item.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
